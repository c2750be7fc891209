using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>Installs the game into an engine: its layers, its run-wide records and its scene table.</summary>
public static class IronwebGame
{
    public const string ToInteractLayer = "ToInteract";
    public const string PickedObjLayer = "PickedObj";

    /// <summary>The records of the running game.</summary>
    public static GameSession Session { get; private set; } = new();

    /// <summary>Registers every scene with a fresh session; call once per engine.</summary>
    public static GameSession Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        DefineLayers();
        Session = new GameSession();
        GameManager.instance = null;
        PersistentDataManager.instance = null;
        Ads.AdMediation.Clear();

        engine.Scenes.Register(SceneNames.FirstLoading, scene => FirstLoadingScene.Build(Session));
        engine.Scenes.Register(SceneNames.Gameplay, _ => GameplayScene.Build(Session));
        foreach (var name in SceneNames.All)
        {
            if (name != SceneNames.FirstLoading && name != SceneNames.Gameplay)
                engine.Scenes.Register(name, _ => PlaceholderScene.Build(name));
        }
        engine.Scenes.Register(ShowcaseScene.Name, _ => ShowcaseScene.Build());
        ModelsScene.Register(engine);
        return Session;
    }

    /// <summary>Opens the start-up screen, as at launch.</summary>
    public static void Launch(GameEngine engine) => engine.Scenes.LoadNow(SceneNames.FirstLoading);

    /// <summary>
    /// Opens <paramref name="sceneName"/> directly, for development and tests: the long-lived
    /// services of the start-up screen are created as at launch, then the scene replaces it.
    /// </summary>
    public static void LaunchInto(GameEngine engine, string sceneName, int? level = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!engine.Scenes.IsRegistered(sceneName))
            throw new ArgumentException($"There is no scene called \"{sceneName}\". Scenes: {string.Join(", ", engine.Scenes.Names)}.", nameof(sceneName));
        engine.Scenes.Register("(services)", _ => FirstLoadingScene.BuildServices(Session));
        engine.Scenes.LoadNow("(services)");
        if (level is { } selected && GameManager.instance is { } manager)
            manager.LevelSelected = selected;
        engine.Scenes.LoadNow(sceneName);
    }

    private static void DefineLayers()
    {
        Layers.Define(8, ToInteractLayer);
        Layers.Define(9, PickedObjLayer);
        Layers.Define(10, GameplayScene.PlayerTrainLayer);
    }
}
