namespace Ironweb.Game.Ads;

/// <summary>
/// What the mediation manager asks of a network adapter. An adapter that has no such ad (a
/// full-screen adapter's banners, the second network's big banner) does nothing.
/// </summary>
public abstract class AdsManager
{
    public abstract void LoadInterstitial();

    public abstract bool IsInterstitialLoaded();

    public abstract void ShowInterstitial();

    public abstract void RequestInterstitial();

    public abstract void LoadRewarded();

    public abstract bool IsRewardedLoaded();

    public abstract void ShowRewarded();

    public abstract void RequestRewarded();

    public abstract void AssignBannerPoition();

    public abstract void ShowBanner();

    public abstract void HideBanner();

    public abstract void ChangePositionBanner();

    public abstract void AssignBigBannerPoition();

    public abstract void ShowBigBanner();

    public abstract void HideBigBanner();

    public abstract void ChangePositionBigBanner();
}
