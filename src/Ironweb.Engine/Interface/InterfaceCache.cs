using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Interface;

/// <summary>How a frame's interface is drawn.</summary>
public enum InterfaceDraw
{
    /// <summary>Widget by widget onto the window: much of the interface is changing, so a copy would not last.</summary>
    Direct,
    /// <summary>Widget by widget into the cached picture, which is then shown.</summary>
    Rebuild,
    /// <summary>Only the <see cref="InterfaceCache.DirtyRegions"/> of the cached picture are drawn again (the widgets there, in order), then it is shown.</summary>
    Patch,
    /// <summary>Nothing changed since the cached picture was made: show it again.</summary>
    FromCache,
}

/// <summary>
/// Decides each frame how much of the interface has to be drawn again. Every shown widget has a
/// fingerprint (its kind, box, opacity, colours, texts, icons, fills and states) and the box its
/// pixels can reach (<see cref="DrawnBounds"/>); both are compared with the last frame's. Where
/// widgets changed, appeared or went, their old and new boxes are the dirty regions. Once the
/// interface is cached, a frame whose dirty regions are small is patched: only those regions of
/// the cached picture are drawn again. A frame that changes much of the window is drawn directly,
/// and once changes have been small for <see cref="StillFramesToCache"/> frames the whole picture
/// is drawn again into the cache. So a menu that stands still costs one copy a frame, a filling bar
/// or a ticking timer costs its own few pixels, and a fade over the whole screen costs what it did
/// before. Nothing is allocated per frame once the lists have grown to the interface.
/// </summary>
public sealed class InterfaceCache
{
    public const int StillFramesToCache = 2;

    /// <summary>
    /// A frame whose changes cover more than this share of the window is drawn directly: patching
    /// redraws the changed area and then still copies the whole picture, which no longer pays.
    /// </summary>
    public const float PatchShareLimit = 0.4f;

    /// <summary>Changes are gathered into at most this many regions; more are merged into the one they grow least.</summary>
    public const int MaxDirtyRegions = 4;

    /// <summary>How far past its box (in window pixels) a plain image's pixels can reach: the rounding of its edges to whole pixels.</summary>
    public const float ShapeMargin = 1f;

    /// <summary>Below this opacity a widget is not drawn at all.</summary>
    public const float MinDrawnOpacity = 0.003f;

    /// <summary>How far past its box (in reference pixels) a panel's or button's shadow, raised base, border or focus ring can reach.</summary>
    public const float BoxMargin = 14f;

    private Frame _last = new();
    private Frame _now = new();
    private readonly Dictionary<Widget, int> _lastIndex = new(ReferenceEqualityComparer.Instance);
    private readonly UiRect[] _regions = new UiRect[MaxDirtyRegions];
    private int _regionCount;
    private bool _hasLast;
    private int _still;
    private bool _cached;

    /// <summary>Times the whole cached picture has been drawn again.</summary>
    public long Rebuilds { get; private set; }

    /// <summary>Frames that drew only their dirty regions into the cached picture.</summary>
    public long Patches { get; private set; }

    /// <summary>Frames shown from the cached picture with nothing drawn again.</summary>
    public long CachedFrames { get; private set; }

    /// <summary>Where this frame's changes are, in window pixels (whole pixels, inside the window); empty when nothing changed.</summary>
    public ReadOnlySpan<UiRect> DirtyRegions => _regions.AsSpan(0, _regionCount);

    /// <summary>The box each drawn widget of the last decided frame can reach, back to front (widgets not drawn are left out).</summary>
    public ReadOnlySpan<UiRect> Bounds => _last.Bounds.AsSpan(0, _last.Count);

