using StbImageSharp;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>What a start puts in the window first: the interface over the scene's backdrop, then the 3D view fading in.</summary>
public class FirstFrameTests(XvfbDisplay display, ITestOutputHelper output) : IClassFixture<XvfbDisplay>
{
    [WindowFact]
    public void The_first_frame_shows_the_title_over_the_backdrop_and_the_yard_fades_in_after_it()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var (first, later) = (temp.File("first.png"), temp.File("later.png"));
        // A script's first line acts before the first frame, so this picture is that frame's.
        var script = temp.Write("run.script", $"screenshot {first}\nwait 1\nscreenshot {later}\nquit\n");

        var result = ProgramRun.Run(["--mute", "--script", script, "--data-dir", data], display.Display);
        output.WriteLine(result.Output + result.Errors);
        Assert.Equal(0, result.ExitCode);

        var log = temp.Logs(data);
        Assert.Contains("window: first frame shown", log, StringComparison.Ordinal);
        Assert.True(log.IndexOf("window: first frame shown", StringComparison.Ordinal) < log.IndexOf("window: 3D view in sight", StringComparison.Ordinal),
            "the moment the 3D view came in sight should be logged after the first frame's");
        // The file opened while the window opened, and still holds the start's first line.
        Assert.Contains("Ironweb starting; data folder:", log, StringComparison.Ordinal);

        var atFirst = Load(first);
        var atLater = Load(later);
        // The lower left corner, clear of the interface, is rails and ground once the view is in.
        var (firstSpread, laterSpread) = (Spread(atFirst, 20, 540, 300, 700), Spread(atLater, 20, 540, 300, 700));
        output.WriteLine($"spread of the lower left: {firstSpread} in the first frame, {laterSpread} a second later");
        Assert.True(firstSpread <= 6, $"the first frame should show the plain backdrop there, not a picture (spread {firstSpread})");
        Assert.True(laterSpread >= 15, $"a second later the yard should be in (spread {laterSpread})");
        // The title is there from the first frame on: its light letters stand out in the middle.
        Assert.True(Brightest(atFirst, 400, 200, 880, 300) > 200, "the title is missing from the first frame");
    }

    private static ImageResult Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    /// <summary>The largest difference of any channel across a box of the picture.</summary>
    private static int Spread(ImageResult image, int left, int top, int right, int bottom)
    {
        var spread = 0;
        for (var c = 0; c < 3; c++)
        {
            var (low, high) = (255, 0);
            for (var y = top; y < bottom; y++)
            {
                for (var x = left; x < right; x++)
                {
                    var v = image.Data[(((y * image.Width) + x) * 3) + c];
                    low = Math.Min(low, v);
                    high = Math.Max(high, v);
                }
            }
            spread = Math.Max(spread, high - low);
        }
        return spread;
    }

    private static int Brightest(ImageResult image, int left, int top, int right, int bottom)
    {
        var best = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var at = ((y * image.Width) + x) * 3;
                best = Math.Max(best, Math.Min(image.Data[at], Math.Min(image.Data[at + 1], image.Data[at + 2])));
            }
        }
        return best;
    }
}
