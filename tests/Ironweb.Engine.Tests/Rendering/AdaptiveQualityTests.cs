using System.Globalization;
using System.Text;
using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Tests.Rendering;

public class AdaptiveQualityTests
{
    private const float Budget = 1f / 60f;

    /// <summary>
    /// Feeds whole windows of frames ("25p3" is three windows of 25 ms frames spent on pixels, "25s3"
    /// on submission) and notes the cuts in force after each: D draw distance, P particles, S shadows,
    /// R resolution, "-" none.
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
    [InlineData("submission over budget: draw distance first, then particles, shadows, resolution", "25s7", "D DD DDD DDDP DDDPP DDDPPS DDDPPSR")]
    [InlineData("pixels over budget: particles and shadows, then resolution down to its floor, then draw distance", "30p9", "P PP PPS PPSR PPSRR PPSRRR PPSRRRR PPSRRRRR PPSRRRRRD")]
    [InlineData("within budget nothing is cut", "14p3", "- - -")]
    [InlineData("room gives the cuts back one at a time, the last first, after two calm windows each", "25p2 5p6", "P PP PP P P - - -")]
    [InlineData("frames that fit now but would not with the resolution back hold it", "25p4 12p4", "P PP PPS PPSR PPSR PPSR PPSR PPSR")]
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
        Run(quality, "25s4 30p6");
        // Three draw distance steps, then (pixels) one particle step left, shadows, and resolution.
        Assert.Equal(0.5f, quality.DrawDistanceShare, 3);
        Assert.Equal(0.35f, quality.ParticleShare, 3);
        Assert.False(quality.ShadowsAllowed);
        Assert.InRange(quality.Scale, 0.5f, 0.8f);

        quality.Enabled = false;
        Assert.Equal((1f, 1f, 1f, true), (quality.Scale, quality.DrawDistanceShare, quality.ParticleShare, quality.ShadowsAllowed));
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
        Run(quality, "30p3");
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
}
