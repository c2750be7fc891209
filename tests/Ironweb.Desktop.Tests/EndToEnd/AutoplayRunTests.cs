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
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        using var record = JsonDocument.Parse(prefs.RootElement.GetProperty("GameData").GetString()!);
        Assert.Equal(100, record.RootElement.GetProperty("Coins").GetInt32());
        Assert.Equal(1, record.RootElement.GetProperty("LevelsCompleted").GetInt32());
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
}
