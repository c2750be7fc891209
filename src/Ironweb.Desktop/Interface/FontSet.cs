using Raylib_cs;

namespace Ironweb.Desktop.Interface;

/// <summary>
/// The interface fonts: a TrueType regular and bold face from the machine's font folders, loaded
/// large and mipmapped so they stay sharp from small labels to titles; the built-in bitmap font
/// (drawn at whole-number scales, unfiltered) when no TrueType font is found.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Glyph height the TrueType faces are rasterised at.</summary>
    public const int LoadSize = 64;

    private static readonly string[] RegularCandidates =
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

    private static readonly string[] BoldCandidates =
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
        var regularPath = FindFont(RegularCandidates, "DejaVuSans.ttf");
        if (regularPath is null)
            return BuiltIn();
        var codepoints = Codepoints();
        var regular = Raylib.LoadFontEx(regularPath, LoadSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(regular) || regular.GlyphCount == 0)
            return BuiltIn();
        Smooth(ref regular);
        var boldPath = FindFont(BoldCandidates, "DejaVuSans-Bold.ttf");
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

    public static FontSet BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
        return new FontSet(font, font, trueType: false, hasBold: false, "built-in");
    }

    private static void Smooth(ref Font font)
    {
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    }

    private static string? FindFont(string[] candidates, string fileName)
    {
        foreach (var path in candidates)
        {
            if (File.Exists(path))
                return path;
        }
        // Other Linux layouts: look through the font folders for the same file.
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

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 255; c++)
            list.Add(c);
        // Arrows for key caps, dashes, quotes, bullet and ellipsis for written texts.
        list.AddRange([0x2190, 0x2191, 0x2192, 0x2193, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2605, 0x2713]);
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
