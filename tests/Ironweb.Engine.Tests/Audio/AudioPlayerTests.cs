/*
 * Drives audio players on a headless host and checks what the audio system reports: live voices,
 * event history, play counts, volumes and pan. Each test calls Start first, because it resets the
 * one current engine, and Player then creates its objects in whichever engine is current. Every
 * frame lasts 0.05 s, so clip lengths in seconds translate into frame counts. The clips are
 * silent, so the checks read the state of players and voices and never the samples of a mix.
 */
using System.Numerics;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Tests.Audio;

public class AudioPlayerTests
{
    /// <summary>
    /// The reset comes first, so that the host and the audio system belong to the fresh engine. The
    /// 0.05 s frame is what the frame counts in the tests rest on: twenty frames make one second.
    /// </summary>
    private static (GameEngine Engine, HeadlessHost Host, AudioSystem Audio) Start()
    {
        var engine = GameEngine.Reset();
        return (engine, new HeadlessHost(engine, 0.05f), AudioSystem.For(engine));
    }

    /// <summary>A clip of a known length (silence is enough: the engine only counts time).</summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// Call Start before this. The clip may stay null for a player that fires only one-shots, since
    /// those bring their own clip.
    /// </summary>
    private static AudioPlayer Player(string name, AudioClip? clip = null, bool loop = false)
    {
        var player = GameEngine.Current.CreateObject(name).AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Loop = loop;
        return player;
    }

    [Fact]
    public void Play_stop_and_one_shots_are_recorded_in_order_with_their_times()
    {
        var (_, host, audio) = Start();
        var gun = Player("Gun", Clip("bang", 0.5f));
        host.RunFrames(2); // 0.1 s
        gun.Play();
        gun.PlayOneShot(Clip("shell", 0.2f), 0.5f);
        host.RunFrames(2); // 0.2 s
        gun.Stop();

        // At 0.2 s both sounds are unfinished: bang would run to 0.6 s and shell, started at 0.1
        // s, to 0.3 s. One Stop therefore yields two Stop events, the player's own clip first.
        // Times are rounded because summed frame times need not be exactly 0.1 or 0.2.
        Assert.Equal(
            [
                new AudioEvent(AudioEventKind.Play, "bang", "Gun", 0.1),
                new AudioEvent(AudioEventKind.OneShot, "shell", "Gun", 0.1),
                new AudioEvent(AudioEventKind.Stop, "bang", "Gun", 0.2),
                new AudioEvent(AudioEventKind.Stop, "shell", "Gun", 0.2), // still ringing: stopped too
            ],
            audio.History.Select(e => e with { Time = Math.Round(e.Time, 3) }));
        // No frame runs between Stop and this check, so Stop itself has to take the voices off the
        // list.
        Assert.Empty(audio.Voices);
        Assert.Equal(1, audio.PlayCount("bang"));
    }

    [Fact]
    public void One_shots_overlap_and_each_ends_with_its_clip()
    {
        var (_, host, audio) = Start();
        var gun = Player("Gun");
        var shot = Clip("shot", 0.3f);
        gun.PlayOneShot(shot);
        host.Step();
        gun.PlayOneShot(shot);
        gun.PlayOneShot(shot);
        Assert.Equal(3, audio.Voices.Count);
        host.RunFrames(5); // the first has run 0.3 s by now
        Assert.Equal(2, audio.Voices.Count);
        // The later two shots began one frame after the first, so they stand at 0.25 s here and
        // reach 0.35 s after these two frames, past their 0.3 s length.
        host.RunFrames(2);
        Assert.Empty(audio.Voices);
        Assert.Equal(3, audio.PlayCount("shot"));
    }

