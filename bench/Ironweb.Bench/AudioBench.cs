using System.Diagnostics;
using System.Numerics;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Game.Audio;
using Ironweb.Monkey;

namespace Ironweb.Bench;

/// <summary>
/// The game's sound as heard: every clip's true peak and loudness at the level it is played, the
/// spread of the effects, the level 1 chase mix, and the cost of the mixer and of the players' list.
/// </summary>
internal static class AudioBench
{
    public static void Run()
    {
        PrintClips();
        PrintLevelMix();
        PrintMadeAtStart();

        BenchStats.Measure("audio synthesize all sounds (parallel)", 3, () => SoundLibrary.SynthesizeAll());

        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        engine.CreateObject("Camera").AddComponent<SoundListener>();
        var loop = SoundLibrary.Get(SoundLibrary.SpiderPatrol);
        loop.Make();
        for (var i = 0; i < 32; i++)
        {
            var spider = engine.CreateObject("Spider" + i).AddComponent(new AudioPlayer { Clip = loop, Loop = true, Spatial = true, MaxDistance = 200f });
            spider.Transform.Position = new Vector3(i % 8 * 3f, 0f, i / 8 * 3f);
            spider.Play();
        }
        host.RunFrames(10);
        BenchStats.Measure("audio frame, 32 spatial looping voices (engine tick)", 5000, host.Step);
        var block = new float[735 * 2];
        BenchStats.Measure("audio mix of one 60 Hz frame (735 samples), 32 voices, limiter", 2000, () => engine.Audio.Mixer.Render(block));

        foreach (var count in (int[])[1_000, 10_000, 50_000])
            PlayersAddRemove(count);
    }

    /// <summary>Every clip rendered alone at its played level: true peak, loudest short-term loudness, and the effects' spread.</summary>
    private static void PrintClips()
    {
        Console.WriteLine("clip                 bus        gain dB   true peak dBFS   max short-term LUFS   mark   off mark   gain to mark (peak under -1)");
        var effects = new List<float>();
        foreach (var name in SoundLibrary.Names)
        {
            var clip = SoundLibrary.Get(name);
            var (peak, lufs) = AudioMeasure.ClipAsPlayed(clip);
            var mark = SoundLibrary.MarkFor(clip.Bus) + (SoundLibrary.Exceptions.TryGetValue(name, out var e) ? e : 0f);
            Console.WriteLine($"{name,-20} {clip.Bus,-10} {AudioMeasure.ToDb(clip.Gain),7:F1} {peak,16:F1} {lufs,21:F1} {mark,6:F0} {lufs - mark,10:F1} {AudioMeasure.ToDb(clip.Gain) + Math.Min(mark - lufs, -1f - peak),12:F1}");
            if (clip.Bus == AudioBus.Effects && !SoundLibrary.Exceptions.ContainsKey(name))
                effects.Add(lufs);
        }
        Console.WriteLine($"effects' loudest short-term loudness: {effects.Min():F1} .. {effects.Max():F1} LUFS, spread {effects.Max() - effects.Min():F1} dB over {effects.Count} clips (exceptions left out)");
    }

    private static void PrintLevelMix()
    {
        var watch = Stopwatch.StartNew();
        var mix = LevelMix.ChaseAndCatch(level: 1, seed: 1);
        Console.WriteLine(
            $"level 1 chase and catch mix ({mix.Seconds:F1} s, seed 1, rendered in {watch.Elapsed.TotalSeconds:F1} s): true peak {mix.TruePeakDb:F2} dBFS, " +
            $"loudest short-term {mix.MaxShortTermLufs:F1} LUFS, spread of short-term loudness while sounding {mix.ShortTermSpreadDb:F1} dB, limiter working {mix.LimitedPercent:F1} % of the time");
        // Every level with a release point, three seeds each: the ceiling holds across them.
        var peaks = new List<float>();
        var limited = new List<float>();
        for (var level = 1; level < Ironweb.Game.Content.LevelCatalog.Count; level++)
        {
            for (var seed = 1; seed <= 3; seed++)
            {
                var m = LevelMix.ChaseAndCatch(level, seed);
                peaks.Add(m.TruePeakDb);
                limited.Add(m.LimitedPercent);
            }
        }
        Console.WriteLine($"levels 1-{Ironweb.Game.Content.LevelCatalog.Count - 1} chase and catch, seeds 1-3 ({peaks.Count} mixes): true peak {peaks.Min():F2} .. {peaks.Max():F2} dBFS, limiter working {limited.Min():F1} .. {limited.Max():F1} % of the frames");
    }

    /// <summary>
    /// What a start makes of the sounds: the clips its first ten seconds play or hold (headless, a
    /// first start left untouched), and what making them costs one thread.
    /// </summary>
    private static void PrintMadeAtStart()
    {
        // Each clip is made again alone on this thread to time it.
        var engine = GameEngine.Reset(1);
        Ironweb.Game.Scenes.IronwebGame.Install(engine);
        var host = new HeadlessHost(engine);
        Ironweb.Game.Scenes.IronwebGame.Launch(engine);
        var asked = new HashSet<string>(StringComparer.Ordinal);
        engine.FrameEnded += e =>
        {
            foreach (var v in e.Audio.Voices)
                asked.Add(v.Clip.Name);
            foreach (var p in e.Audio.Players)
            {
                if (p.Clip is { } c)
                    asked.Add(c.Name);
            }
        };
        // A first start's first ten seconds: the start-up screen and the privacy notice, untouched.
        host.RunSeconds(10);
        var single = new Dictionary<string, double>();
        foreach (var name in SoundLibrary.Names)
        {
            var watch = Stopwatch.StartNew();
            SoundLibrary.SynthesizeOne(name);
            single[name] = watch.Elapsed.TotalMilliseconds;
        }
        var startNames = asked.Where(single.ContainsKey).OrderBy(n => n).ToList();
        Console.WriteLine($"sounds the first 10 s of a first start ({engine.Scenes.Active.Name}) play or hold: {startNames.Count} of {single.Count} ({string.Join(", ", startNames)}); " +
            $"making them takes {startNames.Sum(n => single[n]):F0} ms of one thread, all of them {single.Values.Sum():F0} ms");
    }

    /// <summary>Players joining and leaving the engine's audio: the cost per player at a size (it stays flat as the count grows).</summary>
    private static void PlayersAddRemove(int count)
    {
        var clip = new AudioClip("x", new float[441], 1, 44100);
        var add = new List<double>();
        var remove = new List<double>();
        for (var round = 0; round < 5; round++)
        {
            var engine = GameEngine.Reset();
            var host = new HeadlessHost(engine);
            var objects = new SceneObject[count];
            for (var i = 0; i < count; i++)
                objects[i] = engine.CreateObject("P" + i);
            host.Step();
            var watch = Stopwatch.StartNew();
            foreach (var o in objects)
                o.AddComponent(new AudioPlayer { Clip = clip });
            host.Step();
            add.Add(watch.Elapsed.TotalMicroseconds / count);
            watch.Restart();
            foreach (var o in objects)
                o.Destroy();
            host.Step();
            remove.Add(watch.Elapsed.TotalMicroseconds / count);
        }
        add.Sort();
        remove.Sort();
        Console.WriteLine($"audio players at {count,6:N0}: add {add[2]:F2} us each, destroy (object and player) {remove[2]:F2} us each (median of 5 rounds)");
    }
}
