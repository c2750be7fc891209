using Ironweb.Engine.Hosting;
using Ironweb.Game.Content;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Tests;

/// <summary>A fresh engine with the game installed, driven headless at 60 frames a second.</summary>
internal sealed class GameFixture
{
    private GameFixture(GameEngine engine, GameSession session)
    {
        Engine = engine;
        Session = session;
        Host = new HeadlessHost(engine);
    }

    public GameEngine Engine { get; }

    public GameSession Session { get; }

    public HeadlessHost Host { get; }

    /// <summary>Installs the game; <paramref name="storedGameData"/> is put in the preference store first, as a previous run would have left it.</summary>
    public static GameFixture Start(string? storedGameData = null, bool launch = true, int seed = DefaultSeed) => Start(storedGameData, launch, servicesOnly: false, seed);

    /// <summary>Installs the game on an engine made and given its store by the test (a data folder of real files), opening nothing.</summary>
    public static GameFixture InstallOn(GameEngine engine) => new(engine, IronwebGame.Install(engine));

    /// <summary>The seed every fixture uses unless a test asks for another.</summary>
    public const int DefaultSeed = 12345;

    /// <summary>Installs the game and creates only its long-lived services, without the start-up screen and its timeline.</summary>
    public static GameFixture StartServices(string? storedGameData = null) => Start(storedGameData, launch: false, servicesOnly: true, DefaultSeed);

    private static GameFixture Start(string? storedGameData, bool launch, bool servicesOnly, int seed)
    {
        var engine = GameEngine.Reset(seed);
        if (storedGameData is not null)
            engine.Prefs.SetString("GameData", storedGameData);
        var session = IronwebGame.Install(engine);
        // The machine's own locale must not pick the language of a test's screens.
        session.SystemLocale = Game.Strings.Languages.Code(Speaking);
        var fixture = new GameFixture(engine, session);
        if (servicesOnly)
            IronwebGame.LaunchServices(engine);
        else if (launch)
            IronwebGame.Launch(engine);
        return fixture;
    }

    /// <summary>The language the next fixtures start in, as a first start on a system of that locale would; English unless a test asks for another with <see cref="InLanguage"/>.</summary>
    public static Game.Strings.Language Speaking { get; private set; } = Game.Strings.Language.English;

    /// <summary>Starts the fixtures made until the returned scope is disposed in <paramref name="language"/>.</summary>
    public static IDisposable InLanguage(Game.Strings.Language language)
    {
        var before = Speaking;
        Speaking = language;
        return new Scope(() => Speaking = before);
    }

    private sealed class Scope(Action end) : IDisposable
    {
        public void Dispose() => end();
    }

    /// <summary>A saved record with every level open (as many completed as there are levels), the first train and gun bought.</summary>
    public static string AllOpen => Record(LevelCatalog.Count);

    /// <summary>A saved record past the first run with <paramref name="levelsCompleted"/> levels completed, the first train and gun bought.</summary>
    public static string Record(int levelsCompleted) =>
        $"{{\"LevelsCompleted\":{levelsCompleted},\"Coins\":0,\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true}}";

    public string StoredGameData => Engine.Prefs.GetString("GameData");

    public bool Logged(string text) => Engine.Log.Capture.Contains(text);
}
