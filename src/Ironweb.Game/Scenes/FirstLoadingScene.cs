using Ironweb.Engine.Objects;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>The game's first scene: the long-lived services and the start-up loading screen.</summary>
public static class FirstLoadingScene
{
    public static void Build(GameSession session)
    {
        BuildServices(session);
        PlaceholderScene.Build(SceneNames.FirstLoading);
    }

    /// <summary>The services that live from launch to quit: the game manager and the record's store.</summary>
    public static void BuildServices(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var manager = new SceneObject("GameManager");
        var gameManager = manager.AddComponent(new GameManager { MData = session.Ads });
        _ = gameManager;

        var store = new SceneObject("PersistentDataManager");
        store.AddComponent(new PersistentDataManager { gameData = session.Data });
    }
}
