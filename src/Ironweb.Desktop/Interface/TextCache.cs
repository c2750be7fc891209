using System.Text;
using Raylib_cs;

namespace Ironweb.Desktop.Interface;

/// <summary>
/// Texts turned into the zero-terminated UTF-8 raylib draws and measures, kept from frame to frame
/// so drawing the same interface again allocates nothing. (The lines a text is broken into are the
/// layout's, made in the engine from the same measurements.)
/// </summary>
internal sealed class TextCache
{
    private const int MaxEntries = 2048;

    // Sized for every entry it may hold, so that a screen full of new texts (play starting) does not grow it.
    private readonly Dictionary<string, byte[]> _utf8 = new(MaxEntries + 1, StringComparer.Ordinal);

    /// <summary>The text as zero-terminated UTF-8.</summary>
    public byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes))
            return bytes;
        if (_utf8.Count > MaxEntries)
            _utf8.Clear(); // texts that change every frame (timers) would otherwise pile up
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        _utf8[text] = bytes;
        return bytes;
    }

    public static unsafe float Measure(Font font, byte[] utf8, float size, float spacing)
    {
        fixed (byte* p = utf8)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }
}
