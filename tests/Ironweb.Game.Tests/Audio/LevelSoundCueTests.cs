/*
 * Runs real gameplay and menu scenes and checks what the audio engine does with them. Most level
 * tests stage a level, cause an event through game code or by setting a field, run the host for a
 * stated time, then read play counts, voices, captions or captured samples. Nothing plays or fades
 * until the host steps, so the order of trigger, run and assert matters. The game's singletons are
 * static and belong to the level opened last, so they are read only after staging.
 */
using System.Numerics;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Game.Actors;
using Ironweb.Game.Audio;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Level;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Audio;

/// <summary>The level's sound cues in the real gameplay scene: each event sounds once, the music follows the chase, pause holds the level's sound.</summary>
public sealed class LevelSoundCueTests
{
    /// <summary>
    /// The switch in the test below turns each value into one small action. Release and ChaseStart
    /// share an action and differ only in the clip and caption their rows expect.
    /// </summary>
    public enum Happening
    {
        Release,
        ChaseStart,
        Hit,
        Catch,
        SpiderDeath,
        CountdownLow,
        TimeUp,
        TrainDeparts,
        Carry,
        SetDown,
        ContinueOffer,
    }

    /// <summary>
    /// Callers use the spider, the clock and the player as soon as this returns, so the level has
    /// to be run past its opening first.
    /// </summary>
    private static GameplayFixture Staged(int level)
    {
        var f = GameplayFixture.Open(level);
        f.RunUntilStaged();
        return f;
    }

    /// <summary>Lets the spider loose as level 1's script does at its third checkpoint.</summary>
    private static void Release(GameplayFixture f) =>
        f.Controller.CurrentLevel.LevelHandler.GetComponent<LevelScript>()!.CheckPoint(3);

    /// <summary>
    /// Carry and SetDown open level 4 because their case needs a FoodItemHandler in the level. The
    /// other rows make do with level 1.
    /// </summary>
    [Theory]
    [InlineData(Happening.Release, 1, SoundLibrary.ReleaseSting, "spider released")]
    [InlineData(Happening.ChaseStart, 1, SoundLibrary.ChaseWarning, "spider screech")]
    [InlineData(Happening.Hit, 1, SoundLibrary.Hit, "hit")]
    [InlineData(Happening.Catch, 1, SoundLibrary.Catch, "caught!")]
    [InlineData(Happening.SpiderDeath, 1, SoundLibrary.SpiderDeath, "spider destroyed")]
    [InlineData(Happening.CountdownLow, 1, SoundLibrary.CountdownLow, "10 seconds left")]
    [InlineData(Happening.TimeUp, 1, SoundLibrary.TimeUp, "time up")]
    [InlineData(Happening.TrainDeparts, 1, SoundLibrary.TrainHorn, "train horn")]
    [InlineData(Happening.Carry, 4, SoundLibrary.Carry, "bag lifted")]
    [InlineData(Happening.SetDown, 4, SoundLibrary.SetDown, "bag set down")]
    [InlineData(Happening.ContinueOffer, 1, SoundLibrary.ContinueOffer, "continue?")]
    public void Each_event_sounds_once_and_is_captioned_when_captions_are_on(Happening happening, int level, string clip, string caption)
    {
        var f = Staged(level);
        var engine = f.Game.Engine;
        // Captions must be on before the event, since the test reads the line that the event
        // itself puts up.
        PcSettings.Change(engine, static s => s.Captions = true);
        var captions = engine.FindFirst<SoundCaptions>(includeHidden: true)!;
        // Play counts run on for the engine's life, so only the difference from this reading
        // belongs to the event.
        var before = engine.Audio.PlayCount(clip);
        var host = f.Game.Host;
        switch (happening)
        {
            // One release has to bring both the sting and the screech, so each row causes the same
            // thing and counts its own clip.
            case Happening.Release:
            case Happening.ChaseStart:
                Release(f);
                break;
            case Happening.Hit:
                Release(f);
                host.Step();
                // Read again after the release and one step, so that only what the reported hit
                // plays is counted.
                before = engine.Audio.PlayCount(clip);
                // Reporting the hit directly gives exactly one, with no dependence on aim,
                // ammunition or the gun's cool-down.
                PlayerFeedback.instance!.ReportHit(SpiderTrainAI.instance!, SpiderTrainAI.instance!.Transform.Position, Vector3.UnitY);
                break;
            case Happening.Catch:
                Release(f);
                // The catch comes from the spider's own chase, so the wait ends as soon as it
                // attacks and fails by name if that takes over 30 seconds.
                Assert.True(host.RunUntil(() => SpiderTrainAI.instance!.state == SpiderTrainAI.State.Attacking, 30), "no catch");
                break;
            case Happening.SpiderDeath:
                Release(f);
                host.RunSeconds(0.5);
                // Only the field is set here. The death and its sound must follow from the game
                // noticing it during the run below.
                SpiderTrainAI.instance!.health = 0f;
                break;
            case Happening.CountdownLow:
                // The clock counts down in seconds, so the 0.2 second run below takes it from 10.1
                // to about 9.9, across the warning mark at 10.
                TimeHandler.instance!.currentTime = 10.1f;
                break;
            case Happening.TimeUp:
                // With 0.1 seconds left, the same 0.2 second run carries the clock past zero.
                TimeHandler.instance!.currentTime = 0.1f;
                break;
            case Happening.TrainDeparts:
                f.Controller.playerTrain.GetComponent<AudioPlayer>()!.Enabled = true;
                break;
            case Happening.Carry:
            case Happening.SetDown:
                var bag = engine.FindFirst<FoodItemHandler>(includeHidden: true)!;
                // Lifting the bag is the whole event for Carry, but only the preparation for
                // SetDown.
                bag.OnInteract();
                if (happening == Happening.SetDown)
                {
                    host.Step();
                    // The lift is over by now, so a new baseline leaves only the sound of setting
                    // down to be counted.
                    before = engine.Audio.PlayCount(clip);
                    // Detaching the bag from its parent is all that tells the game it was set
                    // down.
                    bag.FoodBag.Transform.SetParent(null);
                }
                break;
            case Happening.ContinueOffer:
                f.Ui.OpenWatchVideoPanel();
                break;
        }
        host.RunSeconds(0.2);
        Assert.Equal(1, engine.Audio.PlayCount(clip) - before);
        Assert.Contains(captions.Shown, line => line.Contains(caption, StringComparison.Ordinal));
        // A cue tied to a condition rather than to its change would play again here: after
        // CountdownLow the clock stays below 10 for this whole stretch, yet the count must remain
        // 1.
        host.RunSeconds(1.5);
        Assert.Equal(1, engine.Audio.PlayCount(clip) - before);
    }

