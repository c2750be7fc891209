/*
 * Plays one level headless from launch until after the catch and measures the sound it made.
 * ChaseAndCatch waits for the level to be staged, since the static instances it then uses are
 * filled by that time, places player and spider, and steps the host while shooting until the
 * spider attacks or time runs out. Each step also notes the loudest spider voice, weighted by the
 * clip level that RmsDb works out and keeps. The captured samples are measured at the end.
 */
using System.Numerics;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Actors;
using Ironweb.Game.Audio;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;

namespace Ironweb.Monkey;

/// <summary>What a rendered level mix measured.</summary>
public sealed record LevelMixResult(
    float Seconds,
    float TruePeakDb,
    float MaxShortTermLufs,
    float ShortTermSpreadDb,
    float LimitedPercent,
    double ReleasedAt,
    double CaughtAt,
    IReadOnlyList<AudioEvent> Record,
    IReadOnlyList<(double Time, float SpiderDb)> SpiderLevels);

/// <summary>
/// The real game's sound, rendered offline through the engine's mixer with no sound card: a
/// level opened as a development start does, its music playing, the spider let loose where the
/// level lets it loose, the machine gun firing as it comes and hitting it, and the catch with what follows.
/// </summary>
public static class LevelMix
{
    /// <summary>
    /// Throws when the level is not staged within 90 seconds or has no release point. A chase
    /// without a catch does not throw: CaughtAt is then NaN, so callers must test for that.
    /// </summary>
    public static LevelMixResult ChaseAndCatch(int level, int seed)
    {
        foreach (var clip in SoundLibrary.All)
            clip.Make();
        var engine = GameEngine.Reset(seed);
        IronwebGame.Install(engine);
        using var capture = new MixCapture(engine);
        var host = new HeadlessHost(engine);
        IronwebGame.LaunchInto(engine, SceneNames.Gameplay, level);
        var limited = 0L;
        var frames = 0L;
        // Subscribed before staging, so LimitedPercent is a share of engine frames that includes
        // the lead-in: 30 limited frames out of 3000 give 1.
        engine.FrameEnded += _ =>
        {
            frames++;
            if (engine.Audio.Mixer.LimiterGain < 0.999f)
                limited++;
        };
        if (!host.RunUntil(() => GamePlayHandler.instance is { } c && c.player.ActiveSelf && c.CurrentLevel.LevelHandler.ActiveSelf, 90))
            throw new InvalidOperationException($"level {level} was never staged");
        SoundManager.Instance?.PlayBackgroundMusic(AudioClipsSource.Instance?.backgroundMusic);
        host.RunSeconds(2);

        var controller = GamePlayHandler.instance!;
        var spider = SpiderTrainAI.instance!;
        var player = controller.player.Transform;
        // Let loose where the level lets it loose, as its script does.
        var release = controller.CurrentLevel.spiderChasingPosition ?? throw new InvalidOperationException($"level {level} has no release point");
        // The player stands by what the spider hunts (as at the gun beside the train), facing it.
        var hunted = spider.objectToChase ?? controller.CurrentLevel.ObjectToChase;
        // Flattened so that the player stands 4 units beyond the hunted object on the ground. With
        // release at z 0 and the object at z 10, away is +Z, the player stands at z 14 and the yaw
        // is a half turn, looking back. The two points must differ horizontally, or Normalize
        // yields NaN.
        var away = hunted.Position - release.Position;
        away.Y = 0f;
        away = Vector3.Normalize(away);
        player.Position = new Vector3(hunted.Position.X, player.Position.Y, hunted.Position.Z) + (away * 4f);
        player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-away.X, -away.Z));
        spider.Object.SetShown(false);
        spider.Transform.Position = release.Position;
        spider.Transform.Rotation = release.Rotation;
        spider.Object.SetShown(true);
        var releasedAt = engine.Clock.UnscaledTime;
        var levels = new List<(double, float)>();
        var shot = 0.0;
        var caughtAt = double.NaN;
        var spiderClips = new HashSet<string>(StringComparer.Ordinal) { SoundLibrary.SpiderPatrol, SoundLibrary.SpiderChase, SoundLibrary.SpiderAttack };
        for (var t = 0.0; t < 40 && double.IsNaN(caughtAt); t += HeadlessHost.DefaultStep)
        {
            host.Step();
            shot += HeadlessHost.DefaultStep;
            // Counts up in whole steps, so a shot falls about every 18 steps at 60 a second. The
            // hit is reported directly, whatever the aim.
            if (shot >= 0.3)
            {
                shot = 0;
                SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.Gun_Fire);
                PlayerFeedback.instance?.ReportHit(spider, spider.Transform.Position, Vector3.UnitY);
            }
            // Takes the loudest voice, not the sum; it stays negative infinity while no spider
            // clip sounds. Decibels add where gains multiply: volume 0.5 (about -6 dB) on a -20 dB
            // clip gives about -26.
            var loudest = float.NegativeInfinity;
            foreach (var v in engine.Audio.Voices)
            {
                if (!v.IsFinished && spiderClips.Contains(v.Clip.Name))
                    loudest = Math.Max(loudest, AudioMeasure.ToDb(v.EffectiveVolume) + RmsDb(v.Clip));
            }
            levels.Add((engine.Clock.UnscaledTime - releasedAt, loudest));
            if (spider.state == SpiderTrainAI.State.Attacking)
                caughtAt = engine.Clock.UnscaledTime;
        }
        host.RunSeconds(7);
        // Adds one more second of sound after the last step.
        capture.RenderFrames(AudioMixer.SampleRate);

        var samples = capture.Samples;
        var curve = AudioMeasure.ShortTermLufs(samples, 2, AudioMixer.SampleRate);
        // Near-silent windows would stretch the spread: from -60, -30 and -18 the first is
        // dropped, giving 12 instead of 42.
        var sounding = curve.Where(x => x > -50f).ToArray();
        return new LevelMixResult(
            capture.FrameCount / (float)AudioMixer.SampleRate,
            AudioMeasure.TruePeakDb(samples, 2),
            sounding.Length > 0 ? sounding.Max() : float.NegativeInfinity,
            sounding.Length > 0 ? sounding.Max() - sounding.Min() : 0f,
            frames > 0 ? 100f * limited / frames : 0f,
            releasedAt,
            caughtAt,
            engine.Audio.History.ToArray(),
            levels);
    }

    /// <summary>
    /// Keyed by clip name, so clips sharing a name share a level; RmsDb locks it for each read and
    /// write.
    /// </summary>
    private static readonly Dictionary<string, float> Rms = new(StringComparer.Ordinal);

    /// <summary>A clip's own RMS level in dBFS.</summary>
    public static float RmsDb(AudioClip clip)
    {
        lock (Rms)
        {
            if (Rms.TryGetValue(clip.Name, out var db))
                return db;
            double sum = 0;
            foreach (var s in clip.Samples)
                sum += s * s;
            db = AudioMeasure.ToDb((float)Math.Sqrt(sum / clip.Samples.Length));
            Rms[clip.Name] = db;
            return db;
        }
    }
}
