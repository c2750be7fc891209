using Ironweb.Engine.Objects;
using Ironweb.Engine.Scheduling;

namespace Ironweb.Engine.Advertising;

/// <summary>
/// The presenter of a run without a screen: it keeps what would be on the screen and plays a
/// patient viewer who closes an interstitial after <see cref="ViewerCloseSeconds"/>, watches a
/// rewarded video to its end and closes it the same time later. Its clocks are timed tasks on
/// unscaled time, so they run while the game is paused. Tests can press close themselves.
/// </summary>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    private readonly Scheduler _scheduler;
    private readonly Dictionary<(AdFormat, string), ShownBanner> _banners = [];
    private Overlay? _overlay;

    public HeadlessAdPresenter(Scheduler scheduler, float viewerCloseSeconds = 1f)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        if (!(viewerCloseSeconds >= 0f) || !float.IsFinite(viewerCloseSeconds))
            throw new ArgumentOutOfRangeException(nameof(viewerCloseSeconds), viewerCloseSeconds, "The viewer's delay must be 0 seconds or more.");
        _scheduler = scheduler;
        ViewerCloseSeconds = viewerCloseSeconds;
    }

    /// <summary>Unscaled seconds the viewer waits before pressing close (after the reward, for a video).</summary>
    public float ViewerCloseSeconds { get; }

    /// <summary>When false, the viewer never presses close; only <see cref="PressClose"/> does.</summary>
    public bool ViewerCloses { get; set; } = true;

    public bool IsFullScreenShowing => _overlay is not null;

    /// <summary>The text of the full-screen ad on the screen, or null.</summary>
    public string? FullScreenText => _overlay?.Text;

    /// <summary>True while a rewarded video's countdown has not ended.</summary>
    public bool IsCountingDown => _overlay is { Rewarded: true, Rewarding: false };

    /// <summary>Where the banner of this kind and network is on the screen, or null when it is not shown.</summary>
    public AdPosition? BannerAt(AdFormat kind, string network) =>
        _banners.TryGetValue((kind, network), out var banner) ? banner.Position : null;

    /// <summary>The banners on the screen.</summary>
    public int BannerCount => _banners.Count;

    public void ShowBanner(AdFormat kind, string network, AdPosition position, int width, int height, string text) =>
        _banners[(kind, network)] = new ShownBanner(position, width, height, text);

    /// <summary>Nothing is drawn without a screen, so there is nothing to get ready.</summary>
    public void PrepareBanner(AdFormat kind, string network, int width, int height)
    {
    }

    public void HideBanner(AdFormat kind, string network) => _banners.Remove((kind, network));

    public void ShowInterstitial(string text, Action onClose)
    {
        ArgumentNullException.ThrowIfNull(onClose);
        if (_overlay is not null)
            throw new InvalidOperationException("A full-screen ad is already on the screen.");
        _overlay = new Overlay(this, text, rewarded: false, 0f, null, onClose);
        _scheduler.AddTask(_overlay);
    }

    public void ShowRewarded(string text, float seconds, Action onReward, Action onClose)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        ArgumentNullException.ThrowIfNull(onClose);
        if (_overlay is not null)
            throw new InvalidOperationException("A full-screen ad is already on the screen.");
        _overlay = new Overlay(this, text, rewarded: true, seconds, onReward, onClose);
        _scheduler.AddTask(_overlay);
    }

    /// <summary>Presses the overlay's close button; false when there is none yet (no overlay, or a video still counting down).</summary>
    public bool PressClose()
    {
        if (_overlay is not { } overlay || overlay.IsCountingDown)
            return false;
        overlay.Close();
        return true;
    }

    /// <summary>Closes a rewarded video before its end, as a viewer who skips it would.</summary>
    public bool Skip()
    {
        if (_overlay is not { Rewarded: true } overlay)
            return false;
        overlay.Close();
        return true;
    }

    private readonly record struct ShownBanner(AdPosition Position, int Width, int Height, string Text);

    private sealed class Overlay : TimedTask
    {
        private readonly HeadlessAdPresenter _owner;
        private readonly Action? _onReward;
        private readonly Action _onClose;
        private float _countdown;
        private float _sinceCloseButton;

        public Overlay(HeadlessAdPresenter owner, string text, bool rewarded, float seconds, Action? onReward, Action onClose)
        {
            _owner = owner;
            Text = text;
            Rewarded = rewarded;
            _countdown = seconds;
            _onReward = onReward;
            _onClose = onClose;
            UsesScaledTime = false;
        }

        public string Text { get; }

        public bool Rewarded { get; }

        public bool Rewarding { get; private set; }

        public bool IsCountingDown => Rewarded && !Rewarding;

        public override SceneObject? OwnerObject => null;

        protected internal override bool Advance(float deltaSeconds)
        {
            if (IsFinished)
                return false;
            if (IsCountingDown)
            {
                _countdown -= deltaSeconds;
                if (_countdown > 0f)
                    return true;
                Rewarding = true;
                _onReward!();
                return !IsFinished;
            }
            _sinceCloseButton += deltaSeconds;
            if (_owner.ViewerCloses && _sinceCloseButton >= _owner.ViewerCloseSeconds)
            {
                Close();
                return false;
            }
            return true;
        }

        public void Close()
        {
            if (IsFinished)
                return;
            Kill();
            if (_owner._overlay == this)
                _owner._overlay = null;
            _onClose();
        }
    }
}