    [Fact]
    public void The_last_ten_seconds_tick_once_a_second_and_captions_stay_off_unless_asked_for()
    {
        var f = Staged(1);
        var engine = f.Game.Engine;
        var captions = engine.FindFirst<SoundCaptions>(includeHidden: true)!;
        // From 12 seconds, 11.5 seconds of play leave about 0.5 on the clock: it passes 10 once
        // and 9 down to 1, but never reaches zero, where time up would step in.
        TimeHandler.instance!.currentTime = 12f;
        f.Game.Host.RunSeconds(11.5);
        Assert.Equal(1, engine.Audio.PlayCount(SoundLibrary.CountdownLow));
        // 9, 8 .. 1: every second after the warning at 10.
        Assert.Equal(9, engine.Audio.PlayCount(SoundLibrary.CountdownTick));
        // This test never switches captions on, so an empty list and a hidden panel show that they
        // are off by default.
        Assert.Empty(captions.Shown);
        Assert.False(captions.Panel.Object.ActiveSelf);
    }

    [Fact]
    public void The_chase_layer_enters_at_the_release_rises_as_the_spider_closes_and_leaves_at_the_outcome()
    {
        var f = Staged(1);
        var engine = f.Game.Engine;
        var cues = engine.FindFirst<LevelSoundCues>()!;
        Assert.Equal(LevelSoundCues.MusicState.Errand, cues.State);
        Assert.False(cues.ChaseLayer.IsPlaying);
        Release(f);
        // The layer needs a moment to come in before its volume can serve as the starting level
        // for the comparison below.
        f.Game.Host.RunSeconds(0.6);
        Assert.Equal(LevelSoundCues.MusicState.Chase, cues.State);
        Assert.True(cues.ChaseLayer.IsPlaying);
        var early = cues.ChaseLayer.Volume;
        var earlyHeart = cues.Heartbeat.Volume;
        Assert.True(f.Game.Host.RunUntil(() => SpiderTrainAI.instance!.DistanceFromObjectToChase < 8f, 30));
        // The margin of 0.2 asks for a rise a player would notice: from 0.30 the layer must pass
        // 0.50, so a slight drift does not count.
        Assert.True(cues.ChaseLayer.Volume > early + 0.2f, $"layer {early:F2} -> {cues.ChaseLayer.Volume:F2}");
        Assert.True(cues.Heartbeat.Volume > earlyHeart + 0.2f);
        // Nobody drives or shoots in this test, so the chase is left to reach its outcome by
        // itself within 30 seconds.
        Assert.True(f.Game.Host.RunUntil(() => cues.State == LevelSoundCues.MusicState.Outcome, 30));
        // Gone within half a second of the outcome.
        f.Game.Host.RunSeconds(0.5);
        Assert.False(cues.ChaseLayer.IsPlaying);
        Assert.False(cues.Heartbeat.IsPlaying);
    }

