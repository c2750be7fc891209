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
    /// <summary>
    /// Entries are added on first use and stay after HideBanner, so a key found here says a board
    /// exists, not that it is on the screen.
    /// </summary>
    private readonly Dictionary<(AdFormat, string), BannerBoard> _banners = [];
    private readonly Overlay _overlay;

    /// <summary>Builds the presenter's object; call in the first scene, before any ad is asked for.</summary>
    public WidgetAdPresenter(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _root = engine.CreateObject("AdsOnScreen");
        _root.KeepAcrossScenes();
        _overlay = _root.AddComponent<Overlay>();
        // Owner must be set before the first Show, which asks it for a house ad, and Build must
        // run before IsShowing is read, because the card it tests is null until then.
        _overlay.Owner = this;
        _overlay.Build(_root);
    }

    public bool IsFullScreenShowing => _overlay.IsShowing;

    /// <summary>The presenter's own words (the "Ad" mark, the call to play, close, the reward countdown), in the game's language; read each time an ad is shown.</summary>
    public AdTexts Texts { get; set; } = AdTexts.English;

    /// <summary>The house ads the banners and full-screen ads show in turn.</summary>
    public IReadOnlyList<HouseAd> HouseAds { get; set; } = [HouseAd.Default];

    /// <summary>
    /// Counts the house ads handed out so far, over banners and the full-screen card together;
    /// NextAd reduces it to an index.
    /// </summary>
    private int _nextAd;

    internal HouseAd NextAd()
    {
        // The list is read afresh on each call, so it may be replaced by one of another length,
        // and an empty one falls back to the default ad. With 3 ads and a counter of 4, the index
        // is 4 % 3 = 1, the second ad.
        var ads = HouseAds.Count > 0 ? HouseAds : [HouseAd.Default];
        var ad = ads[_nextAd % ads.Count];
        _nextAd++;
        return ad;
    }

    /// <summary>
    /// Shows or moves a banner. It carries a house ad, not the network's own words (those are in
    /// the log): an accent stripe, a small heading, a title, a line, and the small "Ad" mark.
    /// </summary>
    public void ShowBanner(AdFormat kind, string network, AdPosition position, int width, int height, string text)
    {
        var board = BoardFor(kind, network, width, height);
        board.Dress(NextAd(), Texts);
        board.Panel.Size = new Vector2(width, height);
        board.Panel.SetAnchor(AnchorFor(position));
        board.Panel.Position = OffsetFor(position);
        board.Panel.Object.SetShown(true);
    }

    public void PrepareBanner(AdFormat kind, string network, int width, int height) => BoardFor(kind, network, width, height);

    /// <summary>
    /// The size is not part of the key: it counts when the board is first built and is ignored when
    /// an existing board is returned.
    /// </summary>
    private BannerBoard BoardFor(AdFormat kind, string network, int width, int height)
    {
        if (!_banners.TryGetValue((kind, network), out var board))
        {
            board = BannerBoard.Build(_root, kind, network, width, height);
            _banners[(kind, network)] = board;
        }
        return board;
    }

    private static readonly ColorRgba AdDim = ColorRgba.FromHex("#6E695E");

    /// <summary>A banner's widgets, made once and dressed with each house ad it shows.</summary>
    private sealed class BannerBoard
    {
        public Panel Panel = null!;
        public Image Stripe = null!;
        public Text? Heading;
        public Text Title = null!;
        public Text Line = null!;
        public Panel? Action;
        public Text? ActionText;
        public Text Tag = null!;

        public static BannerBoard Build(SceneObject root, AdFormat kind, string network, int width, int height)
        {
            var big = kind == AdFormat.BigBanner;
            var board = new BannerBoard();
            var banner = Ui.Panel(root, $"Ad {AdNames.Of(kind)} {network}", Anchor.TopLeft, Vector2.Zero, new Vector2(width, height), BannerFill);
            banner.SortOrder = SortOrder;
            banner.CornerRadius = 6f;
            banner.BorderWidth = 1.5f;
            banner.BorderColor = ColorRgba.FromHex("#B9B2A0");
            board.Panel = banner;
            board.Stripe = Ui.Image(banner.Object, "AdAccent", big ? Anchor.StretchTop : Anchor.Left, Vector2.Zero, big ? new Vector2(0, 8) : new Vector2(8, height), IconKind.None, ColorRgba.White);
            board.Stripe.CornerRadius = 3f;
            if (big)
            {
                board.Heading = Ui.Text(banner.Object, "AdHeading", "", Anchor.Top, new Vector2(0, 26), new Vector2(width - 40, 22), 15f, TextAlign.Center, AdDim);
                board.Heading.Bold = true;
                board.Title = Ui.Text(banner.Object, "AdTitle", "", Anchor.Top, new Vector2(0, 56), new Vector2(width - 40, 70), 28f, TextAlign.Center, BannerText);
                board.Title.Bold = true;
                board.Title.Wrap = true;
                board.Line = Ui.Text(banner.Object, "AdLine", "", Anchor.Top, new Vector2(0, 134), new Vector2(width - 40, 50), 17f, TextAlign.Center, BannerText);
                board.Line.Wrap = true;
                board.Action = Ui.Panel(banner.Object, "AdAction", Anchor.Bottom, new Vector2(0, -16), new Vector2(180, 36), ColorRgba.White);
                board.Action.CornerRadius = 18f;
                board.Action.BlocksPointer = false;
                board.ActionText = Ui.Text(board.Action.Object, "AdActionText", AdTexts.English.PlayNow, Anchor.Stretch, Vector2.Zero, Vector2.Zero, 16f, TextAlign.Center, ColorRgba.White);
                board.ActionText.Bold = true;
            }
            else
            {
                board.Title = Ui.Text(banner.Object, "AdTitle", "", Anchor.TopLeft, new Vector2(18, 5), new Vector2(width - 64, 22), 17f, TextAlign.Left, BannerText);
                board.Title.Bold = true;
                board.Line = Ui.Text(banner.Object, "AdLine", "", Anchor.TopLeft, new Vector2(18, 27), new Vector2(width - 60, 18), 13f, TextAlign.Left, AdDim);
            }
            var mark = Ui.Panel(banner.Object, "AdMark", Anchor.TopRight, new Vector2(-4, 4), new Vector2(40, 20), ColorRgba.FromHex("#E2DCCB"));
            mark.CornerRadius = 3f;
            board.Tag = Ui.Text(mark.Object, "AdTag", AdTexts.English.Tag, Anchor.Stretch, Vector2.Zero, Vector2.Zero, 11f, TextAlign.Center, AdDim);
            board.Tag.Bold = true;
            // Made ready, not shown: a banner appears when its ad arrives.
            banner.Object.SetShown(false);
            return board;
        }

        public void Dress(HouseAd ad, AdTexts texts)
        {
            Tag.Content = texts.Tag;
            if (ActionText is not null)
                ActionText.Content = texts.PlayNow;
            if (Heading is not null)
                Heading.Content = ad.Heading;
            Title.Content = ad.Title;
            Line.Content = ad.Line;
            Stripe.Color = ad.Accent;
            if (Action is not null)
                Action.Color = ad.Accent.Shade(-0.25f);
        }
    }

    public void HideBanner(AdFormat kind, string network)
    {
        // A banner that was never prepared or shown has no board, and the call does nothing.
        if (_banners.TryGetValue((kind, network), out var board))
            board.Panel.Object.SetShown(false);
    }

    public void ShowInterstitial(string text, Action onClose)
    {
        ArgumentNullException.ThrowIfNull(onClose);
        // Null seconds tell the overlay there is no countdown, so the close button is there from
        // the start.
        _overlay.Show(text, rewardedSeconds: null, onReward: null, onClose);
    }

    public void ShowRewarded(string text, float seconds, Action onReward, Action onClose)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        ArgumentNullException.ThrowIfNull(onClose);
        _overlay.Show(text, seconds, onReward, onClose);
    }

    /// <summary>
    /// The last arm serves BottomRight and would also catch any position not listed; OffsetFor has
    /// the same fallback, so the two stay in step.
    /// </summary>
    private static Anchor AnchorFor(AdPosition position) => position switch
    {
        AdPosition.TopLeft => Anchor.TopLeft,
        AdPosition.TopCentre => Anchor.Top,
        AdPosition.TopRight => Anchor.TopRight,
        AdPosition.BottomLeft => Anchor.BottomLeft,
        AdPosition.BottomCentre => Anchor.Bottom,
        _ => Anchor.BottomRight,
    };

    /// <summary>
    /// Keeps an 8-pixel margin from the screen edge. Offsets are added to the anchor with x to the
    /// right and y downwards, so right and bottom positions need negative values; change this
    /// together with AnchorFor.
    /// </summary>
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
        public WidgetAdPresenter Owner = null!;
        private SceneObject _card = null!;
        private Text _message = null!;
        private Text _heading = null!;
        private Text _line = null!;
        private Image _accent = null!;
        private Text _countdown = null!;
        private Button _close = null!;
        private Text _tag = null!;
        private float _remaining;
        private bool _counting;
        private Action? _onReward;
        private Action? _onClose;
        /// <summary>
        /// What the game wanted for the cursor when the ad opened; Close puts it back.
        /// </summary>
        private bool _wantedCursor;

        /// <summary>
        /// The card's own active state is the single record of whether an ad is up, so there is no
        /// separate flag to keep in step.
        /// </summary>
        public bool IsShowing => _card.ActiveSelf;

        public void Build(SceneObject root)
        {
            var shade = Ui.Panel(root, "AdOverlay", Anchor.Stretch, Vector2.Zero, Vector2.Zero, new ColorRgba(0f, 0f, 0f, 0.82f));
            shade.SortOrder = SortOrder + 1;
            shade.CornerRadius = 0f;
            _card = shade.Object;
            var card = UiTheme.Window(Ui.Panel(_card, "AdCard", Anchor.Center, Vector2.Zero, new Vector2(640, 380)));
            card.Color = ColorRgba.FromHex("#F4F1E8");
            _accent = Ui.Image(card.Object, "AdAccent", Anchor.StretchTop, Vector2.Zero, new Vector2(0, 12), IconKind.None, ColorRgba.White);
            _accent.CornerRadius = 6f;
            var mark = Ui.Panel(card.Object, "AdMark", Anchor.TopLeft, new Vector2(16, 24), new Vector2(48, 20), ColorRgba.FromHex("#E2DCCB"));
            mark.CornerRadius = 4f;
            _tag = Ui.Text(mark.Object, "AdTag", AdTexts.English.Tag, Anchor.Stretch, Vector2.Zero, Vector2.Zero, 13f, TextAlign.Center, AdDim);
            _tag.Bold = true;
            _heading = Ui.Text(card.Object, "AdHeading", "", Anchor.Top, new Vector2(0, 76), new Vector2(560, 26), 18f, TextAlign.Center, AdDim);
            _heading.Bold = true;
            _message = Ui.Text(card.Object, "AdText", "", Anchor.Top, new Vector2(0, 110), new Vector2(560, 110), 40f, TextAlign.Center, BannerText);
            _message.Wrap = true;
            _message.Bold = true;
            _line = Ui.Text(card.Object, "AdLine", "", Anchor.Top, new Vector2(0, 226), new Vector2(560, 60), 21f, TextAlign.Center, BannerText);
            _line.Wrap = true;
            _countdown = Ui.Text(card.Object, "AdCountdown", "", Anchor.Bottom, new Vector2(0, -44), new Vector2(560, 32), 20f, TextAlign.Center, ColorRgba.FromHex("#555049"));
            _close = UiTheme.Secondary(Ui.Button(card.Object, "CloseAd", AdTexts.English.Close, Anchor.TopRight, new Vector2(-14, 14), new Vector2(160, 44), Close, Key.Escape));
            _close.Icon = IconKind.Close;
            _close.IsMainAction = true;
            // An ad on the screen takes every input until it is closed.
            UiLayer.On(_card, UiLayerKind.Ad);
            _card.SetShown(false);
        }

        public void Show(string text, float? rewardedSeconds, Action? onReward, Action onClose)
        {
            _tag.Content = Owner.Texts.Tag;
            _close.Label = Owner.Texts.Close;
            if (IsShowing)
                throw new InvalidOperationException("A full-screen ad is already on the screen.");
            // The network's own words are in the log; the viewer sees one of the game's house ads.
            _ = text;
            var ad = Owner.NextAd();
            _heading.Content = ad.Heading;
            _message.Content = ad.Title;
            _line.Content = ad.Line;
            _accent.Color = ad.Accent;
            _onReward = onReward;
            _onClose = onClose;
            _counting = rewardedSeconds is not null;
            _remaining = rewardedSeconds ?? 0f;
            _close.Object.SetShown(!_counting);
            // The first text of a countdown is its longest: every text it will show is made here.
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
            _countdown.Content = Owner.Texts.RewardGranted;
            _close.Object.SetShown(true);
            var reward = _onReward;
            _onReward = null;
            reward?.Invoke();
        }

        // The countdown's texts, one a whole second, kept from the first video on: the frames a
        // countdown runs in make nothing. Each overlay has its own, as each engine has its own.
        private readonly List<string> _countdownTexts = [];

        private AdTexts? _countdownMadeFor;

        private void PrepareCountdown(float seconds)
        {
            // Made again when the words have changed (another language).
            if (!ReferenceEquals(_countdownMadeFor, Owner.Texts))
            {
                _countdownTexts.Clear();
                _countdownMadeFor = Owner.Texts;
            }
            var wholeSeconds = (int)MathF.Ceiling(seconds);
            for (var n = _countdownTexts.Count; n <= wholeSeconds; n++)
                _countdownTexts.Add(Owner.Texts.RewardIn(n));
        }

        private string CountdownText()
        {
            var wholeSeconds = (int)MathF.Ceiling(Math.Max(0f, _remaining));
            if (wholeSeconds >= _countdownTexts.Count || !ReferenceEquals(_countdownMadeFor, Owner.Texts))
                PrepareCountdown(wholeSeconds);
            return _countdownTexts[wholeSeconds];
        }

        private void Close()
        {
            if (!IsShowing)
                return;
            // The card is hidden and the callback field emptied before the callback runs, so the
            // callback may open another full-screen ad at once. Otherwise Show would throw, or the
            // new ad's close callback would be wiped. The guard above makes a second press do
            // nothing.
            _card.SetShown(false);
            Input.WantsCursorCaptured = _wantedCursor;
            var close = _onClose;
            _onClose = null;
            close?.Invoke();
        }
    }
}
