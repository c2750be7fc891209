using Ironweb.Desktop.Rendering;
using Raylib_cs;

namespace Ironweb.Desktop.Interface;

/// <summary>
/// A font atlas kept as coverage alone, one byte a texel. raylib's atlases carry two bytes a texel,
/// a constant white and the coverage; the card is told to read the one byte as white with that
/// alpha, which samples exactly as the two did, and uploading half the bytes takes a start's
/// first frame about 4 ms less on a software renderer. Where the driver's texture functions
/// cannot be found, the atlas goes up in raylib's two-byte form.
/// </summary>
internal static unsafe class AlphaAtlas
{
    private const uint Texture2D = 0x0DE1;
    private const uint TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static bool _looked;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<uint, uint, int*, void> _texParameteriv;

    /// <summary>Turns a white-and-coverage atlas with its mipmaps into coverage alone, in place. Needs no window.</summary>
    public static void Reduce(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data is null)
            return;
        var texels = Texels(atlas);
        var coverage = (byte*)Raylib.MemAlloc((uint)texels);
        var pairs = (byte*)atlas.Data;
        for (var i = 0; i < texels; i++)
            coverage[i] = pairs[(2 * i) + 1];
        Raylib.MemFree(atlas.Data);
        atlas.Data = coverage;
        atlas.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>Puts a reduced atlas on the card, read as white with the coverage for alpha. Call on the window's thread.</summary>
    public static Texture2D Upload(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayscale)
            return Raylib.LoadTextureFromImage(atlas);
        if (!FunctionsFound())
        {
            var pairs = Expanded(atlas);
            var twoByte = Raylib.LoadTextureFromImage(pairs);
            Raylib.MemFree(pairs.Data);
            return twoByte;
        }
        var texture = Raylib.LoadTextureFromImage(atlas);
        if (texture.Id == 0)
            return texture;
        var swizzle = stackalloc int[4] { One, One, One, Red };
        _bindTexture(Texture2D, texture.Id);
        _texParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        _bindTexture(Texture2D, 0);
        return texture;
    }

    /// <summary>Texels in the atlas and all its smaller sizes.</summary>
    private static int Texels(in Image atlas)
    {
        var total = 0;
        var (w, h) = (atlas.Width, atlas.Height);
        for (var level = 0; level < Math.Max(1, atlas.Mipmaps); level++)
        {
            total += w * h;
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }
        return total;
    }

    /// <summary>The atlas in raylib's white-and-coverage form, in new memory (the caller frees it).</summary>
    private static Image Expanded(in Image atlas)
    {
        var texels = Texels(atlas);
        var pairs = (byte*)Raylib.MemAlloc((uint)(2 * texels));
        var coverage = (byte*)atlas.Data;
        for (var i = 0; i < texels; i++)
        {
            pairs[2 * i] = 255;
            pairs[(2 * i) + 1] = coverage[i];
        }
        return atlas with { Data = pairs, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private static bool FunctionsFound()
    {
        if (!_looked)
        {
            _looked = true;
            if (OpenGlLookup.Open(out _) is { } lookup)
            {
                _bindTexture = (delegate* unmanaged<uint, uint, void>)lookup.Find("glBindTexture");
                _texParameteriv = (delegate* unmanaged<uint, uint, int*, void>)lookup.Find("glTexParameteriv");
            }
        }
        return _bindTexture is not null && _texParameteriv is not null;
    }
}
