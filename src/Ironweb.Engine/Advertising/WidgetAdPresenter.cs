using System.Globalization;
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Advertising;

/// <summary>
/// Puts the simulated ads on the screen with interface widgets: banners as framed boards at their
/// positions, interstitials as a full-screen card with a close button, rewarded videos as a card
/// that counts down and then offers its close button. Everything lives on one object kept across
/// scenes, drawn above the game's own interface; its clocks run on unscaled time.
/// </summary>
public sealed class WidgetAdPresenter : IAdPresenter
{
    /// <summary>Ads are drawn above everything the game shows.</summary>
    public const int SortOrder = 1000;

    private static readonly ColorRgba BannerFill = ColorRgba.FromHex("#F4F1E8");
    private static readonly ColorRgba BannerText = ColorRgba.FromHex("#1E2228");
    private readonly SceneObject _root;
    private readonly Dictionary<(AdFormat, string), Panel> _banners = [];
    private readonly Overlay _overlay;

    /// <summary>Builds the presenter's object; call in the first scene, before any ad is asked for.</summary>
    public WidgetAdPresenter(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _root = engine.CreateObject("AdsOnScreen");
        _root.KeepAcrossScenes();
        _overlay = _root.AddComponent<Overlay>();
        _overlay.Build(_root);
    }

    public bool IsFullScreenShowing => _overlay.IsShowing;

    public void ShowBanner(AdFormat kind, string network, AdPosition position, int width, int height, string text)
    {
        if (!_banners.TryGetValue((kind, network), out var banner))
        {
            banner = Ui.Panel(_root, $"Ad {AdNames.Of(kind)} {network}", Anchor.TopLeft, Vector2.Zero, new Vector2(width, height), BannerFill);
            banner.SortOrder = SortOrder;
            banner.CornerRadius = 4f;
            banner.BorderWidth = 2f;
            banner.BorderColor = ColorRgba.FromHex("#B9B2A0");
            var label = Ui.Text(banner.Object, "AdText", text, Anchor.Stretch, Vector2.Zero, new Vector2(-16, -8), kind == AdFormat.BigBanner ? 22f : 16f, TextAlign.Center, BannerText);
            label.Wrap = true;
            var tag = Ui.Text(banner.Object, "AdTag", "AD", Anchor.TopRight, new Vector2(-4, 2), new Vector2(28, 16), 12f, TextAlign.Right, ColorRgba.FromHex("#7A7466"));
            tag.Bold = true;
            _banners[(kind, network)] = banner;
        }
        banner.Size = new Vector2(width, height);
        banner.SetAnchor(AnchorFor(position));
        banner.Position = OffsetFor(position);
        banner.Object.SetShown(true);
    }

    public void HideBanner(AdFormat kind, string network)
    {
        if (_banners.TryGetValue((kind, network), out var banner))
            banner.Object.SetShown(false);
    }

    public void ShowInterstitial(string text, Action onClose)
    {
        ArgumentNullException.ThrowIfNull(onClose);
        _overlay.Show(text, rewardedSeconds: null, onReward: null, onClose);
    }

