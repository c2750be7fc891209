using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.Audio;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Menus;

/// <summary>The level selection: one button per level, pressable once progress has reached it.</summary>
public sealed class LevelSelectionHandler : Component
{
    public GameData GData = null!;

    /// <summary>Per level, in level order: the object carrying the level's button.</summary>
    public List<SceneObject> UnlockedLevels = [];

    /// <summary>Per level: the lock drawn over its button.</summary>
    public List<SceneObject> lockedLevels = [];

    protected override void OnFirstFrame()
    {
        for (var i = 0; i < UnlockedLevels.Count; i++)
        {
            if (i <= GData.LevelsCompleted)
            {
                UnlockedLevels[i].GetComponent<Button>()!.Interactable = true;
                lockedLevels[i].SetShown(false);
            }
        }
        // The keys' focus opens on the furthest level the player may play.
        var furthest = Math.Min(GData.LevelsCompleted, UnlockedLevels.Count - 1);
        if (furthest >= 0)
            UnlockedLevels[furthest].GetComponent<Button>()!.IsMainAction = true;
        GameManager.instance?.LevelSelectionStart();
    }

    public void OnSelectingLevel(int level)
    {
        MainMenuHandler.PlayClick(Engine);
        var manager = GameManager.instance!;
        manager.LevelSelected = level;
        manager.LoadNextScene(SceneNames.TrainSelection);
        manager.SelectLevelButtonAd();
    }

    public void OnpressingBackButton()
    {
        MainMenuHandler.PlayClick(Engine);
        GameManager.instance!.LoadNextScene(SceneNames.MainMenu);
        SoundManager.Instance?.StopBackgroundMusic(AudioClipsSource.Instance?.backgroundMusic);
        SoundManager.Instance?.PlayBackgroundMusic(AudioClipsSource.Instance?.MainMenu);
    }
}
