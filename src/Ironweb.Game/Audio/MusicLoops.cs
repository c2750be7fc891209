/*
 * Synthesizes the two music loops as arrays of float samples. A builder first lists its notes
 * layer by layer, with start and length in seconds, then lets Render play each layer through an
 * instrument method. Instruments add to the shared buffer and never overwrite it, so layers mix
 * simply by being rendered one after another. Finish comes last, because the reverb and the folded
 * tail must contain the whole mix.
 */
using static Ironweb.Engine.Audio.SoundSynth;

using Ironweb.Engine.Audio;

namespace Ironweb.Game.Audio;

/// <summary>The two music loops: eight bars at 80 beats a minute (24 s), folded so they repeat seamlessly.</summary>
internal static class MusicLoops
{
    /// <summary>
    /// Seconds per beat: 60 / 80 = 0.75, which makes a bar 3 s and the loop 24 s.
    /// </summary>
    public const float Beat = 0.75f;
    public const float Bar = Beat * 4f;
    public const float Length = Bar * 8f;
    /// <summary>
    /// Seconds rendered past the loop point, so late notes can ring out before the fold. The last
    /// bell in Background starts at 21 s and runs 2.5 + 0.9 * 4.5 = 6.55 s, ending at 27.55 s, just
    /// inside the 28 s buffer.
    /// </summary>
    private const float Tail = 4f;
    private const float Sr = SampleRate;

    /// <summary>Gameplay: D minor, a restless low ostinato, a heartbeat, ticking and a few lonely high notes.</summary>
    public static float[] Background()
    {
        var b = Buffer(Length + Tail);
        // Dm | Bb | Gm | A | Dm | Bb | Eb | A  (roots in MIDI, octave 2)
        int[] roots = [38, 34, 43, 45, 38, 34, 39, 45];
        // One triad per bar, in the same order as the roots; both arrays are indexed by bar, so
        // they need eight entries each.
        int[][] chords = [[50, 53, 57], [46, 50, 53], [43, 46, 50], [45, 49, 52], [50, 53, 57], [46, 50, 53], [51, 55, 58], [45, 49, 52]];
        var pads = new List<Note>();
        var bass = new List<Note>();
        var beats = new List<Note>();
        for (var bar = 0; bar < 8; bar++)
        {
            var at = bar * Bar;
            foreach (var p in chords[bar])
                pads.Add(new Note(at, Bar - 0.2f, p, 0.8f));
            // Semitones above the bar's root, one per half beat (0.375 s). In bar 0, root 38 gives
            // 38, 38, 50, 38, 46, 38, 45, 38.
            int[] pattern = [0, 0, 12, 0, 8, 0, 7, 0];
            for (var k = 0; k < 8; k++)
                bass.Add(new Note(at + (k * Beat * 0.5f), Beat * 0.42f, roots[bar] + pattern[k], k % 2 == 0 ? 1f : 0.7f));
            // Two beat pairs per bar, at 0 and 0.34 s and again at 1.5 and 1.84 s. Heartbeat reads
            // only the velocity, so the length and pitch given here have no effect.
            beats.Add(new Note(at, 0.2f, 0, 1f));
            beats.Add(new Note(at + (Beat * 0.45f), 0.2f, 0, 0.7f));
            beats.Add(new Note(at + (Beat * 2f), 0.2f, 0, 0.85f));
            beats.Add(new Note(at + (Beat * 2.45f), 0.2f, 0, 0.6f));
        }
        Render(b, pads, (buf, s, n) => SoundEffects.SoftPad(buf, s, n, 0.9f, 1.6f, 700f));
        Render(b, bass, PluckBass);
        Render(b, beats, Heartbeat);
        // 128 ticks of 0.1875 s fill exactly 24 s, so the grid carries on unbroken when the loop
        // restarts.
        Ticks(b, 8 * 16, Beat / 4f, 0.05f, 101);
        // Starts are counted in bars but lengths in seconds: Bar * 1.75f is 5.25 s.
        Note[] melody =
        [
            new(Bar * 0.5f, 1.5f, 81, 0.55f), new(Bar * 1.0f, 1.5f, 77, 0.5f), new(Bar * 1.75f, 1.2f, 76, 0.45f),
            new(Bar * 3.0f, 2.0f, 73, 0.5f), new(Bar * 4.5f, 1.5f, 81, 0.55f), new(Bar * 5.0f, 1.0f, 82, 0.5f),
            new(Bar * 5.5f, 1.5f, 77, 0.45f), new(Bar * 6.25f, 1.5f, 79, 0.5f), new(Bar * 7.0f, 2.5f, 76, 0.5f),
        ];
        Render(b, melody, (buf, s, n) => SoundEffects.Bell(buf, s, n, 0.9f, 0.3f));
        return Finish(b);
    }

