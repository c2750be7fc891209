using System.Numerics;

namespace Ironweb.Engine.Interface;

/// <summary>An axis-aligned rectangle in window pixels, top-left origin, Y growing downwards.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>True when the point lies inside; the left and top edges count, the right and bottom do not.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.Y >= Y && point.X < X + Width && point.Y < Y + Height;

    /// <summary>The rectangle shrunk by <paramref name="amount"/> on every side.</summary>
    public UiRect Inset(float amount) => new(X + amount, Y + amount, Math.Max(0f, Width - (2f * amount)), Math.Max(0f, Height - (2f * amount)));
}
