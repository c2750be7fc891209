/*
 * Loads a picture's size and pixels from a file held whole in memory. Read moves one cursor
 * through the header, and NextToken advances it by a word at a time, so the words must be taken in
 * file order: format, width, height, largest value. The pixels are then copied out and handed to
 * the constructor, which checks their length against the size.
 */
using System.Globalization;
using System.Text;

namespace Ironweb.Bench.Likeness;

/// <summary>An 8-bit RGB picture read from a binary portable pixmap (P6), the form ImageMagick's
/// <c>convert shot.jpg -resize WxH! shot.ppm</c> writes.</summary>
public sealed class PortablePixmap
{
    public PortablePixmap(int width, int height, byte[] rgb)
    {
        if (width <= 0 || height <= 0 || rgb.Length != width * height * 3)
            throw new ArgumentException($"a {width}x{height} picture needs {width * height * 3} bytes, not {rgb.Length}");
        Width = width;
        Height = height;
        // The array is kept, not copied, so a caller's later changes to it show here.
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Red, green, blue per pixel, row by row from the top.</summary>
    public byte[] Rgb { get; }

    public static PortablePixmap Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var at = 0;
        if (NextToken(bytes, ref at) != "P6")
            throw new InvalidDataException($"{path}: not a binary portable pixmap (P6)");
        var width = Number(path, NextToken(bytes, ref at));
        var height = Number(path, NextToken(bytes, ref at));
        if (Number(path, NextToken(bytes, ref at)) != 255)
            throw new InvalidDataException($"{path}: only 8-bit pixmaps are read");
        // NextToken stops on this byte without taking it. Skipping more would eat pixels, whose
        // values may equal white space (10, 32).
        at++; // the single white space before the pixels
        var size = width * height * 3;
        // Bytes beyond the size are ignored: 2x2 takes 12.
        if (bytes.Length - at < size)
            throw new InvalidDataException($"{path}: {width}x{height} needs {size} bytes of pixels, the file has {bytes.Length - at}");
        return new PortablePixmap(width, height, bytes.AsSpan(at, size).ToArray());
    }

    /// <summary>
    /// Digits only: a sign, zero or the empty token of a cut-off header throws.
    /// </summary>
    private static int Number(string path, string token) =>
        int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new InvalidDataException($"{path}: bad header value '{token}'");

    private static string NextToken(byte[] bytes, ref int at)
    {
        while (at < bytes.Length)
        {
            // The newline ending a comment is left for the white-space branch.
            if (bytes[at] == '#')
                while (at < bytes.Length && bytes[at] != '\n') at++;
            else if (char.IsWhiteSpace((char)bytes[at])) at++;
            else break;
        }
        var text = new StringBuilder();
        while (at < bytes.Length && !char.IsWhiteSpace((char)bytes[at]))
            text.Append((char)bytes[at++]);
        return text.ToString();
    }
}
