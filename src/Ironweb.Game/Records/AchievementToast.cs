using System.Numerics;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Hosting;

namespace Ironweb.Game.Records;

/// <summary>A short note at the top of the screen when an achievement is earned; it goes by itself after a few seconds (of real time: a paused game or an outcome panel does not hold it).</summary>
public sealed class AchievementToast : Component
{
    public const float ShownSeconds = 3.5f;

    private float _left = ShownSeconds;

    public static void Show(GameEngine engine, Achievement achievement, int stack)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(achievement);
        var panel = UiTheme.Window(Ui.Panel(engine.Scenes.Active, $"AchievementToast {achievement.Id}", Anchor.Top, new Vector2(0, 20 + (stack * 72)), new Vector2(640, 62)));
        panel.SortOrder = 200;
        panel.BorderColor = UiTheme.Gold.WithAlpha(0.7f);
        panel.BorderWidth = 2f;
        panel.BlocksPointer = false;
        var t = Strings.StringTable.Of(engine);
        var title = Ui.Text(panel.Object, "Title", t.Format("achievements.toast", achievement.Title(t)), Anchor.Top, new Vector2(0, 6), new Vector2(620, 26), 19f, TextAlign.Center, UiTheme.Gold);
        title.Bold = true;
        Ui.Text(panel.Object, "Line", achievement.Line(t), Anchor.Top, new Vector2(0, 32), new Vector2(620, 22), 15f, TextAlign.Center, UiTheme.TextMain);
        panel.Object.AddComponent<AchievementToast>();
    }

    protected override void OnFrame()
    {
        _left -= Clock.UnscaledDeltaTime;
        if (_left <= 0f)
            Object.Destroy();
    }
}
