/*
 * Runs the benchmark's window host as a separate process and checks what it prints and leaves on
 * disk. Measure starts the host with a frame and mesh count and returns its output with the parsed
 * frame-times line. The window test calls it twice, using the mesh count of the first run as the
 * base for the second. The theory starts the same host with bad options and no display, and
 * expects a refusal.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>
/// The window benchmark's host: the real game started with a frame observer, which times a set
/// number of frames, writes what the last one drew and quits the game as a player would.
/// </summary>
public sealed partial class MeasuredWindowRunTests(XvfbDisplay display, ITestOutputHelper output) : IClassFixture<XvfbDisplay>
{
    /// <summary>
    /// Looked up in the folder the tests run from, so the host's dll has to sit beside the test
    /// assembly.
    /// </summary>
    private static string BenchWindowPath => Path.Combine(AppContext.BaseDirectory, "Ironweb.Bench.Window.dll");

    [WindowFact]
    public void The_observer_measures_the_frames_asked_for_then_the_game_quits_and_saves()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");

        // Zero meshes asks for no filling, so the count parsed from this line is the scene's own.
        var (result, line) = Measure(data, frames: 20, meshes: 0);
        Assert.Equal("20", line.Groups["frames"].Value);
        var median = double.Parse(line.Groups["median"].Value, CultureInfo.InvariantCulture);
        var p99 = double.Parse(line.Groups["p99"].Value, CultureInfo.InvariantCulture);
        // Checks only that the times are positive and in order, with no upper limit, so a slow
        // machine does not fail it.
        Assert.True(median > 0 && p99 >= median, $"median {median} ms, p99 {p99} ms");
        Assert.Contains("window Showcase frame parts (mean): engine ", result.Output, StringComparison.Ordinal);
        Assert.Contains("window Showcase picture: ", result.Output, StringComparison.Ordinal);

        // The plain reference draws from this file: one measured frame in four, each its camera line
        // and then one line per mesh it drew; the printed count is their mean.
        var dump = File.ReadAllLines(Path.Combine(data, "bench-scene.txt"));
        Assert.StartsWith("picture ", dump[0], StringComparison.Ordinal);
        // Holds one counter per camera line, and each mesh line adds to the newest. A mesh line
        // ahead of the first camera line would throw here and fail the test.
        var perFrame = new List<int>();
        foreach (var l in dump)
        {
            if (l.StartsWith("camera ", StringComparison.Ordinal))
                perFrame.Add(0);
            else if (l.StartsWith("mesh ", StringComparison.Ordinal))
                perFrame[^1]++;
        }
        // Twenty measured frames at one in four give five.
        Assert.Equal(5, perFrame.Count);
        var meshes = int.Parse(line.Groups["meshes"].Value, CultureInfo.InvariantCulture);
        Assert.True(meshes > 0, "the measured frames drew no meshes");
        // The mean of five whole counts ends in .0, .2, .4, .6 or .8, so rounding never meets a
        // tie: 40, 40, 41, 41, 41 averages 40.6 and must be printed as 41.
        Assert.Equal(meshes, (int)Math.Round(perFrame.Average()));

        var log = temp.Logs(data);
        Assert.Contains("Ironweb stopped.", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the observer's stop did not quit the way a player's quit saves");

        // Asked for more meshes than the scene has, the observer fills it with crates in view.
        var (_, filled) = Measure(temp.File("filled"), frames: 5, meshes: meshes + 150);
        Assert.Equal("5", filled.Groups["frames"].Value);
        var filledMeshes = int.Parse(filled.Groups["meshes"].Value, CultureInfo.InvariantCulture);
        // The request is a ceiling, not an exact count: with 40 meshes in the scene, 190 are asked
        // for and 41 to 190 pass.
        Assert.True(filledMeshes > meshes && filledMeshes <= meshes + 150, $"{filledMeshes} meshes drawn after filling up to {meshes + 150}, {meshes} without");
    }

    private (ProgramResult Result, Match Line) Measure(string data, int frames, int meshes)
    {
        var result = ProgramRun.Run(
            ["--frames", frames.ToString(CultureInfo.InvariantCulture), "--meshes", meshes.ToString(CultureInfo.InvariantCulture), "--warm-up", "0.5", "--scene", "Showcase", "--mute", "--data-dir", data],
            display.Display, BenchWindowPath);
        // Written before the asserts, so a failed run still shows what the host said.
        output.WriteLine(result.Output + result.Errors);
        Assert.Equal(0, result.ExitCode);
        // Callers read the groups without checking, because a run without a matching line fails
        // here.
        var line = FramesLine().Match(result.Output);
        Assert.True(line.Success, "no frame-times line was printed");
        return (result, line);
    }

    /// <summary>
    /// A plain theory, not a window one: the options are refused before a display is needed. The
    /// rows cover a missing option, values out of range or not numeric, and options refused by
    /// name.
    /// </summary>
    [Theory]
    [InlineData("--scene Showcase", "--frames is needed")]
    [InlineData("--frames 0", "--frames must be a number of frames from 1 to 1000000, not \"0\"")]
    [InlineData("--frames 10 --meshes lots", "--meshes must be a number of meshes from 0 to 100000, not \"lots\"")]
    [InlineData("--frames 10 --warm-up -1", "--warm-up must be a number of seconds from 0 to 3600")]
    [InlineData("--frames 10 --headless", "--headless cannot be used")]
    [InlineData("--frames 10 --no-such-option", "--no-such-option")]
    public void Bad_measuring_or_game_options_exit_2_saying_what_is_wrong(string arguments, string problem)
    {
        using var temp = new TempFolder();
        // Splitting on single spaces means that no argument in a row can itself contain a space.
        var result = ProgramRun.Run([.. arguments.Split(' '), "--data-dir", temp.File("data")], display: null, BenchWindowPath);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(problem, result.Errors, StringComparison.Ordinal);
        // temp.File only names a path, so the folder would exist only if the program had made it.
        Assert.False(Directory.Exists(temp.File("data")), "a refused start should not have opened the data folder");
    }

    /// <summary>
    /// Decimals must use a dot: "3,2 ms" would not match, in keeping with the invariant parsing of
    /// the groups. The bytes figure may be negative.
    /// </summary>
    [GeneratedRegex(@"window Showcase \((?<meshes>\d+) meshes, \d+ particles, (?<frames>\d+) frames\): median (?<median>[\d.]+) ms, p99 (?<p99>[\d.]+) ms, bytes/op -?\d+")]
    private static partial Regex FramesLine();
}
