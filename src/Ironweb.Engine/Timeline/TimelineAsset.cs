using System.Numerics;
using System.Reflection;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Timeline;

/// <summary>How a keyed move approaches its key.</summary>
public enum Ease
{
    Linear,
    In,
    Out,
    InOut,

    /// <summary>Stays at the previous key until this one is reached.</summary>
    Hold,
}

public static class Easing
{
    /// <summary>Shapes a 0..1 progress.</summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.In => t * t,
            Ease.Out => 1f - ((1f - t) * (1f - t)),
            Ease.InOut => t * t * (3f - (2f * t)),
            Ease.Hold => t >= 1f ? 1f : 0f,
            _ => t,
        };
    }
}

/// <summary>A pose at a moment of a timeline, with the ease used on the way to it from the previous key.</summary>
public readonly record struct PoseKey(float Time, Vector3 Position, Quaternion Rotation, Ease Ease);

/// <summary>One lane of a timeline.</summary>
public abstract class TimelineTrack
{
    /// <summary>Called when the timeline starts playing.</summary>
    internal virtual void Begin()
    {
    }

    /// <summary>Puts the track's objects where they are at <paramref name="time"/>.</summary>
    internal abstract void Evaluate(float time);

    /// <summary>Called when the timeline stops or ends.</summary>
    internal virtual void End()
    {
    }

    internal virtual void Validate(float duration)
    {
    }
}

/// <summary>Keyed poses of an object, in world space unless <see cref="UseLocal"/> is set.</summary>
public class TransformTrack : TimelineTrack
{
    private readonly List<PoseKey> _keys = [];

    public TransformTrack(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
    }

    public SceneObject Target { get; }

    /// <summary>Keys are the local pose (relative to the parent) rather than the world pose.</summary>
    public bool UseLocal { get; set; }

    public IReadOnlyList<PoseKey> Keys => _keys;

    public TransformTrack AddKey(float time, Vector3 position, Quaternion rotation, Ease ease = Ease.InOut)
    {
        if (!(time >= 0f))
            throw new ArgumentOutOfRangeException(nameof(time), time, "Keys are at 0 seconds or later.");
        var i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time)
            i--;
        _keys.Insert(i, new PoseKey(time, position, Quaternion.Normalize(rotation), ease));
        return this;
    }

    /// <summary>A key with the rotation as Euler degrees.</summary>
    public TransformTrack AddKey(float time, Vector3 position, Vector3 eulerDegrees, Ease ease = Ease.InOut) =>
        AddKey(time, position, MathEx.Euler(eulerDegrees), ease);

    /// <summary>The pose at a moment: before the first key the first, after the last the last.</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(float time)
    {
        if (_keys.Count == 0)
            return (UseLocal ? Target.Transform.LocalPosition : Target.Transform.Position, UseLocal ? Target.Transform.LocalRotation : Target.Transform.Rotation);
        if (time <= _keys[0].Time)
            return (_keys[0].Position, _keys[0].Rotation);
        for (var i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            if (time <= b.Time)
            {
                var a = _keys[i - 1];
                var span = b.Time - a.Time;
                var t = Easing.Apply(b.Ease, span > 1e-9f ? (time - a.Time) / span : 1f);
                return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
            }
        }
        return (_keys[^1].Position, _keys[^1].Rotation);
    }

    internal override void Evaluate(float time)
    {
        if (_keys.Count == 0 || Target.IsDestroyed)
            return;
        var (position, rotation) = Sample(time);
        if (UseLocal)
        {
            Target.Transform.LocalPosition = position;
            Target.Transform.LocalRotation = rotation;
        }
        else
        {
            Target.Transform.SetPositionAndRotation(position, rotation);
        }
    }
}

/// <summary>
/// Flies a camera object through keyed poses. While the timeline plays the camera object is
/// shown and is the <see cref="Hosting.GameEngine.Cinematic"/> camera; afterwards it goes back to how
/// it was shown before.
/// </summary>
public sealed class CameraTrack(SceneObject camera) : TransformTrack(camera)
{
    private bool _wasShown;

