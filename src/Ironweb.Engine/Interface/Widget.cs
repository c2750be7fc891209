using System.Numerics;
using Ironweb.Engine.Objects;

using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Interface;

/// <summary>
/// A piece of the on-screen interface: a rectangle laid out inside its parent widget (the nearest
/// scene-object ancestor that has one) or, for a top widget, inside the whole window.
/// </summary>
/// <remarks>
/// Sizes and positions are in reference pixels of a 1280x720 layout, Y growing downwards. The
/// window is covered by a canvas scaled by <c>min(width/1280, height/720)</c>: a 16:9 window sees
/// exactly 1280x720 reference pixels, a wider or taller one sees more room along that side, and
/// anchors pin widgets to the real window edges (nothing is letterboxed).
/// <para>
/// A widget's box: the anchor box is <see cref="AnchorMin"/>..<see cref="AnchorMax"/> as fractions
/// of the parent; its size is the anchor box's size plus <see cref="Size"/>; the <see cref="Pivot"/>
/// point (a fraction of the widget's own box) sits at the same fraction of the anchor box, moved by
/// <see cref="Position"/>. With a point anchor (min = max) this reads: "Size big, its pivot at
/// Position from the anchor point".
/// </para>
/// Hidden objects and switched-off widgets are neither drawn nor hit. Draw order: top widgets by
/// <see cref="SortOrder"/> then creation; inside a widget its children after it, by
/// <see cref="SortOrder"/> then child order. The pointer reaches the topmost drawn widget first.
/// </remarks>
public abstract class Widget : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);

    internal UiSystem? System;

    /// <summary>Where the widget sits in its interface's widget list; -1 while it is not in it.</summary>
    internal int SystemSlot = -1;
    internal int LayoutStamp = -1;
    internal float ComputedOpacity = 1f;

    /// <summary>The interface layer the widget lies in as of the last layout; null for the screen itself.</summary>
    public UiLayer? Layer { get; internal set; }

    /// <summary>Lower corner of the anchor box in parent fractions (0,0 is the parent's top-left).</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }

    /// <summary>Upper corner of the anchor box in parent fractions (1,1 is the parent's bottom-right).</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    /// <summary>The widget's own reference point as a fraction of its box (0.5,0.5 is its centre).</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Offset of the pivot from its anchor point, in reference pixels (+Y is down).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size in reference pixels (added to the anchor box's size when the anchor stretches).</summary>
    public Vector2 Size { get; set; } = new(100f, 40f);

    /// <summary>Draw order among siblings (and among top widgets): higher is drawn later, on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>The widget's colour; what it tints depends on the kind of widget.</summary>
    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>Multiplies the alpha of this widget and everything inside it (fade whole menus with it).</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Whether the widget stops the pointer from reaching what lies under it.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>The box in window pixels as of the last layout (done each frame and before each draw).</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>This widget's opacity times its parents', as of the last layout.</summary>
    public float EffectiveOpacity => ComputedOpacity;

    /// <summary>True when the widget is drawn and can be hit: switched on, not destroyed, its object shown.</summary>
    public bool IsShown => IsActiveAndEnabled;

    /// <summary>The nearest ancestor object's widget; null for a top widget.</summary>
    public Widget? ParentWidget
    {
        get
        {
            for (var o = Object.Parent; o is not null; o = o.Parent)
            {
                var w = o.GetComponent<Widget>();
                if (w is not null)
                    return w;
            }
            return null;
        }
    }

    /// <summary>Pins the widget to an anchor preset, setting its anchor box and pivot.</summary>
    public void SetAnchor(Anchor anchor)
    {
        var (min, max, pivot) = AnchorPresets.Of(anchor);
        _anchorMin = min;
        _anchorMax = max;
        _pivot = pivot;
    }

    /// <summary>Pins, moves and sizes the widget in one call.</summary>
    public void Place(Anchor anchor, Vector2 position, Vector2 size)
    {
        SetAnchor(anchor);
        Position = position;
        Size = size;
    }

    /// <summary>True when the window point lies in the widget's box.</summary>
    public bool Contains(Vector2 windowPoint) => ScreenRect.Contains(windowPoint);

    /// <summary>Runs when the widget is first shown: it joins the engine's interface.</summary>
    protected internal sealed override void OnCreate()
    {
        System = UiSystem.For(Engine);
        System.Register(this);
    }

    /// <summary>Runs when the widget goes: it leaves the interface.</summary>
    protected internal sealed override void OnDestroyed() => System?.Unregister(this);

    /// <summary>Runs when the widget stops being active: a held press on it is let go.</summary>
    protected internal override void OnHidden() => System?.OnWidgetHidden(this);

    public override string ToString() => $"{GetType().Name} \"{Object?.Name}\"";
}
