/*
 * Plays the game as a separate process, driven by a script of key presses, held keys and mouse
 * movement, from an empty data folder to level 0's complete panel. The one test writes the script,
 * hands it to ProgramRun, then judges the run by its exit code, by the progress record in the log
 * and by one pixel of the last screenshot.
 */
using StbImageSharp;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>The real program played without the mouse: keys, held keys and mouse movement only, as a script sends them.</summary>
public class KeyboardOnlyRunTests(XvfbDisplay display, ITestOutputHelper output) : IClassFixture<XvfbDisplay>
{
    [WindowFact]
    public void A_new_player_goes_from_the_title_through_the_menus_and_wins_level_0_without_a_click()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var withAd = temp.File("complete-with-ad.png");
        var complete = temp.File("complete.png");
        // The moves and holds form a single route, so changing one shifts everything after it.
        // Each 215 down comes just before an E press, and the first is taken back by the -215 of
        // the next turn.
        var script = temp.Write("level0.script", $"""
            # from the title to level 0's complete panel with keys and mouse moves only
            wait 1.5
            # a first run: accept the privacy notice, skip the intro
            press Enter
            wait-scene GameplayFirstTime 20
            wait 1
            press Enter
            wait-scene MainMenu 15
            wait 0.5
            press Enter
            # the first PLAY asks the difficulty, with Normal focused
            wait 0.5
            press Enter
            wait-scene LevelSelection 15
            wait 0.5
            press Enter
            wait-scene TrainSelection 10
            wait 0.5
            press Enter
            wait-scene WeaponSelection 10
            wait 0.5
            press Enter
            wait-scene Gameplay 15
            wait 8
            mouse-move -128 0
            hold W 7.4
            mouse-move -249 0
            hold W 0.8
            mouse-move 0 215
            wait 0.3
            press E
            wait 1
            mouse-move 809 -215
            hold W 3.4
            mouse-move 0 215
            wait 0.3
            press E
            wait 10
            screenshot {withAd}
            press Escape
            wait 1
            screenshot {complete}
            quit
            """);
        // Reads the whole script, its comments and file paths included, so the word may not appear
        // there even in passing.
        Assert.DoesNotContain("click", File.ReadAllText(script), StringComparison.Ordinal);

        var result = ProgramRun.Run(["--script", script, "--data-dir", data, "--mute"], display.Display);
        output.WriteLine(result.Output + result.Errors);

        Assert.Equal(0, result.ExitCode);
        var log = temp.Logs(data);
        // Matches serialized text, so the two fields must stay adjacent and in this order.
        Assert.Contains("\"LevelsCompleted\":1,\"Coins\":100", log, StringComparison.Ordinal);
        Assert.True(File.Exists(complete), "no picture of the complete panel");
        var image = ImageResult.FromMemory(File.ReadAllBytes(complete), ColorComponents.RedGreenBlue);
        // The panel's green NEXT LEVEL button sits in the middle of the window.
        var i = ((image.Height / 2 + 37) * image.Width + (image.Width / 2)) * 3;
        // i is the red byte of the pixel in the middle column, 37 rows below the centre: at
        // 1280x720, (397 * 1280 + 640) * 3 = 1526400. A pixel of (60,90,65) passes; (60,85,60)
        // fails, as green must lead red by more than 25.
        Assert.True(image.Data[i + 1] > image.Data[i] + 25 && image.Data[i + 1] > image.Data[i + 2] + 20,
            $"the middle of the window is ({image.Data[i]},{image.Data[i + 1]},{image.Data[i + 2]}), not the green NEXT LEVEL button");
    }
}
