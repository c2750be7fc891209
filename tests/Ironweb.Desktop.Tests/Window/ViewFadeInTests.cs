/*
 * Steps a ViewFadeIn through BeginFrame and EndFrame pairs, as a window loop would, and reads its
 * state between the two. The first frame shows the backdrop alone, later ones thin it out, and
 * from then on Cover stays at zero.
 */
using Ironweb.Desktop.Window;
using Raylib_cs;

namespace Ironweb.Desktop.Tests.Window;

public sealed class ViewFadeInTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    public void The_first_frame_is_the_backdrop_and_the_view_then_comes_in_over_the_fade(float step)
    {
        var fade = new ViewFadeIn(new Color(60, 40, 70, 255));
        fade.BeginFrame(step);
        Assert.True(fade.BackdropOnly);
        Assert.True(fade.Fading);
        Assert.Equal(1f, fade.Cover);
        fade.EndFrame();

        var covers = new List<float>();
        // The frame that finds the fade over leaves the loop before its cover is recorded, so
        // covers holds just the fading frames; the limit of 100 turns an endless fade into a
        // failure.
        while (true)
        {
            fade.BeginFrame(step);
            if (!fade.Fading)
                break;
            Assert.False(fade.BackdropOnly);
            covers.Add(fade.Cover);
            fade.EndFrame();
            Assert.True(covers.Count < 100, "the fade never ended");
        }

        // The view is in sight from its first frame on, and the backdrop only ever thins.
        Assert.InRange(covers[0], 0.5f, 0.9999f);
        for (var i = 1; i < covers.Count; i++)
            Assert.True(covers[i] <= covers[i - 1], $"the backdrop came back at frame {i}");
        Assert.Equal(0f, fade.Cover);
        // The fade lasts its length, to within a frame.
        Assert.InRange(covers.Count * step, ViewFadeIn.Seconds - step - 0.001f, ViewFadeIn.Seconds + 0.001f);
        // Steps of a quarter of the fade or longer are exempt, as they leave too few frames to ask
        // for three in between.
        if (step < ViewFadeIn.Seconds / 4)
            Assert.True(covers.Count(c => c is > 0.1f and < 0.9f) >= 3, "the view jumped in instead of fading");
    }

    [Fact]
    public void After_the_fade_the_view_is_shown_alone_however_long_the_game_runs()
    {
        var fade = new ViewFadeIn(Color.Black);
        for (var i = 0; i < 10_000; i++)
        {
            fade.BeginFrame(1f / 60f);
            fade.EndFrame();
        }
        Assert.False(fade.BackdropOnly);
        Assert.False(fade.Fading);
        Assert.Equal(0f, fade.Cover);
    }
}
