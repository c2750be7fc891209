/*
 * Fills a sound cache in a temporary folder, then reads it back through a second cache object and
 * compares each sound with a fresh synthesis.
 */
using Ironweb.Engine.Audio;
using Ironweb.Game.Audio;

namespace Ironweb.Game.Tests.Audio;

public sealed class SoundCacheExactTests : IDisposable
{
    /// <summary>
    /// The random part keeps parallel or repeated runs from finding each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ironweb-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Every_built_in_sound_read_from_the_cache_is_the_synthesised_sound_sample_for_sample()
    {
        var made = new Dictionary<string, float[]>();
        foreach (var name in SoundLibrary.Names)
            made[name] = new SoundCache(_folder, SoundLibrary.CacheKey).LoadOrMake(name, () => SoundLibrary.SynthesizeOne(name));
        Assert.Equal(SoundLibrary.Names.Count, Directory.GetFiles(_folder, "*" + SoundCache.Extension).Length);

        // A later start: every sound from its file, none made.
        var later = new SoundCache(_folder, SoundLibrary.CacheKey);
        foreach (var name in SoundLibrary.Names)
        {
            // The maker throws, so a sound missing from the cache fails the test by name instead
            // of being quietly made again.
            var read = later.LoadOrMake(name, () => throw new InvalidOperationException($"{name} was made again"));
            var fresh = SoundLibrary.SynthesizeOne(name);
            Assert.True(fresh.AsSpan().SequenceEqual(read), $"{name}: the cached samples differ from the synthesised ones");
            // Compares bit patterns, because 0 and -0 are equal as floats yet differ in their
            // bits.
            Assert.True(fresh.Select(BitConverter.SingleToInt32Bits).SequenceEqual(read.Select(BitConverter.SingleToInt32Bits)), name);
        }
    }
}
