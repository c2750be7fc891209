/*
 * Translates the engine's keys to raylib's through a table built once, when the type is
 * initialized. Map picks the partner of each key, Build stores it at the key's numeric value, and
 * ToRaylib is then a plain array read.
 */
using Ironweb.Engine.Input;
using Raylib_cs;

namespace Ironweb.Desktop.Input;

/// <summary>The raylib key behind each of the engine's keys.</summary>
internal static class KeyMap
{
    private static readonly KeyboardKey[] ByKey = Build();

    public static KeyboardKey ToRaylib(Key key) => ByKey[(int)key];

    public static int Count => ByKey.Length;

    private static KeyboardKey[] Build()
    {
        var keys = Enum.GetValues<Key>();
        // Sized by the number of keys but indexed by their values, so Key must run from 0 without
        // gaps; a value past the end would throw here.
        var map = new KeyboardKey[keys.Length];
        foreach (var key in keys)
            map[(int)key] = Map(key);
        return map;
    }

    private static KeyboardKey Map(Key key)
    {
        // Relies on letters being consecutive in both enums: Key.C is 2 past Key.A, giving
        // KeyboardKey.A + 2.
        if (key is >= Key.A and <= Key.Z)
            return KeyboardKey.A + (key - Key.A);
        if (key is >= Key.Digit0 and <= Key.Digit9)
            return KeyboardKey.Zero + (key - Key.Digit0);
        if (key is >= Key.F1 and <= Key.F12)
            return KeyboardKey.F1 + (key - Key.F1);
        // A key without a case becomes Null, which WindowInput skips when polling.
        return key switch
        {
            Key.Space => KeyboardKey.Space,
            Key.Enter => KeyboardKey.Enter,
            Key.Escape => KeyboardKey.Escape,
            Key.Tab => KeyboardKey.Tab,
            Key.Backspace => KeyboardKey.Backspace,
            Key.Left => KeyboardKey.Left,
            Key.Right => KeyboardKey.Right,
            Key.Up => KeyboardKey.Up,
            Key.Down => KeyboardKey.Down,
            Key.LeftShift => KeyboardKey.LeftShift,
            Key.RightShift => KeyboardKey.RightShift,
            Key.LeftControl => KeyboardKey.LeftControl,
            Key.RightControl => KeyboardKey.RightControl,
            Key.LeftAlt => KeyboardKey.LeftAlt,
            Key.RightAlt => KeyboardKey.RightAlt,
            Key.Minus => KeyboardKey.Minus,
            Key.Equals => KeyboardKey.Equal,
            Key.Comma => KeyboardKey.Comma,
            Key.Period => KeyboardKey.Period,
            _ => KeyboardKey.Null,
        };
    }
}
