/*
 * Turns keys into player-facing text: cap texts sit in a table built once and indexed by the key's
 * numeric value, and sentence names override them where a cap is too terse or ambiguous. Left and
 * right Shift share a cap text, so only the long form tells them apart.
 */
namespace Ironweb.Engine.Input;

/// <summary>Names of keys: short ones for key caps, long ones for sentences.</summary>
public static class KeyNames
{
    private static readonly string[] Names = Build();

    public static string Short(Key key)
    {
        var i = (int)key;
        // A value outside the enum, such as (Key)500, gives its number as text, "500", instead of
        // an index error.
        return i >= 0 && i < Names.Length ? Names[i] : key.ToString();
    }

    /// <summary>The key as a sentence names it ("Space", "Left Shift", "the left arrow").</summary>
    public static string Long(Key key) => key switch
    {
        Key.None => "no key",
        Key.Escape => "Esc",
        Key.Left => "the left arrow",
        Key.Right => "the right arrow",
        Key.Up => "the up arrow",
        Key.Down => "the down arrow",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Backspace => "Backspace",
        _ => Short(key),
    };

    private static string[] Build()
    {
        var keys = Enum.GetValues<Key>();
        var names = new string[keys.Length];
        foreach (var key in keys)
        {
            // Key must stay numbered from 0 without gaps, or the highest values would index past
            // the array and type initialization would fail. Digits go by offset: Digit7 - Digit0
            // is 7, and '0' + 7 is '7'.
            names[(int)key] = key switch
            {
                Key.None => "",
                >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
                Key.Escape => "Esc",
                Key.Enter => "Enter",
                Key.Backspace => "Bksp",
                Key.Left => "\u2190",
                Key.Right => "\u2192",
                Key.Up => "\u2191",
                Key.Down => "\u2193",
                Key.LeftShift or Key.RightShift => "Shift",
                Key.LeftControl or Key.RightControl => "Ctrl",
                Key.LeftAlt or Key.RightAlt => "Alt",
                Key.Minus => "-",
                Key.Equals => "=",
                Key.Comma => ",",
                Key.Period => ".",
                _ => key.ToString(),
            };
        }
        return names;
    }
}
