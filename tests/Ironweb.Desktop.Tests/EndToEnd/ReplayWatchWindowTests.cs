using System.Text.Json;
using StbImageSharp;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>A level's last replay watched from its card in the window: it ends as recorded, BACK returns to the cards, and the record, records, achievements and replays are as they were.</summary>
public class ReplayWatchWindowTests(XvfbDisplay display, ITestOutputHelper output) : IClassFixture<XvfbDisplay>
{
    private static readonly string[] KeptKeys = ["GameData", "personal_records", "achievements"];

    [WindowFact]
    public void Watching_a_replay_from_the_card_ends_as_recorded_and_leaves_the_players_data_as_it_was()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var won = ProgramRun.Run(["--headless", "--autoplay", "0", "--data-dir", data, "--seed", "5"]);
        Assert.True(won.ExitCode == 0, won.Output + won.Errors);
        var before = Kept(data);

        var shots = temp.File("shots");
        var script = temp.Write("watch.script", $"""
            wait 1
            screenshot {shots}/cards.png
            click OnWatchLast 0
            wait 2
            screenshot {shots}/watching.png
            press F
            hold W 1
            screenshot {shots}/free.png
            press F
            press 4
            wait 12
            screenshot {shots}/ended.png
            press Escape
            wait 1
            screenshot {shots}/back.png
            quit
            """);
        var watched = ProgramRun.Run(["--scene", "LevelSelection", "--data-dir", data, "--script", script, "--mute"], display.Display);
        output.WriteLine(watched.Output + watched.Errors);
        Assert.Equal(0, watched.ExitCode);
        var logs = temp.Logs(data);
        Assert.Contains("replay watch: level 0 (last) ended WON after", logs, StringComparison.Ordinal);
        Assert.Contains(", as recorded", logs, StringComparison.Ordinal);
        Assert.DoesNotContain("handler failed", logs, StringComparison.Ordinal);

        var after = Kept(data);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (what, bytes) in before)
            Assert.True(bytes.SequenceEqual(after[what]), $"{what} changed while a replay was watched");

        // The watch's band of controls darkens the bottom edge; the cards' screen does not have it.
        Assert.True(Brightness(Path.Combine(shots, "watching.png"), 6, 712) < 40, "no controls band while watching");
        Assert.True(Brightness(Path.Combine(shots, "back.png"), 6, 712) > Brightness(Path.Combine(shots, "watching.png"), 6, 712), "the band stayed after BACK");
    }

    /// <summary>The stored texts a watch must not change (the record with its coins, the records, the achievements) and every replay file's bytes.</summary>
    private static Dictionary<string, byte[]> Kept(string data)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        var kept = KeptKeys.ToDictionary(k => k, k => System.Text.Encoding.UTF8.GetBytes(prefs.RootElement.GetProperty(k).GetString()!));
        foreach (var file in Directory.GetFiles(Path.Combine(data, "replays")))
            kept[Path.GetFileName(file)] = File.ReadAllBytes(file);
        return kept;
    }

    private static int Brightness(string png, int x, int y)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        var at = ((y * image.Width) + x) * 3;
        return (image.Data[at] + image.Data[at + 1] + image.Data[at + 2]) / 3;
    }
}
