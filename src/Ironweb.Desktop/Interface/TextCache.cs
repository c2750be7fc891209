using System.Text;
using Raylib_cs;

namespace Ironweb.Desktop.Interface;

/// <summary>
/// Texts turned into the zero-terminated UTF-8 raylib draws, with their widths and their lines
/// broken to fit a width. Kept from frame to frame and redone only when a text, its size or its
/// box changes, so drawing the same interface again allocates nothing.
/// </summary>
internal sealed class TextCache
{
    private const int MaxEntries = 2048;

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly Dictionary<object, LaidOutText> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = [];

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

    /// <summary>The lines of a text owned by <paramref name="owner"/>, broken to <paramref name="wrapWidth"/> (0: only at line breaks).</summary>
    public LaidOutText Lines(object owner, string text, Font font, float size, float spacing, float wrapWidth)
    {
        if (_layouts.TryGetValue(owner, out var laid) && laid.Matches(text, font.Texture.Id, size, wrapWidth))
            return laid;
        laid ??= new LaidOutText();
        laid.Build(text, font, size, spacing, wrapWidth, this);
        _layouts[owner] = laid;
        return laid;
    }

    /// <summary>Forgets the lines of owners that are gone.</summary>
    public void Prune(Func<object, bool> isGone)
    {
        _stale.Clear();
        foreach (var key in _layouts.Keys)
        {
            if (isGone(key))
                _stale.Add(key);
        }
        foreach (var key in _stale)
            _layouts.Remove(key);
        _stale.Clear();
    }
}

internal sealed class LaidOutText
{
    private string _text = "";
    private uint _fontId;
    private float _size;
    private float _wrapWidth;

    public List<byte[]> Lines { get; } = [];

    public List<float> Widths { get; } = [];

    public float WidestLine { get; private set; }

    public bool Matches(string text, uint fontId, float size, float wrapWidth) =>
        string.Equals(text, _text, StringComparison.Ordinal) && fontId == _fontId &&
        MathF.Abs(size - _size) < 0.01f && MathF.Abs(wrapWidth - _wrapWidth) < 0.5f;

    public void Build(string text, Font font, float size, float spacing, float wrapWidth, TextCache cache)
    {
        _text = text;
        _fontId = font.Texture.Id;
        _size = size;
        _wrapWidth = wrapWidth;
        Lines.Clear();
        Widths.Clear();
        WidestLine = 0f;
        foreach (var paragraph in text.Split('\n'))
        {
            if (wrapWidth <= 0f)
            {
                Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ');
            var line = new StringBuilder();
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && TextCache.Measure(font, cache.Utf8(candidate), size, spacing) > wrapWidth)
                {
                    Add(line.ToString());
                    line.Clear();
                    line.Append(word);
                }
                else
                {
                    line.Clear();
                    line.Append(candidate);
                }
            }
            Add(line.ToString());
        }

        void Add(string line)
        {
            var bytes = cache.Utf8(line);
            var width = TextCache.Measure(font, bytes, size, spacing);
            Lines.Add(bytes);
            Widths.Add(width);
            WidestLine = Math.Max(WidestLine, width);
        }
    }
}
