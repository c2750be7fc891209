namespace Ironweb.Engine.Rendering;

/// <summary>
/// A square, seamlessly tiling picture of four kinds of surface detail, one in each channel, made
/// from a seed: the same seed makes the same bytes on every machine. Materials mix its layers
/// (<see cref="Material.Detail"/>) to darken and lighten their colour round its middle value, so
/// that ground, stone, timber and steel each get a grain of their own from one texture.
/// </summary>
/// <remarks>
/// Layers, each 0..255 round 128: <see cref="Grain"/> fine speckle (sand, dirt, concrete);
/// <see cref="Pebbles"/> a packing of stones with dark gaps (gravel, ballast, cobbles, rubble);
/// <see cref="Streaks"/> long horizontal streaks (rock strata on a cut face, timber grain, rust runs);
/// <see cref="Blotches"/> broad soft patches (grass clumps, stains, weathering).
/// </remarks>
public sealed class SurfaceTexture
{
    public const int Grain = 0;
    public const int Pebbles = 1;
    public const int Streaks = 2;
    public const int Blotches = 3;

    /// <summary>Pixels along each side.</summary>
    public int Size { get; }

    /// <summary>The seed it was made from.</summary>
    public int Seed { get; }

    /// <summary>Rows from the top, four bytes a pixel (grain, pebbles, streaks, blotches).</summary>
    public byte[] Pixels { get; }

    private SurfaceTexture(int size, int seed, byte[] pixels)
    {
        Size = size;
        Seed = seed;
        Pixels = pixels;
    }

    /// <summary>Makes the texture: <paramref name="size"/> a power of two from 16 to 1024.</summary>
    public static SurfaceTexture Generate(int seed, int size = 256)
    {
        if (size < 16 || size > 1024 || (size & (size - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "The size is a power of two from 16 to 1024.");
        var pixels = new byte[size * size * 4];
        var pebbleCells = size / 16;
        var (grain, pebbles, streaks, blotches) = (seed * 4, (seed * 4) + 1, (seed * 4) + 2, (seed * 4) + 3);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (float)x / size;
                var v = (float)y / size;
                var fine = (0.45f * Tiled(grain, u, v, 64)) + (0.35f * Tiled(grain + 101, u, v, 128)) + (0.2f * Tiled(grain + 202, u, v, 32));
                var speck = Hash(grain + 303, x, y) - 0.5f;
                var g = 0.5f + ((fine - 0.5f) * 1.6f) + (speck * 0.35f);
                var p = Stones(pebbles, u, v, pebbleCells);
                var s = 0.5f + (((0.6f * TiledStretched(streaks, u, v, 4, 48)) + (0.4f * TiledStretched(streaks + 55, u, v, 8, 96)) - 0.5f) * 1.8f);
                var b = 0.5f + (((0.65f * Tiled(blotches, u, v, 4)) + (0.35f * Tiled(blotches + 77, u, v, 8)) - 0.5f) * 2.2f);
                var i = ((y * size) + x) * 4;
                pixels[i] = ToByte(g);
                pixels[i + 1] = ToByte(p);
                pixels[i + 2] = ToByte(s);
                pixels[i + 3] = ToByte(b);
            }
        }
        return new SurfaceTexture(size, seed, pixels);
    }

    /// <summary>A layer's value at a pixel, 0..1.</summary>
    public float Layer(int layer, int x, int y) => Pixels[((((y & (Size - 1)) * Size) + (x & (Size - 1))) * 4) + layer] / 255f;

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    /// <summary>Value noise that wraps every <paramref name="cells"/> cells across the tile (u, v from 0 to 1).</summary>
    private static float Tiled(int seed, float u, float v, int cells) => TiledStretched(seed, u, v, cells, cells);

    private static float TiledStretched(int seed, float u, float v, int cellsU, int cellsV)
    {
        var x = u * cellsU;
        var y = v * cellsV;
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = Smooth(x - xi);
        var fy = Smooth(y - yi);
        float At(int cx, int cy) => Hash(seed, Wrap(cx, cellsU), Wrap(cy, cellsV));
        var a = At(xi, yi);
        var b = At(xi + 1, yi);
        var c = At(xi, yi + 1);
        var d = At(xi + 1, yi + 1);
        return a + ((b - a) * fx) + ((c - a) * fy) + ((a - b - c + d) * fx * fy);
    }

    /// <summary>Stones: each cell's own point, the stone round it lit by its own shade, dark where two stones meet.</summary>
    private static float Stones(int seed, float u, float v, int cells)
    {
        var x = u * cells;
        var y = v * cells;
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var (nearest, second, shade) = (9f, 9f, 0.5f);
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var cx = Wrap(xi + dx, cells);
                var cy = Wrap(yi + dy, cells);
                var px = xi + dx + (0.15f + (0.7f * Hash(seed, cx, cy)));
                var py = yi + dy + (0.15f + (0.7f * Hash(seed + 9, cx, cy)));
                var d = MathF.Sqrt(((px - x) * (px - x)) + ((py - y) * (py - y)));
                if (d < nearest)
                {
                    second = nearest;
                    nearest = d;
                    shade = Hash(seed + 17, cx, cy);
                }
                else if (d < second)
                {
                    second = d;
                }
            }
        }
        var gap = Math.Clamp((second - nearest) * 4f, 0f, 1f);
        // Rounded: lighter towards the stone's middle.
        var dome = 1f - Math.Clamp(nearest * 0.9f, 0f, 1f);
        return (0.18f + (0.5f * shade) + (0.3f * dome)) * (0.35f + (0.65f * gap));
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    /// <summary>A well-mixed 0..1 from a seed and a lattice point.</summary>
    private static float Hash(int seed, int x, int y)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
