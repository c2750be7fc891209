using System.Globalization;
using System.Text;
using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Tests.Rendering;

public class AdaptiveQualityTests
{
    private const float Budget = 1f / 60f;

    /// <summary>
    /// Feeds whole windows of frames ("25p3" is three windows of 25 ms frames spent on pixels, "25s3"
    /// on submission) and notes the cuts in force after each: D draw distance, G ground cover,
    /// P particles, S shadows, R resolution, "-" none.
    /// </summary>
    private static string Run(AdaptiveQuality quality, string series)
    {
        var seen = new List<string>();
        foreach (var part in series.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var bound = part.Contains('p', StringComparison.Ordinal) ? 'p' : 's';
            var pieces = part.Split(bound);
            var ms = float.Parse(pieces[0], CultureInfo.InvariantCulture) / 1000f;
            var windows = int.Parse(pieces[1], CultureInfo.InvariantCulture);
            for (var w = 0; w < windows; w++)
            {
                for (var f = 0; f < quality.WindowFrames; f++)
                {
                    // Most of the frame on one side, a little on the other, the rest the engine's own.
                    var (submission, pixels) = bound == 'p' ? (ms * 0.2f, ms * 0.7f) : (ms * 0.7f, ms * 0.2f);
                    quality.AddFrame(ms, submission, pixels);
                }
                seen.Add(Cuts(quality));
            }
        }
        return string.Join(" ", seen);
    }

    private static string Cuts(AdaptiveQuality quality)
    {
        if (quality.Cuts.Length == 0)
            return "-";
        var text = new StringBuilder();
        foreach (var cut in quality.Cuts)
            text.Append(cut.ToString()[0]);
        return text.ToString();
    }

    [Theory]
    [InlineData("submission over budget: draw distance first, then ground cover, particles, shadows, resolution", "25s9", "D DD DDD DDDG DDDGG DDDGGP DDDGGPP DDDGGPPS DDDGGPPSR")]
    [InlineData("pixels over budget: particles, ground cover and shadows, then resolution down to its floor, then draw distance", "30p11", "P PP PPG PPGG PPGGS PPGGSR PPGGSRR PPGGSRRR PPGGSRRRR PPGGSRRRRR PPGGSRRRRRD")]
    [InlineData("within budget nothing is cut", "14p3", "- - -")]
    [InlineData("room gives the cuts back one at a time, the last first, after two calm windows each", "25p2 5p6", "P PP PP P P - - -")]
    [InlineData("frames that fit now but would not with the resolution back hold it", "25p6 12p4", "P PP PPG PPGG PPGGS PPGGSR PPGGSR PPGGSR PPGGSR PPGGSR")]
    [InlineData("a calm window between heavy ones does not count towards giving back", "25s2 5s1 25s1 5s1", "D DD DD DDD DDD")]
    [InlineData("a cut needed again just after it was given back waits twice as long next time", "25p1 5p2 25p1 5p4", "P P - P P P P -")]
    public void A_frame_time_series_gives_the_expected_cuts(string what, string series, string expected)
    {
        var got = Run(new AdaptiveQuality(Budget), series);
        Assert.True(expected == got, $"{what}: got {got}");
    }

    [Fact]
    public void The_levers_follow_the_cuts_and_come_back_to_the_players_own()
    {
        var quality = new AdaptiveQuality(Budget, floor: 0.5f, ceiling: 1f);
        Run(quality, "25s5 30p7");
        // Three draw distance steps and one of ground cover, then (pixels) both particle steps, the
        // last ground cover step, shadows, and resolution.
        Assert.Equal(0.5f, quality.DrawDistanceShare, 3);
        Assert.Equal(0.35f, quality.GroundCoverShare, 3);
        Assert.Equal(0.35f, quality.ParticleShare, 3);
        Assert.False(quality.ShadowsAllowed);
        Assert.InRange(quality.Scale, 0.5f, 0.8f);

        quality.Enabled = false;
        Assert.Equal((1f, 1f, 1f, 1f, true), (quality.Scale, quality.DrawDistanceShare, quality.GroundCoverShare, quality.ParticleShare, quality.ShadowsAllowed));
        Assert.Equal("- -", Run(quality, "40p2"));
    }

