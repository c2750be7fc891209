namespace Ironweb.Engine.Time;

/// <summary>
/// The engine's clock. Scaled time drives timers, tweens, sequences, physics and navigation;
/// unscaled time is wall time as the host measured it. At a time scale of 0 every scaled timer
/// stands still while frame hooks and button handlers go on running.
/// </summary>
public sealed class GameClock
{
    /// <summary>Physics runs on this fixed step of scaled time (50 Hz).</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>At most this many physics steps catch up in one frame; the rest is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    private float _timeScale = 1f;

    /// <summary>The global time scale; 0 pauses the game. Negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the engine started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scaled time owed to physics that has not been stepped yet.</summary>
    internal float PhysicsDebt { get; set; }

    /// <summary>Forgets the scaled time left over for the next physics step, so that what follows runs the same whatever came before (a replay's start).</summary>
    public void ClearPhysicsDebt() => PhysicsDebt = 0f;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta))
            unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
    }
}
