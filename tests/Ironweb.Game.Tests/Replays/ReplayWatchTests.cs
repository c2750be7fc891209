/*
 * Runs the game twice on one temporary data folder: RecordAWin lets the bot win a level and shuts
 * that engine down, then OpenSelection starts a new engine on the level selection, where the tests
 * press the watch buttons. The watched replay runs in an engine of its own inside the player's
 * game, so the tests look at both: the playback must reach its recorded end, and the player's
 * coins, manager and files must stay as they were. RecordAWin has to come first, since the watch
 * buttons need its files.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Rendering;
using Ironweb.Engine.Storage;
using Ironweb.Game.Autoplay;
using Ironweb.Game.Menus;
using Ironweb.Game.Replays;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Replays;

/// <summary>
/// Watching a replay from the level selection, on a data folder of real files: the bot wins a
/// level in one run, and a second run on the folder watches it from the card.
/// </summary>
public sealed class ReplayWatchTests : IDisposable
{
    private const int Level = 0;

    /// <summary>
    /// The folder outlives both engines of a test, and is how the second run finds what the first
    /// one saved.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ironweb-watch-{Guid.NewGuid():N}");

    public ReplayWatchTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Built from the shelf's own folder and file names, so the tests reach the same files the game
    /// writes.
    /// </summary>
    private string ReplayPath(bool best) => Path.Combine(_folder, ReplayShelf.FolderName, ReplayShelf.FileName(Level, best));

    /// <summary>A run on the folder: the bot plays the level from launch and wins it, and the run ends (the record saved).</summary>
    private Replay RecordAWin()
    {
        var engine = GameEngine.Reset(GameFixture.DefaultSeed);
        engine.Prefs = PreferenceStore.Open(_folder, engine.Log, StoreKeys.IsGames);
        // The saved record is in place before the game is installed and launched, so the run
        // starts from it.
        engine.Prefs.SetString(PersistentDataManager.Key, GameFixture.Record(2));
        var session = IronwebGame.Install(engine);
        Replay? recorded = null;
        // Subscribed before the launch, and ??= keeps the first replay recorded should another
        // follow.
        session.Recorder!.LevelRecorded += r => recorded ??= r;
        IronwebGame.Launch(engine);
        var bot = new AutoplayBot(Level, session, giveUpAfterSeconds: 300);
        var host = new HeadlessHost(engine);
        // The bot gives up after 300 seconds; the clock limit of 320 is a second stop, so the loop
        // ends even if the bot does not finish.
        while (!bot.Finished && engine.Clock.UnscaledTime < 320)
        {
            // The bot acts before the step, so its input is there for the frame about to run.
            bot.BeforeFrame(engine);
            host.Step();
        }
        // The run is closed before the files are checked and before the next engine opens the same
        // folder.
        engine.Shutdown();
        Assert.NotNull(recorded);
        Assert.Equal(ReplayOutcome.Won, recorded.Outcome);
        // A first win is stored twice: as the last play, and as the best because there was none to
        // beat.
        Assert.True(File.Exists(ReplayPath(best: false)) && File.Exists(ReplayPath(best: true)));
        return recorded;
    }

    /// <summary>The next run on the folder, opened on the level selection.</summary>
    private GameFixture OpenSelection()
    {
        // The seed differs from the recording run's, so a matching end cannot come from both
        // engines sharing one.
        var engine = GameEngine.Reset(GameFixture.DefaultSeed + 1);
        engine.Prefs = PreferenceStore.Open(_folder, engine.Log, StoreKeys.IsGames);
        var game = GameFixture.InstallOn(engine);
        IronwebGame.LaunchInto(engine, SceneNames.LevelSelection);
        game.Host.RunFrames(3);
        return game;
    }

    /// <summary>
    /// The search includes hidden objects, because the handler is also looked up while nothing is
    /// being watched.
    /// </summary>
    private static ReplayWatchHandler Handler(GameFixture game) => game.Engine.FindFirst<ReplayWatchHandler>(includeHidden: true)!;

    /// <summary>Every file of the folder and its bytes.</summary>
    private Dictionary<string, byte[]> FolderBytes() => Directory.GetFiles(_folder, "*", SearchOption.AllDirectories)
        .Where(f => !f.EndsWith(".lock", StringComparison.Ordinal))
        .ToDictionary(f => Path.GetRelativePath(_folder, f), File.ReadAllBytes);

    /// <summary>
    /// Steps the player's game until the watched playback finishes. The callback runs whenever the
    /// condition is tested, with a count from 0 of those tests, not of recorded frames: at higher
    /// speeds several recorded frames pass between two calls.
    /// </summary>
    private static void WatchToTheEnd(GameFixture game, Action<GameFixture, int>? eachFrame = null)
    {
        var handler = Handler(game);
        Assert.NotNull(handler.Watching);
        var frame = 0;
        Assert.True(game.Host.RunUntil(() =>
        {
            eachFrame?.Invoke(game, frame++);
            return handler.Watching!.Playback.Finished;
        }, 200), "the watched replay did not end");
    }

    [Fact]
    public void Watching_the_last_replay_from_the_card_reaches_its_end_and_changes_nothing_of_the_players()
    {
        var recorded = RecordAWin();
        var game = OpenSelection();
        var coins = game.Session.Data.Coins;
        var records = game.Engine.Prefs.GetString("personal_records");
        // Pending preferences are written out before the snapshot, so a later flush of unchanged
        // values cannot look like a change.
        game.Engine.Prefs.Flush();
        var before = FolderBytes();
        Assert.Contains("prefs.json", before.Keys);

        // The player's game has its own level in hand; the watched one opens its level on its own manager.
        var manager = GameManager.instance!;
        // Set to a level other than the watched one (2 against 0), so that the watched game
        // writing to this manager would be noticed.
        manager.LevelSelected = 2;
        game.Click($"OnWatchLast {Level}");
        var handler = Handler(game);
        var watch = handler.Watching!;
        // Four times the speed: the pace only decides how many recorded frames a real one runs.
        game.Click("OnWatchSpeed 3");
        Assert.True(game.Find("ReplayWatch").ActiveInHierarchy);
        Assert.False(game.Find("LevelGrid").ActiveInHierarchy);
        // The player's own clock stands still during watching, while the watched engine goes on by
        // its own pace.
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.Contains("LEVEL 1", handler.Caption.Content, StringComparison.Ordinal);
        WatchToTheEnd(game);

        Assert.True(watch.Playback.Matches, $"{watch.Playback.Outcome} after {watch.Playback.FramesWatched} frames: {watch.Playback.FinalState}");
        Assert.Equal(recorded.FinalState, watch.Playback.FinalState);
        Assert.Contains("ENDED: WON", handler.Caption.Content, StringComparison.Ordinal);
        Assert.Equal("AGAIN", handler.PauseButton.Label);
        Assert.Contains("replay watch: level 0 (last) ended WON after", string.Join('\n', game.Engine.Log.Capture.Lines.Select(l => l.Text)), StringComparison.Ordinal);

        // Once more from the start, at the same speed, in a fresh engine.
        game.Click("OnWatchPause");
        var again = handler.Watching!;
        Assert.NotSame(watch, again);
        Assert.True(watch.Engine.HasShutDown);
        Assert.False(again.Playback.Finished);
        Assert.Equal(3, again.Pace.Speed);
        WatchToTheEnd(game);
        Assert.True(again.Playback.Matches);
        // The watched win paid its coins into the watched game's record only.
        Assert.Equal(coins, game.Session.Data.Coins);
        Assert.Same(manager, GameManager.instance);
        Assert.Equal(2, manager.LevelSelected);

        game.Click("OnWatchBack");
        game.Host.RunFrames(3);
        Assert.Null(game.Session.Watch);
        Assert.True(again.Engine.HasShutDown);
        Assert.Equal(coins, game.Session.Data.Coins);
        Assert.Same(manager, GameManager.instance);
        Assert.Equal(2, manager.LevelSelected);
        Assert.Equal(records, game.Engine.Prefs.GetString("personal_records"));
        game.Engine.Prefs.Flush();
        var after = FolderBytes();
        // The names are compared first, which catches files added or removed; the loop then
        // compares contents, byte by byte.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before)
            Assert.True(bytes.AsSpan().SequenceEqual(after[file]), $"{file} changed while a replay was watched");
    }

    [Fact]
    public void Back_returns_to_the_card_as_the_player_left_it_and_the_game_goes_on()
    {
        RecordAWin();
        var game = OpenSelection();
        var page = game.Engine.FindFirst<LevelSelectionHandler>()!.Page;
        // Opened by focus and Enter instead of a click, so there is a focus for Back to restore.
        Assert.True(UiSystem.For(game.Engine).Focus(game.Find($"OnWatchBest {Level}").GetComponent<Button>()!));
        game.PressKey(Key.Enter);
        var handler = Handler(game);
        Assert.NotNull(handler.Watching);
        Assert.False(handler.Watching.Best is false);
        game.Host.RunFrames(30);
        // Space pauses (it is the pause button's key, not another press of the focus, here on 0.5x).
        Assert.Equal("OnWatchPause", game.Focused());
        // Moves the focus off the pause button on purpose: were Space to press the focused button,
        // it would choose speed 0 instead of pausing.
        game.PressKey(Key.Right);
        Assert.Equal("OnWatchSpeed 0", game.Focused());
        game.PressKey(Key.Space);
        Assert.True(handler.Watching!.Pace.Paused);
        // The speed is still normal, so Space did not act on the focused 0.5x button.
        Assert.Equal(ReplayPace.NormalSpeed, handler.Watching.Pace.Speed);
        var frames = handler.Watching.Playback.FramesPlayed;
        // Twenty frames of the player's game pass while the count of played frames stays put,
        // which shows the pause holds.
        game.Host.RunFrames(20);
        Assert.Equal(frames, handler.Watching.Playback.FramesPlayed);
        // Choosing a speed by its key also ends the pause.
        game.PressKey(Key.Digit1);
        Assert.Equal(0, handler.Watching.Pace.Speed);
        Assert.False(handler.Watching.Pace.Paused);

        // Escape leaves the watch. The checks below cover what it must restore: the scene, the
        // grid, the clock's scale, the page and the focused button.
        game.PressKey(Key.Escape);
        Assert.Null(handler.Watching);
        Assert.Equal(SceneNames.LevelSelection, game.Scene());
        Assert.True(game.Find("LevelGrid").ActiveInHierarchy);
        Assert.False(game.Find("ReplayWatch").ActiveInHierarchy);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.Equal(page, game.Engine.FindFirst<LevelSelectionHandler>()!.Page);
        Assert.Equal($"OnWatchBest {Level}", game.Focused());
        // The player's own game goes on: a level opens from the card as ever.
        game.Click($"OnSelectingLevel {Level}");
        game.WaitForScene(SceneNames.TrainSelection);
    }

    [Fact]
    public void A_damaged_replay_has_no_button_and_one_damaged_after_the_card_was_made_says_so()
    {
        RecordAWin();
        // Nine bytes: the four letters, format 2 as 2, 0, and three of the four length bytes. The
        // head is one byte short, so the file reads as cut short and not as some other kind. It is
        // written before the selection opens, because the card decides on its buttons when it is
        // made.
        File.WriteAllBytes(ReplayPath(best: false), [.. "IWRP"u8, 2, 0, 0, 0, 9]);
        var game = OpenSelection();
        Assert.False(game.CanClick($"OnWatchLast {Level}"));
        Assert.True(game.CanClick($"OnWatchBest {Level}"));
        Assert.Contains(game.Engine.Log.Capture.Lines, l => l.Text.Contains("cannot be used: it is cut short", StringComparison.Ordinal));

        // This damage comes after the card was made, so its button is still there and the fault is
        // found on pressing it.
        File.WriteAllText(ReplayPath(best: true), "edited by hand");
        game.Click($"OnWatchBest {Level}");
        game.Host.RunFrames(2);
        Assert.Null(Handler(game).Watching);
        Assert.True(game.Find("WatchProblem").ActiveInHierarchy);
        Assert.Contains("missing or damaged", Handler(game).ProblemText.Content, StringComparison.Ordinal);
        game.Click("OnWatchProblemClosed");
        game.Host.RunFrames(2);
        Assert.False(game.Find("WatchProblem").ActiveInHierarchy);
        // Closing the message leaves the card without the button for the replay that failed.
        Assert.False(game.CanClick($"OnWatchBest {Level}"));
        Assert.True(game.Find("LevelGrid").ActiveInHierarchy);
    }

    [Fact]
    public void Flying_the_free_camera_while_watching_leaves_the_watched_play_as_recorded()
    {
        var recorded = RecordAWin();
        var game = OpenSelection();
        game.Click($"OnWatchLast {Level}");
        var handler = Handler(game);
        var watch = handler.Watching!;
        game.Click("OnWatchSpeed 2");
        // Declared outside the callback so that the position stored on call 21 is still there to
        // compare on call 120.
        var start = Vector3.Zero;
        WatchToTheEnd(game, (g, frame) =>
        {
            var input = g.Engine.Input;
            // Each press and its release fall on successive calls, so a frame runs in between and
            // sees the key down. The camera is switched on by F at 20, flown from 21 to 120,
            // switched off by the pad's Y, and switched on again at 180 and left so, which has the
            // replay end with it flying.
            switch (frame)
            {
                case 20:
                    input.FeedKey(Key.F, true);
                    break;
                case 21:
                    input.FeedKey(Key.F, false);
                    Assert.True(handler.FreeCameraOn);
                    Assert.NotNull(watch.Engine.Spectator);
                    // The view is handed to the watched engine as its spectator, apart from that
                    // engine's main camera, which belongs to the recorded play.
                    Assert.Same(handler.FreeCamera.View, watch.Engine.Spectator);
                    Assert.NotSame(Camera.FindMain(watch.Engine), watch.Engine.Spectator);
                    start = handler.FreeCamera.Transform.Position;
                    input.FeedKey(Key.W, true);
                    input.FeedKey(Key.E, true);
                    input.FeedKey(Key.Right, true);
                    // Keys and a pad axis are held together, so both kinds of input reach the
                    // player's engine during the flight.
                    input.FeedPadAxis(PadAxis.RightY, -0.8f);
                    break;
                case 120:
                    input.FeedKey(Key.W, false);
                    input.FeedKey(Key.E, false);
                    input.FeedKey(Key.Right, false);
                    input.FeedPadAxis(PadAxis.RightY, 0f);
                    // Measured before the pad button is fed, while the camera is still on, after
                    // some hundred calls of held keys.
                    Assert.True(Vector3.Distance(start, handler.FreeCamera.Transform.Position) > 5f, "the free camera did not fly");
                    input.FeedPadButton(PadButton.Y, true);
                    break;
                case 121:
                    input.FeedPadButton(PadButton.Y, false);
                    Assert.False(handler.FreeCameraOn);
                    Assert.Null(watch.Engine.Spectator);
                    break;
                case 180:
                    input.FeedKey(Key.F, true);
                    break;
                case 181:
                    input.FeedKey(Key.F, false);
                    break;
            }
        });
        // The same end state and frame count as recorded mean that none of the input fed above
        // reached the watched play.
        Assert.True(watch.Playback.Matches, $"{watch.Playback.Outcome} after {watch.Playback.FramesWatched} frames: {watch.Playback.FinalState}");
        Assert.Equal(recorded.FinalState, watch.Playback.FinalState);
        Assert.Equal(recorded.FrameCount, watch.Playback.FramesWatched);
    }
}
