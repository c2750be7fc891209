using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Interface;

/// <summary>How much of an image is drawn, for bars, timers and cool-downs.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever <see cref="Image.FillAmount"/> says.</summary>
    None,
    /// <summary>From the left edge towards the right.</summary>
    Horizontal,
    /// <summary>From the bottom edge upwards.</summary>
    Vertical,
    /// <summary>A pie, clockwise from twelve o'clock.</summary>
    Radial360,
}

/// <summary>The outline of a plain image (one without an icon).</summary>
public enum ImageShape
{
    Rectangle,
    Circle,
}

/// <summary>
/// A coloured box, circle or built-in icon, optionally partly filled. <see cref="Widget.Color"/>
/// tints it.
/// </summary>
public sealed class Image : Widget
{
    private float _fillAmount = 1f;

    public IconKind Icon { get; set; }

    /// <summary>The icon by name ("coin", "lock", ...); see <see cref="IconNames"/>.</summary>
    public string Sprite
    {
        get => IconNames.NameOf(Icon);
        set => Icon = IconNames.Parse(value);
    }

    public ImageShape Shape { get; set; }

    /// <summary>Corner radius in reference pixels for a rectangle.</summary>
    public float CornerRadius { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>How much is filled, 0..1 (kept within).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The colour of the part not filled (transparent draws nothing there).</summary>
    public ColorRgba BackColor { get; set; } = ColorRgba.Transparent;
}
