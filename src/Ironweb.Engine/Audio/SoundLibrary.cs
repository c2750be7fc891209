using System.Collections.Concurrent;
using System.Diagnostics;

namespace Ironweb.Engine.Audio;

/// <summary>
/// Every sound and music loop of the game, synthesized once and shared. Each sound is made the first
/// time it is needed; <see cref="WarmInBackground"/> makes them all on worker threads meanwhile, so
/// that start-up does not wait for them and the first click does not either.
/// Loops repeat seamlessly: flamegun 2 s, spider-patrol 2 s, spider-chase 1.5 s, spider-attack
/// 1.2 s, train-running 2 s, music-background 24 s, music-menu 24 s. All are mono at 44.1 kHz.
/// </summary>
public static class SoundLibrary
{
    public const string Click = "click";
    public const string Pickup = "pickup";
    public const string Gunshot = "gunshot";
    public const string FlameGun = "flamegun";
    public const string TrainHorn = "train-horn";
    public const string Lever = "lever";
    public const string DoorCreak = "door-creak";
    public const string Win = "win";
    public const string Fail = "fail";
    public const string Death = "death";
    public const string SpiderPatrol = "spider-patrol";
    public const string SpiderChase = "spider-chase";
    public const string SpiderAttack = "spider-attack";
    public const string TrainRunning = "train-running";
    public const string MusicBackground = "music-background";
    public const string MusicMenu = "music-menu";

    private static readonly (string Name, Func<float[]> Make, bool Loop)[] Recipes =
    [
        (Click, SoundEffects.Click, false),
        (Pickup, SoundEffects.Pickup, false),
        (Gunshot, SoundEffects.Gunshot, false),
        (FlameGun, SoundEffects.FlameGun, true),
        (TrainHorn, SoundEffects.TrainHorn, false),
        (Lever, SoundEffects.Lever, false),
        (DoorCreak, SoundEffects.DoorCreak, false),
        (Win, SoundEffects.Win, false),
        (Fail, SoundEffects.Fail, false),
        (Death, SoundEffects.Death, false),
        (SpiderPatrol, SoundEffects.SpiderPatrol, true),
        (SpiderChase, SoundEffects.SpiderChase, true),
        (SpiderAttack, SoundEffects.SpiderAttack, true),
        (TrainRunning, SoundEffects.TrainRunning, true),
        (MusicBackground, MusicLoops.Background, true),
        (MusicMenu, MusicLoops.Menu, true),
    ];

    private static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(Describe, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Task? _warming;
    private static readonly ConcurrentDictionary<string, AudioClip> Extra = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The names of the built-in sounds.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Recipes, static r => r.Name);

    /// <summary>Wall-clock seconds the built-in sounds took to make.</summary>
    public static double GenerationSeconds { get; private set; }

    /// <summary>A sound by name (ignoring case); an unknown name fails with the list of known ones.</summary>
    public static AudioClip Get(string name)
    {
        if (TryGet(name, out var clip))
            return clip;
        throw new KeyNotFoundException($"There is no sound named \"{name}\"; known sounds: {string.Join(", ", Names)}.");
    }

    public static bool TryGet(string name, out AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Extra.TryGetValue(name, out clip!))
            return true;
        return Clips.Value.TryGetValue(name, out clip!);
    }

    /// <summary>Every built-in sound.</summary>
    public static IEnumerable<AudioClip> All => Clips.Value.Values;

    /// <summary>Adds (or replaces) a sound made elsewhere under its own name.</summary>
    public static void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Extra[clip.Name] = clip;
    }

    /// <summary>Makes every built-in sound now, in parallel, and waits for them.</summary>
    public static void Warm() => WarmInBackground().Wait();

    /// <summary>Starts making every built-in sound on worker threads (once); the task ends when all are made.</summary>
    public static Task WarmInBackground()
    {
        lock (Recipes)
        {
            return _warming ??= Task.Run(static () =>
            {
                var watch = Stopwatch.StartNew();
                // The long loops (the music) first: the menu plays one from its first frame.
                var clips = Clips.Value.Values.OrderByDescending(static clip => clip.SeamlessLoop).ToArray();
                Parallel.ForEach(clips, static clip => clip.Make());
                GenerationSeconds = watch.Elapsed.TotalSeconds;
            });
        }
    }

    /// <summary>The clips, each made on first need.</summary>
    private static Dictionary<string, AudioClip> Describe()
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, make, loop) in Recipes)
            clips[name] = new AudioClip(name, make, 1, SoundSynth.SampleRate, loop);
        return clips;
    }

    /// <summary>Makes every built-in sound afresh, in parallel, without touching the shared set (for tools and timing).</summary>
    public static Dictionary<string, AudioClip> SynthesizeAll()
    {
        var made = new AudioClip[Recipes.Length];
        Parallel.For(0, Recipes.Length, i =>
        {
            var (name, make, loop) = Recipes[i];
            made[i] = new AudioClip(name, make(), 1, SoundSynth.SampleRate, loop);
        });
        var clips = new Dictionary<string, AudioClip>(StringComparer.OrdinalIgnoreCase);
        foreach (var clip in made)
            clips[clip.Name] = clip;
        return clips;
    }
}
