using Ironweb.Engine.Advertising;
using Ironweb.Game.Ads;
using Ironweb.Game.State;

namespace Ironweb.Game.Tests.Ads;

/// <summary>
/// The game launched headless with its mediation manager, the switches and the simulated
/// networks' behaviour set by the test before the manager's first frame.
/// </summary>
internal sealed class AdsFixture
{
    private AdsFixture(GameFixture game, MonetizationManager manager)
    {
        Game = game;
        Manager = manager;
    }

    public GameFixture Game { get; }

    public MonetizationManager Manager { get; }

    public MonetizationData MData => Manager.MData;

    public HeadlessAdPresenter Presenter => (HeadlessAdPresenter)Manager.Presenter!;

    public GameManager GameManager => GameManager.instance!;

    /// <summary>Every placement switch on, the authored priorities, testing off.</summary>
    public static MonetizationData AllOn() => new()
    {
        FirstPriorityInterstitial = 1,
        SecondPriorityInterstitial = 2,
        ThirdPriorityInterstitial = 3,
        FourthPriorityInterstitial = 0,
        FirstPriorityBanner = 1,
        FirstPriorityRewarded = 1,
        SecondPriorityRewarded = 2,
        ThirdPriorityRewarded = 3,
        FourthPriorityRewarded = 0,
        PlayButtonInterstitial = true,
        LevelButtonInterstitial = true,
        LevelCompleteInterstitial = true,
        LevelFailInterstitial = true,
        PauseButtonInterstitial = true,
        MenuButtonInterstitial = true,
        GamePlayBanner = true,
        OtherBanner = true,
        RewardedVideo = true,
        FirstLoadingSceneBB = true,
        MainMenuSceneBB = true,
        LoadingSceneBB = true,
        PausePanelBB = true,
        LevelCompletePanelBB = true,
        LevelFailPanelBB = true,
        OtherSceneBB = true,
    };

    public static AdNetworkSettings Network(double fillRate = 1, Dictionary<string, double>? unitFillRates = null) => new()
    {
        FillRate = fillRate,
        LoadSeconds = 1f,
        RewardedSeconds = 2f,
        UnitFillRates = unitFillRates ?? [],
        DefaultPlacement = "video",
        RewardedPlacements = ["rewardedVideo"],
        BannerPlacements = ["bannerPlacement"],
    };

    /// <summary>Launches, sets the switches and networks, and runs the manager's first frame.</summary>
    public static AdsFixture Start(MonetizationData? switches = null, AdNetworkSettings? first = null, AdNetworkSettings? second = null)
    {
        var game = GameFixture.StartServices();
        var manager = MonetizationManager.instance!;
        var data = switches ?? AllOn();
        manager.MData = data;
        GameManager.instance!.MData = data;
        manager.FirstNetworkSettings = first ?? Network();
        manager.SecondNetworkSettings = second ?? Network();
        manager.ViewerCloseSeconds = 0.5f;
        var fixture = new AdsFixture(game, manager);
        fixture.Run(0.05);
        return fixture;
    }

    /// <summary>Loads every network as the start-up schedule does and lets the loads answer.</summary>
    public AdsFixture Loaded()
    {
        GameManager.LoadAds();
        Run(1.2);
        return this;
    }

    /// <summary>Runs frames for this many unscaled seconds; after each, the first network's thread is let finish what it was given.</summary>
    public void Run(double seconds)
    {
        var clock = Game.Engine.Clock;
        var end = clock.UnscaledTime + seconds - (Game.Host.FixedStep * 0.5);
        while (clock.UnscaledTime < end)
        {
            Game.Host.Step();
            Assert.True(AdEventThread.WaitUntilIdle(TimeSpan.FromSeconds(5)));
        }
    }

    public List<string> AdLines() =>
        Game.Engine.Log.Capture.Lines.Select(l => l.Text).Where(t => t.StartsWith("ad: ", StringComparison.Ordinal)).ToList();

    /// <summary>The ad lines logged from now on.</summary>
    public Func<List<string>> LinesFromNow()
    {
        var from = AdLines().Count;
        return () => AdLines().Skip(from).ToList();
    }

    public AdPosition? Banner => Presenter.BannerAt(AdFormat.Banner, FirstAdNetwork.NetworkName);

    public AdPosition? BigBanner => Presenter.BannerAt(AdFormat.BigBanner, FirstAdNetwork.NetworkName);
}
