using System.Globalization;
using System.Numerics;

namespace Ironweb.Game.Content;

/// <summary>Colours as level files write them: "#rrggbb" or "#rrggbbaa".</summary>
public static class ColorText
{
    /// <summary>Reads a colour into RGBA channels from 0 to 1.</summary>
    public static bool TryParse(string? text, out Vector4 color)
    {
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
            return false;
        if (text.Length == 7)
            value = (value << 8) | 0xFF;
        color = new Vector4((value >> 24) & 0xFF, (value >> 16) & 0xFF, (value >> 8) & 0xFF, value & 0xFF) / 255f;
        return true;
    }

    public static Vector4 Parse(string text) =>
        TryParse(text, out var color) ? color : throw new FormatException($"\"{text}\" is not a colour; write #rrggbb.");
}
