using Ironweb.Engine.Objects;
using Ironweb.Game.Ads;

namespace Ironweb.Game.State;

/// <summary>
/// The one object that lives from the first scene to the end: it carries the menu choices into
/// play, holds the latch between the main menu and the loading screen, changes scenes, and is
/// where every screen asks for its advertisements.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>The ad switches, set with the object's data.</summary>
    public MonetizationData MData = new();

    public static GameManager? instance;

    public int LevelSelected;
    public int train_selected;
    public int Gun_selected;

    /// <summary>Read by the sound manager's pause-and-resume; no operation writes them.</summary>
    public bool musicStatus;
    public bool soundStatus;

    /// <summary>Set by the main menu's start button, cleared by the loading screen that follows it.</summary>
    public bool mainMenu_to_modeSelection;

    protected override void OnCreate()
    {
        // A second game manager (the first scene loaded again) stays unregistered and harmless.
        if (instance.IsAlive())
            return;
        instance = this;
        Object.KeepAcrossScenes();
    }

    /// <summary>Replaces the current scene after this frame; the caller's remaining steps still run in the old one.</summary>
    public void LoadNextScene(string name) => Engine.Scenes.Load(name);
}
