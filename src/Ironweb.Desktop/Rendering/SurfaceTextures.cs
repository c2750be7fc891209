using System.Numerics;
using Ironweb.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironweb.Desktop.Rendering;

/// <summary>
/// The scene's surface detail texture on the graphics card: uploaded with its smaller copies the
/// first frame it is asked for, wrapping and filtered in the nearest of them so that far ground fades to its
/// plain colour instead of shimmering; freed when another takes its place.
/// </summary>
internal sealed unsafe class SurfaceTextures : IDisposable
{
    private SurfaceTexture? _source;
    private Texture2D _texture;

    /// <summary>raylib's 1x1 white texture: what a scene without detail binds.</summary>
    private static Texture2D None => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The farthest surface detail is read, metres from the camera.</summary>
    public const float FullReach = 70f;

    /// <summary>
    /// Where surface detail fades out (from, to), in step with the draw distance: a shorter draw
    /// distance (the lower qualities') reads the texture over less of the ground, the biggest share
    /// of what the detail costs a software rasteriser. Low's 160 m gives 14 to 24 m; full, 42 to 70.
    /// </summary>
    public static Vector2 Reach(float drawDistance)
    {
        var to = Math.Clamp(drawDistance * 0.15f, 20f, FullReach);
        return new Vector2(to * 0.6f, to);
    }

    public Texture2D For(SurfaceTexture? source)
    {
        if (source is null)
            return None;
        if (ReferenceEquals(source, _source))
            return _texture;
        Free();
        fixed (byte* pixels = source.Pixels)
        {
            var image = new Image { Data = pixels, Width = source.Size, Height = source.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = LoadTextureFromImage(image);
        }
        GenTextureMipmaps(ref _texture);
        // With its smaller copies made, "bilinear" picks the nearest of them and filters within it: cheaper than blending two on a software rasteriser, and far ground still fades to plain.
        SetTextureFilter(_texture, TextureFilter.Bilinear);
        SetTextureWrap(_texture, TextureWrap.Repeat);
        _source = source;
        return _texture;
    }

    private void Free()
    {
        if (_source is null)
            return;
        UnloadTexture(_texture);
        _source = null;
    }

    public void Dispose() => Free();
}
