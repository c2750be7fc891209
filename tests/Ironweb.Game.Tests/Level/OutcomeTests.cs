/*
 * Checks how a level ends and what that does to coins, progress, the countdown, the panels and the
 * game clock. Most tests open one level from the same saved progress, wait for staging, then
 * trigger the outcome through UIManager, a clicked button or a shortened TimeHandler countdown.
 * The last theory instead lets AutoplayFixture play a whole level to each kind of ending and
 * checks that nothing can reopen it. TimeHandler and UIManager are reached through static
 * instances, so they must be read after a level is open.
 */
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Physics;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;
using Ironweb.Game.Tests.Autoplay;
using Ironweb.Game.Tests.Scenes;

using Ironweb.Game.Scenes;

namespace Ironweb.Game.Tests.Level;

public sealed class OutcomeTests
{
    /// <summary>
    /// The sums in these tests start from here: 500 coins and three completed levels. Levels count
    /// from 0, so level 3 is the furthest one open.
    /// </summary>
    private const string Progress = "{\"LevelsCompleted\":3,\"Coins\":500,\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true}";

    [Fact]
    public void Only_the_first_outcome_of_a_level_counts_even_in_the_same_frame()
    {
        var level = GameplayFixture.Open(2, Progress);
        level.RunUntilStaged();
        // No frame runs between the two calls, so the second must be refused at once. The failure
        // pays 40, giving 540; had the completion counted too, it would have added 100 + 50 * 2 =
        // 200 more.
        level.Ui.OnLevelFail();
        level.Ui.OnLevelComplete();
        Assert.True(level.Ui.Level_Fail_Panel.ActiveSelf);
        Assert.False(level.Ui.Level_Complete_Panel.ActiveSelf);
        Assert.Equal(500 + 40, level.Game.Session.Data.Coins);
        Assert.Equal(3, level.Game.Session.Data.LevelsCompleted);
        // A failure's coins are written at once, so a crash does not lose them.
        Assert.Contains("\"Coins\":540", level.Game.StoredGameData);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(1, 3)]
    public void Completing_a_level_raises_progress_only_when_it_was_the_furthest(int levelPlayed, int progressAfter)
    {
        // Level 3 is the furthest, so progress goes from 3 to 4 and coins to 500 + 100 + 150 =
        // 750. Replaying level 1 leaves progress at 3 but still pays, giving 650.
        var level = GameplayFixture.Open(levelPlayed, Progress);
        level.RunUntilStaged();
        level.Ui.OnLevelComplete();
        Assert.Equal(progressAfter, level.Game.Session.Data.LevelsCompleted);
        Assert.Equal(500 + 100 + (50 * levelPlayed), level.Game.Session.Data.Coins);
        Assert.Contains($"\"LevelsCompleted\":{progressAfter}", level.Game.StoredGameData);
    }