    /// <summary>The way to draw this frame; call after the interface has been laid out for the window.</summary>
    public InterfaceDraw Decide(UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        _now.Fill(ui);
        var resized = _hasLast && _now.Screen != _last.Screen;
        var first = !_hasLast || resized;
        if (!first)
            FindDirtyRegions();
        else
            _regionCount = 0;
        Remember();
        if (first)
        {
            _hasLast = true;
            _still = 0;
            _cached = false;
            return InterfaceDraw.Direct;
        }
        if (_regionCount > 0 && DirtyArea() > PatchShareLimit * _last.Screen.X * _last.Screen.Y)
        {
            _still = 0;
            _cached = false;
            return InterfaceDraw.Direct;
        }
        if (_cached)
        {
            if (_regionCount == 0)
            {
                CachedFrames++;
                return InterfaceDraw.FromCache;
            }
            Patches++;
            return InterfaceDraw.Patch;
        }
        if (++_still < StillFramesToCache)
            return InterfaceDraw.Direct;
        _cached = true;
        Rebuilds++;
        return InterfaceDraw.Rebuild;
    }

    /// <summary>Forgets the cached picture (its texture was lost or resized): the next calm frame rebuilds it.</summary>
    public void Invalidate()
    {
        _cached = false;
        _still = 0;
    }

    private void FindDirtyRegions()
    {
        _regionCount = 0;
        var last = _last;
        Array.Clear(last.Seen, 0, last.Count);
        var previous = -1;
        for (var i = 0; i < _now.Count; i++)
        {
            var bounds = _now.Bounds[i];
            if (!_lastIndex.TryGetValue(_now.Widgets[i], out var j))
            {
                AddDirty(bounds);
                continue;
            }
            last.Seen[j] = true;
            // A widget moved behind one it was in front of changes where the two overlap.
            if (_now.Hashes[i] != last.Hashes[j] || j < previous)
            {
                AddDirty(bounds);
                AddDirty(last.Bounds[j]);
            }
            previous = Math.Max(previous, j);
        }
        for (var j = 0; j < last.Count; j++)
        {
            if (!last.Seen[j])
                AddDirty(last.Bounds[j]);
        }
    }

    /// <summary>The frame just seen becomes the one to compare the next with.</summary>
    private void Remember()
    {
        (_last, _now) = (_now, _last);
        _lastIndex.Clear();
        for (var i = 0; i < _last.Count; i++)
            _lastIndex[_last.Widgets[i]] = i;
        // The widgets of the older frame are not needed any more; do not keep destroyed ones alive.
        Array.Clear(_now.Widgets, 0, _now.Count);
        _now.Count = 0;
    }

    private void AddDirty(UiRect box)
    {
        var screen = _now.Screen;
        var x0 = MathF.Floor(Math.Max(0f, box.X));
        var y0 = MathF.Floor(Math.Max(0f, box.Y));
        var x1 = MathF.Ceiling(Math.Min(screen.X, box.Right));
        var y1 = MathF.Ceiling(Math.Min(screen.Y, box.Bottom));
        if (x1 <= x0 || y1 <= y0)
            return;
        var rect = new UiRect(x0, y0, x1 - x0, y1 - y0);
        // Into a region it touches, or a new one, or (when there are enough) the one it grows least.
        var best = -1;
        var bestGrowth = float.PositiveInfinity;
        for (var r = 0; r < _regionCount; r++)
        {
            var union = Union(_regions[r], rect);
            if (Overlaps(_regions[r], rect))
            {
                best = r;
                bestGrowth = 0f;
                break;
            }
            var growth = Area(union) - Area(_regions[r]);
            if (growth < bestGrowth)
                (best, bestGrowth) = (r, growth);
        }
        if (bestGrowth > 0f && _regionCount < MaxDirtyRegions)
        {
            _regions[_regionCount++] = rect;
            return;
        }
        _regions[best] = Union(_regions[best], rect);
        MergeOverlapping(best);
    }

    /// <summary>A grown region may now overlap others: fold them in, so that no pixel is drawn twice.</summary>
    private void MergeOverlapping(int grown)
    {
        for (var r = _regionCount - 1; r >= 0; r--)
        {
            if (r == grown || !Overlaps(_regions[r], _regions[grown]))
                continue;
            _regions[grown] = Union(_regions[grown], _regions[r]);
            _regions[r] = _regions[--_regionCount];
            if (grown == _regionCount)
                grown = r;
            r = _regionCount;
        }
    }

