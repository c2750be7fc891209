using System.Numerics;

namespace Ironweb.Engine.Rendering;

/// <summary>A colour as red, green, blue and alpha in 0..1 (values above 1 are allowed for bright emission).</summary>
public readonly record struct ColorRgba(float R, float G, float B, float A = 1f)
{
    public static readonly ColorRgba White = new(1f, 1f, 1f);
    public static readonly ColorRgba Black = new(0f, 0f, 0f);
    public static readonly ColorRgba Clear = new(0f, 0f, 0f, 0f);

    /// <summary>A colour from 0..255 channel values, as paint charts give them.</summary>
    public static ColorRgba FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA".</summary>
    public static ColorRgba FromHex(string hex)
    {
        ArgumentException.ThrowIfNullOrEmpty(hex);
        var digits = hex.StartsWith('#') ? hex[1..] : hex;
        if (digits.Length is not (6 or 8) || !uint.TryParse(digits, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"\"{hex}\" is not a colour of the form #RRGGBB or #RRGGBBAA.");
        if (digits.Length == 6)
            value = (value << 8) | 0xFF;
        return FromBytes((int)(value >> 24), (int)((value >> 16) & 0xFF), (int)((value >> 8) & 0xFF), (int)(value & 0xFF));
    }

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>The same colour with another alpha.</summary>
    public ColorRgba WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>The colour times a brightness factor (alpha kept).</summary>
    public ColorRgba Scaled(float factor) => new(R * factor, G * factor, B * factor, A);

    public Vector4 ToVector4() => new(R, G, B, A);

    public Vector3 ToVector3() => new(R, G, B);
}
