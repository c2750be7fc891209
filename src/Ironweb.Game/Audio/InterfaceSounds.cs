using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Audio;

/// <summary>
/// The menus' focus sound: a soft blip each time the focus moves from one button to another on
/// the same screen (by keys, pad or pointer); not when a new screen or panel puts its first focus
/// down. It obeys the record's sound switch, as the press click does. Lives for the whole run.
/// </summary>
public sealed class InterfaceSounds : Component
{
    private Button? _focused;
    private UiLayer? _layer;

    /// <summary>How many focus moves it has sounded (for checks).</summary>
    public int FocusMoves { get; private set; }

    protected override void OnFrame()
    {
        var ui = Engine.Interface;
        var now = ui.FocusedButton;
        var before = _focused;
        var layerBefore = _layer;
        _focused = now;
        _layer = ui.TopLayer;
        if (now is null || before is null || ReferenceEquals(now, before) || before.IsDestroyed || !before.Object.ActiveInHierarchy)
            return;
        // The same screen and panel: a focus put down by a screen or a panel opening is not a move.
        if (!ReferenceEquals(now.Object.Scene, before.Object.Scene) || !ReferenceEquals(layerBefore, _layer))
            return;
        FocusMoves++;
        if (GameSession.Of(Engine).Data.isSound)
            Engine.Audio.PlayGlobal(SoundLibrary.Get(SoundLibrary.Focus));
    }
}
