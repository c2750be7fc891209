using Ironweb.Engine.Audio;
using static Ironweb.Engine.Audio.SoundSynth;

namespace Ironweb.Game.Audio;

/// <summary>
/// The sounds that tell the player what just happened in a level (a hit, a catch, the clock
/// running low), the music's chase layer and stings, and the menus' focus tick.
/// </summary>
internal static class CueSounds
{
    private const float Sr = SampleRate;

    /// <summary>Lifting the food bag: a cloth rustle and a soft grab.</summary>
    public static float[] Carry()
    {
        var b = Buffer(0.6f);
        var noise = new Noise(201);
        var cloth = new StateVariable();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            cloth.Process(noise.Next(), 1800f + (900f * Sine(9f * t)), 1.2f);
            b[i] = cloth.Band * Adsr(t, 0.18f, 0.02f, 0.08f, 0.6f, 0.12f) * 0.8f;
        }
        SoundEffects.Thud(b, 0.01f, 140f, 0.05f, 0.5f);
        return Finish(b);
    }

    /// <summary>Setting the food bag down: a heavier thump under a short rustle.</summary>
    public static float[] SetDown()
    {
        var b = Buffer(0.7f);
        var noise = new Noise(203);
        var cloth = new StateVariable();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            cloth.Process(noise.Next(), 1200f, 1f);
            b[i] = cloth.Band * Adsr(t, 0.08f, 0.01f, 0.05f, 0.5f, 0.1f) * 0.6f;
        }
        SoundEffects.Thud(b, 0.06f, 95f, 0.09f, 1f);
        SoundEffects.Clank(b, 0.06f, 600f, 0.02f, 0.15f, noise);
        return Finish(b);
    }

    /// <summary>A shot landing on the spider: a bright metal ping over the shot, so a hit is told from a miss.</summary>
    public static float[] Hit()
    {
        var b = Buffer(0.7f);
        var noise = new Noise(207);
        SoundEffects.Clank(b, 0f, 1320f, 0.06f, 1f, noise);
        SoundEffects.Clank(b, 0.004f, 2650f, 0.03f, 0.5f, noise);
        // Dense, so a short ping is heard beside longer sounds without a tall peak.
        return FadeEdges(TrimTail(Compress(b, 4f, 0.9f)));
    }

    /// <summary>The spider set loose: a low brass stab and a drum hit (a music sting).</summary>
    public static float[] ReleaseSting()
    {
        var b = Buffer(2.6f);
        Stab(b, 0f, [38, 44, 50, 51], 0.9f, 1f);
        SoundEffects.Thud(b, 0f, 55f, 0.35f, 1.2f);
        return Finish(Reverb(b, 1.6f, 0.3f));
    }

    /// <summary>The spider starts its run at you: a short rising screech.</summary>
    public static float[] ChaseWarning()
    {
        var b = Buffer(1.2f);
        var noise = new Noise(211);
        var rasp = new StateVariable();
        var carrier = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            var hz = 900f + (1700f * Math.Min(1f, t / 0.35f));
            carrier += hz / Sr;
            rasp.Process(noise.Next(), hz * 1.2f, 5f);
            var env = Adsr(t, 0.45f, 0.03f, 0.1f, 0.8f, 0.3f);
            b[i] = Drive(((Sine(carrier + (0.4f * Sine(210f * t))) * 0.5f) + (rasp.Band * 1.2f)) * env, 2f);
        }
        return Finish(Reverb(b, 0.8f, 0.2f));
    }

    /// <summary>A heartbeat at 80 a minute (a 0.75 s loop), louder as the spider nears.</summary>
    public static float[] Heartbeat()
    {
        var b = Buffer(0.75f + 0.4f);
        Beat(b, 0f, 1f);
        Beat(b, 0.22f, 0.65f);
        Beat(b, 0.75f, 1f);
        Beat(b, 0.97f, 0.65f);
        return Normalize(FoldLoop(b, 0.75f), 0.85f);
    }

    private static void Beat(float[] b, float at, float gain)
    {
        var start = Samples(at);
        var phase = 0f;
        var end = Math.Min(b.Length, start + Samples(0.3f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / Sr;
            phase += (52f + (28f * Decay(t, 0.025f))) / Sr;
            b[i] += Sine(phase) * Pluck(t, 0.004f, 0.07f) * gain;
        }
    }

    /// <summary>The catch: a crunch of metal jaws and a shriek (played louder than the rest, on purpose).</summary>
    public static float[] Catch()
    {
        var b = Buffer(1.8f);
        var noise = new Noise(213);
        SoundEffects.Clank(b, 0f, 310f, 0.12f, 1f, noise);
        SoundEffects.Clank(b, 0.05f, 180f, 0.15f, 0.8f, noise);
        SoundEffects.Thud(b, 0f, 60f, 0.2f, 1f);
        var rasp = new StateVariable();
        var start = Samples(0.12f);
        for (var i = start; i < b.Length; i++)
        {
            var t = (i - start) / Sr;
            rasp.Process(noise.Next(), 2400f + (600f * Sine(4f * t)), 6f);
            b[i] += rasp.Band * Adsr(t, 0.5f, 0.04f, 0.2f, 0.6f, 0.5f) * 1.4f;
        }
        return Finish(Reverb(b, 1.2f, 0.25f));
    }

    /// <summary>The spider destroyed: a falling metal groan, a collapse and sparks.</summary>
    public static float[] SpiderDeath()
    {
        var b = Buffer(3.2f);
        var noise = new Noise(217);
        var phase = 0f;
        var groan = new StateVariable();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            var hz = 180f * MathF.Exp(-t * 0.9f) + 40f;
            phase += hz / Sr;
            groan.Process(BlepSaw(phase, hz / Sr), 600f + (900f * Decay(t, 0.6f)), 3f);
            b[i] = groan.Low * Adsr(t, 1.2f, 0.05f, 0.4f, 0.7f, 0.8f) * 0.7f;
        }
        foreach (var at in (float[])[0.6f, 0.75f, 0.95f, 1.1f])
            SoundEffects.Clank(b, at, noise.Range(250f, 700f), 0.08f, noise.Range(0.5f, 0.9f), noise);
        SoundEffects.Thud(b, 0.6f, 50f, 0.4f, 1.3f);
        return Finish(Reverb(b, 1.8f, 0.3f));
    }

    /// <summary>Ten seconds left: a two-tone alarm chime.</summary>
    public static float[] CountdownLow()
    {
        var b = Buffer(1.2f);
        Chime(b, 0f, 1046.5f, 0.25f);
        Chime(b, 0.18f, 784f, 0.35f);
        return Finish(b);
    }

    /// <summary>Each second of the last ten: a dry clock tick.</summary>
    public static float[] CountdownTick()
    {
        var b = Buffer(0.12f);
        var noise = new Noise(223);
        var hp = new OnePole();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            b[i] = (hp.HighPass(noise.Next(), 3000f) * Decay(t, 0.004f) * 0.7f) + (Sine(1500f * t) * Decay(t, 0.03f) * 0.5f);
        }
        return FadeEdges(Compress(b, 4f, 0.8f), 0.0003f, 0.02f);
    }

    /// <summary>Time is up: a low buzzer.</summary>
    public static float[] TimeUp()
    {
        var b = Buffer(2.2f);
        var filter = new StateVariable();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            filter.Process(BlepSquare(110f * t, 110f / Sr, 0.4f) + BlepSaw(111.5f * t, 111.5f / Sr), 900f, 1.5f);
            b[i] = filter.Low * Adsr(t, 0.8f, 0.01f, 0.1f, 0.85f, 0.25f);
        }
        return Finish(Reverb(b, 0.6f, 0.15f));
    }

    /// <summary>The continue offer appears: a hopeful rising pair of notes.</summary>
    public static float[] ContinueOffer()
    {
        var b = Buffer(1.4f);
        Chime(b, 0f, 659.3f, 0.2f);
        Chime(b, 0.14f, 987.8f, 0.4f);
        return Finish(Reverb(b, 0.8f, 0.2f));
    }

    /// <summary>The opening's ram: a train striking a buffer stop, iron on iron.</summary>
    public static float[] Ram()
    {
        var b = Buffer(2.0f);
        var noise = new Noise(227);
        SoundEffects.Thud(b, 0f, 48f, 0.3f, 1.4f);
        SoundEffects.Clank(b, 0f, 220f, 0.2f, 1f, noise);
        SoundEffects.Clank(b, 0.03f, 410f, 0.12f, 0.6f, noise);
        var crash = new OnePole();
        for (var i = 0; i < Samples(0.5f); i++)
            b[i] += crash.LowPass(noise.Next(), 2000f) * Decay(i / Sr, 0.09f) * 0.9f;
        return Finish(Reverb(b, 1.4f, 0.3f));
    }

    /// <summary>The flame thrower catching: a soft whoomp of air and a rising hiss (under the roar's own start).</summary>
    public static float[] FlameStart()
    {
        var b = Buffer(0.6f);
        var noise = new Noise(231);
        var body = new StateVariable();
        var hiss = new OnePole();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            var n = noise.Next();
            body.Process(n, 180f + (900f * Math.Min(1f, t / 0.12f)), 1.4f);
            var env = Adsr(t, 0.12f, 0.02f, 0.1f, 0.5f, 0.3f);
            b[i] = ((body.Band * 1.6f) + (hiss.HighPass(n, 2500f) * 0.15f)) * env;
        }
        return Finish(b);
    }

    /// <summary>The flame thrower let go: the roar's tail dying away as the fuel burns off.</summary>
    public static float[] FlameStop()
    {
        var b = Buffer(1.2f);
        var noise = new Noise(233);
        var roar = new StateVariable();
        var brown = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            brown = (brown * 0.985f) + (noise.Next() * 0.15f);
            roar.Process(brown, 420f * MathF.Exp(-t * 1.5f) + 120f, 1.3f);
            b[i] = ((roar.Band * 2.2f) + (roar.Low * 0.9f)) * Decay(t, 0.22f);
        }
        return Finish(b);
    }

    /// <summary>The menu focus moving to another button: a soft short blip.</summary>
    public static float[] Focus()
    {
        var b = Buffer(0.08f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Sr;
            b[i] = Sine(1320f * t) * Pluck(t, 0.002f, 0.012f);
        }
        return FadeEdges(Normalize(b, 0.6f), 0.001f, 0.02f);
    }

    /// <summary>The chase layer: a driving low ostinato and toms on the game music's tempo (two bars, 6 s).</summary>
    public static float[] ChaseLayer()
    {
        const float Beat = MusicLoops.Beat;
        var length = MusicLoops.Bar * 2f;
        var b = Buffer(length + 1f);
        int[] roots = [38, 38, 34, 45];
        for (var k = 0; k < 16; k++)
        {
            var at = k * Beat * 0.5f;
            var root = roots[k / 4];
            Pulse(b, at, root + (k % 4 == 3 ? 12 : 0), k % 2 == 0 ? 1f : 0.7f);
            if (k % 4 == 0 || k % 4 == 3)
                SoundEffects.Thud(b, at, 90f, 0.12f, k % 4 == 0 ? 0.9f : 0.6f);
        }
        return Normalize(FoldLoop(b, length), 0.85f);
    }

    private static void Pulse(float[] b, float at, int pitch, float gain)
    {
        var hz = MidiToHz(pitch);
        var filter = new StateVariable();
        var start = Samples(at);
        var end = Math.Min(b.Length, start + Samples(0.34f));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / Sr;
            filter.Process(BlepSaw(hz * t, hz / Sr) + BlepSaw(hz * 1.01f * t, hz * 1.01f / Sr), 250f + (1400f * Decay(t, 0.05f)), 2.5f);
            b[i] += filter.Low * Adsr(t, 0.25f, 0.004f, 0.08f, 0.5f, 0.06f) * 0.4f * gain;
        }
    }

    private static void Stab(float[] b, float at, int[] pitches, float length, float gain)
    {
        foreach (var pitch in pitches)
        {
            var hz = MidiToHz(pitch);
            var filter = new StateVariable();
            var start = Samples(at);
            var end = Math.Min(b.Length, start + Samples(length + 0.4f));
            for (var i = start; i < end; i++)
            {
                var t = (i - start) / Sr;
                var env = Adsr(t, length, 0.015f, 0.3f, 0.5f, 0.35f);
                filter.Process(BlepSaw(hz * t, hz / Sr) + BlepSaw(hz * 1.004f * t, hz * 1.004f / Sr), 500f + (2500f * env), 1.3f);
                b[i] += filter.Low * env * 0.25f * gain;
            }
        }
    }

    private static void Chime(float[] b, float at, float hz, float tau)
    {
        var start = Samples(at);
        for (var i = start; i < b.Length; i++)
        {
            var t = (i - start) / Sr;
            b[i] += Pluck(t, 0.003f, tau) * ((Sine(hz * t) * 0.7f) + (Sine(hz * 2f * t) * 0.2f) + (Sine(hz * 3f * t) * 0.06f));
        }
    }

    private static float[] Finish(float[] b) => FadeEdges(TrimTail(Normalize(b, 0.9f)));
}
