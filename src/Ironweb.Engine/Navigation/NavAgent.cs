using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Navigation;

/// <summary>
/// Walks its object over a <see cref="NavSurface"/> to a destination, each frame on scaled time
/// (at a time scale of 0 it stands still): it speeds up by <see cref="Acceleration"/> to
/// <see cref="Speed"/>, follows the path around obstacles, turns to face where it goes, slows
/// down near the end and stops <see cref="StoppingDistance"/> short of it. It moves over X and
/// Z; its height stays as it is, unless it follows the ground, when it keeps its feet on the
/// physics world's ground (relief included).
/// </summary>
public sealed class NavAgent : Component
{
    // Room for a long path's turning points from the start, so that a path found in play grows nothing.
    private readonly List<Vector3> _corners = new(64);
    private int _next;
    private float _speed;
    private Vector3 _velocity;

    /// <summary>The surface walked on; found from the agent's position when not set.</summary>
    public NavSurface? Surface { get; set; }

    /// <summary>Top speed in metres per second; may be changed at any time.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>
    /// A factor on <see cref="Speed"/> for the moment (a burst, a stagger), so that whoever owns the
    /// top speed and whoever varies the pace do not overwrite each other; 1 by default, never below 0.
    /// </summary>
    public float SpeedScale { get; set; } = 1f;

    /// <summary>Metres per second gained (or lost when braking) each second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the agent turns to face its motion.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>How far short of the destination the agent stops.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slows down towards the end of the path so as to stop there.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turns the object to face its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Keeps the object's origin on the ground under it as it moves (and where it is warped to).</summary>
    public bool FollowsGround { get; set; }

    /// <summary>Holds the agent where it is while set; its path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point the agent is going to (on the surface).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True while the agent has somewhere to go.</summary>
    public bool HasPath { get; private set; }

    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>World velocity of the last frame's movement.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The path's corners, from where the path was found to the destination.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>True when the agent stands on a walkable cell of its surface.</summary>
    public bool IsOnSurface => ResolveSurface() is { } s && s.IsWalkable(Transform.Position);

    /// <summary>Plans a path to <paramref name="target"/>; false (and no path) when it cannot be reached.</summary>
    public bool SetDestination(Vector3 target)
    {
        var surface = ResolveSurface();
        var position = Transform.Position;
        if (surface is null || !surface.FindPath(position, target, _corners))
        {
            ResetPath();
            return false;
        }
        Destination = _corners[^1];
        _next = 1;
        HasPath = true;
        RemainingDistance = PathLength(position);
        return true;
    }

    /// <summary>Forgets the path; the agent stops.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        HasPath = false;
        RemainingDistance = 0f;
        _speed = 0f;
        _velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point at once, forgetting its path; true when the point is on the surface.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        Transform.Position = FollowsGround ? OnGround(position) : position;
        return IsOnSurface;
    }

    private NavSurface? ResolveSurface()
    {
        if (Surface is { IsDestroyed: false })
            return Surface;
        Surface = NavSurface.Find(Engine, Transform.Position);
        return Surface;
    }

    private float PathLength(Vector3 position)
    {
        if (!HasPath || _next >= _corners.Count)
            return 0f;
        var total = FlatDistance(position, _corners[_next]);
        for (var i = _next + 1; i < _corners.Count; i++)
            total += FlatDistance(_corners[i - 1], _corners[i]);
        return total;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>Every frame: moves along the path by this frame's scaled time.</summary>
    protected internal override void OnFrame()
    {
        var dt = Clock.DeltaTime;
        if (dt <= 0f)
            return;
        if (!HasPath || IsStopped)
        {
            _speed = 0f;
            _velocity = Vector3.Zero;
            return;
        }
        var position = Transform.Position;
        var remaining = PathLength(position);
        if (remaining <= StoppingDistance + 1e-3f)
        {
            Arrive(remaining);
            return;
        }

        var target = Speed * MathF.Max(0f, SpeedScale);
        if (AutoBraking && Acceleration > 0f)
            target = MathF.Min(target, MathF.Sqrt(2f * Acceleration * (remaining - StoppingDistance)) + 0.05f);
        _speed = target < _speed || Acceleration <= 0f ? target : MathF.Min(target, _speed + (Acceleration * dt));
        var travel = MathF.Min(_speed * dt, remaining - StoppingDistance);

        var start = position;
        var heading = Vector3.Zero;
        while (travel > 0f && _next < _corners.Count)
        {
            var corner = _corners[_next];
            corner.Y = position.Y;
            var to = corner - position;
            var distance = to.Length();
            if (distance <= travel)
            {
                position = corner;
                travel -= distance;
                if (distance > 1e-6f)
                    heading = to / distance;
                _next++;
                continue;
            }
            heading = to / distance;
            position += heading * travel;
            travel = 0f;
        }
        if (FollowsGround)
            position = OnGround(position);
        Transform.Position = position;
        _velocity = (position - start) / dt;
        RemainingDistance = PathLength(position);
        if (UpdateRotation && heading != Vector3.Zero)
            TurnTowards(heading, dt);
        if (RemainingDistance <= StoppingDistance + 1e-3f || _next >= _corners.Count)
            Arrive(RemainingDistance);
    }

    private Vector3 OnGround(Vector3 position) => position with { Y = Engine.Physics.GroundHeightAt(position.X, position.Z) };

    private void Arrive(float remaining)
    {
        HasPath = false;
        RemainingDistance = remaining;
        _speed = 0f;
        _velocity = Vector3.Zero;
    }

    private void TurnTowards(Vector3 heading, float dt)
    {
        var forward = Transform.Forward;
        var current = MathF.Atan2(forward.X, forward.Z) * MathEx.Rad2Deg;
        var wanted = MathF.Atan2(heading.X, heading.Z) * MathEx.Rad2Deg;
        var delta = MathEx.Wrap180(wanted - current);
        var step = AngularSpeed * dt;
        var yaw = MathF.Abs(delta) <= step ? wanted : current + (MathF.Sign(delta) * step);
        Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
    }
}
