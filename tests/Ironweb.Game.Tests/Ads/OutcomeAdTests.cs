using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Tests.Ads;

/// <summary>A won or lost level shows its panel first; the full-screen ad waits until the panel has been seen.</summary>
public sealed class OutcomeAdTests
{
    public static TheoryData<string, bool> Outcomes => new()
    {
        { nameof(GameManager.LevelCompleteAds), false },
        { nameof(GameManager.LevelFailAds), false },
        // The player leaves the panel at once: the ad still waits out the panel's time, over the next screen.
        { nameof(GameManager.LevelCompleteAds), true },
        { nameof(GameManager.LevelFailAds), true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void No_full_screen_ad_opens_within_two_seconds_of_an_outcome_and_one_opens_after(string hook, bool leaveAtOnce)
    {
        var ads = AdsFixture.Start().Loaded();
        // An outcome stops the game's clock: the wait is on the player's time.
        ads.Game.Engine.Clock.TimeScale = 0f;
        typeof(GameManager).GetMethod(hook)!.Invoke(ads.GameManager, null);
        if (leaveAtOnce)
        {
            ads.Game.Engine.Clock.TimeScale = 1f;
            ads.GameManager.LoadNextScene(SceneNames.MainMenu);
        }
        var shownAt = -1.0;
        var start = ads.Game.Engine.Clock.UnscaledTime;
        while (ads.Game.Engine.Clock.UnscaledTime - start < 3.0 && shownAt < 0)
        {
            ads.Run(0.05);
            if (ads.Presenter.IsFullScreenShowing)
                shownAt = ads.Game.Engine.Clock.UnscaledTime - start;
        }
        Assert.InRange(shownAt, GameManager.OutcomeAdDelay, GameManager.OutcomeAdDelay + 0.2);
    }
}
