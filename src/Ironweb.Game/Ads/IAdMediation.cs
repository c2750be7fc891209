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

/// <summary>Where the live mediation manager makes itself known; hooks do nothing while there is none.</summary>
public static class AdMediation
{
    private static IAdMediation? _live;
    private static Func<bool>? _isAlive;

    /// <summary>The live mediation layer, or null.</summary>
    public static IAdMediation? Live => _live is not null && (_isAlive?.Invoke() ?? true) ? _live : null;

    /// <summary>Registers the mediation layer; <paramref name="isAlive"/> tells when it has gone.</summary>
    public static void Register(IAdMediation mediation, Func<bool>? isAlive = null)
    {
        _live = mediation;
        _isAlive = isAlive;
    }

    /// <summary>Forgets the mediation layer and any open continue offer (a fresh game).</summary>
    public static void Clear()
    {
        _live = null;
        _isAlive = null;
        RewardedContinue.Grant = null;
    }
}
