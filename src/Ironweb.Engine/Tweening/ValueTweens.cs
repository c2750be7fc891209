/*
 * Implements the tweens that carry a number, a colour, a vector or a rotation from a start value
 * to an end value. The base tween decides when: it calls Begin once after the delay to capture the
 * start, then Apply with eased progress on each pass. It finishes with ApplyEnd, or with
 * ApplyStart when an even count of back-and-forth passes ends where it began. Repeated passes
 * reuse the captured start, so changes made to the value from elsewhere are overwritten while a
 * tween moves it.
 */
using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Tweening;

internal sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _to;
    private float _from;

    public FloatTween(Func<float> get, Action<float> set, float to, float duration, SceneObject owner)
        : base(owner, duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        _get = get;
        _set = set;
        _to = to;
    }

    private protected override void Begin() => _from = _get();

    /// <summary>
    /// Progress is not clamped, so an overshooting ease passes the target: from 2 to 10, progress
    /// 1.05 sets 10.4.
    /// </summary>
    private protected override void Apply(float progress) => _set(_from + ((_to - _from) * progress));

    /// <summary>
    /// Writes the target itself, because the interpolation can miss it by a rounding error.
    /// </summary>
    private protected override void ApplyEnd() => _set(_to);

    private protected override void ApplyStart() => _set(_from);
}

/// <summary>
/// Works on either a coloured target or a getter and setter pair; the target wins when present.
/// </summary>
internal sealed class ColorTween : Tween
{
    private readonly Func<Vector4>? _get;
    private readonly Action<Vector4>? _set;
    private readonly IColored? _target;
    private readonly Vector4 _to;
    private Vector4 _from;

    public ColorTween(Func<Vector4>? get, Action<Vector4>? set, IColored? target, Vector4 to, float duration, SceneObject owner)
        : base(owner, duration)
    {
        // The pair is required only without a target. Begin and Set rely on this check when they
        // call the delegates with a null-forgiving mark.
        if (target is null)
        {
            ArgumentNullException.ThrowIfNull(get);
            ArgumentNullException.ThrowIfNull(set);
        }
        _get = get;
        _set = set;
        _target = target;
        _to = to;
    }

    private protected override void Begin() => _from = _target is null ? _get!() : _target.Color;

    private protected override void Apply(float progress) => Set(_from + ((_to - _from) * progress));

    private protected override void ApplyEnd() => Set(_to);

    private protected override void ApplyStart() => Set(_from);

    private void Set(Vector4 color)
    {
        if (_target is null)
            _set!(color);
        else
            _target.Color = color;
    }
}

/// <summary>
/// One class serves three transform properties; the target chosen at construction selects the same
/// property for reading and writing.
/// </summary>
internal sealed class Vector3Tween : Tween
{
    private readonly Transform _transform;
    private readonly Target _target;
    private readonly Vector3 _to;
    private Vector3 _from;

    public Vector3Tween(Transform transform, Target target, Vector3 to, float duration)
        : base(OwnerOf(transform), duration)
    {
        _transform = transform;
        _target = target;
        _to = to;
    }

    public enum Target
    {
        Position,
        LocalPosition,
        LocalScale,
    }

    private protected override void Begin() => _from = Get();

    private protected override void Apply(float progress) => Set(_from + ((_to - _from) * progress));

    private protected override void ApplyEnd() => Set(_to);

    private protected override void ApplyStart() => Set(_from);

    /// <summary>
    /// Runs while the base constructor's arguments are evaluated, so a null transform is reported
    /// by name before its object is read. The shake and rotation tweens use it too.
    /// </summary>
    internal static SceneObject OwnerOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Object;
    }

    private Vector3 Get() => _target switch
    {
        Target.Position => _transform.Position,
        Target.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    private void Set(Vector3 value)
    {
        switch (_target)
        {
            case Target.Position:
                _transform.Position = value;
                break;
            case Target.LocalPosition:
                _transform.LocalPosition = value;
                break;
            default:
                _transform.LocalScale = value;
                break;
        }
    }
}

internal sealed class RotationTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly bool _lookAt;
    private readonly Vector3 _lookPoint;
    private readonly Vector3 _lookUp;
    /// <summary>
    /// Not readonly, since Begin may compute it for a look-at or flip its sign.
    /// </summary>
    private Quaternion _to;
    private Quaternion _from;

    public RotationTween(Transform transform, bool local, Quaternion to, float duration)
        : base(Vector3Tween.OwnerOf(transform), duration)
    {
        _transform = transform;
        _local = local;
        // Slerp expects unit quaternions, so an end rotation of another length is scaled first.
        _to = Quaternion.Normalize(to);
    }

    public RotationTween(Transform transform, Vector3 lookPoint, Vector3 up, float duration)
        : base(Vector3Tween.OwnerOf(transform), duration)
    {
        _transform = transform;
        _local = false;
        _lookAt = true;
        _lookPoint = lookPoint;
        _lookUp = up;
        // Holds only until Begin, which replaces it with the facing worked out from the object's
        // position at that moment.
        _to = transform.Rotation;
    }

    private protected override void Begin()
    {
        _from = _local ? _transform.LocalRotation : _transform.Rotation;
        if (_lookAt)
        {
            var direction = _lookPoint - _transform.Position;
            // A point within about 1e-6 units of the object gives no usable direction, so the end
            // becomes the start rotation and the object does not turn.
            _to = direction.LengthSquared() > 1e-12f ? MathEx.LookRotation(direction, _lookUp) : _from;
        }
        // Slerp goes the short way round; making the end agree in sign keeps the exact end on that side too.
        if (Quaternion.Dot(_from, _to) < 0f)
            _to = -_to;
    }

    private protected override void Apply(float progress) => Set(Quaternion.Slerp(_from, _to, progress));

    private protected override void ApplyEnd() => Set(_to);

    private protected override void ApplyStart() => Set(_from);

    /// <summary>
    /// Must write the same space, local or world, that Begin read the start from.
    /// </summary>
    private void Set(Quaternion rotation)
    {
        if (_local)
            _transform.LocalRotation = rotation;
        else
            _transform.Rotation = rotation;
    }
}
