/*
 * Checks which mediation calls the GameManager hooks make, in what order and with which switch
 * values and positions. A recording mediation is registered on the game's session and writes down
 * each call as text, which is then compared with a table of expected calls. The other tests cover
 * a mediation that reports itself as not live and the delayed start-up schedules, where the time
 * scale decides when the calls come.
 */
using Ironweb.Game.Ads;
using Ironweb.Game.State;

using Ironweb.Game.Scenes;

namespace Ironweb.Game.Tests.Ads;

public sealed class PlacementHookTests
{
    /// <summary>
    /// Turns a call and its arguments into one string, so a single list comparison checks order,
    /// switch value and position together: ShowBigBanner(true, 2) becomes "big True 2".
    /// </summary>
    private sealed class RecordingMediation : IAdMediation
    {
        public List<string> Calls { get; } = [];
        public void ShowBanner(bool show, int position) => Calls.Add($"banner {show} {position}");
        public void ShowBigBanner(bool show, int position) => Calls.Add($"big {show} {position}");
        public void HideBigBanner() => Calls.Add("hide big");
        public void ShowInterstitial(bool show) => Calls.Add($"interstitial {show}");
        public void ShowRewardedVideoMediation() => Calls.Add("rewarded");
        public void LoadInterstitialMediation() => Calls.Add("load interstitial");
        public void LoadBanner() => Calls.Add("load banner");
        public void LoadBigBanner() => Calls.Add("load big");
        public void LoadRewardedVideoMediation() => Calls.Add("load rewarded");
    }

    // Switches are set so that each one shows in the calls: gameplay ones true, menu ones false.
    private static MonetizationData Switches() => new()
    {
        OtherBanner = false,
        GamePlayBanner = true,
        FirstLoadingSceneBB = true,
        MainMenuSceneBB = false,
        LoadingSceneBB = true,
        PausePanelBB = false,
        LevelCompletePanelBB = true,
        LevelFailPanelBB = false,
        PlayButtonInterstitial = true,
        LevelButtonInterstitial = false,
        LevelCompleteInterstitial = true,
        LevelFailInterstitial = false,
        PauseButtonInterstitial = true,
        MenuButtonInterstitial = false,
    };

    /// <summary>
    /// A row holds a hook's name and its complete list of calls, so an extra call fails as surely
    /// as a missing one, and an empty list means the hook must stay silent. True and False follow
    /// Switches: for PausePanelAds the big banner is False like PausePanelBB, while the banner and
    /// interstitial are True like GamePlayBanner and PauseButtonInterstitial.
    /// </summary>
    public static TheoryData<string, string[]> Hooks => new()
    {
        { nameof(GameManager.LoadAds), ["load interstitial", "load banner", "load big", "load rewarded"] },
        { nameof(GameManager.FirstLoadingStart), ["banner False 0", "big True 2"] },
        { nameof(GameManager.MainMenuStart), ["hide big", "banner False 1"] },
        { nameof(GameManager.OnInfoAds), ["big False 2", "banner False 0"] },
        { nameof(GameManager.OnSettingsAds), ["big False 2", "banner False 0"] },
        { nameof(GameManager.OnExitAds), ["big False 2", "banner False 0"] },
        { nameof(GameManager.OnPrivacyPolicyAds), ["banner False 0"] },
        { nameof(GameManager.PlayButtonInterstitial), ["interstitial True"] },
        { nameof(GameManager.LevelSelectionStart), ["hide big", "banner False 1"] },
        { nameof(GameManager.SelectLevelButtonAd), ["interstitial False"] },
        { nameof(GameManager.CharacterSelectionStart), ["hide big", "banner False 1"] },
        { nameof(GameManager.EnvironmentSelectionStart), ["hide big", "banner False 4"] },
        { nameof(GameManager.LoadingStart), ["big True 3", "banner False 2"] },
        { nameof(GameManager.GameplayStart), ["hide big", "banner True 1"] },
        { nameof(GameManager.PausePanelAds), ["big False 2", "banner True 0", "interstitial True"] },
        { nameof(GameManager.ResumeGameplayAds), ["hide big", "banner True 1"] },
        // An outcome's full-screen ad comes later, once its panel has been seen.
        { nameof(GameManager.LevelCompleteAds), ["big True 2", "banner True 0"] },
        { nameof(GameManager.LevelFailAds), ["big False 2", "banner True 0"] },
        { nameof(GameManager.WatchVideoPanelAds), ["big False 2", "banner True 0", "interstitial True"] },
        { nameof(GameManager.HomeButtonInterstitial), ["interstitial False"] },
        { nameof(GameManager.RewardedAD), ["rewarded"] },
        { nameof(GameManager.OnWatchVideoReward), [] },
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void Each_hook_makes_its_fixed_sequence_of_mediation_calls(string hook, string[] expected)
    {
        // The recorder is created after the game has started, so its list holds nothing from the
        // start-up itself.
        var game = GameFixture.Start();
        var mediation = new RecordingMediation();
        GameSession.Of(game.Engine).RegisterMediation(mediation);
        var manager = GameManager.instance!;
        manager.MData = Switches();

        // Looked up by name with no argument types and invoked with no arguments, so a hook in the
        // table has to be public, without parameters and not overloaded.
        typeof(GameManager).GetMethod(hook)!.Invoke(manager, null);
        Assert.Equal(expected, mediation.Calls);
    }

    [Fact]
    public void Hooks_do_nothing_while_no_mediation_layer_is_live()
    {
        var game = GameFixture.Start();
        var mediation = new RecordingMediation();
        var live = true;
        GameSession.Of(game.Engine).RegisterMediation(mediation, () => live);
        // The check was true at registration and turns false before the hook runs, so the hook
        // passes only if liveness is asked again at the time of the call. PausePanelAds would
        // otherwise make three calls.
        live = false;
        GameManager.instance!.PausePanelAds();
        Assert.Empty(mediation.Calls);
    }

    [Fact]
    public void The_start_up_schedules_run_on_scaled_time_on_the_game_manager()
    {
        var game = GameFixture.StartServices();
        var mediation = new RecordingMediation();
        GameSession.Of(game.Engine).RegisterMediation(mediation);
        var manager = GameManager.instance!;
        manager.DelayOnLoadAds();
        manager.DelayOnShowAds();

        // The loads are due at about 2 s: none has come at 1.9 s, and all four are in by 2.1 s.
        game.Host.RunSeconds(1.9);
        Assert.Empty(mediation.Calls);
        game.Host.RunSeconds(0.2);
        Assert.Equal(["load interstitial", "load banner", "load big", "load rewarded"], mediation.Calls);
        // At this scale five seconds of frames add only 0.0005 s of game time, so the show calls
        // stay pending. The full-speed second that follows takes the game clock to about 3.1 s,
        // and both arrive.
        game.Engine.Clock.TimeScale = 0.0001f;
        game.Host.RunSeconds(5);
        Assert.Equal(4, mediation.Calls.Count);
        game.Engine.Clock.TimeScale = 1f;
        game.Host.RunSeconds(1);
        // The switches passed are the shipped record's (its PC choice keeps the start-up big banner off).
        var ads = GameSession.Of(game.Engine).Ads;
        Assert.Equal([$"banner {ads.OtherBanner} 0", $"big {ads.FirstLoadingSceneBB} 2"], mediation.Calls.Skip(4));
    }
}
