using Ironweb.Engine.Scheduling;
using Ironweb.Game.Ads;

namespace Ironweb.Game.State;

// The placement hooks: each a fixed sequence of mediation calls, gated by the switches in MData.
public sealed partial class GameManager
{
    /// <summary>
    /// Looked up afresh on each use, so a change of mediation in the session takes effect at the
    /// next call; while it is null, requests are dropped, not queued.
    /// </summary>
    private IAdMediation? Ads => Scenes.GameSession.Of(Engine).LiveMediation;

    public void DelayOnLoadAds() => InvokeLater(nameof(LoadAds), 2f);

    /// <summary>
    /// One second longer than the delay before LoadAds, so when both are started together the
    /// loading is requested before the first banners are shown.
    /// </summary>
    public void DelayOnShowAds() => InvokeLater(nameof(FirstLoadingStart), 3f);

    public void LoadAds()
    {
        if (Ads is not { } ads)
            return;
        ads.LoadInterstitialMediation();
        ads.LoadBanner();
        ads.LoadBigBanner();
        ads.LoadRewardedVideoMediation();
    }

    public void FirstLoadingStart()
    {
        Banner(MData.OtherBanner, 0);
        BigBanner(MData.FirstLoadingSceneBB, 2);
    }

    public void MainMenuStart()
    {
        HideBigBanner();
        Banner(MData.OtherBanner, 1);
    }

    public void OnInfoAds() => PanelAds();

    public void OnSettingsAds() => PanelAds();

    public void OnExitAds() => PanelAds();

    private void PanelAds()
    {
        BigBanner(MData.MainMenuSceneBB, 2);
        Banner(MData.OtherBanner, 0);
    }

    public void OnPrivacyPolicyAds() => Banner(MData.OtherBanner, 0);

    public void PlayButtonInterstitial() => Interstitial(MData.PlayButtonInterstitial);

    public void LevelSelectionStart()
    {
        HideBigBanner();
        Banner(MData.OtherBanner, 1);
    }

    public void SelectLevelButtonAd() => Interstitial(MData.LevelButtonInterstitial);

    public void CharacterSelectionStart()
    {
        HideBigBanner();
        Banner(MData.OtherBanner, 1);
    }

    public void EnvironmentSelectionStart()
    {
        HideBigBanner();
        Banner(MData.OtherBanner, 4);
    }

    public void LoadingStart()
    {
        BigBanner(MData.LoadingSceneBB, 3);
        Banner(MData.OtherBanner, 2);
    }

    public void GameplayStart()
    {
        HideBigBanner();
        Banner(MData.GamePlayBanner, 1);
    }

    public void PausePanelAds()
    {
        BigBanner(MData.PausePanelBB, 2);
        Banner(MData.GamePlayBanner, 0);
        Interstitial(MData.PauseButtonInterstitial);
    }

    /// <summary>
    /// Undoes the pause panel's layout: the big banner goes and the banner returns from position 0
    /// to 1.
    /// </summary>
    public void ResumeGameplayAds() => GameplayStart();

    /// <summary>Unscaled seconds an outcome's panel is seen before its full-screen ad may open.</summary>
    public const float OutcomeAdDelay = 2f;

    public void LevelCompleteAds()
    {
        BigBanner(MData.LevelCompletePanelBB, 2);
        Banner(MData.GamePlayBanner, 0);
        AfterOutcome(MData.LevelCompleteInterstitial);
    }

    public void LevelFailAds()
    {
        BigBanner(MData.LevelFailPanelBB, 2);
        Banner(MData.GamePlayBanner, 0);
        AfterOutcome(MData.LevelFailInterstitial);
    }

    /// <summary>
    /// The win or the loss is seen before any full-screen ad: the interstitial waits
    /// <see cref="OutcomeAdDelay"/> of the player's time (the game's clock stands still on the
    /// panel), on the manager that outlives the level, so a player who leaves the panel at once
    /// meets it over the next screen, never over the outcome's first moments.
    /// </summary>
    private void AfterOutcome(bool show) => StartSequence(OutcomeInterstitial(show));

    private IEnumerator<Wait> OutcomeInterstitial(bool show)
    {
        yield return Wait.UnscaledSeconds(OutcomeAdDelay);
        Interstitial(show);
    }

    /// <summary>
    /// Has no switches of its own: LevelFailPanelBB also governs the fail panel and
    /// PauseButtonInterstitial the pause panel, so changing either affects both places.
    /// </summary>
    public void WatchVideoPanelAds()
    {
        BigBanner(MData.LevelFailPanelBB, 2);
        Banner(MData.GamePlayBanner, 0);
        Interstitial(MData.PauseButtonInterstitial);
    }

    public void HomeButtonInterstitial() => Interstitial(MData.MenuButtonInterstitial);

    public void RewardedAD() => Ads?.ShowRewardedVideoMediation();

    /// <summary>
    /// Both networks call this, on the main thread, when a rewarded video has been watched to the
    /// end. The player watched it for the continue: while the offer is open, it is granted, once.
    /// </summary>
    public void OnWatchVideoReward()
    {
        if (RewardedContinue.TryGrant(Engine))
            Log.Info("ads: the continue was granted for a watched video");
    }

    /// <summary>
    /// A switch that is off does not skip the call; the mediation receives false and decides what
    /// to do with it.
    /// </summary>
    private void Banner(bool show, int position) => Ads?.ShowBanner(show, position);

    private void BigBanner(bool show, int position) => Ads?.ShowBigBanner(show, position);

    private void HideBigBanner() => Ads?.HideBigBanner();

    private void Interstitial(bool show) => Ads?.ShowInterstitial(show);
}
