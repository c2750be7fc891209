using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It moves with its object (and the object's parents) and
/// is sized by their scale. A trigger does not block anything; it reports enter and leave events.
/// Colliders without a <see cref="PhysicsBody"/> above them are static obstacles.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private Vector3 _center;

    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>The collider's slot in the physics world, or -1 when it is not registered.</summary>
    internal int Slot { get; set; } = -1;

    internal PhysicsWorld? World { get; set; }

    /// <summary>A trigger does not block; it reports enter and leave events.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Whether a navigation surface treats this collider as an obstacle when it is baked (static, non-trigger colliders only).</summary>
    public bool BlocksNavigation { get; set; } = true;

    /// <summary>The body this collider moves with: the one on its object or on the nearest parent that has one.</summary>
    public PhysicsBody? AttachedBody => Object.GetComponentInParent<PhysicsBody>();

    /// <summary>The world-space bounds of the shape as of the last physics refresh.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var shape = ComputeWorldShape();
            return (shape.Min, shape.Max);
        }
    }

    /// <summary>The world point of the shape's centre.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    protected void ShapeChanged() => World?.MarkShapeDirty(this);

    internal abstract WorldShape ComputeWorldShape();

    internal static void Decompose(in Matrix4x4 m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale)
    {
        ax = new Vector3(m.M11, m.M12, m.M13);
        ay = new Vector3(m.M21, m.M22, m.M23);
        az = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(ax.Length(), ay.Length(), az.Length());
        ax = scale.X > 1e-9f ? ax / scale.X : Vector3.UnitX;
        ay = scale.Y > 1e-9f ? ay / scale.Y : Vector3.UnitY;
        az = scale.Z > 1e-9f ? az / scale.Z : Vector3.UnitZ;
    }

    /// <summary>Joins the physics world when the component is created.</summary>
    protected internal override void OnCreate() => Object.Engine.Physics.Register(this);

    /// <summary>Takes part in queries and events from when it becomes active.</summary>
    protected internal override void OnShown() => World?.SetActive(this, true);

    /// <summary>Stops taking part when switched off, hidden or destroyed.</summary>
    protected internal override void OnHidden() => World?.SetActive(this, false);

    /// <summary>Leaves the physics world when destroyed.</summary>
    protected internal override void OnDestroyed() => World?.Unregister(this);
}

/// <summary>A box collider: a centre and a size along the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public BoxCollider()
    {
    }

    public BoxCollider(Vector3 size, Vector3 center = default)
    {
        _size = size;
        Center = center;
    }

    /// <summary>Full size along the local X, Y and Z axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeWorldShape()
    {
        var m = Transform.LocalToWorld;
        Decompose(m, out var ax, out var ay, out var az, out var scale);
        var shape = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = Vector3.Transform(Center, m),
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            HalfExtents = Vector3.Abs(_size * scale * 0.5f),
        };
        shape.A = shape.B = shape.Center;
        shape.ComputeBounds();
        return shape;
    }
}

/// <summary>A sphere collider: a centre and a radius (scaled by the object's largest scale).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public SphereCollider()
    {
    }

    public SphereCollider(float radius, Vector3 center = default)
    {
        _radius = radius;
        Center = center;
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeWorldShape()
    {
        var m = Transform.LocalToWorld;
        Decompose(m, out var ax, out var ay, out var az, out var scale);
        var shape = WorldShape.Sphere(Vector3.Transform(Center, m), MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        shape.AxisX = ax;
        shape.AxisY = ay;
        shape.AxisZ = az;
        return shape;
    }
}

/// <summary>
/// A capsule collider standing along the object's local Y axis: a centre, a radius and a full
/// height (end to end, at least twice the radius).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public CapsuleCollider()
    {
    }

    public CapsuleCollider(float radius, float height, Vector3 center = default)
    {
        _radius = radius;
        _height = height;
        Center = center;
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeWorldShape()
    {
        var m = Transform.LocalToWorld;
        Decompose(m, out var ax, out var ay, out var az, out var scale);
        var radius = MathF.Abs(_radius) * MathF.Max(scale.X, scale.Z);
        var half = MathF.Max(0f, (MathF.Abs(_height) * scale.Y * 0.5f) - radius);
        var center = Vector3.Transform(Center, m);
        var shape = WorldShape.Capsule(center - (ay * half), center + (ay * half), radius);
        shape.AxisX = ax;
        shape.AxisY = ay;
        shape.AxisZ = az;
        return shape;
    }
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit.</summary>
    public Collider Collider;

    /// <summary>The object of the body the collider belongs to, or the collider's own object when it has no body.</summary>
    public SceneObject Object;

    /// <summary>Where the ray met the surface.</summary>
    public Vector3 Point;

    /// <summary>The surface's outward normal there.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance;

    public readonly Transform Transform => Object.Transform;
}
