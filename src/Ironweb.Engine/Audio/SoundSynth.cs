namespace Ironweb.Engine.Audio;

/// <summary>
/// Building blocks for sounds made in code: oscillators (band-limited ones for tones), noise, envelopes, filters, a delay
/// reverb, a note sequencer and the finishing steps (normalising, seamless looping). Everything
/// works on mono float buffers at <see cref="SampleRate"/>.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public const float TwoPi = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    public static int Samples(float seconds) => (int)(seconds * SampleRate);

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    // ---- Oscillators (phase 0..1) ----

    public static float Sine(float phase) => MathF.Sin(phase * TwoPi);

    public static float Saw(float phase) => (2f * (phase - MathF.Floor(phase))) - 1f;

    public static float Square(float phase, float duty = 0.5f) => phase - MathF.Floor(phase) < duty ? 1f : -1f;

    public static float Triangle(float phase)
    {
        var p = phase - MathF.Floor(phase);
        return p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
    }

    /// <summary>
    /// A saw without the aliasing of its sharp edge (polyBLEP): <paramref name="step"/> is how far
    /// the phase moves per sample (frequency / sample rate). Use it for anything heard as a tone.
    /// </summary>
    public static float BlepSaw(float phase, float step)
    {
        var p = phase - MathF.Floor(phase);
        return (2f * p) - 1f - PolyBlep(p, step);
    }

    /// <summary>A pulse wave without aliasing (polyBLEP on both edges); <paramref name="duty"/> is the high part.</summary>
    public static float BlepSquare(float phase, float step, float duty = 0.5f)
    {
        var p = phase - MathF.Floor(phase);
        var fall = p - duty;
        fall -= MathF.Floor(fall);
        return (p < duty ? 1f : -1f) + PolyBlep(p, step) - PolyBlep(fall, step);
    }

    /// <summary>The correction that smooths a unit step at phase 0 over one sample either side.</summary>
    private static float PolyBlep(float p, float step)
    {
        step = Math.Clamp(MathF.Abs(step), 1e-6f, 0.5f);
        if (p < step)
        {
            var x = p / step;
            return x + x - (x * x) - 1f;
        }
        if (p > 1f - step)
        {
            var x = (p - 1f) / step;
            return (x * x) + x + x + 1f;
        }
        return 0f;
    }

    /// <summary>A band-limited-ish saw: a few harmonics summed, clean at high notes.</summary>
    public static float SoftSaw(float phase, int harmonics = 8)
    {
        var sum = 0f;
        for (var k = 1; k <= harmonics; k++)
            sum += MathF.Sin(phase * TwoPi * k) / k;
        return sum * 0.55f;
    }

    // ---- Envelopes (t in seconds since the note began) ----

    /// <summary>Attack, decay to sustain, held until <paramref name="length"/>, then release.</summary>
    public static float Adsr(float t, float length, float attack, float decay, float sustain, float release)
    {
        if (t < 0f)
            return 0f;
        float level;
        if (t < attack)
            level = t / attack;
        else if (t < attack + decay)
            level = 1f - ((1f - sustain) * ((t - attack) / decay));
        else
            level = sustain;
        if (t > length)
        {
            var r = (t - length) / Math.Max(0.0001f, release);
            level *= r >= 1f ? 0f : 1f - r;
            if (r >= 1f)
                return 0f;
        }
        return level;
    }

    /// <summary>Instant attack, exponential fall to 1/e in <paramref name="tau"/> seconds.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>A short linear attack into an exponential fall (avoids clicks).</summary>
    public static float Pluck(float t, float attack, float tau) => t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    // ---- Noise ----

    /// <summary>Seeded white noise, fast and repeatable.</summary>
    public sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            var x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return (x / (float)uint.MaxValue * 2f) - 1f;
        }

        /// <summary>0..1.</summary>
        public float Unit() => (Next() + 1f) * 0.5f;

        public float Range(float min, float max) => min + ((max - min) * Unit());
    }

    // ---- Filters ----

    /// <summary>A one-pole low-pass (gentle 6 dB slope).</summary>
    public struct OnePole
    {
        private float _z;

        public float LowPass(float x, float cutoffHz)
        {
            var a = 1f - MathF.Exp(-TwoPi * cutoffHz / SampleRate);
            _z += a * (x - _z);
            return _z;
        }

        public float HighPass(float x, float cutoffHz) => x - LowPass(x, cutoffHz);
    }

    /// <summary>A state-variable filter: low, band and high outputs with resonance; cutoff may move every sample.</summary>
    public struct StateVariable
    {
        private float _low;
        private float _band;
        private float _cutoff;
        private float _f;

        public float Low { get; private set; }
        public float Band { get; private set; }
        public float High { get; private set; }

        /// <summary>Filters one sample; <paramref name="q"/> 0.5 (soft) .. 20 (ringing).</summary>
        public void Process(float x, float cutoffHz, float q)
        {
            if (cutoffHz != _cutoff)
            {
                _cutoff = cutoffHz;
                _f = 2f * MathF.Sin(MathF.PI * Math.Clamp(cutoffHz, 10f, SampleRate * 0.16f) / SampleRate);
            }
            var f = _f;
            var damp = 1f / Math.Max(0.5f, q);
            // Two passes per sample keep it stable at high cutoffs.
            for (var i = 0; i < 2; i++)
            {
                _low += f * 0.5f * _band;
                var high = x - _low - (damp * _band);
                _band += f * 0.5f * high;
                High = high;
            }
            Low = _low;
            Band = _band;
        }
    }

    // ---- Shaping and mixing ----

    /// <summary>Soft saturation: warm at small drive, crunchy at large.</summary>
    public static float Drive(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(drive);

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> at a sample offset, scaled.</summary>
    public static void MixInto(float[] target, float[] source, int offset, float gain)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if (j < 0)
                continue;
            if (j >= target.Length)
                break;
            target[j] += source[i] * gain;
        }
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> (and removes any DC offset first).</summary>
    public static float[] Normalize(float[] buffer, float peak = 0.9f)
    {
        double mean = 0;
        foreach (var s in buffer)
            mean += s;
        var dc = (float)(mean / buffer.Length);
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= dc;
            max = Math.Max(max, MathF.Abs(buffer[i]));
        }
        if (max > 1e-6f)
        {
            var k = peak / max;
            for (var i = 0; i < buffer.Length; i++)
                buffer[i] *= k;
        }
        return buffer;
    }

    /// <summary>Brings quiet detail up towards the peaks (a soft compressor), then normalises.</summary>
    public static float[] Compress(float[] buffer, float amount, float peak = 0.9f)
    {
        Normalize(buffer, 1f);
        var k = Math.Max(0.1f, amount);
        var scale = 1f / MathF.Tanh(k);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = MathF.Tanh(buffer[i] * k) * scale;
        return Normalize(buffer, peak);
    }

    /// <summary>
    /// Ends a one-shot where its tail has died away (<paramref name="floorDb"/> under its peak),
    /// so the closing fade falls on what is already near silence instead of cutting it.
    /// </summary>
    public static float[] TrimTail(float[] buffer, float floorDb = -60f)
    {
        var peak = 0f;
        foreach (var s in buffer)
            peak = Math.Max(peak, MathF.Abs(s));
        var floor = peak * MathF.Pow(10f, floorDb / 20f);
        var last = buffer.Length - 1;
        while (last > 0 && MathF.Abs(buffer[last]) < floor)
            last--;
        var keep = Math.Min(buffer.Length, last + 1 + Samples(0.02f));
        return keep >= buffer.Length ? buffer : buffer[..keep];
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public static float[] FadeEdges(float[] buffer, float fadeInSeconds = 0.002f, float fadeOutSeconds = 0.02f)
    {
        var fin = Math.Min(buffer.Length / 2, Samples(fadeInSeconds));
        var fout = Math.Min(buffer.Length / 2, Samples(fadeOutSeconds));
        for (var i = 0; i < fin; i++)
            buffer[i] *= i / (float)fin;
        for (var i = 0; i < fout; i++)
            buffer[buffer.Length - 1 - i] *= i / (float)fout;
        return buffer;
    }

    /// <summary>
    /// Makes a loop of <paramref name="loopSeconds"/> from a render of notes that all start inside
    /// the loop: what rang on past the end is folded back over the start, as it would when the
    /// loop repeats.
    /// </summary>
    public static float[] FoldLoop(float[] rendered, float loopSeconds)
    {
        var n = Samples(loopSeconds);
        var loop = new float[n];
        Array.Copy(rendered, loop, Math.Min(n, rendered.Length));
        for (var i = n; i < rendered.Length; i++)
            loop[i % n] += rendered[i];
        return loop;
    }

    /// <summary>
    /// Makes a loop of <paramref name="loopSeconds"/> from a continuous sound rendered at least
    /// <paramref name="crossfadeSeconds"/> longer: the start is blended from the sound's own
    /// continuation past the end, so the end runs into the start without a seam.
    /// </summary>
    public static float[] CrossfadeLoop(float[] rendered, float loopSeconds, float crossfadeSeconds)
    {
        var n = Samples(loopSeconds);
        // A sample short of the crossfade (rounding) is fine; a render that stops at the loop is not.
        var x = Math.Min(Samples(crossfadeSeconds), rendered.Length - n);
        if (x < Samples(crossfadeSeconds) / 2)
            throw new ArgumentException("The render must run past the loop by the crossfade length.", nameof(rendered));
        var loop = new float[n];
        Array.Copy(rendered, loop, n);
        for (var i = 0; i < x; i++)
        {
            // Equal power, so uncorrelated noise does not dip in the middle of the blend.
            var t = i / (float)x;
            loop[i] = (rendered[i] * MathF.Sqrt(t)) + (rendered[n + i] * MathF.Sqrt(1f - t));
        }
        return loop;
    }

    // ---- Reverb ----

    /// <summary>A small room/hall: parallel combs into all-passes, mixed back in at <paramref name="wet"/>.</summary>
    public static float[] Reverb(float[] buffer, float roomSeconds = 1.2f, float wet = 0.25f)
    {
        int[] combDelays = [1557, 1617, 1491, 1422];
        int[] allpassDelays = [225, 556];
        var output = new float[buffer.Length];
        var feedback = MathF.Pow(0.001f, 0.035f / Math.Max(0.1f, roomSeconds));
        foreach (var delay in combDelays)
        {
            var line = new float[delay];
            var idx = 0;
            var damp = 0f;
            for (var i = 0; i < buffer.Length; i++)
            {
                var y = line[idx];
                damp = (y * 0.7f) + (damp * 0.3f);
                line[idx] = buffer[i] + (damp * feedback);
                output[i] += y;
                idx = idx + 1 == delay ? 0 : idx + 1;
            }
        }
        foreach (var delay in allpassDelays)
        {
            var line = new float[delay];
            var idx = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var delayed = line[idx];
                var x = output[i];
                line[idx] = x + (delayed * 0.5f);
                output[i] = delayed - (x * 0.5f);
                idx = idx + 1 == delay ? 0 : idx + 1;
            }
        }
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = (buffer[i] * (1f - (wet * 0.5f))) + (output[i] * wet * 0.25f);
        return buffer;
    }

    // ---- Sequencer ----

    /// <summary>A note of a sequence: start and length in seconds, pitch as a MIDI number, loudness 0..1.</summary>
    public readonly record struct Note(float Start, float Length, float Pitch, float Velocity = 1f);

    /// <summary>Draws one note into a buffer: (buffer, first sample, note).</summary>
    public delegate void Instrument(float[] buffer, int startSample, Note note);

    /// <summary>Plays every note with the instrument into the buffer.</summary>
    public static void Render(float[] buffer, IEnumerable<Note> notes, Instrument instrument)
    {
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentNullException.ThrowIfNull(instrument);
        foreach (var note in notes)
            instrument(buffer, Samples(note.Start), note);
    }

    /// <summary>Notes written as a step pattern: each entry a MIDI pitch or null for a rest, one per step.</summary>
    public static IEnumerable<Note> Steps(float start, float stepSeconds, float noteSteps, float velocity, params int?[] pitches)
    {
        for (var i = 0; i < pitches.Length; i++)
        {
            if (pitches[i] is { } p)
                yield return new Note(start + (i * stepSeconds), stepSeconds * noteSteps, p, velocity);
        }
    }
}
