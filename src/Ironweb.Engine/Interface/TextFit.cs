namespace Ironweb.Engine.Interface;

/// <summary>
/// Lays text out from its measured width in the drawing font: a label that does not fit its box
/// is drawn smaller, down to a floor, and only then does the box grow. Nothing is drawn below a
/// legible pixel size, whatever the window. Results are kept on the widget and redone only when
/// what they depend on changes, so a steady interface costs nothing to lay out.
/// </summary>
internal static class TextFit
{
    /// <summary>No text is drawn smaller than this many pixels.</summary>
    public const float MinReadablePixels = 12f;

    /// <summary>How far a label may shrink to fit, as a fraction of its asked size.</summary>
    public const float ShrinkFloor = 0.72f;

    public static float AskedPixels(float referenceSize, float scale) => Math.Max(MinReadablePixels, MathF.Round(referenceSize * scale));

    public static float FloorPixels(float asked) => Math.Min(asked, Math.Max(MinReadablePixels, MathF.Floor(asked * ShrinkFloor)));

    public static UiRect FitText(Text text, UiRect rect, float scale, ITextMeasurer measurer)
    {
        var fit = text.Fit;
        if (fit.Matches(text.Content, text.FontSize, scale, rect, measurer, text.Wrap, text.Bold, text.LineSpacing, ""))
            return fit.Rect;
        var asked = AskedPixels(text.FontSize, scale);
        var floor = FloorPixels(asked);
        var px = asked;
        while (true)
        {
            BreakLines(text.Content, measurer, px, text.Bold, text.Wrap ? rect.Width : 0f, fit.Lines, fit.Widths);
            var (w, h) = Extent(fit, px, text.LineSpacing);
            if ((w <= rect.Width + 0.5f && h <= rect.Height + 0.5f) || px <= floor)
                break;
            px = Math.Max(floor, px - Math.Max(1f, MathF.Round(px * 0.05f)));
        }
        var (width, height) = Extent(fit, px, text.LineSpacing);
        var grown = Grow(rect, width, height, text.Alignment);
        fit.Store(text.Content, text.FontSize, scale, rect, measurer, text.Wrap, text.Bold, text.LineSpacing, "", px, grown);
        return grown;
    }

    private static (float Width, float Height) Extent(FitResult fit, float px, float lineSpacing)
    {
        var widest = 0f;
        foreach (var w in fit.Widths)
            widest = Math.Max(widest, w);
        var lines = Math.Max(1, fit.Lines.Count);
        return (widest, px + ((lines - 1) * px * lineSpacing));
    }

