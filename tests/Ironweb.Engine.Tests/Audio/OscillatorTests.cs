using Ironweb.Engine.Audio;

namespace Ironweb.Engine.Tests.Audio;

/// <summary>The synth's oscillators at high notes: how far the band-limited ones keep energy off the harmonics.</summary>
public class OscillatorTests
{
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>Decibels between the energy on the tone's harmonics and the energy elsewhere (aliases).</summary>
    private static double HarmonicToAliasDb(Func<float, float, float> oscillator, float hz)
    {
        var n = Rate;
        var x = new double[n];
        double mean = 0;
        for (var i = 0; i < n; i++)
        {
            x[i] = oscillator((float)((double)hz * i / Rate % 1.0), hz / Rate);
            mean += x[i] / n;
        }
        // A pulse's offset is not an alias: taken off before the window.
        double total = 0;
        for (var i = 0; i < n; i++)
        {
            x[i] = (x[i] - mean) * (0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (n - 1))));
            total += x[i] * x[i];
        }
        // Parseval: the window's energy in the harmonics' bins (one-hertz bins, three either side).
        double harmonic = 0;
        for (var k = 1; k * hz < Rate / 2f; k++)
        {
            var centre = (int)Math.Round(k * hz);
            for (var bin = centre - 3; bin <= centre + 3; bin++)
            {
                double re = 0, im = 0;
                for (var i = 0; i < n; i++)
                {
                    var angle = 2 * Math.PI * bin * i / n;
                    re += x[i] * Math.Cos(angle);
                    im -= x[i] * Math.Sin(angle);
                }
                harmonic += 2 * ((re * re) + (im * im)) / n;
            }
        }
        return 10 * Math.Log10(harmonic / Math.Max(1e-12, total - harmonic));
    }

    public static TheoryData<string, float> Notes => new()
    {
        { "saw", 1661.2f },
        { "saw", 3322.4f },
        { "square", 1661.2f },
        { "square", 2093f },
    };

    [Theory]
    [MemberData(nameof(Notes))]
    public void The_band_limited_oscillators_keep_their_aliases_far_under_the_tone_where_the_plain_ones_do_not(string wave, float hz)
    {
        Func<float, float, float> plain = wave == "saw" ? (p, _) => SoundSynth.Saw(p) : (p, _) => SoundSynth.Square(p, 0.25f);
        Func<float, float, float> limited = wave == "saw" ? SoundSynth.BlepSaw : (p, s) => SoundSynth.BlepSquare(p, s, 0.25f);
        var before = HarmonicToAliasDb(plain, hz);
        var after = HarmonicToAliasDb(limited, hz);
        // Measured: 10-14 dB plain, 25-30 dB band-limited, at these (very high) notes.
        Assert.True(after >= 24, $"{wave} at {hz} Hz: aliases {after:F1} dB under the tone");
        Assert.True(after >= before + 12, $"{wave} at {hz} Hz: {before:F1} dB plain, {after:F1} dB band-limited");
    }
}
