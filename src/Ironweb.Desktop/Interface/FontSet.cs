using InterfaceFontFiles = Ironweb.Engine.Interface.InterfaceFontFiles;
using Raylib_cs;

namespace Ironweb.Desktop.Interface;

/// <summary>
/// The interface fonts: a TrueType regular and bold face from the machine's font folders, loaded
/// large and mipmapped so they stay sharp from small labels to titles; the built-in bitmap font
/// (drawn at whole-number scales, unfiltered) when no TrueType font is found.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixels of space round each glyph in the atlas, as raylib's own loader leaves.</summary>
    private const int GlyphPadding = 4;

    /// <summary>Glyph height the TrueType faces are rasterised at.</summary>
    public const int LoadSize = 64;

    private FontSet(Font regular, Font bold, bool trueType, bool hasBold, string source)
    {
        Regular = regular;
        Bold = bold;
        IsTrueType = trueType;
        HasBoldFace = hasBold;
        Source = source;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public bool IsTrueType { get; }

    /// <summary>False when bold is imitated by drawing the regular face twice.</summary>
    public bool HasBoldFace { get; }

    /// <summary>Where the faces came from (a path, or "built-in").</summary>
    public string Source { get; }

    public static FontSet Load()
    {
        var regularPath = InterfaceFontFiles.FindRegular();
        if (regularPath is null)
            return BuiltIn();
        var codepoints = Codepoints();
        var regular = Raylib.LoadFontEx(regularPath, LoadSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(regular) || regular.GlyphCount == 0)
            return BuiltIn();
        Smooth(ref regular);
        var boldPath = InterfaceFontFiles.FindBold();
        var bold = regular;
        var hasBold = false;
        if (boldPath is not null)
        {
            var loaded = Raylib.LoadFontEx(boldPath, LoadSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(loaded) && loaded.GlyphCount > 0)
            {
                Smooth(ref loaded);
                bold = loaded;
                hasBold = true;
            }
        }
        return new FontSet(regular, bold, trueType: true, hasBold, regularPath);
    }

    /// <summary>
    /// Finds, reads and rasterises the faces on a worker thread (no graphics calls), so the atlas
    /// is ready by the first frame; <see cref="Load(Task{PreparedFaces})"/> then only uploads it.
    /// </summary>
    public static Task<PreparedFaces> PrepareInBackground() => Task.Run(static () =>
    {
        var codepoints = Codepoints();
        var regularPath = InterfaceFontFiles.FindRegular();
        if (regularPath is null)
            return new PreparedFaces(null, null);
        var boldPath = InterfaceFontFiles.FindBold();
        var bold = boldPath is null ? null : Task.Run(() => PreparedFace.Rasterise(boldPath, codepoints));
        var regular = PreparedFace.Rasterise(regularPath, codepoints);
        return new PreparedFaces(regular, bold?.Result);
    });

    /// <summary>The faces prepared in the background, uploaded now (with the window open); the built-in font when none was found.</summary>
    public static FontSet Load(Task<PreparedFaces> prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        var faces = prepared.Result;
        if (faces.Regular?.ToFont() is not { } regular)
        {
            faces.Bold?.Free();
            return BuiltIn();
        }
        Smooth(ref regular);
        var bold = regular;
        var hasBold = false;
        if (faces.Bold?.ToFont() is { } loaded)
        {
            Smooth(ref loaded);
            bold = loaded;
            hasBold = true;
        }
        return new FontSet(regular, bold, trueType: true, hasBold, faces.Regular.Path);
    }

    /// <summary>The regular and bold faces read and rasterised, not yet on the graphics card.</summary>
    internal sealed record PreparedFaces(PreparedFace? Regular, PreparedFace? Bold);

    /// <summary>One face's glyphs and atlas picture, made off the window thread.</summary>
    internal sealed class PreparedFace
    {
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Image _atlas;
        private readonly int _count;

        private PreparedFace(string path, GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
        {
            Path = path;
            _glyphs = glyphs;
            _recs = recs;
            _atlas = atlas;
            _count = count;
        }

        public string Path { get; }

        public static PreparedFace? Rasterise(string path, int[] codepoints)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
                glyphs = Raylib.LoadFontData(bytes, data.Length, LoadSize, points, codepoints.Length, FontType.Default);
            if (glyphs is null)
                return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
            // The smaller sizes are made here too, so the window thread only uploads them.
            Raylib.ImageMipmaps(&atlas);
            AlphaAtlas.Reduce(ref atlas);
            return new PreparedFace(path, glyphs, recs, atlas, codepoints.Length);
        }

        /// <summary>The face as a raylib font with its atlas uploaded; null when the atlas is empty. Call once, on the window thread.</summary>
        public Font? ToFont()
        {
            if (_glyphs is null || _atlas.Data is null)
            {
                Free();
                return null;
            }
            var font = new Font
            {
                BaseSize = LoadSize,
                GlyphCount = _count,
                GlyphPadding = GlyphPadding,
                Glyphs = _glyphs,
                Recs = _recs,
                Texture = AlphaAtlas.Upload(_atlas),
            };
            Raylib.UnloadImage(_atlas);
            _atlas = default;
            // The font owns the glyphs and boxes from here on: unloading it frees them.
            _glyphs = null;
            _recs = null;
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
            {
                Raylib.UnloadFont(font);
                return null;
            }
            return font;
        }

        public void Free()
        {
            if (_atlas.Data is not null)
                Raylib.UnloadImage(_atlas);
            _atlas = default;
            if (_glyphs is not null)
                Raylib.UnloadFontData(_glyphs, _count);
            _glyphs = null;
            if (_recs is not null)
                Raylib.MemFree(_recs);
            _recs = null;
        }
    }

    public static FontSet BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
        return new FontSet(font, font, trueType: false, hasBold: false, "built-in");
    }

    private static void Smooth(ref Font font)
    {
        var texture = font.Texture;
        // Atlases prepared in the background arrive with their mipmaps made already.
        if (texture.Mipmaps <= 1)
            Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 255; c++)
            list.Add(c);
        // Arrows for key caps, dashes, quotes, bullet and ellipsis for written texts.
        list.AddRange([0x2190, 0x2191, 0x2192, 0x2193, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2605, 0x2713]);
        return [.. list];
    }

    public void Dispose()
    {
        if (!IsTrueType)
            return;
        Raylib.UnloadFont(Regular);
        if (HasBoldFace)
            Raylib.UnloadFont(Bold);
    }
}