    /// <summary>Breaks at line breaks, and at spaces to keep within <paramref name="wrapWidth"/> (0: no wrapping).</summary>
    public static void BreakLines(string text, ITextMeasurer measurer, float px, bool bold, float wrapWidth, List<TextLine> lines, List<float> widths)
    {
        lines.Clear();
        widths.Clear();
        // Lines are stretches of the text, measured where they stand: a text laid out anew (a
        // countdown, a wrapped title) makes no strings.
        for (var start = 0; start <= text.Length;)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            var paragraph = start;
            start = end + 1;
            if (wrapWidth <= 0f)
            {
                AddLine(text, paragraph, end, measurer, px, bold, lines, widths);
                continue;
            }
            var lineStart = -1;
            var lineEnd = paragraph;
            for (var wordStart = paragraph; wordStart <= end;)
            {
                var wordEnd = text.IndexOf(' ', wordStart, end - wordStart);
                if (wordEnd < 0)
                    wordEnd = end;
                if (lineStart < 0)
                {
                    // An empty line takes the next word; spaces before the first word are dropped.
                    if (wordEnd > wordStart)
                        (lineStart, lineEnd) = (wordStart, wordEnd);
                }
                else if (measurer.Width(text.AsSpan(lineStart, wordEnd - lineStart), px, bold) > wrapWidth)
                {
                    AddLine(text, lineStart, lineEnd, measurer, px, bold, lines, widths);
                    (lineStart, lineEnd) = wordEnd > wordStart ? (wordStart, wordEnd) : (-1, paragraph);
                }
                else
                {
                    lineEnd = wordEnd;
                }
                wordStart = wordEnd + 1;
            }
            if (lineStart < 0)
                AddLine(text, paragraph, paragraph, measurer, px, bold, lines, widths);
            else
                AddLine(text, lineStart, lineEnd, measurer, px, bold, lines, widths);
        }
    }

    private static void AddLine(string text, int start, int end, ITextMeasurer measurer, float px, bool bold, List<TextLine> lines, List<float> widths)
    {
        lines.Add(new TextLine(start, end - start));
        widths.Add(measurer.Width(text.AsSpan(start, end - start), px, bold));
    }

    // A box too small for its text grows away from the side its text is aligned to.
    private static UiRect Grow(UiRect rect, float width, float height, TextAlign align)
    {
        var h = (int)align % 3;
        var v = (int)align / 3;
        var x = rect.X;
        var y = rect.Y;
        var w = rect.Width;
        var ht = rect.Height;
        if (width > w)
        {
            var extra = MathF.Ceiling(width - w) + 1f;
            x -= h switch { 0 => 0f, 1 => extra * 0.5f, _ => extra };
            w += extra;
        }
        if (height > ht)
        {
            var extra = MathF.Ceiling(height - ht) + 1f;
            y -= v switch { 0 => 0f, 1 => extra * 0.5f, _ => extra };
            ht += extra;
        }
        return new UiRect(x, y, w, ht);
    }

    /// <summary>A button's face: the key cap, the icon and the label side by side, centred, with room around them.</summary>
    public static UiRect FitButton(Button button, UiRect rect, float scale, ITextMeasurer measurer)
    {
        var fit = button.Fit;
        var cap = button.KeyCapText;
        if (fit.Matches(button.Label, button.FontSize, scale, rect, measurer, false, true, button.HasIcon ? 1f : 0f, cap))
            return fit.Rect;
        var asked = AskedPixels(button.FontSize, scale);
        var floor = FloorPixels(asked);
        var px = asked;
        ButtonFace face;
        while (true)
        {
            face = Measure(button, cap, px, rect, measurer);
            if ((face.Width <= rect.Width + 0.5f && face.Height <= rect.Height + 0.5f) || px <= floor)
                break;
            px = Math.Max(floor, px - Math.Max(1f, MathF.Round(px * 0.05f)));
        }
        var grown = rect;
        if (face.Width > rect.Width || face.Height > rect.Height)
        {
            var w = Math.Max(rect.Width, MathF.Ceiling(face.Width));
            var h = Math.Max(rect.Height, MathF.Ceiling(face.Height));
            grown = new UiRect(rect.X - ((w - rect.Width) * 0.5f), rect.Y - ((h - rect.Height) * 0.5f), w, h);
            face = Measure(button, cap, px, grown, measurer);
        }
        fit.Store(button.Label, button.FontSize, scale, rect, measurer, false, true, button.HasIcon ? 1f : 0f, cap, px, grown);
        fit.Lines.Clear();
        fit.Widths.Clear();
        var x = grown.X + ((grown.Width - face.Content) * 0.5f);
        var cy = grown.Y + (grown.Height * 0.5f);
        button.CapBox = face.CapWidth > 0f ? new UiRect(MathF.Round(x), MathF.Round(cy - (face.CapHeight * 0.5f)), MathF.Round(face.CapWidth), face.CapHeight) : default;
        button.CapPixels = face.CapPixels;
        if (face.CapWidth > 0f)
            x += face.CapWidth + face.Gap;
        button.IconBox = face.Icon > 0f ? new UiRect(x, cy - (face.Icon * 0.5f), face.Icon, face.Icon) : default;
        if (face.Icon > 0f)
            x += face.Icon + face.Gap;
        button.LabelBox = face.LabelWidth > 0f ? new UiRect(x, cy - (px * 0.5f), face.LabelWidth, px) : default;
        return grown;
    }

    private readonly record struct ButtonFace(float Width, float Height, float Content, float CapWidth, float CapHeight, float CapPixels, float Icon, float LabelWidth, float Gap);

    private static ButtonFace Measure(Button button, string cap, float px, UiRect rect, ITextMeasurer measurer)
    {
        var label = button.Label;
        var labelWidth = label.Length > 0 ? measurer.Width(label, px, true) : 0f;
        var icon = !button.HasIcon ? 0f : MathF.Min(rect.Height * 0.56f, label.Length == 0 ? rect.Width * 0.62f : px * 1.15f);
        var capPixels = MathF.Round(Math.Max(MinReadablePixels - 1f, px * 0.62f));
        var capHeight = MathF.Round(capPixels * 1.55f);
        var capWidth = cap.Length == 0 ? 0f : Math.Max(capHeight, measurer.Width(cap, capPixels, true) + (capPixels * 0.9f));
        var gap = px * 0.4f;
        var content = labelWidth;
        if (icon > 0f)
            content += icon + (labelWidth > 0f ? gap : 0f);
        if (capWidth > 0f)
            content += capWidth + (content > 0f ? gap : 0f);
        // Room at each side: half the label height, and at least a rounded corner's worth.
        var pad = Math.Max(px * 0.5f, button.CornerRadius * scaleOf(rect, button) * 0.5f);
        var height = Math.Max(px, capWidth > 0f ? capHeight : 0f) + (px * 0.4f);
        return new ButtonFace(content + (2f * pad), height, content, capWidth, capHeight, capPixels, icon, labelWidth, gap);

        static float scaleOf(UiRect r, Button b) => b.Size.Y > 0f ? r.Height / Math.Max(1f, b.Size.Y) : 1f;
    }
}