    [Fact]
    public void A_lower_ceiling_caps_the_scale_and_a_few_slow_frames_in_a_window_cut_nothing()
    {
        var quality = new AdaptiveQuality(Budget);
        Assert.Equal(60, quality.WindowFrames);
        void Window(int slow)
        {
            for (var f = 0; f < quality.WindowFrames; f++)
            {
                var ms = f < slow ? 0.030f : 0.005f;
                quality.AddFrame(ms, ms * 0.2f, ms * 0.7f);
            }
        }

        Window(6);
        Assert.Equal("-", Cuts(quality));
        Window(7);
        Assert.Equal("P", Cuts(quality));

        quality.Ceiling = 0.6f;
        Assert.Equal(0.6f, quality.Scale, 3);
        // The second particle step, ground cover twice and the shadows go first.
        Run(quality, "30p5");
        Assert.Equal(0.5f, quality.Scale, 3);
        quality.Ceiling = 0.2f;
        Assert.Equal(0.5f, quality.Scale, 3);
    }

    [Fact]
    public void Frames_that_are_not_numbers_are_left_out()
    {
        var quality = new AdaptiveQuality(Budget);
        for (var f = 0; f < quality.WindowFrames * 3; f++)
            quality.AddFrame(float.NaN, float.NaN, float.PositiveInfinity);
        Assert.Equal("-", Cuts(quality));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdaptiveQuality(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdaptiveQuality(Budget, floor: 0f));
    }

    /// <summary>
    /// A frame that answers the cuts: <paramref name="work"/> milliseconds of work with everything
    /// drawn, each cut in force taking its share off (the cuts save more than they are guessed to),
    /// split 20/70 between submission and pixels, jittered by up to <paramref name="jitter"/> of itself.
    /// Returns how many times the cuts changed over the windows.
    /// </summary>
    private static int Play(AdaptiveQuality quality, float work, int windows, Random random, float jitter = 0f)
    {
        var changes = 0;
        for (var w = 0; w < windows; w++)
        {
            for (var f = 0; f < quality.WindowFrames; f++)
            {
                var ms = work;
                foreach (var cut in quality.Cuts)
                    ms *= cut == AdaptiveQuality.Cut.Resolution ? 0.8f : 0.7f;
                ms *= 1f + (jitter * ((random.NextSingle() * 2f) - 1f));
                var seconds = ms / 1000f;
                if (quality.AddFrame(seconds, seconds * 0.2f, seconds * 0.7f))
                    changes++;
            }
        }
        return changes;
    }

    [Theory]
    [InlineData("steady work", 0f)]
    [InlineData("work that jitters by a tenth frame to frame", 0.1f)]
    public void A_cut_that_saved_more_than_guessed_is_held_while_it_is_needed_and_given_back_once_there_is_room(string what, float jitter)
    {
        var quality = new AdaptiveQuality(Budget);
        var random = new Random(5);
        // 15.8 ms with everything is over 90 % of the budget; one cut (to about 11 ms) fits. Guessed
        // at 15 % the cut would seem safe to give back (11 ms and 15 % is within 80 % of the budget);
        // measured at 43 % it is not.
        var changes = Play(quality, 15.8f, 600, random, jitter);
        Assert.True(changes <= 2, $"{what}: the cuts changed {changes} times in ten minutes of the same work ({string.Join(",", quality.Cuts.ToArray())})");
        Assert.Equal(1, quality.Cuts.Length);

        // The machine quietens: the cut comes back, and stays back.
        changes = Play(quality, 7f, 10, random, jitter);
        Assert.Equal(0, quality.Cuts.Length);
        Assert.Equal(0, Play(quality, 7f, 300, random, jitter));
        Assert.True(changes >= 1, what);
    }

    [Fact]
    public void Under_heavy_work_every_cut_is_made_and_they_all_come_back_when_it_ends()
    {
        var quality = new AdaptiveQuality(Budget);
        var random = new Random(9);
        Play(quality, 2000f, 40, random);
        Assert.Equal((0.5f, 0.5f, 0.35f, 0.35f, false), (quality.Scale, quality.DrawDistanceShare, quality.GroundCoverShare, quality.ParticleShare, quality.ShadowsAllowed));
        var changes = Play(quality, 2000f, 300, random);
        Assert.Equal(0, changes);
        Play(quality, 3f, 200, random);
        Assert.Equal((1f, 1f, 1f, 1f, true), (quality.Scale, quality.DrawDistanceShare, quality.GroundCoverShare, quality.ParticleShare, quality.ShadowsAllowed));
    }
}