    public void ShowRewarded(string text, float seconds, Action onReward, Action onClose)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        ArgumentNullException.ThrowIfNull(onClose);
        _overlay.Show(text, seconds, onReward, onClose);
    }

    private static Anchor AnchorFor(AdPosition position) => position switch
    {
        AdPosition.TopLeft => Anchor.TopLeft,
        AdPosition.TopCentre => Anchor.Top,
        AdPosition.TopRight => Anchor.TopRight,
        AdPosition.BottomLeft => Anchor.BottomLeft,
        AdPosition.BottomCentre => Anchor.Bottom,
        _ => Anchor.BottomRight,
    };

    private static Vector2 OffsetFor(AdPosition position) => position switch
    {
        AdPosition.TopLeft => new Vector2(8, 8),
        AdPosition.TopCentre => new Vector2(0, 8),
        AdPosition.TopRight => new Vector2(-8, 8),
        AdPosition.BottomLeft => new Vector2(8, -8),
        AdPosition.BottomCentre => new Vector2(0, -8),
        _ => new Vector2(-8, -8),
    };

    /// <summary>The full-screen card: its countdown runs each frame on unscaled time.</summary>
    private sealed class Overlay : Component
    {
        private SceneObject _card = null!;
        private Text _message = null!;
        private Text _countdown = null!;
        private Button _close = null!;
        private float _remaining;
        private bool _counting;
        private Action? _onReward;
        private Action? _onClose;
        private bool _wantedCursor;

        public bool IsShowing => _card.ActiveSelf;

        public void Build(SceneObject root)
        {
            var shade = Ui.Panel(root, "AdOverlay", Anchor.Stretch, Vector2.Zero, Vector2.Zero, new ColorRgba(0f, 0f, 0f, 0.82f));
            shade.SortOrder = SortOrder + 1;
            shade.CornerRadius = 0f;
            _card = shade.Object;
            var card = UiTheme.Window(Ui.Panel(_card, "AdCard", Anchor.Center, Vector2.Zero, new Vector2(640, 380)));
            card.Color = ColorRgba.FromHex("#F4F1E8");
            var tag = Ui.Text(card.Object, "AdTag", "ADVERTISEMENT", Anchor.Top, new Vector2(0, 18), new Vector2(600, 24), 15f, TextAlign.Center, ColorRgba.FromHex("#7A7466"));
            tag.Bold = true;
            _message = Ui.Text(card.Object, "AdText", "", Anchor.Center, new Vector2(0, -20), new Vector2(560, 160), 30f, TextAlign.Center, BannerText);
            _message.Wrap = true;
            _message.Bold = true;
            _countdown = Ui.Text(card.Object, "AdCountdown", "", Anchor.Bottom, new Vector2(0, -44), new Vector2(560, 32), 20f, TextAlign.Center, ColorRgba.FromHex("#555049"));
            _close = UiTheme.Secondary(Ui.Button(card.Object, "CloseAd", "CLOSE", Anchor.TopRight, new Vector2(-14, 14), new Vector2(120, 44), Close, Key.Escape));
            _close.Icon = IconKind.Close;
            _close.IsMainAction = true;
            // An ad on the screen takes every input until it is closed.
            UiLayer.On(_card, UiLayerKind.Ad);
            _card.SetShown(false);
        }

        public void Show(string text, float? rewardedSeconds, Action? onReward, Action onClose)
        {
            if (IsShowing)
                throw new InvalidOperationException("A full-screen ad is already on the screen.");
            _message.Content = text;
            _onReward = onReward;
            _onClose = onClose;
            _counting = rewardedSeconds is not null;
            _remaining = rewardedSeconds ?? 0f;
            _close.Object.SetShown(!_counting);
            _countdown.Content = _counting ? CountdownText() : "";
            _wantedCursor = Input.WantsCursorCaptured;
            _card.SetShown(true);
        }

        protected internal override void OnFrame()
        {
            if (!IsShowing)
                return;
            // The player needs the pointer for the close button.
            Input.WantsCursorCaptured = false;
            if (!_counting)
                return;
            _remaining -= Clock.UnscaledDeltaTime;
            if (_remaining > 0f)
            {
                _countdown.Content = CountdownText();
                return;
            }
            _counting = false;
            _countdown.Content = "Reward granted";
            _close.Object.SetShown(true);
            var reward = _onReward;
            _onReward = null;
            reward?.Invoke();
        }

        private string CountdownText() =>
            string.Format(CultureInfo.InvariantCulture, "Reward in {0} s", (int)MathF.Ceiling(Math.Max(0f, _remaining)));

        private void Close()
        {
            if (!IsShowing)
                return;
            _card.SetShown(false);
            Input.WantsCursorCaptured = _wantedCursor;
            var close = _onClose;
            _onClose = null;
            close?.Invoke();
        }
    }
}
