using System.Text;
using Raylib_cs;

namespace Ironweb.Desktop.Interface;

/// <summary>
/// Texts turned into the zero-terminated UTF-8 raylib draws and measures, written into a few
/// buffers used in turn. Texts are encoded only when the interface is laid out or redrawn, and
/// nothing is kept per text, so new texts (a countdown's every second, a wrapped line being
/// fitted) make no garbage. (The lines a text is broken into are the layout's, made in the engine
/// from the same measurements.)
/// </summary>
internal sealed class TextCache
{
    // A button holds its key cap's and its label's at once; no caller holds more than two.
    private const int Buffers = 4;

    private readonly byte[][] _buffers = [.. Enumerable.Range(0, Buffers).Select(_ => new byte[256])];
    private int _next;

    /// <summary>The text as zero-terminated UTF-8, good until <see cref="Buffers"/> more texts have been asked for.</summary>
    public byte[] Utf8(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetByteCount(text) + 1;
        ref var buffer = ref _buffers[_next];
        _next = (_next + 1) % Buffers;
        if (buffer.Length < needed)
            buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, buffer);
        buffer[written] = 0;
        return buffer;
    }

    public static unsafe float Measure(Font font, byte[] utf8, float size, float spacing)
    {
        fixed (byte* p = utf8)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }
}
