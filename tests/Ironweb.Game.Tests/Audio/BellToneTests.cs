using Ironweb.Engine.Audio;
using Ironweb.Game.Audio;

namespace Ironweb.Game.Tests.Audio;

/// <summary>The bell of the win and the music, at the win's top note: its energy sits on its partials, not on aliases.</summary>
public sealed class BellToneTests
{
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>Decibels between the energy on the partials (harmonics, the 2.01 partial, the offset under 40 Hz) and the rest.</summary>
    private static double PartialsToRestDb(float[] signal, float hz)
    {
        var n = signal.Length;
        var x = new double[n];
        double total = 0;
        for (var i = 0; i < n; i++)
        {
            x[i] = signal[i] * (0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (n - 1))));
            total += x[i] * x[i];
        }
        var bins = new SortedSet<int>(Enumerable.Range(0, 40));
        var centres = Enumerable.Range(1, (int)(n / 2 / hz)).Select(k => k * (double)hz).Append(2.01 * hz);
        foreach (var c in centres)
        {
            for (var bin = (int)Math.Round(c) - 4; bin <= (int)Math.Round(c) + 4; bin++)
                bins.Add(bin);
        }
        double on = 0;
        foreach (var bin in bins)
        {
            double re = 0, im = 0;
            for (var i = 0; i < n; i++)
            {
                var a = 2 * Math.PI * bin * i / n;
                re += x[i] * Math.Cos(a);
                im -= x[i] * Math.Sin(a);
            }
            on += (bin == 0 ? 1 : 2) * ((re * re) + (im * im)) / n;
        }
        return 10 * Math.Log10(on / (total - on));
    }

    [Fact]
    public void The_win_bell_keeps_its_aliases_far_under_its_partials_and_well_under_a_plain_pulse_bell()
    {
        const int Pitch = 84;
        var hz = SoundSynth.MidiToHz(Pitch);
        var bell = new float[Rate];
        SoundEffects.Bell(bell, 0, new SoundSynth.Note(0f, 0.6f, Pitch), 0.35f, 0.9f);
        // The same bell with the plain pulse the game used before.
        var plain = new float[Rate];
        for (var i = 0; i < plain.Length; i++)
        {
            var t = i / (float)Rate;
            plain[i] = SoundSynth.Pluck(t, 0.003f, 0.35f) *
                ((SoundSynth.Sine(hz * t) * 0.6f) + (SoundSynth.Square(hz * t, 0.25f) * 0.12f * 0.9f) + (SoundSynth.Sine(hz * 2.01f * t) * 0.2f));
        }
        var limited = PartialsToRestDb(bell, hz);
        var before = PartialsToRestDb(plain, hz);
        // Measured: 30 dB with the plain pulse, 41 dB band-limited.
        Assert.True(limited >= 38, $"the bell's aliases are {limited:F1} dB under its partials");
        Assert.True(limited >= before + 8, $"plain {before:F1} dB, band-limited {limited:F1} dB");
    }
}
