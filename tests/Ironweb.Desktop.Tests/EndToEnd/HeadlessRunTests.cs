/*
 * Runs the program without a window and judges it by its exit code, its saved prefs.json and its
 * log. Each test has a temporary folder of its own. Where a first and a later start are compared,
 * both use the same data folder, so the second finds what the first saved. Scripts, one of them
 * taken from the README, drive the menus in place of a player.
 */
namespace Ironweb.Desktop.Tests.EndToEnd;

public sealed class HeadlessRunTests
{
    /// <summary>The example script the README gives, as it stands there.</summary>
    private static string ReadmeExampleScript()
    {
        // Climbs from the test's output folder towards the root until a folder holds both
        // README.md and src, so a README lying alone on the way is passed over. At the root Parent
        // is null and the loop ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var readme = Path.Combine(dir.FullName, "README.md");
            if (!File.Exists(readme) || !Directory.Exists(Path.Combine(dir.FullName, "src")))
                continue;
            // Line breaks are made uniform first, because the search below expects a fence
            // followed directly by \n and would miss it in a file with \r\n.
            var text = File.ReadAllText(readme).Replace("\r\n", "\n", StringComparison.Ordinal);
            var start = text.IndexOf("For example", StringComparison.Ordinal);
            // The 4 skips the three backticks and the line break, so the slice starts at the
            // script's first line and ends just before the closing fence.
            var open = text.IndexOf("```\n", start, StringComparison.Ordinal) + 4;
            return text[open..text.IndexOf("```", open, StringComparison.Ordinal)];
        }
        throw new FileNotFoundException("README.md");
    }

    [Fact]
    public void The_readme_example_script_reaches_the_main_menu_on_a_first_start_and_on_a_later_one()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var script = temp.Write("example.script", ReadmeExampleScript());

        foreach (var start in new[] { "first", "later" })
        {
            var run = ProgramRun.Run(["--headless", "--script", script, "--data-dir", data]);
            Assert.True(run.ExitCode == 0, $"{start} start: exit {run.ExitCode}\n{run.Output}{run.Errors}");
        }
        var log = temp.Logs(data);
        // The logs are read once after both starts, so a count of 2 means one arrival at the main
        // menu for each.
        Assert.Equal(2, log.Split('\n').Count(l => l.Contains("scene: MainMenu", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_first_run_saves_the_shipped_record_and_a_second_run_loads_it()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        string[] arguments = ["--headless", "--data-dir", data, "--quit-after", "2"];

        var first = ProgramRun.Run(arguments);
        Assert.True(first.ExitCode == 0, first.Errors);
        Assert.Contains("GameData", File.ReadAllText(Path.Combine(data, "prefs.json")));
        var log = temp.Logs(data);
        Assert.Contains("Game is played first time. No GameData found.", log);
        var saved = log.Split('\n').First(l => l.Contains("GameData Saved In Savebank: ", StringComparison.Ordinal));
        // The whole record is matched up to the end of the line, so an added, missing or reordered
        // field fails. FirstTime may have either value; TrimEnd removes a trailing carriage return
        // that would defeat the end anchor.
        Assert.Matches("GameData Saved In Savebank: \\{\"LevelsCompleted\":0,\"Coins\":0,\"FirstTime\":(true|false),\"isTrainPurchased\":\\[true,false,false,false\\],\"isGunPurchased\":\\[true,false,false,false\\],\"isSound\":true,\"isMusic\":true,\"name\":\"GameData\",\"hideFlags\":0\\}$", saved.TrimEnd());

        var second = ProgramRun.Run(arguments);
        Assert.Equal(0, second.ExitCode);
        Assert.Contains("GameData Loaded From Savebank", temp.Logs(data));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_used_is_named_in_a_clear_error()
    {
        using var temp = new TempFolder();
        var blocker = temp.Write("a-file", "not a folder");
        // The target lies below a plain file, so no folder can be made there, even by root.
        var target = Path.Combine(blocker, "saves");

        var run = ProgramRun.Run(["--headless", "--data-dir", target, "--quit-after", "1"]);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(target, run.Errors);
    }

    [Fact]
    public void A_script_presses_a_screens_button_on_the_line_straight_after_waiting_for_the_screen()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        // Apart from the first click, which follows a timed wait, the clicks come with no pause
        // after the scene wait or the click before them, so a button must be ready as soon as
        // wait-scene returns.
        var script = temp.Write("menus.script", """
            wait 1.5
            click AcceptPrivacy
            wait-scene MainMenu 40
            click OnPressStartButton
            # a new record is asked its difficulty on the first PLAY
            click ChooseNormal
            wait-scene LevelSelection 30
            click OnSelectingLevel 0
            wait-scene TrainSelection 10
            quit
            """);

        var run = ProgramRun.Run(["--headless", "--script", script, "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var log = temp.Logs(data);
        Assert.True(log.IndexOf("scene: LevelSelection", StringComparison.Ordinal) < log.IndexOf("scene: TrainSelection", StringComparison.Ordinal), log);
        Assert.Contains("script: " + script + " finished", log, StringComparison.Ordinal);
    }
}
