using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironweb.Desktop.Window;

/// <summary>
/// How the 3D view arrives once the window has opened. The first frame shows the interface over
/// the scene's backdrop colour (what its distance melts into), and from the second frame on the view
/// fades in from that colour over <see cref="Seconds"/>. The first frame is then up as soon as the
/// fonts are on the graphics card; the lighting shaders' first use, which a software rasteriser
/// pays for with tens of milliseconds, falls in the frames of the fade. Call <see cref="BeginFrame"/>
/// before drawing each frame and <see cref="EndFrame"/> after.
/// </summary>
internal sealed class ViewFadeIn(Color backdrop)
{
    public const float Seconds = 0.25f;

    private int _frames;
    private float _viewSeconds;

    public Color Backdrop { get; } = backdrop;

    /// <summary>True on the first frame only: the view is not drawn, the backdrop is.</summary>
    public bool BackdropOnly => _frames == 0;

    /// <summary>True while the view is drawn with the backdrop over it (the interface is then drawn on its own, above both).</summary>
    public bool Fading => _frames == 0 || _viewSeconds < Seconds;

    /// <summary>The backdrop's share of the picture this frame: 1 on the first frame, then easing from just under 1 to 0 at the fade's end.</summary>
    public float Cover
    {
        get
        {
            if (_frames == 0)
                return 1f;
            var t = Math.Clamp(_viewSeconds / Seconds, 0f, 1f);
            return 1f - (t * t * (3f - (2f * t)));
        }
    }

    /// <summary>Lays the backdrop over the view drawn this frame, as much as the fade has left of it.</summary>
    public void DrawOver(int width, int height)
    {
        var cover = Cover;
        if (cover <= 0f)
            return;
        DrawRectangle(0, 0, width, height, new Color(Backdrop.R, Backdrop.G, Backdrop.B, (byte)MathF.Round(cover * 255f)));
    }

    /// <summary>Call before drawing a frame with the seconds since the last one began: the fade moves on by them from the view's first frame.</summary>
    public void BeginFrame(float seconds)
    {
        if (_frames > 0)
            _viewSeconds += seconds;
    }

    /// <summary>Call once the frame is drawn.</summary>
    public void EndFrame()
    {
        if (_frames < int.MaxValue)
            _frames++;
    }
}
