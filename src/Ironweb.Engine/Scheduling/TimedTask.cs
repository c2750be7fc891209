using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Scheduling;

/// <summary>
/// Something the scheduler advances once a frame, after the frame hooks (tweens are timed tasks).
/// A task belongs to a scene object and dies with it.
/// </summary>
public abstract class TimedTask
{
    /// <summary>The object the task belongs to; when it is destroyed the task is dropped.</summary>
    public abstract SceneObject? OwnerObject { get; }

    /// <summary>Whether the task counts scaled time (true) or unscaled time.</summary>
    public bool UsesScaledTime { get; set; } = true;

    /// <summary>True once the task has finished or been killed; it is then dropped.</summary>
    public bool IsFinished { get; protected set; }

    /// <summary>Advances by this frame's time; returns false when the task is finished.</summary>
    protected internal abstract bool Advance(float deltaSeconds);

    /// <summary>Stops the task where it is, without completing it.</summary>
    public void Kill() => IsFinished = true;
}
