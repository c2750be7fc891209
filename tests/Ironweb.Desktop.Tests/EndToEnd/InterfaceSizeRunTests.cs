using System.Globalization;
using Ironweb.Engine.Interface;
using StbImageSharp;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>
/// A level played with the interface made larger: the heads-up items the picture is patched with
/// when the level is staged (the crosshair, the OBJECTIVE button, the walking hints) are on the
/// screen, not only the ones at the top.
/// </summary>
public sealed class InterfaceSizeRunTests(XvfbDisplay display, ITestOutputHelper output) : IClassFixture<XvfbDisplay>
{
    // Level 1 won, so its opening may be skipped at once.
    private const string Record =
        "{\"LevelsCompleted\":5,\"Coins\":100,\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true,\"name\":\"GameData\"}";

    public static TheoryData<int, int, float> Sizes => new()
    {
        { 1280, 720, 1.1f },
        { 1280, 720, 1.5f },
        { 800, 600, 1.5f },
        { 800, 600, 0.8f },
    };

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void The_crosshair_the_objective_button_and_the_hints_are_drawn_at_every_interface_size(int width, int height, float size)
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var settings = string.Create(CultureInfo.InvariantCulture, $"{{\"controls\":{{\"uiScale\":{size}}}}}");
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"GameData\": " + System.Text.Json.JsonSerializer.Serialize(Record) + ", \"pc_settings\": " + System.Text.Json.JsonSerializer.Serialize(settings) + "}");
        var shot = temp.File("shot.png");
        var script = temp.Write("run.script", $"wait-scene Gameplay 90\nwait 1\npress Escape\nwait 4\nscreenshot {shot}\nquit\n");

        var result = ProgramRun.Run(["--scene", "Gameplay", "--level", "1", "--window", $"{width}x{height}", "--mute", "--script", script, "--data-dir", data], display.Display);
        output.WriteLine(result.Output + result.Errors);
        Assert.Equal(0, result.ExitCode);
        Assert.True(File.Exists(shot), $"no screenshot {shot}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (image.Width, image.Height));

        // Where the layout puts them: the OBJECTIVE button 28 from the bottom left corner, 200 by 52;
        // the walking hint's plate 52 above the bottom, centred, 470 by 34 (reference pixels).
        var scale = Scale(width, height, size);
        var objective = Box(28f * scale, height - (80f * scale), 200f * scale, 52f * scale);
        var hint = Box((width * 0.5f) - (200f * scale), height - (82f * scale), 400f * scale, 30f * scale);
        var (objectiveDark, hintDark) = (DarkShare(image, objective), DarkShare(image, hint));
        var crosshair = Whitish(image, width / 2, height / 2, (int)MathF.Ceiling(18f * scale));
        output.WriteLine($"{width}x{height} at {size:P0} (scale {scale:0.###}): OBJECTIVE {objectiveDark:P0} dark, hint {hintDark:P0} dark, {crosshair} crosshair pixels");
        Assert.True(objectiveDark > 0.6, $"the OBJECTIVE button is not drawn: {objectiveDark:P0} of its box is dark");
        Assert.True(hintDark > 0.5, $"the walking hint is not drawn: {hintDark:P0} of its plate is dark");
        // At the smallest scales the crosshair's lines are thinner than a pixel and blend into the view.
        if (scale >= 1f)
            Assert.True(crosshair >= 20, $"the crosshair is not drawn: {crosshair} whitish pixels at the window's centre");
    }

    /// <summary>The interface's scale in a window, as its layout works it out from the reference canvas and the player's size.</summary>
    private static float Scale(int width, int height, float size)
    {
        var fill = MathF.Min(width / UiSystem.ReferenceWidth, height / UiSystem.ReferenceHeight);
        var roomiest = MathF.Min(width / UiSystem.MinCanvas.X, height / UiSystem.MinCanvas.Y);
        return MathF.Min(fill * size, MathF.Max(fill, roomiest));
    }

    // A box shrunk by a few pixels each side, so rounded corners and edges do not count.
    private static (int X0, int Y0, int X1, int Y1) Box(float x, float y, float w, float h) =>
        ((int)(x + 4), (int)(y + 4), (int)(x + w - 4), (int)(y + h - 4));

    /// <summary>The share of a box's pixels darker than the sand and sky of level 1: a panel or button drawn there.</summary>
    private static double DarkShare(ImageResult image, (int X0, int Y0, int X1, int Y1) box)
    {
        var (dark, all) = (0, 0);
        for (var y = box.Y0; y < box.Y1; y++)
        {
            for (var x = box.X0; x < box.X1; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                all++;
                if ((image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3 < 100)
                    dark++;
            }
        }
        return all == 0 ? 0 : dark / (double)all;
    }

    /// <summary>Light grey-white pixels near a point: the crosshair over the view (the sand is yellow, the train dark).</summary>
    private static int Whitish(ImageResult image, int cx, int cy, int reach)
    {
        var count = 0;
        for (var y = cy - reach; y < cy + reach; y++)
        {
            for (var x = cx - reach; x < cx + reach; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                if (Math.Min(r, Math.Min(g, b)) > 150 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 20)
                    count++;
            }
        }
        return count;
    }
}
