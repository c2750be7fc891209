using System.Globalization;
using StbImageSharp;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>
/// A level's standing scenery merged into a few meshes as it loads looks as it did piece by piece:
/// the start view taken with and without merging (<c>--unmerged</c>) differs only where the merged
/// boxes gained their worn edges and darkened feet, and where things move between the two runs.
/// </summary>
public class MergedSceneryPictureTests(XvfbDisplay display, ITestOutputHelper output) : IClassFixture<XvfbDisplay>
{
    /// <summary>High held, with no multisampling (its edges vary with the rasteriser's timing of nothing) and adaptive quality off.</summary>
    private const string Settings = "{\"graphics\":{\"quality\":\"High\",\"antialiasing\":\"Off\",\"renderScale\":1,\"particleDensity\":1,\"drawDistance\":1000,\"shadows\":true,\"adaptiveScale\":false}}";

    /// <summary>A pixel counts as changed when a channel moved by more than this (of 255).</summary>
    private const int Changed = 12;

    /// <summary>
    /// Most of the picture that may change: the wear lies along the props' edges and feet (measured
    /// 0.2-0.7 % of the 1280x720 picture at levels 0, 5 and 9), the guide's wisp and the sky's
    /// cards move a little between runs.
    /// </summary>
    private const double MostChanged = 0.03;

    [WindowTheory]
    [InlineData(0)]
    [InlineData(9)]
    public void The_start_view_is_the_same_merged_or_not_but_for_the_worn_edges(int level)
    {
        display.Require();
        using var temp = new TempFolder();
        var merged = Shot(temp, level, unmerged: false);
        var separate = Shot(temp, level, unmerged: true);
        Assert.Equal((separate.Width, separate.Height), (merged.Width, merged.Height));

        var (changed, sum) = (0, 0L);
        for (var i = 0; i < merged.Data.Length; i += 3)
        {
            var d = Math.Max(Math.Abs(merged.Data[i] - separate.Data[i]), Math.Max(Math.Abs(merged.Data[i + 1] - separate.Data[i + 1]), Math.Abs(merged.Data[i + 2] - separate.Data[i + 2])));
            sum += d;
            if (d > Changed)
                changed++;
        }
        var pixels = merged.Data.Length / 3;
        var share = (double)changed / pixels;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level}: {changed} of {pixels} pixels changed ({share:P2}), mean difference {(double)sum / pixels:0.00} of 255"));
        Assert.True(share < MostChanged, $"level {level}: {share:P2} of the start view changed when its scenery was merged");
        Assert.True((double)sum / pixels < 1.5, $"level {level}: the start view's pixels moved by {(double)sum / pixels:0.00} of 255 on average");
    }

    private ImageResult Shot(TempFolder temp, int level, bool unmerged)
    {
        var name = unmerged ? "unmerged" : "merged";
        var data = temp.File("data-" + name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"pc_settings\": " + System.Text.Json.JsonSerializer.Serialize(Settings) + "}");
        var shot = temp.File(name + ".png");
        var script = temp.Write(name + ".script", $"wait 9\nscreenshot {shot}\nquit\n");
        List<string> arguments = ["--scene", "Gameplay", "--level", level.ToString(CultureInfo.InvariantCulture), "--mute", "--seed", "7", "--script", script, "--data-dir", data];
        if (unmerged)
            arguments.Add("--unmerged");
        var result = ProgramRun.Run(arguments, display.Display);
        output.WriteLine(result.Output + result.Errors);
        Assert.Equal(0, result.ExitCode);
        Assert.True(File.Exists(shot), $"no screenshot {shot}");
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }
}
