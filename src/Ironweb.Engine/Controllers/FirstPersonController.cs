using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Engine.Controllers;

/// <summary>
/// A walker seen from its own eyes. Each frame (on scaled time) it turns its camera rig by the
/// mouse, walks by the "Horizontal"/"Vertical" axes relative to where the rig faces, jumps on
/// Space, falls under gravity and collides as an upright capsule with solid colliders, sliding
/// along them and standing on them. Its feet are at the object's origin. When the object is a
/// child of something moving (a train) it moves with it and walks on it. Switched off, it does
/// nothing at all.
/// </summary>
public sealed class FirstPersonController : Component
{
    private const int MaxPasses = 4;
    private readonly List<int> _slots = [];
    private Vector3 _velocity;
    private float _yaw;
    private float _pitch;

    /// <summary>The transform turned by look (yaw and pitch); by default the first child ("CameraRig").</summary>
    public Transform? Rig { get; set; }

    public float WalkSpeed { get; set; } = 4f;

    public float JumpSpeed { get; set; } = 5f;

    /// <summary>Downward acceleration while in the air, metres per second squared.</summary>
    public float Gravity { get; set; } = 20f;

    /// <summary>Degrees turned per look unit of "Mouse X"/"Mouse Y".</summary>
    public float LookSensitivity { get; set; } = 2f;

    /// <summary>Whether the walker takes the look axes (off while another control aims the view).</summary>
    public bool LookEnabled { get; set; } = true;

    /// <summary>Whether the walker takes the move axes and the jump key; it still falls and rides when off.</summary>
    public bool MovementEnabled { get; set; } = true;

    /// <summary>Moving the mouse up looks down when set.</summary>
    public bool InvertY { get; set; }

    public float MinPitch { get; set; } = -80f;

    public float MaxPitch { get; set; } = 80f;

    public float Radius { get; set; } = 0.35f;

    public float Height { get; set; } = 1.8f;

    /// <summary>Ledges up to this high (metres over the feet) are stepped onto while walking on the ground.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Surfaces steeper than this (degrees from flat) are walls, not ground.</summary>
    public float SlopeLimit { get; set; } = 50f;

    /// <summary>True when the walker stood on something at the end of its last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>World velocity of the walker's own motion (not counting what it rides on).</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Look heading in degrees about the vertical, relative to the parent.</summary>
    public float Yaw
    {
        get => _yaw;
        set
        {
            _yaw = MathEx.Wrap180(value);
            ApplyLook();
        }
    }

