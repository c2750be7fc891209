using Ironweb.Engine.Advertising;
using Ironweb.Engine.Logging;

namespace Ironweb.Game.Ads;

/// <summary>
/// The second simulated ad network: placements instead of ad units. Once initialised it loads
/// every placement it knows (the default one, the rewarded ones and the banner ones), each after
/// <see cref="AdNetworkSettings.LoadSeconds"/> of unscaled time; a placement that did not fill, or
/// has just been shown, loads again. In test mode every placement fills. Its callbacks come on
/// the main thread. Every show, hide and move is logged as
/// "ad: KIND VERB network=second position=WHERE unit=PLACEMENT".
/// </summary>
public sealed class SecondAdNetwork
{
    public const string NetworkName = "second";

    /// <summary>The banner's size in interface pixels.</summary>
    private const int BannerWidth = 320;
    private const int BannerHeight = 50;

    private readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);
    private readonly List<Placement> _loading = [];
    private readonly Random _random;
    private readonly Action _onViewerClosed;
    private readonly Action _onViewerRewarded;
    private double _now;
    private bool _testMode;
    private Placement? _onScreen;
    private Action<AdShowResult>? _onShowDone;
    private bool _watchedToEnd;
    private AdPosition _bannerPosition = AdPosition.BottomCentre;
    private string? _bannerPlacement;

    public SecondAdNetwork(AdNetworkSettings settings, IAdPresenter presenter, Log log, Random random)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(presenter);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(random);
        settings.Check();
        Settings = settings;
        Presenter = presenter;
        Log = log;
        _random = random;
        _onViewerClosed = ViewerClosed;
        _onViewerRewarded = ViewerWatchedToEnd;
        Add(settings.DefaultPlacement, AdFormat.Interstitial);
        foreach (var name in settings.RewardedPlacements)
            Add(name, AdFormat.Rewarded);
        foreach (var name in settings.BannerPlacements)
            Add(name, AdFormat.Banner);
    }

    public AdNetworkSettings Settings { get; }

    public IAdPresenter Presenter { get; }

    private Log Log { get; }

    public bool IsInitialised { get; private set; }

    public string GameId { get; private set; } = string.Empty;

    public bool TestMode => _testMode;

    /// <summary>Where the banner goes (bottom centre until set).</summary>
    public AdPosition BannerPosition => _bannerPosition;

    /// <summary>True while the banner is on the screen.</summary>
    public bool IsBannerVisible => _bannerPlacement is not null;

    /// <summary>Starts the network for a game; later calls do nothing.</summary>
    public void Initialise(string gameId, bool testMode)
    {
        if (IsInitialised)
            return;
        IsInitialised = true;
        GameId = gameId ?? string.Empty;
        _testMode = testMode;
        Log.Info($"ad: second network initialised game={GameId} test-mode={(testMode ? "on" : "off")}");
        foreach (var placement in _placements.Values)
            StartLoad(placement);
        // The banner's board and the lines of its appearing are made now, not in the frame it appears.
        if (_placements.Values.Any(p => p.Kind == AdFormat.Banner))
            Presenter.PrepareBanner(AdFormat.Banner, NetworkName, BannerWidth, BannerHeight);
        PrepareBannerLines();
    }

    private void PrepareBannerLines()
    {
        var where = AdNames.Of(_bannerPosition);
        foreach (var placement in _placements.Values)
        {
            if (placement.Kind != AdFormat.Banner)
                continue;
            _ = AdLogLines.Of(AdFormat.Banner, "shown", NetworkName, where, placement.Name);
            _ = AdLogLines.Of(AdFormat.Banner, "hidden", NetworkName, where, placement.Name);
        }
    }

    /// <summary>Whether the default placement has an ad ready.</summary>
    public bool IsReady() => IsReady(Settings.DefaultPlacement);

    /// <summary>Whether the named placement has an ad ready; false for a placement the network does not know.</summary>
    public bool IsReady(string placement) =>
        IsInitialised && placement is not null && _placements.TryGetValue(placement, out var p) && p.Ready;

    /// <summary>Shows the default placement.</summary>
    public void Show() => Show(Settings.DefaultPlacement, null);

    /// <summary>Shows a full-screen placement; <paramref name="onDone"/> hears, on the main thread, whether it finished, was skipped or failed.</summary>
    public void Show(string placement, Action<AdShowResult>? onDone)
    {
        if (!IsReady(placement) || _placements[placement].Kind == AdFormat.Banner)
        {
            Log.Info($"ad: placement not shown network=second unit={placement} (not ready)");
            onDone?.Invoke(AdShowResult.Failed);
            return;
        }
        if (Presenter.IsFullScreenShowing)
        {
            Log.Info($"ad: placement not shown network=second unit={placement} (another ad is on the screen)");
            onDone?.Invoke(AdShowResult.Failed);
            return;
        }
        var shown = _placements[placement];
        shown.Ready = false;
        _onScreen = shown;
        _onShowDone = onDone;
        _watchedToEnd = false;
        LogAd(shown.Kind, "shown", AdNames.FullScreen, placement);
        if (shown.Kind == AdFormat.Rewarded)
            Presenter.ShowRewarded(shown.Text, Settings.RewardedSeconds, _onViewerRewarded, _onViewerClosed);
        else
            Presenter.ShowInterstitial(shown.Text, _onViewerClosed);
    }

    /// <summary>Sets where the banner goes; a banner on the screen moves there.</summary>
    public void SetBannerPosition(AdPosition position)
    {
        if (position == _bannerPosition)
            return;
        _bannerPosition = position;
        LogAd(AdFormat.Banner, "moved", AdNames.Of(position), _bannerPlacement ?? "-");
        PrepareBannerLines();
        if (_bannerPlacement is { } placement)
            PresentBanner(placement);
    }

    /// <summary>Shows the banner of a banner placement that is ready; nothing otherwise.</summary>
    public void ShowBanner(string placement)
    {
        if (!IsReady(placement) || _placements[placement].Kind != AdFormat.Banner)
        {
            Log.Info($"ad: banner not shown network=second unit={placement} (not ready)");
            return;
        }
        if (_bannerPlacement == placement)
            return;
        _bannerPlacement = placement;
        LogAd(AdFormat.Banner, "shown", AdNames.Of(_bannerPosition), placement);
        PresentBanner(placement);
    }

    /// <summary>Takes the banner off the screen without destroying it.</summary>
    public void HideBanner()
    {
        if (_bannerPlacement is not { } placement)
            return;
        _bannerPlacement = null;
        LogAd(AdFormat.Banner, "hidden", AdNames.Of(_bannerPosition), placement);
        Presenter.HideBanner(AdFormat.Banner, NetworkName);
    }

    /// <summary>Advances the network's clock by unscaled seconds, answering the loads that are due. Call once a frame on the main thread.</summary>
    public void Advance(float unscaledSeconds)
    {
        _now += Math.Max(0f, unscaledSeconds);
        for (var i = _loading.Count - 1; i >= 0; i--)
        {
            var placement = _loading[i];
            if (placement.Due > _now)
                continue;
            _loading.RemoveAt(i);
            if (_testMode || _random.NextDouble() < Settings.FillRateOf(placement.Name))
            {
                placement.Ready = true;
                Log.Info($"ad: {AdNames.Of(placement.Kind)} loaded network=second unit={placement.Name}");
            }
            else
            {
                Log.Info($"ad: {AdNames.Of(placement.Kind)} not filled network=second unit={placement.Name}");
                StartLoad(placement);
            }
        }
    }

    private void Add(string name, AdFormat kind)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("A placement needs a name.", nameof(name));
        if (!_placements.TryAdd(name, new Placement(name, kind)))
            throw new ArgumentException($"The placement \"{name}\" is named twice.", nameof(name));
    }

    private void StartLoad(Placement placement)
    {
        placement.Due = _now + Settings.LoadSeconds;
        if (!_loading.Contains(placement))
            _loading.Add(placement);
    }

    private void PresentBanner(string placement) =>
        Presenter.ShowBanner(AdFormat.Banner, NetworkName, _bannerPosition, BannerWidth, BannerHeight, _placements[placement].Text);

    private void ViewerWatchedToEnd()
    {
        if (_onScreen is null || _watchedToEnd)
            return;
        _watchedToEnd = true;
        LogAd(_onScreen.Kind, "reward earned", AdNames.FullScreen, _onScreen.Name);
    }

    private void ViewerClosed()
    {
        if (_onScreen is not { } shown)
            return;
        _onScreen = null;
        var done = _onShowDone;
        _onShowDone = null;
        LogAd(shown.Kind, "closed", AdNames.FullScreen, shown.Name);
        StartLoad(shown);
        var result = shown.Kind != AdFormat.Rewarded || _watchedToEnd ? AdShowResult.Finished : AdShowResult.Skipped;
        done?.Invoke(result);
    }

    private void LogAd(AdFormat kind, string verb, string position, string placement) =>
        Log.Info(AdLogLines.Of(kind, verb, NetworkName, position, placement));

    private sealed class Placement(string name, AdFormat kind)
    {
        public string Name { get; } = name;
        public AdFormat Kind { get; } = kind;

        /// <summary>The network's own words for the placement's ad, which the log keeps (the viewer sees a house ad).</summary>
        public string Text { get; } = $"Advertisement ({AdNames.Of(kind)}) - second network - {name}";
        public bool Ready { get; set; }
        public double Due { get; set; }
    }
}
