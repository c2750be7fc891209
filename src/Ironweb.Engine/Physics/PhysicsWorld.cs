using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Physics;

/// <summary>
/// The physics of the loaded scenes: colliders, bodies, triggers and ray casts. Colliders are kept
/// in flat arrays with their world shapes, refreshed when their transform tells the world it
/// moved. Pairs and queries go through a grid over the ground plane (<see cref="BroadPhaseGrid"/>):
/// a step looks only around moving bodies and what moved, so two static colliders are never
/// paired, and a ray cast visits the columns it crosses, nearest first.
/// </summary>
public sealed class PhysicsWorld
{
    private const int FlagActive = 1;
    private const int FlagTrigger = 2;
    private const int FlagDynamic = 4;
    private const int FlagDirty = 8;
    private const int FlagMoved = 16;
    private const int FlagQueued = 32;
    /// <summary>
    /// Overlap that position correction leaves in place. A resting body stays slightly sunk and so
    /// keeps producing contacts, which it needs in order to count as touched and fall asleep.
    /// </summary>
    private const float Slop = 0.005f;
    /// <summary>
    /// The square of 0.1 metres per second. Turning is compared with four times this value, which
    /// is the square of 0.2 radians per second.
    /// </summary>
    private const float SleepSpeedSquared = 0.01f;

    private readonly GameEngine _engine;
    private Bound[] _bounds = new Bound[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private Collider[] _colliders = new Collider[64];
    private Transform[] _transforms = new Transform[64];
    private PhysicsBody?[] _owners = new PhysicsBody?[64];
    private int[] _proxies = new int[64];
    private int[] _slotOfProxy = new int[64];
    private readonly BroadPhaseGrid _grid = new();
    private readonly List<int> _candidates = new(256);
    private readonly List<Collider> _queued = new(256);
    private readonly List<Collider> _moved = new(256);
    private readonly List<Collider> _dynamic = new(64);
    private bool _dynamicStale;
    private int _count;
    private bool _bodiesDirty = true;
    private bool _wakeBodies;
    private readonly List<PhysicsBody> _bodies = [];
    private Contact[] _contacts = new Contact[1024];
    private int _contactCount;
    private Manifold[] _manifolds = new Manifold[512];
    private int _manifoldCount;
    private readonly List<TriggerPair> _pairs = new(128);
    private readonly Dictionary<long, int> _pairIndex = new(128);
    private readonly List<TriggerEvent> _events = new(64);
    private int _stamp;

    /// <summary>The moving body on the far side of the pair whose contacts are being made, if any.</summary>
    private PhysicsBody? _otherBody;

    internal PhysicsWorld(GameEngine engine) => _engine = engine;

    /// <summary>Whether ray casts and overlap queries report trigger colliders: the rule of the active scene.</summary>
    public bool QueriesHitTriggers => _engine.Scenes.Active.QueriesHitTriggers;

    /// <summary>Acceleration of bodies that use gravity, metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether an endless flat ground at <see cref="GroundHeight"/> stops bodies and walkers from falling for ever.</summary>
    public bool GroundEnabled { get; set; } = true;

    public float GroundHeight { get; set; }

    /// <summary>Relief for the ground: when set, the ground under a point is this field's height there instead of <see cref="GroundHeight"/>.</summary>
    public HeightField? Terrain { get; set; }

    /// <summary>The ground's height under world (x, z): the terrain's there, else the flat <see cref="GroundHeight"/>.</summary>
    public float GroundHeightAt(float x, float z) => Terrain?.HeightAt(x, z) ?? GroundHeight;

    /// <summary>The ground's upward normal under world (x, z).</summary>
    public Vector3 GroundNormalAt(float x, float z) => Terrain?.NormalAt(x, z) ?? Vector3.UnitY;

    /// <summary>Velocity passes of the contact solver per step.</summary>
    public int SolverIterations { get; set; } = 6;

    /// <summary>Registered colliders (created, not destroyed), shown or not.</summary>
    public int ColliderCount => _count;

    public int BodyCount => _bodies.Count;

    /// <summary>Candidate pairs the last step looked at, for contacts and for triggers together (what the grid handed it, before any shape test).</summary>
    public int PairsLookedAtLastStep { get; private set; }

    /// <summary>Trigger overlaps going on now.</summary>
    public int TriggerOverlapCount => _pairs.Count;

    private struct Bound
    {
        public Vector3 Min;
        public int Flags;
        public Vector3 Max;
    }

    /// <summary>
    /// One touching point, with all that stays constant over the solver's passes worked out
    /// beforehand by AddContact. Body is pushed along N and Other the opposite way; a null Other
    /// stands for something that does not give way.
    /// </summary>
    private struct Contact
    {
        public PhysicsBody Body;
        public PhysicsBody? Other;
        public Vector3 OtherR;
        public Vector3 OtherAngularN;
        public Vector3 OtherAngularT1;
        public Vector3 OtherAngularT2;
        /// <summary>
        /// Arm from the body's centre of mass to the touching point, in world space.
        /// </summary>
        public Vector3 R;
        public Vector3 N;
        /// <summary>
        /// Change of angular velocity per unit of impulse along N, with the inverse inertia already
        /// applied.
        /// </summary>
        public Vector3 AngularN;
        public Vector3 T1;
        public Vector3 T2;
        public Vector3 AngularT1;
        public Vector3 AngularT2;
        /// <summary>
        /// Impulse needed to change the speed along N by 1; it is 0 when nothing can move.
        /// </summary>
        public float NormalMass;
        public float TangentMass1;
        public float TangentMass2;
        /// <summary>
        /// Separating speed the solver aims for along N; 0 means only stopping the approach.
        /// </summary>
        public float Bounce;
        /// <summary>
        /// Total impulse along N so far this step. The solver limits this total rather than each
        /// pass's share, so a later pass can take back part of an earlier push.
        /// </summary>
        public float Jn;
        public float Jt1;
        public float Jt2;
        public float Friction;
    }

    /// <summary>
    /// One touched surface, however many contacts it has. Sinking is corrected per manifold, so a
    /// box on four corners is not lifted four times.
    /// </summary>
    private struct Manifold
    {
        public PhysicsBody Body;
        public PhysicsBody? Other;
        public Vector3 Normal;
        public float Depth;
    }

    private struct TriggerPair
    {
        public long Key;
        public Collider Trigger;
        public Collider Other;
        /// <summary>
        /// Number of the last trigger update that saw the overlap; an older number means that it
        /// has ended.
        /// </summary>
        public int Stamp;
    }

    private readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);

    // ---- Registration (from the components' hooks) ----

