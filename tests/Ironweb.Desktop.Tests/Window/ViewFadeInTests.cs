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
        Assert.True(fade.BackdropOnly);
        Assert.True(fade.Fading);
        Assert.Equal(1f, fade.Cover);
        fade.AfterFrame(step);

        var covers = new List<float>();
        var frames = 0;
        while (fade.Fading)
        {
            Assert.False(fade.BackdropOnly);
            covers.Add(fade.Cover);
            fade.AfterFrame(step);
            Assert.True(++frames < 100, "the fade never ended");
        }

        // The view's first frame is still covered: a software rasteriser spends it on the shaders' first use.
        Assert.Equal(1f, covers[0]);
        for (var i = 1; i < covers.Count; i++)
            Assert.True(covers[i] <= covers[i - 1], $"the backdrop came back at frame {i}");
        Assert.Equal(0f, fade.Cover);
        // The last covered frame comes within one frame of the fade's length.
        var lastCovered = (covers.Count - 1) * step;
        Assert.InRange(lastCovered, ViewFadeIn.Seconds - step - 0.001f, ViewFadeIn.Seconds + 0.001f);
        if (step < ViewFadeIn.Seconds / 4)
            Assert.True(covers.Count(c => c is > 0.1f and < 0.9f) >= 3, "the view jumped in instead of fading");
    }

    [Fact]
    public void After_the_fade_the_view_is_shown_alone_however_long_the_game_runs()
    {
        var fade = new ViewFadeIn(Color.Black);
        for (var i = 0; i < 10_000; i++)
            fade.AfterFrame(1f / 60f);
        Assert.False(fade.BackdropOnly);
        Assert.False(fade.Fading);
        Assert.Equal(0f, fade.Cover);
    }
}
