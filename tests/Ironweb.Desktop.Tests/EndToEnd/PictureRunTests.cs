using StbImageSharp;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>What the window shows at each quality: the cached interface kept up to date, and multisampling that smooths the 3D view.</summary>
public class PictureRunTests(XvfbDisplay display, ITestOutputHelper output) : IClassFixture<XvfbDisplay>
{
    private const string ReturningPlayer =
        "{\"LevelsCompleted\":2,\"Coins\":10,\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true,\"name\":\"GameData\",\"hideFlags\":0}";

    private const string Low = "{\"graphics\":{\"quality\":\"Low\",\"antialiasing\":\"Off\",\"renderScale\":0.75,\"particleDensity\":0.5,\"drawDistance\":160,\"shadows\":false,\"adaptiveScale\":false}}";
    private const string High = "{\"graphics\":{\"quality\":\"High\",\"antialiasing\":\"Msaa\",\"renderScale\":1,\"particleDensity\":1,\"drawDistance\":1000,\"shadows\":true,\"adaptiveScale\":false}}";
    private const string FullScaleNoSmoothing = "{\"graphics\":{\"quality\":\"Custom\",\"antialiasing\":\"Off\",\"renderScale\":1,\"particleDensity\":1,\"drawDistance\":1000,\"shadows\":true,\"adaptiveScale\":false}}";


    public static TheoryData<string, string> Qualities => new()
    {
        { "Low: the interface laid over in the view's copy", Low },
        { "High: the view multisampled off screen", High },
        { "full scale without smoothing: the interface copied over the window", FullScaleNoSmoothing },
    };

