using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Scheduling;

namespace Ironweb.Engine.Tweening;

/// <summary>
/// A value that changes over time towards an end value, owned by a scene object and dying with it.
/// </summary>
/// <remarks>
/// <para>Timing. A tween is advanced by the scheduler once a frame, after the every-frame hooks and
/// before the after-frame hooks. A tween made during a frame's hooks starts counting in the next
/// frame, so it never gets time that passed before it existed; a tween made between frames (a
/// test's set-up) counts from the next frame. It counts scaled time unless
/// <see cref="SetUnscaled"/> is called, so at a time scale of 0 it stands still.</para>
/// <para>The start value is read when the delay has passed (with no delay, in the first scheduler
/// pass that moves it). The end value is set exactly, with no rounding drift, in the scheduler pass
/// in which the tween's time reaches its duration; <see cref="OnComplete"/> callbacks run once, in
/// that same pass, right after the end value is set. A tween made inside such a callback starts
/// in the next frame.</para>
/// <para>A tween whose owner is destroyed (or asked to be destroyed) stops where it is and never
/// completes. It keeps running while its owner is hidden. Running tweens do not allocate.</para>
/// </remarks>
public abstract class Tween : TimedTask
{
    private readonly SceneObject _owner;
    private readonly long _createdFrame;
    private double _elapsed;
    private float _duration;
    private float _delay;
    private int _loops = 1;
    private bool _backAndForth;
    private bool _started;
    private Action? _onComplete;

    private protected Tween(SceneObject owner, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
        _owner = owner;
        _duration = duration;
        _createdFrame = owner.Engine.Clock.FrameCount;
    }

    public override SceneObject? OwnerObject => _owner;

    /// <summary>Seconds the tween takes from start value to end value (one pass, when it loops).</summary>
    public float Duration => _duration;

    /// <summary>The easing curve; <see cref="Ease.OutQuad"/> unless set.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>True from creation (its delay included) until it completes, is killed or its owner goes.</summary>
    public bool IsPlaying => !IsFinished && !_owner.IsDestroyed && !_owner.DestroyRequested;

    /// <summary>True once the tween has reached its end value and run its callbacks.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds of (scaled or unscaled) time counted so far, the delay included.</summary>
    public double Elapsed => _elapsed;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (of the tween's own time) before it starts moving.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, 0 or more.");
        _delay = seconds;
        return this;
    }

