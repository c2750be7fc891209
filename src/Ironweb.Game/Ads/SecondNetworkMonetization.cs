using Ironweb.Engine.Advertising;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Scheduling;
using Ironweb.Game.State;

namespace Ironweb.Game.Ads;

/// <summary>
/// The adapter of the second network. The network loads its placements by itself once
/// initialised, so the load and request operations have little to do; it has no big banner.
/// </summary>
public sealed class SecondNetworkMonetization : AdsManager
{
    /// <summary>Game seconds between checks whether the banner placement is ready.</summary>
    public const float BannerCheckSeconds = 0.5f;

    private readonly SecondAdNetwork _sdk;
    private readonly Action<AdShowResult> _rewardedDone;

    public string GameId;
    public string RewardedPlacementId = "rewardedVideo";
    public string BannerPlacementId = "bannerPlacement";
    public int BannerPositionIndex;
    public bool isTesting;

    public SecondNetworkMonetization(SecondAdNetwork sdk, string gameId, bool testing)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
        GameId = gameId ?? string.Empty;
        isTesting = testing;
        _rewardedDone = RewardedDone;
    }

    // The second network has one start-up call; the mediation manager makes it through the interstitial load.
    public override void LoadInterstitial() => _sdk.Initialise(GameId, isTesting);

    public override bool IsInterstitialLoaded() => _sdk.IsReady();

    public override void ShowInterstitial() => _sdk.Show();

    public override void RequestInterstitial()
    {
    }

    public override void LoadRewarded() => RequestRewarded();

    public override bool IsRewardedLoaded() => _sdk.IsReady(RewardedPlacementId);

    public override void ShowRewarded() => _sdk.Show(RewardedPlacementId, _rewardedDone);

    public override void RequestRewarded()
    {
    }

    public override void AssignBannerPoition()
    {
        switch (BannerPositionIndex)
        {
            case 0: _sdk.SetBannerPosition(AdPosition.TopLeft); break;
            case 1: _sdk.SetBannerPosition(AdPosition.TopCentre); break;
            case 2: _sdk.SetBannerPosition(AdPosition.TopRight); break;
            case 3: _sdk.SetBannerPosition(AdPosition.BottomLeft); break;
            case 4: _sdk.SetBannerPosition(AdPosition.BottomCentre); break;
            case 5: _sdk.SetBannerPosition(AdPosition.BottomRight); break;
            default: break;
        }
    }

    // Shown once, by the banner sequence; later requests only move it.
    public override void ShowBanner()
    {
    }

    public override void HideBanner() => _sdk.HideBanner();

    public override void ChangePositionBanner() => AssignBannerPoition();

    public override void AssignBigBannerPoition()
    {
    }

    public override void ShowBigBanner()
    {
    }

    public override void HideBigBanner()
    {
    }

    public override void ChangePositionBigBanner()
    {
    }

    /// <summary>The banner sequence: waits, checking twice a game second, until the banner placement is ready, then shows it.</summary>
    public IEnumerator<Wait> BannerSequence()
    {
        while (!_sdk.IsReady(BannerPlacementId))
            yield return Wait.Seconds(BannerCheckSeconds);
        _sdk.ShowBanner(BannerPlacementId);
    }

    private static void RewardedDone(AdShowResult result)
    {
        if (result != AdShowResult.Finished)
            return;
        var manager = GameManager.instance;
        if (manager.IsAlive())
            manager.OnWatchVideoReward();
    }
}