    /// <summary>Main menu: F major, broad and hopeful: strings, a brass tune, timpani and a soft harp.</summary>
    public static float[] Menu()
    {
        var b = Buffer(Length + Tail);
        // F | C | Dm | Bb | F | C | Bb | C
        int[] roots = [41, 36, 38, 46, 41, 36, 46, 36];
        int[][] chords = [[53, 57, 60], [52, 55, 60], [50, 53, 57], [50, 53, 58], [53, 57, 60], [52, 55, 60], [50, 53, 58], [52, 55, 60]];
        var strings = new List<Note>();
        var bass = new List<Note>();
        var harp = new List<Note>();
        var drums = new List<Note>();
        for (var bar = 0; bar < 8; bar++)
        {
            var at = bar * Bar;
            foreach (var p in chords[bar])
                strings.Add(new Note(at, Bar - 0.1f, p, 0.7f));
            // The root on the first beat and the fifth, seven semitones up, on the third.
            bass.Add(new Note(at, Beat * 1.8f, roots[bar], 0.9f));
            bass.Add(new Note(at + (Beat * 2f), Beat * 1.8f, roots[bar] + 7, 0.7f));
            // Walks the triad low, then an octave up, then begins it again: bar 0 plays 53, 57,
            // 60, 65, 69, 72, 53, 57.
            for (var k = 0; k < 8; k++)
                harp.Add(new Note(at + (k * Beat * 0.5f), 0.4f, chords[bar][k % 3] + (k >= 3 && k < 6 ? 12 : 0), 0.35f));
            // The net shift is one octave up, so root 41 is struck at 53. Timpani takes pitch and
            // velocity from the note but not its length.
            drums.Add(new Note(at, 0.5f, roots[bar] - 12 + 24, 1f));
            // Every second bar gets a softer stroke half a beat before its end, leading into the
            // next bar.
            if (bar % 2 == 1)
                drums.Add(new Note(at + (Beat * 3.5f), 0.3f, roots[bar] - 12 + 24, 0.5f));
        }
        Render(b, strings, (buf, s, n) => SoundEffects.SoftPad(buf, s, n, 0.5f, 1.2f, 1500f));
        // The pad doubles as a bass here: a quick 0.05 s attack and a 400 Hz cutoff leave mostly
        // the low end.
        Render(b, bass, (buf, s, n) => SoundEffects.SoftPad(buf, s, n, 0.05f, 0.4f, 400f));
        Render(b, harp, (buf, s, n) => SoundEffects.Bell(buf, s, n, 0.35f, 0.15f));
        Render(b, drums, Timpani);
        // The tune, in beats: a rising call and an answer that comes home.
        (float Beats, int Pitch)[] tune =
        [
            (2, 72), (1, 77), (1, 79), (3, 81), (1, 79), (2, 77), (1, 76), (1, 74), (3, 74), (1, 72),
            (2, 72), (1, 77), (1, 79), (2, 81), (2, 84), (2, 82), (1, 81), (1, 79), (4, 79),
        ];
        var melody = new List<Note>();
        // Running position in beats. The tune's lengths add up to 32 beats, exactly eight bars;
        // keep that sum when editing, or the tune will no longer end with the loop.
        var beat = 0f;
        foreach (var (beats, pitch) in tune)
        {
            // Ending 0.06 s early lets a note start its release before the next attack, which
            // separates repeats such as the two 72s in the middle.
            melody.Add(new Note(beat * Beat, (beats * Beat) - 0.06f, pitch, 0.8f));
            beat += beats;
        }
        Render(b, melody, Brass);
        return Finish(b);
    }

    /// <summary>
    /// Reverb's return value is dropped, so this step counts on it changing the buffer in place. It
    /// runs before the fold so that its ringing past 24 s is folded in as well.
    /// </summary>
    private static float[] Finish(float[] b)
    {
        Reverb(b, 2.2f, 0.32f);
        return Normalize(FoldLoop(b, Length), 0.85f);
    }

