using Ironweb.Engine.Audio;
using Ironweb.Game.Audio;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>
/// The real program keeps the sounds it makes in its data folder: a second start reads them (the
/// files are not written again), a file made by another build is made again, and a damaged one is
/// set aside with a warning in the log and made again.
/// </summary>
public sealed class SoundCacheRunTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    // In a window, as a player starts it: sounds are made for the mixer (a headless run hears nothing and makes none).
    private static readonly string[] Start = ["--window", "640x360", "--quit-after", "3"];

    [WindowFact]
    public void A_second_start_reads_the_kept_sounds_and_one_made_by_another_build_or_damaged_is_made_again()
    {
        display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var folder = Path.Combine(data, SoundLibrary.CacheFolderName);

        var first = ProgramRun.Run([.. Start, "--data-dir", data], display.Display);
        Assert.True(first.ExitCode == 0, first.Errors);
        var kept = Directory.GetFiles(folder, "*" + SoundCache.Extension).Order(StringComparer.Ordinal).ToArray();
        // The start-up screen's music at least.
        var music = Path.Combine(folder, SoundLibrary.MusicBackground + SoundCache.Extension);
        Assert.Contains(music, kept);
        var bytes = kept.ToDictionary(f => f, File.ReadAllBytes);
        var written = kept.ToDictionary(f => f, File.GetLastWriteTimeUtc);

        // Read, not made and written again: every file as it was.
        var second = ProgramRun.Run([.. Start, "--data-dir", data], display.Display);
        Assert.True(second.ExitCode == 0, second.Errors);
        foreach (var file in kept)
            Assert.True(written[file] == File.GetLastWriteTimeUtc(file), $"{Path.GetFileName(file)} was written again on the second start");
        Assert.DoesNotContain("sound cache", temp.Logs(data), StringComparison.Ordinal);

        // Kept by another build (its check whole): made again, sample for sample as the first start made it, without a warning.
        File.WriteAllBytes(music, new SoundCache(folder, "an older build").Encode(new float[4410]));
        var third = ProgramRun.Run([.. Start, "--data-dir", data], display.Display);
        Assert.True(third.ExitCode == 0, third.Errors);
        Assert.Equal(bytes[music], File.ReadAllBytes(music));
        Assert.DoesNotContain("sound cache", temp.Logs(data), StringComparison.Ordinal);

        // Damaged: set aside with a warning, and made again.
        var damaged = (byte[])bytes[music].Clone();
        damaged[damaged.Length / 2] ^= 0x10;
        File.WriteAllBytes(music, damaged);
        var fourth = ProgramRun.Run([.. Start, "--data-dir", data], display.Display);
        Assert.True(fourth.ExitCode == 0, fourth.Errors);
        Assert.Equal(bytes[music], File.ReadAllBytes(music));
        Assert.Contains($"The sound cache file \"{music}\" cannot be used: its check does not match", temp.Logs(data), StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, Path.GetFileName(music) + ".damaged-*"))));
    }
}
