using System.Text;
using Ironweb.Engine.Input;
using Ironweb.Game.Strings;

namespace Ironweb.Game.Menus;

/// <summary>
/// Every text that names a control, made from the one key map the input uses: the help panel, the
/// hints over play and the menus, and the README's controls table. Change a key and they all follow.
/// </summary>
public static class ControlsText
{
    /// <summary>One line of the controls: what to press and what it does.</summary>
    public readonly record struct Entry(string Press, string Does);

    /// <summary>The keyboard and mouse controls under a key map, with the gun aimed by the mouse alone or by dragging.</summary>
    public static List<Entry> Keyboard(ActionMap map, bool aimGunWithMouse = true)
    {
        ArgumentNullException.ThrowIfNull(map);
        return
        [
            new(map.ArrowKeysWalk ? $"{WalkKeys(map)} or the arrow keys" : WalkKeys(map), "walk"),
            new("mouse", "look around (the cursor is captured while you play)"),
            new(TurnKeys(map), "turn and look without the mouse; aim the manned gun (Settings → Controls can make the arrow keys walk instead)"),
            new(Key(map, InputAction.Jump), "jump"),
            new(Key(map, InputAction.Interact), "interact with the marked object nearest the crosshair, outlined with this key (pick up, pull the lever, man the gun)"),
            new("walk onto your train", "board it; its lever sets it rolling"),
            aimGunWithMouse
                ? new($"{Key(map, InputAction.Fire)}, left or right mouse button, or the FIRE button", "fire the mounted gun (hold to keep firing)")
                : new($"{Key(map, InputAction.Fire)}, right mouse button, or the FIRE button", "fire the mounted gun (hold to keep firing)"),
            aimGunWithMouse
                ? new("mouse, while manning the gun", "aim it (Settings → Controls can make it aim only while the left button is held)")
                : new("left mouse button held + mouse", "aim the mounted gun (it does not fire)"),
            new(Key(map, InputAction.Guide), "send out the guidance wisp towards the current objective"),
            new(Key(map, InputAction.Objective), "show the objective"),
            new(Key(map, InputAction.Pause), "pause / resume in a level; back (or close the open panel) in the menus"),
            new("arrow keys, Tab", "move the highlight between a menu's buttons"),
            new("Enter or Space", "press the highlighted button"),
            new("← →", "step through the skins in the shops"),
            new("Alt+Enter", "fullscreen on and off"),
        ];
    }

    /// <summary>The turn and look keys in force ("← → ↑ ↓"); those left on arrows that walk are not named.</summary>
    public static string TurnKeys(ActionMap map) => TurnKeys(ReadmeTexts, map);

