namespace Ironweb.Game.Ads;

/// <summary>
/// The advertising switches and the order in which the ad networks are tried, as the designers
/// authored them in content/ads/monetization.json; the remote configuration rewrites them at
/// start-up. Network numbers: 0 the second network; 1, 2, 3 the first network's high, medium and
/// low value units. Banner positions: 0 top left, 1 top centre, 2 top right, 3 bottom left,
/// 4 bottom centre, 5 bottom right (big banner: 0 top left, 1 top right, 2 bottom left, 3 bottom right).
/// </summary>
public sealed class MonetizationData
{
    public const string FileName = "monetization.json";

    public bool isTesting;
    public int FirstPriorityInterstitial;
    public int SecondPriorityInterstitial;
    public int ThirdPriorityInterstitial;
    public int FourthPriorityInterstitial;
    public int FirstPriorityBanner;
    public int SecondPriorityBanner;
    public int FirstPriorityRewarded;
    public int SecondPriorityRewarded;
    public int ThirdPriorityRewarded;
    public int FourthPriorityRewarded;
    public bool PlayButtonInterstitial;
    public bool LevelButtonInterstitial;
    public bool LevelCompleteInterstitial;
    public bool LevelFailInterstitial;
    public bool PauseButtonInterstitial;
    public bool MenuButtonInterstitial;
    public bool GamePlayBanner;
    public bool OtherBanner;
    public bool RewardedVideo;
    public bool FirstLoadingSceneBB;
    public bool MainMenuSceneBB;
    public bool LoadingSceneBB;
    public bool PausePanelBB;
    public bool LevelCompletePanelBB;
    public bool LevelFailPanelBB;
    public bool OtherSceneBB;

    /// <summary>The folder of the advertising content shipped beside the program.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content", "ads");

    /// <summary>Reads the shipped record; a fresh one each call, since the remote configuration writes into it.</summary>
    public static MonetizationData LoadShipped() => Load(Path.Combine(ContentFolder, FileName));

    /// <summary>Reads and checks a record file; every field must be there with its type.</summary>
    public static MonetizationData Load(string path) => ContentObject.ReadFile(path, Read);

    /// <summary>Reads a record from its text; <paramref name="file"/> names it in errors.</summary>
    public static MonetizationData Parse(string json, string file) => ContentObject.Read(file, json, Read);

    private static MonetizationData Read(ContentObject o)
    {
        // A priority outside 0 to 3 selects nothing; designers are told so rather than left to find out.
        int Priority(string name) => o.Int(name, 0, 3);
        return new MonetizationData
        {
            isTesting = o.Bool(nameof(isTesting)),
            FirstPriorityInterstitial = Priority(nameof(FirstPriorityInterstitial)),
            SecondPriorityInterstitial = Priority(nameof(SecondPriorityInterstitial)),
            ThirdPriorityInterstitial = Priority(nameof(ThirdPriorityInterstitial)),
            FourthPriorityInterstitial = Priority(nameof(FourthPriorityInterstitial)),
            FirstPriorityBanner = Priority(nameof(FirstPriorityBanner)),
            SecondPriorityBanner = Priority(nameof(SecondPriorityBanner)),
            FirstPriorityRewarded = Priority(nameof(FirstPriorityRewarded)),
            SecondPriorityRewarded = Priority(nameof(SecondPriorityRewarded)),
            ThirdPriorityRewarded = Priority(nameof(ThirdPriorityRewarded)),
            FourthPriorityRewarded = Priority(nameof(FourthPriorityRewarded)),
            PlayButtonInterstitial = o.Bool(nameof(PlayButtonInterstitial)),
            LevelButtonInterstitial = o.Bool(nameof(LevelButtonInterstitial)),
            LevelCompleteInterstitial = o.Bool(nameof(LevelCompleteInterstitial)),
            LevelFailInterstitial = o.Bool(nameof(LevelFailInterstitial)),
            PauseButtonInterstitial = o.Bool(nameof(PauseButtonInterstitial)),
            MenuButtonInterstitial = o.Bool(nameof(MenuButtonInterstitial)),
            GamePlayBanner = o.Bool(nameof(GamePlayBanner)),
            OtherBanner = o.Bool(nameof(OtherBanner)),
            RewardedVideo = o.Bool(nameof(RewardedVideo)),
            FirstLoadingSceneBB = o.Bool(nameof(FirstLoadingSceneBB)),
            MainMenuSceneBB = o.Bool(nameof(MainMenuSceneBB)),
            LoadingSceneBB = o.Bool(nameof(LoadingSceneBB)),
            PausePanelBB = o.Bool(nameof(PausePanelBB)),
            LevelCompletePanelBB = o.Bool(nameof(LevelCompletePanelBB)),
            LevelFailPanelBB = o.Bool(nameof(LevelFailPanelBB)),
            OtherSceneBB = o.Bool(nameof(OtherSceneBB)),
        };
    }
}
