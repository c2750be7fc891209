namespace Ironweb.Engine.Input;

/// <summary>Keyboard keys, named as scripts write them ("press Escape", "hold W 2").</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period,
}

/// <summary>Mouse buttons.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>What kind of machine the game runs on, as the platform reports it.</summary>
public enum Platform
{
    Desktop,
    Headless,
    Handheld,
}

/// <summary>The phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>How a touch was made.</summary>
public enum TouchKind
{
    Direct,
    Indirect,
    Stylus,
}

/// <summary>One touch on the screen in the current frame.</summary>
public readonly record struct Touch(int FingerId, System.Numerics.Vector2 Position, System.Numerics.Vector2 DeltaPosition, TouchPhase Phase, TouchKind Kind);
