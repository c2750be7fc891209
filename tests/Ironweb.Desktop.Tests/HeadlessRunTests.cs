/*
 * Runs the program headless as a real process and checks what it leaves in its data folder: the
 * saved record, the run logs and, for an unusable folder, the error. ProgramRun.Start returns only
 * after the process has exited, so files can be read straight away.
 */
namespace Ironweb.Desktop.Tests;

public sealed class HeadlessRunTests
{
    [Fact]
    public void A_first_run_saves_the_shipped_record_and_a_second_run_loads_it()
    {
        using var data = new TempDataFolder();
        string[] arguments = ["--headless", "--data-dir", data.Path, "--quit-after", "2"];

        var first = ProgramRun.Start(arguments);
        Assert.True(first.ExitCode == 0, first.StandardError);
        var prefs = File.ReadAllText(data.Prefs);
        Assert.Contains("GameData", prefs);
        var log = Assert.Single(data.RunLogs());
        Assert.Contains("Game is played first time. No GameData found.", log);
        // Single also demands that the record was saved exactly once in the run.
        var saved = log.Split('\n').Single(l => l.Contains("GameData Saved In Savebank: ", StringComparison.Ordinal));
        Assert.EndsWith("GameData Saved In Savebank: {\"LevelsCompleted\":0,\"Coins\":0,\"FirstTime\":true,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true,\"name\":\"GameData\",\"hideFlags\":0}", saved.TrimEnd());

        var second = ProgramRun.Start(arguments);
        Assert.Equal(0, second.ExitCode);
        // Both runs share the folder, so the second run's log is the last one.
        Assert.Contains("GameData Loaded From Savebank", data.RunLogs()[^1]);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_used_is_named_in_a_clear_error()
    {
        using var data = new TempDataFolder();
        // No folder can be created beneath a plain file, so the target is unusable whatever the
        // user's rights.
        var blocker = Path.Combine(data.Path, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var target = Path.Combine(blocker, "saves");

        var run = ProgramRun.Start(["--headless", "--data-dir", target, "--quit-after", "1"]);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(target, run.StandardError);
    }
}
