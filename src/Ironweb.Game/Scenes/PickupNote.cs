using System.Numerics;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The short note under the crosshair when something is taken ("✓ Lantern"): it rises a little
/// and fades. Its logic sits beside the note, so it runs while the note is hidden.
/// </summary>
internal sealed class PickupNote : Component
{
    /// <summary>Seconds the note shows; it fades over the last third.</summary>
    public const float ShowSeconds = 1.8f;

    private static readonly Vector2 Place = new(0, 96);
    private const float Rise = 18f;

    private Panel _panel = null!;
    private Text _text = null!;
    private float _left;

    public Panel Panel => _panel;

    public Text Text => _text;

    public static PickupNote Build(SceneObject hudRoot)
    {
        var panel = Ui.Panel(hudRoot, "PickupNote", Anchor.Center, Place, new Vector2(300, 46), UiTheme.PanelFill);
        panel.CornerRadius = 23f;
        panel.BlocksPointer = false;
        panel.SortOrder = 5;
        Ui.Image(panel.Object, "PickupNoteIcon", Anchor.Left, new Vector2(12, 0), new Vector2(26, 26), IconKind.Check, UiTheme.Success).BlocksPointer = false;
        var text = Ui.Text(panel.Object, "PickupNoteText", "", Anchor.Left, new Vector2(48, 0), new Vector2(240, 40), 21f, TextAlign.Left, UiTheme.TextMain);
        text.Bold = true;
        panel.Object.SetShown(false);
        return hudRoot.AddChild("PickupNoteLogic").AddComponent(new PickupNote { _panel = panel, _text = text });
    }

    public void Show(string note)
    {
        if (string.IsNullOrEmpty(note))
            return;
        _text.Content = note;
        _left = ShowSeconds;
        _panel.Opacity = 1f;
        _panel.Position = Place;
        _panel.Object.SetShown(true);
    }

    protected override void OnFrame()
    {
        if (_left <= 0f)
            return;
        _left -= Clock.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            _panel.Object.SetShown(false);
            return;
        }
        var shown = 1f - (_left / ShowSeconds);
        _panel.Position = Place - new Vector2(0, Rise * shown);
        _panel.Opacity = Math.Min(1f, _left / (ShowSeconds / 3f));
    }
}
