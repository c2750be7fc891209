using System.Numerics;

namespace Ironweb.Engine.Rendering;

/// <summary>
/// A colour with straight (not premultiplied) alpha, each channel 0..1 (above 1 is allowed for
/// bright emission). Converts to and from <see cref="Vector4"/> so a tween that drives vectors
/// can drive colours too.
/// </summary>
public readonly record struct ColorRgba(float R, float G, float B, float A = 1f)
{
    public static readonly ColorRgba White = new(1f, 1f, 1f);
    public static readonly ColorRgba Black = new(0f, 0f, 0f);
    public static readonly ColorRgba Transparent = new(0f, 0f, 0f, 0f);

    /// <summary>From 0..255 channels, as paint charts give them.</summary>
    public static ColorRgba FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA" (the # is optional).</summary>
    public static ColorRgba FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length is not (6 or 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"\"{hex}\" is not a colour of the form #RRGGBB or #RRGGBBAA.");
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public ColorRgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>The same hue made lighter (amount &gt; 0, towards white) or darker (amount &lt; 0, towards black).</summary>
    public ColorRgba Shade(float amount)
    {
        if (amount >= 0f)
            return new ColorRgba(R + ((1f - R) * amount), G + ((1f - G) * amount), B + ((1f - B) * amount), A);
        var k = 1f + amount;
        return new ColorRgba(R * k, G * k, B * k, A);
    }

    /// <summary>Grey of the same brightness, mixed back with the colour by <paramref name="keep"/>.</summary>
    public ColorRgba Desaturate(float keep)
    {
        var grey = (R * 0.3f) + (G * 0.59f) + (B * 0.11f);
        return new ColorRgba(grey + ((R - grey) * keep), grey + ((G - grey) * keep), grey + ((B - grey) * keep), A);
    }

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>The colour times a brightness factor (alpha kept).</summary>
    public ColorRgba Scaled(float factor) => new(R * factor, G * factor, B * factor, A);

    public Vector4 ToVector4() => new(R, G, B, A);

    public Vector3 ToVector3() => new(R, G, B);

    public static ColorRgba FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static implicit operator Vector4(ColorRgba c) => c.ToVector4();

    public static implicit operator ColorRgba(Vector4 v) => FromVector4(v);

    /// <summary>Channel as a byte, clamped.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
