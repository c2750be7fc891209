/*
 * Tests how the mediation manager chooses, shows, moves and hides ads over two simulated networks.
 * A test prepares its switches and network settings, passes them to AdsFixture.Start so that they
 * are in place before the manager's first frame, and usually calls Loaded so that the first loads
 * are answered. It then calls the manager directly or through GameManager's hooks, runs time, and
 * reads the presenter's state or the "ad: " log lines. The fixture's loads take 1 s, so runs of
 * 1.1 or 1.2 s leave room for an answer.
 */
using Ironweb.Engine.Advertising;
using Ironweb.Engine.Objects;
using Ironweb.Game.Ads;
using Ironweb.Game.State;

using Ironweb.Game.Scenes;

namespace Ironweb.Game.Tests.Ads;

public sealed class MediationTests
{
    [Fact]
    public void The_interstitial_walk_asks_each_network_in_order_and_shows_the_first_ready_one_only()
    {
        // The order 2, 1, 3, 0 differs from the usual one, so the expected lines prove that the
        // switches set the walk: 2 asks the medium unit, 1 the high one and 3 the low one.
        var switches = AdsFixture.AllOn();
        (switches.FirstPriorityInterstitial, switches.SecondPriorityInterstitial, switches.ThirdPriorityInterstitial, switches.FourthPriorityInterstitial) = (2, 1, 3, 0);
        var low = "ironweb/interstitial/low";
        // The first network fills nothing except the low unit, whose own rate of 1 overrides the
        // general 0, so the walk has to pass two empty units before it finds an ad.
        var ads = AdsFixture.Start(switches, first: AdsFixture.Network(0, new() { [low] = 1 }), second: AdsFixture.Network(1)).Loaded();
        Assert.Equal(low, ads.Manager.Low!.InterstitialAdID);
        Assert.True(ads.Manager.SecondNetworkSdk!.IsReady());
        // Taken after loading, so the start-up requests are left out. The two "requested" lines
        // expected below come from the walk itself, which asks again for a unit it finds empty.
        var lines = ads.LinesFromNow();

        ads.Manager.ShowInterstitial(true);

        Assert.Equal(
        [
            "ad: interstitial requested network=first unit=ironweb/interstitial/medium",
            "ad: interstitial requested network=first unit=ironweb/interstitial/high",
            $"ad: interstitial shown network=first position=full-screen unit={low}",
        ], lines());
        // The second network is last in the order and still holds its ad, which shows that the
        // walk stopped at the low unit.
        Assert.True(ads.Manager.SecondNetworkSdk.IsReady());
        Assert.Contains(low, ads.Presenter.FullScreenText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_false_switch_or_no_ready_network_shows_no_full_screen_ad_and_queues_nothing()
    {
        var switches = AdsFixture.AllOn();
        // In this half the switches are on but neither network has anything to show.
        var ads = AdsFixture.Start(switches, first: AdsFixture.Network(0), second: AdsFixture.Network(0)).Loaded();
        ads.Manager.ShowInterstitial(true);
        ads.Manager.ShowRewardedVideoMediation();
        Assert.False(ads.Presenter.IsFullScreenShowing);

        // Now the reverse: the networks have ads ready, and only the false switches hold them
        // back.
        var filled = AdsFixture.Start(switches).Loaded();
        filled.MData.RewardedVideo = false;
        filled.Manager.ShowInterstitial(false);
        filled.GameManager.RewardedAD();
        // Gives anything wrongly queued 2 s to appear before the final checks.
        filled.Run(2);
        Assert.False(filled.Presenter.IsFullScreenShowing);
        Assert.DoesNotContain(filled.AdLines(), l => l.Contains(" shown network=", StringComparison.Ordinal) && l.Contains("full-screen", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_banner_requests_in_a_row_create_the_view_once_and_each_moves_it_to_its_own_position()
    {
        var ads = AdsFixture.Start().Loaded();
        ads.Manager.ShowBanner(true, 0);
        // This second request arrives before the 1 s load is answered, so it moves a view that is
        // not yet visible. That is why the "moved" line comes before the "shown" line, which
        // already carries bottom-right.
        ads.Manager.ShowBanner(true, 5);
        ads.Run(1.2);
        Assert.Equal(AdPosition.BottomRight, ads.Banner);
        ads.Manager.ShowBanner(true, 1);
        // Once loaded, the banner moves within the call, with no frame run in between.
        Assert.Equal(AdPosition.TopCentre, ads.Banner);

        var lines = ads.AdLines().Where(l => l.StartsWith("ad: banner ", StringComparison.Ordinal) && l.Contains("network=first", StringComparison.Ordinal)).ToList();
        Assert.Equal(1, lines.Count(l => l.StartsWith("ad: banner requested", StringComparison.Ordinal)));
        Assert.Equal(
        [
            "ad: banner requested network=first position=top-left unit=ironweb/banner",
            "ad: banner moved network=first position=bottom-right unit=ironweb/banner",
            "ad: banner shown network=first position=bottom-right unit=ironweb/banner",
            "ad: banner moved network=first position=top-centre unit=ironweb/banner",
        ], lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_position_out_of_range_leaves_the_banner_where_it_was(bool bigBanner)
    {
        // The two formats number their positions differently: top-right is 1 for the big banner
        // and 2 for the ordinary one. 4 is therefore out of range for the big banner, although a
        // placement hook passes it for the ordinary one.
        var ads = AdsFixture.Start().Loaded();
        if (bigBanner)
        {
            ads.Manager.ShowBigBanner(true, 1);
            ads.Run(1.2);
            ads.Manager.ShowBigBanner(true, 7);
            ads.Manager.ShowBigBanner(true, 4);
            Assert.Equal(AdPosition.TopRight, ads.BigBanner);
        }
        else
        {
            ads.Manager.ShowBanner(true, 2);
            ads.Run(1.2);
            ads.Manager.ShowBanner(true, 7);
            ads.Manager.ShowBanner(true, -1);
            Assert.Equal(AdPosition.TopRight, ads.Banner);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(9)]
    public void A_banner_network_number_other_than_0_or_1_shows_no_banner_and_hides_nothing(int priority)
    {
        var switches = AdsFixture.AllOn();
        switches.FirstPriorityBanner = priority;
        var ads = AdsFixture.Start(switches).Loaded();
        ads.GameManager.MainMenuStart();
        ads.GameManager.GameplayStart();
        ads.Manager.ShowBanner(false, 0);
        ads.Run(1.5);
        Assert.Null(ads.Banner);
        Assert.Equal(0, ads.Presenter.BannerCount);
        // Loading lines and moves on the second network are let through, because neither puts a
        // banner on screen. Any other banner line, a hide included, fails the test.
        Assert.DoesNotContain(ads.AdLines(), l => l.StartsWith("ad: banner ", StringComparison.Ordinal) && !l.StartsWith("ad: banner moved network=second", StringComparison.Ordinal) && !l.StartsWith("ad: banner loaded", StringComparison.Ordinal));
        Assert.False(ads.Manager.bannerAlreadyShown);
    }

    [Fact]
    public void On_the_second_network_the_banner_waits_for_its_placement_on_game_time_and_once_hidden_is_only_moved()
    {
        var switches = AdsFixture.AllOn();
        switches.FirstPriorityBanner = 0;
        // Loaded is not used here: the banner must be asked for straight after the loads start,
        // while its placement is not ready.
        var ads = AdsFixture.Start(switches);
        ads.GameManager.LoadAds();
        ads.GameManager.MainMenuStart();
        // The flag is set by the request itself, before any banner is on screen.
        Assert.True(ads.Manager.bannerAlreadyShown);
        ads.Run(0.6);
        Assert.Equal(0, ads.Presenter.BannerCount);
        // With the time scale at 0, two unscaled seconds must add nothing to the wait. Only the
        // 0.6 s before and the 0.6 s after count, and together they make 1.2 s of game time.
        ads.Game.Engine.Clock.TimeScale = 0f;
        ads.Run(2);
        Assert.Equal(0, ads.Presenter.BannerCount);
        ads.Game.Engine.Clock.TimeScale = 1f;
        ads.Run(0.6);
        Assert.Equal(AdPosition.TopCentre, ads.Presenter.BannerAt(AdFormat.Banner, SecondAdNetwork.NetworkName));

        ads.Manager.ShowBanner(false, 0);
        ads.GameManager.GameplayStart();
        ads.Manager.ShowBanner(true, 5);
        ads.Run(1);
        Assert.Null(ads.Presenter.BannerAt(AdFormat.Banner, SecondAdNetwork.NetworkName));
        // After the hide, later show calls still update the position the network remembers (5 is
        // bottom-right), yet the presenter has no banner.
        Assert.Equal(AdPosition.BottomRight, ads.Manager.SecondNetworkSdk!.BannerPosition);
        Assert.Null(ads.Banner);
    }

    [Fact]
    public void The_big_banner_comes_from_the_first_network_is_created_once_and_hidden_by_a_false_switch()
    {
        var ads = AdsFixture.Start().Loaded();
        ads.GameManager.LoadingStart();
        ads.Run(1.2);
        // LoadingStart asks for big position 3 and banner position 2, which come out as
        // bottom-right and top-right.
        Assert.Equal(AdPosition.BottomRight, ads.BigBanner);
        Assert.Equal(AdPosition.TopRight, ads.Banner);
        ads.GameManager.PausePanelAds();
        Assert.Equal(AdPosition.BottomLeft, ads.BigBanner);
        ads.Manager.ShowBigBanner(false, 0);
        Assert.Null(ads.BigBanner);
        ads.GameManager.OnInfoAds();
        Assert.Equal(AdPosition.BottomLeft, ads.BigBanner);
        ads.GameManager.MainMenuStart();
        Assert.Null(ads.BigBanner);
        // One request across the whole run shows that hiding keeps the view: showing it again
        // after a hide reuses it instead of creating another.
        Assert.Single(ads.AdLines(), l => l.StartsWith("ad: big-banner requested", StringComparison.Ordinal));
    }

    [Fact]
    public void With_every_switch_false_no_hook_ever_shows_an_advertisement()
    {
        // Priorities are filled in so that the networks could be reached; the switches keep their
        // default of false and are the only thing under test.
        var none = new MonetizationData
        {
            FirstPriorityInterstitial = 1,
            SecondPriorityInterstitial = 2,
            ThirdPriorityInterstitial = 3,
            FirstPriorityBanner = 1,
            FirstPriorityRewarded = 1,
            SecondPriorityRewarded = 2,
            ThirdPriorityRewarded = 3,
        };
        var ads = AdsFixture.Start(none).Loaded();
        // Hooks are found by shape and name ending, so a new hook that follows the naming is
        // tested without being listed. The three excluded methods share the ending "Ads" but load
        // ads or start the delayed schedules.
        var hooks = typeof(GameManager).GetMethods()
            .Where(m => m.DeclaringType == typeof(GameManager) && m.GetParameters().Length == 0 && m.ReturnType == typeof(void))
            .Where(m => m.Name is not (nameof(GameManager.DelayOnLoadAds) or nameof(GameManager.DelayOnShowAds) or nameof(GameManager.LoadAds)))
            .Where(m => m.Name.EndsWith("Ads", StringComparison.Ordinal) || m.Name.EndsWith("Start", StringComparison.Ordinal)
                || m.Name.EndsWith("Interstitial", StringComparison.Ordinal) || m.Name.EndsWith("Ad", StringComparison.Ordinal) || m.Name == nameof(GameManager.RewardedAD))
            .ToList();
        // Guards against a filter that matches too little, since the loop would pass without
        // testing anything. On failure the message lists the names that were found.
        Assert.True(hooks.Count >= 20, string.Join(", ", hooks.Select(h => h.Name)));
        foreach (var hook in hooks)
        {
            hook.Invoke(ads.GameManager, null);
            // Longer than the 1 s load, so an ad that appears late is caught under the hook that
            // caused it.
            ads.Run(1.2);
            Assert.Equal(0, ads.Presenter.BannerCount);
            Assert.False(ads.Presenter.IsFullScreenShowing, hook.Name);
        }
        Assert.DoesNotContain(ads.AdLines(), l => l.Contains(" shown network=", StringComparison.Ordinal));
    }

    [Fact]
    public void With_only_the_gameplay_banner_on_menus_hide_it_and_play_shows_it_top_centre_moving_top_left_for_panels()
    {
        var switches = AdsFixture.AllOn();
        // Menu hooks pass OtherBanner and so hide the banner, while play and its panels pass
        // GamePlayBanner, which stays true.
        switches.OtherBanner = false;
        var ads = AdsFixture.Start(switches).Loaded();
        ads.GameManager.FirstLoadingStart();
        ads.GameManager.MainMenuStart();
        ads.GameManager.LevelSelectionStart();
        ads.Run(1.2);
        Assert.Null(ads.Banner);

        ads.GameManager.GameplayStart();
        ads.Run(1.2);
        Assert.Equal(AdPosition.TopCentre, ads.Banner);
        Assert.Null(ads.BigBanner);
        ads.GameManager.PausePanelAds();
        ads.Run(0.1);
        Assert.Equal(AdPosition.TopLeft, ads.Banner);
        Assert.NotNull(ads.BigBanner);
        // Pausing also opened an interstitial, which has to be closed before play resumes; the
        // true result confirms that it was showing.
        Assert.True(ads.Presenter.PressClose());
        ads.GameManager.ResumeGameplayAds();
        Assert.Equal(AdPosition.TopCentre, ads.Banner);
        Assert.Null(ads.BigBanner);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_rewarded_video_watched_to_the_end_grants_the_open_continue_once_on_either_network(int network)
    {
        // The network under test takes the first slot, so it is the first one asked for a video.
        var switches = AdsFixture.AllOn();
        (switches.FirstPriorityRewarded, switches.SecondPriorityRewarded, switches.ThirdPriorityRewarded, switches.FourthPriorityRewarded) = (network, 9, 9, 9);
        var ads = AdsFixture.Start(switches).Loaded();
        var grants = 0;
        GameSession.Of(ads.Game.Engine).ContinueGrant = () => grants++;
        // The countdown has to run on unscaled time, because game time stands still here for the
        // whole test.
        ads.Game.Engine.Clock.TimeScale = 0f;

        ads.GameManager.RewardedAD();
        Assert.True(ads.Presenter.IsCountingDown);
        // The video lasts 2 s, so 1.9 s is just too early. The next second reaches 2.9 s, past
        // both the end of the video and the viewer's closing 0.5 s later.
        ads.Run(1.9);
        Assert.Equal(0, grants);
        // The first network rewards at the end of the countdown, the second when the finished video is closed.
        ads.Run(1);
        Assert.Equal(1, grants);
        // The callback is cleared once used. The second video below therefore earns its own reward
        // line, giving two in the log, but the grant count stays at 1.
        Assert.Null(GameSession.Of(ads.Game.Engine).ContinueGrant);
        Assert.True(ads.Game.Logged("ads: the continue was granted for a watched video"));

        ads.Run(2);
        Assert.False(ads.Presenter.IsFullScreenShowing);
        ads.GameManager.RewardedAD();
        ads.Run(3);
        Assert.Equal(1, grants);
        Assert.Equal(2, ads.AdLines().Count(l => l.StartsWith("ad: rewarded reward earned", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_closed_first_network_ad_is_asked_for_again_on_the_main_thread_at_the_next_frame()
    {
        var ads = AdsFixture.Start().Loaded();
        var high = ads.Manager.High!;
        var shown = high.interstitialAd;
        ads.Manager.ShowInterstitial(true);
        Assert.True(ads.Presenter.PressClose());
        // The close event is handled on the ad thread. Waiting for it to finish proves that the
        // old ad is still in place because the reload waits for a main-thread frame, not because
        // the event is late.
        Assert.True(AdEventThread.WaitUntilIdle(TimeSpan.FromSeconds(5)));
        Assert.Same(shown, high.interstitialAd);

        ads.Game.Host.Step();
        Assert.NotSame(shown, high.interstitialAd);
        Assert.False(high.interstitialAd!.IsLoaded);
        ads.Run(1.1);
        Assert.True(high.IsInterstitialLoaded());
    }

    [Fact]
    public void The_manager_lives_across_scenes_registers_once_and_makes_test_units_when_testing()
    {
        var switches = AdsFixture.AllOn();
        switches.isTesting = true;
        var ads = AdsFixture.Start(switches);
        var manager = ads.Manager;
        Assert.Same(manager, GameSession.Of(ads.Game.Engine).LiveMediation);
        // With testing on, the managers take the shared test units in place of their own, such as
        // ironweb/interstitial/low, which the first test sees with testing off.
        Assert.Equal(manager.InterstitialTestID, manager.Med!.InterstitialAdID);
        Assert.Equal(manager.RewardedTestID, manager.Low!.RewardedAdID);
        Assert.Equal(manager.BannerTestID, manager.Banners!.BannerAdId);
        Assert.Equal((320, 50, 300, 250), (manager.Banners.BannerWidth, manager.Banners.BannerHeight, manager.Banners.BigBannerWidth, manager.Banners.BigBannerHeight));
        Assert.True(manager.secondNetwork!.isTesting);

        // A second manager must destroy itself when it runs, leaving both the static instance and
        // the session's live mediation pointing at the first, even across a scene change.
        var duplicate = ads.Game.Engine.CreateObject("another").AddComponent(new MonetizationManager());
        ads.GameManager.LoadNextScene("MainMenu");
        ads.Run(0.1);
        Assert.True(duplicate.IsDestroyed);
        Assert.Same(manager, MonetizationManager.instance);
        Assert.True(manager.IsAlive());
        Assert.Same(manager, GameSession.Of(ads.Game.Engine).LiveMediation);
    }
}
