/*
 * Captures the mixer's output while a headless host runs, then measures the samples: peaks, steps
 * between neighbours, RMS level and brightness. Start resets the engine and attaches the capture
 * before anything plays, because a mixer that nothing pulls from produces no sound to measure.
 * Tests start clips through players or PlayGlobal, run the host for a while and read
 * capture.Samples, which holds two floats a frame, left and right interleaved. A saved FrameCount
 * marks the moment of a change, and Clear drops what came before it. Some tests read the voice or
 * player lists instead.
 */
using System.Numerics;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Tests.Audio;

/// <summary>The engine's own mix, rendered offline: limits, clean edges, placement, pause, buses and voice limits.</summary>
public class MixerTests
{
    /// <summary>
    /// Test clips are built at the mixer's own rate, so seconds times Rate gives both clip samples
    /// and output frames.
    /// </summary>
    private const int Rate = AudioMixer.SampleRate;

    private static (GameEngine Engine, HeadlessHost Host, MixCapture Capture) Start()
    {
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        return (engine, host, new MixCapture(engine));
    }

    /// <summary>A tone at a frequency, with a hard start (no fade), as a worst case for edges.</summary>
    private static AudioClip Tone(string name, float hz, float seconds, float amplitude = 0.9f, AudioBus bus = AudioBus.Effects, bool ducks = false, bool loop = false)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
            s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return new AudioClip(name, s, 1, Rate, loop) { Bus = bus, DucksMusic = ducks };
    }

    /// <summary>A full-scale square wave: its true peak sits above its samples once filtered.</summary>
    private static AudioClip Square(string name, float hz, float seconds)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
            s[i] = (i * hz / Rate) % 1f < 0.5f ? 1f : -1f;
        return new AudioClip(name, s, 1, Rate);
    }

    /// <summary>Noise over a low tone: most of the level low, as in the game's sounds, with a bright top.</summary>
    private static AudioClip Noise(string name, float seconds, bool loop = true)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        // The fixed seed gives the same noise on each call, so two renders of it can be compared.
        var random = new Random(5);
        for (var i = 0; i < n; i++)
            s[i] = ((float)((random.NextDouble() * 2) - 1) * 0.1f) + (0.5f * MathF.Sin(2f * MathF.PI * 150f * i / Rate));
        return new AudioClip(name, s, 1, Rate, loop);
    }

    private static AudioPlayer Player(GameEngine engine, string name, AudioClip clip, bool loop = false)
    {
        var p = engine.CreateObject(name).AddComponent<AudioPlayer>();
        p.Clip = clip;
        p.Loop = loop;
        return p;
    }

    /// <summary>
    /// Level over both channels, from fromFrame up to but not including toFrame. Positions are
    /// frames, not samples: frame f sits at 2f and 2f + 1. An empty range gives 0, since the
    /// divisor is at least 1. A steady tone of amplitude 0.5 measures about 0.35, which is the
    /// scale for the thresholds below.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> stereo, int fromFrame, int toFrame)
    {
        double sum = 0;
        for (var f = fromFrame; f < toFrame; f++)
            sum += (stereo[2 * f] * stereo[2 * f]) + (stereo[(2 * f) + 1] * stereo[(2 * f) + 1]);
        return (float)Math.Sqrt(sum / Math.Max(1, 2 * (toFrame - fromFrame)));
    }

    [Theory]
    [InlineData(1, 110f)]
    [InlineData(6, 110f)]
    [InlineData(12, 3000f)]
    [InlineData(24, 7000f)]
    public void However_many_loud_voices_sum_the_output_stays_under_the_ceiling_between_samples(int voices, float hz)
    {
        var (engine, host, capture) = Start();
        // Even voices are squares, each detuned by a further 1 % so that their edges drift against
        // each other; odd ones are full-scale sines at the base pitch. Each voice has its own
        // clip, so the limit on voices per clip does not thin the sum.
        for (var i = 0; i < voices; i++)
            engine.Audio.PlayGlobal(i % 2 == 0 ? Square("sq" + i, hz * (1f + (i * 0.01f)), 1.5f) : Tone("t" + i, hz, 1.5f, 1f));
        // Runs 0.1 s past the clips' end, so the limiter's release is measured too. The ceiling of
        // -1 dBFS is a linear peak of about 0.89.
        host.RunSeconds(1.6);
        Assert.True(AudioMeasure.TruePeakDb(capture.Samples, 2) <= -1f, $"true peak {AudioMeasure.TruePeakDb(capture.Samples, 2):F2} dBFS");
    }

    [Fact]
    public void A_quiet_sound_passes_the_limiter_untouched()
    {
        var (engine, host, capture) = Start();
        engine.Audio.PlayGlobal(Tone("soft", 440f, 1f, 0.25f));
        host.RunSeconds(0.5);
        var peak = 0f;
        foreach (var s in capture.Samples)
            peak = Math.Max(peak, MathF.Abs(s));
        // The tone's amplitude is 0.25, so the gain may differ from one by no more than 2 %.
        Assert.InRange(peak, 0.245f, 0.255f);
    }

    public enum Edge
    {
        Start,
        Stop,
        Pause,
        LevelPause,
    }

    [Theory]
    [InlineData(Edge.Start)]
    [InlineData(Edge.Stop)]
    [InlineData(Edge.Pause)]
    [InlineData(Edge.LevelPause)]
    public void Starts_stops_and_pauses_step_no_more_than_the_clip_itself_does(Edge edge)
    {
        var (engine, host, capture) = Start();
        // A tone that starts at its crest: full level at its first sample, a hard edge.
        var s = new float[3 * Rate];
        for (var i = 0; i < s.Length; i++)
            s[i] = 0.6f * MathF.Cos(2f * MathF.PI * 220f * i / Rate);
        var hard = new AudioClip("hard", s, 1, Rate);
        // The tone's steepest step, about 0.6 · 2π · 220 / Rate, is the yardstick. A start or stop
        // without a fade would jump by up to 0.6 in a single sample, many times that.
        var own = AudioMeasure.LargestStep(s, 1, 0, 1, s.Length);
        var player = Player(engine, "P", hard);
        host.Step();
        // Taken just before Play, so it marks the edge for the Start case. The other cases move it
        // to just before their own action, after half a second of steady sound.
        var at = capture.FrameCount;
        player.Play();
        host.RunSeconds(0.5);
        if (edge != Edge.Start)
        {
            at = capture.FrameCount;
            switch (edge)
            {
                case Edge.Stop: player.Stop(); break;
                case Edge.Pause: player.Pause(); break;
                case Edge.LevelPause: engine.Audio.PauseLevel(); break;
            }
            // The clip lasts 3 s and only 0.8 s have passed by the end of this, so silence here
            // comes from the action and not from the clip running out.
            host.RunSeconds(0.3);
            Assert.True(Rms(capture.Samples, capture.FrameCount - 1000, capture.FrameCount) < 1e-4f, "silent after the fade");
        }
        // Within 10 ms of the edge the output moves no more than the clip does between neighbours.
        var window = Rate / 100;
        // The window opens two frames early so that the step into the edge itself is counted.
        var near = AudioMeasure.LargestStep(capture.Samples, 2, 0, at - 2, at + window);
        Assert.True(near <= own + 1e-4f, $"step {near:F3} at the {edge}, clip's own largest {own:F3}");
    }

    [Fact]
    public void A_source_behind_is_quieter_and_duller_than_the_same_source_ahead()
    {
        // Renders the source on a fresh engine each time. It lies 10 units away in both cases, so
        // loss by distance cancels out and only the direction differs.
        float Level(bool behind, out float brightness)
        {
            var (engine, host, capture) = Start();
            engine.CreateObject("Ears").AddComponent<SoundListener>();
            var p = Player(engine, "Src", Noise("hiss", 2f), loop: true);
            p.Spatial = true;
            p.MaxDistance = 100f;
            p.Transform.Position = new Vector3(0f, 0f, behind ? -10f : 10f);
            p.Play();
            host.RunSeconds(1.0);
            // Drops the first half second, Rate / 2 frames of two floats each, so the start of the
            // sound does not colour the measurement.
            var x = capture.Samples[(Rate / 2 * 2)..];
            // Brightness: how much of the signal is in its sample-to-sample change (high frequencies).
            double diff = 0, all = 0;
            // Steps by two, so neighbouring samples of the left channel are compared and the right
            // is left out.
            for (var i = 2; i < x.Length; i += 2)
            {
                diff += (x[i] - x[i - 2]) * (x[i] - x[i - 2]);
                all += x[i] * x[i];
            }
            brightness = (float)(diff / all);
            return Rms(x, 0, (x.Length / 2) - 1);
        }

        var ahead = Level(false, out var brightAhead);
        var behind = Level(true, out var brightBehind);
        // As a ratio this is roughly 0.5 to 0.84 of the level ahead.
        Assert.InRange(AudioMeasure.ToDb(behind / ahead), -6f, -1.5f);
        Assert.True(brightBehind < brightAhead * 0.5f, $"behind {brightBehind:F3}, ahead {brightAhead:F3}");
    }

    [Fact]
    public void Pausing_the_level_silences_effects_and_music_while_interface_sounds_play_on_and_resume_carries_on()
    {
        var (engine, host, capture) = Start();
        var music = Player(engine, "Music", Tone("music", 200f, 4f, 0.5f, AudioBus.Music, loop: true), loop: true);
        var gun = Player(engine, "Gun", Tone("engine", 300f, 4f, 0.5f, loop: true), loop: true);
        music.Play();
        gun.Play();
        host.RunSeconds(0.5);
        engine.Audio.PauseLevel();
        // Leaves time for the fade into the pause before the capture is cleared; otherwise its
        // tail would count as sound.
        host.RunSeconds(0.2);
        capture.Clear();
        host.RunSeconds(0.3);
        Assert.True(Rms(capture.Samples, 0, capture.FrameCount) < 1e-4f, "the level is silent while paused");
        engine.Audio.PlayGlobal(Tone("click", 1000f, 0.2f, 0.5f, AudioBus.Interface));
        capture.Clear();
        host.RunSeconds(0.1);
        Assert.True(Rms(capture.Samples, 0, capture.FrameCount) > 0.1f, "a menu sound is heard over the pause");
        // The click lasts 0.2 s and has ended by the time this wait is over, so what is heard
        // after the resume can come only from the level.
        host.RunSeconds(0.3);
        engine.Audio.ResumeLevel();
        capture.Clear();
        host.RunSeconds(0.3);
        // Two steady tones of 0.5 at different pitches have a joint RMS of about 0.5; the lower
        // limit leaves room for the fade in.
        Assert.True(Rms(capture.Samples, 0, capture.FrameCount) > 0.3f, "the level is heard again");
        Assert.True(music.IsPlaying && gun.IsPlaying);
    }

    [Fact]
    public void Music_steps_back_under_a_sting_and_comes_back_after_it()
    {
        var (engine, host, capture) = Start();
        Player(engine, "Music", Tone("music", 200f, 2f, 0.5f, AudioBus.Music, loop: true), loop: true).Play();
        host.RunSeconds(0.5);
        var before = Rms(capture.Samples, capture.FrameCount - 4410, capture.FrameCount);
        // The sting's samples are all zero, so a change in the measured level is a change in the
        // music alone.
        engine.Audio.PlayGlobal(new AudioClip("sting", new float[Rate], 1, Rate) { DucksMusic = true });
        host.RunSeconds(0.5);
        var under = Rms(capture.Samples, capture.FrameCount - 4410, capture.FrameCount);
        // Long enough for the 1 s sting to end and the music to climb back.
        host.RunSeconds(3.0);
        var after = Rms(capture.Samples, capture.FrameCount - 4410, capture.FrameCount);
        // Ducked music keeps between about a quarter and a half of its level; afterwards it must
        // be back within about 6 % of where it was.
        Assert.InRange(AudioMeasure.ToDb(under / before), -12f, -6f);
        Assert.InRange(AudioMeasure.ToDb(after / before), -0.5f, 0.5f);
    }

    [Fact]
    public void A_music_change_crossfades_without_a_step()
    {
        var (engine, host, capture) = Start();
        var music = Player(engine, "Music", Tone("a", 200f, 4f, 0.5f, AudioBus.Music, loop: true), loop: true);
        music.Play();
        host.RunSeconds(1.0);
        var at = capture.FrameCount;
        // Stop, the new clip and Play follow with no frame between them, so the old voice has to
        // fade out while the new one fades in, though both come from one player.
        music.Stop();
        music.Clip = Tone("b", 330f, 4f, 0.5f, AudioBus.Music, loop: true);
        music.Play();
        host.RunSeconds(1.0);
        // The steepest step of a sine is its amplitude times its phase advance per sample. The 330
        // Hz tone is the steeper of the two, so it sets the limit, with 5 % to spare.
        var own = 0.5f * 2f * MathF.PI * 330f / Rate;
        Assert.True(AudioMeasure.LargestStep(capture.Samples, 2, 0, at - 2, at + (Rate / 2)) <= own * 1.05f);
        // Both are heard while the change lasts: the level never falls to the floor.
        for (var f = at; f < at + (int)(AudioMixer.MusicFadeSeconds * Rate); f += 2205)
            Assert.True(Rms(capture.Samples, f, f + 2205) > 0.15f, $"a dip at {(f - at) / (float)Rate:F2} s into the change");
    }

    [Fact]
    public void Past_the_limit_of_one_clip_the_quietest_voice_gives_way()
    {
        var (engine, host, _) = Start();
        var clip = Tone("shot", 500f, 2f);
        var loud = engine.Audio.PlayGlobal(clip, 1f);
        // With the loud voice this makes VoicesPerClip + 4 starts, four over the limit. The loud
        // one is the oldest, so its survival shows that volume, not age, decides which voice goes.
        // PlayCount still counts the voices that gave way.
        for (var i = 0; i < AudioSystem.VoicesPerClip + 3; i++)
            engine.Audio.PlayGlobal(clip, 0.1f + (i * 0.01f));
        host.Step();
        var sounding = engine.Audio.Voices.Where(v => !v.IsFinished && v.Clip == clip).ToList();
        Assert.Equal(AudioSystem.VoicesPerClip, sounding.Count);
        Assert.Contains(loud, sounding);
        Assert.Equal(AudioSystem.VoicesPerClip + 4, engine.Audio.PlayCount("shot"));
    }

    [Fact]
    public void Without_a_listener_the_shown_view_hears_and_a_far_source_stays_far()
    {
        var (engine, host, _) = Start();
        // The camera carries no SoundListener, so the distance must be taken from the view itself.
        // At 60 units the source is twice its MaxDistance away and must be exactly silent.
        engine.CreateObject("View").AddComponent<Camera>();
        var p = Player(engine, "Spider", Noise("skitter", 1f), loop: true);
        p.Spatial = true;
        p.MaxDistance = 30f;
        p.Transform.Position = new Vector3(0f, 0f, 60f);
        p.Play();
        host.Step();
        Assert.Equal(0f, engine.Audio.Voices[0].EffectiveVolume);
    }

    [Fact]
    public void A_voice_whose_clip_is_still_being_made_joins_when_it_is_and_the_frame_never_waits()
    {
        var (engine, host, capture) = Start();
        using var gate = new ManualResetEventSlim();
        // The factory cannot return until the gate opens, so IsMade still being false after 0.3 s
        // of frames shows that none of them waited for the clip. The timeout keeps the factory
        // from blocking for good if the test fails early.
        var slow = new AudioClip("slow", () =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return Tone("x", 300f, 2f, 0.5f).Samples.ToArray();
        }, 1, Rate, seamlessLoop: true);
        var p = Player(engine, "Loop", slow, loop: true);
        p.Play();
        host.RunSeconds(0.3);
        Assert.False(slow.IsMade);
        Assert.True(Rms(capture.Samples, 0, capture.FrameCount) < 1e-6f);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => slow.IsMade, 5000));
        // Drops the silence captured while the clip was being made, so the level below covers only
        // the time since it was ready.
        capture.Clear();
        host.RunSeconds(0.3);
        Assert.True(Rms(capture.Samples, 0, capture.FrameCount) > 0.2f);
    }

    [Fact]
    public void A_run_nothing_pulls_sound_from_keeps_no_voice_in_the_mixer()
    {
        // Does not use Start, because that attaches a capture and the first half needs a mixer
        // that nothing pulls from.
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        var clip = Tone("shot", 500f, 0.05f);
        // One play per frame, 500 in all. With no pull the mixer cannot play these voices to their
        // end, so they must not pile up in it.
        for (var i = 0; i < 500; i++)
        {
            engine.Audio.PlayGlobal(clip);
            host.Step();
        }
        Assert.False(engine.Audio.Mixer.IsPulled);
        Assert.Equal(0, engine.Audio.Mixer.SoundingCount);
        using var capture = new MixCapture(engine);
        engine.Audio.PlayGlobal(clip);
        // Now that the capture pulls, the 0.05 s voice is mixed and finishes well within this run,
        // so the count returns to zero by the ordinary way.
        host.RunSeconds(0.5);
        Assert.True(capture.FrameCount > 0);
        Assert.Equal(0, engine.Audio.Mixer.SoundingCount);
    }

    [Fact]
    public void Players_leave_the_list_by_their_slot_and_the_rest_stay_findable()
    {
        var (engine, host, _) = Start();
        var clip = Tone("x", 100f, 0.1f);
        var players = Enumerable.Range(0, 6).Select(i => Player(engine, "P" + i, clip)).ToList();
        host.Step();
        players[1].Object.Destroy();
        players[4].Object.Destroy();
        host.Step();
        Assert.Equal(4, engine.Audio.Players.Count);
        // Names are sorted before comparing, since the order of the list is not promised once
        // players have left it.
        Assert.Equal("P0 P2 P3 P5", string.Join(" ", engine.Audio.Players.Select(p => p.Object.Name).Order()));
        // The second round removes the first and last of the original players, whose slots may
        // have changed when others left. A stale slot would take out the wrong player or leave a
        // destroyed one listed.
        players[5].Object.Destroy();
        players[0].Object.Destroy();
        host.Step();
        Assert.Equal("P2 P3", string.Join(" ", engine.Audio.Players.Select(p => p.Object.Name).Order()));
    }
}