    [Fact]
    public void The_pause_panel_holds_the_level_sound_and_its_click_is_still_heard()
    {
        var f = Staged(1);
        var engine = f.Game.Engine;
        using var capture = new MixCapture(engine);
        // Music is started by hand so that a music voice exists to be held by the pause and the
        // continue offer, and to be found playing after the resume.
        SoundManager.Instance!.PlayBackgroundMusic(AudioClipsSource.Instance!.backgroundMusic);
        Release(f);
        f.Game.Host.RunSeconds(1.0);
        f.Ui.OnLevelPause();
        f.Game.Host.RunSeconds(0.3);
        // Interface sounds are exempt because the panel's own click must stay audible while all
        // else is held.
        Assert.All(engine.Audio.Voices.Where(v => !v.IsFinished && v.Clip.Bus != AudioBus.Interface), v => Assert.True(v.IsPaused, v.Clip.Name));
        // Drops what was mixed before and during the switch to pause, so the peak below covers
        // only the half second that follows.
        capture.Clear();
        f.Game.Host.RunSeconds(0.5);
        Assert.True(MaxAbs(capture.Samples) < 1e-4f, "the level is heard while paused");
        var clicks = engine.Audio.PlayCount(SoundLibrary.Click);
        f.Ui.OnLevelResume();
        // Checked with no step in between: the click has to start within the resume call itself.
        Assert.Equal(clicks + 1, engine.Audio.PlayCount(SoundLibrary.Click));
        f.Game.Host.RunSeconds(0.3);
        Assert.True(SoundManager.Instance.MusicPlayer.IsPlaying);
        // Finished voices are left out, as only a live voice still on hold would mean that the
        // resume missed something.
        Assert.DoesNotContain(engine.Audio.Voices, v => !v.IsFinished && v.IsPaused);

        // The continue offer stops the clock too: the level holds, its own sound plays, and a
        // granted continue brings the level back.
        f.Ui.OpenWatchVideoPanel();
        f.Game.Host.RunSeconds(0.2);
        // Requires at least one held music voice, so the check on the next line cannot pass merely
        // because there was nothing to look at.
        Assert.Contains(engine.Audio.Voices, v => !v.IsFinished && v.IsPaused && v.Clip.Bus == AudioBus.Music);
        Assert.All(engine.Audio.Voices.Where(v => !v.IsFinished && v.Clip.Bus != AudioBus.Interface), v => Assert.True(v.IsPaused, v.Clip.Name));
        Assert.Contains(engine.Audio.Voices, v => !v.IsFinished && !v.IsPaused && v.Clip.Name == SoundLibrary.ContinueOffer);
        f.Ui.OnSuccessfullWatchVideo();
        f.Game.Host.RunSeconds(0.2);
        Assert.DoesNotContain(engine.Audio.Voices, v => !v.IsFinished && v.IsPaused);
    }

    [Fact]
    public void The_sound_volumes_apply_at_once_are_kept_and_come_back_on_the_next_start()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        var engine = game.Engine;
        game.Click("SettingsPanel");
        game.Click("SoundPanel");
        for (var i = 0; i < 3; i++)
            game.Click("MusicVolumeDown");
        game.Click("EffectsVolumeDown");
        game.Click("InterfaceVolumeDown");
        game.Click("InterfaceVolumeDown");
        game.Click("Captions");
        // The expected values follow from a start at 1 and steps of 0.1: three clicks give 0.7 for
        // music, one gives 0.9 for effects and two give 0.8 for the interface.
        Assert.Equal(0.7f, engine.Audio.BusVolume(AudioBus.Music), 3);
        Assert.Equal(0.9f, engine.Audio.BusVolume(AudioBus.Effects), 3);
        // Ambience has no button pressed here. It reads 0.9 because it follows the effects volume.
        Assert.Equal(0.9f, engine.Audio.BusVolume(AudioBus.Ambience), 3);
        Assert.Equal(0.8f, engine.Audio.BusVolume(AudioBus.Interface), 3);
        var stored = engine.Prefs.GetString(PcSettings.PreferenceKey);

