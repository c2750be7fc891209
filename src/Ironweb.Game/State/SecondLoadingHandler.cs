using Ironweb.Engine.Objects;
using Ironweb.Engine.Scheduling;
using Ironweb.Game.Audio;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.State;

/// <summary>The loading screen between the menus and play: it waits, then loads the next scene in the background.</summary>
public sealed class SecondLoadingHandler : Component
{
    public GameData GData = null!;

    protected override void OnFirstFrame()
    {
        var sound = SoundManager.Instance;
        var clips = AudioClipsSource.Instance;
        sound?.StopBackgroundMusic(clips?.MainMenu);
        if (GData.isMusic)
            sound?.PlayBackgroundMusic(clips?.backgroundMusic);
        else
            sound?.StopBackgroundMusic(clips?.backgroundMusic);

        var manager = GameManager.instance!;
        if (manager.mainMenu_to_modeSelection)
        {
            StartSequence(FirstLoading(SceneNames.LevelSelection, 4f));
            manager.mainMenu_to_modeSelection = false;
        }
        else
        {
            StartSequence(FirstLoading(SceneNames.Gameplay, 2f));
        }
        manager.LoadingStart();
    }

    /// <summary>Waits <paramref name="time"/> seconds of game time, then loads the scene in the background and waits for it.</summary>
    public IEnumerator<Wait> FirstLoading(string sceneName, float time)
    {
        // Made now, so that asking for it when the wait is over makes nothing in that frame.
        var load = Engine.Scenes.Prepare(sceneName);
        yield return Wait.Seconds(time);
        Engine.Scenes.Start(load);
        while (!load.IsDone)
            yield return Wait.NextFrame;
    }
}
