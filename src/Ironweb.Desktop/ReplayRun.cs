using System.Globalization;
using Ironweb.Desktop.CommandLine;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Rendering;
using Ironweb.Engine.Storage;
using Ironweb.Game.Replays;
using Ironweb.Game.Scenes;

namespace Ironweb.Desktop;

/// <summary>
/// <c>--replay FILE</c>: plays a recorded level headless, on the record and settings it was made
/// on (kept in memory: the player's data folder is not touched), and says whether it ended as it
/// did when it was recorded. A file that cannot be used is refused as a bad argument is (2), with
/// the reason: too big, cut short, damaged, not a replay, another game version, other level data.
/// </summary>
internal static class ReplayRun
{
    public const int MatchedExitCode = 0;
    public const int DifferedExitCode = 1;

    public static int Run(GameEngine engine, string path, Func<bool> contentUsable)
    {
        byte[]? bytes;
        try
        {
            bytes = RegularFile.Read(path, ReplayFile.MaxFileBytes);
        }
        catch (NotARegularFileException ex)
        {
            return Refuse(path, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Refuse(path, $"it cannot be read ({ex.Message.TrimEnd('.')})");
        }
        if (bytes is null)
            return Refuse(path, "there is no such file");
        if (ReplayFile.Read(bytes, out var problem) is not { } replay)
            return Refuse(path, problem);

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
