/*
 * Starts the program in a window on a machine that lacks something and checks that the lack is
 * told once, in the program's own wording. The sound test takes the machine as it is and adapts
 * its checks to what the log says, while the font test hides the system's fonts from a single
 * process.
 */
namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>What a windowed start says about the machine: one line each for a missing sound card and a missing font, in the game's own words.</summary>
public sealed class StartMessageTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    [WindowFact]
    public void The_sound_librarys_own_error_lines_stay_off_the_console_and_go_into_the_games_one_line()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");

        // Unlike the font test, this start leaves out --mute, because the sound device has to be
        // tried for its messages to appear.
        var run = ProgramRun.Run(["--data-dir", data, "--quit-after", "2"], display.Display);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.DoesNotContain("ALSA lib", run.Output + run.Errors, StringComparison.Ordinal);
        var log = temp.Logs(data);
        if (log.Contains("No audio device is available", StringComparison.Ordinal))
        {
            // This machine has no sound card: the one line says so, with what the library reported.
            var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("No audio device is available (the sound library reported", line, StringComparison.Ordinal);
        }
    }

    [WindowFact(NeedsRoot = true)]
    public void A_machine_without_a_TrueType_font_is_told_once_in_the_log()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var script = temp.Write("menu.script", "wait 1\npress Escape\nwait 1\nquit\n");
        // unshare -m gives the process its own mount table, so the empty tmpfs hides the fonts
        // from this run alone; mounting is why root is needed. After sh -c the first argument
        // becomes $0, here the program's path, and the rest become "$@". The exec replaces the
        // shell, so the exit code is the program's own.
        var hidden = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("unshare")
        {
            ArgumentList =
            {
                "-m", "sh", "-c", "mount -t tmpfs tmpfs /usr/share/fonts && exec dotnet \"$0\" \"$@\"",
                ProgramRun.ProgramPath, "--data-dir", data, "--mute", "--script", script,
            },
            Environment = { ["DISPLAY"] = display.Display },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        // RunningProgram starts reading both streams at once, which only works because both were
        // redirected above.
        using var running = new RunningProgram(hidden);
        var run = running.WaitForExit(ProgramRun.Limit);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var log = temp.Logs(data);
        var told = log.Split('\n').Count(l => l.Contains("interface font: no TrueType font was found", StringComparison.Ordinal));
        // Exactly one line is allowed, so a repeated notice fails just as a missing one does.
        Assert.Equal(1, told);
    }
}
