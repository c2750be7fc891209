using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Interface;

/// <summary>How a frame's interface is drawn.</summary>
public enum InterfaceDraw
{
    /// <summary>Widget by widget onto the window: the interface is changing, so a copy would not last.</summary>
    Direct,
    /// <summary>Widget by widget into the cached picture, which is then shown.</summary>
    Rebuild,
    /// <summary>Nothing changed since the cached picture was made: show it again.</summary>
    FromCache,
}

/// <summary>
/// Decides each frame whether the interface can be shown from its cached picture. A fingerprint of
/// everything drawn (each shown widget's kind, box, opacity, colours, texts, icons, fills and
/// states, and the window's size) is compared with the last frame's. A changed interface is drawn
/// directly; once it has stood still for <see cref="StillFramesToCache"/> frames it is drawn once
/// more into the cache, and from then on shown from there until it changes. A menu that stands
/// still costs one copy a frame; a timer that ticks once a second costs a rebuild a second; an
/// animation costs what it did before.
/// </summary>
public sealed class InterfaceCache
{
    public const int StillFramesToCache = 2;

    private int _last;
    private bool _hasLast;
    private int _still;
    private bool _cached;

    /// <summary>Times the cached picture has been drawn again.</summary>
    public long Rebuilds { get; private set; }

    /// <summary>Frames shown from the cached picture.</summary>
    public long CachedFrames { get; private set; }

    /// <summary>The way to draw this frame; call after the interface has been laid out for the window.</summary>
    public InterfaceDraw Decide(UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var fingerprint = Fingerprint(ui);
        if (!_hasLast || fingerprint != _last)
        {
            _hasLast = true;
            _last = fingerprint;
            _still = 0;
            _cached = false;
            return InterfaceDraw.Direct;
        }
        if (_cached)
        {
            CachedFrames++;
            return InterfaceDraw.FromCache;
        }
        if (++_still < StillFramesToCache)
            return InterfaceDraw.Direct;
        _cached = true;
        Rebuilds++;
        return InterfaceDraw.Rebuild;
    }

    /// <summary>Forgets the cached picture (its texture was lost or resized): the next still frame rebuilds it.</summary>
    public void Invalidate() => _cached = false;

    /// <summary>A hash of everything the drawn interface shows.</summary>
    public static int Fingerprint(UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var hash = new HashCode();
        hash.Add(ui.ScreenSize);
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var widget = list[i];
            if (!widget.IsShown)
                continue;
            hash.Add(i);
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
                    hash.Add(image.FillAmount);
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
        }
        return hash.ToHashCode();
    }

    private static void Add(ref HashCode hash, ColorRgba color)
    {
        hash.Add(color.R);
        hash.Add(color.G);
        hash.Add(color.B);
        hash.Add(color.A);
    }
}