    /// <summary>R plays the level again from every panel that offers it: paused, won and lost; on the fail panel, Enter too.</summary>
    [Theory]
    [InlineData("pause", Key.R)]
    [InlineData("complete", Key.R)]
    [InlineData("fail", Key.R)]
    [InlineData("fail", Key.Enter)]
    public void R_plays_the_level_again_from_the_pause_complete_and_fail_panels(string panel, Key key)
    {
        var level = GameplayFixture.Open(1, Progress);
        level.RunUntilStaged();
        Action open = panel switch
        {
            "pause" => level.Ui.OnLevelPause,
            "complete" => level.Ui.OnLevelComplete,
            _ => level.Ui.OnLevelFail,
        };
        open();
        level.Game.Host.RunFrames(2);
        // Counted once the panel is open, so the difference below covers only the scene load
        // caused by the key.
        var stagedBefore = level.CountOf("scene: Gameplay");

        level.Game.PressKey(key);
        level.Game.Host.RunFrames(3);

        Assert.Equal(stagedBefore + 1, level.CountOf("scene: Gameplay"));
        // A restart has to set the clock going again, or the new attempt would begin frozen by the
        // panel it came from.
        Assert.Equal(1f, level.Game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Pause_stops_the_clock_and_resume_brings_back_the_interact_button_but_not_the_fire_buttons()
    {
        var level = GameplayFixture.Open(1, Progress);
        level.RunUntilStaged();
        var timeBefore = TimeHandler.instance!.currentTime;
        Assert.True(Ui.TryClick(level.Game.Engine, "OnLevelPause", out var error), error);
        level.Game.Host.RunSeconds(3);
        Assert.Equal(0f, level.Game.Engine.Clock.TimeScale);
        // Three seconds of host time passed, so agreement to two decimals shows that the countdown
        // follows the stopped game clock.
        Assert.Equal(timeBefore, TimeHandler.instance.currentTime, 2);
        Assert.True(level.Ui.Level_Pause_Panel.ActiveSelf);
        Assert.False(level.Game.Engine.Input.WantsCursorCaptured);

        Assert.True(Ui.TryClick(level.Game.Engine, "OnLevelResume", out error), error);
        Assert.Equal(1f, level.Game.Engine.Clock.TimeScale);
        Assert.True(level.Ui.interactBtn.ActiveSelf);
        Assert.False(level.Ui.shootBtn.ActiveSelf);
        Assert.False(level.Ui.shootBtn1.ActiveSelf);
        // Cursor capture is checked after two frames, unlike the buttons and the clock, which are
        // checked straight after the click.
        level.Game.Host.RunFrames(2);
        Assert.True(level.Game.Engine.Input.WantsCursorCaptured);
    }

    [Fact]
    public void The_countdown_runs_out_into_one_continue_offer_and_a_second_expiry_fails_the_level()
    {
        var level = GameplayFixture.Open(0, Progress);
        level.RunUntilStaged();
        var countdown = TimeHandler.instance!;
        // From 1.5 s, one second leaves about 0.5, which shows as 00:01 because a started second
        // counts as whole. The next second takes it to zero, spends the life and opens the offer.
        countdown.currentTime = 1.5f;
        level.Game.Host.RunSeconds(1.0);
        Assert.Equal("00:01", countdown.counterText.Content);
        level.Game.Host.RunSeconds(1.0);
        Assert.True(level.Ui.continue_Panel.ActiveSelf);
        Assert.Equal(0, countdown.lives);
        Assert.Equal("00:00", countdown.counterText.Content);
        Assert.Equal(0f, level.Game.Engine.Clock.TimeScale);

        level.Ui.OnSuccessfullWatchVideo();
        level.Game.Host.RunFrames(1);
        // 00:50 stands for a value from 49 up to just under 50 seconds, which is where the
        // refilled countdown is after one frame.
        Assert.Equal("00:50", countdown.counterText.Content);
        Assert.False(level.Ui.continue_Panel.ActiveSelf);

        // Lives are already at 0, so this expiry goes straight to the fail panel without another
        // offer.
        countdown.currentTime = 0.2f;
        level.Game.Host.RunSeconds(1.0);
        Assert.False(level.Ui.continue_Panel.ActiveSelf);
        Assert.True(level.Ui.Level_Fail_Panel.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_video_watched_to_its_end_grants_the_continue_once()
    {
        var level = GameplayFixture.Open(0, Progress);
        level.RunUntilStaged();
        // Ads are requested, and given two seconds, before the countdown is cut short, so that a
        // video can be ready when the offer opens.
        Ironweb.Game.State.GameManager.instance!.LoadAds();
        level.Game.Host.RunSeconds(2);
        TimeHandler.instance!.currentTime = 0.1f;
        level.Game.Host.RunSeconds(0.5);
        Assert.True(level.Ui.continue_Panel.ActiveSelf);
        // The offer comes with an interstitial; the viewer closes it before asking for the video.
        level.Game.Host.RunSeconds(2.5);

        Assert.True(Ui.TryClick(level.Game.Engine, "WatchAdButton", out var error), error);
        // The video plays on wall time while the game stands still, then the viewer closes it.
        Assert.True(level.Game.Host.RunUntil(() => !level.Ui.continue_Panel.ActiveSelf, 20), "the watched video did not grant the continue:\n"
            + string.Join("\n", level.Game.Engine.Log.Capture.Lines.Select(l => l.Text).Where(t => t.StartsWith("ad", StringComparison.Ordinal))));
        Assert.Equal(1f, level.Game.Engine.Clock.TimeScale);
        Assert.True(TimeHandler.instance.canRun);
        // The bound leaves a few seconds of slack for the frames that run around the grant. The
        // null check below shows that the grant was used up and cannot pay twice.
        Assert.True(TimeHandler.instance.currentTime > 45f);
        Assert.False(level.Ui.Level_Fail_Panel.ActiveSelf);
        Assert.Null(GameSession.Of(level.Game.Engine).ContinueGrant);
    }

    [Fact]
    public void Declining_the_continue_fails_the_level()
    {
        var level = GameplayFixture.Open(0, Progress);
        level.RunUntilStaged();
        TimeHandler.instance!.currentTime = 0.1f;
        level.Game.Host.RunSeconds(0.5);
        Assert.True(Ui.TryClick(level.Game.Engine, "NoThanksOnClick", out var error), error);
        Assert.True(level.Ui.Level_Fail_Panel.ActiveSelf);
        Assert.False(TimeHandler.instance.canRun);
    }

    /// <summary>
    /// A positive time is cut to whole seconds and raised by one: 59 gives 60, shown as 01:00, and
    /// 6000 gives 6001, shown as 100:01, as minutes do not roll over into hours. Zero and below
    /// show 00:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(0.01f, "00:01")]
    [InlineData(0.4f, "00:01")]
    [InlineData(59f, "01:00")]
    [InlineData(119.5f, "02:00")]
    [InlineData(6000f, "100:01")]
    [InlineData(-3f, "00:00")]
    [InlineData(-0.0001f, "00:00")]
    public void The_timer_shows_whole_seconds_plus_one(float secondsLeft, string shown) =>
        Assert.Equal(shown, TimeHandler.Format(secondsLeft));

    /// <summary>
    /// Negative zero compares equal to zero, so a test for values below zero does not catch it,
    /// although its sign can still show up in formatting. Both the label and Format are checked.
    /// </summary>
    [Fact]
    public void Negative_zero_left_reads_as_no_time_left_on_the_timer_itself()
    {
        var level = GameplayFixture.Open(0, Progress);
        level.RunUntilStaged();
        var countdown = TimeHandler.instance!;

        countdown.DisplayTime(float.NegativeZero);

        Assert.Equal("00:00", countdown.counterText.Content);
        Assert.Equal("00:00", TimeHandler.Format(float.NegativeZero));
    }

    /// <summary>
    /// Each name must match an arm of PlayTo, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> WaysToEnd => ["last checkpoint", "spider destroyed", "end zone", "caught", "route end", "continue declined"];

    [Theory]
    [MemberData(nameof(WaysToEnd))]
    public void Every_way_a_level_ends_is_final_no_pause_no_heads_up_items_a_free_cursor_and_a_stopped_clock(string way)
    {
        var run = PlayTo(way);
        var engine = run.Game.Engine;
        var ui = UIManager.instance!;
        Assert.True(ui.Level_Complete_Panel.ActiveSelf || ui.Level_Fail_Panel.ActiveSelf, $"{way}: no outcome panel");

        Assert.False(ui.pauseButton.ActiveSelf);
        Assert.False(ui.TimerImage.ActiveSelf);
        Assert.False(ui.CrossAirImage.ActiveSelf);
        Assert.False(ui.playerControlls.ActiveSelf);
        Assert.False(ui.HintButton.ActiveSelf);
        Assert.False(ui.continue_Panel.ActiveSelf);

        // Esc twice, as a player who wants to go on would press it, and the handlers called directly.
        for (var i = 0; i < 2; i++)
        {
            // The key is held for one frame and released for one, so that each round is a separate
            // press. If pausing still worked, the second press would resume and restart the clock,
            // which the time scale check would catch.
            engine.Input.FeedKey(Key.Escape, true);
            run.Game.Host.RunFrames(1);
            engine.Input.FeedKey(Key.Escape, false);
            run.Game.Host.RunFrames(1);
        }
        ui.OnLevelPause();
        ui.OnLevelResume();
        run.Game.Host.RunFrames(2);

        Assert.False(ui.Level_Pause_Panel.ActiveSelf);
        Assert.Equal(0f, engine.Clock.TimeScale);
        Assert.False(engine.Input.WantsCursorCaptured);
        var clock = TimeHandler.instance!;
        Assert.False(clock.canRun);
        var left = clock.currentTime;
        // The game clock is started by hand so that only canRun still holds the countdown. With
        // the time scale left at 0, a running countdown would go unnoticed.
        engine.Clock.TimeScale = 1f;
        run.Game.Host.RunSeconds(1);
        Assert.Equal(left, clock.currentTime);
    }

    /// <summary>
    /// Each arm steers a run to one ending, mostly by changing the world on each frame. Dawdling
    /// alone on level 1 gets the train caught; with the spider's speed also held at 0, the train
    /// reaches the end zone instead.
    /// </summary>
    private static AutoplayFixture PlayTo(string way) => way switch
    {
        "last checkpoint" => AutoplayFixture.Play(0),
        "spider destroyed" => AutoplayFixture.Play(1),
        "end zone" => AutoplayFixture.Play(1, dawdle: true, eachFrame: _ =>
        {
            if (SpiderTrainAI.instance is { } spider && spider.Agent is NavAgent agent)
                agent.Speed = 0f;
        }),
        "caught" => AutoplayFixture.Play(1, dawdle: true),
        "route end" => AutoplayFixture.Play(2, eachFrame: game =>
        {
            // The spider can neither be shot down nor catch up, and the end triggers are switched
            // off, so the route itself has to run out.
            if (SpiderTrainAI.instance is { } spider && spider.Enabled && spider.Agent is { } agent)
            {
                spider.health = 1e9f;
                agent.Speed = 0f;
            }
            foreach (var end in game.Engine.FindAll<LevelEndTriggerHandler>())
                end.GetComponent<BoxCollider>()!.Enabled = false;
        }),
        "continue declined" => AutoplayFixture.Play(1, eachFrame: _ =>
        {
            // Only values above 0.5 are cut, so the countdown can then run down to zero rather
            // than being reset on each frame. The other conditions wait for staging and leave a
            // finished level alone.
            if (TimeHandler.instance is { currentTime: > 0.5f } clock && GamePlayHandler.instance!.player.ActiveSelf && !UIManager.instance!.LevelAlreadyPassedorFailed)
                clock.currentTime = 0.5f;
        }),
        _ => throw new ArgumentOutOfRangeException(nameof(way), way, "no such way to end a level"),
    };
}
