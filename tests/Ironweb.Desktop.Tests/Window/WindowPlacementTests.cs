/*
 * Checks the window box that WindowPlacement gives back for a monitor size, with and without a
 * remembered window.
 */
using Ironweb.Desktop.Window;

namespace Ironweb.Desktop.Tests.Window;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// In the second case 1500 + 1000 passes 1920, so x becomes 1920 - 1000 = 920, and y likewise
    /// becomes 1080 - 700 = 380.
    /// </summary>
    [Theory]
    [InlineData(100, 80, 1000, 700, 1920, 1080, 100, 80, 1000, 700)]     // back where it was
    [InlineData(1500, 900, 1000, 700, 1920, 1080, 920, 380, 1000, 700)]  // hanging off: pulled onto the monitor
    [InlineData(-50, -20, 1000, 700, 1920, 1080, 0, 0, 1000, 700)]
    [InlineData(0, 0, 2560, 1440, 1920, 1080, 0, 0, 1920, 1080)]         // bigger than a smaller monitor: fits it
    public void Leaving_fullscreen_restores_the_last_window_on_the_monitor(int x, int y, int w, int h, int mw, int mh, int ex, int ey, int ew, int eh)
    {
        var placement = new WindowPlacement(1280, 720);
        placement.Remember(new WindowBox(x, y, w, h));
        Assert.Equal(new WindowBox(ex, ey, ew, eh), placement.Restore(mw, mh));
    }

    /// <summary>
    /// Centring gives (1920 - 1280) / 2 = 320 and (1080 - 720) / 2 = 180; the smaller monitor cuts
    /// the size to its own, which leaves no margin.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 320, 180, 1280, 720)]
    [InlineData(1024, 600, 0, 0, 1024, 600)]
    public void A_window_that_started_fullscreen_comes_out_centred_at_the_default_size(int mw, int mh, int ex, int ey, int ew, int eh)
    {
        var placement = new WindowPlacement(1280, 720);
        Assert.Equal(new WindowBox(ex, ey, ew, eh), placement.Restore(mw, mh));
    }
}
