/*
 * Checks how the program reports runs that it refuses, breaks off or can only partly carry out.
 * Each test writes its input into its own temporary folder, runs the program to its end without a
 * display, and compares the exit code with the text on the error stream or in the log files. Exit
 * code 3 stands for a script with an unknown command or a line that failed while running, 2 for a
 * start refused because of what it was given, and 0 for a completed run.
 */
namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>Runs of the real program that need no window: bad scripts, headless scripts, bad scene names.</summary>
public class ScriptFailureTests
{
    [Fact]
    public void A_script_with_an_unknown_command_stops_before_anything_runs_naming_its_line()
    {
        using var temp = new TempFolder();
        var script = temp.Write("bad.script", "# a comment\nwait 0.1\nfly-to Moon\nquit\n");

        var result = ProgramRun.Run(["--scene", "Showcase", "--script", script, "--data-dir", temp.File("data")]);

        Assert.Equal(3, result.ExitCode);
        Assert.Contains("line 3: unknown command \"fly-to\"", result.Errors, StringComparison.Ordinal);
        // The reason has to reach the log file as well as the error stream.
        Assert.Contains("line 3:", temp.Logs(temp.File("data")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_of_a_screenshot_script_succeeds_and_says_no_screenshot_was_taken()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var shot = temp.File("never.png");
        var script = temp.Write("run.script", $"wait-scene Showcase 5\nwait 0.5\nscreenshot {shot}\nquit\n");

        var result = ProgramRun.Run(["--headless", "--scene", "Showcase", "--script", script, "--data-dir", data]);

        Assert.Equal(0, result.ExitCode);
        Assert.False(File.Exists(shot));
        var log = temp.Logs(data);
        Assert.Contains($"script line 3: no window in a headless run, so no screenshot was taken ({shot})", log, StringComparison.Ordinal);
        Assert.Contains("scene: Showcase", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Beside the bot a script only watches: it may wait and take pictures of the bot's play (how
    /// the screenshots of a level's chase are taken), but a key of its own would fight the bot's.
    /// </summary>
    [Theory]
    [InlineData("wait 1\npress Space\nquit\n", 2, "line 2: beside --autoplay a script may only wait, take screenshots and quit; the bot plays")]
    [InlineData("wait-scene Gameplay 60\nwait 1\nscreenshot shot.png\n", 0, "script line 3: no window in a headless run, so no screenshot was taken")]
    public void Beside_the_bot_a_script_may_only_wait_and_take_screenshots(string text, int exitCode, string said)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var script = temp.Write("watch.script", text);

        var result = ProgramRun.Run(["--headless", "--autoplay", "0", "--script", script, "--data-dir", data]);

        Assert.Equal(exitCode, result.ExitCode);
        Assert.Contains(said, temp.Logs(data), StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_line_that_cannot_run_exits_3_naming_the_line()
    {
        using var temp = new TempFolder();
        var script = temp.Write("run.script", "wait 0.1\nwait-scene Gameplay 0.5\nquit\n");

        var result = ProgramRun.Run(["--headless", "--scene", "Showcase", "--script", script, "--data-dir", temp.File("data")]);

        Assert.Equal(3, result.ExitCode);
        Assert.Contains("line 2: the scene \"Gameplay\" did not open within 0.5 seconds", result.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_named_pipe_given_as_the_script_is_refused_at_once_instead_of_waited_on()
    {
        using var temp = new TempFolder();
        var pipe = temp.File("pipe.script");
        // The pipe must exist before the program starts, hence the wait for mkfifo. Nothing ever
        // writes to it, so a program that simply opened it for reading would block until
        // ProgramRun's limit threw a TimeoutException.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
            mkfifo.WaitForExit();

        var result = ProgramRun.Run(["--headless", "--scene", "Showcase", "--script", pipe, "--data-dir", temp.File("data")]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"the script \"{pipe}\" cannot be read: it is not a regular file", result.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_scene_name_exits_2_listing_the_scenes()
    {
        using var temp = new TempFolder();

        var result = ProgramRun.Run(["--headless", "--scene", "Nowhere", "--quit-after", "1", "--data-dir", temp.File("data")]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("there is no scene called \"Nowhere\"", result.Errors, StringComparison.Ordinal);
        // One known scene name stands for the list that the message has to offer.
        Assert.Contains("Showcase", result.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_window_start_refused_before_its_window_opens_still_leaves_the_reason_in_its_log_file()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");

        // Without --headless this is a windowed start, and the unknown scene must be reported
        // before a window is tried.
        var result = ProgramRun.Run(["--scene", "Nowhere", "--mute", "--data-dir", data]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("there is no scene called \"Nowhere\"", temp.Logs(data), StringComparison.Ordinal);
        // The absence of "window:" in the log shows that the refusal came first.
        Assert.DoesNotContain("window:", temp.Logs(data), StringComparison.Ordinal);
    }
}
