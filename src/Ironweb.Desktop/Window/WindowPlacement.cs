namespace Ironweb.Desktop.Window;

/// <summary>A window's place on the desktop: its top-left corner and its size, in screen pixels.</summary>
internal readonly record struct WindowBox(int X, int Y, int Width, int Height);

/// <summary>
/// Remembers where the window was before it went fullscreen, and works out where it goes back to:
/// the same place, pulled onto the monitor if it would hang off it, or, when it never had a
/// windowed place (started fullscreen), the default size centred on the monitor.
/// </summary>
internal sealed class WindowPlacement(int defaultWidth, int defaultHeight)
{
    private WindowBox? _windowed;

    /// <summary>Call just before going fullscreen.</summary>
    public void Remember(WindowBox box)
    {
        if (box.Width > 0 && box.Height > 0)
            _windowed = box;
    }

    /// <summary>The box to restore on a monitor of this size (its top-left at 0,0 of the monitor).</summary>
    public WindowBox Restore(int monitorWidth, int monitorHeight)
    {
        var w = Math.Max(1, monitorWidth);
        var h = Math.Max(1, monitorHeight);
        if (_windowed is not { } box)
        {
            var dw = Math.Min(defaultWidth, w);
            var dh = Math.Min(defaultHeight, h);
            return new WindowBox((w - dw) / 2, (h - dh) / 2, dw, dh);
        }
        var width = Math.Min(box.Width, w);
        var height = Math.Min(box.Height, h);
        return new WindowBox(Math.Clamp(box.X, 0, w - width), Math.Clamp(box.Y, 0, h - height), width, height);
    }
}
