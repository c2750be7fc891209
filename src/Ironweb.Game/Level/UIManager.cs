using Ironweb.Game.Ads;
using System.Globalization;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.Audio;
using Ironweb.Game.Menus;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Level;

/// <summary>
/// The in-level interface: the heads-up items, the objective, pause, the continue offer and the
/// two outcomes. Only the first outcome of a level counts.
/// </summary>
public sealed class UIManager : Component
{
    public GameData GData = null!;
    public static UIManager? instance;

    public SceneObject interactBtn = null!;
    public SceneObject shootBtn = null!;
    public SceneObject shootBtn1 = null!;
    public SceneObject destinationFinderButton = null!;
    public SceneObject pauseButton = null!;
    public SceneObject TimerImage = null!;
    public SceneObject CoinsBar = null!;
    public Text CoinsBarText = null!;
    public Text WinBarText = null!;
    public Text FailBarText = null!;
    public SceneObject HintButton = null!;
    public Text ObjectiveText = null!;
    public SceneObject Level_Complete_Panel = null!;
    public SceneObject Level_Fail_Panel = null!;

    /// <summary>The fail panel's RETRY FROM THE TRAIN, shown once the lever has been pulled.</summary>
    public SceneObject? RetryFromTrainButton;

    /// <summary>The fail panel's TRY AGAIN, which moves aside when the retry from the train is offered.</summary>
    public Button? TryAgainButton;

    /// <summary>The two retry buttons side by side on the fail panel: each one's width and its centre's distance from the middle.</summary>
    public const float FailButtonWidth = 216f;
    public const float FailButtonsApart = 114f;
    public SceneObject Level_Pause_Panel = null!;
    public SceneObject continue_Panel = null!;
    public SceneObject? blood_droping_image;
    public int CurrentObjectiveIndex;
    public SceneObject playerControlls = null!;
    public SceneObject objectivePanel = null!;
    public SceneObject CrossAirImage = null!;
    public SceneObject UI_Camera = null!;
    public bool LevelAlreadyPassedorFailed;

    private bool _timerShownAtPause = true;

    private static GameLevels Level => GamePlayHandler.instance!.CurrentLevel;

    protected override void OnCreate()
    {
        if (!instance.IsAlive())
            instance = this;
    }

    protected override void OnFirstFrame()
    {
        CoinsBarText.Content = Strings.StringTable.Of(Engine).Count(GData.Coins);
        LevelObjectives();
        GameManager.instance?.GameplayStart();
    }

    public void LevelObjectives()
    {
        var texts = Level.ObjevtiveText;
        // The level files hold one text per call; should they run short, the last text stays.
        if (CurrentObjectiveIndex < texts.Count)
            ObjectiveText.Content = texts[CurrentObjectiveIndex];
        CurrentObjectiveIndex++;
    }

    public void ActivateItems()
    {
        playerControlls.SetShown(true);
        objectivePanel.SetShown(true);
        CrossAirImage.SetShown(true);
        pauseButton.SetShown(true);
        TimerImage.SetShown(true);
        CoinsBar.SetShown(true);
        HintButton.SetShown(true);
    }

    public void DeactivateItems()
    {
        playerControlls.SetShown(false);
        objectivePanel.SetShown(false);
        CrossAirImage.SetShown(false);
        destinationFinderButton.SetShown(false);
        interactBtn.SetShown(false);
        shootBtn.SetShown(false);
        shootBtn1.SetShown(false);
        pauseButton.SetShown(false);
        TimerImage.SetShown(false);
        CoinsBar.SetShown(false);
        HintButton.SetShown(false);
    }

