using Ironweb.Engine.Audio;
using Ironweb.Engine.Logging;

namespace Ironweb.Engine.Tests.Audio;

/// <summary>
/// The sound cache: a sound kept once is read back sample for sample without making it again; a
/// file under another key is made again and written over; a damaged one is set aside with a
/// warning and made again; a folder that cannot be used only costs the making.
/// </summary>
public sealed class SoundCacheTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ironweb-sound-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A sound of its own for each seed: a few thousand samples no two alike, some of them the awkward ones (zero, negative zero, the smallest).</summary>
    private static float[] Sound(int seed)
    {
        var random = new Random(seed);
        var samples = new float[4410 + seed];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (random.NextSingle() * 2f) - 1f;
        samples[0] = 0f;
        samples[1] = -0f;
        samples[2] = float.Epsilon;
        samples[3] = -1f;
        return samples;
    }

    private sealed class Maker(int seed)
    {
        public int Calls { get; private set; }

        public float[] Make()
        {
            Calls++;
            return Sound(seed);
        }
    }

    private static bool SameBits(float[] a, float[] b) =>
        a.Length == b.Length && a.AsSpan().SequenceEqual(b) && a.Select(BitConverter.SingleToInt32Bits).SequenceEqual(b.Select(BitConverter.SingleToInt32Bits));

    [Fact]
    public void A_kept_sound_is_read_back_sample_for_sample_by_a_later_start_without_being_made_again()
    {
        var maker = new Maker(1);
        var first = new SoundCache(_folder, "build A").LoadOrMake("spider-chase", maker.Make);
        Assert.Equal(1, maker.Calls);
        Assert.True(File.Exists(Path.Combine(_folder, "spider-chase" + SoundCache.Extension)));

        // A later start: a new cache on the same folder and key.
        var log = new Log();
        var again = new SoundCache(_folder, "build A", log).LoadOrMake("spider-chase", maker.Make);
        Assert.Equal(1, maker.Calls);
        Assert.True(SameBits(Sound(1), again));
        Assert.True(SameBits(first, again));
        Assert.DoesNotContain(log.Capture.Lines, l => l.Level >= LogLevel.Warning);
        // Each sound has a file of its own.
        var other = new Maker(2);
        Assert.True(SameBits(Sound(2), new SoundCache(_folder, "build A").LoadOrMake("click", other.Make)));
        Assert.Equal(1, other.Calls);
    }

    [Fact]
    public void A_sound_kept_by_another_build_is_made_again_and_kept_for_this_one_without_a_warning()
    {
        new SoundCache(_folder, "build A").LoadOrMake("lever", new Maker(1).Make);
        var log = new Log();
        var maker = new Maker(3);
        var made = new SoundCache(_folder, "build B", log).LoadOrMake("lever", maker.Make);
        Assert.Equal(1, maker.Calls);
        Assert.True(SameBits(Sound(3), made));
        Assert.DoesNotContain(log.Capture.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Single(Directory.GetFiles(_folder));

        // Kept for build B now: read back, not made.
        Assert.True(SameBits(Sound(3), new SoundCache(_folder, "build B").LoadOrMake("lever", maker.Make)));
        Assert.Equal(1, maker.Calls);
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "cut short", bytes => bytes[..(bytes.Length / 2)] },
        { "a sample changed", bytes => Flip(bytes, bytes.Length / 2) },
        { "its check changed", bytes => Flip(bytes, bytes.Length - 1) },
        { "not a cache file at all", _ => "RIFF....WAVEfmt "u8.ToArray() },
        { "empty", _ => [] },
        { "a byte too many", bytes => [.. bytes, 0] },
        { "a count far larger than the file, the check made to match", bytes => Recheck(WithCount(bytes, int.MaxValue)) },
        { "a sample that is no number, the check made to match", bytes => Recheck(WithSample(bytes, 10, float.NaN)) },
        { "a sample far past full scale, the check made to match", bytes => Recheck(WithSample(bytes, 10, 1e30f)) },
    };

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    // The layout: 8 bytes of mark, the key's length and the key, the count, the samples, the check.
    private static int CountAt(byte[] bytes) => 8 + 4 + BitConverter.ToInt32(bytes, 8);

    private static byte[] WithCount(byte[] bytes, int count)
    {
        var copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(count).CopyTo(copy, CountAt(bytes));
        return copy;
    }

    private static byte[] WithSample(byte[] bytes, int index, float value)
    {
        var copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, CountAt(bytes) + 4 + (index * 4));
        return copy;
    }

    /// <summary>Makes the check match again, as someone editing the file with care would.</summary>
    private static byte[] Recheck(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        System.Security.Cryptography.SHA256.HashData(copy.AsSpan(0, copy.Length - 32), copy.AsSpan(copy.Length - 32));
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_set_aside_with_a_warning_and_the_sound_made_again_and_kept(string damage, Func<byte[], byte[]> spoil)
    {
        var path = new SoundCache(_folder, "build A").PathOf("gunshot");
        new SoundCache(_folder, "build A").LoadOrMake("gunshot", new Maker(4).Make);
        var spoilt = spoil(File.ReadAllBytes(path));
        File.WriteAllBytes(path, spoilt);

        var log = new Log();
        var maker = new Maker(4);
        var got = new SoundCache(_folder, "build A", log).LoadOrMake("gunshot", maker.Make);
        Assert.True(maker.Calls == 1, $"{damage}: the sound was not made again");
        Assert.True(SameBits(Sound(4), got), damage);
        var warning = Assert.Single(log.Capture.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("cannot be used", warning.Text, StringComparison.Ordinal);
        // Nothing is lost: the damaged file is kept beside, and a whole one is in its place.
        var aside = Assert.Single(Directory.GetFiles(_folder, "gunshot" + SoundCache.Extension + ".damaged-*"));
        Assert.Equal(spoilt, File.ReadAllBytes(aside));
        Assert.True(SameBits(Sound(4), new SoundCache(_folder, "build A").LoadOrMake("gunshot", maker.Make)), damage);
        Assert.Equal(1, maker.Calls);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_only_costs_the_making_and_a_warning()
    {
        // A file stands where the folder should be.
        File.WriteAllText(_folder, "in the way");
        try
        {
            var log = new Log();
            var maker = new Maker(5);
            var cache = new SoundCache(Path.Combine(_folder, "sounds"), "build A", log);
            Assert.True(SameBits(Sound(5), cache.LoadOrMake("win", maker.Make)));
            Assert.True(SameBits(Sound(5), cache.LoadOrMake("win", maker.Make)));
            Assert.Equal(2, maker.Calls);
            Assert.Contains(log.Capture.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("could not be kept", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(_folder);
        }
    }

    [Theory]
    [InlineData("../prefs")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_name_that_is_not_a_plain_word_is_refused(string name) =>
        Assert.ThrowsAny<ArgumentException>(() => new SoundCache(_folder, "build A").PathOf(name));
}
