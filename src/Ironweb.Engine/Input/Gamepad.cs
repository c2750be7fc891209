namespace Ironweb.Engine.Input;

/// <summary>The buttons of a standard game pad, named by their place (A is the bottom face button).</summary>
public enum PadButton
{
    None = 0,
    A, B, X, Y,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Back, Start,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>The analogue axes of a game pad: sticks in -1..1 (Y grows downwards, as on screen), triggers in 0..1.</summary>
public enum PadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

/// <summary>Which kind of device the player touched last; prompts follow it.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
}

/// <summary>Short names of pad buttons as printed on prompts.</summary>
public static class PadNames
{
    private static readonly string[] Names = Enum.GetValues<PadButton>().Select(Name).ToArray();

    public static string Short(PadButton button) => (int)button >= 0 && (int)button < Names.Length ? Names[(int)button] : "";

    private static string Name(PadButton button) => button switch
    {
        PadButton.None => "",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.DpadUp => "D\u2191",
        PadButton.DpadDown => "D\u2193",
        PadButton.DpadLeft => "D\u2190",
        PadButton.DpadRight => "D\u2192",
        _ => button.ToString(),
    };
}
