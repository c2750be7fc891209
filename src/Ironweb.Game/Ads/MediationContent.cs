/*
 * Turns the mediation settings file into a typed object and hands most of it to the mediation
 * manager. LoadShipped, Load and Parse all end in Read, which takes the three sections of the file
 * in turn and calls Network for each simulated network. ApplyTo then copies the values the manager
 * has fields for; the four remote configuration values stay here for whoever fetches it. Call
 * ApplyTo before the manager's first frame, because that is when the manager builds its networks
 * and adapters from those fields.
 */
using Ironweb.Engine.Advertising;

namespace Ironweb.Game.Ads;

/// <summary>
/// The designers' settings of the advertising layer beyond the switches, from
/// content/ads/mediation.json: the mediation manager's ad units and sizes, the remote
/// configuration's address and the second network's token in it, and how the simulated networks
/// behave.
/// </summary>
public sealed class MediationContent
{
    public const string FileName = "mediation.json";

    /// <summary>
    /// The names of the manager properties, from here to BigBannerTestID, are also the keys in the
    /// file, since Read asks for them with nameof. Renaming one changes the key the file must use.
    /// </summary>
    public string SecondNetworkGameId { get; init; } = string.Empty;
    public string AdmobHighInterstitialId { get; init; } = string.Empty;
    public string AdmobMedInterstitialId { get; init; } = string.Empty;
    public string AdmobLowInterstitialId { get; init; } = string.Empty;
    public string AdmobHighRewardedId { get; init; } = string.Empty;
    public string AdmobMedRewardedId { get; init; } = string.Empty;
    public string AdmobLowRewardedId { get; init; } = string.Empty;
    public string AdmobBannerId { get; init; } = string.Empty;
    /// <summary>
    /// This and the other defaults count only for an object made without Read, which sets every
    /// property from the file.
    /// </summary>
    public int BannerWidth { get; init; } = 320;
    public int BannerHeight { get; init; } = 50;
    public string AdmobBigBannerAdId { get; init; } = string.Empty;
    public int BigBannerWidth { get; init; } = 300;
    public int BigBannerHeight { get; init; } = 250;
    /// <summary>
    /// With isTesting on, the manager uses the four test units in place of the live ones, and its
    /// high, medium and low adapters then share the same interstitial and rewarded units.
    /// </summary>
    public string InterstitialTestID { get; init; } = string.Empty;
    public string RewardedTestID { get; init; } = string.Empty;
    public string BannerTestID { get; init; } = string.Empty;
    public string BigBannerTestID { get; init; } = string.Empty;

    /// <summary>Where the remote configuration is fetched from; empty for none.</summary>
    public string RemoteConfigUrl { get; init; } = string.Empty;

    /// <summary>How the remote configuration spells the second network, for network number 0.</summary>
    public string SecondNetworkToken { get; init; } = "SecondNetwork";

    /// <summary>Seconds the whole download may take.</summary>
    public float DeadlineSeconds { get; init; } = 3f;

    /// <summary>The largest body accepted, in bytes.</summary>
    public int MaxBytes { get; init; } = 64 * 1024;

    /// <summary>Unscaled seconds the headless viewer waits before closing an ad.</summary>
    public float ViewerCloseSeconds { get; init; } = 1.5f;

    public AdNetworkSettings FirstNetwork { get; init; } = new();

    /// <summary>
    /// SecondNetworkMonetization asks for placements by the names in its own fields, at first
    /// rewardedVideo and bannerPlacement, so a placement renamed in the file must be renamed there
    /// too.
    /// </summary>
    public AdNetworkSettings SecondNetwork { get; init; } = new();

    /// <summary>Reads the shipped settings.</summary>
    public static MediationContent LoadShipped() => Load(Path.Combine(MonetizationData.ContentFolder, FileName));

    public static MediationContent Load(string path) => ContentObject.ReadFile(path, Read);

    public static MediationContent Parse(string json, string file) => ContentObject.Read(file, json, Read);

    /// <summary>Gives the mediation manager its designer-set fields.</summary>
    public void ApplyTo(MonetizationManager manager)
    {
        // A setting added to this class reaches the manager only if it is also assigned below.
        ArgumentNullException.ThrowIfNull(manager);
        manager.SecondNetworkGameId = SecondNetworkGameId;
        manager.AdmobHighInterstitialId = AdmobHighInterstitialId;
        manager.AdmobMedInterstitialId = AdmobMedInterstitialId;
        manager.AdmobLowInterstitialId = AdmobLowInterstitialId;
        manager.AdmobHighRewardedId = AdmobHighRewardedId;
        manager.AdmobMedRewardedId = AdmobMedRewardedId;
        manager.AdmobLowRewardedId = AdmobLowRewardedId;
        manager.AdmobBannerId = AdmobBannerId;
        manager.BannerWidth = BannerWidth;
        manager.BannerHeight = BannerHeight;
        manager.AdmobBigBannerAdId = AdmobBigBannerAdId;
        manager.BigBannerWidth = BigBannerWidth;
        manager.BigBannerHeight = BigBannerHeight;
        manager.InterstitialTestID = InterstitialTestID;
        manager.RewardedTestID = RewardedTestID;
        manager.BannerTestID = BannerTestID;
        manager.BigBannerTestID = BigBannerTestID;
        manager.FirstNetworkSettings = FirstNetwork;
        manager.SecondNetworkSettings = SecondNetwork;
        // Matters only when the manager has no presenter by its first frame and makes the headless
        // one.
        manager.ViewerCloseSeconds = ViewerCloseSeconds;
    }

