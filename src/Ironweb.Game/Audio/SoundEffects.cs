/*
 * Synthesizes the game's sounds as arrays of float samples, plus two instruments that the music
 * also uses. A builder allocates a buffer, fills it in a sample loop or through helpers that add
 * into it, then runs a finishing chain. One-shot sounds finish with FadeEdges, while loops render
 * a little past their length and hand the surplus to CrossfadeLoop. Filters, phases and noise
 * sources live inside a single call, and noise starts from a fixed seed, so calls share no state.
 * Where several steps draw from one noise source, changing their order or number changes the sound
 * of all that follow.
 */
using static Ironweb.Engine.Audio.SoundSynth;

using Ironweb.Engine.Audio;

namespace Ironweb.Game.Audio;

/// <summary>The game's sound effects and loops, each made from the synth's building blocks.</summary>
internal static class SoundEffects
{
    /// <summary>
    /// A float, so that dividing a sample index by it gives fractional seconds.
    /// </summary>
    private const float Sr = SampleRate;

    public static float[] Click()
    {
        var b = Buffer(0.07f);
        var noise = new Noise(11);
        var hp = new OnePole();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            // A burst of noise above 2500 Hz with a 1.5 ms decay gives the click its edge, while
            // the two sines an octave apart give it a pitch.
            var tick = hp.HighPass(noise.Next(), 2500f) * Decay(t, 0.0015f);
            var tone = (Sine(1900f * t) * Decay(t, 0.012f) * 0.6f) + (Sine(3800f * t) * Decay(t, 0.005f) * 0.25f);
            b[i] = tone + (tick * 0.6f);
        }
        // The first fade is kept to 0.3 ms because the tick itself lasts only a few milliseconds
        // and a longer one would swallow it.
        return FadeEdges(Compress(b, 3f, 0.75f), 0.0003f, 0.01f);
    }

    public static float[] Pickup()
    {
        var b = Buffer(1.0f);
        // Two notes a fourth apart, the second 75 ms later and ringing longer. The third call
        // doubles that second note an octave up as a faint shimmer.
        Chime(b, 0f, 987.8f, 0.09f, 0.8f);
        Chime(b, 0.075f, 1318.5f, 0.3f, 1f);
        Chime(b, 0.075f, 2637f, 0.08f, 0.25f);
        return FadeEdges(TrimTail(Normalize(Reverb(b, 0.5f, 0.18f), 0.85f)));
    }

    /// <summary>
    /// Adds one note from the given time to the end of the buffer, so later chimes overlap earlier
    /// ones. The envelope alone ends the sound.
    /// </summary>
    private static void Chime(float[] b, float at, float hz, float tau, float gain)
    {
        var start = Samples(at);
        for (var i = start; i < b.Length; i++)
        {
            var t = (i - start) / Sr;
            var env = Pluck(t, 0.002f, tau) * gain;
            b[i] += env * ((Sine(hz * t) * 0.7f) + (Sine(hz * 2f * t) * 0.2f) + (Triangle(hz * 3f * t) * 0.08f));
        }
    }

    public static float[] Gunshot()
    {
        var b = Buffer(1.3f);
        var noise = new Noise(23);
        var body = new StateVariable();
        var tail = new OnePole();
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            // One noise value per sample feeds the crack, the body and the rumble, so the three
            // layers move together and blend into one bang.
            var n = noise.Next();
            var crack = n * Decay(t, 0.006f);
            body.Process(n, 250f + (7000f * Decay(t, 0.045f)), 0.9f);
            // The thump's pitch slides down toward 45 Hz, so its phase is summed step by step
            // instead of taken from t.
            phase += ((45f + (110f * Decay(t, 0.04f))) / Sr);
            var thump = Sine(phase) * Decay(t, 0.09f);
            var rumble = tail.LowPass(n, 700f) * Decay(t, 0.3f) * 1.2f;
            var x = (crack * 0.8f) + (body.Low * Decay(t, 0.11f) * 1.3f) + (thump * 0.9f) + rumble;
            // Saturating the sum, not the separate layers, squeezes them into one dense hit before
            // the reverb is added.
            b[i] = Drive(x, 2.6f);
        }
        return FadeEdges(TrimTail(Normalize(Reverb(b, 0.7f, 0.16f), 0.95f)), 0.0002f, 0.05f);
    }

    /// <summary>The flame thrower's roar, a seamless 2 s loop held while firing.</summary>
    public static float[] FlameGun()
    {
        // 2.3 s are rendered; the last 0.3 s are the material that CrossfadeLoop uses to hide the
        // seam.
        const float Loop = 2.0f, Fade = 0.3f;
        var b = Buffer(Loop + Fade);
        var noise = new Noise(31);
        var roar = new StateVariable();
        var flutter = new OnePole();
        var hiss = new OnePole();
        var low = new OnePole();
        var sparkFilter = new StateVariable();
        var brown = 0f;
        var spark = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            var n = noise.Next();
            // A leaky running sum turns white noise into a deeper roar. Keeping 98.5 % of the old
            // value stops the sum from drifting away.
            brown = (brown * 0.985f) + (n * 0.15f);
            // Noise filtered down to 6 Hz is a slow random drift; the factor 900 turns the little
            // that is left into a cutoff shift in Hz.
            var wobble = flutter.LowPass(noise.Next(), 6f) * 900f;
            // The regular sweep runs at half a cycle per second, exactly one turn in the 2 s loop,
            // so it meets itself at the seam.
            roar.Process(brown, 420f + (200f * Sine(0.5f * t)) + wobble, 1.3f);
            var air = hiss.HighPass(n, 3200f) * 0.22f * (0.8f + (0.2f * Sine(7.3f * t)));
            // A rare random event per sample sets the crackle's strength, replacing whatever was
            // left of the last one.
            if (noise.Unit() < 0.0009f)
                spark = noise.Range(0.4f, 1f);
            // The crackle loses 0.7 % per sample, so about half is left after 100 samples.
            spark *= 0.993f;
            sparkFilter.Process(noise.Next() * spark, 2600f, 3f);
            var rumble = low.LowPass(brown, 140f) * 1.6f;
            b[i] = Drive((roar.Band * 2.2f) + (roar.Low * 0.9f) + air + (sparkFilter.Band * 0.8f) + rumble, 1.8f);
        }
        return Normalize(CrossfadeLoop(b, Loop, Fade), 0.85f);
    }

    public static float[] TrainHorn()
    {
        var b = Buffer(3.2f);
        float[] chord = [220f, 277.2f, 370f];
        var filter = new StateVariable();
        var breath = new StateVariable();
        var noise = new Noise(41);
        // Two phases per chord note, at 2k and 2k + 1: the note itself and a copy 0.4 % sharp. The
        // note at k = 1 uses slots 2 and 3.
        var phases = new float[chord.Length * 2];
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            // Held for 1.7 s with a 0.4 s release, the horn is silent from about 2.1 s, which
            // leaves the rest of the 3.2 s buffer to the reverb.
            var env = Adsr(t, 1.7f, 0.07f, 0.25f, 0.85f, 0.4f);
            // The pitch starts slightly flat and climbs into place as the decay fades, with a
            // constant 0.2 % waver on top.
            var bend = 1f - (0.03f * Decay(t, 0.08f)) + (0.002f * Sine(5.5f * t));
            var x = 0f;
            for (var k = 0; k < chord.Length; k++)
            {
                phases[2 * k] += chord[k] * bend / Sr;
                phases[(2 * k) + 1] += chord[k] * bend * 1.004f / Sr;
                // BlepSaw gets the phase and also its step per sample, which it needs to smooth
                // the saw's jump and limit aliasing.
                x += BlepSaw(phases[2 * k], chord[k] * bend / Sr) + BlepSaw(phases[(2 * k) + 1], chord[k] * bend * 1.004f / Sr);
            }
            filter.Process(x, 700f + (1500f * env), 1.6f);
            breath.Process(noise.Next(), 1200f, 2f);
            b[i] = Drive(((filter.Low * 0.35f) + (breath.Band * 0.05f)) * env, 1.5f);
        }
        return FadeEdges(TrimTail(Normalize(Reverb(b, 1.6f, 0.3f), 0.9f)));
    }

    public static float[] Lever()
    {
        var b = Buffer(1.2f);
        var noise = new Noise(53);
        // A first knock, three light ratchet ticks 40 ms apart, then the heavy landing at 0.24 s,
        // where a clank and a thud coincide. The clanks draw on one noise source in turn, so
        // reordering them alters their knocks.
        Clank(b, 0f, 420f, 0.07f, 0.9f, noise);
        Clank(b, 0.06f, 1800f, 0.015f, 0.25f, noise);
        Clank(b, 0.1f, 1700f, 0.015f, 0.22f, noise);
        Clank(b, 0.14f, 1900f, 0.015f, 0.2f, noise);
        Clank(b, 0.24f, 290f, 0.12f, 1f, noise);
        Thud(b, 0.24f, 85f, 0.08f, 0.8f);
        return FadeEdges(TrimTail(Compress(Reverb(b, 0.6f, 0.15f), 3f, 0.9f)));
    }

    /// <summary>A struck piece of metal: a noise knock and a few inharmonic, fast-dying partials.</summary>
    internal static void Clank(float[] b, float at, float hz, float tau, float gain, Noise noise)
    {
        // The ratios are not whole numbers, which makes the sound metallic instead of a clear
        // note: 420 Hz also rings near 1159, 2268 and 3751 Hz. Each ratio needs a weight at the
        // same index.
        float[] ratios = [1f, 2.76f, 5.4f, 8.93f];
        float[] weights = [1f, 0.6f, 0.35f, 0.2f];
        var start = Samples(at);
        var knock = new OnePole();
        // Eight decay times plus 20 ms is long enough for the ring to die away; a tau of 0.07
        // gives 0.58 s.
        var end = Math.Min(b.Length, start + Samples((tau * 8f) + 0.02f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / Sr;
            var x = knock.LowPass(noise.Next(), 3000f) * Decay(t, 0.004f) * 1.5f;
            // Higher partials die sooner: the last one's decay time is tau / 2.8.
            for (var k = 0; k < ratios.Length; k++)
                x += Sine(hz * ratios[k] * t) * weights[k] * Pluck(t, 0.0008f, tau / (1f + (k * 0.6f)));
            b[i] += x * gain;
        }
    }

    /// <summary>A dull low knock (a heavy thing landing).</summary>
    internal static void Thud(float[] b, float at, float hz, float tau, float gain)
    {
        var start = Samples(at);
        var phase = 0f;
        var end = Math.Min(b.Length, start + Samples((tau * 8f) + 0.02f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / Sr;
            // The pitch starts well above hz and drops onto it within a few hundredths of a
            // second, which gives the knock its weight.
            phase += hz * (1f + Decay(t, 0.02f)) / Sr;
            b[i] += Sine(phase) * Pluck(t, 0.002f, tau) * gain;
        }
    }

    public static float[] DoorCreak()
    {
        var b = Buffer(2.2f);
        var noise = new Noise(61);
        var r1 = new StateVariable();
        var r2 = new StateVariable();
        var r3 = new StateVariable();
        var groan = new OnePole();
        var phase = 0f;
        var wood = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            // Stick-slip: the hinge catches and lets go at a wandering rate.
            var rate = 85f + (120f * (0.5f + (0.5f * Sine((0.55f * t) + 0.1f)))) + (30f * Sine(3.1f * t));
            // The rate wanders between 55 and 235 slips per second at the extremes. Each time the
            // phase passes 1 a single-sample pulse of random strength is sent out; subtracting 1
            // instead of resetting to 0 keeps the remainder, so the timing stays exact.
            phase += rate / Sr;
            var pulse = 0f;
            if (phase >= 1f)
            {
                phase -= 1f;
                pulse = noise.Range(0.5f, 1f);
            }
            // The groan follows the same wandering rate at half the speed, one octave below the
            // slips.
            wood += rate * 0.5f / Sr;
            // The pulses have no pitch of their own; three sharply tuned filters ring at fixed
            // frequencies when struck, like the resonances of a door.
            r1.Process(pulse, 680f, 12f);
            r2.Process(pulse, 1450f, 14f);
            r3.Process(pulse, 2400f, 10f);
            // The overall rise and fall is multiplied by a slow swell between 0.3 and 1, so the
            // creak seems to strain and ease.
            var env = Adsr(t, 1.3f, 0.12f, 0.3f, 0.8f, 0.25f) * (0.65f + (0.35f * Sine(2.3f * t)));
            var body = groan.LowPass(BlepSaw(wood, rate * 0.5f / Sr), 320f) * 0.25f;
            b[i] = ((r1.Band * 1f) + (r2.Band * 0.7f) + (r3.Band * 0.35f) + body) * env;
        }
        return FadeEdges(TrimTail(Normalize(Reverb(b, 0.8f, 0.2f), 0.85f)));
    }

    public static float[] Win()
    {
        var b = Buffer(3.4f);
        // A rising C major arpeggio whose top note is held. Bell rings for 4.5 * 0.35 s past a
        // note's length, so the last one ends near 3.0 s, inside the 3.4 s buffer.
        Note[] lead =
        [
            new(0f, 0.1f, 72), new(0.1f, 0.1f, 76), new(0.2f, 0.1f, 79), new(0.32f, 1.1f, 84),
        ];
        Render(b, lead, (buf, s, n) => Bell(buf, s, n, 0.35f, 0.9f));
        // The chord enters at 0.32 s together with the held top note, at half velocity so that it
        // stays underneath.
        Note[] chord = [new(0.32f, 1.2f, 60, 0.5f), new(0.32f, 1.2f, 64, 0.5f), new(0.32f, 1.2f, 67, 0.5f)];
        Render(b, chord, (buf, s, n) => SoftPad(buf, s, n, 0.03f, 0.5f, 1800f));
        Note[] sparkle = [new(0.45f, 0.1f, 91, 0.3f), new(0.55f, 0.1f, 96, 0.25f), new(0.65f, 0.1f, 100, 0.2f)];
        Render(b, sparkle, (buf, s, n) => Bell(buf, s, n, 0.15f, 1f));
        return FadeEdges(TrimTail(Normalize(Reverb(b, 1.2f, 0.28f), 0.88f)));
    }

    public static float[] Fail()
    {
        var b = Buffer(3.0f);
        // Four falling semitones. Only the last is longer than 0.5 s, so it alone gets the vibrato
        // in MutedHorn.
        Note[] notes = [new(0f, 0.28f, 67), new(0.33f, 0.28f, 66), new(0.66f, 0.28f, 65), new(1.0f, 0.9f, 64)];
        Render(b, notes, MutedHorn);
        return FadeEdges(TrimTail(Normalize(Reverb(b, 0.9f, 0.2f), 0.85f)));
    }

    /// <summary>A muted trombone "wah": a saw whose filter opens and closes on each note.</summary>
    private static void MutedHorn(float[] b, int start, Note note)
    {
        var hz = MidiToHz(note.Pitch);
        var filter = new StateVariable();
        var phase = 0f;
        var end = Math.Min(b.Length, start + Samples(note.Length + 0.2f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / Sr;
            // Vibrato depth grows to 1.2 % over half a second.
            var vibrato = note.Length > 0.5f ? 1f + (0.012f * Sine(5f * t) * Math.Min(1f, t * 2f)) : 1f;
            phase += hz * vibrato / Sr;
            // Half a sine wave opens the filter from 350 to 1750 Hz and closes it again over 0.3
            // s, or over the note if that is shorter; a 0.28 s note peaks at 0.14 s. The clamp
            // then holds the filter closed. The length must be above zero because it is a divisor.
            var wah = 350f + (1400f * MathF.Sin(MathF.PI * Math.Clamp(t / Math.Min(0.3f, note.Length), 0f, 1f)));
            filter.Process(BlepSaw(phase, hz * vibrato / Sr), wah, 4f);
            b[i] += filter.Low * Adsr(t, note.Length, 0.02f, 0.05f, 0.9f, 0.15f) * 0.5f * note.Velocity;
        }
    }

    public static float[] Death()
    {
        var b = Buffer(4.2f);
        var noise = new Noise(71);
        var crash = new OnePole();
        var cluster = new StateVariable();
        // The first two tones lie a semitone apart and the last clashes with the 110 Hz one, so
        // the cluster never settles into a chord.
        float[] freqs = [73.4f, 77.8f, 110f, 207.7f];
        var phases = new float[freqs.Length];
        var boom = 0f;
        var whine = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            boom += (30f + (40f * Decay(t, 0.25f))) / Sr;
            var hit = (Sine(boom) * Decay(t, 0.6f) * 1.2f) + (crash.LowPass(noise.Next(), 2500f) * Decay(t, 0.25f) * 0.9f);
            var x = 0f;
            for (var k = 0; k < freqs.Length; k++)
            {
                // All four tones sag together, 4 % lower after 3 s.
                phases[k] += freqs[k] * (1f - (0.04f * t / 3f)) / Sr;
                x += BlepSaw(phases[k], freqs[k] / Sr);
            }
            cluster.Process(x, 300f + (1800f * Decay(t, 0.9f)), 2f);
            // The tremolo swings the drone between half and full level six times a second.
            var drone = cluster.Low * Adsr(t, 2.0f, 0.03f, 0.5f, 0.6f, 0.8f) * (0.75f + (0.25f * Sine(6f * t))) * 0.45f;
            // The cry glides down toward 400 Hz, again with a summed phase because its pitch keeps
            // changing.
            whine += (400f + (900f * Decay(t, 0.8f))) / Sr;
            var cry = Sine(whine) * Adsr(t, 1.2f, 0.1f, 0.3f, 0.5f, 0.6f) * 0.12f;
            b[i] = Drive(hit + drone + cry, 1.6f);
        }
        return FadeEdges(TrimTail(Normalize(Reverb(b, 2.0f, 0.35f), 0.92f)));
    }

    /// <summary>A spider walking: quick metal-tipped leg taps in gait groups over a servo whir (2 s loop).</summary>
    public static float[] SpiderPatrol() => Spider(loop: 2.0f, groupsPerSecond: 4f, tapsPerGroup: 4, tapGap: 0.032f, loud: 0.7f, growl: 0f, seed: 81);

    /// <summary>A spider running: faster, heavier taps and a low pulsing growl (1.5 s loop).</summary>
    public static float[] SpiderChase() => Spider(loop: 1.5f, groupsPerSecond: 8f, tapsPerGroup: 3, tapGap: 0.022f, loud: 1f, growl: 0.55f, seed: 83);

    /// <summary>
    /// Builds both walking loops in two passes: taps are scattered over the buffer first, then the
    /// servo hum and optional growl are added on top.
    /// </summary>
    private static float[] Spider(float loop, float groupsPerSecond, int tapsPerGroup, float tapGap, float loud, float growl, uint seed)
    {
        const float Fade = 0.12f;
        var b = Buffer(loop + Fade);
        var noise = new Noise(seed);
        // Seconds between leg groups. Loop length times group rate should be a whole number, as in
        // 2 * 4 = 8 and 1.5 * 8 = 12, so that the gait keeps its step across the seam.
        var group = 1f / groupsPerSecond;
        // Groups continue into the fade part, so the crossfade has taps on both sides.
        for (var g = 0f; g < loop + Fade; g += group)
        {
            for (var k = 0; k < tapsPerGroup; k++)
            {
                var at = g + (k * tapGap) + noise.Range(-0.004f, 0.004f);
                // The random shift of up to 4 ms can move the very first tap before time zero,
                // where its start index would be negative; such a tap is left out.
                if (at >= 0f)
                    Tap(b, at, noise.Range(2200f, 4600f), noise.Range(0.5f, 1f) * loud, noise);
            }
        }
        var whir = new OnePole();
        var growlFilter = new StateVariable();
        var breath = new StateVariable();
        // Rounds the throb to whole cycles per loop so it does not jump at the seam: a 1.5 s loop
        // gives 12 / 1.5 = 8 Hz.
        var pulseHz = MathF.Round(8f * loop) / loop;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            // A 95 Hz hum with a slight pitch wobble; its loudness swells exactly twice per loop,
            // whatever the loop's length.
            var servo = whir.LowPass(BlepSaw((95f * t) + (0.3f * Sine(1.5f * t)), 95f / Sr), 600f) * 0.05f * (0.7f + (0.3f * Sine(2f / loop * t)));
            var x = servo;
            // With no growl the filters are skipped and no further noise is drawn.
            if (growl > 0f)
            {
                // Two saws 0.7 Hz apart beat slowly against each other, which roughens the growl.
                growlFilter.Process(BlepSaw(55f * t, 55f / Sr) + BlepSaw(55.7f * t, 55.7f / Sr), 380f, 2.5f);
                breath.Process(noise.Next(), 1700f, 3f);
                var throb = 0.55f + (0.45f * Sine(pulseHz * t));
                x += ((growlFilter.Low * 0.35f) + (breath.Band * 0.18f * (0.5f + (0.5f * Sine(2f * t))))) * throb * growl;
            }
            // Adds to the buffer, because the taps are already in it.
            b[i] += x;
        }
        return Compress(CrossfadeLoop(b, loop, Fade), 3f, 0.85f);
    }

    /// <summary>
    /// A noise burst of a millisecond or two strikes a filter tuned to hz, which rings briefly. A
    /// fixed 900 Hz blip adds some body, and the whole tap is cut at 30 ms.
    /// </summary>
    private static void Tap(float[] b, float at, float hz, float gain, Noise noise)
    {
        var start = Samples(at);
        var ring = new StateVariable();
        var end = Math.Min(b.Length, start + Samples(0.03f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / Sr;
            var x = noise.Next() * Decay(t, 0.0015f);
            ring.Process(x, hz, 5f);
            b[i] += ((ring.Band * 1.8f) + (x * 0.3f) + (Sine(900f * t) * Decay(t, 0.004f) * 0.3f)) * gain;
        }
    }

    /// <summary>A spider lunging: a harsh, warbling screech (1.2 s loop).</summary>
    public static float[] SpiderAttack()
    {
        const float Loop = 1.2f, Fade = 0.15f;
        var b = Buffer(Loop + Fade);
        var noise = new Noise(89);
        var rasp = new StateVariable();
        var drift = new OnePole();
        var carrier = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            // The screech sweeps 520 Hz either side of 2100, with random drift added. At 3.33 Hz
            // the sweep makes almost exactly four turns in the 1.2 s loop.
            var hz = 2100f + (520f * Sine(3.33f * t)) + (drift.LowPass(noise.Next(), 12f) * 2500f);
            carrier += hz / Sr;
            // Pushing the carrier's phase back and forth 370 times a second adds harsh side tones
            // around the moving pitch.
            var fm = Sine(carrier + (0.5f * Sine(370f * t)));
            rasp.Process(noise.Next(), hz * 1.1f, 6f);
            // A square wave switches the level abruptly, so the screech stutters 17 times a second
            // instead of swelling smoothly.
            var tremolo = 0.6f + (0.4f * Square(17f * t, 0.6f));
            b[i] = Drive(((fm * 0.6f) + (rasp.Band * 1.4f)) * tremolo, 2.5f);
        }
        return Normalize(CrossfadeLoop(b, Loop, Fade), 0.8f);
    }

    /// <summary>A train under way: four steam chuffs and a wheel clack per 2 s bar over a rail rumble (2 s loop).</summary>
    public static float[] TrainRunning()
    {
        const float Loop = 2.0f, Fade = 0.2f;
        var b = Buffer(Loop + Fade);
        var noise = new Noise(97);
        // The second pass starts at 2.0 s and fills only the 0.2 s fade part with the next bar's
        // first chuff. Hits that would start past the buffer's end write nothing, since their
        // loops never run.
        for (var bar = 0f; bar < Loop + Fade; bar += Loop)
        {
            for (var k = 0; k < 4; k++)
                Chuff(b, bar + (k * 0.5f), k == 0 ? 1.5f : 1.1f, noise);
            // Two pairs of clacks one second apart, the clacks in a pair 0.1 s apart; each joins a
            // light metal ring with a dull thud.
            foreach (var at in (float[])[0.27f, 0.37f, 1.27f, 1.37f])
            {
                Clank(b, bar + at, 1500f, 0.02f, 0.22f, noise);
                Thud(b, bar + at, 120f, 0.04f, 0.35f);
            }
        }
        var rumble = new OnePole();
        var rumble2 = new OnePole();
        var brown = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            // A leaky sum as in FlameGun, with a smaller leak of 1 %, so it leans further toward
            // the low end.
            brown = (brown * 0.99f) + (noise.Next() * 0.1f);
            // Two equal low-pass stages in a row cut the highs more steeply than one would. The 41
            // Hz hum completes 82 whole cycles in 2 s and so joins up at the seam.
            b[i] += (rumble2.LowPass(rumble.LowPass(brown, 160f), 160f) * 0.9f) + (Sine(41f * t) * 0.03f);
        }
        return Compress(CrossfadeLoop(b, Loop, Fade), 1.5f, 0.85f);
    }

    /// <summary>
    /// Noise through a filter that closes toward 500 Hz, so the puff starts bright and turns dull.
    /// At 0.42 s it ends before the next chuff, 0.5 s later.
    /// </summary>
    private static void Chuff(float[] b, float at, float gain, Noise noise)
    {
        var start = Samples(at);
        var lp = new StateVariable();
        var end = Math.Min(b.Length, start + Samples(0.42f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / Sr;
            lp.Process(noise.Next(), 500f + (1400f * Decay(t, 0.06f)), 1f);
            b[i] += ((lp.Low * 0.9f) + (lp.Band * 0.5f)) * Pluck(t, 0.015f, 0.11f) * gain;
        }
    }

    // ---- Instruments shared with the music ----

    /// <summary>A bright bell-like lead.</summary>
    internal static void Bell(float[] b, int start, Note note, float tau, float brightness)
    {
        var hz = MidiToHz(note.Pitch);
        // The envelope follows tau, not the note's length; the length only moves the point where
        // the sound is cut off.
        var end = Math.Min(b.Length, start + Samples(note.Length + (tau * 4.5f)));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / Sr;
            var env = Pluck(t, 0.003f, tau) * note.Velocity;
            // The upper sine sits slightly above the octave, so it beats gently against the pulse
            // wave's own second harmonic: 884.4 against 880 Hz for a 440 Hz note.
            b[i] += env * ((Sine(hz * t) * 0.6f) + (BlepSquare(hz * t, hz / Sr, 0.25f) * 0.12f * brightness) + (Sine(hz * 2.01f * t) * 0.2f));
        }
    }

    /// <summary>A soft, slow pad of two detuned saws through a low-pass.</summary>
    internal static void SoftPad(float[] b, int start, Note note, float attack, float release, float cutoff)
    {
        var hz = MidiToHz(note.Pitch);
        var filter = new StateVariable();
        // The release starts when the note's length is over, so that time is added to keep the
        // fade from being cut short.
        var end = Math.Min(b.Length, start + Samples(note.Length + release));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / Sr;
            // Three saws sound: one at hz, one 0.6 % sharp and a weaker one 0.3 % flat. Their
            // pitches are constant, so hz * t serves as the phase and no running sum is needed.
            filter.Process(BlepSaw(hz * t, hz / Sr) + BlepSaw(hz * 1.006f * t, hz * 1.006f / Sr) + (BlepSaw(hz * 0.997f * t, hz * 0.997f / Sr) * 0.6f), cutoff, 0.8f);
            b[i] += filter.Low * Adsr(t, note.Length, attack, 0.2f, 0.85f, release) * 0.22f * note.Velocity;
        }
    }
}
