namespace Ironweb.Engine.Audio;

/// <summary>
/// Measurements of a signal as a mastering engineer takes them: the true peak (between samples,
/// by four-times oversampling) and short-term loudness (K-weighted, a 3 s window, in LUFS).
/// Signals are interleaved stereo, or mono read as the same signal in both ears.
/// </summary>
public static class AudioMeasure
{
    /// <summary>Short-term loudness windows are this long.</summary>
    public const float ShortTermSeconds = 3f;

    /// <summary>Short-term windows are taken this often.</summary>
    public const float HopSeconds = 0.1f;

    private const int HalfTaps = 12;
    private static readonly float[][] Phases = MakePhases();

    /// <summary>The true peak in dBFS (-inf for silence).</summary>
    public static float TruePeakDb(ReadOnlySpan<float> samples, int channels)
    {
        var peak = 0f;
        for (var c = 0; c < channels; c++)
        {
            var frames = samples.Length / channels;
            for (var n = 0; n < frames; n++)
            {
                peak = Math.Max(peak, MathF.Abs(samples[(n * channels) + c]));
                foreach (var phase in Phases)
                {
                    var sum = 0f;
                    for (var j = 0; j < phase.Length; j++)
                    {
                        var k = n - HalfTaps + 1 + j;
                        if (k >= 0 && k < frames)
                            sum += samples[(k * channels) + c] * phase[j];
                    }
                    peak = Math.Max(peak, MathF.Abs(sum));
                }
            }
        }
        return ToDb(peak);
    }

    /// <summary>The loudest short-term loudness in LUFS; a signal shorter than the window is measured with silence around it.</summary>
    public static float MaxShortTermLufs(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var curve = ShortTermLufs(samples, channels, sampleRate);
        var max = float.NegativeInfinity;
        foreach (var x in curve)
            max = Math.Max(max, x);
        return max;
    }

    /// <summary>The short-term loudness every <see cref="HopSeconds"/>, in LUFS.</summary>
    public static float[] ShortTermLufs(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels));
        var frames = samples.Length / channels;
        var window = (int)(ShortTermSeconds * sampleRate);
        var hop = (int)(HopSeconds * sampleRate);
        // The squared K-weighted signal, summed over the ears (a mono signal counts in both).
        var power = new double[frames];
        for (var c = 0; c < channels; c++)
        {
            var filter = new KWeighting(sampleRate);
            for (var n = 0; n < frames; n++)
            {
                var y = filter.Process(samples[(n * channels) + c]);
                power[n] += y * y * (channels == 1 ? 2 : 1);
            }
        }
        var count = Math.Max(1, ((frames - 1) / hop) + 1);
        var curve = new float[count];
        var prefix = new double[frames + 1];
        for (var n = 0; n < frames; n++)
            prefix[n + 1] = prefix[n] + power[n];
        for (var w = 0; w < count; w++)
        {
            // A window ending at each hop, so a short sound is measured in a window of its own.
            var end = Math.Min(frames, (w * hop) + hop);
            var start = Math.Max(0, end - window);
            var mean = (prefix[end] - prefix[start]) / window;
            curve[w] = mean > 1e-12 ? (float)(-0.691 + (10 * Math.Log10(mean))) : float.NegativeInfinity;
        }
        return curve;
    }

    /// <summary>
    /// A clip as the mixer plays it alone at full volume, centred: its true peak (dBFS) and its
    /// loudest short-term loudness (LUFS), its gain applied; a loop is measured over 6 s of repeats.
    /// </summary>
    public static (float TruePeakDb, float MaxShortTermLufs) ClipAsPlayed(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var source = clip.Samples;
        var frames = clip.SeamlessLoop ? Math.Max(source.Length / clip.Channels, 6 * clip.SampleRate) : source.Length / clip.Channels;
        var played = new float[frames * clip.Channels];
        for (var i = 0; i < played.Length; i++)
            played[i] = source[i % source.Length] * clip.Gain;
        return (TruePeakDb(played, clip.Channels), MaxShortTermLufs(played, clip.Channels, clip.SampleRate));
    }

    /// <summary>The largest difference between neighbouring samples of one channel.</summary>
    public static float LargestStep(ReadOnlySpan<float> samples, int channels, int channel, int from = 0, int to = int.MaxValue)
    {
        var frames = samples.Length / channels;
        var step = 0f;
        for (var n = Math.Max(1, from); n < Math.Min(frames, to); n++)
            step = Math.Max(step, MathF.Abs(samples[(n * channels) + channel] - samples[((n - 1) * channels) + channel]));
        return step;
    }

    public static float ToDb(float gain) => gain > 0f ? 20f * MathF.Log10(gain) : float.NegativeInfinity;

    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    private static float[][] MakePhases()
    {
        float[] offsets = [0.25f, 0.5f, 0.75f];
        var phases = new float[offsets.Length][];
        for (var p = 0; p < offsets.Length; p++)
        {
            var c = new float[HalfTaps * 2];
            for (var j = 0; j < c.Length; j++)
            {
                var d = offsets[p] + HalfTaps - 1 - j;
                var sinc = MathF.Sin(MathF.PI * d) / (MathF.PI * d);
                var window = 0.42f + (0.5f * MathF.Cos(MathF.PI * d / HalfTaps)) + (0.08f * MathF.Cos(2f * MathF.PI * d / HalfTaps));
                c[j] = sinc * window;
            }
            phases[p] = c;
        }
        return phases;
    }

    /// <summary>The loudness standard's weighting: a high shelf near 1.7 kHz and a high-pass near 38 Hz.</summary>
    private sealed class KWeighting
    {
        private readonly Biquad _shelf;
        private readonly Biquad _highPass;

        public KWeighting(int sampleRate)
        {
            {
                const double Gain = 3.999843853973347, Q = 0.7071752369554196, Hz = 1681.974450955533;
                var a = Math.Pow(10, Gain / 40);
                var w0 = 2 * Math.PI * Hz / sampleRate;
                var alpha = Math.Sin(w0) / (2 * Q);
                var cos = Math.Cos(w0);
                var root = 2 * Math.Sqrt(a) * alpha;
                _shelf = new Biquad(
                    a * ((a + 1) + ((a - 1) * cos) + root), -2 * a * ((a - 1) + ((a + 1) * cos)), a * ((a + 1) + ((a - 1) * cos) - root),
                    (a + 1) - ((a - 1) * cos) + root, 2 * ((a - 1) - ((a + 1) * cos)), (a + 1) - ((a - 1) * cos) - root);
            }
            {
                const double Q = 0.5003270373238773, Hz = 38.13547087602444;
                var w0 = 2 * Math.PI * Hz / sampleRate;
                var alpha = Math.Sin(w0) / (2 * Q);
                var cos = Math.Cos(w0);
                _highPass = new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
            }
        }

        public double Process(float x) => _highPass.Process(_shelf.Process(x));
    }

    private sealed class Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        private readonly double _b0 = b0 / a0, _b1 = b1 / a0, _b2 = b2 / a0, _a1 = a1 / a0, _a2 = a2 / a0;
        private double _x1, _x2, _y1, _y2;

        public double Process(double x)
        {
            var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
