/*
 * Checks that AlphaAtlas.Reduce turns a grey-and-alpha image into one byte of coverage per texel
 * through all its mipmap levels, and leaves an image in another format untouched.
 */
using Ironweb.Desktop.Interface;
using Raylib_cs;

namespace Ironweb.Desktop.Tests.Interface;

public sealed unsafe class AlphaAtlasTests
{
    [Theory]
    [InlineData(5, 3)]
    [InlineData(8, 8)]
    [InlineData(1, 7)]
    public void An_atlas_keeps_each_texel_s_coverage_in_every_smaller_size(int width, int height)
    {
        var atlas = Raylib.GenImageColor(width, height, Color.White);
        Raylib.ImageFormat(&atlas, PixelFormat.UncompressedGrayAlpha);
        var texels = (byte*)atlas.Data;
        // Only the alpha byte of each pair is set; grey stays 255 from the white image. The step
        // of 37 gives neighbours different values (texel 7 gets 259 % 256 = 3), so a shifted or
        // swapped byte shows.
        for (var i = 0; i < width * height; i++)
            texels[(2 * i) + 1] = (byte)((i * 37) % 256);
        Raylib.ImageMipmaps(&atlas);
        var levels = atlas.Mipmaps;
        var chain = ChainBytes(atlas);
        // Copied out before Reduce changes the image, as the pairs are needed afterwards for
        // comparison.
        var pairs = new ReadOnlySpan<byte>(atlas.Data, chain).ToArray();

        AlphaAtlas.Reduce(ref atlas);

        Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Format);
        Assert.Equal(levels, atlas.Mipmaps);
        Assert.Equal((width, height), (atlas.Width, atlas.Height));
        var coverage = new ReadOnlySpan<byte>(atlas.Data, chain / 2);
        for (var i = 0; i < chain / 2; i++)
        {
            Assert.Equal(255, pairs[2 * i]);
            Assert.Equal(pairs[(2 * i) + 1], coverage[i]);
        }
        Raylib.UnloadImage(atlas);
    }

    [Fact]
    public void An_atlas_in_another_form_is_left_as_it_is()
    {
        var picture = Raylib.GenImageColor(4, 4, Color.Red);
        var data = picture.Data;
        AlphaAtlas.Reduce(ref picture);
        Assert.Equal(PixelFormat.UncompressedR8G8B8A8, picture.Format);
        // The same pointer shows that the pixels were not reallocated.
        Assert.True(data == picture.Data);
        Raylib.UnloadImage(picture);
    }

    /// <summary>Bytes of an image and all its smaller sizes, as raylib lays them out one after another.</summary>
    private static int ChainBytes(Image image)
    {
        // A 5 by 3 image has levels of 5x3, 2x1 and 1x1: 18 texels, so 36 bytes as pairs and 18
        // once reduced.
        var (w, h, total) = (image.Width, image.Height, 0);
        for (var level = 0; level < image.Mipmaps; level++)
        {
            total += Raylib.GetPixelDataSize(w, h, image.Format);
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }
        return total;
    }
}