/// <summary>A drawn line: a stretch of its text.</summary>
public readonly record struct TextLine(int Start, int Length)
{
    public ReadOnlySpan<char> In(string text) => text.AsSpan(Start, Length);
}

/// <summary>What the last fit of a widget's text worked out, and what it was worked out for.</summary>
internal sealed class FitResult
{
    private string _text = "";
    private float _fontSize = float.NaN;
    private float _scale;
    private UiRect _box;
    private ITextMeasurer? _measurer;
    private bool _wrap;
    private bool _bold;
    private float _spacing;
    private string _extra = "";

    // Room for a few lines from the start, made with the widget rather than when it is first
    // shown or first wraps.
    public List<TextLine> Lines { get; } = new(4);

    public List<float> Widths { get; } = new(4);

    /// <summary>The text the lines are stretches of.</summary>
    public string Text => _text;

    public float Pixels { get; private set; }

    public UiRect Rect { get; private set; }

    public bool Matches(string text, float fontSize, float scale, UiRect box, ITextMeasurer measurer, bool wrap, bool bold, float spacing, string extra) =>
        ReferenceEquals(measurer, _measurer) && fontSize == _fontSize && scale == _scale && wrap == _wrap && bold == _bold && spacing == _spacing
        && MathF.Abs(box.X - _box.X) < 0.01f && MathF.Abs(box.Y - _box.Y) < 0.01f && MathF.Abs(box.Width - _box.Width) < 0.01f && MathF.Abs(box.Height - _box.Height) < 0.01f
        && string.Equals(text, _text, StringComparison.Ordinal) && string.Equals(extra, _extra, StringComparison.Ordinal);

    public void Store(string text, float fontSize, float scale, UiRect box, ITextMeasurer measurer, bool wrap, bool bold, float spacing, string extra, float pixels, UiRect rect)
    {
        _text = text;
        _fontSize = fontSize;
        _scale = scale;
        _box = box;
        _measurer = measurer;
        _wrap = wrap;
        _bold = bold;
        _spacing = spacing;
        _extra = extra;
        Pixels = pixels;
        Rect = rect;
    }
}