        // Started without launching, so the stored text can be put into the new engine's
        // preferences before the settings are loaded from them.
        var next = GameFixture.Start(launch: false);
        next.Engine.Prefs.SetString(PcSettings.PreferenceKey, stored);
        PcSettings.Load(next.Engine);
        var s = PcSettings.Of(next.Engine);
        Assert.Equal((0.7f, 0.9f, 0.8f, true), (s.MusicVolume, s.EffectsVolume, s.InterfaceVolume, s.Captions));
        // Loading must also set the mixer's bus, not just fill in the settings object.
        Assert.Equal(0.7f, next.Engine.Audio.BusVolume(AudioBus.Music), 3);
    }

    [Fact]
    public void The_flame_gun_roars_without_a_gap_while_held_and_dies_away_when_let_go_while_the_machine_gun_fires_its_shot_per_shot()
    {
        var f = Staged(9);
        var engine = f.Game.Engine;
        using var capture = new MixCapture(engine);
        var guns = engine.FindAll<ShootingHandler>(includeHidden: true);
        // Level 9 is used because it holds one gun of each kind. Single throws if there is not
        // exactly one seamless-loop gun, so a second flame gun in this level would break the test.
        var flame = guns.Single(g => g.GunSound is { SeamlessLoop: true });
        // Manned, as the mount does when the player takes it.
        for (var o = flame.Object; o is not null; o = o.Parent)
            o.SetShown(true);
        flame.Enabled = true;
        f.Game.Host.Step();
        // Made ahead on a worker while the level loads (the hold itself is what is under test).
        Assert.True(SpinWait.SpinUntil(() => flame.GunSound!.IsMade && SoundLibrary.Get(SoundLibrary.FlameStart).IsMade, 10000));
        // Makes frame 0 of the capture the start of the hold, which the offsets in the loop below
        // are counted from.
        capture.Clear();
        flame.OnShootState(true);
        f.Game.Host.RunSeconds(5);
        Assert.True(flame.IsRoaring);
        // One play for five seconds of holding: the loop runs on as a single voice instead of
        // starting again with each shot.
        Assert.Equal(1, engine.Audio.PlayCount(SoundLibrary.FlameGun));
        Assert.Equal(1, engine.Audio.PlayCount(SoundLibrary.FlameStart));
        Assert.True(flame.ShotsFired >= 2, "the flame still does its harm every cool-down");
        // Every 50 ms of the hold after its first 0.2 s is heard: no silence between shots.
        var window = AudioMixer.SampleRate / 20;
        // Samples are interleaved in pairs, left and right, so frame n starts at index 2n and a
        // window of w frames spans 2w values. At 44100 frames a second a window is 2205 frames,
        // and the first one checked starts at frame 8820. A last window that would run over the
        // end is skipped.
        for (var at = AudioMixer.SampleRate / 5; at + window < capture.FrameCount; at += window)
            Assert.True(MaxAbs(capture.Samples.Slice(2 * at, 2 * window)) > 0.01f, $"silent {at / (float)AudioMixer.SampleRate:F2} s into the hold");
        flame.OnShootState(false);
        f.Game.Host.RunSeconds(0.3);
        Assert.False(flame.IsRoaring);
        Assert.Equal(1, engine.Audio.PlayCount(SoundLibrary.FlameStop));
        Assert.Equal(0, engine.Audio.PlayCount(SoundLibrary.Gunshot));

        var machine = guns.Single(g => g.GunSound is { SeamlessLoop: false });
        // The flame gun is put out of action so that only the machine gun answers from here on.
        flame.Enabled = false;
        for (var o = machine.Object; o is not null; o = o.Parent)
            o.SetShown(true);
        machine.Enabled = true;
        // A one second delay within 2.5 seconds of firing gives a handful of separate shots. The
        // exact number does not matter, as the gun's own tally is what the play count is compared
        // with.
        machine.delayAfterFire = 1f;
        machine.OnShootState(true);
        f.Game.Host.RunSeconds(2.5);
        machine.OnShootState(false);
        Assert.Equal(machine.ShotsFired, engine.Audio.PlayCount(AudioClipsSource.Instance!.Gun_Fire!.Name));
    }

    [Fact]
    public void While_the_mid_level_cinematic_hides_the_player_a_far_spider_is_heard_far_from_the_shown_view()
    {
        var f = Staged(3);
        var engine = f.Game.Engine;
        var spider = SpiderTrainAI.instance!;
        spider.Object.SetShown(true);
        // The spider is placed 150 units from the player, so its sounds should be faint wherever
        // the ears are taken to be near the player.
        spider.Transform.Position = f.Player.Transform.Position + new Vector3(0f, 0f, 150f);
        f.Game.Host.RunFrames(3);
        // Level 3's first checkpoint plays the cinematic that shows what comes next.
        f.Controller.CurrentLevel.LevelHandler.GetComponent<LevelScript>()!.CheckPoint(1);
        var sawHidden = false;
        for (var i = 0; i < 180; i++)
        {
            f.Game.Host.Step();
            // The listener is null while the player is hidden. Only those frames are under test,
            // and in them the engine must still have ears to hear with.
            if (engine.Audio.Listener is not null)
                continue;
            sawHidden = true;
            Assert.NotNull(engine.Audio.Ears);
            // Dividing by the clip's gain leaves the share that distance lets through: a clip of
            // gain 0.5 heard at 0.1 is at 0.2 of its level, which passes. Non-spatial voices and
            // those outside the spider's hierarchy are left out.
            foreach (var v in engine.Audio.Voices.Where(v => !v.IsFinished && v.Player is { Spatial: true } p && p.Transform.IsChildOf(spider.Transform)))
                Assert.True(v.EffectiveVolume / v.Clip.Gain < 0.3f, $"{v.Clip.Name} at {v.EffectiveVolume / v.Clip.Gain:F2} of its level from 150 units away");
        }
        // Without this the loop could pass with no hidden frame ever looked at.
        Assert.True(sawHidden, "the cinematic never hid the player's ears");
    }

    [Fact]
    public void Moving_the_menu_focus_blips_once_a_move_but_a_panel_putting_its_focus_down_does_not()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        var engine = game.Engine;
        game.Host.RunFrames(2);
        // Taken after two frames, so whatever the menu does with its focus on opening is not
        // counted as a move.
        var before = engine.Audio.PlayCount(SoundLibrary.Focus);
        game.PressKey(Key.Down);
        game.Host.RunFrames(2);
        Assert.Equal(before + 1, engine.Audio.PlayCount(SoundLibrary.Focus));
        game.PressKey(Key.Enter);
        game.Host.RunFrames(2);
        Assert.True(game.Find("Settings__Panel").ActiveSelf);
        // Enter opened a panel that set its own focus, and the count has not moved since the key
        // press before it.
        Assert.Equal(before + 1, engine.Audio.PlayCount(SoundLibrary.Focus));
        game.PressKey(Key.Right);
        game.Host.RunFrames(2);
        Assert.Equal(before + 2, engine.Audio.PlayCount(SoundLibrary.Focus));
    }

    /// <summary>
    /// With the ears at the origin, positive Z is ahead and positive X is right, and the larger of
    /// the two decides: (10, 0, 1) is Right. The last row lies almost straight overhead, only about
    /// 0.28 away on the ground, which is too little to name a side.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, SoundCaptions.Direction.Ahead)]
    [InlineData(0f, 0f, -10f, SoundCaptions.Direction.Behind)]
    [InlineData(10f, 0f, 1f, SoundCaptions.Direction.Right)]
    [InlineData(-10f, 0f, 1f, SoundCaptions.Direction.Left)]
    [InlineData(0.2f, 5f, 0.2f, SoundCaptions.Direction.None)]
    public void A_caption_says_where_a_placed_sound_comes_from(float x, float y, float z, SoundCaptions.Direction expected)
    {
        var engine = GameEngine.Reset();
        var ears = engine.CreateObject("Ears").Transform;
        Assert.Equal(expected, SoundCaptions.From(ears, new Vector3(x, y, z)));
        // The caption text must survive for each direction, None included.
        Assert.Contains("spider screech", SoundCaptions.Words(new Ironweb.Game.Strings.StringTable(Ironweb.Game.Strings.Language.English), "spider screech", expected), StringComparison.Ordinal);
    }

    /// <summary>
    /// Peak level, whichever the sign. An empty span gives 0, and a NaN sample carries through to
    /// the result, which fails both the silence and the loudness comparisons.
    /// </summary>
    private static float MaxAbs(ReadOnlySpan<float> samples)
    {
        var max = 0f;
        foreach (var s in samples)
            max = Math.Max(max, MathF.Abs(s));
        return max;
    }
}
