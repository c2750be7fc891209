using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Game.Audio;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Menus;

/// <summary>The main menu: its music, its switches, its panels, quitting, and the way into play.</summary>
public sealed class MainMenuHandler : Component
{
    public static MainMenuHandler? instance;

    public GameData GData = null!;
    public SceneObject Exit__Panel = null!;
    public SceneObject Info__Panel = null!;
    public SceneObject Settings__Panel = null!;
    public SceneObject Difficulty__Panel = null!;
    /// <summary>
    /// Shown while music is off and hidden while it is on; the sound mark below follows the same
    /// rule.
    /// </summary>
    public SceneObject musicOff_BtnState = null!;
    public SceneObject soundOff_Btnstate = null!;

    private static SoundManager? Sound => SoundManager.Instance;

    private static AudioClipsSource? Clips => AudioClipsSource.Instance;

    protected override void OnCreate()
    {
        // A living menu keeps the slot; a destroyed one is replaced by the next menu created.
        if (!instance.IsAlive())
            instance = this;
    }

    // A handler of an unloaded scene must not keep that scene's objects alive until the next one.
    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstFrame()
    {
        Sound?.StopBackgroundMusic(Clips?.backgroundMusic);
        Sound?.PlayBackgroundMusic(Clips?.MainMenu);
        if (GData.isMusic)
        {
            Sound?.PlayBackgroundMusic(Clips?.backgroundMusic);
            Sound?.PlayBackgroundMusic(Clips?.MainMenu);
            musicOff_BtnState.SetShown(false);
        }
        else
        {
            // With music off, this also stops the menu track started at the top of this method.
            Sound?.StopBackgroundMusic(Clips?.backgroundMusic);
            Sound?.StopBackgroundMusic(Clips?.MainMenu);
            musicOff_BtnState.SetShown(true);
        }
        if (GData.isSound)
        {
            Sound?.PlayEffect(Clips?.buttonClick);
            soundOff_Btnstate.SetShown(false);
        }
        else
        {
            Sound?.StopEffect();
            soundOff_Btnstate.SetShown(true);
        }
        GameManager.instance?.MainMenuStart();
    }

    /// <summary>
    /// The click of every menu and of the in-level interface: a click when sound is on, silence
    /// otherwise. It reads only the saved record and the sound manager, so other scenes may call it
    /// after the menu is gone.
    /// </summary>
    public void isSoundEffect() => ClickRule(GData);

    /// <summary>The click rule for screens reached without passing the main menu (development starts).</summary>
    public static void PlayClick(GameEngine engine)
    {
        // A plain null test, not IsAlive: a destroyed menu still answers here, since the click
        // needs only its GData and static members.
        if (instance is not null)
            instance.isSoundEffect();
        else
            ClickRule(GameSession.Of(engine).Data);
    }

    /// <summary>
    /// Static and given its record, so it works with or without a menu object.
    /// </summary>
    private static void ClickRule(GameData data)
    {
        if (data.isSound)
            Sound?.PlayEffect(Clips?.buttonClick);
        else
            Sound?.StopEffect();
    }

    public void OnPressStartButton()
    {
        var manager = GameManager.instance!;
        if (manager.mainMenu_to_modeSelection)
            return;
        if (!PcSettings.Of(Engine).DifficultyChosen)
        {
            // A new player is asked once how hard a chase they want; the settings change it later.
            isSoundEffect();
            Difficulty__Panel.SetShown(true);
            return;
        }
        manager.LoadNextScene(SceneNames.SecondLoading);
        manager.mainMenu_to_modeSelection = true;
        isSoundEffect();
        manager.PlayButtonInterstitial();
    }

    /// <summary>The first PLAY's answer: the difficulty is kept and play goes on as PLAY would.</summary>
    public void ChooseDifficulty(Content.Difficulty difficulty)
    {
        PcSettings.Change(Engine, s => s.Difficulty = difficulty);
        Engine.Log.Info($"difficulty: {difficulty} chosen on the first PLAY");
        Difficulty__Panel.SetShown(false);
        OnPressStartButton();
    }

    /// <summary>Back to the menu from the first PLAY's question, with nothing chosen: the next PLAY asks again.</summary>
    public void CloseDifficultyPrompt()
    {
        isSoundEffect();
        Difficulty__Panel.SetShown(false);
    }

    public void InfoPanel()
    {
        isSoundEffect();
        Info__Panel.SetShown(true);
        GameManager.instance?.OnInfoAds();
    }

    public void SettingsPanel()
    {
        isSoundEffect();
        Settings__Panel.SetShown(true);
        GameManager.instance?.OnSettingsAds();
    }

    public void ExitPanel()
    {
        isSoundEffect();
        Exit__Panel.SetShown(true);
        GameManager.instance?.OnExitAds();
    }

    public void OnPressBackButton()
    {
        isSoundEffect();
        Exit__Panel.SetShown(false);
        Info__Panel.SetShown(false);
        Settings__Panel.SetShown(false);
        // Repeats the manager call that the first frame makes, as the bare menu is on show again.
        GameManager.instance?.MainMenuStart();
    }

    public void QuiteApplication()
    {
        isSoundEffect();
        Engine.Quit();
    }

    public void MusicCheck()
    {
        if (GData.isMusic)
        {
            GData.isMusic = false;
            Sound?.StopBackgroundMusic(Clips?.backgroundMusic);
            Sound?.StopBackgroundMusic(Clips?.MainMenu);
            musicOff_BtnState.SetShown(true);
        }
        else
        {
            GData.isMusic = true;
            Sound?.PlayBackgroundMusic(Clips?.backgroundMusic);
            Sound?.PlayBackgroundMusic(Clips?.MainMenu);
            musicOff_BtnState.SetShown(false);
        }
        // A switch the player changed must not wait for the next save to survive a crash.
        PersistentDataManager.instance?.SaveData();
    }

    /// <summary>
    /// Turning sound on plays a click at once as confirmation; turning it off stops the current
    /// effect.
    /// </summary>
    public void soundCheck()
    {
        if (GData.isSound)
        {
            GData.isSound = false;
            Sound?.StopEffect();
            soundOff_Btnstate.SetShown(true);
        }
        else
        {
            GData.isSound = true;
            Sound?.PlayEffect(Clips?.buttonClick);
            soundOff_Btnstate.SetShown(false);
        }
        PersistentDataManager.instance?.SaveData();
    }
}
