using System.Collections.Concurrent;
using Ironweb.Engine.Advertising;
using Ironweb.Engine.Logging;

namespace Ironweb.Game.Ads;

/// <summary>
/// The first simulated ad network: interstitials, rewarded videos and banner views per ad unit,
/// each loading after <see cref="AdNetworkSettings.LoadSeconds"/> of unscaled time and filling at
/// the configured rate (its test units always fill). Like the network it stands for, it raises
/// every event on a thread of its own (<see cref="AdEventThread"/>); work that must touch the
/// game goes back through <see cref="RunOnMainThreadNextFrame"/>. Every show, hide and move is
/// logged as "ad: KIND VERB network=first position=WHERE unit=UNIT".
/// </summary>
public sealed class FirstAdNetwork
{
    public const string NetworkName = "first";

    /// <summary>How long a frame waits for the event thread before it goes on without its answers.</summary>
    private static readonly TimeSpan EventWaitLimit = TimeSpan.FromSeconds(2);

    private readonly ConcurrentQueue<Action> _mainThreadWork = new();
    private readonly List<FirstNetworkAd> _loading = [];
    private readonly Random _random;
    private double _now;
    private int _eventsInFlight;
    private readonly Action<Exception?> _onEventDone;

    public FirstAdNetwork(AdNetworkSettings settings, IAdPresenter presenter, Log log, Random random)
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
        _onEventDone = EventDone;
    }

    public AdNetworkSettings Settings { get; }

    public IAdPresenter Presenter { get; }

    internal Log Log { get; }

    public bool IsInitialised { get; private set; }

    /// <summary>Starts the network; <paramref name="onDone"/> is raised on the network's thread.</summary>
    public void Initialise(Action? onDone)
    {
        if (!IsInitialised)
        {
            IsInitialised = true;
            Log.Info("ad: first network initialised");
        }
        Raise(onDone);
    }

    public FirstNetworkInterstitial CreateInterstitial(string unit) => new(this, unit ?? string.Empty);

    public FirstNetworkRewarded CreateRewarded(string unit) => new(this, unit ?? string.Empty);

    /// <summary>A banner view (standard or big) for a unit, a size in interface pixels and a position; it appears once loaded unless hidden.</summary>
    public FirstNetworkBanner CreateBanner(string unit, AdFormat kind, int width, int height, AdPosition position)
    {
        if (kind is not (AdFormat.Banner or AdFormat.BigBanner))
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "A banner view is a banner or a big banner.");
        return new FirstNetworkBanner(this, unit ?? string.Empty, kind, width, height, position);
    }

    /// <summary>Queues work for the main thread; it runs in the next call of <see cref="RunMainThreadWork"/> (the next frame). Any thread may call this.</summary>
    public void RunOnMainThreadNextFrame(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _mainThreadWork.Enqueue(work);
    }

    /// <summary>
    /// Runs, on the main thread, the work queued before this call; work queued while it runs waits
    /// for the next call. Events raised before this call have always been handled by then: what
    /// their handlers hand back runs in this frame however the threads were scheduled, so the
    /// same input gives the same frames.
    /// </summary>
    public void RunMainThreadWork()
    {
        if (Volatile.Read(ref _eventsInFlight) > 0 && !AdEventThread.WaitUntilIdle(EventWaitLimit))
            Log.Warning("ad: the first network's event thread is slow; its answers may come a frame late");
        if (_mainThreadWork.IsEmpty)
            return;
        var count = _mainThreadWork.Count;
        for (var i = 0; i < count && _mainThreadWork.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Log.Error($"ad: first network main-thread work failed: {ex}");
            }
        }
    }

    /// <summary>Advances the network's clock by unscaled seconds, answering the loads that are due. Call once a frame on the main thread.</summary>
    public void Advance(float unscaledSeconds)
    {
        _now += Math.Max(0f, unscaledSeconds);
        for (var i = _loading.Count - 1; i >= 0; i--)
        {
            var ad = _loading[i];
            if (ad.Due > _now)
                continue;
            _loading.RemoveAt(i);
            ad.Answer(Fills(ad.Unit));
        }
    }

    /// <summary>Loads that have not been answered yet.</summary>
    public int PendingLoads => _loading.Count;

    internal void StartLoad(FirstNetworkAd ad)
    {
        ad.Due = _now + Settings.LoadSeconds;
        if (!_loading.Contains(ad))
            _loading.Add(ad);
    }

    internal void CancelLoad(FirstNetworkAd ad) => _loading.Remove(ad);

    private bool Fills(string unit)
    {
        if (Settings.TestUnits.Contains(unit))
            return true;
        return _random.NextDouble() < Settings.FillRateOf(unit);
    }

    /// <summary>Raises an event on the network's own thread; a handler that throws is logged.</summary>
    internal void Raise(Action? handler)
    {
        if (handler is null)
            return;
        Interlocked.Increment(ref _eventsInFlight);
        AdEventThread.Post(handler, _onEventDone);
    }

    private void EventDone(Exception? failure)
    {
        if (failure is not null)
            Log.Error($"ad: a first network event handler failed: {failure}");
        Interlocked.Decrement(ref _eventsInFlight);
    }

    internal void LogAd(AdFormat kind, string verb, string position, string unit) =>
        Log.Info(AdLogLines.Of(kind, verb, NetworkName, position, unit));
}

