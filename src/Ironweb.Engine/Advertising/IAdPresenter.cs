namespace Ironweb.Engine.Advertising;

/// <summary>
/// Puts the simulated networks' ads on the screen. The networks decide what is shown and log it;
/// a presenter only draws and reports the viewer's part (closing, watching to the end). Every
/// call comes on the main thread, and the callbacks must be made on the main thread too. Overlay
/// timing runs on unscaled time: an ad may be up while the game is paused at a time scale of 0.
/// </summary>
public interface IAdPresenter
{
    /// <summary>True while an interstitial or rewarded video covers the screen; the networks show one at a time.</summary>
    bool IsFullScreenShowing { get; }

    /// <summary>Shows, or moves, the banner of <paramref name="network"/> of this kind at a position; size in interface pixels.</summary>
    void ShowBanner(AdFormat kind, string network, AdPosition position, int width, int height, string text);

    /// <summary>
    /// Gets the banner of <paramref name="network"/> of this kind ready to be shown (asked for when the
    /// banner is requested), so that showing it later builds nothing in the frame its ad arrives.
    /// </summary>
    void PrepareBanner(AdFormat kind, string network, int width, int height);

    /// <summary>Takes the banner of <paramref name="network"/> of this kind off the screen; nothing if it is not shown.</summary>
    void HideBanner(AdFormat kind, string network);

    /// <summary>Covers the screen with an interstitial that has a close button; <paramref name="onClose"/> runs once, when the viewer closes it.</summary>
    void ShowInterstitial(string text, Action onClose);

    /// <summary>
    /// Covers the screen with a rewarded video that counts down <paramref name="seconds"/> of
    /// unscaled time; at the end <paramref name="onReward"/> runs once and a close button appears.
    /// <paramref name="onClose"/> runs once, when the viewer closes the overlay (after the reward,
    /// or before it when the presenter lets the viewer skip).
    /// </summary>
    void ShowRewarded(string text, float seconds, Action onReward, Action onClose);
}
