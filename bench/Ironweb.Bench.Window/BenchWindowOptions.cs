using System.Globalization;

namespace Ironweb.Bench.Window;

/// <summary>
/// The measuring options (<c>--frames N</c>, <c>--meshes N</c>, <c>--warm-up SECONDS</c>,
/// <c>--in-scene NAME</c>), taken out of the arguments; everything else is the game's own command
/// line. With <c>--in-scene</c> the warm-up counts from when that scene opened (the bot reaches a
/// level through the menus), else from the start.
/// </summary>
internal sealed record BenchWindowOptions(int Frames, int Meshes, double WarmUpSeconds, string? InScene = null)
{
    public const int DefaultMeshes = 400;
    public const double DefaultWarmUpSeconds = 8;

    /// <summary>Splits the arguments; a missing or bad measuring option is one line in <paramref name="problems"/>.</summary>
    public static BenchWindowOptions Read(string[] args, out List<string> gameArgs, out List<string> problems)
    {
        gameArgs = [];
        problems = [];
        int? frames = null;
        var meshes = DefaultMeshes;
        var warmUp = DefaultWarmUpSeconds;
        string? inScene = null;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name is not ("--frames" or "--meshes" or "--warm-up" or "--in-scene"))
            {
                gameArgs.Add(name);
                continue;
            }
            var text = i + 1 < args.Length ? args[++i] : "";
            switch (name)
            {
                case "--in-scene" when text.Length > 0:
                    inScene = text;
                    break;
                case "--in-scene":
                    problems.Add("--in-scene needs the name of a scene.");
                    break;
                case "--frames" when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 1_000_000:
                    frames = n;
                    break;
                case "--frames":
                    problems.Add($"--frames must be a number of frames from 1 to 1000000, not \"{text}\".");
                    break;
                case "--meshes" when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) && m is >= 0 and <= 100_000:
                    meshes = m;
                    break;
                case "--meshes":
                    problems.Add($"--meshes must be a number of meshes from 0 to 100000, not \"{text}\".");
                    break;
                case "--warm-up" when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0 and <= 3600:
                    warmUp = s;
                    break;
                default:
                    problems.Add($"--warm-up must be a number of seconds from 0 to 3600, not \"{text}\".");
                    break;
            }
        }
        if (frames is null && !problems.Exists(p => p.StartsWith("--frames", StringComparison.Ordinal)))
            problems.Add("--frames is needed: how many frames to measure.");
        return new BenchWindowOptions(frames ?? 1, meshes, warmUp, inScene);
    }
}
