namespace Ironweb.Engine.Advertising;

/// <summary>The kinds of advertisement the simulated networks serve.</summary>
public enum AdFormat
{
    /// <summary>The standard banner, 320 by 50.</summary>
    Banner,

    /// <summary>The big banner, 300 by 250.</summary>
    BigBanner,

    /// <summary>A full-screen ad with a close button.</summary>
    Interstitial,

    /// <summary>A full-screen video that counts down and then rewards the viewer.</summary>
    Rewarded,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    TopLeft,
    TopCentre,
    TopRight,
    BottomLeft,
    BottomCentre,
    BottomRight,
}

/// <summary>How a simulated network's show of a full-screen ad ended.</summary>
public enum AdShowResult
{
    /// <summary>The ad could not be shown (not ready, or another ad is on screen).</summary>
    Failed,

    /// <summary>The viewer closed it before the end.</summary>
    Skipped,

    /// <summary>The viewer watched it to the end.</summary>
    Finished,
}

/// <summary>The words the ad log lines use.</summary>
public static class AdNames
{
    public static string Of(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.BigBanner => "big-banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => format.ToString(),
    };

    public static string Of(AdPosition position) => position switch
    {
        AdPosition.TopLeft => "top-left",
        AdPosition.TopCentre => "top-centre",
        AdPosition.TopRight => "top-right",
        AdPosition.BottomLeft => "bottom-left",
        AdPosition.BottomCentre => "bottom-centre",
        AdPosition.BottomRight => "bottom-right",
        _ => position.ToString(),
    };

    /// <summary>The position word of full-screen ads.</summary>
    public const string FullScreen = "full-screen";
}
