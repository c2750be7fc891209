using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Tweening;
using Ironweb.Game.Audio;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.State;

/// <summary>
/// The start-up loading screen: fills its bar, starts the music, schedules the first ads, runs
/// the first-run set-up with the privacy notice, and moves on after a fixed delay.
/// </summary>
public sealed class FirstLoadingHandler : Component
{
    /// <summary>Game time stands almost still while the privacy notice waits for the player.</summary>
    public const float NoticeTimeScale = 0.0001f;

    public GameData GData = null!;
    public SceneObject FillImage = null!;
    public SceneObject PrivacyPanel = null!;

    protected override void OnFirstFrame()
    {
        InvokeLater(nameof(ResetGData), 1f);
        GameManager.instance!.DelayOnLoadAds();
        GameManager.instance.DelayOnShowAds();
        SoundManager.Instance?.PlayBackgroundMusic(AudioClipsSource.Instance?.backgroundMusic);
        var bar = FillImage.GetComponent<Image>()!;
        Tween.Float(() => bar.FillAmount, value => bar.FillAmount = value, 1f, 10f, FillImage);
    }

    public void ResetGData()
    {
        if (GData.FirstTime)
        {
            GData.Coins = 0;
            GData.LevelsCompleted = 0;
            GData.FirstTime = false;
            ResetOwned(GData.isTrainPurchased!);
            ResetOwned(GData.isGunPurchased!);
            GData.isSound = true;
            GData.isMusic = true;
            PersistentDataManager.instance!.SaveData();
            PrivacyPanel.SetShown(true);
            Clock.TimeScale = NoticeTimeScale;
            _firstRun = true;
            InvokeLater(nameof(LoadGamePlayFirstTime), 10f);
        }
        else
        {
            InvokeLater(nameof(LoadMainMenu), 10f);
            // A returning player has seen this screen: from now on a key, click or pad button moves on.
            _skippable = true;
        }
    }

    private bool _skippable;

    // The first frame a press may skip: the one after the privacy notice was answered, so the press that answered it does not skip too.
    private long _skippableFrom;

    protected override void OnFrame()
    {
        if (!_skippable || Clock.FrameCount < _skippableFrom || !Input.AnyPressToGoOn)
            return;
        _skippable = false;
        CancelInvoke(nameof(LoadMainMenu));
        CancelInvoke(nameof(LoadGamePlayFirstTime));
        Engine.Log.Info("start-up: the wait was skipped");
        if (_firstRun)
            LoadGamePlayFirstTime();
        else
            LoadMainMenu();
    }

    private bool _firstRun;

    private static void ResetOwned(bool[] owned)
    {
        owned[0] = true;
        owned[1] = false;
        owned[2] = false;
    }

    public void LoadGamePlayFirstTime() => GameManager.instance!.LoadNextScene(SceneNames.GameplayFirstTime);

    public void LoadMainMenu() => GameManager.instance!.LoadNextScene(SceneNames.MainMenu);

    public void AcceptPrivacy()
    {
        PrivacyPanel.SetShown(false);
        Clock.TimeScale = 1f;
        // Answered, the notice no longer holds the player: the rest of the wait goes on a press, as in any later start.
        _skippable = true;
        _skippableFrom = Clock.FrameCount + 1;
    }
}