    /// <summary>
    /// The start-up screen's bar fills over ten seconds while the rest of its interface stands still, so
    /// from the third frame on only the bar's region of the cached picture is drawn again. Two pictures
    /// seconds apart must show the bar grown, in one run from its left end, and nothing of it left behind.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Qualities))]
    public void A_filling_bar_is_drawn_anew_in_the_cached_interface_as_it_grows(string what, string graphics)
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"GameData\": " + System.Text.Json.JsonSerializer.Serialize(ReturningPlayer) + ", \"pc_settings\": " + System.Text.Json.JsonSerializer.Serialize(graphics) + "}");
        var (early, late) = (temp.File("early.png"), temp.File("late.png"));
        var script = temp.Write("run.script", $"wait 2.5\nscreenshot {early}\nwait 3.5\nscreenshot {late}\nquit\n");

        var result = ProgramRun.Run(["--scene", "FirstLoading", "--mute", "--script", script, "--data-dir", data], display.Display);
        output.WriteLine(result.Output + result.Errors);
        Assert.Equal(0, result.ExitCode);

        var before = Load(early);
        var after = Load(late);
        var row = BarRow(after);
        var (start, filled) = Run(after, row);
        var (startBefore, filledBefore) = Run(before, row);
        output.WriteLine($"{what}: bar row {row}, {filledBefore} then {filled} pixels from x {startBefore} / {start}");
        Assert.Equal(start, startBefore);
        // Part of the 630-pixel bar, then about 250 pixels more three and a half seconds later.
        Assert.InRange(filledBefore, 60, 420);
        Assert.InRange(filled - filledBefore, 150, 320);
        // Nothing of the accent past the bar's end: a region drawn again and not cleared would leave some.
        Assert.Equal(filled, AccentIn(after, row, start, start + 700));
        Assert.DoesNotContain("no multisampling here", temp.Logs(data), StringComparison.Ordinal);
    }

    [WindowFact]
    public void Multisampling_smooths_the_3D_view_s_edges_without_reopening_the_window()
    {
        display.Require();
        var sharp = Showcase(FullScaleNoSmoothing, out _);
        var smooth = Showcase(High, out var log);

        Assert.DoesNotContain("no multisampling here", log, StringComparison.Ordinal);
        // The right way up and not blank: sky above, grass below.
        var (skyR, _, skyB) = Pixel(smooth, 1275, 4);
        Assert.True(skyB > skyR + 30 && skyB > 180, $"the top right should be sky, not {Pixel(smooth, 1275, 4)}");
        var (groundR, groundG, groundB) = Pixel(smooth, 900, 700);
        Assert.True(groundG > groundB + 30 && groundG > groundR, $"the bottom should be ground, not {Pixel(smooth, 900, 700)}");
        // Edges broken into steps: many more small jumps between neighbours where the view is multisampled.
        var (steps, sharpSteps) = (SmallSteps(smooth), SmallSteps(sharp));
        output.WriteLine($"small steps: {sharpSteps} without smoothing, {steps} multisampled");
        Assert.True(steps > sharpSteps * 3 / 2, $"{steps} small steps multisampled against {sharpSteps} without");
    }

    public static TheoryData<string, string, double> CompositeScenes => new()
    {
        // Past the first second, when the menu's banner (if its network fills) has come: the two runs, on one seed, show the same ads.
        { "the main menu: sky, view and widgets", "MainMenu", 1.5 },
        { "a first start's loading screen: a shade over the window, the privacy notice's veil over it and its window", "FirstLoading", 2.0 },
    };

    /// <summary>
    /// At High the window's pixels are made in one pass from the view's samples, the sky behind them
    /// and the interface's picture over them (read where widgets are, the veils' one colour elsewhere);
    /// at full scale without smoothing the sky is filled, the view drawn straight onto the window and
    /// the interface copied over it. Away from the edges of things, where the samples smooth the
    /// steps, the two must agree.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(CompositeScenes))]
    public void At_High_the_sky_the_view_and_the_interface_look_as_they_do_unsmoothed_away_from_edges(string what, string scene, double seconds)
    {
        display.Require();
        var smooth = Shot(scene, High, seconds, out var log);
        var sharp = Shot(scene, FullScaleNoSmoothing, seconds, out _);
        Assert.DoesNotContain("no multisampling here", log, StringComparison.Ordinal);

        var (differing, awayFromEdges) = (0, 0);
        for (var y = 0; y < sharp.Height; y++)
        {
            for (var x = 0; x < sharp.Width; x++)
            {
                if (Difference(Pixel(smooth, x, y), Pixel(sharp, x, y)) <= 8)
                    continue;
                differing++;
                if (!NearEdge(sharp, x, y))
                    awayFromEdges++;
            }
        }
        var pixels = sharp.Width * sharp.Height;
        output.WriteLine($"{what}: {differing} of {pixels} pixels differ, {awayFromEdges} of them away from any edge");
        Assert.True(differing > 0, "the multisampled picture shows no smoothed edge at all");
        Assert.True(differing < pixels / 20, $"{differing} of {pixels} pixels differ");
        Assert.True(awayFromEdges < pixels / 500, $"{awayFromEdges} pixels differ away from any edge");
    }

    /// <summary>
    /// The showcase's locomotive fills the middle of the view: boiler, smokebox and lamp, each a
    /// shape drawn alone beside instanced copies of the same shape elsewhere. Drawn from the arrays
    /// those copies had pointed at their matrices, they once came out see-through, the sky and haze
    /// showing where the engine stands.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Qualities))]
    public void Shapes_drawn_alone_are_as_solid_as_their_instanced_copies(string what, string graphics)
    {
        display.Require();
        var shot = Showcase(graphics, out _);
        var lighting = Ironweb.Game.Scenes.ShowcaseScene.Lighting;
        static (int, int, int) Bytes(Ironweb.Engine.Rendering.ColorRgba c)
        {
            var color = Ironweb.Desktop.Rendering.SceneRenderer.ToColor(c);
            return (color.R, color.G, color.B);
        }
        var (sky, fog) = (Bytes(lighting.SkyColor), Bytes(lighting.FogColor));
        var (cx, cy) = (shot.Width / 2, shot.Height / 2);
        var (backdrop, looked) = (0, 0);
        for (var y = cy - 40; y <= cy + 40; y++)
        {
            for (var x = cx - 40; x <= cx + 40; x++)
            {
                // The crosshair's arms.
                if (Math.Abs(x - cx) <= 3 || Math.Abs(y - cy) <= 3)
                    continue;
                looked++;
                var here = Pixel(shot, x, y);
                if (Difference(here, sky) <= 40 || Difference(here, fog) <= 40)
                    backdrop++;
            }
        }
        output.WriteLine($"{what}: {backdrop} of {looked} pixels round the middle show the sky or the haze");
        Assert.True(backdrop < looked / 50, $"{backdrop} of {looked} pixels in front of the locomotive show the sky or the haze");
    }

    private static int Difference((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>Whether a pixel or one next to it differs sharply from a neighbour: part of an edge that smoothing may change.</summary>
    private static bool NearEdge(ImageResult image, int x, int y)
    {
        var here = Pixel(image, x, y);
        for (var dy = -2; dy <= 2; dy++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                var (nx, ny) = (x + dx, y + dy);
                if (nx >= 0 && ny >= 0 && nx < image.Width && ny < image.Height && Difference(Pixel(image, nx, ny), here) > 24)
                    return true;
            }
        }
        return false;
    }

    private ImageResult Showcase(string graphics, out string log) => Shot("Showcase", graphics, 0.5, out log);

    private ImageResult Shot(string scene, string graphics, double seconds, out string log)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"pc_settings\": " + System.Text.Json.JsonSerializer.Serialize(graphics) + "}");
        var shot = temp.File("shot.png");
        var script = temp.Write("run.script", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"wait {seconds}\nscreenshot {shot}\nquit\n"));
        var result = ProgramRun.Run(["--scene", scene, "--mute", "--seed", "1", "--script", script, "--data-dir", data], display.Display);
        output.WriteLine(result.Output + result.Errors);
        Assert.Equal(0, result.ExitCode);
        log = temp.Logs(data);
        return Load(shot);
    }

    /// <summary>Neighbouring pixels of the 3D view (above the interface panel) that differ a little: what an antialiased edge is made of.</summary>
    private static int SmallSteps(ImageResult image)
    {
        var count = 0;
        for (var y = 150; y < 480; y++)
        {
            for (var x = 1; x < image.Width; x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                var (pr, pg, pb) = Pixel(image, x - 1, y);
                var step = Math.Abs(r - pr) + Math.Abs(g - pg) + Math.Abs(b - pb);
                if (step is > 30 and <= 120)
                    count++;
            }
        }
        return count;
    }

    private static ImageResult Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot {path}");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    private static bool Accent(ImageResult image, int x, int y)
    {
        var (r, g, b) = Pixel(image, x, y);
        return Math.Abs(r - 232) < 30 && Math.Abs(g - 163) < 30 && Math.Abs(b - 58) < 40;
    }

    /// <summary>The row near the bottom with the most of the bar's accent colour.</summary>
    private static int BarRow(ImageResult image)
    {
        var (best, most) = (0, -1);
        for (var y = image.Height - 160; y < image.Height - 20; y++)
        {
            var count = AccentIn(image, y, 0, image.Width);
            if (count > most)
                (best, most) = (y, count);
        }
        return best;
    }

    private static int AccentIn(ImageResult image, int y, int from, int to)
    {
        var count = 0;
        for (var x = Math.Max(0, from); x < Math.Min(image.Width, to); x++)
            count += Accent(image, x, y) ? 1 : 0;
        return count;
    }

    /// <summary>Where the accent starts on a row and how long its first unbroken run is.</summary>
    private static (int Start, int Length) Run(ImageResult image, int y)
    {
        var x = 0;
        while (x < image.Width && !Accent(image, x, y))
            x++;
        var start = x;
        while (x < image.Width && Accent(image, x, y))
            x++;
        return (start, x - start);
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