    /// <summary>
    /// Runs <paramref name="callback"/> once when the tween completes, in the scheduler pass in which
    /// its end value is set (after every-frame hooks, before after-frame hooks). Several callbacks run
    /// in the order they were added. A killed tween, or one whose owner goes, does not complete.
    /// </summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onComplete += callback;
        return this;
    }

    /// <summary>Counts unscaled (wall) time, so the tween runs on while the game is paused.</summary>
    public Tween SetUnscaled()
    {
        UsesScaledTime = false;
        return this;
    }

    /// <summary>
    /// Plays the tween <paramref name="loops"/> times in a row (-1: for ever; a tween that loops for
    /// ever never completes). With <paramref name="backAndForth"/> every second pass runs from the
    /// end value back to the start value, so an even count ends where it began.
    /// </summary>
    public Tween SetLoops(int loops, bool backAndForth = false)
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 for ever.");
        _loops = loops;
        _backAndForth = backAndForth;
        return this;
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> it stays where it is and its callbacks
    /// never run; with it, the end value is set and the callbacks run at once, inside this call.
    /// </summary>
    public void Kill(bool complete)
    {
        if (IsFinished)
            return;
        if (!complete || !IsPlaying)
        {
            IsFinished = true;
            return;
        }
        if (!_started)
        {
            _started = true;
            Begin();
        }
        Finish(EndsForward(_loops < 0 ? 1 : _loops));
    }

    /// <summary>Advances by one frame's time; false once the tween is over (the scheduler then drops it).</summary>
    protected internal sealed override bool Advance(float deltaSeconds)
    {
        if (IsFinished)
            return false;
        if (_owner.IsDestroyed || _owner.DestroyRequested)
        {
            IsFinished = true;
            return false;
        }
        // Time of the frame in which the tween was made passed before it existed.
        if (_owner.Engine.Clock.FrameCount == _createdFrame)
            return true;

        _elapsed += deltaSeconds;
        var played = _elapsed - _delay;
        if (played < -Tolerance(_delay))
            return true;
        if (!_started)
        {
            _started = true;
            Begin();
        }
        if (played < 0)
            played = 0;

        if (_duration <= 0f)
        {
            Finish(EndsForward(_loops < 0 ? 1 : _loops));
            return false;
        }

        var passes = played / _duration;
        // Time summed frame by frame lands a hair short of the duration; it still counts as there.
        var pass = (long)Math.Floor(passes + Tolerance(played) / _duration);
        if (_loops > 0 && pass >= _loops)
        {
            Finish(EndsForward(_loops));
            return false;
        }
        var t = (float)Math.Clamp(passes - pass, 0.0, 1.0);
        var forward = !_backAndForth || (pass & 1) == 0;
        Apply(Easing.Evaluate(Ease, forward ? t : 1f - t));
        return true;
    }

    private bool EndsForward(int passCount) => !_backAndForth || (passCount & 1) == 1;

    private static double Tolerance(double seconds) => 1e-6 * (1.0 + Math.Abs(seconds));

    private void Finish(bool atEnd)
    {
        if (atEnd)
            ApplyEnd();
        else
            ApplyStart();
        IsComplete = true;
        IsFinished = true;
        _onComplete?.Invoke();
    }

    /// <summary>Reads the start values; runs once, when the delay has passed.</summary>
    private protected abstract void Begin();

    /// <summary>Sets the value at an eased progress (0 is the start value, 1 the end value; may overshoot).</summary>
    private protected abstract void Apply(float progress);

    /// <summary>Sets the exact end value.</summary>
    private protected abstract void ApplyEnd();

    /// <summary>Sets the exact start value (a back-and-forth tween that ends where it began).</summary>
    private protected abstract void ApplyStart();

    private protected static T Start<T>(T tween)
        where T : Tween
    {
        tween._owner.Engine.Scheduler.AddTask(tween);
        return tween;
    }

    // ---- Making tweens ----

    /// <summary>Moves the world position to <paramref name="worldPosition"/>.</summary>
    public static Tween MoveTo(Transform transform, Vector3 worldPosition, float duration) =>
        Start(new Vector3Tween(transform, Vector3Tween.Target.Position, worldPosition, duration));

    /// <summary>Moves the local position (relative to the parent) to <paramref name="localPosition"/>.</summary>
    public static Tween LocalMoveTo(Transform transform, Vector3 localPosition, float duration) =>
        Start(new Vector3Tween(transform, Vector3Tween.Target.LocalPosition, localPosition, duration));

    /// <summary>Changes the local scale to <paramref name="localScale"/>.</summary>
    public static Tween ScaleTo(Transform transform, Vector3 localScale, float duration) =>
        Start(new Vector3Tween(transform, Vector3Tween.Target.LocalScale, localScale, duration));

    /// <summary>Turns the local rotation to these Euler angles (degrees) the shortest way.</summary>
    public static Tween LocalRotateTo(Transform transform, Vector3 eulerDegrees, float duration) =>
        Start(new RotationTween(transform, local: true, MathEx.Euler(eulerDegrees), duration));

    /// <summary>Turns the local rotation to <paramref name="localRotation"/> the shortest way.</summary>
    public static Tween LocalRotateTo(Transform transform, Quaternion localRotation, float duration) =>
        Start(new RotationTween(transform, local: true, localRotation, duration));

    /// <summary>Turns the world rotation to these Euler angles (degrees) the shortest way.</summary>
    public static Tween RotateTo(Transform transform, Vector3 eulerDegrees, float duration) =>
        Start(new RotationTween(transform, local: false, MathEx.Euler(eulerDegrees), duration));

    /// <summary>
    /// Turns the world rotation the shortest way until forward points at <paramref name="worldPoint"/>
    /// with up as near <paramref name="up"/> as it can be. The facing is worked out when the tween
    /// starts, from where the object is then.
    /// </summary>
    public static Tween LookAt(Transform transform, Vector3 worldPoint, float duration, Vector3 up) =>
        Start(new RotationTween(transform, worldPoint, up, duration));

    /// <inheritdoc cref="LookAt(Transform, Vector3, float, Vector3)"/>
    public static Tween LookAt(Transform transform, Vector3 worldPoint, float duration) =>
        LookAt(transform, worldPoint, duration, Vector3.UnitY);

    /// <summary>
    /// Shakes the local position around where it is when the shake starts, and puts it back there
    /// exactly at the end. The offset never goes further than <paramref name="strength"/> (with
    /// <paramref name="fadeOut"/>, the reach shrinks to nothing over the duration).
    /// </summary>
    /// <param name="transform">The transform to shake.</param>
    /// <param name="duration">Seconds the shake lasts.</param>
    /// <param name="strength">The furthest the object strays, in world units of its parent's space.</param>
    /// <param name="vibrato">Changes of direction per second.</param>
    /// <param name="randomness">How far (degrees, 0 to 180) each new direction may turn away from straight back.</param>
    /// <param name="snapping">Rounds the offset to whole units.</param>
    /// <param name="fadeOut">Lets the shake die down towards the end.</param>
    /// <remarks>Directions come from the engine's seeded random source when the shake is made; the ease defaults to linear.</remarks>
    public static Tween ShakePosition(Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Start(new ShakeTween(transform, duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <summary>
    /// Changes any number from its value at the start to <paramref name="to"/>, through a getter and a
    /// setter (an image's fill amount, one colour channel...). Dies with <paramref name="owner"/>.
    /// </summary>
    public static Tween Float(Func<float> get, Action<float> set, float to, float duration, SceneObject owner) =>
        Start(new FloatTween(get, set, to, duration, owner));

    /// <summary>Changes a colour (red, green, blue, alpha, each 0..1) through a getter and a setter.</summary>
    public static Tween Color(Func<Vector4> get, Action<Vector4> set, Vector4 to, float duration, SceneObject owner) =>
        Start(new ColorTween(get, set, null, to, duration, owner));

    /// <summary>Changes the colour of anything that has one (a widget, a material holder); dies with its object.</summary>
    public static Tween Color(IColored target, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Start(new ColorTween(null, null, target, to, duration, target.Object));
    }
}

/// <summary>Something with a colour (red, green, blue, alpha, each 0..1) that a tween can change.</summary>
public interface IColored
{
    /// <summary>The object the colour belongs to; a colour tween dies with it.</summary>
    SceneObject Object { get; }

    Vector4 Color { get; set; }
}