    internal void Register(Collider collider)
    {
        if (collider.Slot >= 0)
            return;
        if (_count == _bounds.Length)
        {
            var size = _count * 2;
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _shapes, size);
            Array.Resize(ref _colliders, size);
            Array.Resize(ref _transforms, size);
            Array.Resize(ref _owners, size);
            Array.Resize(ref _proxies, size);
        }
        var slot = _count++;
        collider.Slot = slot;
        collider.World = this;
        _colliders[slot] = collider;
        _transforms[slot] = collider.Transform;
        collider.Transform.ColliderCount++;
        _bounds[slot] = new Bound { Flags = FlagDirty | (collider.IsActiveAndEnabled ? FlagActive : 0) };
        var proxy = _grid.Add();
        _proxies[slot] = proxy;
        if (proxy >= _slotOfProxy.Length)
            Array.Resize(ref _slotOfProxy, Math.Max(proxy + 1, _slotOfProxy.Length * 2));
        _slotOfProxy[proxy] = slot;
        Queue(collider);
        // Only a collider under a body changes a body's mass and shape; one moved under a body later is found when it is refreshed.
        if (collider.Object.GetComponentInParent<PhysicsBody>() is not null)
            _bodiesDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        var slot = collider.Slot;
        if (slot < 0 || collider.World != this)
            return;
        var last = --_count;
        if (_owners[slot] is not null)
            _bodiesDirty = true;
        if ((_bounds[slot].Flags & FlagDynamic) != 0)
            _dynamicStale = true;
        collider.Transform.ColliderCount--;
        _grid.Remove(_proxies[slot]);
        if (slot != last)
        {
            _bounds[slot] = _bounds[last];
            _shapes[slot] = _shapes[last];
            _colliders[slot] = _colliders[last];
            _transforms[slot] = _transforms[last];
            _owners[slot] = _owners[last];
            _proxies[slot] = _proxies[last];
            _slotOfProxy[_proxies[slot]] = slot;
            _colliders[slot].Slot = slot;
        }
        _colliders[last] = null!;
        _transforms[last] = null!;
        _owners[last] = null;
        collider.Slot = -1;
        collider.World = null;
    }

    internal void SetActive(Collider collider, bool active)
    {
        var slot = collider.Slot;
        if (slot < 0)
            return;
        ref var b = ref _bounds[slot];
        b.Flags = active ? (b.Flags | FlagActive | FlagDirty) : (b.Flags & ~FlagActive);
        if (active)
            Queue(collider);
        // Something that leaves or arrives may have held a body up.
        _wakeBodies = true;
    }

    internal void MarkShapeDirty(Collider collider)
    {
        if (collider.Slot < 0 || collider.World != this)
            return;
        _bounds[collider.Slot].Flags |= FlagDirty;
        Queue(collider);
    }

    /// <summary>Told by a transform that carries colliders when its world pose changes (its own or a parent's).</summary>
    internal void NoteMoved(Transform transform)
    {
        var components = transform.Object.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if (components[k] is Collider collider)
                Queue(collider);
        }
    }

    /// <summary>Puts a collider on the list refreshed at the next query or step, once.</summary>
    private void Queue(Collider collider)
    {
        var slot = collider.Slot;
        if (slot < 0 || collider.World != this)
            return;
        ref var b = ref _bounds[slot];
        if ((b.Flags & FlagQueued) != 0)
            return;
        b.Flags |= FlagQueued;
        _queued.Add(collider);
    }

    internal void MarkBodiesDirty() => _bodiesDirty = true;

    internal void Register(PhysicsBody body)
    {
        if (body.Slot >= 0)
            return;
        body.Slot = _bodies.Count;
        _bodies.Add(body);
        _bodiesDirty = true;
    }

    internal void Unregister(PhysicsBody body)
    {
        var slot = body.Slot;
        if (slot < 0)
            return;
        var last = _bodies.Count - 1;
        // As with colliders, the last body fills the gap. Body order therefore changes on removal,
        // and a body's Slot must always match its index.
        if (slot != last)
        {
            _bodies[slot] = _bodies[last];
            _bodies[slot].Slot = slot;
        }
        _bodies.RemoveAt(last);
        body.Slot = -1;
        _bodiesDirty = true;
    }

    /// <summary>
    /// Places what was added and makes room in the grid for as much again as is placed now, so that
    /// what a scene shows later (a hidden actor let loose in play) is placed without growing anything.
    /// A scene's build calls it once it has made its objects.
    /// </summary>
    public void MakeRoomAhead()
    {
        Sync();
        _grid.Reserve((2 * _grid.EntriesInUse) + RoomAheadEntries);
    }

    /// <summary>Column entries of room kept beyond twice what is placed.</summary>
    private const int RoomAheadEntries = 256;

    // ---- Keeping the shapes current ----

    /// <summary>Brings the world shape of every active collider that moved or changed up to date.</summary>
    private void Sync()
    {
        if (_bodiesDirty)
            RefreshBodies();
        if (_wakeBodies)
        {
            _wakeBodies = false;
            foreach (var body in _bodies)
                body.WakeUp();
        }
        var queued = _queued;
        for (var k = 0; k < queued.Count; k++)
        {
            var collider = queued[k];
            var slot = collider.Slot;
            if (slot < 0 || collider.World != this)
                continue;
            ref var b = ref _bounds[slot];
            b.Flags &= ~FlagQueued;
            // A hidden collider keeps its old shape until it is shown again.
            if ((b.Flags & FlagActive) != 0)
                Refresh(slot);
            else
                b.Flags |= FlagDirty;
        }
        queued.Clear();
    }

    private void Refresh(int i)
    {
        ref var b = ref _bounds[i];
        var collider = _colliders[i];
        _shapes[i] = collider.ComputeWorldShape();
        b.Min = _shapes[i].Min;
        b.Max = _shapes[i].Max;
        _grid.Move(_proxies[i], b.Min, b.Max);
        if ((b.Flags & FlagMoved) == 0)
            _moved.Add(collider);
        var wasDynamic = b.Flags & FlagDynamic;
        var flags = (b.Flags & FlagActive) | FlagMoved;
        if (collider.IsTrigger)
            flags |= FlagTrigger;
        // A collider moved into or out of a body's hierarchy changes hands.
        var body = collider.Object.GetComponentInParent<PhysicsBody>();
        if (body != _owners[i])
        {
            _owners[i] = body;
            _bodiesDirty = true;
        }
        if (body is not null && body.Active && !body.IsKinematic && !collider.IsTrigger)
            flags |= FlagDynamic;
        if ((flags & FlagDynamic) != wasDynamic)
            _dynamicStale = true;
        b.Flags = flags;
    }

    private void RefreshBodies()
    {
        _bodiesDirty = false;
        foreach (var body in _bodies)
        {
            body.WakeUp();
            body.LocalCenterOfMass = Vector3.Zero;
            body.InverseInertiaLocal = Vector3.Zero;
        }
        for (var i = 0; i < _count; i++)
        {
            var collider = _colliders[i];
            var body = collider.IsDestroyed ? null : collider.Object.GetComponentInParent<PhysicsBody>();
            _owners[i] = body;
            // Only colliders whose part in the step may have changed are refreshed.
            var dynamic = body is not null && body.Active && !body.IsKinematic && !collider.IsTrigger;
            if (body is not null || dynamic != ((_bounds[i].Flags & FlagDynamic) != 0))
            {
                _bounds[i].Flags |= FlagDirty;
                Queue(collider);
            }
            if (body is null || collider.IsTrigger || body.InverseInertiaLocal != Vector3.Zero)
                continue;
            // The first solid collider gives the body its centre of mass and its resistance to turning.
            var shape = collider.ComputeWorldShape();
            body.LocalCenterOfMass = body.Transform.InverseTransformPoint(shape.Center);
            Vector3 half;
            if (shape.Kind == ShapeKind.Box)
                half = shape.HalfExtents;
            else if (shape.Kind == ShapeKind.Sphere)
                half = new Vector3(shape.Radius * 0.8f);
            else
                half = new Vector3(shape.Radius, (Vector3.Distance(shape.A, shape.B) * 0.5f) + shape.Radius, shape.Radius);
            body.InverseInertiaLocal = BoxInverseInertia(body.Mass, half);
        }
        foreach (var body in _bodies)
        {
            if (body.InverseInertiaLocal == Vector3.Zero)
                body.InverseInertiaLocal = BoxInverseInertia(body.Mass, new Vector3(0.5f));
        }
    }

    /// <summary>
    /// Inverse of a solid box's inertia about its own axes. Mass 12 with half sizes (0.5, 1, 0.5)
    /// gives k = 1 and full sizes (1, 2, 1), so inertia (5, 2, 5) and the result (0.2, 0.5, 0.2).
    /// </summary>
    private static Vector3 BoxInverseInertia(float mass, Vector3 half)
    {
        var s = half * 2f;
        var k = mass / 12f;
        var ix = k * ((s.Y * s.Y) + (s.Z * s.Z));
        var iy = k * ((s.X * s.X) + (s.Z * s.Z));
        var iz = k * ((s.X * s.X) + (s.Y * s.Y));
        // An axis with next to no inertia gets 0, which means that torque cannot turn the body
        // about it, rather than a huge value from dividing by almost nothing.
        return new Vector3(ix > 1e-9f ? 1f / ix : 0f, iy > 1e-9f ? 1f / iy : 0f, iz > 1e-9f ? 1f / iz : 0f);
    }

    // ---- Queries ----

    /// <summary>
    /// Casts a ray and reports the nearest collider it enters within <paramref name="maxDistance"/>
    /// on the layers of <paramref name="layerMask"/>. Layer 2 (Ignore Raycast), hidden objects,
    /// switched-off colliders and colliders the ray starts inside are never hit; triggers are hit
    /// when <see cref="QueriesHitTriggers"/> is set.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance >= 0f))
            return false;
        Sync();
        var dir = direction / len;
        var safe = new Vector3(
            MathF.Abs(dir.X) < 1e-12f ? 1e-12f : dir.X,
            MathF.Abs(dir.Y) < 1e-12f ? 1e-12f : dir.Y,
            MathF.Abs(dir.Z) < 1e-12f ? 1e-12f : dir.Z);
        var inv = Vector3.One / safe;
        var best = maxDistance;
        var bestSlot = -1;
        var bestNormal = Vector3.Zero;
        var hitTriggers = QueriesHitTriggers;
        var bounds = _bounds;
        var candidates = _candidates;
        candidates.Clear();
        var walk = _grid.BeginRay(origin, dir, maxDistance, candidates);
        var tested = 0;
        do
        {
            for (; tested < candidates.Count; tested++)
            {
                var i = _slotOfProxy[candidates[tested]];
                ref var b = ref bounds[i];
                if ((b.Flags & FlagActive) == 0)
                    continue;
                if (!Geometry.RayAabb(origin, inv, b.Min, b.Max, best))
                    continue;
                if (!hitTriggers && (b.Flags & FlagTrigger) != 0)
                    continue;
                var layer = _colliders[i].Object.Layer;
                if (layer == Layers.IgnoreRaycast || (layerMask & (1 << layer)) == 0)
                    continue;
                if (Geometry.Ray(_shapes[i], origin, dir, best, out var t, out var n) && (t < best || bestSlot < 0))
                {
                    best = t;
                    bestSlot = i;
                    bestNormal = n;
                }
            }
        }
        while (walk.Next(best, candidates));
        candidates.Clear();
        if (bestSlot < 0)
            return false;
        var collider = _colliders[bestSlot];
        hit.Collider = collider;
        hit.Object = _owners[bestSlot]?.Object ?? collider.Object;
        hit.Distance = best;
        hit.Point = origin + (dir * best);
        hit.Normal = bestNormal;
        return true;
    }

    /// <summary>A ray cast on every layer but Ignore Raycast.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllRaycastable) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>Adds the colliders (on the mask's layers) that overlap a sphere to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Sync();
        var probe = WorldShape.Sphere(center, radius);
        var added = 0;
        var candidates = _candidates;
        candidates.Clear();
        _grid.Query(probe.Min, probe.Max, candidates);
        for (var k = 0; k < candidates.Count; k++)
        {
            var i = _slotOfProxy[candidates[k]];
            ref var b = ref _bounds[i];
            if ((b.Flags & FlagActive) == 0 || !Geometry.AabbOverlap(probe.Min, probe.Max, b.Min, b.Max))
                continue;
            if (!QueriesHitTriggers && (b.Flags & FlagTrigger) != 0)
                continue;
            if ((layerMask & (1 << _colliders[i].Object.Layer)) == 0)
                continue;
            if (Geometry.Overlap(probe, _shapes[i]))
            {
                results.Add(_colliders[i]);
                added++;
            }
        }
        candidates.Clear();
        return added;
    }

    /// <summary>
    /// The slots of active solid colliders whose bounds touch a box, leaving out those under
    /// <paramref name="exclude"/>. For walkers that resolve their own collisions.
    /// </summary>
    internal int GatherSolids(Vector3 min, Vector3 max, Transform? exclude, List<int> slots)
    {
        Sync();
        slots.Clear();
        var candidates = _candidates;
        candidates.Clear();
        _grid.Query(min, max, candidates);
        for (var k = 0; k < candidates.Count; k++)
        {
            var i = _slotOfProxy[candidates[k]];
            ref var b = ref _bounds[i];
            if ((b.Flags & (FlagActive | FlagTrigger)) != FlagActive || !Geometry.AabbOverlap(min, max, b.Min, b.Max))
                continue;
            if (exclude is not null && _transforms[i].IsChildOf(exclude))
                continue;
            slots.Add(i);
        }
        candidates.Clear();
        // In slot order, so a walker meets the same obstacles in the same order whatever the grid's history.
        slots.Sort();
        return slots.Count;
    }

    /// <summary>
    /// Refers straight into the slot array without copying. Read it before colliders are added or
    /// removed, and after a call that has run Sync.
    /// </summary>
    internal ref readonly WorldShape ShapeAt(int slot) => ref _shapes[slot];

    internal Collider ColliderAt(int slot) => _colliders[slot];

    /// <summary>Visits the static solid colliders (no moving body) as they stand now; navigation bakes its obstacles from them.</summary>
    internal void ForEachStaticSolid(Action<Collider, Vector3, Vector3> visit)
    {
        Sync();
        for (var i = 0; i < _count; i++)
        {
            ref var b = ref _bounds[i];
            // Any owner rules a collider out, so those of kinematic bodies are not visited either.
            if ((b.Flags & (FlagActive | FlagTrigger)) != FlagActive || _owners[i] is not null)
                continue;
            visit(_colliders[i], b.Min, b.Max);
        }
    }

    // ---- The step ----

    /// <summary>One fixed step: moves bodies, resolves their contacts, then delivers trigger enter and leave events.</summary>
    internal void Step(float step)
    {
        PairsLookedAtLastStep = 0;
        Sync();
        Integrate(step);
        Sync();
        FindContacts();
        Solve();
        Sync();
        UpdateTriggers();
        foreach (var collider in _moved)
        {
            if (collider.Slot >= 0 && collider.World == this)
                _bounds[collider.Slot].Flags &= ~FlagMoved;
        }
        _moved.Clear();
        DeliverEvents();
    }

    private void Integrate(float dt)
    {
        var gravity = Gravity;
        foreach (var body in _bodies)
        {
            body.Touched = false;
            body.PositionCorrection = Vector3.Zero;
            // Bodies that are not simulated lose their pending forces, so nothing stored up is let
            // loose when they start moving again.
            if (!body.Active || body.IsKinematic || body.IsSleeping)
            {
                body.PendingForce = Vector3.Zero;
                body.PendingTorque = Vector3.Zero;
                continue;
            }
            var v = body.Velocity;
            var w = body.AngularVelocity;
            // Velocity is updated first and the move then uses the new value. From rest with a
            // step of 0.02 seconds, gravity gives -0.1962 metres per second and a move of about
            // -0.0039 metres.
            v += ((body.UseGravity ? gravity : Vector3.Zero) + (body.PendingForce / body.Mass)) * dt;
            if (body.PendingTorque != Vector3.Zero)
                w += body.ApplyInverseInertia(body.PendingTorque) * dt;
            body.PendingForce = Vector3.Zero;
            body.PendingTorque = Vector3.Zero;
            // A Drag of 0.5 with a step of 0.02 keeps 0.99 of the speed. The floor of 0 stops a
            // very large drag from reversing the motion.
            v *= MathF.Max(0f, 1f - (body.Drag * dt));
            w *= MathF.Max(0f, 1f - (body.AngularDrag * dt));
            if (body.FreezeRotation)
                w = Vector3.Zero;
            // SetVelocities is used rather than the properties, whose setters call WakeUp. That
            // would reset QuietSteps in every step and no body would ever fall asleep.
            body.SetVelocities(v, w);
            MoveBody(body, v * dt, w * dt);
        }
    }

    private static void MoveBody(PhysicsBody body, Vector3 offset, Vector3 turn)
    {
        var transform = body.Transform;
        var angle = turn.Length();
        if (angle > 1e-9f)
        {
            // Turn about the centre of mass: the pivot swings round it.
            var position = transform.Position;
            // Must be read before the rotation changes, since it is derived from the transform.
            var com = body.CenterOfMass;
            var delta = Quaternion.CreateFromAxisAngle(turn / angle, angle);
            var arm = Vector3.Transform(position - com, delta);
            var parent = transform.Parent;
            var world = Quaternion.Normalize(delta * transform.Rotation);
            // The parent's rotation is taken out again because the transform stores its rotation
            // relative to the parent.
            transform.LocalRotation = parent is null ? world : Quaternion.Conjugate(parent.Rotation) * world;
            // The pivot's new position less its old one. With the pivot at height 0 and the centre
            // of mass at 1, half a turn about a level axis takes the arm from -1 to +1, so the
            // pivot ends at height 2 while the centre stays put.
            MoveWorld(transform, com + offset + arm - position);
        }
        else if (offset != Vector3.Zero)
        {
            MoveWorld(transform, offset);
        }
    }

    /// <summary>Moves a transform by a world offset without inverting its parent's matrix.</summary>
    private static void MoveWorld(Transform transform, Vector3 offset)
    {
        var parent = transform.Parent;
        if (parent is null)
        {
            transform.LocalPosition += offset;
            return;
        }
        var local = Vector3.Transform(offset, Quaternion.Conjugate(parent.Rotation));
        var scale = parent.LossyScale;
        // A parent scaled by 2 needs a local move of 0.5 for 1 metre in the world. Along an axis
        // scaled to nearly 0 the offset is used undivided, to avoid a division by zero.
        transform.LocalPosition += new Vector3(
            MathF.Abs(scale.X) > 1e-9f ? local.X / scale.X : local.X,
            MathF.Abs(scale.Y) > 1e-9f ? local.Y / scale.Y : local.Y,
            MathF.Abs(scale.Z) > 1e-9f ? local.Z / scale.Z : local.Z);
    }

    private void FindContacts()
    {
        _contactCount = 0;
        _manifoldCount = 0;
        foreach (var body in _bodies)
        {
            if (body.Active && !body.IsKinematic && !body.IsSleeping)
                body.CacheForStep();
        }
        if (_dynamicStale)
            RebuildDynamic();
        var bounds = _bounds;
        var candidates = _candidates;
        foreach (var collider in _dynamic)
        {
            var i = collider.Slot;
            ref var bi = ref bounds[i];
            if ((bi.Flags & (FlagActive | FlagTrigger | FlagDynamic)) != (FlagActive | FlagDynamic))
                continue;
            if (GroundEnabled && bi.Min.Y < LowestGroundUnder(bi.Min, bi.Max) && IsAwake(i))
                GroundContacts(i);
            candidates.Clear();
            _grid.Query(bi.Min, bi.Max, candidates);
            PairsLookedAtLastStep += candidates.Count;
            for (var k = 0; k < candidates.Count; k++)
            {
                var j = _slotOfProxy[candidates[k]];
                if (j == i)
                    continue;
                ref var bj = ref bounds[j];
                if ((bj.Flags & (FlagActive | FlagTrigger)) != FlagActive)
                    continue;
                if (!Geometry.AabbOverlap(bi.Min, bi.Max, bj.Min, bj.Max))
                    continue;
                if ((bj.Flags & FlagDynamic) != 0)
                {
                    // Two moving bodies meet once, from the side of the older collider.
                    if (collider.Id < _colliders[j].Id)
                        BodyPair(i, j);
                    continue;
                }
                var body = _owners[i]!;
                if (_owners[j] == body)
                    continue;
                if (body.IsSleeping)
                {
                    // A sleeping body wakes when what it rests on moves.
                    if ((bj.Flags & FlagMoved) != 0)
                        body.WakeUp();
                    continue;
                }
                PairContacts(i, j);
            }
        }
        candidates.Clear();
    }

    /// <summary>Lists the colliders of moving bodies afresh, after one joined, left or changed its part.</summary>
    private void RebuildDynamic()
    {
        _dynamicStale = false;
        _dynamic.Clear();
        for (var i = 0; i < _count; i++)
        {
            if ((_bounds[i].Flags & FlagDynamic) != 0)
                _dynamic.Add(_colliders[i]);
        }
    }

    private bool IsAwake(int slot) => _owners[slot] is { IsSleeping: false };

    /// <summary>
    /// Four times the squared limit is twice the speed: calm means below 0.2 metres per second and
    /// 0.2 radians per second.
    /// </summary>
    private static bool IsQuiet(PhysicsBody body) =>
        body.Velocity.LengthSquared() < SleepSpeedSquared * 4f && body.AngularVelocity.LengthSquared() < SleepSpeedSquared * 4f;

    /// <summary>Two moving bodies touching: both answer, unless one sleeps under a calm one, which then rests on it as on the ground.</summary>
    private void BodyPair(int i, int j)
    {
        var a = _owners[i]!;
        var b = _owners[j]!;
        // Colliders of one body never push each other, and two sleepers have nothing to resolve.
        if (a == b || (a.IsSleeping && b.IsSleeping))
            return;
        if (a.IsSleeping || b.IsSleeping)
        {
            var sleeper = a.IsSleeping ? a : b;
            var waker = a.IsSleeping ? b : a;
            if (IsQuiet(waker))
            {
                // With no other body set, the sleeper counts as immovable; the awake body's slot
                // goes first because it is the one to be pushed.
                _otherBody = null;
                PairContacts(a.IsSleeping ? j : i, a.IsSleeping ? i : j);
                return;
            }
            sleeper.WakeUp();
            // The sleeper was passed over when FindContacts filled the caches, so its values are
            // brought up to date before contacts use them.
            sleeper.CacheForStep();
        }
        // AddContact and AddManifold read this field to record the second body. It must be null
        // again afterwards, or later contacts with ground and scenery would be tied to that body.
        _otherBody = b;
        PairContacts(i, j);
        _otherBody = null;
    }

    /// <summary>The lowest ground under a box's footprint (its corners and centre), for the cheap test of whether it may touch.</summary>
    private float LowestGroundUnder(Vector3 min, Vector3 max)
    {
        if (Terrain is not { } terrain)
            return GroundHeight;
        var low = terrain.HeightAt((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f);
        low = MathF.Min(low, terrain.HeightAt(min.X, min.Z));
        low = MathF.Min(low, terrain.HeightAt(max.X, min.Z));
        low = MathF.Min(low, terrain.HeightAt(min.X, max.Z));
        return MathF.Min(low, terrain.HeightAt(max.X, max.Z));
    }

    private void GroundContacts(int slot)
    {
        ref readonly var s = ref _shapes[slot];
        var body = _owners[slot]!;
        // On relief each touching point meets the ground under itself, pushed straight up: near enough for small bodies on gentle slopes.
        var up = Vector3.UnitY;
        var deepest = 0f;
        var first = _contactCount;
        if (s.Kind == ShapeKind.Box)
        {
            for (var k = 0; k < 8; k++)
            {
                var corner = s.Corner(k);
                var ground = GroundHeightAt(corner.X, corner.Z);
                if (corner.Y < ground)
                {
                    AddContact(body, corner, up, ground - corner.Y);
                    deepest = MathF.Max(deepest, ground - corner.Y);
                }
            }
        }
        else
        {
            // A tilted capsule stands on its lower end, so only that end is tested.
            var low = s.A.Y < s.B.Y ? s.A : s.B;
            // Ends less than 0.05 metres apart in height count as level. Two contacts then support
            // the capsule instead of letting it tip about one end.
            if (MathF.Abs(s.A.Y - s.B.Y) < 0.05f && s.Kind == ShapeKind.Capsule)
            {
                // Lying down: both ends touch.
                TrySphereGround(body, s.A, s.Radius, ref deepest);
                TrySphereGround(body, s.B, s.Radius, ref deepest);
            }
            else
            {
                TrySphereGround(body, low, s.Radius, ref deepest);
            }
        }
        // All the points share one upward manifold, which carries the greatest depth found.
        if (_contactCount > first)
            AddManifold(body, up, deepest);
    }

    private void TrySphereGround(PhysicsBody body, Vector3 center, float radius, ref float deepest)
    {
        // Ground height less the sphere's lowest point. A centre at 0.45 with radius 0.5 over
        // ground at 0 is 0.05 deep.
        var depth = GroundHeightAt(center.X, center.Z) - (center.Y - radius);
        if (depth <= 0f)
            return;
        AddContact(body, new Vector3(center.X, center.Y - radius, center.Z), Vector3.UnitY, depth);
        deepest = MathF.Max(deepest, depth);
    }

    /// <summary>
    /// Makes the contacts that push the body of slot dyn out of slot obstacle. The normal runs from
    /// the obstacle towards that body in every branch, and the solver's signs rely on this.
    /// </summary>
    private void PairContacts(int dyn, int obstacle)
    {
        ref readonly var s = ref _shapes[dyn];
        ref readonly var o = ref _shapes[obstacle];
        var body = _owners[dyn]!;
        Vector3 n;
        float depth;
        if (s.Kind == ShapeKind.Box && o.Kind == ShapeKind.Box)
        {
            if (!Geometry.BoxBox(s, o, out n, out depth))
                return;
            BoxFaceContacts(body, s, o, n, depth);
            return;
        }
        if (s.Kind == ShapeKind.Box)
        {
            // A round obstacle under a box: push the box off the obstacle's nearest point.
            if (!Geometry.SweptSphereInto(o.A, o.B, o.Radius, s, out var outOfBox, out depth))
                return;
            // The test treats the round shape as the one being pushed out of the box. Here the box
            // is to move, so the direction is reversed.
            n = -outOfBox;
            // The point of the obstacle's core line nearest the box's centre; stepping one radius
            // along the normal from there reaches its surface.
            var onSegment = Geometry.ClosestPointOnSegment(s.Center, o.A, o.B);
            AddContact(body, onSegment + (n * o.Radius), n, depth);
            AddManifold(body, n, depth);
            return;
        }
        // A round body: its ends (or its centre) as spheres.
        var first = _contactCount;
        var deepest = 0f;
        var deepestNormal = Vector3.Zero;
        if (s.Kind == ShapeKind.Capsule)
        {
            SphereContact(body, s.A, s.Radius, o, ref deepest, ref deepestNormal);
            SphereContact(body, s.B, s.Radius, o, ref deepest, ref deepestNormal);
        }
        // Covers spheres, and capsules whose ends are both clear while the middle lies across the
        // obstacle.
        if (_contactCount == first && Geometry.SweptSphereInto(s.A, s.B, s.Radius, o, out n, out depth))
        {
            var p = s.Kind == ShapeKind.Sphere ? s.Center : Geometry.ClosestPointOnSegment(o.Center, s.A, s.B);
            AddContact(body, p - (n * s.Radius), n, depth);
            deepest = depth;
            deepestNormal = n;
        }
        if (_contactCount > first)
            AddManifold(body, deepestNormal, deepest);
    }

    private void SphereContact(PhysicsBody body, Vector3 center, float radius, in WorldShape o, ref float deepest, ref Vector3 deepestNormal)
    {
        // Giving the same point as both ends makes the sweep a plain sphere.
        if (!Geometry.SweptSphereInto(center, center, radius, o, out var n, out var depth))
            return;
        AddContact(body, center - (n * radius), n, depth);
        if (depth > deepest)
        {
            deepest = depth;
            deepestNormal = n;
        }
    }

    private void BoxFaceContacts(PhysicsBody body, in WorldShape s, in WorldShape o, Vector3 n, float depth)
    {
        // n points from the obstacle o to the body s. Corners of either box that poke through the
        // other's face along n, within that face, are the touching points.
        var first = _contactCount;
        var faceOfObstacle = FaceAxis(o, n);
        if (faceOfObstacle >= 0)
        {
            // Position along n of the obstacle's face that looks at the body. With n pointing up
            // and that face at height 1, a body corner at 0.98 gives d = 0.02.
            var plane = Vector3.Dot(o.Center, n) + ProjectRadius(o, n);
            for (var k = 0; k < 8; k++)
            {
                var corner = s.Corner(k);
                var d = plane - Vector3.Dot(corner, n);
                if (d > 0f && WithinFace(o, faceOfObstacle, corner))
                    AddContact(body, corner, n, MathF.Min(d, depth));
            }
        }
        // The reverse case is needed when the obstacle is the smaller box: its corners lie under
        // the body's face while the body's own corners hang past it.
        var faceOfBody = FaceAxis(s, n);
        if (faceOfBody >= 0)
        {
            var plane = Vector3.Dot(s.Center, n) - ProjectRadius(s, n);
            for (var k = 0; k < 8; k++)
            {
                var corner = o.Corner(k);
                var d = Vector3.Dot(corner, n) - plane;
                if (d > 0f && WithinFace(s, faceOfBody, corner))
                    AddContact(body, corner, n, MathF.Min(d, depth));
            }
        }
        if (_contactCount == first)
        {
            // Edge against edge: touch at the body's corner deepest along n.
            var deepestCorner = s.Corner(0);
            var deepest = float.PositiveInfinity;
            for (var k = 0; k < 8; k++)
            {
                var corner = s.Corner(k);
                var along = Vector3.Dot(corner, n);
                if (along < deepest)
                {
                    deepest = along;
                    deepestCorner = corner;
                }
            }
            AddContact(body, Geometry.ClosestPointOnBox(o, deepestCorner), n, depth);
        }
        AddManifold(body, n, depth);
    }

    /// <summary>
    /// Finds the box axis that n follows to within about 11 degrees, in either direction, or
    /// returns -1 when n meets no face squarely.
    /// </summary>
    private static int FaceAxis(in WorldShape box, Vector3 n)
    {
        for (var k = 0; k < 3; k++)
        {
            if (MathF.Abs(Vector3.Dot(box.Axis(k), n)) > 0.98f)
                return k;
        }
        return -1;
    }

    private static bool WithinFace(in WorldShape box, int faceAxis, Vector3 point)
    {
        var local = box.ToBoxSpace(point);
        for (var axis = 0; axis < 3; axis++)
        {
            // The face's own axis is left out because the caller has already measured depth along
            // it. The margin of 0.02 metres keeps corners that are flush with the edge from
            // dropping in and out.
            if (axis != faceAxis && MathF.Abs(local[axis]) > box.Half(axis) + 0.02f)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Half the box's extent measured along an axis. An unturned box gives its half height for a
    /// vertical axis; a 1 metre cube turned 45 degrees about a level axis gives about 0.707.
    /// </summary>
    private static float ProjectRadius(in WorldShape box, Vector3 axis) =>
        (MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.HalfExtents.X)
        + (MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.HalfExtents.Y)
        + (MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.HalfExtents.Z);

    private void AddContact(PhysicsBody body, Vector3 point, Vector3 normal, float depth)
    {
        if (_contactCount == _contacts.Length)
            Array.Resize(ref _contacts, _contacts.Length * 2);
        var r = point - body.StepCenterOfMass;
        var invMass = body.InverseMass;
        ref readonly var inertia = ref body.StepInverseInertia;
        // Two directions along the surface for friction.
        var t1 = Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        // The cross product is shorter than 1 unless the two are at right angles. Crossing with X
        // when the normal is nearly vertical keeps its length well above 0, so normalising is well
        // defined.
        t1 = Vector3.Normalize(t1);
        var t2 = Vector3.Cross(normal, t1);
        // Turns the impulse's leverage into a change of spin. A body with frozen rotation has an
        // all-zero matrix, so its spin stays untouched.
        var angularN = Vector3.TransformNormal(Vector3.Cross(r, normal), inertia);
        var angularT1 = Vector3.TransformNormal(Vector3.Cross(r, t1), inertia);
        var angularT2 = Vector3.TransformNormal(Vector3.Cross(r, t2), inertia);
        // Speed gained along the normal per unit of impulse, from moving plus turning. A body of
        // mass 2 pushed straight through its centre gives 0.5, hence a NormalMass of 2.
        var kn = invMass + Vector3.Dot(normal, Vector3.Cross(angularN, r));
        var k1 = invMass + Vector3.Dot(t1, Vector3.Cross(angularT1, r));
        var k2 = invMass + Vector3.Dot(t2, Vector3.Cross(angularT2, r));
        var v = body.Velocity + Vector3.Cross(body.AngularVelocity, r);
        var other = _otherBody;
        var otherR = Vector3.Zero;
        var otherN = Vector3.Zero;
        var other1 = Vector3.Zero;
        var other2 = Vector3.Zero;
        var bounciness = body.Bounciness;
        var friction = body.Friction;
        if (other is not null)
        {
            otherR = point - other.StepCenterOfMass;
            ref readonly var otherInertia = ref other.StepInverseInertia;
            otherN = Vector3.TransformNormal(Vector3.Cross(otherR, normal), otherInertia);
            other1 = Vector3.TransformNormal(Vector3.Cross(otherR, t1), otherInertia);
            other2 = Vector3.TransformNormal(Vector3.Cross(otherR, t2), otherInertia);
            var otherMass = other.InverseMass;
            // The other body gives way too, so its share is added and the impulse needed becomes
            // smaller.
            kn += otherMass + Vector3.Dot(normal, Vector3.Cross(otherN, otherR));
            k1 += otherMass + Vector3.Dot(t1, Vector3.Cross(other1, otherR));
            k2 += otherMass + Vector3.Dot(t2, Vector3.Cross(other2, otherR));
            v -= other.Velocity + Vector3.Cross(other.AngularVelocity, otherR);
            // Bounciness is averaged, so 0.1 and 0.5 give 0.3. Friction below takes the geometric
            // mean, so 0.9 and 0.4 give 0.6, and a body with 0 makes the pair slide freely.
            bounciness = (bounciness + other.Bounciness) * 0.5f;
            friction = MathF.Sqrt(friction * other.Friction);
            other.Touched = true;
        }
        // Negative while the two approach. Only an approach faster than 1 metre per second
        // bounces: -4 with bounciness 0.5 aims for 2 metres per second apart, while slower
        // contacts aim for 0 so that resting bodies can settle.
        var vn = Vector3.Dot(v, normal);
        _contacts[_contactCount++] = new Contact
        {
            Body = body,
            Other = other,
            OtherR = otherR,
            OtherAngularN = otherN,
            OtherAngularT1 = other1,
            OtherAngularT2 = other2,
            R = r,
            N = normal,
            AngularN = angularN,
            T1 = t1,
            T2 = t2,
            AngularT1 = angularT1,
            AngularT2 = angularT2,
            NormalMass = kn > 1e-9f ? 1f / kn : 0f,
            TangentMass1 = k1 > 1e-9f ? 1f / k1 : 0f,
            TangentMass2 = k2 > 1e-9f ? 1f / k2 : 0f,
            Bounce = vn < -1f ? -bounciness * vn : 0f,
            Friction = friction,
        };
        body.Touched = true;
    }

    private void AddManifold(PhysicsBody body, Vector3 normal, float depth)
    {
        if (_manifoldCount == _manifolds.Length)
            Array.Resize(ref _manifolds, _manifolds.Length * 2);
        _manifolds[_manifoldCount++] = new Manifold { Body = body, Other = _otherBody, Normal = normal, Depth = depth };
    }

    private void Solve()
    {
        var contacts = _contacts;
        // Settling one contact disturbs the others that share its body, so the whole list is
        // worked through several times to bring them into agreement.
        for (var iteration = 0; iteration < SolverIterations; iteration++)
        {
            for (var c = 0; c < _contactCount; c++)
            {
                ref var ct = ref contacts[c];
                if (ct.Other is null)
                    SolveAgainstStatic(ref ct);
                else
                    SolveBetweenBodies(ref ct, ct.Other);
            }
        }

        // Push bodies out of what they sank into, once per surface they touch.
        for (var m = 0; m < _manifoldCount; m++)
        {
            ref var mf = ref _manifolds[m];
            var body = mf.Body;
            var other = mf.Other;
            if (other is null)
            {
                // What earlier manifolds have already moved the body along this normal is taken
                // off, so two floor tiles side by side do not lift it twice. A depth of 0.025
                // leaves 0.02, of which 0.8 is applied now: 0.016 metres.
                var needed = mf.Depth - Slop - Vector3.Dot(body.PositionCorrection, mf.Normal);
                if (needed > 0f)
                    body.PositionCorrection += mf.Normal * (needed * 0.8f);
                continue;
            }
            // Two bodies share the push by their lightness.
            var apart = mf.Depth - Slop - Vector3.Dot(body.PositionCorrection - other.PositionCorrection, mf.Normal);
            // With masses 1 and 3 the inverse masses are 1 and 1/3, so the lighter body takes
            // three quarters of the push.
            var total = body.InverseMass + other.InverseMass;
            if (apart > 0f && total > 0f)
            {
                body.PositionCorrection += mf.Normal * (apart * 0.8f * body.InverseMass / total);
                other.PositionCorrection -= mf.Normal * (apart * 0.8f * other.InverseMass / total);
            }
        }
        foreach (var body in _bodies)
        {
            if (!body.Active || body.IsKinematic || body.IsSleeping)
                continue;
            // The correction moves the transform only and adds no velocity, so pushing a body out
            // does not fling it away.
            if (body.PositionCorrection != Vector3.Zero)
                MoveWorld(body.Transform, body.PositionCorrection);
            var quiet = body.Velocity.LengthSquared() < SleepSpeedSquared && body.AngularVelocity.LengthSquared() < SleepSpeedSquared * 4f;
            // Touching something is required, so that a body which is slow at the top of a throw
            // does not fall asleep in mid-air.
            if (quiet && body.Touched)
            {
                body.QuietSteps++;
                if (body.QuietSteps >= PhysicsBodySleepSteps)
                    body.MarkSleeping(true);
            }
            else
            {
                body.QuietSteps = 0;
            }
        }
        // The buffers are reused, and references left in them would keep destroyed bodies alive.
        for (var c = 0; c < _contactCount; c++)
        {
            contacts[c].Body = null!;
            contacts[c].Other = null;
        }
        for (var m = 0; m < _manifoldCount; m++)
        {
            _manifolds[m].Body = null!;
            _manifolds[m].Other = null;
        }
    }

    /// <summary>
    /// Steps in a row that a body must stay slow and touching before it sleeps; one step that
    /// fails, or a call of WakeUp, starts the count again.
    /// </summary>
    private const int PhysicsBodySleepSteps = 25;

    private static void SolveAgainstStatic(ref Contact ct)
    {
        var body = ct.Body;
        var invMass = body.InverseMass;
        var v = body.Velocity;
        var w = body.AngularVelocity;
        var vn = Vector3.Dot(v + Vector3.Cross(w, ct.R), ct.N);
        // The total may not fall below 0, since a surface can push but not pull. Mass 2 closing at
        // 3 without bounce needs 2 times 3 = 6, which changes the speed by 6 times 0.5 and stops
        // it.
        var jn = MathF.Max(ct.Jn + ((ct.Bounce - vn) * ct.NormalMass), 0f);
        // Only the change in the total is applied. It can be negative when an earlier pass pushed
        // too hard.
        var lambda = jn - ct.Jn;
        ct.Jn = jn;
        v += ct.N * (lambda * invMass);
        w += ct.AngularN * lambda;

        // Friction along the surface, held within the cone the normal push allows.
        var vp = v + Vector3.Cross(w, ct.R);
        var (d1, d2) = Friction(ref ct, Vector3.Dot(vp, ct.T1), Vector3.Dot(vp, ct.T2));
        v += ((ct.T1 * d1) + (ct.T2 * d2)) * invMass;
        w += (ct.AngularT1 * d1) + (ct.AngularT2 * d2);
        body.SetVelocities(v, w);
    }

    private static void SolveBetweenBodies(ref Contact ct, PhysicsBody other)
    {
        var body = ct.Body;
        var invMass = body.InverseMass;
        var otherMass = other.InverseMass;
        var v = body.Velocity;
        var w = body.AngularVelocity;
        var ov = other.Velocity;
        var ow = other.AngularVelocity;
        var relative = v + Vector3.Cross(w, ct.R) - ov - Vector3.Cross(ow, ct.OtherR);
        var jn = MathF.Max(ct.Jn + ((ct.Bounce - Vector3.Dot(relative, ct.N)) * ct.NormalMass), 0f);
        var lambda = jn - ct.Jn;
        ct.Jn = jn;
        v += ct.N * (lambda * invMass);
        w += ct.AngularN * lambda;
        // The other body receives the same impulse in the opposite direction, which keeps the
        // pair's total momentum unchanged.
        ov -= ct.N * (lambda * otherMass);
        ow -= ct.OtherAngularN * lambda;

        // Measured again because the normal impulse has just changed both velocities, and friction
        // must oppose the sliding that is left.
        relative = v + Vector3.Cross(w, ct.R) - ov - Vector3.Cross(ow, ct.OtherR);
        var (d1, d2) = Friction(ref ct, Vector3.Dot(relative, ct.T1), Vector3.Dot(relative, ct.T2));
        var push = (ct.T1 * d1) + (ct.T2 * d2);
        v += push * invMass;
        w += (ct.AngularT1 * d1) + (ct.AngularT2 * d2);
        ov -= push * otherMass;
        ow -= (ct.OtherAngularT1 * d1) + (ct.OtherAngularT2 * d2);
        body.SetVelocities(v, w);
        other.SetVelocities(ov, ow);
    }

    /// <summary>New friction impulses for sliding speeds along the two tangents, kept within the friction cone; returns the change.</summary>
    private static (float D1, float D2) Friction(ref Contact ct, float slide1, float slide2)
    {
        var jt1 = ct.Jt1 - (slide1 * ct.TangentMass1);
        var jt2 = ct.Jt2 - (slide2 * ct.TangentMass2);
        // The limit follows the current normal total, so it must be computed after Jn is updated.
        // Friction 0.6 with Jn 6 allows 3.6; tangent impulses (3, 4) have length 5 and are scaled
        // by 0.72 to (2.16, 2.88).
        var limit = ct.Friction * ct.Jn;
        var len2 = (jt1 * jt1) + (jt2 * jt2);
        // Comparing squares saves a root, and a length of 0 never enters the branch, so the
        // division is well defined.
        if (len2 > limit * limit)
        {
            var scale = limit / MathF.Sqrt(len2);
            jt1 *= scale;
            jt2 *= scale;
        }
        var d1 = jt1 - ct.Jt1;
        var d2 = jt2 - ct.Jt2;
        ct.Jt1 = jt1;
        ct.Jt2 = jt2;
        return (d1, d2);
    }

    // ---- Triggers ----

    private void UpdateTriggers()
    {
        var stamp = ++_stamp;
        var bounds = _bounds;
        var candidates = _candidates;
        // Only a pair with a side that moved (or changed) since the last step can begin or end by overlap.
        foreach (var moved in _moved)
        {
            var i = moved.Slot;
            if (i < 0 || moved.World != this)
                continue;
            ref var bi = ref bounds[i];
            if ((bi.Flags & FlagActive) == 0)
                continue;
            var iTrigger = (bi.Flags & FlagTrigger) != 0;
            candidates.Clear();
            _grid.Query(bi.Min, bi.Max, candidates);
            PairsLookedAtLastStep += candidates.Count;
            for (var k = 0; k < candidates.Count; k++)
            {
                var j = _slotOfProxy[candidates[k]];
                if (j == i)
                    continue;
                ref var bj = ref bounds[j];
                if ((bj.Flags & FlagActive) == 0)
                    continue;
                var jTrigger = (bj.Flags & FlagTrigger) != 0;
                if (!iTrigger && !jTrigger)
                    continue;
                if (!Geometry.AabbOverlap(bi.Min, bi.Max, bj.Min, bj.Max))
                    continue;
                var ci = _colliders[i];
                var cj = _colliders[j];
                if (ci.Object == cj.Object)
                    continue;
                // The trigger is the one with the lower id when both are triggers, so a pair has one key.
                Collider trigger, other;
                if (iTrigger && (!jTrigger || ci.Id < cj.Id))
                {
                    trigger = ci;
                    other = cj;
                }
                else
                {
                    trigger = cj;
                    other = ci;
                }
                var key = ((long)trigger.Id << 32) | (uint)other.Id;
                var known = _pairIndex.TryGetValue(key, out var index);
                // Seen already this step from its other side.
                if (known && _pairs[index].Stamp == stamp)
                    continue;
                if (!Geometry.Overlap(_shapes[i], _shapes[j]))
                    continue;
                if (known)
                {
                    var pair = _pairs[index];
                    pair.Stamp = stamp;
                    _pairs[index] = pair;
                }
                else
                {
                    _pairIndex[key] = _pairs.Count;
                    _pairs.Add(new TriggerPair { Key = key, Trigger = trigger, Other = other, Stamp = stamp });
                    _events.Add(new TriggerEvent(trigger, other, true));
                }
            }
        }
        candidates.Clear();
        // Two shapes that have not moved since the last step overlap now as they did then.
        for (var p = 0; p < _pairs.Count; p++)
        {
            var pair = _pairs[p];
            if (pair.Stamp != stamp && Still(pair.Trigger) && Still(pair.Other))
            {
                pair.Stamp = stamp;
                _pairs[p] = pair;
            }
        }
        for (var p = _pairs.Count - 1; p >= 0; p--)
        {
            var pair = _pairs[p];
            if (pair.Stamp == stamp)
                continue;
            _events.Add(new TriggerEvent(pair.Trigger, pair.Other, false));
            _pairIndex.Remove(pair.Key);
            var last = _pairs.Count - 1;
            if (p != last)
            {
                var moved = _pairs[last];
                _pairs[p] = moved;
                _pairIndex[moved.Key] = p;
            }
            _pairs.RemoveAt(last);
        }
    }

    private bool Still(Collider collider) =>
        collider.Slot >= 0 && collider.World == this && (_bounds[collider.Slot].Flags & (FlagActive | FlagMoved)) == FlagActive;

    private void DeliverEvents()
    {
        // Hooks may add or remove colliders; they take effect from the next step.
        for (var e = 0; e < _events.Count; e++)
        {
            var ev = _events[e];
            // Both objects hear of the overlap, each being given the other's collider.
            Deliver(ev.Trigger.Object, ev.Other, ev.Enter);
            Deliver(ev.Other.Object, ev.Trigger, ev.Enter);
        }
        _events.Clear();
    }

    private void Deliver(SceneObject target, Collider other, bool enter)
    {
        // A hook that ran earlier in the same delivery may have destroyed the object.
        if (target.IsDestroyed)
            return;
        var components = target.Components;
        // Components added by a hook during this loop do not receive the event; the second loop
        // condition covers hooks that remove some.
        var count = components.Count;
        for (var k = 0; k < count && k < components.Count; k++)
        {
            var component = components[k];
            if (!component.IsActiveAndEnabled)
                continue;
            // A hook that throws is logged and counted, and the remaining components and events
            // still get their turn.
            try
            {
                if (enter)
                    component.OnTriggerEnter(other);
                else
                    component.OnTriggerLeave(other);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"{component}: {ex}");
                _engine.CountError();
            }
        }
    }
}
