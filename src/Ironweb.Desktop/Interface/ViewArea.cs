using Ironweb.Engine.Interface;

namespace Ironweb.Desktop.Interface;

/// <summary>
/// The part of the window the 3D view can be seen through. Opaque, square-cornered panels that span
/// a whole edge of the window (a cut scene's letterbox bars, a full-height side panel) hide all of
/// the view under them, so it need not be drawn there: the pixels under a cut scene's bars are a
/// fifth of the window. A few pixels are kept under each bar's edge, for passes that read a pixel's
/// neighbours (a scaled view's filtering, the edge smoothing).
/// </summary>
public static class ViewArea
{
    /// <summary>Pixels of the view still drawn under an edge bar, beside the part that shows.</summary>
    public const int Margin = 2;

    /// <summary>Below this, a panel's colour or opacity lets the view through.</summary>
    private const float Opaque = 0.999f;

    /// <summary>The window's rectangle the view shows in, whole pixels; the whole window when no bar hides an edge.</summary>
    public static UiRect Of(IReadOnlyList<Widget> drawList, int width, int height, float scale)
    {
        ArgumentNullException.ThrowIfNull(drawList);
        var (left, top, right, bottom) = (0f, 0f, (float)width, (float)height);
        // Bars stacked on one edge hide more together: a second pass finds one that starts where another ends.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < drawList.Count; i++)
            {
                if (drawList[i] is not Panel panel || !Hides(panel, scale))
                    continue;
                var r = panel.ScreenRect;
                if (r.X <= left && r.Right >= right)
                {
                    if (r.Y <= top && r.Bottom > top)
                        top = r.Bottom;
                    if (r.Bottom >= bottom && r.Y < bottom)
                        bottom = r.Y;
                }
                if (r.Y <= top && r.Bottom >= bottom)
                {
                    if (r.X <= left && r.Right > left)
                        left = r.Right;
                    if (r.Right >= right && r.X < right)
                        right = r.X;
                }
            }
        }
        var x0 = Math.Clamp((int)MathF.Floor(left) - Margin, 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(top) - Margin, 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling(right) + Margin, x0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling(bottom) + Margin, y0, height);
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Hides(Panel panel, float scale) =>
        panel.IsShown && panel.EffectiveOpacity >= Opaque && panel.Color.A >= Opaque && panel.CornerRadius * scale <= 0.5f;
}