    /// <summary>The turn and look keys in force, with the words for none in the table's language.</summary>
    public static string TurnKeys(StringTable t, ActionMap map)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(map);
        var keys = new[] { InputAction.TurnLeft, InputAction.TurnRight, InputAction.LookUp, InputAction.LookDown }
            .Select(map.KeyOf)
            .Where(k => k != Engine.Input.Key.None && !(map.ArrowKeysWalk && ActionMap.IsArrow(k)))
            .Select(KeyNames.Short)
            .ToList();
        return keys.Count == 0 ? t["howToPlay.noTurnKeys"] : string.Join(' ', keys);
    }

    /// <summary>The README's controls are written in English.</summary>
    private static readonly StringTable ReadmeTexts = new(Language.English);

    /// <summary>The pad's controls (the same on every pad), in English.</summary>
    public static List<Entry> Pad() => Pad(ReadmeTexts);

    /// <summary>The pad's controls in the table's language.</summary>
    public static List<Entry> Pad(StringTable t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return
        [
            new(t["pad.leftStick"], t["pad.walk"]),
            new(t["pad.rightStick"], t["pad.look"]),
            new(PadKey(InputAction.Jump), t["pad.jump"]),
            new(PadKey(InputAction.Interact), t["pad.interact"]),
            new(PadKey(InputAction.Fire), t["pad.fire"]),
            new(PadKey(InputAction.Guide), t["pad.guide"]),
            new(PadKey(InputAction.Objective), t["pad.objective"]),
            new(PadKey(InputAction.Pause), t["pad.pause"]),
            new(t["pad.menus.press"], t["pad.menus"]),
            new("LB RB", t["pad.skins"]),
        ];
    }

    /// <summary>The walking keys as one group ("W A S D").</summary>
    public static string WalkKeys(ActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return string.Join(' ', Key(map, InputAction.MoveForward), Key(map, InputAction.MoveLeft), Key(map, InputAction.MoveBack), Key(map, InputAction.MoveRight));
    }

    public static string Key(ActionMap map, InputAction action)
    {
        ArgumentNullException.ThrowIfNull(map);
        return KeyNames.Short(map.KeyOf(action));
    }

    public static string PadKey(InputAction action) => PadNames.Short(ActionMap.PadOf(action));

    /// <summary>The help panel's text: what the game is, then the controls of the device in use.</summary>
    public static string HowToPlay(StringTable t, ActionMap map, InputDevice device, bool aimGunWithMouse = true)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(map);
        var text = new StringBuilder();
        text.Append(t["howToPlay.intro"]).Append("\n\n");
        if (device == InputDevice.Gamepad)
        {
            text.Append(string.Join("   ·   ", Pad(t).Take(8).Select(static e => $"{e.Press}  {e.Does}")));
        }
        else
        {
            var turn = TurnKeys(t, map);
            text.Append(t.Format("howToPlay.walkLookJump", WalkKeys(map), turn, Key(map, InputAction.Jump))).Append('\n');
            text.Append(t.Format("howToPlay.interact", Key(map, InputAction.Interact))).Append('\n');
            text.Append(t.Format(aimGunWithMouse ? "howToPlay.aimMouse" : "howToPlay.aimDrag", turn)).Append('\n');
            text.Append(t.Format("howToPlay.fireLine", Key(map, InputAction.Fire), Key(map, InputAction.Guide), Key(map, InputAction.Objective)));
        }
        text.Append("\n\n").Append(t["howToPlay.coins"]);
        return text.ToString();
    }

    /// <summary>The hints at the foot of play: walking and looking, or jumping.</summary>
    public static string WalkHint(StringTable t, ActionMap map, InputDevice device, bool walking)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(map);
        if (!walking)
            return t.Format("hint.jump", device == InputDevice.Gamepad ? PadKey(InputAction.Jump) : Key(map, InputAction.Jump));
        return device == InputDevice.Gamepad
            ? t["hint.walk.pad"]
            : t.Format("hint.walk.keys", WalkKeys(map), TurnKeys(t, map));
    }

    /// <summary>The hint line of the shops.</summary>
    public static string ShopHint(StringTable t, InputDevice device) => device == InputDevice.Gamepad ? t["hint.shop.pad"] : t["hint.shop.keys"];

    /// <summary>The hint line of the level selection.</summary>
    public static string LevelHint(StringTable t, InputDevice device) => device == InputDevice.Gamepad ? t["hint.levels.pad"] : t["hint.levels.keys"];

    /// <summary>The hint line while a watched replay's free camera flies.</summary>
    public static string FreeCameraHint(StringTable t, ActionMap map, InputDevice device)
    {
        ArgumentNullException.ThrowIfNull(t);
        return device == InputDevice.Gamepad ? t["hint.freeCamera.pad"] : t.Format("hint.freeCamera.keys", WalkKeys(map), TurnKeys(t, map));
    }

    /// <summary>The README's controls section: a table for the keyboard and mouse, one for the pad.</summary>
    public static string MarkdownTables(ActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var text = new StringBuilder();
        text.Append("| Key / mouse | What it does |\n|---|---|\n");
        foreach (var e in Keyboard(map))
            text.Append($"| {e.Press} | {e.Does} |\n");
        text.Append("\n| Pad | What it does |\n|---|---|\n");
        foreach (var e in Pad())
            text.Append($"| {e.Press} | {e.Does} |\n");
        return text.ToString();
    }
}
