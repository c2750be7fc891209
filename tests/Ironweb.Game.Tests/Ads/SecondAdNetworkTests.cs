/*
 * Drives the second simulated network through AdRig: readiness by placement, the result of a
 * rewarded video, and the showing, moving and hiding of its banner. Placements become ready once
 * Initialise has been called and the one-second load has passed, so the tests initialise, run 1.1
 * s and then act. A show reports its result through a callback, while banner changes are read from
 * the presenter and the log.
 */
using Ironweb.Engine.Advertising;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Ads;

namespace Ironweb.Game.Tests.Ads;

public sealed class SecondAdNetworkTests
{
    [Theory]
    [InlineData(false, 1.0, true)]
    [InlineData(false, 0.0, false)]
    [InlineData(true, 0.0, true)]
    public void Placements_load_after_initialising_and_test_mode_always_fills(bool testMode, double fillRate, bool ready)
    {
        var rig = new AdRig(AdRig.Settings(), AdRig.Settings(fillRate));
        // Twice the load time passes without Initialise, which shows that time alone does not
        // start a load.
        rig.Run(2);
        Assert.False(rig.Second.IsReady());
        rig.Second.Initialise("game-1", testMode);
        rig.Run(1.1);
        Assert.Equal(ready, rig.Second.IsReady());
        Assert.Equal(ready, rig.Second.IsReady("rewardedVideo"));
        Assert.Equal(ready, rig.Second.IsReady("bannerPlacement"));
        Assert.False(rig.Second.IsReady("unknownPlacement"));
    }

    [Theory]
    [InlineData(false, AdShowResult.Finished)]
    [InlineData(true, AdShowResult.Skipped)]
    public void A_rewarded_placement_reports_finished_when_watched_to_the_end_and_skipped_when_closed_early(bool skip, AdShowResult expected)
    {
        var rig = new AdRig(AdRig.Settings(), AdRig.Settings());
        rig.Second.Initialise("game-1", testMode: false);
        rig.Run(1.1);
        var results = new List<AdShowResult>();
        rig.Second.Show("rewardedVideo", results.Add);
        Assert.False(rig.Second.IsReady("rewardedVideo"));
        if (skip)
        {
            // One second into a 3 s video is too early for a finish, so the result is Skipped.
            // Without the skip, the 5 s run below leaves room for the whole video.
            rig.Run(1);
            Assert.True(rig.Presenter.Skip());
        }
        rig.Run(5);
        Assert.Equal([expected], results);
        rig.Run(1.1);
        Assert.True(rig.Second.IsReady("rewardedVideo"));

        // No frame runs between this call and the check, so an unknown placement has to report
        // Failed from within Show.
        rig.Second.Show("notAPlacement", results.Add);
        Assert.Equal([expected, AdShowResult.Failed], results);
    }

    [Fact]
    public void The_banner_shows_for_a_ready_placement_moves_and_hides_without_being_destroyed()
    {
        var rig = new AdRig(AdRig.Settings(), AdRig.Settings());
        // Comes before Initialise, so it is logged as not ready and not remembered: the banner
        // appears only after the second request.
        rig.Second.ShowBanner("bannerPlacement");
        rig.Second.Initialise("game-1", testMode: true);
        rig.Run(1.1);
        rig.Second.SetBannerPosition(AdPosition.TopRight);
        rig.Second.ShowBanner("bannerPlacement");
        Assert.Equal(AdPosition.TopRight, rig.Presenter.BannerAt(AdFormat.Banner, "second"));
        rig.Second.SetBannerPosition(AdPosition.BottomLeft);
        rig.Second.HideBanner();
        // Hiding a hidden banner adds no line, so the expected log has a single hide.
        rig.Second.HideBanner();
        Assert.Null(rig.Presenter.BannerAt(AdFormat.Banner, "second"));

        Assert.Equal(
        [
            "ad: banner not shown network=second unit=bannerPlacement (not ready)",
            "ad: second network initialised game=game-1 test-mode=on",
            "ad: banner moved network=second position=top-right unit=-",
            "ad: banner shown network=second position=top-right unit=bannerPlacement",
            "ad: banner moved network=second position=bottom-left unit=bannerPlacement",
            "ad: banner hidden network=second position=bottom-left unit=bannerPlacement",
        ], rig.AdLines().Where(l => !l.Contains("loaded", StringComparison.Ordinal)));
    }
}
