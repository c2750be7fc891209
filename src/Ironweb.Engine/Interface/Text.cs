using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Interface;

/// <summary>Where text sits in its box.</summary>
public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// Words on screen. <see cref="Widget.Color"/> is the text colour. Text does not block the pointer
/// unless asked to.
/// </summary>
public sealed class Text : Widget
{
    public Text() => BlocksPointer = false;

    public string Content { get; set; } = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>A dark drop shadow under the letters (reads well over a 3D scene).</summary>
    public bool Shadow { get; set; }

    /// <summary>A thin outline around the letters.</summary>
    public bool Outline { get; set; }

    public ColorRgba OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);

    /// <summary>Breaks lines at spaces to fit the box width (explicit line breaks always count).</summary>
    public bool Wrap { get; set; }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    internal FitResult Fit { get; } = new();

    /// <summary>The pixel size the text is drawn at, as of the last layout (smaller than asked when it had to shrink to fit).</summary>
    public float DrawnPixels => Fit.Pixels;

    /// <summary>How many lines the text is drawn in, as of the last layout.</summary>
    public int DrawnLineCount => Fit.Lines.Count;

    /// <summary>The characters of one drawn line, as of the last layout.</summary>
    public ReadOnlySpan<char> DrawnLine(int index) => Fit.Lines[index].In(Fit.Text);

    /// <summary>The width in pixels of each drawn line.</summary>
    public IReadOnlyList<float> DrawnLineWidths => Fit.Widths;
}
