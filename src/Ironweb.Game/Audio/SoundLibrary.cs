using System.Collections.Concurrent;

using Ironweb.Engine.Audio;

namespace Ironweb.Game.Audio;

/// <summary>
/// Every sound and music loop of the game, synthesized in code and shared. Each sound is made the
/// first time something plays it (on a worker thread: <see cref="AudioClip.Request"/>), or when a
/// scene that holds it is built, so a start makes only what its first screen plays.
/// Loops repeat seamlessly: flamegun 2 s, spider-patrol 2 s, spider-chase 1.5 s, spider-attack
/// 1.2 s, train-running 2 s, heartbeat 0.75 s, music-chase 6 s, music-background 24 s,
/// music-menu 24 s. All are mono at 44.1 kHz.
/// </summary>
/// <remarks>
/// Levels: each clip carries a gain in decibels that brings its loudest 3 s of short-term
/// loudness to its bus's mark (effects -23 LUFS, music -27, interface -29, ambience -29 as played
/// at full volume, which leaves a busy chase under the limiter), unless that would lift its own
/// true peak over -1 dBFS: the carry sits 0.4 dB under the mark for that reason. The gains were
/// measured with <see cref="AudioMeasure"/> (the audio benchmark prints them again) and are set
/// here, where the game's sounds are. Deliberate exceptions: the catch (+3 dB over the effects)
/// and the win (+2 dB), because they close the chase; the menu focus tick sits 6 dB under the
/// interface mark, heard under the press; the countdown tick 4 dB under the effects' mark alone,
/// because it repeats every second of the last ten.
/// </remarks>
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
    public const string Carry = "carry";
    public const string SetDown = "set-down";
    public const string Hit = "hit";
    public const string ReleaseSting = "release-sting";
    public const string ChaseWarning = "chase-warning";
    public const string Heartbeat = "heartbeat";
    public const string Catch = "catch";
    public const string SpiderDeath = "spider-death";
    public const string CountdownLow = "countdown-low";
    public const string CountdownTick = "countdown-tick";
    public const string TimeUp = "time-up";
    public const string ContinueOffer = "continue-offer";
    public const string Ram = "ram";
    public const string Focus = "focus";
    public const string MusicChase = "music-chase";
    public const string FlameStart = "flame-start";
    public const string FlameStop = "flame-stop";

    /// <summary>How a clip is made and played: its maker, whether it loops, its bus, its level in dB, and whether the music steps back under it.</summary>
    private readonly record struct Recipe(string Name, Func<float[]> Make, bool Loop, AudioBus Bus, float GainDb, bool Ducks = false);

    private static readonly Recipe[] Recipes =
    [
        new(Click, SoundEffects.Click, false, AudioBus.Interface, -2.7f),
        new(Pickup, SoundEffects.Pickup, false, AudioBus.Effects, -5.9f),
        new(Gunshot, SoundEffects.Gunshot, false, AudioBus.Effects, -7.7f),
        new(FlameGun, SoundEffects.FlameGun, true, AudioBus.Effects, -17.2f),
        new(TrainHorn, SoundEffects.TrainHorn, false, AudioBus.Effects, -12.8f, Ducks: true),
        new(Lever, SoundEffects.Lever, false, AudioBus.Effects, -6.7f),
        new(DoorCreak, SoundEffects.DoorCreak, false, AudioBus.Effects, -3.9f),
        new(Win, SoundEffects.Win, false, AudioBus.Effects, -5.1f, Ducks: true),
        new(Fail, SoundEffects.Fail, false, AudioBus.Effects, -14.2f, Ducks: true),
        new(Death, SoundEffects.Death, false, AudioBus.Effects, -9.7f, Ducks: true),
        new(SpiderPatrol, SoundEffects.SpiderPatrol, true, AudioBus.Effects, -8.1f),
        new(SpiderChase, SoundEffects.SpiderChase, true, AudioBus.Effects, -10.4f),
        new(SpiderAttack, SoundEffects.SpiderAttack, true, AudioBus.Effects, -20.1f),
        new(TrainRunning, SoundEffects.TrainRunning, true, AudioBus.Ambience, -16.3f),
        new(MusicBackground, MusicLoops.Background, true, AudioBus.Music, -12.7f),
        new(MusicMenu, MusicLoops.Menu, true, AudioBus.Music, -14.4f),
        new(Carry, CueSounds.Carry, false, AudioBus.Effects, -0.3f),
        new(SetDown, CueSounds.SetDown, false, AudioBus.Effects, -1.3f),
        new(Hit, CueSounds.Hit, false, AudioBus.Effects, -6.2f),
        new(ReleaseSting, CueSounds.ReleaseSting, false, AudioBus.Effects, -4.6f, Ducks: true),
        new(ChaseWarning, CueSounds.ChaseWarning, false, AudioBus.Effects, -13.7f),
        new(Heartbeat, CueSounds.Heartbeat, true, AudioBus.Effects, -7.2f),
        new(Catch, CueSounds.Catch, false, AudioBus.Effects, -3.5f, Ducks: true),
        new(SpiderDeath, CueSounds.SpiderDeath, false, AudioBus.Effects, -6.5f, Ducks: true),
        new(CountdownLow, CueSounds.CountdownLow, false, AudioBus.Effects, -8.0f),
        new(CountdownTick, CueSounds.CountdownTick, false, AudioBus.Effects, -6.7f),
        new(TimeUp, CueSounds.TimeUp, false, AudioBus.Effects, -9.9f, Ducks: true),
        new(ContinueOffer, CueSounds.ContinueOffer, false, AudioBus.Interface, -13.6f),
        new(Ram, CueSounds.Ram, false, AudioBus.Effects, -1.3f),
        new(Focus, CueSounds.Focus, false, AudioBus.Interface, -4.5f),
        new(MusicChase, CueSounds.ChaseLayer, true, AudioBus.Music, -8.7f),
        new(FlameStart, CueSounds.FlameStart, false, AudioBus.Effects, -3.8f),
        new(FlameStop, CueSounds.FlameStop, false, AudioBus.Effects, -1.7f),
    ];

    /// <summary>The loudness each bus's clips are brought to (LUFS, short-term, loudest 3 s).</summary>
    public static float MarkFor(AudioBus bus) => bus switch
    {
        AudioBus.Effects => -23f,
        AudioBus.Music => -27f,
        _ => -29f,
    };

    /// <summary>The clips set louder or quieter than their bus's mark on purpose, with by how much (dB).</summary>
    public static IReadOnlyDictionary<string, float> Exceptions { get; } = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        [Catch] = 3f,
        [Win] = 2f,
        [Focus] = -6f,
        [CountdownTick] = -4f,
    };

    /// <summary>Whether a clip loops (from the table, without making it).</summary>
    public static bool Loops(string name) => Array.Find(Recipes, r => r.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Loop;

    private static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(Describe, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly ConcurrentDictionary<string, AudioClip> Extra = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The names of the built-in sounds.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Recipes, static r => r.Name);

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

    /// <summary>The clips, each made on first need (read from the sound cache when one is kept and holds it).</summary>
    private static Dictionary<string, AudioClip> Describe()
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.OrdinalIgnoreCase);
        foreach (var r in Recipes)
            clips[r.Name] = new AudioClip(r.Name, () => Made(r), 1, SoundSynth.SampleRate, r.Loop) { Bus = r.Bus, Gain = AudioMeasure.FromDb(r.GainDb), DucksMusic = r.Ducks };
        return clips;
    }

    private static SoundCache? _cache;

    /// <summary>The folder of the data folder the made sounds are kept in.</summary>
    public const string CacheFolderName = "sounds";

    /// <summary>
    /// What the kept sounds were made by: the builds of the game (its recipes) and of the engine (its
    /// synthesis) and the sample rate. A new build makes each sound once more, at its first need.
    /// </summary>
    public static string CacheKey { get; } = string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{SoundSynth.SampleRate} Hz; game {typeof(SoundLibrary).Assembly.ManifestModule.ModuleVersionId:N}; engine {typeof(SoundSynth).Assembly.ManifestModule.ModuleVersionId:N}");

    /// <summary>
    /// From now on the built-in sounds are read from <paramref name="dataFolder"/>'s sound folder when
    /// kept there, and kept there once made (the start does this once the folder is its own).
    /// </summary>
    public static void KeepIn(string dataFolder, Engine.Logging.Log? log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Volatile.Write(ref _cache, new SoundCache(Path.Combine(dataFolder, CacheFolderName), CacheKey, log));
    }

    /// <summary>The sound cache in use, or null when sounds are only made.</summary>
    public static SoundCache? Cache => Volatile.Read(ref _cache);

    private static float[] Made(Recipe r) => Cache is { } cache ? cache.LoadOrMake(r.Name, r.Make) : r.Make();

    /// <summary>Makes one built-in sound afresh on this thread, without touching the shared set (for timing).</summary>
    public static float[] SynthesizeOne(string name) => Array.Find(Recipes, r => r.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Make();

    /// <summary>Makes every built-in sound afresh, in parallel, without touching the shared set (for tools and timing).</summary>
    public static Dictionary<string, AudioClip> SynthesizeAll()
    {
        var made = new AudioClip[Recipes.Length];
        Parallel.For(0, Recipes.Length, i =>
        {
            var r = Recipes[i];
            made[i] = new AudioClip(r.Name, r.Make(), 1, SoundSynth.SampleRate, r.Loop) { Bus = r.Bus, Gain = AudioMeasure.FromDb(r.GainDb), DucksMusic = r.Ducks };
        });
        var clips = new Dictionary<string, AudioClip>(StringComparer.OrdinalIgnoreCase);
        foreach (var clip in made)
            clips[clip.Name] = clip;
        return clips;
    }
}