    private static MediationContent Read(ContentObject root)
    {
        var manager = root.Object("manager");
        var remote = root.Object("remoteConfiguration");
        var simulation = root.Object("simulation");
        // The number pairs are the lowest and highest values asked for, so a banner side runs from
        // 1 to 4096.
        var content = new MediationContent
        {
            SecondNetworkGameId = manager.String(nameof(SecondNetworkGameId)),
            AdmobHighInterstitialId = manager.String(nameof(AdmobHighInterstitialId)),
            AdmobMedInterstitialId = manager.String(nameof(AdmobMedInterstitialId)),
            AdmobLowInterstitialId = manager.String(nameof(AdmobLowInterstitialId)),
            AdmobHighRewardedId = manager.String(nameof(AdmobHighRewardedId)),
            AdmobMedRewardedId = manager.String(nameof(AdmobMedRewardedId)),
            AdmobLowRewardedId = manager.String(nameof(AdmobLowRewardedId)),
            AdmobBannerId = manager.String(nameof(AdmobBannerId)),
            BannerWidth = manager.Int(nameof(BannerWidth), 1, 4096),
            BannerHeight = manager.Int(nameof(BannerHeight), 1, 4096),
            AdmobBigBannerAdId = manager.String(nameof(AdmobBigBannerAdId)),
            BigBannerWidth = manager.Int(nameof(BigBannerWidth), 1, 4096),
            BigBannerHeight = manager.Int(nameof(BigBannerHeight), 1, 4096),
            InterstitialTestID = manager.String(nameof(InterstitialTestID)),
            RewardedTestID = manager.String(nameof(RewardedTestID)),
            BannerTestID = manager.String(nameof(BannerTestID)),
            BigBannerTestID = manager.String(nameof(BigBannerTestID)),
            RemoteConfigUrl = remote.String("url"),
            SecondNetworkToken = remote.String("secondNetworkToken", allowEmpty: false),
            DeadlineSeconds = (float)remote.Number("deadlineSeconds", 0.1, 10),
            MaxBytes = remote.Int("maxBytes", 2, 1024 * 1024),
            ViewerCloseSeconds = (float)simulation.Number("viewerCloseSeconds", 0, 60),
            FirstNetwork = simulation.Object("firstNetwork", n => Network(n, placements: false)),
            SecondNetwork = simulation.Object("secondNetwork", n => Network(n, placements: true)),
        };
        // Each section is finished only after its last key has been asked for; read any new
        // setting above these calls.
        manager.Finish();
        remote.Finish();
        simulation.Finish();
        // An empty address passes, as it means no remote configuration. Any other must parse as
        // absolute, so "config/remote" stops the load.
        if (content.RemoteConfigUrl.Length > 0 && !Uri.TryCreate(content.RemoteConfigUrl, UriKind.Absolute, out _))
            throw root.Fail("remoteConfiguration.url", $"\"{content.RemoteConfigUrl}\" is not an absolute address");
        return content;
    }

    /// <summary>
    /// The flag picks the keys to read. The first network passes false: it reads testUnits, and its
    /// default placement is fixed as "video". The second passes true: it reads the three placement
    /// keys and gets no test units.
    /// </summary>
    private static AdNetworkSettings Network(ContentObject o, bool placements)
    {
        var settings = new AdNetworkSettings
        {
            LoadSeconds = (float)o.Number("loadSeconds", 0, 600),
            FillRate = o.Number("fillRate", 0, 1),
            RewardedSeconds = (float)o.Number("rewardedSeconds", 0.1, 600),
            UnitFillRates = o.Numbers("unitFillRates", 0, 1),
            TestUnits = placements ? [] : new HashSet<string>(o.Strings("testUnits"), StringComparer.Ordinal),
            DefaultPlacement = placements ? o.String("defaultPlacement", allowEmpty: false) : "video",
            RewardedPlacements = placements ? o.Strings("rewardedPlacements") : [],
            BannerPlacements = placements ? o.Strings("bannerPlacements") : [],
        };
        if (placements)
        {
            // The set starts with the default placement, so neither list may repeat it. With
            // default "video", rewarded "rewardedVideo" and banner "video", the last name is
            // refused. Comparison is ordinal, so "Video" would count as a different name.
            var seen = new HashSet<string>(StringComparer.Ordinal) { settings.DefaultPlacement };
            foreach (var name in settings.RewardedPlacements.Concat(settings.BannerPlacements))
            {
                // Add returns false for a name already held, so the first repeat, within one list
                // or across both, ends the load.
                if (!seen.Add(name))
                    throw o.Fail(o.PathOf("bannerPlacements"), $"the placement \"{name}\" is named twice");
            }
        }
        return settings;
    }
}