    /// <summary>
    /// A saw plus a quieter square an octave lower, through a low-pass whose cutoff drops quickly
    /// toward 180 Hz; that drop makes the plucked sound.
    /// </summary>
    private static void PluckBass(float[] b, int start, Note note)
    {
        var hz = MidiToHz(note.Pitch);
        var filter = new StateVariable();
        // The extra 0.1 s leaves room for the 0.08 s release, and the clamp keeps the loop inside
        // the buffer.
        var end = Math.Min(b.Length, start + Samples(note.Length + 0.1f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / Sr;
            filter.Process(BlepSaw(hz * t, hz / Sr) + (BlepSquare(hz * 0.5f * t, hz * 0.5f / Sr) * 0.4f), 180f + (900f * Decay(t, 0.06f)), 2f);
            b[i] += filter.Low * Adsr(t, note.Length, 0.005f, 0.1f, 0.6f, 0.08f) * 0.35f * note.Velocity;
        }
    }

    private static void Heartbeat(float[] b, int start, Note note)
    {
        // Phase is counted in cycles and summed sample by sample because the pitch falls toward 48
        // Hz. Multiplying a changing frequency by t would bend the pitch wrongly.
        var phase = 0f;
        var end = Math.Min(b.Length, start + Samples(0.4f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / Sr;
            phase += (48f + (30f * Decay(t, 0.03f))) / Sr;
            b[i] += Sine(phase) * Pluck(t, 0.004f, 0.12f) * 0.7f * note.Velocity;
        }
    }

    private static void Timpani(float[] b, int start, Note note)
    {
        var hz = MidiToHz(note.Pitch);
        // Seeding from the start sample gives strokes at different times different noise, yet the
        // same on each run.
        var noise = new Noise((uint)(start + 7));
        var skin = new OnePole();
        var phase = 0f;
        var end = Math.Min(b.Length, start + Samples(1.6f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / Sr;
            phase += hz * (1f + (0.08f * Decay(t, 0.05f))) / Sr;
            // The main tone, a shorter one a fifth above it, and a brief burst of dulled noise for
            // the stick.
            var x = (Sine(phase) * Pluck(t, 0.003f, 0.45f)) + (Sine(phase * 1.5f) * Pluck(t, 0.003f, 0.2f) * 0.3f) +
                (skin.LowPass(noise.Next(), 900f) * Decay(t, 0.03f) * 0.6f);
            b[i] += x * 0.55f * note.Velocity;
        }
    }

    private static void Brass(float[] b, int start, Note note)
    {
        var hz = MidiToHz(note.Pitch);
        var filter = new StateVariable();
        var phase = 0f;
        var phase2 = 0f;
        var end = Math.Min(b.Length, start + Samples(note.Length + 0.3f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / Sr;
            // The envelope sets the loudness and also opens the filter below, so louder moments
            // sound brighter.
            var env = Adsr(t, note.Length, 0.06f, 0.2f, 0.8f, 0.25f);
            // Vibrato grows from nothing to 0.5 % over the first two thirds of a second, so short
            // notes stay nearly straight.
            var vibrato = 1f + (0.005f * Sine(5.2f * t) * Math.Min(1f, t * 1.5f));
            phase += hz * vibrato / Sr;
            // The second saw runs 0.3 % sharp, and its slow beating against the first thickens the
            // tone.
            phase2 += hz * vibrato * 1.003f / Sr;
            filter.Process(BlepSaw(phase, hz * vibrato / Sr) + BlepSaw(phase2, hz * vibrato * 1.003f / Sr), 600f + (2200f * env), 1.2f);
            b[i] += filter.Low * env * 0.22f * note.Velocity;
        }
    }

    /// <summary>Quiet ticking on a grid, the off-beats a little louder.</summary>
    private static void Ticks(float[] b, int count, float step, float gain, uint seed)
    {
        // One noise source runs through the whole grid so ticks differ, while the filter is made
        // anew for each tick and carries nothing over.
        var noise = new Noise(seed);
        for (var k = 0; k < count; k++)
        {
            var start = Samples(k * step);
            var hp = new OnePole();
            // For k % 4 = 0, 1, 2, 3 the accents are 0.6, 0.45, 1 and 0.45, so the loudest tick
            // falls halfway through each beat.
            var accent = k % 4 == 2 ? 1f : k % 2 == 1 ? 0.45f : 0.6f;
            var end = Math.Min(b.Length, start + Samples(0.05f));
            for (var i = start; i < end; i++)
            {
                var t = (i - start) / Sr;
                b[i] += hp.HighPass(noise.Next(), 6000f) * Decay(t, 0.012f) * gain * accent;
            }
        }
    }
}
