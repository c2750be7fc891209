using System.Numerics;

namespace Ironweb.Engine.Interface;

/// <summary>Where a widget is pinned in its parent: one of nine points, or stretched over a side or the whole parent.</summary>
public enum Anchor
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
    /// <summary>Fills the parent; <see cref="Widget.Size"/> then adds to (or, negative, takes from) the parent's size.</summary>
    Stretch,
    /// <summary>Spans the parent's width along its top edge.</summary>
    StretchTop,
    /// <summary>Spans the parent's width along its bottom edge.</summary>
    StretchBottom,
}

/// <summary>The anchor boxes and pivots of the <see cref="Anchor"/> presets, in parent fractions (0,0 top-left).</summary>
public static class AnchorPresets
{
    public static (Vector2 Min, Vector2 Max, Vector2 Pivot) Of(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => (new(0f, 0f), new(0f, 0f), new(0f, 0f)),
        Anchor.Top => (new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f)),
        Anchor.TopRight => (new(1f, 0f), new(1f, 0f), new(1f, 0f)),
        Anchor.Left => (new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f)),
        Anchor.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
        Anchor.Right => (new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f)),
        Anchor.BottomLeft => (new(0f, 1f), new(0f, 1f), new(0f, 1f)),
        Anchor.Bottom => (new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f)),
        Anchor.BottomRight => (new(1f, 1f), new(1f, 1f), new(1f, 1f)),
        Anchor.Stretch => (new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f)),
        Anchor.StretchTop => (new(0f, 0f), new(1f, 0f), new(0.5f, 0f)),
        Anchor.StretchBottom => (new(0f, 1f), new(1f, 1f), new(0.5f, 1f)),
        _ => throw new ArgumentOutOfRangeException(nameof(anchor), anchor, "Unknown anchor."),
    };
}
