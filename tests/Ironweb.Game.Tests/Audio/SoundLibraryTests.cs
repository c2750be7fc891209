/*
 * Checks the sounds the library makes for loudness, length and clean looping, along with the
 * lookup by name and the rules for constructing a clip. The tests work on the samples directly and
 * need no engine or scene.
 */
using Ironweb.Engine.Audio;

using Ironweb.Game.Audio;

namespace Ironweb.Game.Tests.Audio;

public class SoundLibraryTests
{
    /// <summary>
    /// Taken from the library's own list, so a newly added sound is checked without touching this
    /// test.
    /// </summary>
    public static TheoryData<string> AllNames => new(SoundLibrary.Names);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_audible_finite_and_within_full_scale(string name)
    {
        var clip = SoundLibrary.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.True(clip.Length > 0.03f, $"{name} is {clip.Length} s long");
        var peak = 0f;
        double energy = 0;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s), $"{name} has a sample that is not a number");
            peak = Math.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.3f, 1f);
        // The peak alone would accept a lone spike: one sample of 0.3 among 44100 zeros has an rms
        // of about 0.0014, which fails the limit of 0.01.
        var rms = Math.Sqrt(energy / clip.Samples.Length);
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:F4})");
    }

    [Theory]
    [InlineData("flamegun", 2.0f)]
    [InlineData("spider-patrol", 2.0f)]
    [InlineData("spider-chase", 1.5f)]
    [InlineData("spider-attack", 1.2f)]
    [InlineData("train-running", 2.0f)]
    [InlineData("music-background", 24f)]
    [InlineData("music-menu", 24f)]
    [InlineData("heartbeat", 0.75f)]
    [InlineData("music-chase", 6f)]
    public void Loops_have_their_stated_lengths_and_no_jump_at_the_seam(string name, float seconds)
    {
        var clip = SoundLibrary.Get(name);
        Assert.True(clip.SeamlessLoop);
        Assert.Equal(seconds, clip.Length, 2);
        var s = clip.Samples;
        // Across the seam the wave moves no more than it does between neighbours elsewhere.
        var typicalStep = 0f;
        for (var i = 1; i < s.Length; i++)
            typicalStep = Math.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
        // A loop plays its first sample right after its last, so that step is held to the largest
        // step found inside the clip. A bigger one would be heard as a click on each pass.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typicalStep, $"{name} jumps {MathF.Abs(s[0] - s[^1]):F3} at the seam");
    }

    [Theory]
    [InlineData("click", 0.02f, 0.2f)]
    [InlineData("gunshot", 0.3f, 1.5f)]
    [InlineData("train-horn", 1.2f, 4f)]
    [InlineData("win", 1f, 4f)]
    [InlineData("death", 1.5f, 5f)]
    public void One_shots_are_short_enough_for_what_they_are(string name, float min, float max) =>
        Assert.InRange(SoundLibrary.Get(name).Length, min, max);

    [Fact]
    public void Lookups_ignore_case_and_an_unknown_name_lists_the_known_ones()
    {
        Assert.Same(SoundLibrary.Get("gunshot"), SoundLibrary.Get("GUNSHOT"));
        var ex = Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Get("kazoo"));
        // The message has to list real names, so that a misspelt one can be put right from the
        // error alone.
        Assert.Contains("spider-chase", ex.Message);
    }

    [Fact]
    public void A_clip_refuses_what_no_device_can_play()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[10], 3, 44100));
        // Eleven values cannot be split into two-channel frames. Assert.Throws wants this exact
        // type, so a derived exception would fail.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new float[11], 2, 44100));
        // 44100 values in two channels are 22050 frames, which last half a second.
        Assert.Equal(0.5f, new AudioClip("x", new float[44100], 2, 44100).Length);
    }
}
