using Ironweb.Engine.Objects;
using Ironweb.Game.Ads;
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

    /// <summary>The services that live from launch to quit: the game manager, the record's store and the ad mediation manager.</summary>
    public static void BuildServices(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var manager = new SceneObject("GameManager");
        var gameManager = manager.AddComponent(new GameManager { MData = session.Ads });
        _ = gameManager;

        var store = new SceneObject("PersistentDataManager");
        store.AddComponent(new PersistentDataManager { gameData = session.Data });

        BuildAds(session);
    }

    /// <summary>
    /// The remote ad configuration is fetched as its object is created, so the switches are final
    /// before the mediation manager's first frame makes the network adapters.
    /// </summary>
    private static void BuildAds(GameSession session)
    {
        var mediation = session.Mediation;
        var config = new SceneObject("ServerIntegrationManager");
        config.AddComponent(new ServerIntegrationManager
        {
            URL = session.AdsConfigUrl ?? mediation.RemoteConfigUrl,
            MData = session.Ads,
            SecondNetworkToken = mediation.SecondNetworkToken,
            DeadlineSeconds = mediation.DeadlineSeconds,
            MaxBytes = mediation.MaxBytes,
        });

        var manager = new MonetizationManager { MData = session.Ads };
        if (session.AdsOnScreen)
            manager.Presenter = new Ironweb.Engine.Advertising.WidgetAdPresenter();
        mediation.ApplyTo(manager);
        new SceneObject("MonetizationManager").AddComponent(manager);
    }
}
