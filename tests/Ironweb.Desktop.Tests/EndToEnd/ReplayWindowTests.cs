/*
 * Crosses recording and playback between the two ways of running: a scripted window run is
 * replayed headless, and a headless bot run is replayed in a window. All runs that record share
 * one data folder, whose replays subfolder hands the files on by path. Each playback must exit
 * with 0 and print the ending that its recording had.
 */
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>A level played in a window (on the window's varying step) replays headless to the same end, and a replay plays in a window to the same end.</summary>
public class ReplayWindowTests(XvfbDisplay display, ITestOutputHelper output) : IClassFixture<XvfbDisplay>
{
    [WindowFact]
    public void A_level_played_in_a_window_replays_headless_and_a_replay_plays_in_a_window_to_the_same_end()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        // This run supplies level0-best.iwreplay for the last step, so it has to come first and
        // has to win.
        var won = ProgramRun.Run(["--headless", "--autoplay", "0", "--data-dir", data, "--seed", "9"]);
        Assert.True(won.ExitCode == 0, won.Output + won.Errors);

        // A person's play of level 2 in the window: walk, turn, step aside, then leave by the pause menu.
        var script = temp.Write("play.script", """
            wait-scene MainMenu 40
            wait 1
            click OnPressStartButton
            wait-scene LevelSelection 20
            wait 0.5
            click OnSelectingLevel 1
            wait 1
            click OnGameStart
            wait 1
            click OnGameStart
            wait-scene Gameplay 30
            wait 2
            press Escape
            wait 1
            hold W 1.5
            mouse-move 120 -20
            hold D 0.7
            mouse-move -60 10
            hold W 1.0
            wait 0.5
            press Escape
            wait 0.5
            click GoToMainMenu
            wait-scene MainMenu 20
            quit
            """);
        var played = ProgramRun.Run(["--data-dir", data, "--script", script, "--mute"], display.Display);
        output.WriteLine(played.Output + played.Errors);
        Assert.Equal(0, played.ExitCode);
        // Levels are numbered from zero in commands and file names: the script's "OnSelectingLevel
        // 1" picks what a player calls level 2, and its replay is level1-last.
        var inWindow = Path.Combine(data, "replays", "level1-last.iwreplay");
        Assert.True(File.Exists(inWindow));

        var headless = ProgramRun.Run(["--headless", "--replay", inWindow]);
        output.WriteLine(headless.Output + headless.Errors);
        Assert.True(headless.ExitCode == 0, headless.Output + headless.Errors);
        // The script leaves through GoToMainMenu before the level is decided, so the matching
        // ending is "left unfinished" and not a win.
        Assert.Contains("replay: level 1 left unfinished as recorded", headless.Output, StringComparison.Ordinal);

        // No script and no quit option are given, so the program has to close by itself when the
        // replay ends; otherwise ProgramRun.Run kills it after its two-minute limit and throws.
        var watched = ProgramRun.Run(["--replay", Path.Combine(data, "replays", "level0-best.iwreplay"), "--mute"], display.Display);
        output.WriteLine(watched.Output + watched.Errors);
        Assert.True(watched.ExitCode == 0, watched.Output + watched.Errors);
        Assert.Contains("replay: level 0 won as recorded", watched.Output, StringComparison.Ordinal);
    }
}
