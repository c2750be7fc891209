namespace Ironweb.Engine.Scheduling;

/// <summary>What a timed sequence waits for before it goes on.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
    }

    internal WaitKind Kind { get; }

    internal float Duration { get; }

    internal Func<bool>? Condition { get; }

    /// <summary>Go on in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Go on once this many seconds of scaled time have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.ScaledSeconds, seconds, null);

    /// <summary>Go on once this many seconds of unscaled (wall) time have passed.</summary>
    public static Wait UnscaledSeconds(float seconds) => new(WaitKind.UnscaledSeconds, seconds, null);

    /// <summary>Go on in the first frame in which the condition holds (checked once a frame).</summary>
    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(WaitKind.Until, 0f, condition);
    }
}

internal enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    UnscaledSeconds,
    Until,
}
