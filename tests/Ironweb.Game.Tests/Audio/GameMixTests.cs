/*
 * Tests the sound design by measurement: the loudness and peak of each clip, the edges of
 * one-shots, and a simulated chase. Clips come from SoundLibrary and are judged by AudioMeasure;
 * the edge test also plays them through a headless engine while MixCapture records the output. The
 * chase test reads its peak, times and spider levels from the result of LevelMix.
 */
using Ironweb.Engine.Audio;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Audio;
using Ironweb.Monkey;

namespace Ironweb.Game.Tests.Audio;

/// <summary>The game's own sounds through the engine's mix, offline: levels, edges, and a level's chase as heard.</summary>
public sealed class GameMixTests
{
    /// <summary>How far apart the gameplay effects' loudest short-term loudness may lie.</summary>
    private const float EffectsBandDb = 4f;

    public static TheoryData<string> OneShots => new(SoundLibrary.Names.Where(n => !SoundLibrary.Loops(n)));

    [Fact]
    public void The_gameplay_effects_sit_within_the_band_and_the_written_exceptions_where_they_say()
    {
        var effects = new Dictionary<string, float>();
        foreach (var name in SoundLibrary.Names)
        {
            var clip = SoundLibrary.Get(name);
            var (peak, lufs) = AudioMeasure.ClipAsPlayed(clip);
            Assert.True(peak <= -1f, $"{name} alone peaks at {peak:F1} dBFS");
            // A clip with a written exception must lie within 2 of its bus's mark plus its offset:
            // a mark of -20 and an offset of -6 would allow -28 to -24. Other effects are
            // collected for the band check below, and the remaining clips get the peak check
            // alone.
            if (SoundLibrary.Exceptions.TryGetValue(name, out var offset))
                Assert.InRange(lufs, SoundLibrary.MarkFor(clip.Bus) + offset - 2f, SoundLibrary.MarkFor(clip.Bus) + offset + 2f);
            else if (clip.Bus == AudioBus.Effects)
                effects[name] = lufs;
        }
        var loudest = effects.MaxBy(e => e.Value);
        var quietest = effects.MinBy(e => e.Value);
        Assert.True(loudest.Value - quietest.Value <= EffectsBandDb,
            $"{loudest.Key} {loudest.Value:F1} LUFS against {quietest.Key} {quietest.Value:F1} LUFS");
        Assert.True(AudioMeasure.ClipAsPlayed(SoundLibrary.Get(SoundLibrary.Death)).MaxShortTermLufs >=
            AudioMeasure.ClipAsPlayed(SoundLibrary.Get(SoundLibrary.SpiderAttack)).MaxShortTermLufs - 1f, "the death is not masked by the strike screech");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_starts_and_ends_with_no_step_larger_than_its_own_within_10_ms(string name)
    {
        var clip = SoundLibrary.Get(name);
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        using var capture = new MixCapture(engine);
        host.Step();
        // The clip is taken to begin at this frame of the capture, and both edge windows are
        // counted from it.
        var at = capture.FrameCount;
        engine.Audio.PlayGlobal(clip);
        host.RunSeconds(clip.Length + 0.2);
        var samples = clip.Samples;
        // The clip's own largest jump between samples, at its playing gain, is the yardstick. A
        // click at either edge would show as a bigger jump, and 1% is allowed for rounding.
        var own = AudioMeasure.LargestStep(samples, 1, 0) * clip.Gain;
        var window = AudioMixer.SampleRate / 100;
        // Begins two frames early so that the jump from silence into the first sample is measured
        // too.
        var start = AudioMeasure.LargestStep(capture.Samples, 2, 0, at - 2, at + window);
        var endAt = at + clip.FrameCount;
        var end = AudioMeasure.LargestStep(capture.Samples, 2, 0, endAt - window, endAt + window);
        Assert.True(start <= own * 1.01f, $"{name}: start step {start:F4}, own {own:F4}");
        Assert.True(end <= own * 1.01f, $"{name}: end step {end:F4}, own {own:F4}");
        // Its last sample is near silence: the tail died away before the closing fade.
        Assert.True(MathF.Abs(samples[^1]) < 0.01f && MathF.Abs(samples[^(AudioMixer.SampleRate / 100)]) < 0.03f, $"{name} is cut at {samples[^(AudioMixer.SampleRate / 100)]:F3}");
    }

    [Fact]
    public void Level_one_chase_with_gunshots_and_a_catch_stays_under_the_ceiling_and_the_spider_is_heard_from_its_release()
    {
        var mix = LevelMix.ChaseAndCatch(level: 1, seed: 1);
        // Checked first because comparisons with NaN are false, so without a catch the filter
        // below would drop every level.
        Assert.False(double.IsNaN(mix.CaughtAt), "the spider never caught the player");
        Assert.True(mix.TruePeakDb < -1f, $"true peak {mix.TruePeakDb:F2} dBFS");
        // Level times count from the spider's release, so the catch is converted to match:
        // released at 5 s and caught at 12 s, levels between 0.2 and 7 s are kept.
        var heard = mix.SpiderLevels.Where(l => l.Time > 0.2 && l.Time < mix.CaughtAt - mix.ReleasedAt).ToList();
        Assert.NotEmpty(heard);
        Assert.All(heard, l => Assert.True(l.SpiderDb > -40f, $"the spider is at {l.SpiderDb:F1} dBFS {l.Time:F1} s after its release"));
        // Louder as it nears.
        Assert.True(heard[^1].SpiderDb > heard[0].SpiderDb + 3f, $"from {heard[0].SpiderDb:F1} to {heard[^1].SpiderDb:F1} dBFS");
    }
}