    /// <summary>Look elevation in degrees, positive looking down (as Euler X), kept within the clamp.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, MinPitch, MaxPitch);
            ApplyLook();
        }
    }

    /// <summary>Where the player looks, flattened onto the ground: the world direction W walks towards.</summary>
    public Vector3 GroundForward => Heading().Forward;

    /// <summary>Collisions met during the last move (walls and floors).</summary>
    public int LastContactCount { get; private set; }

    /// <summary>Looks up the rig when it is first needed.</summary>
    protected internal override void OnFirstFrame()
    {
        if (Rig is null && Transform.ChildCount > 0)
            Rig = Transform.GetChild(0);
        ApplyLook();
    }

    /// <summary>Every frame: look, then walk, jump and fall by this frame's scaled time.</summary>
    protected internal override void OnFrame()
    {
        var dt = Clock.DeltaTime;
        if (dt <= 0f)
            return;
        Look();
        Walk(dt);
    }

    private void Look()
    {
        if (!LookEnabled)
            return;
        var dx = Input.GetAxis(InputState.MouseX) * LookSensitivity;
        var dy = Input.GetAxis(InputState.MouseY) * LookSensitivity;
        if (dx == 0f && dy == 0f)
            return;
        _yaw = MathEx.Wrap180(_yaw + dx);
        // Mouse up gives a positive "Mouse Y"; looking up is a negative pitch.
        _pitch = Math.Clamp(_pitch + (InvertY ? dy : -dy), MinPitch, MaxPitch);
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (Rig is not null)
            Rig.LocalRotation = MathEx.Euler(_pitch, _yaw, 0f);
    }

    /// <summary>The walking frame: forward and right on the ground plane, from the rig's heading in the world.</summary>
    private (Vector3 Forward, Vector3 Right) Heading()
    {
        var parentRotation = Transform.Rotation;
        var heading = Quaternion.Normalize(parentRotation * MathEx.Euler(0f, _yaw, 0f));
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        return (forward, right);
    }

    private void Walk(float dt)
    {
        var (forward, right) = Heading();
        var h = MovementEnabled ? Input.GetAxis(InputState.Horizontal) : 0f;
        var v = MovementEnabled ? Input.GetAxis(InputState.Vertical) : 0f;
        var wish = (right * h) + (forward * v);
        if (wish.LengthSquared() > 1f)
            wish = Vector3.Normalize(wish);
        _velocity.X = wish.X * WalkSpeed;
        _velocity.Z = wish.Z * WalkSpeed;
        if (MovementEnabled && IsGrounded && Input.GetActionDown(InputAction.Jump))
            _velocity.Y = JumpSpeed;
        else
            _velocity.Y -= Gravity * dt;

        Move(_velocity * dt);
    }

    /// <summary>Moves the capsule by a world offset, pushing it out of what it hits and sliding along it.</summary>
    public void Move(Vector3 offset)
    {
        var physics = Engine.Physics;
        var position = Transform.Position;
        var couldStep = IsGrounded && StepOffset > 0f && (offset.X != 0f || offset.Z != 0f);
        var grounded = false;
        var contacts = 0;
        var cosSlope = MathF.Cos(SlopeLimit * MathEx.Deg2Rad);
        // Short hops so a wall thinner than the stride still stops it.
        var steps = Math.Max(1, (int)MathF.Ceiling(offset.Length() / (Radius * 0.5f)));
        var part = offset / steps;
        for (var s = 0; s < steps; s++)
        {
            position += part;
            for (var pass = 0; pass < MaxPasses; pass++)
            {
                var moved = false;
                var (a, b) = Segment(position);
                var reach = new Vector3(Radius + 0.01f);
                physics.GatherSolids(Vector3.Min(a, b) - reach, Vector3.Max(a, b) + reach, Transform, _slots);
                for (var k = 0; k < _slots.Count; k++)
                {
                    ref readonly var shape = ref physics.ShapeAt(_slots[k]);
                    (a, b) = Segment(position);
                    if (!Geometry.SweptSphereInto(a, b, Radius, shape, out var n, out var depth))
                        continue;
                    var rise = shape.Max.Y - position.Y;
                    if (couldStep && rise > 1e-3f && rise <= StepOffset && n.Y < cosSlope)
                    {
                        // A low ledge in the way: step up onto it instead of stopping.
                        position.Y = shape.Max.Y + 1e-3f;
                        contacts++;
                        moved = true;
                        grounded = true;
                        continue;
                    }
                    contacts++;
                    // Ground is left straight up, so standing on a slope does not creep down it.
                    if (n.Y >= cosSlope)
                        position.Y += MathF.Min(depth / n.Y, depth * 4f);
                    else
                        position += n * depth;
                    moved = true;
                    Land(n, cosSlope, ref grounded);
                }
                var groundHeight = physics.GroundHeightAt(position.X, position.Z);
                if (physics.GroundEnabled && position.Y < groundHeight)
                {
                    position.Y = groundHeight;
                    contacts++;
                    Land(Vector3.UnitY, cosSlope, ref grounded);
                }
                if (!moved)
                    break;
            }
        }
        if (!grounded && physics.GroundEnabled && GroundBelow(physics, ref position, couldStep))
            grounded = true;
        IsGrounded = grounded;
        LastContactCount = contacts;
        Transform.Position = position;
    }

    /// <summary>
    /// True when the feet are on the ground. Walking down a slope the feet would lift off it for a
    /// frame at a time; a walker that stood on the ground keeps to it over a drop no deeper than a step.
    /// </summary>
    private bool GroundBelow(PhysicsWorld physics, ref Vector3 position, bool wasWalking)
    {
        var ground = physics.GroundHeightAt(position.X, position.Z);
        var above = position.Y - ground;
        if (MathF.Abs(above) < 1e-4f)
            return true;
        if (wasWalking && _velocity.Y <= 0f && above > 0f && above <= StepOffset)
        {
            position.Y = ground;
            return true;
        }
        return false;
    }

    private void Land(Vector3 n, float cosSlope, ref bool grounded)
    {
        if (n.Y >= cosSlope)
        {
            grounded = true;
            if (_velocity.Y < 0f)
                _velocity.Y = 0f;
        }
        else if (n.Y < -0.5f && _velocity.Y > 0f)
        {
            // Head against a ceiling.
            _velocity.Y = 0f;
        }
    }

    private (Vector3 A, Vector3 B) Segment(Vector3 feet)
    {
        var half = MathF.Max(0f, (Height * 0.5f) - Radius);
        var center = feet + new Vector3(0f, Height * 0.5f, 0f);
        return (center - new Vector3(0f, half, 0f), center + new Vector3(0f, half, 0f));
    }
}