    private float DirtyArea()
    {
        var area = 0f;
        for (var r = 0; r < _regionCount; r++)
            area += Area(_regions[r]);
        return area;
    }

    private static float Area(UiRect r) => r.Width * r.Height;

    public static bool Overlaps(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static UiRect Union(UiRect a, UiRect b)
    {
        var x = Math.Min(a.X, b.X);
        var y = Math.Min(a.Y, b.Y);
        return new UiRect(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }

    /// <summary>
    /// The box a widget's pixels can reach, in window pixels: a panel's, button's or icon's box
    /// with room for shadows, raised bases, borders and rings; a plain image's own box; a text's
    /// drawn lines with room for its shadow, outline and the letters' overhang. Empty for a widget
    /// that is not drawn.
    /// </summary>
    public static UiRect DrawnBounds(Widget widget, float scale)
    {
        ArgumentNullException.ThrowIfNull(widget);
        if (!widget.IsShown || widget.EffectiveOpacity <= MinDrawnOpacity)
            return default;
        var r = widget.ScreenRect;
        if (widget is Text text)
            return TextBounds(text, r);
        var margin = BoxMargin * scale;
        // A plain image (a bar, a pie, a swatch) draws inside its own box; the progress ring round a
        // filling icon reaches a little further out on a large one.
        if (widget is Image image)
            margin = image.Icon == IconKind.None ? ShapeMargin : Math.Max(margin, 0.1f * Math.Min(r.Width, r.Height));
        return new UiRect(r.X - margin, r.Y - margin, r.Width + (2f * margin), r.Height + (2.5f * margin));
    }

    private static UiRect TextBounds(Text text, UiRect rect)
    {
        var lines = text.DrawnLineCount;
        var widths = text.DrawnLineWidths;
        if (text.Content.Length == 0 || lines == 0)
            return default;
        var size = text.DrawnPixels;
        var widest = 0f;
        for (var i = 0; i < widths.Count; i++)
            widest = Math.Max(widest, widths[i]);
        var blockHeight = size + ((lines - 1) * size * text.LineSpacing);
        var horizontal = (int)text.Alignment % 3;
        var vertical = (int)text.Alignment / 3;
        var x = horizontal switch
        {
            0 => rect.X,
            1 => rect.X + ((rect.Width - widest) * 0.5f),
            _ => rect.Right - widest,
        };
        var y = vertical switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - blockHeight) * 0.5f),
            _ => rect.Bottom - blockHeight,
        };
        return new UiRect(x - size, y - size, widest + (2f * size), blockHeight + (2f * size));
    }

    /// <summary>A hash of everything a widget shows.</summary>
    private static int Hash(UiSystem ui, Widget widget)
    {
        var hash = new HashCode();
        hash.Add(widget.ScreenRect.X);
        hash.Add(widget.ScreenRect.Y);
        hash.Add(widget.ScreenRect.Width);
        hash.Add(widget.ScreenRect.Height);
        hash.Add(widget.EffectiveOpacity);
        Add(ref hash, widget.Color);
        switch (widget)
        {
            case Panel panel:
                hash.Add(1);
                hash.Add(panel.CornerRadius);
                hash.Add(panel.BorderWidth);
                Add(ref hash, panel.BorderColor);
                hash.Add(panel.Shadow);
                break;
            case Button button:
                hash.Add(2);
                hash.Add(button.State);
                Add(ref hash, button.ShownColor);
                hash.Add(button.Label);
                hash.Add(button.FontSize);
                Add(ref hash, button.LabelColor);
                hash.Add(button.Icon);
                Add(ref hash, button.IconColor);
                hash.Add(button.CornerRadius);
                hash.Add(button.BorderWidth);
                Add(ref hash, button.BorderColor);
                hash.Add(button.KeyCapText);
                hash.Add(button.LabelPixels);
                hash.Add(ui.ShowsFocus && ReferenceEquals(ui.FocusedButton, button));
                break;
            case Image image:
                hash.Add(3);
                hash.Add(image.Icon);
                hash.Add(image.Shape);
                hash.Add(image.CornerRadius);
                hash.Add(image.FillMethod);
                hash.Add(FillStep(image));
                Add(ref hash, image.BackColor);
                break;
            case Text text:
                hash.Add(4);
                hash.Add(text.Content);
                hash.Add(text.DrawnPixels);
                hash.Add(text.FontSize);
                hash.Add(text.Alignment);
                hash.Add(text.Bold);
                hash.Add(text.Shadow);
                hash.Add(text.Outline);
                Add(ref hash, text.OutlineColor);
                hash.Add(text.Wrap);
                hash.Add(text.LineSpacing);
                break;
            default:
                // A kind this does not know: never trust a copy of it.
                hash.Add(System.Diagnostics.Stopwatch.GetTimestamp());
                break;
        }
        return hash.ToHashCode();
    }

    /// <summary>
    /// An image's fill as the whole pixels its moving edge has travelled, so that a bar creeping by
    /// less than a pixel a frame (a slow fill, one under a nearly stopped clock) is drawn again once
    /// a pixel's worth has built up rather than every frame; what is shown lags the true fill by under
    /// a pixel. Empty and full stand apart from every partial fill: a partial one shows the bar's back.
    /// </summary>
    private static int FillStep(Image image)
    {
        var fill = image.FillAmount;
        if (image.FillMethod == FillMethod.None)
            return 0;
        if (fill <= 0f)
            return -1;
        if (fill >= 1f)
            return int.MaxValue;
        return (int)MathF.Floor(fill * FillTravel(image.FillMethod, image.ScreenRect));
    }

    /// <summary>
    /// How far, in window pixels, a fill's moving edge goes from empty to full: across the box for a
    /// bar; for a pie or a progress ring, once round the circle through the box's corners, beyond
    /// anything drawn inside the box.
    /// </summary>
    private static float FillTravel(FillMethod method, UiRect box) => method switch
    {
        FillMethod.Horizontal => box.Width,
        FillMethod.Vertical => box.Height,
        FillMethod.Radial360 => MathF.PI * MathF.Sqrt((box.Width * box.Width) + (box.Height * box.Height)),
        _ => 0f,
    };

    private static void Add(ref HashCode hash, ColorRgba color)
    {
        hash.Add(color.R);
        hash.Add(color.G);
        hash.Add(color.B);
        hash.Add(color.A);
    }

    /// <summary>What one frame's interface showed: each drawn widget, its fingerprint and its reach.</summary>
    private sealed class Frame
    {
        public Widget[] Widgets = new Widget[64];
        public int[] Hashes = new int[64];
        public UiRect[] Bounds = new UiRect[64];
        public bool[] Seen = new bool[64];
        public int Count;
        public System.Numerics.Vector2 Screen;

        public void Fill(UiSystem ui)
        {
            var list = ui.DrawList;
            Grow(list.Count);
            Count = 0;
            Screen = ui.ScreenSize;
            for (var i = 0; i < list.Count; i++)
            {
                var widget = list[i];
                var bounds = DrawnBounds(widget, ui.Scale);
                if (bounds.Width <= 0f || bounds.Height <= 0f)
                    continue;
                Widgets[Count] = widget;
                Hashes[Count] = Hash(ui, widget);
                Bounds[Count] = bounds;
                Count++;
            }
        }

        private void Grow(int count)
        {
            if (Widgets.Length >= count)
                return;
            var size = Math.Max(count, Widgets.Length * 2);
            Array.Resize(ref Widgets, size);
            Array.Resize(ref Hashes, size);
            Array.Resize(ref Bounds, size);
            Array.Resize(ref Seen, size);
        }
    }
}
