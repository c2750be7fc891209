using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Storage;
using Ironweb.Game.Autoplay;
using Ironweb.Game.Menus;
using Ironweb.Game.Replays;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Strings;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Strings;

/// <summary>A replay watched in German: the card's buttons, the caption and the controls, the records line of the card, with no English left and the speeds' decimals written the German way.</summary>
public sealed class GermanWatchTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ironweb-watch-de-{Guid.NewGuid():N}");

    public GermanWatchTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_replay_watched_in_German_shows_no_English()
    {
        using var speaking = GameFixture.InLanguage(Language.German);
        // A run on the folder: the bot wins level 0, which keeps its replays and records.
        var engine = GameEngine.Reset(GameFixture.DefaultSeed);
        engine.Prefs = PreferenceStore.Open(_folder, engine.Log, StoreKeys.IsGames);
        engine.Prefs.SetString(PersistentDataManager.Key, GameFixture.Record(2));
        var session = IronwebGame.Install(engine);
        session.SystemLocale = "de_DE.UTF-8";
        IronwebGame.Launch(engine);
        var bot = new AutoplayBot(0, session, giveUpAfterSeconds: 300);
        var host = new HeadlessHost(engine);
        while (!bot.Finished && engine.Clock.UnscaledTime < 320)
        {
            bot.BeforeFrame(engine);
            host.Step();
        }
        engine.Shutdown();

        // The next run on the folder, on the level selection, watching the last play.
        var next = GameEngine.Reset(GameFixture.DefaultSeed + 1);
        next.Prefs = PreferenceStore.Open(_folder, next.Log, StoreKeys.IsGames);
        var game = GameFixture.InstallOn(next);
        game.Session.SystemLocale = "en_US.UTF-8";
        IronwebGame.LaunchInto(next, SceneNames.LevelSelection);
        game.Host.RunFrames(3);
        Assert.Equal(Language.German, StringTable.Of(next).Language);
        var ui = UiSystem.For(next);
        next.Input.ScreenSize = new Vector2(1280, 720);
        ui.Layout(1280, 720);
        Assert.Equal("LETZTE ANSEHEN", ((Button)game.Find("OnWatchLast 0").GetComponent<Widget>()!).Label);
        Assert.Empty(GermanScreensTests.EnglishOn(ui));

        game.Click("OnWatchLast 0");
        game.Click("OnWatchSpeed 0");
        game.Click("OnWatchFreeCamera");
        game.Host.RunFrames(3);
        ui.Layout(1280, 720);
        var caption = ((Text)game.Find("WatchCaption").GetComponent<Widget>()!).Content;
        Assert.Contains("WIEDERHOLUNG", caption, StringComparison.Ordinal);
        Assert.Contains("0,5x", caption, StringComparison.Ordinal);
        Assert.Empty(GermanScreensTests.EnglishOn(ui));
        Assert.NotNull(next.FindFirst<ReplayWatchHandler>(includeHidden: true)?.Watching);
    }
}
