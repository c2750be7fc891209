using System.Text.Json;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>The program started with --autoplay: the bot plays from launch and the exit code tells the outcome.</summary>
public sealed class AutoplayRunTests(ITestOutputHelper output)
{
    [Fact]
    public void Autoplay_wins_level_0_from_a_first_launch_and_saves_its_coins()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");

        var run = ProgramRun.Run(["--headless", "--fixed-step", "0.0333", "--autoplay", "0", "--data-dir", data]);
        output.WriteLine(run.Output + run.Errors);

        Assert.True(run.ExitCode == 0, run.Errors);
        var log = temp.Logs(data);
        Assert.Contains("autoplay: level 0 complete", log);
        Assert.DoesNotContain("autoplay: level 0 failed", log);
        // The shipped ad document: real units and the authored fill rates, not the networks' test mode.
        Assert.Contains("ads: test mode off", log);
        Assert.Contains("test-mode=off", log);
        Assert.DoesNotContain("test mode on", log);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        using var record = JsonDocument.Parse(prefs.RootElement.GetProperty("GameData").GetString()!);
        Assert.Equal(100, record.RootElement.GetProperty("Coins").GetInt32());
        Assert.Equal(1, record.RootElement.GetProperty("LevelsCompleted").GetInt32());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Autoplay_without_a_data_folder_plays_on_a_record_of_its_own_and_prints_its_outcome(int level)
    {
        using var temp = new TempFolder();
        var home = temp.File("home");
        var own = temp.File("tmp");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(own);
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["TMPDIR"] = own };

        using var running = ProgramRun.Start(["--headless", "--fixed-step", "0.0333", "--autoplay", level.ToString(System.Globalization.CultureInfo.InvariantCulture)], environment: environment);
        var run = running.WaitForExit(ProgramRun.Limit);
        output.WriteLine(run.Output + run.Errors);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Empty(Directory.GetFileSystemEntries(home));
        var outcome = Assert.Single(run.Output.Split('\n'), line => line.StartsWith($"autoplay: level {level} complete;", StringComparison.Ordinal));
        Assert.DoesNotContain("NaN", outcome, StringComparison.Ordinal);
        Assert.DoesNotContain("Infinity", outcome, StringComparison.Ordinal);
        var folder = Assert.Single(Directory.GetDirectories(own, "ironweb-autoplay-*"));
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));
    }

    [Fact]
    public void Autoplay_of_a_locked_level_says_so_and_exits_1()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");

        var run = ProgramRun.Run(["--headless", "--fixed-step", "0.0333", "--autoplay", "5", "--data-dir", data]);

        Assert.Equal(1, run.ExitCode);
        const string refusal = "autoplay: level 5 is not unlocked in the saved record (levels completed: 0)";
        Assert.Contains(refusal, run.Output + run.Errors);
        Assert.Contains(refusal, temp.Logs(data));
        // The intro is "GameplayFirstTime"; the level's own scene never opens.
        Assert.DoesNotContain(temp.Logs(data).Split('\n'), line => line.TrimEnd().EndsWith("scene: Gameplay", StringComparison.Ordinal));
    }

    private const int TimeOfDayStamp = 13;

    [Fact]
    public void A_headless_run_with_one_seed_repeats_exactly_and_another_seed_plays_differently()
    {
        using var temp = new TempFolder();
        string LogOf(string name, int seed)
        {
            var data = temp.File(name);
            // The seed reaches play through the ad networks; an address that refuses at once (so the
            // every-switch-on defaults apply) keeps their traffic up whatever the shipped PC switches are.
            var run = ProgramRun.Run(["--headless", "--autoplay", "0", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--verbose",
                "--ads-config-url", "http://127.0.0.1:9/"]);
            Assert.True(run.ExitCode == 0, run.Errors);
            // The first line names the run's own data folder; everything after it is the game. Each
            // line opens with the time of day ("HH:mm:ss.fff "), which no seed repeats.
            return string.Join("\n", temp.Logs(data).Split('\n')
                .Where(line => !line.Contains("data folder", StringComparison.Ordinal))
                .Select(line => line.Length > TimeOfDayStamp ? line[TimeOfDayStamp..] : line));
        }

        var first = LogOf("a", 7);
        var again = LogOf("b", 7);
        var other = LogOf("c", 8);

        Assert.Contains("seed 7", temp.Logs(temp.File("a")));
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }
}
