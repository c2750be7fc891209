using Ironweb.Engine.Advertising;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Ads;

/// <summary>
/// The ad mediation manager, alive from the start-up scene to the end. It owns one adapter per
/// network role and decides who serves each request of the placement hooks: interstitials and
/// rewarded videos go to the first network in the configured order that has one ready, the
/// standard banner to the one configured banner network, the big banner always to the first
/// network. Nothing waits for an ad: a network that is not ready is passed over.
/// </summary>
public sealed class MonetizationManager : Component, IAdMediation
{
    public static MonetizationManager? instance;

    /// <summary>The shared switches and priorities, set with the object's data.</summary>
    public MonetizationData MData = new();

    public string SecondNetworkGameId = string.Empty;
    public string AdmobHighInterstitialId = string.Empty;
    public string AdmobMedInterstitialId = string.Empty;
    public string AdmobLowInterstitialId = string.Empty;
    public string AdmobHighRewardedId = string.Empty;
    public string AdmobMedRewardedId = string.Empty;
    public string AdmobLowRewardedId = string.Empty;
    public string AdmobBannerId = string.Empty;
    public int BannerWidth = 320;
    public int BannerHeight = 50;
    public string AdmobBigBannerAdId = string.Empty;
    public int BigBannerWidth = 300;
    public int BigBannerHeight = 250;
    public string InterstitialTestID = string.Empty;
    public string RewardedTestID = string.Empty;
    public string BannerTestID = string.Empty;
    public string BigBannerTestID = string.Empty;

    public AdmobMonetization? High;
    public AdmobMonetization? Med;
    public AdmobMonetization? Low;
    public AdmobMonetization? Banners;
    public SecondNetworkMonetization? secondNetwork;

    /// <summary>A standard banner has been shown once, on either network; never cleared.</summary>
    public bool bannerAlreadyShown;

    /// <summary>The big banner has been shown once; never cleared.</summary>
    public bool bigbannerbannerAlreadyShown;

    /// <summary>How the simulated networks behave; set with the object's data.</summary>
    public AdNetworkSettings FirstNetworkSettings = new();
    public AdNetworkSettings SecondNetworkSettings = new();

    /// <summary>Draws the ads; when none is set, a headless presenter whose viewer closes ads after <see cref="ViewerCloseSeconds"/>.</summary>
    public IAdPresenter? Presenter;
    public float ViewerCloseSeconds = 1.5f;

    /// <summary>The simulated networks, made on the first frame.</summary>
    public FirstAdNetwork? FirstNetworkSdk { get; private set; }
    public SecondAdNetwork? SecondNetworkSdk { get; private set; }

    protected override void OnCreate()
    {
        Object.KeepAcrossScenes();
        if (instance.IsAlive() && instance != this)
        {
            Object.Destroy();
            return;
        }
        instance = this;
        Scenes.GameSession.Of(Engine).RegisterMediation(this, () => !IsDestroyed);
    }

    protected override void OnFirstFrame()
    {
        Presenter ??= new HeadlessAdPresenter(Engine.Scheduler, ViewerCloseSeconds);
        FirstNetworkSdk = new FirstAdNetwork(FirstNetworkSettings, Presenter, Log, Engine.Random);
        SecondNetworkSdk = new SecondAdNetwork(SecondNetworkSettings, Presenter, Log, Engine.Random);

        // Said once a run, so a player's log shows whether real units and fill rates were in play.
        Log.Info(MData.isTesting ? "ads: test mode on (the networks' test units; every request fills)" : "ads: test mode off");
        secondNetwork = new SecondNetworkMonetization(SecondNetworkSdk, SecondNetworkGameId, MData.isTesting);
        string bannerUnit, bigBannerUnit;
        if (MData.isTesting)
        {
            High = new AdmobMonetization(FirstNetworkSdk, InterstitialTestID, RewardedTestID);
            Med = new AdmobMonetization(FirstNetworkSdk, InterstitialTestID, RewardedTestID);
            Low = new AdmobMonetization(FirstNetworkSdk, InterstitialTestID, RewardedTestID);
            (bannerUnit, bigBannerUnit) = (BannerTestID, BigBannerTestID);
        }
        else
        {
            High = new AdmobMonetization(FirstNetworkSdk, AdmobHighInterstitialId, AdmobHighRewardedId);
            Med = new AdmobMonetization(FirstNetworkSdk, AdmobMedInterstitialId, AdmobMedRewardedId);
            Low = new AdmobMonetization(FirstNetworkSdk, AdmobLowInterstitialId, AdmobLowRewardedId);
            (bannerUnit, bigBannerUnit) = (AdmobBannerId, AdmobBigBannerAdId);
        }
        Banners = new AdmobMonetization(FirstNetworkSdk, bannerUnit, bigBannerUnit, BannerWidth, BannerHeight, BigBannerWidth, BigBannerHeight);
        FirstNetworkSdk.Initialise(null);
    }

