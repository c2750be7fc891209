using System.Text;
using Ironweb.Engine.Input;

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
    public static string TurnKeys(ActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var keys = new[] { InputAction.TurnLeft, InputAction.TurnRight, InputAction.LookUp, InputAction.LookDown }
            .Select(map.KeyOf)
            .Where(k => k != Engine.Input.Key.None && !(map.ArrowKeysWalk && ActionMap.IsArrow(k)))
            .Select(KeyNames.Short)
            .ToList();
        return keys.Count == 0 ? "turn keys (none: give them keys in Settings → Controls)" : string.Join(' ', keys);
    }

    /// <summary>The pad's controls (the same on every pad).</summary>
    public static List<Entry> Pad() =>
    [
        new("left stick", "walk"),
        new("right stick", "look around; aim the mounted gun"),
        new(PadKey(InputAction.Jump), "jump"),
        new(PadKey(InputAction.Interact), "interact"),
        new(PadKey(InputAction.Fire), "fire the mounted gun"),
        new(PadKey(InputAction.Guide), "guide me"),
        new(PadKey(InputAction.Objective), "show the objective"),
        new(PadKey(InputAction.Pause), "pause"),
        new("d-pad, A, B", "move the highlight, press it, go back in the menus"),
        new("LB RB", "step through the skins in the shops"),
    ];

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
    public static string HowToPlay(ActionMap map, InputDevice device, bool aimGunWithMouse = true)
    {
        ArgumentNullException.ThrowIfNull(map);
        var text = new StringBuilder();
        text.Append("Do each level's errands, then walk onto your train and pull its lever. Man its gun to bring the spider train down, and reach the end of the line before the clock runs out.\n\n");
        if (device == InputDevice.Gamepad)
        {
            text.Append(string.Join("   ·   ", Pad().Take(8).Select(static e => $"{e.Press}  {e.Does}")));
        }
        else
        {
            text.Append($"{WalkKeys(map)}  walk   ·   Mouse or {TurnKeys(map)}  look   ·   {Key(map, InputAction.Jump)}  jump\n");
            text.Append($"{Key(map, InputAction.Interact)}  interact: pick up, pull the lever, man the gun\n");
            text.Append(aimGunWithMouse
                ? $"Manning the gun, the mouse or {TurnKeys(map)} aim it and the left mouse button fires\n"
                : $"Hold the left mouse button and move the mouse to aim the gun, or aim it with {TurnKeys(map)}\n");
            text.Append($"{Key(map, InputAction.Fire)} or the right mouse button  fire   ·   {Key(map, InputAction.Guide)}  guide me   ·   {Key(map, InputAction.Objective)}  objective   ·   Esc  pause");
        }
        text.Append("\n\nCoins from finished levels buy new train and gun skins.");
        return text.ToString();
    }

    /// <summary>The hints at the foot of play: walking and looking, or jumping.</summary>
    public static string WalkHint(ActionMap map, InputDevice device, bool walking)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (!walking)
            return $"{(device == InputDevice.Gamepad ? PadKey(InputAction.Jump) : Key(map, InputAction.Jump))}  jump";
        return device == InputDevice.Gamepad
            ? "Left stick  walk   ·   right stick  look"
            : $"{WalkKeys(map)}  walk   ·   mouse or {TurnKeys(map)}  look";
    }

    /// <summary>The hint line of the shops.</summary>
    public static string ShopHint(InputDevice device) => device == InputDevice.Gamepad
        ? "LB  RB  skins   ·   A  press   ·   B  back"
        : "←  →  skins   ·   ↑ ↓  choose   ·   Enter  press   ·   Esc  back";

    /// <summary>The hint line of the level selection.</summary>
    public static string LevelHint(InputDevice device) => device == InputDevice.Gamepad
        ? "D-pad  choose a level   ·   A  play it   ·   B  back to the menu"
        : "Arrows  choose a level   ·   Enter  play it   ·   Esc  back to the menu";

    /// <summary>The hint line while a watched replay's free camera flies.</summary>
    public static string FreeCameraHint(ActionMap map, InputDevice device) => device == InputDevice.Gamepad
        ? "Left stick  move   ·   LT RT  down, up   ·   Right stick  turn   ·   L3  faster   ·   Y  the player's view"
        : $"{WalkKeys(map)}  move   ·   Q E  down, up   ·   {TurnKeys(map)} or a mouse button held  turn   ·   Shift  faster";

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
