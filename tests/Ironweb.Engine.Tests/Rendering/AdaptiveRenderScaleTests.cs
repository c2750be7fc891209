/*
 * Drives the render scale controller with made-up frame times and checks the scale it settles on.
 * Frames are judged in windows of WindowFrames, so the Run helper feeds whole windows and notes
 * the scale after each, which turns a run into a string that can be compared with the expected
 * one. The other tests cover the slow-frame threshold, the switch and ceiling setters, and refused
 * limits.
 */
using System.Globalization;
using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Tests.Rendering;

public class AdaptiveRenderScaleTests
{
    private const float Budget = 1f / 60f;

    /// <summary>Feeds whole windows of frames ("25x3" is three windows of 25 ms frames) and notes the scale after each.</summary>
    private static string Run(AdaptiveRenderScale scale, string series)
    {
        var seen = new List<string>();
        foreach (var part in series.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var pieces = part.Split('x');
            var ms = float.Parse(pieces[0], CultureInfo.InvariantCulture);
            var windows = int.Parse(pieces[1], CultureInfo.InvariantCulture);
            for (var w = 0; w < windows; w++)
            {
                for (var f = 0; f < scale.WindowFrames; f++)
                    scale.AddFrame(ms / 1000f);
                seen.Add(scale.Scale.ToString("0.00", CultureInfo.InvariantCulture));
            }
        }
        return string.Join(" ", seen);
    }

    /// <summary>
    /// The budget is about 16.67 ms. If cost follows the pixel count, 12 ms at 0.50 becomes 12 *
    /// 1.44 = 17.28 ms at 0.60, so that series holds. With a ceiling of 0.75 the steps are 0.75,
    /// 0.65, 0.55 and then the floor, which is why the climb from 0.50 goes to 0.55 and not 0.60.
    /// </summary>
    [Theory]
    [InlineData("steady over budget steps down to the floor and stays", 1f, "25x7", "0.90 0.80 0.70 0.60 0.50 0.50 0.50")]
    [InlineData("within budget nothing moves", 1f, "14x3", "1.00 1.00 1.00")]
    [InlineData("room climbs back in steps after two calm windows each, up to the ceiling",
        1f, "25x5 5x12", "0.90 0.80 0.70 0.60 0.50 0.50 0.60 0.60 0.70 0.70 0.80 0.80 0.90 0.90 1.00 1.00 1.00")]
    [InlineData("frames that fit now but not at the next step up hold the scale", 1f, "25x5 12x4", "0.90 0.80 0.70 0.60 0.50 0.50 0.50 0.50 0.50")]
    [InlineData("a lower ceiling steps from itself", 0.75f, "25x4 5x2", "0.65 0.55 0.50 0.50 0.50 0.55")]
    [InlineData("a calm window between heavy ones does not count towards rising", 1f, "25x2 5x1 25x1 5x1", "0.90 0.80 0.80 0.70 0.70")]
    public void A_frame_time_series_gives_the_expected_scales(string what, float ceiling, string series, string expected)
    {
        var scale = new AdaptiveRenderScale(Budget, floor: 0.5f, ceiling: ceiling, step: 0.1f);
        // Running a series changes the scaler, so the message replays it on a new one.
        Assert.True(expected == Run(scale, series), $"{what}: got {Run(new AdaptiveRenderScale(Budget, 0.5f, ceiling, 0.1f), series)}");
    }

    [Fact]
    public void A_few_slow_frames_in_a_window_do_not_step_down_but_a_tenth_of_them_does()
    {
        var scale = new AdaptiveRenderScale(Budget);
        Assert.Equal(60, scale.WindowFrames);
        void Window(int slow)
        {
            for (var f = 0; f < scale.WindowFrames; f++)
                scale.AddFrame(f < slow ? 0.030f : 0.005f);
        }

        // Six slow frames of 60 are tolerated and seven are not. The mean is only about 7.5 ms and
        // 7.9 ms, well within budget, so it is the share of slow frames that decides.
        Window(6);
        Assert.Equal(1f, scale.Scale);
        Window(7);
        Assert.Equal(0.9f, scale.Scale, 3);
    }

    [Fact]
    public void Switched_off_it_stays_at_the_ceiling_and_a_lowered_ceiling_caps_it()
    {
        var scale = new AdaptiveRenderScale(Budget, 0.5f, 1f, 0.1f);
        Run(scale, "25x3");
        Assert.Equal(0.7f, scale.Scale, 3);

        scale.Enabled = false;
        // The scale returns to the ceiling at once, without waiting for a window to end.
        Assert.Equal(1f, scale.Scale);
        Assert.Equal("1.00 1.00", Run(scale, "40x2"));

        scale.Enabled = true;
        scale.Ceiling = 0.6f;
        Assert.Equal(0.6f, scale.Scale, 3);
        Run(scale, "25x1");
        Assert.Equal(0.5f, scale.Scale, 3);
        // A ceiling below the floor gives way to the floor.
        scale.Ceiling = 0.2f;
        Assert.Equal(0.5f, scale.Scale, 3);
    }

    [Fact]
    public void Setting_the_same_switch_and_ceiling_every_frame_does_not_restart_the_judging()
    {
        var scale = new AdaptiveRenderScale(Budget, 0.5f, 0.75f, 0.1f);
        for (var f = 0; f < scale.WindowFrames * 2; f++)
        {
            scale.Enabled = true;
            scale.Ceiling = 0.75f;
            scale.AddFrame(0.025f);
        }
        // Two full windows give two steps, 0.75 to 0.55. If either setter restarted the window on
        // an unchanged value, no window would ever fill and the scale would stay at 0.75.
        Assert.Equal(0.55f, scale.Scale, 3);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.1f)]
    [InlineData(Budget, 0f, 0.1f)]
    [InlineData(Budget, 1.5f, 0.1f)]
    [InlineData(Budget, 0.5f, 0f)]
    public void Nonsense_limits_are_refused(float budget, float floor, float step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdaptiveRenderScale(budget, floor, 1f, step));
}
