using Ironweb.Engine.Logging;
using Ironweb.Engine.Storage;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>Windowed starts that cannot get a window, and windowed runs stopped from outside or by a script line that cannot run.</summary>
public sealed class WindowSafetyTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private const string Played =
        "{\"LevelsCompleted\":7,\"Coins\":4321,\"FirstTime\":false,\"isTrainPurchased\":[true,true,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true,\"name\":\"GameData\",\"hideFlags\":0}";


    private static string SeededFolder(TempFolder temp)
    {
        var data = temp.File("data");
        var store = PreferenceStore.Open(data, new Log());
        store.SetString("GameData", Played);
        Assert.True(store.Flush());
        return data;
    }

    /// <summary>A display number no X server answers on.</summary>
    private static string DeadDisplay()
    {
        for (var number = 1900; ; number++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !File.Exists($"/tmp/.X{number}-lock"))
                return $":{number}";
        }
    }

    [Theory]
    [InlineData("no DISPLAY", "DISPLAY")]
    [InlineData("a display nobody serves", "open display")]
    public void A_start_without_a_usable_window_says_why_and_exits_1(string situation, string reason) =>
        StartsWithoutAWindow(situation, reason, situation == "no DISPLAY" ? null : DeadDisplay());

    [WindowFact]
    public void A_start_on_a_display_without_OpenGL_3_3_says_why_and_exits_1()
    {
        display.Require();
        StartsWithoutAWindow("no OpenGL 3.3", "OpenGL 3.3", display.Display);
    }

    private static void StartsWithoutAWindow(string situation, string reason, string? displayName)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var environment = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null };
        if (situation == "no OpenGL 3.3")
            environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";

        using var running = ProgramRun.Start(["--data-dir", data, "--quit-after", "5"], displayName, environment);
        var run = running.WaitForExit(ProgramRun.Limit);

        Assert.True(run.ExitCode == 1, $"{situation}: exit {run.ExitCode}\n{run.Output}{run.Errors}");
        Assert.Contains("no window could be opened", run.Errors, StringComparison.Ordinal);
        Assert.Contains(reason, run.Errors, StringComparison.Ordinal);
        Assert.Contains("--headless", run.Errors, StringComparison.Ordinal);
        Assert.Contains("no window could be opened", temp.Logs(data), StringComparison.Ordinal);
        // The store is opened while the window opens; giving up must not cut a write of it short.
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [WindowTheory]
    [InlineData(0.5)]
    [InlineData(6)]
    public void A_terminate_signal_during_a_windowed_run_quits_normally_and_keeps_the_record(double seconds)
    {
        display.Require();
        using var temp = new TempFolder();
        var data = SeededFolder(temp);
        using var running = ProgramRun.Start(["--data-dir", data, "--mute"], display.Display);
        // Counted from the first line in the log, as the run starts being the game there.
        LaunchSafetyTests.WaitForLog(data, "Ironweb starting");
        Thread.Sleep(TimeSpan.FromSeconds(seconds));

        running.Signal("TERM");
        var run = running.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Equal(Played, PreferenceStore.Open(data, new Log()).GetString("GameData"));
        Assert.EndsWith("Ironweb stopped.", temp.Logs(data).TrimEnd(), StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_second_windowed_copy_on_a_folder_in_use_is_refused_and_leaves_the_folder_to_the_first()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = SeededFolder(temp);
        using var first = ProgramRun.Start(["--data-dir", data, "--mute"], display.Display);
        // Past the first copy's own first writes (the graphics it picks are stored after its first frame).
        LaunchSafetyTests.WaitForLog(data, "window: 3D view in sight");
        Thread.Sleep(TimeSpan.FromSeconds(1));

        // The data folder is taken while the second copy's window is being opened, hidden: the
        // refusal is what that copy says and ends with, and nothing of the folder is touched.
        var second = LaunchSafetyTests.RunRefusedSecondCopy(data, first, ["--data-dir", data, "--mute", "--quit-after", "5"], display.Display);

        Assert.Contains("in use by another running copy", second.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("no window could be opened", second.Errors, StringComparison.Ordinal);

        first.Signal("TERM");
        var ended = first.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(ended.ExitCode == 0, ended.Errors);
        Assert.Equal(Played, PreferenceStore.Open(data, new Log()).GetString("GameData"));
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_ends_the_run_with_3_naming_its_line()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var blocker = temp.Write("not-a-folder", "a file where a folder should be");
        var script = temp.Write("shot.script", $"""
            wait-scene FirstLoading 20
            wait 0.2
            screenshot {blocker}/shot.png
            wait 30
            """);

        var run = ProgramRun.Run(["--script", script, "--data-dir", data, "--mute"], display.Display);

        Assert.True(run.ExitCode == 3, run.Output + run.Errors);
        Assert.Contains("line 3", run.Errors, StringComparison.Ordinal);
        Assert.Contains(blocker, run.Errors, StringComparison.Ordinal);
    }
}
