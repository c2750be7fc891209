using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Interface;

/// <summary>The game's interface palette and button styles, so every screen looks of a piece.</summary>
public static class UiTheme
{
    public static readonly ColorRgba PanelFill = new(0.075f, 0.085f, 0.105f, 0.92f);
    public static readonly ColorRgba PanelBorder = new(1f, 1f, 1f, 0.10f);
    public static readonly ColorRgba PanelInset = new(0f, 0f, 0f, 0.35f);
    public static readonly ColorRgba TextMain = new(0.95f, 0.94f, 0.90f);
    public static readonly ColorRgba TextDim = new(0.66f, 0.68f, 0.72f);
    public static readonly ColorRgba Accent = ColorRgba.FromHex("#E8A33A");
    public static readonly ColorRgba Danger = ColorRgba.FromHex("#D8483F");
    public static readonly ColorRgba Success = ColorRgba.FromHex("#5DBE6C");
    public static readonly ColorRgba Info = ColorRgba.FromHex("#4FA3E0");
    public static readonly ColorRgba Gold = ColorRgba.FromHex("#F2C94C");

    /// <summary>The quiet look: steel grey, light label.</summary>
    public static Button Secondary(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Color = new ColorRgba(0.17f, 0.19f, 0.23f, 0.96f);
        button.HoverColor = new ColorRgba(0.25f, 0.28f, 0.34f, 0.98f);
        button.PressedColor = new ColorRgba(0.11f, 0.12f, 0.15f, 1f);
        button.DisabledColor = new ColorRgba(0.15f, 0.15f, 0.16f, 0.75f);
        button.LabelColor = TextMain;
        button.IconColor = TextMain;
        button.BorderColor = new ColorRgba(1f, 1f, 1f, 0.14f);
        return button;
    }

    /// <summary>The main action of a screen: amber with a dark label.</summary>
    public static Button Primary(Button button) => Tinted(button, Accent, new ColorRgba(0.10f, 0.07f, 0.03f));

    /// <summary>Leaving or destroying things: red with a light label.</summary>
    public static Button Dangerous(Button button) => Tinted(button, Danger, TextMain);

    /// <summary>Confirming and buying: green with a dark label.</summary>
    public static Button Positive(Button button) => Tinted(button, Success, new ColorRgba(0.04f, 0.10f, 0.05f));

    public static Button Tinted(Button button, ColorRgba fill, ColorRgba label)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Color = fill;
        button.HoverColor = fill.Shade(0.18f);
        button.PressedColor = fill.Shade(-0.25f);
        button.DisabledColor = fill.Desaturate(0.15f).Shade(-0.45f).WithAlpha(0.75f);
        button.LabelColor = label;
        button.IconColor = label;
        button.BorderColor = fill.Shade(0.35f).WithAlpha(0.55f);
        return button;
    }

    /// <summary>A panel in the standard look (fill, hairline border, shadow).</summary>
    public static Panel Window(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.Color = PanelFill;
        panel.BorderColor = PanelBorder;
        panel.BorderWidth = 1.5f;
        panel.CornerRadius = 14f;
        panel.Shadow = true;
        return panel;
    }
}
