/*
 * Requests, shows and replaces one network's ads, loading the next full-screen ad each time one
 * closes. The constructor builds handlers that only queue work through RunOnMainThreadNextFrame,
 * so reloading and rewarding happen there and not inside the network's event. The first load must
 * be asked for from outside, as no constructor starts one. Banners are created on their first show
 * and kept, so later calls to show, hide or move act on the same object.
 */
using Ironweb.Engine.Advertising;
using Ironweb.Engine.Objects;
using Ironweb.Game.State;

namespace Ironweb.Game.Ads;

/// <summary>
/// An adapter of the first network: either a full-screen adapter (one interstitial unit and one
/// rewarded unit of one value tier) or the banner adapter (the standard and the big banner). The
/// network raises its events on its own thread; the two that touch the game (closed, reward
/// earned) are moved onto the main thread at the next frame.
/// </summary>
public sealed class AdmobMonetization : AdsManager
{
    private readonly FirstAdNetwork _sdk;
    /// <summary>
    /// These three do the work on the main thread; the three below are what the network's events
    /// call, and each only queues one of these. They are built once and shared by each new ad
    /// object.
    /// </summary>
    private readonly Action _loadInterstitialOnMainThread;
    private readonly Action _loadRewardedOnMainThread;
    private readonly Action _rewardOnMainThread;
    private readonly Action _interstitialClosed;
    private readonly Action _rewardedClosed;
    private readonly Action _rewardEarned;

    /// <summary>
    /// An adapter fills either the first two or the last two, depending on its constructor; the
    /// other pair stays empty.
    /// </summary>
    public string InterstitialAdID = string.Empty;
    public string RewardedAdID = string.Empty;
    public string BannerAdId = string.Empty;
    public string BigBannerAdId = string.Empty;

    public FirstNetworkInterstitial? interstitialAd;
    public FirstNetworkRewarded? rewardedAd;
    public FirstNetworkBanner? bannerAd;
    public FirstNetworkBanner? bigbannerAd;

    public int BannerWidth;
    public int BannerHeight;
    public int BannerPositionIndex;
    public int BigBannerWidth;
    public int BigBannerHeight;
    public int BigBannerPositionIndex;
    public AdPosition BannerAdPositions = AdPosition.BottomCentre;
    public AdPosition BigBannerAdPositions = AdPosition.BottomCentre;

    /// <summary>A full-screen adapter for one interstitial unit and one rewarded unit.</summary>
    public AdmobMonetization(FirstAdNetwork sdk, string interstitialUnit, string rewardedUnit)
        : this(sdk)
    {
        InterstitialAdID = interstitialUnit ?? string.Empty;
        RewardedAdID = rewardedUnit ?? string.Empty;
    }

    /// <summary>The banner adapter: the two banner units and their sizes in interface pixels.</summary>
    public AdmobMonetization(FirstAdNetwork sdk, string bannerUnit, string bigBannerUnit, int bannerWidth, int bannerHeight, int bigBannerWidth, int bigBannerHeight)
        : this(sdk)
    {
        BannerAdId = bannerUnit ?? string.Empty;
        BigBannerAdId = bigBannerUnit ?? string.Empty;
        BannerWidth = bannerWidth;
        BannerHeight = bannerHeight;
        BigBannerWidth = bigBannerWidth;
        BigBannerHeight = bigBannerHeight;
    }

    private AdmobMonetization(FirstAdNetwork sdk)
    {
        // Runs before the body of either public constructor, so a null network throws before any
        // unit is stored.
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
        _loadInterstitialOnMainThread = LoadInterstitial;
        _loadRewardedOnMainThread = LoadRewarded;
        _rewardOnMainThread = GrantReward;
        _interstitialClosed = () => _sdk.RunOnMainThreadNextFrame(_loadInterstitialOnMainThread);
        _rewardedClosed = () => _sdk.RunOnMainThreadNextFrame(_loadRewardedOnMainThread);
        _rewardEarned = () => _sdk.RunOnMainThreadNextFrame(_rewardOnMainThread);
    }

    public override void LoadInterstitial() => RequestInterstitial();

    public override void RequestInterstitial()
    {
        // The old ad is destroyed first because the field is about to let go of it. Handlers are
        // attached before Load so that an early event is not missed.
        interstitialAd?.Destroy();
        var ad = _sdk.CreateInterstitial(InterstitialAdID);
        ad.Loaded += Ignore;
        ad.FailedToLoad += Ignore;
        ad.Opened += Ignore;
        ad.Closed += _interstitialClosed;
        interstitialAd = ad;
        ad.Load();
    }

