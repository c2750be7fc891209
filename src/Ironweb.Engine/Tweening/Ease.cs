namespace Ironweb.Engine.Tweening;

/// <summary>How a tween's progress is shaped over its duration.</summary>
public enum Ease
{
    /// <summary>Even speed throughout.</summary>
    Linear,

    /// <summary>Starts slow and speeds up.</summary>
    InQuad,

    /// <summary>Starts fast and slows down (the default).</summary>
    OutQuad,

    /// <summary>Slow at both ends.</summary>
    InOutQuad,

    /// <summary>Starts fast and slows down more sharply than <see cref="OutQuad"/>.</summary>
    OutCubic,

    /// <summary>Goes a little past the end value and settles back onto it.</summary>
    OutBack,

    /// <summary>Slow at both ends, following a half cosine.</summary>
    InOutSine,
}

/// <summary>The easing curves: each maps progress 0..1 to a shaped progress that is 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                if (t < 0.5f)
                    return 2f * t * t;
                var u = (-2f * t) + 2f;
                return 1f - (u * u / 2f);
            case Ease.OutCubic:
                var c = 1f - t;
                return 1f - (c * c * c);
            case Ease.OutBack:
                var b = t - 1f;
                return 1f + ((BackOvershoot + 1f) * b * b * b) + (BackOvershoot * b * b);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            default:
                return t;
        }
    }
}