    [Fact]
    public void A_clip_ends_by_itself_unless_it_loops()
    {
        var (_, host, _) = Start();
        var once = Player("Once", Clip("a", 0.25f));
        var looped = Player("Looped", Clip("b", 0.25f), loop: true);
        once.Play();
        looped.Play();
        // Four frames are 0.2 s, short of the 0.25 s clip; the two after them bring it to 0.3 s,
        // past its end.
        host.RunFrames(4);
        Assert.True(once.IsPlaying);
        host.RunFrames(2);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        // By now 2.3 s have run, over nine rounds of the clip, so Time must wrap to a position
        // inside the clip instead of adding up.
        host.RunFrames(40);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0f, 0.25f);
    }

    [Fact]
    public void The_frame_never_makes_a_clip_it_plays_and_a_one_shot_ends_once_its_length_is_known()
    {
        var (_, host, _) = Start();
        // Both clip factories wait on this gate, so neither clip can be made until the test opens
        // it. The ten-second timeout lets a factory finish even when an assertion fails before
        // that.
        using var gate = new ManualResetEventSlim();
        var made = new List<string>();
        AudioClip Lazy(string name, float seconds) => new(name, () =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            // The two factories may run at the same time, so the shared list needs the lock.
            lock (made)
                made.Add(name);
            return new float[(int)(seconds * 8000)];
        }, 1, 8000, seamlessLoop: true);
        var loopClip = Lazy("hum", 0.25f);
        var onceClip = Lazy("ping", 0.25f);
        var looped = Player("Hum", loopClip, loop: true);
        var once = Player("Once", onceClip);
        looped.Play();
        once.Play();
        host.RunFrames(10);

        // Half a second played while neither was made: the frames went on without them.
        Assert.Empty(made);
        Assert.True(looped.IsPlaying);
        Assert.True(once.IsPlaying);

        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => loopClip.IsMade && onceClip.IsMade, 5000));
        // One frame is enough. The one-shot has already counted 0.5 s, so it ends as soon as its
        // 0.25 s length is known, while the loop's time is wrapped back into range.
        host.RunFrames(1);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0f, 0.25f);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        var (engine, host, audio) = Start();
        var music = Player("Music", Clip("tune", 10f), loop: true);
        music.Play();
        host.RunFrames(4);
        music.Pause();
        var held = music.Time;
        host.RunFrames(10);
        Assert.False(music.IsPlaying);
        Assert.True(music.IsPaused);
        // Compared exactly, with no tolerance: a paused position must not move at all, even over
        // ten frames.
        Assert.Equal(held, music.Time);
        music.UnPause();
        host.RunFrames(2);
        Assert.Equal(held + 0.1f, music.Time, 3);
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Pause, AudioEventKind.UnPause], audio.History.Select(e => e.Kind));

        // Sound keeps going when the game is paused: it runs on unscaled time.
        engine.Clock.TimeScale = 0f;
        // With the time scale at zero these two frames still add 0.1 s, which brings the total
        // since the pause to 0.2 s.
        host.RunFrames(2);
        Assert.Equal(held + 0.2f, music.Time, 3);
    }

    /// <summary>
    /// The ways a player is silenced in the theory below. ParentHidden hides the object above the
    /// one carrying the player, so it covers hiding that is inherited.
    /// </summary>
    public enum Silence
    {
        ObjectHidden,
        ParentHidden,
        SwitchedOff,
        Destroyed,
    }

    [Theory]
    [InlineData(Silence.ObjectHidden)]
    [InlineData(Silence.ParentHidden)]
    [InlineData(Silence.SwitchedOff)]
    [InlineData(Silence.Destroyed)]
    public void A_hidden_or_switched_off_player_falls_silent_and_stays_silent(Silence how)
    {
        var (_, host, audio) = Start();
        var train = GameEngine.Current.CreateObject("Train");
        var engineSound = train.AddChild("Engine").AddComponent<AudioPlayer>();
        engineSound.Clip = Clip("chug", 2f);
        engineSound.Loop = true;
        engineSound.Play();
        host.Step();
        Assert.Single(audio.Voices);

        switch (how)
        {
            case Silence.ObjectHidden: engineSound.Object.SetShown(false); break;
            case Silence.ParentHidden: train.SetShown(false); break;
            case Silence.SwitchedOff: engineSound.Enabled = false; break;
            case Silence.Destroyed: engineSound.Object.Destroy(); break;
        }
        host.Step();
        Assert.Empty(audio.Voices);
        Assert.False(engineSound.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, audio.History[^1].Kind);

        // Playing while silenced is refused, not queued: no voice appears and the play counts do
        // not grow. The single chug counted is the one from before the switch. In the Destroyed
        // case these calls must also return without throwing.
        engineSound.Play();
        engineSound.PlayOneShot(Clip("horn", 1f));
        host.Step();
        Assert.Empty(audio.Voices);
        Assert.Equal(1, audio.PlayCount("chug"));
        Assert.Equal(0, audio.PlayCount("horn"));
    }

    [Fact]
    public void A_player_set_to_play_when_shown_starts_each_time_it_is_shown()
    {
        var (_, host, audio) = Start();
        var o = GameEngine.Current.CreateObject("Alarm");
        o.SetShown(false);
        // The component is built with its clip and PlayOnShown already set, and is added while the
        // object is hidden, so nothing may start until the object is first shown.
        var alarm = o.AddComponent(new AudioPlayer { Clip = Clip("siren", 5f), PlayOnShown = true });
        host.Step();
        Assert.Empty(audio.Voices);
        o.SetShown(true);
        host.Step();
        Assert.True(alarm.IsPlaying);
        // Hidden and shown again with no frame between, and the count is read at once, so the
        // restart has to happen within SetShown and not at the next step.
        o.SetShown(false);
        o.SetShown(true);
        Assert.Equal(2, audio.PlayCount("siren"));
    }

    [Theory]
    [InlineData(1f, 1f, false, false, 1f)]
    [InlineData(0.5f, 0.5f, false, false, 0.25f)]
    [InlineData(1f, 0.8f, true, false, 0f)]
    [InlineData(1f, 0.8f, false, true, 0f)]
    public void The_heard_volume_is_master_times_player_times_shot_and_mutes_win(float master, float playerVolume, bool playerMuted, bool allMuted, float expected)
    {
        var (_, host, audio) = Start();
        audio.MasterVolume = master;
        audio.Muted = allMuted;
        var p = Player("P", Clip("x", 5f));
        p.Volume = playerVolume;
        p.Mute = playerMuted;
        p.Play();
        host.Step();
        // For example, master 0.5 times player 0.5 gives 0.25, while either mute turns 1 × 0.8
        // into 0.
        Assert.Equal(expected, audio.Voices[0].EffectiveVolume, 4);
    }

    [Fact]
    public void A_spatial_player_fades_with_distance_and_pans_to_its_side()
    {
        var (_, host, audio) = Start();
        GameEngine.Current.CreateObject("Camera").AddComponent<SoundListener>();
        var spider = Player("Spider", Clip("skitter", 5f), loop: true);
        spider.Spatial = true;
        spider.MinDistance = 2f;
        spider.MaxDistance = 22f;
        spider.Play();

        // One unit away is inside MinDistance, where the volume stays full.
        spider.Transform.Position = new Vector3(1f, 0f, 0f);
        host.Step();
        var voice = audio.Voices[0];
        Assert.Equal(1f, voice.EffectiveVolume, 3);
        Assert.True(voice.Pan > 0.5f, "a spider on the right is heard on the right");

        spider.Transform.Position = new Vector3(-12f, 0f, 0f);
        host.Step();
        // Beyond MinDistance the volume is MinDistance divided by distance, raised to the power of
        // Rolloff: 2/12 is about 0.167, and with a Rolloff of 0.5 about 0.408.
        Assert.Equal(2f / 12f, voice.EffectiveVolume, 3);

        spider.Rolloff = 0.5f;
        host.Step();
        Assert.Equal(MathF.Sqrt(2f / 12f), voice.EffectiveVolume, 3);

        // Within the last quarter of its range it fades to nothing rather than stopping at a step.
        spider.Transform.Position = new Vector3(-19.5f, 0f, 0f);
        host.Step();
        // The last quarter of a 22-unit range starts at 16.5. At 19.5 the plain curve would give
        // about 0.32, so the bound of 0.6 times that, about 0.19, proves the extra fade is at
        // work.
        Assert.InRange(voice.EffectiveVolume, 0.01f, MathF.Sqrt(2f / 19.5f) * 0.6f);
        Assert.True(voice.Pan < -0.5f);

        spider.Transform.Position = new Vector3(0f, 0f, 40f);
        host.Step();
        Assert.Equal(0f, voice.EffectiveVolume, 3);
        Assert.True(spider.IsPlaying, "out of earshot it still plays, so it is there when it comes close");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switched_off_listener_silences_every_voice_until_it_is_on_again_or_its_scene_goes(bool shownFirst)
    {
        var (engine, host, audio) = Start();
        engine.Scenes.Register("Next", _ => { });
        var camera = engine.CreateObject("Camera");
        // Switched off before its object is ever shown, as a view hidden until play starts is.
        camera.SetShown(shownFirst);
        var ears = camera.AddComponent<SoundListener>();
        var music = Player("Music", Clip("tune", 10f), loop: true);
        var spider = Player("Spider", Clip("skitter", 10f), loop: true);
        spider.Spatial = true;
        music.Play();
        spider.Play();
        audio.PlayGlobal(Clip("click", 5f));

        // The listener is switched off by this call here and through Enabled further down; both
        // have to silence the spatial voice as well as the music and the global click.
        ears.SwitchOff();
        host.Step();
        Assert.True(audio.IsSilenced);
        Assert.All(audio.Voices, v => Assert.Equal(0f, v.EffectiveVolume));
        Assert.True(music.IsPlaying, "silenced voices keep playing");

        // When shownFirst is false the camera is still hidden here, yet switching the listener on
        // must bring the sound back.
        ears.Enabled = true;
        host.Step();
        Assert.All(audio.Voices, v => Assert.True(v.EffectiveVolume > 0f, v.Clip.Name));

        ears.Enabled = false;
        host.Step();
        Assert.All(audio.Voices, v => Assert.Equal(0f, v.EffectiveVolume));
        engine.Scenes.Load("Next");
        // Two frames let the scene change take effect. The silence belonged to the old scene's
        // listener, so it must not carry over to sounds started afterwards.
        host.Step();
        host.Step();
        Assert.False(audio.IsSilenced);
        audio.PlayGlobal(Clip("next", 1f));
        Assert.True(audio.Voices[^1].EffectiveVolume > 0f);
    }
}
