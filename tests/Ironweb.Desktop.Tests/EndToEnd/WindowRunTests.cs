/*
 * Starts the real program as a separate process on the private Xvfb display, drives it with a
 * script file and judges the run by what it leaves behind: exit code, screenshots, log and saved
 * preferences. Each test calls Require first and then works in a temporary folder of its own, so
 * the tests share nothing but the display. The program's output goes to the test output before the
 * first assertion, so a failed run still shows what it said.
 */
using StbImageSharp;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>The real program in a real window (under Xvfb here), driven by a script.</summary>
public class WindowRunTests(XvfbDisplay display, ITestOutputHelper output) : IClassFixture<XvfbDisplay>
{

    [WindowFact]
    public void A_scripted_window_run_takes_a_screenshot_of_the_scene_and_quits_cleanly()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var shot = temp.File("shots/showcase.png");
        // The scene must be up before the click, or there would be no button to press; the short
        // wait after it lets the click take effect before the picture is taken.
        var script = temp.Write("run.script", $"""
            # open, let the particles get going, take a picture, leave
            wait-scene Showcase 20
            wait 0.5
            click PlaySound
            wait 0.2
            screenshot {shot}
            quit
            """);

        var result = ProgramRun.Run(["--scene", "Showcase", "--script", script, "--data-dir", data], display.Display);
        output.WriteLine(result.Output + result.Errors);

        Assert.Equal(0, result.ExitCode);
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);

        var colours = new HashSet<int>();
        // Samples one pixel in 97, about 9,500 of the 921,600. The step is a multiple of 3, so i
        // stays on a red byte, and as 1280 is not a multiple of 97 the sampled columns shift from
        // row to row.
        for (var i = 0; i < image.Data.Length; i += 3 * 97)
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        Assert.True(colours.Count > 50, $"the screenshot has only {colours.Count} colours");

        // The right way up: sky above, the grassy ground below.
        var (skyR, skyG, skyB) = Pixel(image, 1275, 4);
        Assert.True(skyB > skyR + 30 && skyB > 180, $"the top right should be sky, not ({skyR},{skyG},{skyB})");
        var (groundR, groundG, groundB) = Pixel(image, 200, 700);
        Assert.True(groundG > groundB + 30 && groundG > groundR, $"the bottom left should be grass, not ({groundR},{groundG},{groundB})");

        var log = temp.Logs(data);
        Assert.Contains("scene: Showcase", log, StringComparison.Ordinal);
        Assert.Contains("showcase: button clicked", log, StringComparison.Ordinal);
        Assert.Contains($"screenshot: {shot} (1280x720)", log, StringComparison.Ordinal);
        Assert.Contains("Ironweb stopped.", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "quitting did not write the save");
    }

    [WindowFact]
    public void The_window_takes_the_size_it_is_given()
    {
        display.Require();
        using var temp = new TempFolder();
        var shot = temp.File("small.png");
        var script = temp.Write("run.script", $"wait 0.2\nscreenshot {shot}\nquit\n");

        // The size differs from the 1280x720 that the run without --window gives, so an ignored
        // option fails the test.
        var result = ProgramRun.Run(["--scene", "Showcase", "--window", "640x360", "--script", script, "--data-dir", temp.File("data")], display.Display);
        output.WriteLine(result.Output + result.Errors);

        Assert.Equal(0, result.ExitCode);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((640, 360), (image.Width, image.Height));
    }

    [WindowFact]
    public void Alt_Enter_there_and_back_ends_in_the_window_it_was_and_keeps_the_setting()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var inFull = temp.File("full.png");
        var after = temp.File("after.png");
        var script = temp.Write("run.script", $"""
            wait-scene MainMenu 20
            wait 0.5
            press Alt+Enter
            wait 1
            screenshot {inFull}
            press Alt+Enter
            wait 1
            screenshot {after}
            quit
            """);

        // The window starts smaller than the 1280x720 Xvfb screen, so the two pictures can tell
        // fullscreen from windowed by their width alone.
        var result = ProgramRun.Run(["--scene", "MainMenu", "--window", "1000x640", "--script", script, "--data-dir", data], display.Display);
        output.WriteLine(result.Output + result.Errors);

        Assert.Equal(0, result.ExitCode);
        var full = ImageResult.FromMemory(File.ReadAllBytes(inFull), ColorComponents.RedGreenBlue);
        Assert.True(full.Width > 1000, $"fullscreen was {full.Width}x{full.Height}");
        var back = ImageResult.FromMemory(File.ReadAllBytes(after), ColorComponents.RedGreenBlue);
        Assert.Equal((1000, 640), (back.Width, back.Height));
        var log = temp.Logs(data);
        Assert.Contains("window: fullscreen off, back to 1000x640", log, StringComparison.Ordinal);
        // The settings may sit in prefs.json as text inside a JSON string, with their quotes
        // escaped. Turning each backslash-quote pair into a plain quote lets one search match
        // either form.
        Assert.Contains("\"fullscreen\":false", File.ReadAllText(Path.Combine(data, "prefs.json")).Replace("\\\"", "\"", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        // Rows run from the top, three bytes a pixel: (200, 700) in a 1280 wide image is pixel
        // 896,200, so its red byte is at 2,688,600. The image must have been decoded as
        // RedGreenBlue.
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
