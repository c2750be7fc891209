namespace Ironweb.Bench.Likeness;

/// <summary>Grey-level structural similarity (SSIM, Wang et al. 2004: an 11-tap Gaussian window of
/// sigma 1.5, K1 0.01, K2 0.03) between two pictures of one size, with their tint taken out first:
/// each colour channel is brought to mean 0 and unit spread over the whole picture, the three are
/// averaged to one grey, and that grey is set at mean 0.5 and spread 0.2 so a picture's own colour,
/// brightness and contrast say nothing, only where its light and dark lie.</summary>
public static class StructuralLikeness
{
    private const double Spread = 0.2;
    private const double C1 = 0.01 * 0.01;
    private const double C2 = 0.03 * 0.03;
    private static readonly double[] Window = GaussianWindow(11, 1.5);

    /// <summary>The tint-free grey of a picture, row by row.</summary>
    public static double[] Grey(PortablePixmap picture)
    {
        var n = picture.Width * picture.Height;
        var grey = new double[n];
        for (var c = 0; c < 3; c++)
        {
            double sum = 0, squares = 0;
            for (var i = 0; i < n; i++)
            {
                double v = picture.Rgb[(i * 3) + c];
                sum += v;
                squares += v * v;
            }
            var mean = sum / n;
            var deviation = Math.Sqrt(Math.Max(0, (squares / n) - (mean * mean)));
            // A channel with no spread at all (one flat colour) carries no structure.
            if (deviation < 1e-9) continue;
            for (var i = 0; i < n; i++)
                grey[i] += (picture.Rgb[(i * 3) + c] - mean) / deviation / 3;
        }
        double gs = 0, gq = 0;
        foreach (var g in grey)
        {
            gs += g;
            gq += g * g;
        }
        var gm = gs / n;
        var gd = Math.Sqrt(Math.Max(0, (gq / n) - (gm * gm)));
        for (var i = 0; i < n; i++)
            grey[i] = 0.5 + (gd < 1e-9 ? 0 : (grey[i] - gm) / gd * Spread);
        return grey;
    }

    /// <summary>Mean SSIM over every window that fits wholly inside the pictures.</summary>
    public static double Between(double[] a, double[] b, int width, int height)
    {
        if (a.Length != width * height || b.Length != a.Length)
            throw new ArgumentException("both greys must be width x height");
        var half = Window.Length / 2;
        if (width <= 2 * half || height <= 2 * half)
            throw new ArgumentException($"pictures under {Window.Length + 1} pixels a side are too small to compare");
        // Separable blur of a, b, a², b², ab; then the SSIM map at every full window.
        var maps = new double[5][];
        for (var m = 0; m < 5; m++) maps[m] = new double[a.Length];
        for (var i = 0; i < a.Length; i++)
        {
            maps[0][i] = a[i];
            maps[1][i] = b[i];
            maps[2][i] = a[i] * a[i];
            maps[3][i] = b[i] * b[i];
            maps[4][i] = a[i] * b[i];
        }
        var blurred = maps.Select(m => Blur(m, width, height)).ToArray();
        double total = 0;
        var count = 0;
        for (var y = half; y < height - half; y++)
        {
            for (var x = half; x < width - half; x++)
            {
                var i = (y * width) + x;
                double ma = blurred[0][i], mb = blurred[1][i];
                var va = blurred[2][i] - (ma * ma);
                var vb = blurred[3][i] - (mb * mb);
                var cov = blurred[4][i] - (ma * mb);
                total += ((2 * ma * mb) + C1) * ((2 * cov) + C2) / (((ma * ma) + (mb * mb) + C1) * (va + vb + C2));
                count++;
            }
        }
        return total / count;
    }

    private static double[] Blur(double[] values, int width, int height)
    {
        var half = Window.Length / 2;
        var across = new double[values.Length];
        for (var y = 0; y < height; y++)
            for (var x = half; x < width - half; x++)
            {
                double s = 0;
                for (var k = -half; k <= half; k++) s += values[(y * width) + x + k] * Window[k + half];
                across[(y * width) + x] = s;
            }
        var both = new double[values.Length];
        for (var y = half; y < height - half; y++)
            for (var x = half; x < width - half; x++)
            {
                double s = 0;
                for (var k = -half; k <= half; k++) s += across[((y + k) * width) + x] * Window[k + half];
                both[(y * width) + x] = s;
            }
        return both;
    }

    private static double[] GaussianWindow(int size, double sigma)
    {
        var w = new double[size];
        double sum = 0;
        for (var i = 0; i < size; i++)
        {
            var d = i - (size / 2);
            w[i] = Math.Exp(-(d * d) / (2 * sigma * sigma));
            sum += w[i];
        }
        for (var i = 0; i < size; i++) w[i] /= sum;
        return w;
    }
}
