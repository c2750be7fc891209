/*
 * Turns a key into its short cap text by indexing a table that is built once, when the class is
 * initialised.
 */
using Ironweb.Engine.Input;

namespace Ironweb.Engine.Interface;

/// <summary>Short names of keys as printed on key caps.</summary>
public static class KeyNames
{
    private static readonly string[] Names = Build();

    public static string Short(Key key)
    {
        var i = (int)key;
        // A value cast from outside the table's range gets the enum's own text instead of an index
        // error.
        return i >= 0 && i < Names.Length ? Names[i] : key.ToString();
    }

    private static string[] Build()
    {
        var keys = Enum.GetValues<Key>();
        var names = new string[keys.Length];
        foreach (var key in keys)
        {
            // The key's value is its index, so each must be at least 0 and below the number of
            // keys, or the class fails to initialise. Digits count from Digit0: three past it
            // gives '0' + 3, "3".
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
