using System.Globalization;
using Ironweb.Desktop.CommandLine;
using Ironweb.Desktop.Window;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Rendering;
using Ironweb.Engine.Storage;
using Ironweb.Game.Replays;
using Ironweb.Game.Scenes;

namespace Ironweb.Desktop;

/// <summary>
/// <c>--replay FILE</c>: plays a recorded level headless or in a window, on the record and settings it was made
/// on (kept in memory: the player's data folder is not touched), and says whether it ended as it
/// did when it was recorded. A file that cannot be used is refused as a bad argument is (2), with
/// the reason: too big, cut short, damaged, not a replay, another game version, other level data.
/// </summary>
internal static class ReplayRun
{
    public const int MatchedExitCode = 0;
    public const int DifferedExitCode = 1;

    /// <summary>Plays the replay headless and says how it ended.</summary>
    public static int Run(GameEngine engine, string path, Func<bool> contentUsable)
    {
        if (ReadChecked(path, out var refused) is not { } replay)
            return refused;
        IronwebGame.Install(engine);
        if (!contentUsable())
            return GameLauncher.StartFailedExitCode;
        if (ReplayPlayback.Refusal(replay) is { } refusal)
            return Refuse(path, refusal);
        new NullRenderer().Attach(engine);
        var playback = ReplayPlayback.Start(engine, replay, out refusal);
        if (playback is null)
            return Refuse(path, refusal ?? "it cannot be played");
        while (playback.Step() && !engine.QuitRequested)
        {
        }
        engine.Shutdown();
        return Verdict(engine, path, replay, playback);
    }

    /// <summary>Plays the replay in a window (the file is checked before the window opens; a refused one opens none).</summary>
    public static int RunWindowed(GameEngine engine, LaunchOptions options, IWindowFrameObserver? observer, string path, Func<string?> contentProblem, long launchedAt)
    {
        if (ReadChecked(path, out var refused) is not { } replay)
            return refused;
        if (ReplayPlayback.Refusal(replay) is { } refusal)
            return Refuse(path, refusal);
        var viewer = new ReplayViewer(replay);
        var exitCode = new WindowHost(engine, options, observer).Run(() =>
        {
            IronwebGame.Install(engine);
            return contentProblem() is { } problem ? StartOutcome.CannotStart(problem) : StartOutcome.Watching(viewer);
        }, launchedAt);
        if (viewer.Refusal is { } late)
            return Refuse(path, late);
        return viewer.Playback is { } playback && exitCode == 0 ? Verdict(engine, path, replay, playback) : exitCode;
    }

    private static Replay? ReadChecked(string path, out int exitCode)
    {
        exitCode = CommandLineParser.BadArgumentsExitCode;
        byte[]? bytes;
        try
        {
            bytes = RegularFile.Read(path, ReplayFile.MaxFileBytes);
        }
        catch (NotARegularFileException ex)
        {
            Refuse(path, ex.Message);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Refuse(path, $"it cannot be read ({ex.Message.TrimEnd('.')})");
            return null;
        }
        if (bytes is null)
        {
            Refuse(path, "there is no such file");
            return null;
        }
        if (ReplayFile.Read(bytes, out var problem) is not { } replay)
        {
            Refuse(path, problem);
            return null;
        }
        return replay;
    }

    private static int Verdict(GameEngine engine, string path, Replay replay, ReplayPlayback playback)
    {
        var level = replay.Level.ToString(CultureInfo.InvariantCulture);
        if (playback.Problem is { } damaged)
            return Refuse(path, $"it is damaged: {damaged}");
        if (playback.Matches)
        {
            Console.WriteLine($"replay: level {level} {Describe(replay.Outcome)} as recorded, in the same state after {playback.FramesWatched.ToString(CultureInfo.InvariantCulture)} frames.");
            return MatchedExitCode;
        }
        var why = playback.Outcome != replay.Outcome
            ? $"it was recorded as {Describe(replay.Outcome)} and played back {Describe(playback.Outcome)}"
            : playback.FramesWatched != replay.FrameCount
                ? $"it ended after {playback.FramesWatched.ToString(CultureInfo.InvariantCulture)} frames, not the recorded {replay.FrameCount.ToString(CultureInfo.InvariantCulture)}"
                : $"it ended in another state (recorded: {replay.FinalState}; played: {playback.FinalState})";
        Console.WriteLine($"replay: level {level} did not play back as recorded: {why}.");
        engine.Log.Warning($"replay {path}: {why}");
        return DifferedExitCode;
    }

    private static string Describe(ReplayOutcome outcome) => outcome switch
    {
        ReplayOutcome.Won => "won",
        ReplayOutcome.Lost => "lost",
        _ => "left unfinished",
    };

    private static int Refuse(string path, string why)
    {
        Console.Error.WriteLine($"ironweb: the replay \"{path}\" cannot be used: {why.TrimEnd('.')}.");
        return CommandLineParser.BadArgumentsExitCode;
    }
}
