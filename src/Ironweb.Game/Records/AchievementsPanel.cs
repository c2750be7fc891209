using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Records;

/// <summary>
/// The main menu's ACHIEVEMENTS button and the dialog it opens: every achievement in two columns,
/// what earns it, and whether it has been earned (a gold star) or not yet (dimmed).
/// </summary>
public sealed class AchievementsPanel : Component
{
    // Wide enough that a row's line keeps its place at the smallest legible size in an 800 x 600 window.
    private const float RowWidth = 580f;
    private const float RowHeight = 66f;
    private const float Top = 90f;

    public SceneObject Root = null!;
    public Text Count = null!;
    public readonly List<(string Id, Text Title, Image Star)> Rows = [];

    /// <summary>The main menu's button (at <paramref name="at"/>, in its column); the dialog is built by <see cref="BuildDialog"/>, after the menu's buttons, so that it covers them.</summary>
    public static AchievementsPanel Button(Scene scene, Vector2 at, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var panel = scene.CreateObject("AchievementsPanel").AddComponent(new AchievementsPanel());
        var open = UiTheme.Secondary(Ui.Button(scene, "OpenAchievements", Strings.StringTable.Of(scene.Engine)["achievements.open"], Anchor.TopLeft, at, size, panel.Open));
        open.Icon = IconKind.Star;
        return panel;
    }

    /// <summary>The dialog, closed.</summary>
    public void BuildDialog(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var t = Strings.StringTable.Of(scene.Engine);
        var (root, window) = MenuKit.Dialog(scene, "Achievements__Panel", t["achievements.heading"], new Vector2((2 * RowWidth) + 60f, Top + (6 * RowHeight) + 110f));
        var panel = this;
        Root = root;
        panel.Count = Ui.Text(window.Object, "EarnedCount", "", Anchor.Top, new Vector2(0f, 74f), new Vector2(400f, 18f), 14f, TextAlign.Center, UiTheme.TextDim);
        for (var i = 0; i < Achievements.All.Count; i++)
        {
            var a = Achievements.All[i];
            var at = new Vector2(20f + ((i / 6) * (RowWidth + 20f)), Top + ((i % 6) * RowHeight) + 6f);
            var row = Ui.Panel(window.Object, $"Achievement {a.Id}", Anchor.TopLeft, at, new Vector2(RowWidth, RowHeight - 8f), UiTheme.PanelInset);
            row.CornerRadius = 10f;
            var star = Ui.Image(row.Object, "Star", Anchor.Left, new Vector2(10f, 0f), new Vector2(36f, 36f), IconKind.Star, UiTheme.TextDim);
            star.BlocksPointer = false;
            var title = Ui.Text(row.Object, "Title", a.Title(t), Anchor.TopLeft, new Vector2(56f, 5f), new Vector2(RowWidth - 66f, 24f), 19f, TextAlign.Left, UiTheme.TextMain);
            title.Bold = true;
            Ui.Text(row.Object, "Line", a.Line(t), Anchor.TopLeft, new Vector2(56f, 30f), new Vector2(RowWidth - 66f, 20f), 14f, TextAlign.Left, UiTheme.TextDim);
            panel.Rows.Add((a.Id, title, star));
        }
        var close = UiTheme.Secondary(Ui.Button(window.Object, "CloseAchievements", t["common.close"], Anchor.Bottom, new Vector2(0f, -24f), new Vector2(240f, 58f), panel.Close, Key.Escape));
        close.Icon = IconKind.Close;
    }

    public void Open()
    {
        Refresh();
        Root.SetShown(true);
    }

    public void Close() => Root.SetShown(false);

    /// <summary>Shows what has been earned by now.</summary>
    public void Refresh()
    {
        var achievements = GameSession.Of(Engine).Progress?.Achievements;
        var earned = 0;
        foreach (var (id, title, star) in Rows)
        {
            var has = achievements?.Has(id) == true;
            earned += has ? 1 : 0;
            star.Color = has ? UiTheme.Gold : UiTheme.TextDim.WithAlpha(0.35f);
            title.Color = has ? UiTheme.Gold : UiTheme.TextMain;
        }
        Count.Content = Strings.StringTable.Of(Engine).Format("achievements.count", earned, Rows.Count);
    }
}
