using Ironweb.Engine.Hosting;

namespace Ironweb.Game.Scenes;

/// <summary>What the game does when one of its screens cannot be built: never leave the player on an empty one.</summary>
internal static class SceneFailures
{
    public static void OnBuildFailed(GameEngine engine, GameSession session, string name, Exception error)
    {
        // Without the main menu (or the start-up screen before it) there is nowhere to go back to.
        if (!session.ReturnsToMenuOnSceneFailure || name is SceneNames.MainMenu or SceneNames.FirstLoading)
        {
            engine.Log.Error($"The screen \"{name}\" could not be built; the game stops.");
            session.StoppedBySceneFailure = true;
            engine.Quit();
            return;
        }
        engine.Log.Warning($"The screen \"{name}\" could not be built; back to the main menu.");
        session.SceneFailureNotice = session.Strings.Format("failure.notice", name, error.Message);
        engine.Clock.TimeScale = 1f;
        engine.Scenes.Load(SceneNames.MainMenu);
    }
}
