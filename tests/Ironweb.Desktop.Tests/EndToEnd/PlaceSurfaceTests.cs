using StbImageSharp;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>What a player sees of each level's ground as play starts: a surface, not one flat colour.</summary>
public class PlaceSurfaceTests(XvfbDisplay display, ITestOutputHelper output) : IClassFixture<XvfbDisplay>
{
    /// <summary>The quality the first start picks on a software renderer, held there.</summary>
    private const string Low = "{\"graphics\":{\"quality\":\"Low\",\"antialiasing\":\"Off\",\"renderScale\":0.75,\"particleDensity\":0.5,\"drawDistance\":160,\"shadows\":false,\"adaptiveScale\":false}}";

    /// <summary>Rows of the 1280x720 window below the horizon and above the hints, where the ground lies as play starts.</summary>
    private const int GroundTop = 430;
    private const int GroundBottom = 620;
    private const int Block = 8;

    /// <summary>
    /// A block is flat when its brightness varies by less than this share of its mean (the mean
    /// taken as at least 24 of 255, so that a dark night's ground is judged as fairly as noon's).
    /// </summary>
    private const double FlatContrast = 0.02;

    public static TheoryData<int> Levels => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    /// <summary>
    /// Seconds after the level opens: its opening camera move is over and the player's own view
    /// stands where play starts. Plain ground of one colour made nearly every 8x8 block of this
    /// band flat (three quarters to all of them in every level); ground with a surface leaves few.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Levels))]
    public void The_start_view_s_ground_is_not_one_flat_colour(int level)
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"pc_settings\": " + System.Text.Json.JsonSerializer.Serialize(Low) + "}");
        var shot = temp.File("start.png");
        var script = temp.Write("run.script", $"wait 9\nscreenshot {shot}\nquit\n");
        var result = ProgramRun.Run(["--scene", "Gameplay", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--mute", "--script", script, "--data-dir", data], display.Display);
        output.WriteLine(result.Output + result.Errors);
        Assert.Equal(0, result.ExitCode);
        Assert.True(File.Exists(shot), $"no screenshot {shot}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);

        var (flat, blocks) = (0, 0);
        for (var y = GroundTop; y + Block <= GroundBottom; y += Block)
        {
            for (var x = 0; x + Block <= image.Width; x += Block)
            {
                blocks++;
                if (IsFlat(image, x, y))
                    flat++;
            }
        }
        var share = (double)flat / blocks;
        output.WriteLine($"level {level}: {flat} of {blocks} blocks of the ground flat ({share:0.00})");
        Assert.True(share < 0.4, $"{flat} of {blocks} blocks of level {level}'s ground at the start are flat");
    }

    private static bool IsFlat(ImageResult image, int left, int top)
    {
        double sum = 0, squares = 0;
        for (var y = top; y < top + Block; y++)
        {
            for (var x = left; x < left + Block; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                var light = (0.299 * image.Data[i]) + (0.587 * image.Data[i + 1]) + (0.114 * image.Data[i + 2]);
                sum += light;
                squares += light * light;
            }
        }
        const int n = Block * Block;
        var mean = sum / n;
        var spread = Math.Sqrt(Math.Max(0, (squares / n) - (mean * mean)));
        return spread < FlatContrast * Math.Max(mean, 24);
    }
}
