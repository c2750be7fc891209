namespace Ironweb.Game.Ads;

/// <summary>
/// The advertising switches and the order in which the ad networks are tried. Network numbers:
/// 0 the second network; 1, 2, 3 the first network's high, medium and low value units.
/// Banner positions: 0 top left, 1 top centre, 2 top right, 3 bottom left, 4 bottom centre,
/// 5 bottom right (big banner: 0 top left, 1 top right, 2 bottom left, 3 bottom right).
/// </summary>
public sealed class MonetizationData
{
    public bool isTesting = true;
    public int FirstPriorityInterstitial = 1;
    public int SecondPriorityInterstitial = 2;
    public int ThirdPriorityInterstitial = 3;
    public int FourthPriorityInterstitial;
    public int FirstPriorityBanner = 1;
    public int SecondPriorityBanner;
    public int FirstPriorityRewarded = 1;
    public int SecondPriorityRewarded = 2;
    public int ThirdPriorityRewarded = 3;
    public int FourthPriorityRewarded;
    public bool PlayButtonInterstitial = true;
    public bool LevelButtonInterstitial = true;
    public bool LevelCompleteInterstitial = true;
    public bool LevelFailInterstitial = true;
    public bool PauseButtonInterstitial = true;
    public bool MenuButtonInterstitial = true;
    public bool GamePlayBanner = true;
    public bool OtherBanner = true;
    public bool RewardedVideo = true;
    public bool FirstLoadingSceneBB = true;
    public bool MainMenuSceneBB = true;
    public bool LoadingSceneBB = true;
    public bool PausePanelBB = true;
    public bool LevelCompletePanelBB = true;
    public bool LevelFailPanelBB = true;
    public bool OtherSceneBB = true;
}
