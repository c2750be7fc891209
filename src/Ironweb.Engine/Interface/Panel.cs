using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Interface;

/// <summary>A filled rounded box, optionally bordered and casting a soft shadow. <see cref="Widget.Color"/> is its fill.</summary>
public sealed class Panel : Widget
{
    public Panel() => Color = new ColorRgba(0.08f, 0.09f, 0.11f, 0.88f);

    /// <summary>Corner radius in reference pixels; 0 gives square corners.</summary>
    public float CornerRadius { get; set; } = 10f;

    /// <summary>Border width in reference pixels; 0 draws none.</summary>
    public float BorderWidth { get; set; }

    public ColorRgba BorderColor { get; set; } = new(1f, 1f, 1f, 0.18f);

    /// <summary>Whether a soft shadow is drawn under the panel.</summary>
    public bool Shadow { get; set; }
}
