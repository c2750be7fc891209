using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Physics;

/// <summary>How a force given to <see cref="PhysicsBody.AddForce"/> acts.</summary>
public enum ForceMode
{
    /// <summary>A push in newtons, spread over the next physics step (mass counts).</summary>
    Force,

    /// <summary>An instant kick in newton-seconds (mass counts).</summary>
    Impulse,

    /// <summary>An instant change of velocity in metres per second (mass does not count).</summary>
    VelocityChange,
}

/// <summary>
/// Makes an object move under forces and gravity on the physics step. Its colliders (on its
/// object and children without a body of their own) rest on and bounce off static colliders and
/// the ground. A kinematic body is moved by the game and only pushes others.
/// </summary>
public sealed class PhysicsBody : Component
{
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _mass = 1f;

    internal int Slot { get; set; } = -1;
    internal bool Active { get; set; }
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 InverseInertiaLocal = new(10f);
    internal Vector3 LocalCenterOfMass;
    internal int QuietSteps;
    internal Vector3 PositionCorrection;
    internal bool Touched;

    /// <summary>Mass in kilograms (more than 0).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be above 0.");
            _mass = value;
            Object?.Engine.Physics.MarkBodiesDirty();
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body does not move by itself; other bodies treat its colliders as obstacles.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            Object?.Engine.Physics.MarkBodiesDirty();
        }
    }

    /// <summary>Keeps the body from turning (forces still move it).</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>Metres per second, world space.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            WakeUp();
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            WakeUp();
        }
    }

    /// <summary>Share of linear velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Share of angular velocity lost per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Sliding friction against obstacles (0 is ice).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>How much of an impact speed comes back as a bounce (0 to 1).</summary>
    public float Bounciness { get; set; } = 0.1f;

    /// <summary>True while the body rests and is not simulated; a force, a velocity or a change nearby wakes it.</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>The body's centre of mass in world space (the centre of its first collider).</summary>
    public Vector3 CenterOfMass => Transform.TransformPoint(LocalCenterOfMass);

    public void WakeUp()
    {
        IsSleeping = false;
        QuietSteps = 0;
    }

    public void Sleep()
    {
        IsSleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
            return;
        WakeUp();
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Impulse:
                _velocity += force / _mass;
                break;
            default:
                _velocity += force;
                break;
        }
    }

    /// <summary>A force applied at a world point: away from the centre of mass it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - CenterOfMass, force), mode);
    }

    /// <summary>A turning force about world axes (Force: newton-metres over the step; Impulse: an instant kick; VelocityChange: radians per second added).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || FreezeRotation)
            return;
        WakeUp();
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Impulse:
                _angularVelocity += ApplyInverseInertia(torque);
                break;
            default:
                _angularVelocity += torque;
                break;
        }
    }

    internal void SetVelocities(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    internal void MarkSleeping(bool sleeping)
    {
        IsSleeping = sleeping;
        if (sleeping)
        {
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
        }
        QuietSteps = 0;
    }

    /// <summary>This step's centre of mass and world inverse inertia, for the contact solver.</summary>
    internal Vector3 StepCenterOfMass;
    internal Matrix4x4 StepInverseInertia;

    internal void CacheForStep()
    {
        StepCenterOfMass = CenterOfMass;
        if (FreezeRotation)
        {
            StepInverseInertia = default;
            return;
        }
        var r = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
        StepInverseInertia = Matrix4x4.Transpose(r) * Matrix4x4.CreateScale(InverseInertiaLocal) * r;
    }

    /// <summary>World inverse inertia times a world vector.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 world)
    {
        if (FreezeRotation)
            return Vector3.Zero;
        var rotation = Transform.Rotation;
        var local = Vector3.Transform(world, Quaternion.Conjugate(rotation));
        return Vector3.Transform(local * InverseInertiaLocal, rotation);
    }

    internal float InverseMass => _isKinematic ? 0f : 1f / _mass;

    /// <summary>Joins the physics world when the component is created.</summary>
    protected internal override void OnCreate() => Object.Engine.Physics.Register(this);

    /// <summary>Simulated while active.</summary>
    protected internal override void OnShown()
    {
        Active = true;
        WakeUp();
        Object.Engine.Physics.MarkBodiesDirty();
    }

    /// <summary>Not simulated while switched off or hidden.</summary>
    protected internal override void OnHidden()
    {
        Active = false;
        Object.Engine.Physics.MarkBodiesDirty();
    }

    /// <summary>Leaves the physics world when destroyed.</summary>
    protected internal override void OnDestroyed() => Object.Engine.Physics.Unregister(this);
}