    // A readiness check that finds nothing is also the moment to ask again: failed loads are never retried otherwise.
    public override bool IsInterstitialLoaded()
    {
        if (interstitialAd is { IsLoaded: true })
            return true;
        // Replaces whatever is held with a fresh request, so the answer is false now and can turn
        // true at a later check.
        LoadInterstitial();
        return false;
    }

    public override void ShowInterstitial() => interstitialAd?.Show();

    public override void LoadRewarded() => RequestRewarded();

    public override void RequestRewarded()
    {
        rewardedAd?.Destroy();
        var ad = _sdk.CreateRewarded(RewardedAdID);
        ad.Loaded += Ignore;
        ad.Opening += Ignore;
        ad.FailedToShow += Ignore;
        // Earning and closing are separate events: closing without earning still loads the next ad
        // but grants nothing.
        ad.UserEarnedReward += _rewardEarned;
        ad.Closed += _rewardedClosed;
        rewardedAd = ad;
        ad.Load();
    }

    public override bool IsRewardedLoaded()
    {
        if (rewardedAd is { IsLoaded: true })
            return true;
        LoadRewarded();
        return false;
    }

    public override void ShowRewarded() => rewardedAd?.Show();

    public override void AssignBannerPoition()
    {
        // An index outside 0 to 5 keeps the present position, so 7 on a new adapter leaves
        // BottomCentre.
        BannerAdPositions = BannerPositionIndex switch
        {
            0 => AdPosition.TopLeft,
            1 => AdPosition.TopCentre,
            2 => AdPosition.TopRight,
            3 => AdPosition.BottomLeft,
            4 => AdPosition.BottomCentre,
            5 => AdPosition.BottomRight,
            _ => BannerAdPositions,
        };
    }

    public override void ShowBanner()
    {
        if (bannerAd is not null)
        {
            bannerAd.Show();
            return;
        }
        // Takes the position as it stands; BannerPositionIndex counts here only if
        // AssignBannerPoition has run before.
        bannerAd = CreateBanner(BannerAdId, AdFormat.Banner, BannerWidth, BannerHeight, BannerAdPositions);
    }

    public override void HideBanner() => bannerAd?.Hide();

    public override void ChangePositionBanner()
    {
        // With no banner yet the index is not even read. Otherwise the move also shows a banner
        // that was hidden.
        if (bannerAd is null)
            return;
        AssignBannerPoition();
        bannerAd.SetPosition(BannerAdPositions);
        bannerAd.Show();
    }

    public override void AssignBigBannerPoition()
    {
        // Only the corners have numbers, so the two banners' indexes differ: 2 is bottom left here
        // but top right for the standard banner. Other values keep the present position.
        BigBannerAdPositions = BigBannerPositionIndex switch
        {
            0 => AdPosition.TopLeft,
            1 => AdPosition.TopRight,
            2 => AdPosition.BottomLeft,
            3 => AdPosition.BottomRight,
            _ => BigBannerAdPositions,
        };
    }

    public override void ShowBigBanner()
    {
        if (bigbannerAd is not null)
        {
            bigbannerAd.Show();
            return;
        }
        bigbannerAd = CreateBanner(BigBannerAdId, AdFormat.BigBanner, BigBannerWidth, BigBannerHeight, BigBannerAdPositions);
    }

    public override void HideBigBanner() => bigbannerAd?.Hide();

    public override void ChangePositionBigBanner()
    {
        if (bigbannerAd is null)
            return;
        AssignBigBannerPoition();
        bigbannerAd.SetPosition(BigBannerAdPositions);
        bigbannerAd.Show();
    }

    private FirstNetworkBanner CreateBanner(string unit, AdFormat kind, int width, int height, AdPosition position)
    {
        var view = _sdk.CreateBanner(unit, kind, width, height, position);
        view.Loaded += Ignore;
        view.FailedToLoad += Ignore;
        view.Opened += Ignore;
        view.Closed += Ignore;
        view.Load();
        return view;
    }

    private static void GrantReward()
    {
        // Runs at a later frame than the event, when the manager may be gone; the reward is then
        // dropped.
        var manager = GameManager.instance;
        if (manager.IsAlive())
            manager.OnWatchVideoReward();
    }

    /// <summary>
    /// Shared by the events that need no reaction. A failed load ends here too, so it queues no new
    /// request.
    /// </summary>
    private static void Ignore()
    {
    }
}