/// <summary>Something of the first network that loads: a full-screen ad or a banner view.</summary>
public abstract class FirstNetworkAd
{
    private protected FirstNetworkAd(FirstAdNetwork network, string unit, AdFormat kind)
    {
        Network = network;
        Unit = unit;
        Kind = kind;
        Text = $"Advertisement ({AdNames.Of(kind)}) - first network - {unit}";
    }

    /// <summary>The network's own words for the ad, which the log keeps (the viewer sees a house ad).</summary>
    public string Text { get; }

    public string Unit { get; }

    public AdFormat Kind { get; }

    private protected FirstAdNetwork Network { get; }

    internal double Due { get; set; }

    internal abstract void Answer(bool filled);
}

/// <summary>A first network full-screen ad: loaded once, shown once, then spent.</summary>
public abstract class FirstNetworkFullScreenAd : FirstNetworkAd
{
    private protected enum Phase
    {
        New,
        Loading,
        Loaded,
        NotFilled,
        Showing,
        Spent,
    }

    private protected FirstNetworkFullScreenAd(FirstAdNetwork network, string unit, AdFormat kind)
        : base(network, unit, kind)
    {
        OnViewerClosed = ViewerClosed;
    }

    private protected Phase State { get; set; } = Phase.New;

    private protected Action OnViewerClosed { get; }

    /// <summary>Raised on the network's thread when the ad has loaded.</summary>
    public event Action? Loaded;

    /// <summary>Raised on the network's thread when the network had no ad to give.</summary>
    public event Action? FailedToLoad;

    /// <summary>Raised on the network's thread when the viewer has closed the ad.</summary>
    public event Action? Closed;

    /// <summary>True once loaded and until shown.</summary>
    public bool IsLoaded => State == Phase.Loaded;

    /// <summary>True while the ad is on the screen.</summary>
    public bool IsShowing => State == Phase.Showing;

    /// <summary>Asks the network for an ad; an ad object loads once.</summary>
    public void Load()
    {
        if (State != Phase.New)
        {
            Network.Log.Warning($"ad: {AdNames.Of(Kind)} load ignored network=first unit={Unit} (an ad object loads once)");
            return;
        }
        State = Phase.Loading;
        Network.Log.Info($"ad: {AdNames.Of(Kind)} requested network=first unit={Unit}");
        Network.StartLoad(this);
    }

    /// <summary>Forgets the ad; a pending load is dropped.</summary>
    public void Destroy()
    {
        Network.CancelLoad(this);
        if (State != Phase.Showing)
            State = Phase.Spent;
    }

    internal override void Answer(bool filled)
    {
        if (State != Phase.Loading)
            return;
        if (filled)
        {
            State = Phase.Loaded;
            Network.Log.Info($"ad: {AdNames.Of(Kind)} loaded network=first unit={Unit}");
            Network.Raise(Loaded);
        }
        else
        {
            State = Phase.NotFilled;
            Network.Log.Info($"ad: {AdNames.Of(Kind)} not filled network=first unit={Unit}");
            Network.Raise(FailedToLoad);
        }
    }

    /// <summary>Whether the ad can go on the screen now; logs why not.</summary>
    private protected bool CanShow()
    {
        if (State != Phase.Loaded)
        {
            Network.Log.Info($"ad: {AdNames.Of(Kind)} not shown network=first unit={Unit} (not loaded)");
            return false;
        }
        if (Network.Presenter.IsFullScreenShowing)
        {
            Network.Log.Info($"ad: {AdNames.Of(Kind)} not shown network=first unit={Unit} (another ad is on the screen)");
            return false;
        }
        return true;
    }

    private protected virtual void ViewerClosed()
    {
        if (State != Phase.Showing)
            return;
        State = Phase.Spent;
        Network.LogAd(Kind, "closed", AdNames.FullScreen, Unit);
        Network.Raise(Closed);
    }
}

/// <summary>A first network interstitial: loaded, failed-to-load, opened and closed events.</summary>
public sealed class FirstNetworkInterstitial : FirstNetworkFullScreenAd
{
    internal FirstNetworkInterstitial(FirstAdNetwork network, string unit)
        : base(network, unit, AdFormat.Interstitial)
    {
    }

    /// <summary>Raised on the network's thread when the ad has gone on the screen.</summary>
    public event Action? Opened;

    /// <summary>Puts the ad on the screen if it is loaded and the screen is free.</summary>
    public void Show()
    {
        if (!CanShow())
            return;
        State = Phase.Showing;
        Network.LogAd(Kind, "shown", AdNames.FullScreen, Unit);
        Network.Presenter.ShowInterstitial(Text, OnViewerClosed);
        Network.Raise(Opened);
    }
}

/// <summary>A first network rewarded video: loaded, opening, failed-to-show, user-earned-reward and closed events.</summary>
public sealed class FirstNetworkRewarded : FirstNetworkFullScreenAd
{
    private readonly Action _onReward;
    private bool _rewarded;

