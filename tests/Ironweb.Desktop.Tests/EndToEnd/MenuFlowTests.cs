/*
 * Takes a first launch from the privacy notice to the train shop by a script of clicks, then
 * checks the traces it left: the order of scenes in the log, four screenshots that must differ
 * from one another, and the record saved in prefs.json. A second, headless launch on the same data
 * folder must then reach the main menu without the intro, so it depends on the first run having
 * saved and quit cleanly.
 */
using System.Text.Json;
using StbImageSharp;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>A new player's way from launch to the train shop, in a real window, from an empty data folder.</summary>
public class MenuFlowTests(XvfbDisplay display, ITestOutputHelper output) : IClassFixture<XvfbDisplay>
{
    /// <summary>
    /// Names both the screenshot files and the screens in failure messages, so the order must
    /// follow the script's screenshots.
    /// </summary>
    private static readonly string[] Screens = ["notice", "menu", "levels", "trains"];

    [WindowFact]
    public void A_new_player_accepts_the_notice_sees_the_intro_and_walks_through_the_menus_to_the_train_shop()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var shots = Screens.Select(name => temp.File($"shots/{name}.png")).ToArray();
        // Nothing here skips the intro: after the notice the script waits for MainMenu to come by
        // itself, for which the second long wait leaves time.
        var script = temp.Write("run.script", $"""
            wait 1.5
            screenshot {shots[0]}
            click AcceptPrivacy
            wait-scene GameplayFirstTime 40
            wait-scene MainMenu 40
            wait 0.5
            screenshot {shots[1]}
            click OnPressStartButton
            # a new record is asked its difficulty on the first PLAY
            click ChooseNormal
            wait-scene LevelSelection 20
            wait 0.5
            screenshot {shots[2]}
            click OnSelectingLevel 0
            wait-scene TrainSelection 10
            wait 0.5
            screenshot {shots[3]}
            quit
            """);

        // Full-screen ads on the start and level buttons would cover the screens this run photographs.
        using var adsConfig = Ironweb.Tests.Net.LoopbackServer.Answering(200, "{\"PlayButtonInterstitial\":\"false\",\"LevelButtonInterstitial\":\"false\"}");
        // The ad settings come from the loopback server, which must outlive this call; its using
        // keeps it up until the test ends.
        var result = ProgramRun.Run(["--script", script, "--data-dir", data, "--ads-config-url", adsConfig.Url], display.Display);
        output.WriteLine(result.Output + result.Errors);
        Assert.Equal(0, result.ExitCode);

        var log = temp.Logs(data);
        Assert.Contains("Game is played first time. No GameData found.", log, StringComparison.Ordinal);
        var order = new[] { "scene: FirstLoading", "scene: GameplayFirstTime", "scene: MainMenu", "scene: SecondLoading", "scene: LevelSelection", "scene: TrainSelection" };
        var at = order.Select(line => log.IndexOf(line, StringComparison.Ordinal)).ToArray();
        // Presence is checked before order, since a missing first scene would give -1 and still
        // sort into first place.
        Assert.All(at, i => Assert.True(i >= 0, log));
        // Positions 120, 900, 400 would sort to 120, 400, 900 and fail.
        Assert.Equal(at.Order(), at);

        var images = shots.Select(path => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue)).ToArray();
        // Starting b at a + 1 compares each pair once and no picture with itself: six comparisons
        // for four screens.
        for (var a = 0; a < images.Length; a++)
        {
            Assert.Equal((1280, 720), (images[a].Width, images[a].Height));
            for (var b = a + 1; b < images.Length; b++)
                Assert.True(Difference(images[a], images[b]) > 0.05, $"the {Screens[a]} and {Screens[b]} screens look the same");
        }

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // GameData is a string that itself holds JSON, so it takes a second parse.
        using var record = JsonDocument.Parse(prefs.RootElement.GetProperty("GameData").GetString()!);
        var saved = record.RootElement;
        Assert.False(saved.GetProperty("FirstTime").GetBoolean());
        Assert.Equal(0, saved.GetProperty("Coins").GetInt32());
        // Only the first three flags of each list are compared; the new player owns just the first
        // train and gun.
        foreach (var owned in new[] { "isTrainPurchased", "isGunPurchased" })
            Assert.Equal([true, false, false], saved.GetProperty(owned).EnumerateArray().Take(3).Select(e => e.GetBoolean()));

        // The next launch goes straight to the main menu: no notice, no intro.
        var again = temp.Write("again.script", "wait-scene MainMenu 20\nquit\n");
        var second = ProgramRun.Run(["--headless", "--script", again, "--data-dir", data]);
        output.WriteLine(second.Output + second.Errors);
        Assert.Equal(0, second.ExitCode);
        // Log files are named by their start time, so the last in order is this run's.
        var secondLog = File.ReadAllText(Directory.GetFiles(Path.Combine(data, "logs")).Order(StringComparer.Ordinal).Last());
        Assert.Contains("scene: MainMenu", secondLog, StringComparison.Ordinal);
        Assert.DoesNotContain("scene: GameplayFirstTime", secondLog, StringComparison.Ordinal);
        Assert.DoesNotContain("first time", secondLog, StringComparison.Ordinal);
    }

    /// <summary>The share of sampled pixels that differ clearly between two pictures.</summary>
    private static double Difference(ImageResult a, ImageResult b)
    {
        var differ = 0;
        var samples = 0;
        // Steps 159 bytes, which is 53 pixels, so i stays on a red byte. As 1280 is not a multiple
        // of 53, the sampled columns shift from row to row. A 1280x720 picture gives 17389
        // samples, of which at least 870 must differ to pass the caller's 0.05. Both pictures are
        // read at the same offsets, so they need the same size.
        for (var i = 0; i + 2 < a.Data.Length; i += 3 * 53)
        {
            samples++;
            // Sums the three channels: changes of 13, 13 and 14 make 40 and do not count, while
            // one more would.
            var d = Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
            if (d > 40)
                differ++;
        }
        // Without the cast this would be whole-number division, giving 0 for nearly every pair.
        return (double)differ / samples;
    }
}