    public SceneObject Camera => Target;

    internal override void Begin()
    {
        if (Target.IsDestroyed)
            return;
        _wasShown = Target.ActiveSelf;
        Target.SetShown(true);
        Target.Engine.Cinematic.Take(Target);
    }

    internal override void End()
    {
        Target.Engine.Cinematic.Release(Target);
        if (!Target.IsDestroyed)
            Target.SetShown(_wasShown);
    }
}

/// <summary>Shows an object during its ranges [start, end) of the timeline and hides it outside them.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    private readonly List<(float Start, float End)> _ranges = [];

    public ActivationTrack(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
    }

    public SceneObject Target { get; }

    public ActivationTrack AddRange(float start, float end)
    {
        if (!(start >= 0f) || !(end > start))
            throw new ArgumentOutOfRangeException(nameof(end), $"An activation range needs 0 <= start < end (got {start} to {end}).");
        _ranges.Add((start, end));
        return this;
    }

    public bool IsShownAt(float time)
    {
        foreach (var (start, end) in _ranges)
        {
            if (time >= start && time < end)
                return true;
        }
        return false;
    }

    internal override void Evaluate(float time)
    {
        if (!Target.IsDestroyed)
            Target.SetShown(IsShownAt(time));
    }
}

/// <summary>A moment of a timeline at which a named parameterless operation of a component is called.</summary>
public sealed class TimelineSignal
{
    internal TimelineSignal(float time, Component target, string operation, MethodInfo method)
    {
        Time = time;
        Target = target;
        Operation = operation;
        Method = method;
    }

    public float Time { get; }

    public Component Target { get; }

    public string Operation { get; }

    internal MethodInfo Method { get; }
}

/// <summary>
/// A cinematic: a length in seconds, tracks that pose and show objects, and signals that call
/// operations at set moments. Played by a <see cref="TimelineDirector"/>.
/// </summary>
public sealed class TimelineAsset
{
    private readonly List<TimelineTrack> _tracks = [];
    private readonly List<TimelineSignal> _signals = [];

    public TimelineAsset(float duration, string name = "Timeline")
    {
        if (!(duration >= 0f) || !float.IsFinite(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A timeline lasts 0 seconds or more.");
        Duration = duration;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration { get; }

    public IReadOnlyList<TimelineTrack> Tracks => _tracks;

    /// <summary>The signals in time order.</summary>
    public IReadOnlyList<TimelineSignal> Signals => _signals;

    public CameraTrack AddCameraTrack(SceneObject camera) => Add(new CameraTrack(camera));

    public ActivationTrack AddActivationTrack(SceneObject target) => Add(new ActivationTrack(target));

    public TransformTrack AddTransformTrack(SceneObject target) => Add(new TransformTrack(target));

    public T Add<T>(T track) where T : TimelineTrack
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return track;
    }

    /// <summary>
    /// Calls <paramref name="operation"/> (a parameterless operation of <paramref name="target"/>'s
    /// type) when play reaches <paramref name="time"/>. A name the type does not have fails here.
    /// </summary>
    public TimelineSignal AddSignal(float time, Component target, string operation)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(operation);
        if (!(time >= 0f) || time > Duration)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Signal \"{operation}\" of \"{Name}\" must lie within 0 to {Duration} seconds.");
        var method = Operations.Find(target.GetType(), operation)
            ?? throw new MissingMethodException($"Timeline \"{Name}\": {target.GetType().Name} has no parameterless operation named \"{operation}\" for a signal.");
        var signal = new TimelineSignal(time, target, operation, method);
        var i = _signals.Count;
        while (i > 0 && _signals[i - 1].Time > time)
            i--;
        _signals.Insert(i, signal);
        return signal;
    }

}
