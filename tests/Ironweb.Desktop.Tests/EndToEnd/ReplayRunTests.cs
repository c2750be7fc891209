/*
 * Passes one temporary folder through a chain of headless runs: a seeded bot run of level 0 writes
 * the replay, a second run plays it back, and a third gets a copy with one bit changed. The first
 * run has to win, since the playback's expected text says the level was won.
 */
using System.Security.Cryptography;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>The program keeps a replay of each level played, and --replay plays one back and tells whether it ended as recorded.</summary>
public sealed class ReplayRunTests(ITestOutputHelper output)
{
    [Fact]
    public void A_level_played_leaves_a_replay_that_plays_back_to_its_end_and_a_damaged_one_is_refused()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var played = ProgramRun.Run(["--headless", "--autoplay", "0", "--data-dir", data, "--seed", "5"]);
        Assert.True(played.ExitCode == 0, played.Output + played.Errors);
        var last = Path.Combine(data, "replays", "level0-last.iwreplay");
        Assert.True(File.Exists(last));
        Assert.True(File.Exists(Path.Combine(data, "replays", "level0-best.iwreplay")));
        // Both bounds are inclusive: the file may hold 100 to 32768 bytes, so an empty replay
        // fails here as surely as an oversized one.
        Assert.InRange(new FileInfo(last).Length, 100, 32 * 1024);
        var prefsBefore = File.ReadAllBytes(Path.Combine(data, "prefs.json"));

        var replayed = ProgramRun.Run(["--headless", "--replay", last]);
        output.WriteLine(replayed.Output + replayed.Errors);
        Assert.True(replayed.ExitCode == 0, replayed.Output + replayed.Errors);
        Assert.Contains("replay: level 0 won as recorded", replayed.Output, StringComparison.Ordinal);
        // Playing a replay never touches the record it came from.
        Assert.Equal(prefsBefore, File.ReadAllBytes(Path.Combine(data, "prefs.json")));

        var bytes = File.ReadAllBytes(last);
        // Flips a single bit of the middle byte (0x41 would become 0x61), so the length stays
        // right and only a check of the contents can notice.
        bytes[bytes.Length / 2] ^= 0x20;
        var damaged = temp.File("damaged.iwreplay");
        File.WriteAllBytes(damaged, bytes);
        var refused = ProgramRun.Run(["--headless", "--replay", damaged]);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("cannot be used: it is damaged", refused.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", refused.Output + refused.Errors, StringComparison.Ordinal);

        // No file of this name is ever created, and the refusal shares exit code 2 with the
        // damaged replay.
        var missing = ProgramRun.Run(["--headless", "--replay", temp.File("none.iwreplay")]);
        Assert.Equal(2, missing.ExitCode);
    }
}
