using System.Buffers.Binary;

namespace Ironweb.Engine.Interface;

/// <summary>How wide a line of text is in the font the interface is drawn with.</summary>
public interface ITextMeasurer
{
    /// <summary>The width in pixels of one line (no line breaks) at a pixel height.</summary>
    float Width(ReadOnlySpan<char> line, float pixelSize, bool bold);

    /// <summary>Where the measurements come from (a font file, the window's loaded font).</summary>
    string Source { get; }
}

/// <summary>The font files the interface looks for, in order, on Linux, Windows and macOS.</summary>
public static class InterfaceFontFiles
{
    public static readonly string[] Regular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Geneva.ttf",
    ];

    public static readonly string[] Bold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    /// <summary>The first of the candidates that exists, else the same file name anywhere in the Linux font folders.</summary>
    public static string? Find(string[] candidates, string fileName)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        foreach (var path in candidates)
        {
            if (File.Exists(path))
                return path;
        }
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(root))
                continue;
            try
            {
                foreach (var path in Directory.EnumerateFiles(root, fileName, SearchOption.AllDirectories))
                    return path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    public static string? FindRegular() => Find(Regular, "DejaVuSans.ttf");

    public static string? FindBold() => Find(Bold, "DejaVuSans-Bold.ttf");
}

/// <summary>
/// Widths read from a TrueType file's horizontal metrics, rounded as the window's font loader
/// rounds them (each glyph's advance in whole pixels at the loaded size, then scaled), so a layout
/// made without a window matches the drawn text.
/// </summary>
public sealed class TrueTypeMeasurer : ITextMeasurer
{
    /// <summary>The pixel height the window's font is rasterised at; advances are whole pixels there.</summary>
    public const int LoadSize = 64;

    private readonly Face _regular;
    private readonly Face _bold;

    private TrueTypeMeasurer(Face regular, Face bold, string source)
    {
        _regular = regular;
        _bold = bold;
        Source = source;
    }

    public string Source { get; }

    /// <summary>The machine's interface font, or null when there is none that can be read.</summary>
    public static TrueTypeMeasurer? ForMachine()
    {
        var regular = InterfaceFontFiles.FindRegular();
        if (regular is null)
            return null;
        var regularFace = Face.TryRead(regular);
        if (regularFace is null)
            return null;
        var boldPath = InterfaceFontFiles.FindBold();
        var boldFace = boldPath is null ? null : Face.TryRead(boldPath);
        return new TrueTypeMeasurer(regularFace, boldFace ?? regularFace, regular);
    }

    public float Width(ReadOnlySpan<char> line, float pixelSize, bool bold)
    {
        var face = bold ? _bold : _regular;
        var advance = 0;
        foreach (var rune in line.EnumerateRunes())
            advance += face.Advance(rune.Value);
        return advance * (pixelSize / LoadSize);
    }

    private sealed class Face
    {
        private readonly Dictionary<int, int> _advances = [];
        private readonly int _fallback;

        private Face(Dictionary<int, int> advances, int fallback)
        {
            _advances = advances;
            _fallback = fallback;
        }

        public int Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : _fallback;

        public static Face? TryRead(string path)
        {
            try
            {
                return Read(File.ReadAllBytes(path));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
            {
                return null;
            }
        }

        private static Face Read(byte[] font)
        {
            var tables = new Dictionary<string, int>(StringComparer.Ordinal);
            var count = U16(font, 4);
            for (var i = 0; i < count; i++)
            {
                var record = 12 + (i * 16);
                var tag = System.Text.Encoding.ASCII.GetString(font, record, 4);
                tables[tag] = (int)U32(font, record + 8);
            }
            if (!tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap))
                throw new InvalidDataException("a table the metrics need is missing");
            var ascent = (short)U16(font, hhea + 4);
            var descent = (short)U16(font, hhea + 6);
            var metrics = U16(font, hhea + 34);
            var scale = (float)LoadSize / (ascent - descent);

            int GlyphAdvance(int glyph)
            {
                var index = Math.Min(glyph, metrics - 1);
                return (int)(U16(font, hmtx + (index * 4)) * scale);
            }

            var advances = new Dictionary<int, int>();
            foreach (var (codepoint, glyph) in CharacterMap(font, cmap))
                advances[codepoint] = GlyphAdvance(glyph);
            return new Face(advances, GlyphAdvance(0));
        }

        // The Unicode BMP subtable (format 4): every mapped code point below 0x2800, enough for the interface's texts.
        private static IEnumerable<(int Codepoint, int Glyph)> CharacterMap(byte[] font, int cmap)
        {
            var tables = U16(font, cmap + 2);
            var chosen = -1;
            for (var i = 0; i < tables; i++)
            {
                var record = cmap + 4 + (i * 8);
                var platform = U16(font, record);
                var encoding = U16(font, record + 2);
                var offset = cmap + (int)U32(font, record + 4);
                if (U16(font, offset) == 4 && ((platform == 3 && encoding == 1) || platform == 0))
                {
                    chosen = offset;
                    break;
                }
            }
            if (chosen < 0)
                throw new InvalidDataException("no Unicode character map");
            var segments = U16(font, chosen + 6) / 2;
            var ends = chosen + 14;
            var starts = ends + (segments * 2) + 2;
            var deltas = starts + (segments * 2);
            var ranges = deltas + (segments * 2);
            for (var s = 0; s < segments; s++)
            {
                var end = U16(font, ends + (s * 2));
                var start = U16(font, starts + (s * 2));
                var delta = (short)U16(font, deltas + (s * 2));
                var rangeOffset = U16(font, ranges + (s * 2));
                for (var c = start; c <= Math.Min(end, 0x27FF); c++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        var at = ranges + (s * 2) + rangeOffset + ((c - start) * 2);
                        glyph = U16(font, at);
                        if (glyph != 0)
                            glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0)
                        yield return (c, glyph);
                }
            }
        }

        private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));

        private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
    }
}

/// <summary>A rough measure for machines with no font to read: an average glyph is 0.56 of the height (0.62 in bold).</summary>
public sealed class ApproximateMeasurer : ITextMeasurer
{
    public static readonly ApproximateMeasurer Instance = new();

    public string Source => "approximate";

    public float Width(ReadOnlySpan<char> line, float pixelSize, bool bold)
    {
        var count = 0;
        foreach (var _ in line.EnumerateRunes())
            count++;
        return count * pixelSize * (bold ? 0.62f : 0.56f);
    }
}
