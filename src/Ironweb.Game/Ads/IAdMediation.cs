namespace Ironweb.Game.Ads;

/// <summary>What the placement hooks ask of the ad mediation layer. Nothing is returned; nothing waits.</summary>
public interface IAdMediation
{
    void ShowBanner(bool show, int position);

    void ShowBigBanner(bool show, int position);

    void HideBigBanner();

    void ShowInterstitial(bool show);

    void ShowRewardedVideoMediation();

    void LoadInterstitialMediation();

    void LoadBanner();

    void LoadBigBanner();

    void LoadRewardedVideoMediation();
}
