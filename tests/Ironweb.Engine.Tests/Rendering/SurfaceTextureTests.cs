using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Tests.Rendering;

public sealed class SurfaceTextureTests
{
    [Fact]
    public void One_seed_makes_the_same_bytes_and_another_seed_other_ones()
    {
        var first = SurfaceTexture.Generate(1037, 64);
        var again = SurfaceTexture.Generate(1037, 64);
        var other = SurfaceTexture.Generate(1074, 64);
        Assert.Equal(first.Pixels, again.Pixels);
        var differing = first.Pixels.Zip(other.Pixels).Count(p => Math.Abs(p.First - p.Second) > 8);
        Assert.True(differing > first.Pixels.Length / 2, $"only {differing} of {first.Pixels.Length} bytes differ between two seeds");
    }

    /// <summary>
    /// Laid edge to edge on the ground, the texture must show no seam. Its broad patches change
    /// slowly from pixel to pixel, so the strips either side of the edge must be about as alike as
    /// two neighbouring strips in the middle; a picture that does not wrap has unrelated ground there.
    /// </summary>
    [Fact]
    public void The_texture_tiles_without_a_seam()
    {
        const int layer = SurfaceTexture.Blotches;
        var texture = SurfaceTexture.Generate(7, 128);
        var n = texture.Size;
        double edge = 0, middle = 0;
        for (var i = 0; i < n; i++)
        {
            edge += Math.Abs(Strip(n - 3, i, true) - Strip(0, i, true)) + Math.Abs(Strip(n - 3, i, false) - Strip(0, i, false));
            middle += Math.Abs(Strip((n / 2) - 3, i, true) - Strip(n / 2, i, true)) + Math.Abs(Strip((n / 2) - 3, i, false) - Strip(n / 2, i, false));
        }
        Assert.True(edge < (middle * 1.6) + 1, $"strips across the edge differ by {edge:0.00}, in the middle by {middle:0.00}");

        // Three pixels across from `from`, along a row (or a column) at `at`.
        float Strip(int from, int at, bool row)
        {
            var total = 0f;
            for (var k = 0; k < 3; k++)
                total += row ? texture.Layer(layer, from + k, at) : texture.Layer(layer, at, from + k);
            return total / 3f;
        }
    }

    /// <summary>Each layer must have something in it (a layer of one grey gives its surfaces nothing) and sit round the middle value, so that a surface keeps its own colour on the whole.</summary>
    [Theory]
    [InlineData(SurfaceTexture.Grain)]
    [InlineData(SurfaceTexture.Pebbles)]
    [InlineData(SurfaceTexture.Streaks)]
    [InlineData(SurfaceTexture.Blotches)]
    public void Each_layer_varies_round_the_middle(int layer)
    {
        var texture = SurfaceTexture.Generate(7, 128);
        var n = texture.Size;
        double sum = 0, squares = 0;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var v = texture.Layer(layer, x, y);
                sum += v;
                squares += v * v;
            }
        }
        var mean = sum / (n * n);
        var spread = Math.Sqrt((squares / (n * n)) - (mean * mean));
        Assert.InRange(mean, 0.3, 0.7);
        Assert.True(spread > 0.06, $"layer {layer} spreads only {spread:0.000}");
    }

    [Theory]
    [InlineData(8)]
    [InlineData(100)]
    [InlineData(2048)]
    public void A_size_that_is_not_a_power_of_two_in_range_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SurfaceTexture.Generate(1, size));
}