    public void OnLevelComplete()
    {
        if (LevelAlreadyPassedorFailed)
            return;
        LevelAlreadyPassedorFailed = true;
        EndPlay();
        UI_Camera.SetShown(true);
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.winLevel);
        Level_Complete_Panel.SetShown(true);
        GData.EarnCoins(Level.win_level_coins);
        WinBarText.Content = Strings.StringTable.Of(Engine).Count(GData.Coins);
        UpdateUnlockLevels();
        PersistentDataManager.instance?.SaveData();
        Clock.TimeScale = 0f;
        GameManager.instance?.LevelCompleteAds();
    }

    public void UpdateUnlockLevels()
    {
        var selected = GameManager.instance!.LevelSelected;
        if (selected == GData.LevelsCompleted)
            GData.LevelsCompleted = selected + 1;
    }

    public void OnLevelFail()
    {
        if (LevelAlreadyPassedorFailed)
            return;
        LevelAlreadyPassedorFailed = true;
        EndPlay();
        UI_Camera.SetShown(true);
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.failLevel);
        var fromTrain = LeverRetry.Offered(Engine);
        if (RetryFromTrainButton is not null)
            RetryFromTrainButton.SetShown(fromTrain);
        if (TryAgainButton is not null)
        {
            TryAgainButton.Position = new System.Numerics.Vector2(fromTrain ? -FailButtonsApart : 0f, TryAgainButton.Position.Y);
            TryAgainButton.Size = new System.Numerics.Vector2(fromTrain ? FailButtonWidth : 300f, TryAgainButton.Size.Y);
        }
        Level_Fail_Panel.SetShown(true);
        GData.EarnCoins(Level.fail_level_coins);
        FailBarText.Content = Strings.StringTable.Of(Engine).Count(GData.Coins);
        // The coins earned must survive a crash or a killed process, not wait for the next save.
        PersistentDataManager.instance?.SaveData();
        Clock.TimeScale = 0f;
        GameManager.instance?.LevelFailAds();
    }

    /// <summary>
    /// Whichever way a level ends, it ends in the same state: the heads-up items go (with them the
    /// pause button, so nothing can resume play behind the outcome panel), no other panel stays
    /// open, and the countdown stops for good.
    /// </summary>
    private void EndPlay()
    {
        DeactivateItems();
        Level_Pause_Panel.SetShown(false);
        continue_Panel.SetShown(false);
        RewardedContinue.Withdraw(Engine);
        if (TimeHandler.instance.IsAlive())
            TimeHandler.instance!.canRun = false;
    }

    public void OpenWatchVideoPanel()
    {
        // A rewarded video watched to its end while the offer is open grants the continue.
        RewardedContinue.Offer(Engine, OnSuccessfullWatchVideo);
        continue_Panel.SetShown(true);
        DeactivateItems();
        Clock.TimeScale = 0f;
        GameManager.instance?.WatchVideoPanelAds();
    }

    /// <summary>Grants the continue: 50 more seconds on the clock and play goes on.</summary>
    public void OnSuccessfullWatchVideo()
    {
        RewardedContinue.Withdraw(Engine);
        Clock.TimeScale = 1f;
        continue_Panel.SetShown(false);
        var countdown = TimeHandler.instance!;
        countdown.currentTime = 50f;
        countdown.canRun = true;
        // Play goes on, so the heads-up items the offer hid come back.
        ActivateItems();
        // And the offer's big banner goes, or it would sit over the heads-up items for the rest of the level.
        GameManager.instance?.ResumeGameplayAds();
        MainMenuHandler.PlayClick(Engine);
    }

    public void OnPressingHintButton() => objectivePanel.SetShown(true);

    public void CloseObjectivePanel() => objectivePanel.SetShown(false);

    public void OnLevelPause()
    {
        // A finished level is not paused: resuming would start its clock again behind the outcome panel.
        if (LevelAlreadyPassedorFailed)
            return;
        MainMenuHandler.PlayClick(Engine);
        Level_Pause_Panel.SetShown(true);
        pauseButton.SetShown(false);
        _timerShownAtPause = TimerImage.ActiveSelf;
        TimerImage.SetShown(false);
        shootBtn.SetShown(false);
        shootBtn1.SetShown(false);
        HintButton.SetShown(false);
        destinationFinderButton.SetShown(false);
        CrossAirImage.SetShown(false);
        Clock.TimeScale = 0f;
        GameManager.instance?.PausePanelAds();
    }

    public void OnLevelResume()
    {
        if (LevelAlreadyPassedorFailed)
            return;
        MainMenuHandler.PlayClick(Engine);
        Level_Pause_Panel.SetShown(false);
        pauseButton.SetShown(true);
        // The timer carries the countdown: a pause in a cinematic must not set it running when play resumes.
        TimerImage.SetShown(_timerShownAtPause);
        interactBtn.SetShown(true);
        HintButton.SetShown(true);
        destinationFinderButton.SetShown(true);
        CrossAirImage.SetShown(true);
        Clock.TimeScale = 1f;
        GameManager.instance?.ResumeGameplayAds();
    }

    public void LoadNextLevel()
    {
        MainMenuHandler.PlayClick(Engine);
        Clock.TimeScale = 1f;
        var manager = GameManager.instance!;
        if (manager.LevelSelected == Scenes.GameSession.Of(Engine).Levels.Length - 1)
        {
            manager.LoadNextScene(SceneNames.MainMenu);
        }
        else
        {
            manager.LevelSelected++;
            manager.LoadNextScene(SceneNames.Gameplay);
        }
    }

    public void OnLevelRestart()
    {
        MainMenuHandler.PlayClick(Engine);
        Clock.TimeScale = 1f;
        GameManager.instance!.LoadNextScene(SceneNames.Gameplay);
    }

    /// <summary>Starts the level again aboard at the lever, the errands done and the countdown as it was then.</summary>
    public void OnRetryFromTrain()
    {
        if (!LeverRetry.Offered(Engine))
            return;
        MainMenuHandler.PlayClick(Engine);
        Clock.TimeScale = 1f;
        LeverRetry.Ask(Engine);
        GameManager.instance!.LoadNextScene(SceneNames.Gameplay);
    }

    public void GoToMainMenu()
    {
        MainMenuHandler.PlayClick(Engine);
        Clock.TimeScale = 1f;
        GameManager.instance!.LoadNextScene(SceneNames.MainMenu);
        GameManager.instance.HomeButtonInterstitial();
    }

    public void WatchAdButton() => GameManager.instance?.RewardedAD();

    public void NoThanksOnClick()
    {
        RewardedContinue.Withdraw(Engine);
        Clock.TimeScale = 1f;
        continue_Panel.SetShown(false);
        OnLevelFail();
    }

    protected override void OnDestroyed()
    {
        RewardedContinue.Withdraw(Engine, OnSuccessfullWatchVideo);
        // A handler of an unloaded scene must not keep that scene's objects alive until the next one.
        if (instance == this)
            instance = null;
    }

    /// <summary>True while the continue offer waits for the player.</summary>
    public bool IsContinueOfferOpen => continue_Panel.ActiveSelf;
}
