/*
 * Exercises the first simulated network through AdRig: load timing and fill, event delivery, and
 * the showing of interstitials, rewarded videos and banners. A typical test creates an ad, calls
 * Load, runs frames past the one-second load time and then checks the ad's flags, the presenter
 * and the exact log lines. Ad events arrive on the network's own thread, so shared counters are
 * raised with Interlocked and read after a wait for that thread. A handler that needs the main
 * thread queues work with RunOnMainThreadNextFrame, which the rig's driver runs in a later frame.
 */
using Ironweb.Engine.Advertising;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Ads;

namespace Ironweb.Game.Tests.Ads;

public sealed class FirstAdNetworkTests
{
    [Theory]
    [InlineData(1.0, false, true)]
    [InlineData(0.0, false, false)]
    [InlineData(0.0, true, true)]
    public void An_ad_answers_after_the_load_time_filled_at_the_fill_rate_and_test_units_always_fill(double fillRate, bool testUnit, bool fills)
    {
        var rig = new AdRig(AdRig.Settings(fillRate, 1f, testUnit ? ["unit"] : []), AdRig.Settings());
        var ad = rig.First.CreateInterstitial("unit");
        var loaded = 0;
        var failed = 0;
        ad.Loaded += () => Interlocked.Increment(ref loaded);
        ad.FailedToLoad += () => Interlocked.Increment(ref failed);
        ad.Load();

        // The load takes 1 s, so nothing has answered at 0.9 s and the answer is in by 1.1 s. With
        // a fill rate of 0 the unit still fills if it is listed as a test unit, which gives (1, 0)
        // instead of (0, 1).
        rig.Run(0.9);
        Assert.False(ad.IsLoaded);
        Assert.Equal((0, 0), (loaded, failed));
        rig.Run(0.2);
        Assert.Equal(fills, ad.IsLoaded);
        Assert.Equal(fills ? (1, 0) : (0, 1), (loaded, failed));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_events_after_it_still_come()
    {
        var rig = new AdRig(AdRig.Settings(), AdRig.Settings());
        var first = rig.First.CreateInterstitial("one");
        var second = rig.First.CreateInterstitial("two");
        var heard = 0;
        first.Loaded += () => throw new InvalidOperationException("handler broke");
        second.Loaded += () => Interlocked.Increment(ref heard);
        first.Load();
        second.Load();

        // Run fails unless the event thread goes idle within its limit after each frame, so an
        // event whose handler threw must still count as finished for this call to return.
        rig.Run(1.1);
        Assert.Equal(1, heard);
        Assert.True(rig.Engine.Log.Capture.ContainsPrefix("ad: a first network event handler failed: System.InvalidOperationException: handler broke"));
        // The failed event is not counted as still in flight: frames go on without waiting for it.
        rig.Run(0.1);
        Assert.False(rig.Engine.Log.Capture.ContainsPrefix("ad: the first network's event thread is slow"));
    }

    [Fact]
    public void Waiting_for_the_event_thread_gives_up_at_its_limit_and_succeeds_once_the_work_is_done()
    {
        using var release = new ManualResetEventSlim();
        var rig = new AdRig(AdRig.Settings(), AdRig.Settings());
        var ad = rig.First.CreateInterstitial("unit");
        // Holds the event thread until the test sets the event. The 10 s cap lets the thread go on
        // if the test stops before it gets that far.
        ad.Loaded += () => release.Wait(TimeSpan.FromSeconds(10));
        ad.Load();
        // Up to the frame the load is answered in, and no further: the next frame would wait for it.
        Assert.True(rig.Host.RunUntil(() => rig.First.PendingLoads == 0, 2));

        // The handler still holds the thread, so the 50 ms run out and the call returns false.
        // Once release is set the handler returns and the second wait succeeds.
        Assert.False(AdEventThread.WaitUntilIdle(TimeSpan.FromMilliseconds(50)));
        release.Set();
        Assert.True(AdEventThread.WaitUntilIdle(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void Events_come_on_the_network_thread_and_queued_work_runs_on_the_main_thread_in_a_later_frame()
    {
        var rig = new AdRig(AdRig.Settings(), AdRig.Settings(), viewerCloseSeconds: 0.5f);
        var mainThread = Environment.CurrentManagedThreadId;
        var ad = rig.First.CreateInterstitial("unit");
        int? closedOn = null;
        int? workOn = null;
        long workFrame = 0;
        long closedFrame = 0;
        ad.Closed += () =>
        {
            closedOn = Environment.CurrentManagedThreadId;
            rig.First.RunOnMainThreadNextFrame(() =>
            {
                workOn = Environment.CurrentManagedThreadId;
                workFrame = rig.Engine.Clock.FrameCount;
            });
        };
        ad.Load();
        rig.Run(1.1);
        ad.Show();
        Assert.True(rig.Presenter.IsFullScreenShowing);
        // Stepping through the host instead of rig.Run stops on the very frame in which the ad
        // closes, so the frame number read next is the closing one.
        Assert.True(rig.Host.RunUntil(() => !rig.Presenter.IsFullScreenShowing, 2));
        closedFrame = rig.Engine.Clock.FrameCount;
        // This wait lets the Closed handler finish and queue its work. The work itself has not run
        // yet, because the driver takes it from the queue during a frame and no frame has been
        // stepped since.
        Assert.True(AdEventThread.WaitUntilIdle(TimeSpan.FromSeconds(5)));
        Assert.Null(workOn);

        rig.Host.Step();
        Assert.NotEqual(mainThread, closedOn);
        Assert.Equal(AdEventThread.ThreadId, closedOn);
        Assert.Equal(mainThread, workOn);
        Assert.Equal(closedFrame + 1, workFrame);
        Assert.False(ad.IsLoaded);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(60)]
    public void Work_an_event_hands_back_runs_in_the_next_frame_however_slowly_the_event_thread_runs(int handlerMilliseconds)
    {
        // Whether the event thread had its turn before the next frame must not decide which frame
        // the game hears the answer in, or one seed would not always give the same run.
        var rig = new AdRig(AdRig.Settings(), AdRig.Settings(), viewerCloseSeconds: 0.5f);
        var ad = rig.First.CreateInterstitial("unit");
        // Starts at a value that closedFrame + 1 cannot equal, so work that never runs fails the
        // test.
        long workFrame = -1;
        ad.Closed += () =>
        {
            Thread.Sleep(handlerMilliseconds);
            rig.First.RunOnMainThreadNextFrame(() => workFrame = rig.Engine.Clock.FrameCount);
        };
        ad.Load();
        rig.Run(1.1);
        ad.Show();
        Assert.True(rig.Host.RunUntil(() => !rig.Presenter.IsFullScreenShowing, 2));
        var closedFrame = rig.Engine.Clock.FrameCount;

        // With the 60 ms sleep the handler may still be running here, as the test does not wait
        // for the event thread itself. The work can land in closedFrame + 1 only if this frame
        // waits for the handler before it runs queued work.
        rig.Host.Step();

        Assert.Equal(closedFrame + 1, workFrame);
    }

    [Fact]
    public void A_full_screen_ad_is_shown_once_and_logged_with_its_kind_network_and_unit()
    {
        var rig = new AdRig(AdRig.Settings(), AdRig.Settings(), viewerCloseSeconds: 0.5f);
        var ad = rig.First.CreateInterstitial("unit-i");
        var other = rig.First.CreateInterstitial("unit-j");
        ad.Show();
        ad.Load();
        other.Load();
        rig.Run(1.1);
        // The first Show uses up the load, so the repeat is refused as not loaded. The other ad is
        // loaded but is refused because the screen is taken, and it keeps its load for later.
        ad.Show();
        ad.Show();
        other.Show();
        rig.Run(1);
        Assert.True(other.IsLoaded);

        // The comparison covers order as well as text. Both loads fall due together and are
        // answered in the reverse of the order requested, unit-j before unit-i, so a change in how
        // pending loads are walked would show up here.
        Assert.Equal(
        [
            "ad: interstitial not shown network=first unit=unit-i (not loaded)",
            "ad: interstitial requested network=first unit=unit-i",
            "ad: interstitial requested network=first unit=unit-j",
            "ad: interstitial loaded network=first unit=unit-j",
            "ad: interstitial loaded network=first unit=unit-i",
            "ad: interstitial shown network=first position=full-screen unit=unit-i",
            "ad: interstitial not shown network=first unit=unit-i (not loaded)",
            "ad: interstitial not shown network=first unit=unit-j (another ad is on the screen)",
            "ad: interstitial closed network=first position=full-screen unit=unit-i",
        ], rig.AdLines());
    }

    [Fact]
    public void A_rewarded_video_counts_down_on_unscaled_time_and_rewards_once_before_it_can_be_closed()
    {
        var rig = new AdRig(AdRig.Settings(), AdRig.Settings());
        // Keeps the simulated viewer from closing the ad, so it stays up until the test presses
        // close.
        rig.Presenter.ViewerCloses = false;
        var ad = rig.First.CreateRewarded("unit-r");
        var rewards = 0;
        var closed = 0;
        ad.UserEarnedReward += () => Interlocked.Increment(ref rewards);
        ad.Closed += () => Interlocked.Increment(ref closed);
        ad.Load();
        rig.Run(1.1);
        // With game time stopped, only a countdown on unscaled time can reach its end.
        rig.Engine.Clock.TimeScale = 0f;
        ad.Show();

        // The video lasts 3 s: at 2.5 s it is still counting and a press on close is refused, and
        // at 3.5 s the reward has come and the press is accepted.
        rig.Run(2.5);
        Assert.True(rig.Presenter.IsCountingDown);
        Assert.False(rig.Presenter.PressClose());
        Assert.Equal(0, rewards);
        rig.Run(1);
        Assert.Equal(1, rewards);
        Assert.True(rig.Presenter.PressClose());
        // Gives the Closed event a frame and a wait on the event thread before its counter is
        // read, and shows that closing adds no second reward.
        rig.Run(0.1);
        Assert.Equal((1, 1), (rewards, closed));
        Assert.False(rig.Presenter.IsFullScreenShowing);
        Assert.Contains("ad: rewarded reward earned network=first position=full-screen unit=unit-r", rig.AdLines());
    }

    [Fact]
    public void A_banner_appears_when_loaded_unless_hidden_and_every_show_hide_and_move_is_logged()
    {
        var rig = new AdRig(AdRig.Settings(), AdRig.Settings());
        var banner = rig.First.CreateBanner("unit-b", AdFormat.Banner, 320, 50, AdPosition.BottomCentre);
        banner.Load();
        // Moving the banner while its load is pending changes where it will appear: it is
        // requested at bottom-centre and first shown at top-centre.
        banner.SetPosition(AdPosition.TopCentre);
        rig.Run(1.1);
        Assert.Equal(AdPosition.TopCentre, rig.Presenter.BannerAt(AdFormat.Banner, "first"));
        banner.SetPosition(AdPosition.TopLeft);
        Assert.Equal(AdPosition.TopLeft, rig.Presenter.BannerAt(AdFormat.Banner, "first"));
        banner.Hide();
        Assert.Null(rig.Presenter.BannerAt(AdFormat.Banner, "first"));
        // The banner is already at top-left, so this call adds no line to the expected log.
        banner.SetPosition(AdPosition.TopLeft);
        banner.Show();

        Assert.Equal(
        [
            "ad: banner requested network=first position=bottom-centre unit=unit-b",
            "ad: banner moved network=first position=top-centre unit=unit-b",
            "ad: banner shown network=first position=top-centre unit=unit-b",
            "ad: banner moved network=first position=top-left unit=unit-b",
            "ad: banner hidden network=first position=top-left unit=unit-b",
            "ad: banner shown network=first position=top-left unit=unit-b",
        ], rig.AdLines());
    }

    [Fact]
    public void A_banner_that_does_not_fill_asks_again_and_one_hidden_before_it_loads_stays_hidden()
    {
        // A rate given for a unit wins over the general one: "small" falls back to 0 and never
        // fills, while "big" has its own rate of 1.
        var rig = new AdRig(
            new AdNetworkSettings { FillRate = 0, UnitFillRates = new Dictionary<string, double> { ["big"] = 1 } },
            AdRig.Settings());
        var banner = rig.First.CreateBanner("small", AdFormat.Banner, 320, 50, AdPosition.TopLeft);
        var big = rig.First.CreateBanner("big", AdFormat.BigBanner, 300, 250, AdPosition.BottomRight);
        banner.Load();
        big.Load();
        big.Hide();
        // Three unfilled answers fit into this run although Load was called once, so the banner
        // must ask again by itself after a refusal.
        rig.Run(3.1);

        Assert.False(banner.IsLoaded);
        Assert.Equal(3, rig.AdLines().Count(l => l == "ad: banner not filled network=first position=top-left unit=small"));
        Assert.True(big.IsLoaded);
        Assert.False(big.IsVisible);
        Assert.Equal(0, rig.Presenter.BannerCount);
        // The load was kept while the banner was hidden, so Show puts it on the screen with no
        // further request and no frame in between.
        big.Show();
        Assert.Equal(AdPosition.BottomRight, rig.Presenter.BannerAt(AdFormat.BigBanner, "first"));
    }
}
