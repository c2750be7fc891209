using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>Installs the game into an engine: its layers, its run-wide records and its scene table.</summary>
public static class IronwebGame
{
    public const string ToInteractLayer = "ToInteract";
    public const string PickedObjLayer = "PickedObj";

    /// <summary>Registers every scene with a fresh session, which the engine keeps; call once per engine.</summary>
    public static GameSession Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        DefineLayers();
        var session = new GameSession();
        session.Strings = new Strings.StringTable(Strings.Language.English, engine.Log);
        engine.GameState = session;

        engine.Scenes.Register(SceneNames.FirstLoading, scene => FirstLoadingScene.Build(scene, session));
        engine.Scenes.Register(SceneNames.GameplayFirstTime, scene => GameplayFirstTimeScene.Build(scene, session));
        engine.Scenes.Register(SceneNames.MainMenu, scene => MainMenuScene.Build(scene, session));
        engine.Scenes.Register(SceneNames.SecondLoading, scene => SecondLoadingScene.Build(scene, session));
        engine.Scenes.Register(SceneNames.LevelSelection, scene => LevelSelectionScene.Build(scene, session));
        engine.Scenes.Register(SceneNames.TrainSelection, scene => TrainSelectionScene.Build(scene, session));
        engine.Scenes.Register(SceneNames.WeaponSelection, scene => WeaponSelectionScene.Build(scene, session));
        session.Recorder = Replays.ReplayRecorder.Attach(engine, session);
        session.Progress = Records.ProgressKeeper.Attach(engine, session, session.Recorder);
        engine.Scenes.Register(SceneNames.Gameplay, scene =>
        {
            session.Recorder.BeforeLevelBuilt();
            GameplayScene.Build(scene, session);
        });
        engine.Scenes.Register(ShowcaseScene.Name, scene => ShowcaseScene.Build(scene));
        engine.Scenes.Register(YardScene.Name, scene => YardScene.Build(scene));
        ModelsScene.Register(engine);
        engine.Scenes.BuildFailed += (name, error) => SceneFailures.OnBuildFailed(engine, session, name, error);
        return session;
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
        LaunchServices(engine);
        // The screen is built from the saved record (the level selection's count, the coins), so
        // the record is read first, not on the services' first frame after the screen is up.
        PersistentDataManager.instance?.LoadData();
        if (level is { } selected && GameManager.instance is { } manager)
            manager.LevelSelected = selected;
        engine.Scenes.LoadNow(sceneName);
    }

    /// <summary>Creates only the long-lived services, in a scene of their own with no screen (tests of the services use it).</summary>
    public static void LaunchServices(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!engine.Scenes.IsRegistered(ServicesScene))
            engine.Scenes.Register(ServicesScene, scene => FirstLoadingScene.BuildServices(scene, GameSession.Of(engine)));
        engine.Scenes.LoadNow(ServicesScene);
    }

    private const string ServicesScene = "(services)";

    private static void DefineLayers()
    {
        Layers.Define(8, ToInteractLayer);
        Layers.Define(9, PickedObjLayer);
        Layers.Define(10, GameplayScene.PlayerTrainLayer);
    }
}