    internal FirstNetworkRewarded(FirstAdNetwork network, string unit)
        : base(network, unit, AdFormat.Rewarded)
    {
        _onReward = ViewerWatchedToEnd;
    }

    /// <summary>Raised on the network's thread when the video is about to go on the screen.</summary>
    public event Action? Opening;

    /// <summary>Raised on the network's thread when a show was asked for and could not happen.</summary>
    public event Action? FailedToShow;

    /// <summary>Raised on the network's thread, once, when the viewer has watched the video to its end.</summary>
    public event Action? UserEarnedReward;

    /// <summary>Puts the video on the screen if it is loaded and the screen is free.</summary>
    public void Show()
    {
        if (!CanShow())
        {
            Network.Raise(FailedToShow);
            return;
        }
        State = Phase.Showing;
        Network.Raise(Opening);
        Network.LogAd(Kind, "shown", AdNames.FullScreen, Unit);
        Network.Presenter.ShowRewarded(Text, Network.Settings.RewardedSeconds, _onReward, OnViewerClosed);
    }

    private void ViewerWatchedToEnd()
    {
        if (State != Phase.Showing || _rewarded)
            return;
        _rewarded = true;
        Network.LogAd(Kind, "reward earned", AdNames.FullScreen, Unit);
        Network.Raise(UserEarnedReward);
    }
}

/// <summary>
/// A first network banner view. Once loaded it is on the screen unless hidden; an empty answer is
/// asked again after the load time. Loaded, failed-to-load, opened and closed events (the last two
/// for a viewer opening and leaving the ad, which the simulation never does).
/// </summary>
public sealed class FirstNetworkBanner : FirstNetworkAd
{
    private bool _loading;
    private bool _wantShown = true;

    internal FirstNetworkBanner(FirstAdNetwork network, string unit, AdFormat kind, int width, int height, AdPosition position)
        : base(network, unit, kind)
    {
        Width = width;
        Height = height;
        Position = position;
    }

    public int Width { get; }

    public int Height { get; }

    public AdPosition Position { get; private set; }

    public bool IsLoaded { get; private set; }

    /// <summary>True while the banner is on the screen.</summary>
    public bool IsVisible { get; private set; }

    public event Action? Loaded;

    public event Action? FailedToLoad;

    public event Action? Opened;

    public event Action? Closed;

    /// <summary>Asks the network for the banner's ad; asking again while it loads or once it is loaded does nothing.</summary>
    public void Load()
    {
        if (_loading || IsLoaded)
            return;
        _loading = true;
        Network.LogAd(Kind, "requested", AdNames.Of(Position), Unit);
        // The board and the lines of its appearing are made now, so the frame it appears in makes nothing.
        Network.Presenter.PrepareBanner(Kind, FirstAdNetwork.NetworkName, Width, Height);
        PrepareLines();
        Network.StartLoad(this);
    }

    private void PrepareLines()
    {
        var where = AdNames.Of(Position);
        _ = AdLogLines.Of(Kind, "shown", FirstAdNetwork.NetworkName, where, Unit);
        _ = AdLogLines.Of(Kind, "hidden", FirstAdNetwork.NetworkName, where, Unit);
    }

    public void Show()
    {
        _wantShown = true;
        if (IsLoaded && !IsVisible)
            Appear();
    }

    public void Hide()
    {
        _wantShown = false;
        if (!IsVisible)
            return;
        IsVisible = false;
        Network.LogAd(Kind, "hidden", AdNames.Of(Position), Unit);
        Network.Presenter.HideBanner(Kind, FirstAdNetwork.NetworkName);
    }

    public void SetPosition(AdPosition position)
    {
        if (position == Position)
            return;
        Position = position;
        Network.LogAd(Kind, "moved", AdNames.Of(Position), Unit);
        PrepareLines();
        if (IsVisible)
            Network.Presenter.ShowBanner(Kind, FirstAdNetwork.NetworkName, Position, Width, Height, Text);
    }

    /// <summary>Takes the banner off the screen for good.</summary>
    public void Destroy()
    {
        Hide();
        _loading = false;
        Network.CancelLoad(this);
    }

    internal override void Answer(bool filled)
    {
        if (!_loading)
            return;
        if (!filled)
        {
            Network.LogAd(Kind, "not filled", AdNames.Of(Position), Unit);
            Network.Raise(FailedToLoad);
            Network.StartLoad(this);
            return;
        }
        _loading = false;
        IsLoaded = true;
        Network.Raise(Loaded);
        if (_wantShown)
            Appear();
    }

    private void Appear()
    {
        IsVisible = true;
        Network.LogAd(Kind, "shown", AdNames.Of(Position), Unit);
        Network.Presenter.ShowBanner(Kind, FirstAdNetwork.NetworkName, Position, Width, Height, Text);
    }

    /// <summary>The viewer opens the banner's ad and comes back to the game (a presenter may offer this on a click).</summary>
    public void Click()
    {
        if (!IsVisible)
            return;
        Network.Raise(Opened);
        Network.Raise(Closed);
    }
}
