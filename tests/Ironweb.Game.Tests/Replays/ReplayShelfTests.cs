/*
 * Checks which replays a ReplayShelf keeps for a level, on real files in a temporary folder. Open
 * points the engine's preferences at that folder and then builds the shelf from the engine; the
 * tests pass it small made-up replays through Keep and look at what Load returns and what lies on
 * disk.
 */
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Storage;
using Ironweb.Game.Replays;

namespace Ironweb.Game.Tests.Replays;

public sealed class ReplayShelfTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ironweb-shelf-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private (GameEngine Engine, ReplayShelf Shelf) Open()
    {
        Directory.CreateDirectory(_folder);
        var engine = GameEngine.Reset(1);
        engine.Prefs = PreferenceStore.Open(_folder, engine.Log);
        return (engine, new ReplayShelf(engine));
    }

    /// <summary>
    /// The frame count stands for the length of the play and tells the replays apart. No frames are
    /// stored, since nothing here plays them.
    /// </summary>
    private static Replay Play(ReplayOutcome outcome, int frames) => new()
    {
        GameVersion = Replay.ThisGameVersion,
        Level = 2,
        ScreenWidth = 1280,
        ScreenHeight = 720,
        Outcome = outcome,
        FrameCount = frames,
        FinalState = $"frame {frames}",
    };

    [Fact]
    public void The_best_is_replaced_only_by_a_faster_win_and_the_last_by_every_play()
    {
        var (_, shelf) = Open();
        shelf.Keep(Play(ReplayOutcome.Won, 900));
        shelf.Keep(Play(ReplayOutcome.Won, 1200));
        // The lost play is the shortest at 300 frames, yet the best stays at 900: a loss does not
        // compete.
        shelf.Keep(Play(ReplayOutcome.Lost, 300));
        Assert.Equal(900, shelf.Load(2, best: true)!.FrameCount);
        Assert.Equal(ReplayOutcome.Lost, shelf.Load(2, best: false)!.Outcome);
        shelf.Keep(Play(ReplayOutcome.Won, 600));
        Assert.Equal(600, shelf.Load(2, best: true)!.FrameCount);
        // No temporary file may remain once the replays are kept.
        Assert.Empty(Directory.GetFiles(shelf.Folder!, "*.tmp"));
    }

    [Fact]
    public void A_damaged_replay_is_set_aside_with_a_warning_and_the_record_is_untouched()
    {
        var (engine, shelf) = Open();
        engine.Prefs.SetString("GameData", "{\"LevelsCompleted\":3}");
        // Flushed first, so the bytes read next are the saved record and can be compared at the
        // end.
        engine.Prefs.Flush();
        var prefs = File.ReadAllBytes(engine.Prefs.FilePath!);
        shelf.Keep(Play(ReplayOutcome.Won, 900));
        var best = shelf.PathOf(2, best: true)!;
        File.WriteAllText(best, "not a replay");

        Assert.Null(shelf.Load(2, best: true));
        Assert.False(File.Exists(best));
        Assert.Single(Directory.GetFiles(shelf.Folder!, "level2-best.iwreplay.damaged-*"));
        Assert.Contains(engine.Log.Capture.Lines, l => l.Level == Ironweb.Engine.Logging.LogLevel.Warning && l.Text.Contains("cannot be used: it is not a replay", StringComparison.Ordinal));
        Assert.Equal(prefs, File.ReadAllBytes(engine.Prefs.FilePath!));
        // The next win is kept as the best again.
        shelf.Keep(Play(ReplayOutcome.Won, 1000));
        // 1000 frames is slower than the earlier 900, but that best was set aside, so this win
        // takes the empty place.
        Assert.Equal(1000, shelf.Load(2, best: true)!.FrameCount);
    }
}