    // The networks' clocks count unscaled time: ads keep loading and closing while the game is paused.
    protected override void OnFrame()
    {
        if (FirstNetworkSdk is null || SecondNetworkSdk is null)
            return;
        FirstNetworkSdk.RunMainThreadWork();
        var delta = Clock.UnscaledDeltaTime;
        FirstNetworkSdk.Advance(delta);
        SecondNetworkSdk.Advance(delta);
    }

    // ---- Loading, once, from the start-up schedule ----

    public void LoadInterstitialMediation()
    {
        secondNetwork?.LoadInterstitial();
        High?.LoadInterstitial();
        Med?.LoadInterstitial();
        Low?.LoadInterstitial();
    }

    public void LoadRewardedVideoMediation()
    {
        High?.LoadRewarded();
        Med?.LoadRewarded();
        Low?.LoadRewarded();
    }

    public void LoadBanner()
    {
        Banners?.AssignBannerPoition();
        secondNetwork?.AssignBannerPoition();
    }

    public void LoadBigBanner() => Banners?.AssignBigBannerPoition();

    // ---- Interstitials ----

    public void ShowInterstitial(bool AdCheck)
    {
        if (!AdCheck)
            return;
        PrioritySettingInterstitial(MData.FirstPriorityInterstitial, MData.SecondPriorityInterstitial, MData.ThirdPriorityInterstitial, MData.FourthPriorityInterstitial);
    }

    public void PrioritySettingInterstitial(int first, int second, int third, int fourth)
    {
        if (!SwitchInterstitial(first) && !SwitchInterstitial(second) && !SwitchInterstitial(third))
            SwitchInterstitial(fourth);
    }

    public bool SwitchInterstitial(int Priority)
    {
        if (Select(Priority) is not { } adapter || !adapter.IsInterstitialLoaded())
            return false;
        adapter.ShowInterstitial();
        return true;
    }

    // ---- Rewarded videos ----

    public void ShowRewardedVideoMediation()
    {
        if (!MData.RewardedVideo)
            return;
        PrioritySettingRewarded();
    }

    public void PrioritySettingRewarded()
    {
        if (!SwitchRewarded(MData.FirstPriorityRewarded) && !SwitchRewarded(MData.SecondPriorityRewarded) && !SwitchRewarded(MData.ThirdPriorityRewarded))
            SwitchRewarded(MData.FourthPriorityRewarded);
    }

    public bool SwitchRewarded(int Priority)
    {
        if (Select(Priority) is not { } adapter || !adapter.IsRewardedLoaded())
            return false;
        adapter.ShowRewarded();
        return true;
    }

    // ---- The standard banner ----

    public void ShowBanner(bool BannerCheck, int Position)
    {
        if (!BannerCheck)
        {
            HideBanner();
            return;
        }
        PriorityBanner(MData.FirstPriorityBanner, Position);
    }

    public void PriorityBanner(int priority, int Position)
    {
        if (priority == 1 && Banners is { } banners)
        {
            banners.BannerPositionIndex = Position;
            if (!bannerAlreadyShown)
            {
                bannerAlreadyShown = true;
                banners.ShowBanner();
            }
            banners.ChangePositionBanner();
        }
        else if (priority == 0 && secondNetwork is { } second)
        {
            second.BannerPositionIndex = Position;
            if (!bannerAlreadyShown)
            {
                bannerAlreadyShown = true;
                StartSequence(second.BannerSequence());
            }
            second.ChangePositionBanner();
        }
    }

    public void HideBanner()
    {
        switch (MData.FirstPriorityBanner)
        {
            case 1: Banners?.HideBanner(); break;
            case 0: secondNetwork?.HideBanner(); break;
            default: break;
        }
    }

    // ---- The big banner, first network only ----

    public void ShowBigBanner(bool MdataCheck, int Position)
    {
        if (!MdataCheck)
        {
            Banners?.HideBigBanner();
            return;
        }
        PriorityBigBanner(Position);
    }

    public void PriorityBigBanner(int Position)
    {
        if (Banners is not { } banners)
            return;
        banners.BigBannerPositionIndex = Position;
        if (!bigbannerbannerAlreadyShown)
        {
            bigbannerbannerAlreadyShown = true;
            banners.ShowBigBanner();
        }
        banners.ChangePositionBigBanner();
    }

    public void HideBigBanner() => Banners?.HideBigBanner();

    private AdsManager? Select(int priority) => priority switch
    {
        0 => secondNetwork,
        1 => High,
        2 => Med,
        3 => Low,
        _ => null,
    };
}
