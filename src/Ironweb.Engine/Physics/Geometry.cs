/*
 * Places collision shapes in the world and answers geometric questions about them: ray hits,
 * overlap, penetration and closest points. One struct holds all three kinds: a box is read through
 * its centre, axes and half extents, while spheres and capsules are read as a segment A-B with a
 * radius, a sphere's segment having no length. The tests keep no state and dispatch on the kind.
 * Overlap compares the stored Min and Max first, so ComputeBounds must have run after the shape
 * was last changed. Box pairs then go to a separating-axis test, and every pair with a round shape
 * goes through SweptSphereInto.
 */
using System.Numerics;

namespace Ironweb.Engine.Physics;

/// <summary>
/// Code that switches on this names the box, and sometimes the sphere, and lets its default branch
/// treat the rest as a segment with a radius. A new kind would therefore fall silently into the
/// round-shape branches.
/// </summary>
internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A collider's shape placed in the world: an oriented box, a sphere or a capsule (a swept sphere along A-B).</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// The three axes must be unit length and perpendicular to each other for a box: ToBoxSpace
    /// reads coordinates as plain dot products, and FromBoxSpace undoes it only under that
    /// condition.
    /// </summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    /// <summary>
    /// Read for boxes only. Must not be negative, because the values serve as the bounds -h to h
    /// when a point is clamped to the box.
    /// </summary>
    public Vector3 HalfExtents;
    public float Radius;
    /// <summary>
    /// Ends of the core segment of a round shape. Both equal the centre for a sphere, which lets
    /// the capsule code handle spheres unchanged.
    /// </summary>
    public Vector3 A;
    public Vector3 B;
    /// <summary>
    /// A stored result of ComputeBounds; writing the other fields does not update it.
    /// </summary>
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>
    /// Any index other than 0 or 1 yields Z; Half follows the same mapping, so the two can be used
    /// together in a loop over 0 to 2.
    /// </summary>
    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly float Half(int i) => i == 0 ? HalfExtents.X : i == 1 ? HalfExtents.Y : HalfExtents.Z;

    public void ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                // Each world axis collects how far all three half-edges reach along it. With half
                // extents (1, 1, 1) and a turn of 45 degrees about Z, X gets 0.707 + 0.707 = 1.414
                // while Z stays 1.
                var e = new Vector3(
                    (MathF.Abs(AxisX.X) * HalfExtents.X) + (MathF.Abs(AxisY.X) * HalfExtents.Y) + (MathF.Abs(AxisZ.X) * HalfExtents.Z),
                    (MathF.Abs(AxisX.Y) * HalfExtents.X) + (MathF.Abs(AxisY.Y) * HalfExtents.Y) + (MathF.Abs(AxisZ.Y) * HalfExtents.Z),
                    (MathF.Abs(AxisX.Z) * HalfExtents.X) + (MathF.Abs(AxisY.Z) * HalfExtents.Y) + (MathF.Abs(AxisZ.Z) * HalfExtents.Z));
                Min = Center - e;
                Max = Center + e;
                break;
            case ShapeKind.Sphere:
                Min = Center - new Vector3(Radius);
                Max = Center + new Vector3(Radius);
                break;
            default:
                // The box around the two end spheres also encloses the swept part between them.
                Min = Vector3.Min(A, B) - new Vector3(Radius);
                Max = Vector3.Max(A, B) + new Vector3(Radius);
                break;
        }
    }

    /// <summary>A point in box space (coordinates along the box's axes, from its centre).</summary>
    public readonly Vector3 ToBoxSpace(Vector3 world)
    {
        // With orthonormal axes, the dot products do the work of an inverse rotation, so no matrix
        // has to be inverted.
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromBoxSpace(Vector3 local) => Center + (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    /// <summary>
    /// Bits 0, 1 and 2 of the index pick the positive side on X, Y and Z, so 0 to 7 covers the
    /// corners. Index 5 (binary 101) is +X, -Y, +Z.
    /// </summary>
    public readonly Vector3 Corner(int i) => FromBoxSpace(new Vector3(
        (i & 1) != 0 ? HalfExtents.X : -HalfExtents.X,
        (i & 2) != 0 ? HalfExtents.Y : -HalfExtents.Y,
        (i & 4) != 0 ? HalfExtents.Z : -HalfExtents.Z));

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        // The axes stay zero here; SphereCollider fills them in afterwards, which is fine for the
        // bounds because they depend only on centre and radius.
        var s = new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, A = center, B = center };
        s.ComputeBounds();
        return s;
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        // Only AxisY gets a value, and it is not derived from A-B. CapsuleCollider overwrites all
        // three axes with those of its object.
        var s = new WorldShape { Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, Radius = radius, A = a, B = b, AxisY = Vector3.UnitY };
        s.ComputeBounds();
        return s;
    }
}

/// <summary>The shape tests the physics world is built on.</summary>
internal static class Geometry
{
    /// <summary>
    /// The comparisons are inclusive, so boxes that merely touch count as overlapping.
    /// </summary>
    public static bool AabbOverlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    /// <summary>Slab test of a ray (with precomputed inverse direction) against a box; true when it enters within [0, maxT].</summary>
    public static bool RayAabb(Vector3 origin, Vector3 invDir, Vector3 min, Vector3 max, float maxT)
    {
        // A zero direction component has an infinite inverse. An origin strictly between the two
        // planes then gives minus and plus infinity, which sets no limit, while one outside gives
        // two infinities of the same sign, which makes enter exceed exit.
        var t1 = (min - origin) * invDir;
        var t2 = (max - origin) * invDir;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        // Starting from 0 means an origin inside the box still passes, unlike in RayBox, so this
        // test does not discard shapes the ray starts within.
        var enter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        var exit = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxT));
        return enter <= exit;
    }

    /// <summary>Where a ray (unit direction) first enters a shape from outside; a ray that starts inside does not hit it.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return RayBox(s, origin, dir, maxT, out t, out normal);
            case ShapeKind.Sphere:
                return RaySphere(s.Center, s.Radius, origin, dir, maxT, out t, out normal);
            default:
                return RayCapsule(s.A, s.B, s.Radius, origin, dir, maxT, out t, out normal);
        }
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        // Working in box space turns the oriented box into an axis-aligned one. Since the axes are
        // unit length, t keeps its meaning as world distance.
        var o = s.ToBoxSpace(origin);
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var h = s.Half(i);
            // A ray parallel to these faces never crosses them: it misses if it runs outside the
            // slab, and otherwise the axis sets no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -h || oi > h)
                    return false;
                continue;
            }
            var inv = 1f / di;
            var ta = (-h - oi) * inv;
            var tb = (h - oi) * inv;
            // The ray is first assumed to enter through the -h face, whose normal is negative; the
            // swap corrects this for a ray going the other way. With h = 1, origin 5 and direction
            // -1, ta = 6 and tb = 4 are swapped, giving entry at 4 with a positive normal.
            var sign = -1f;
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
                sign = 1f;
            }
            if (ta > enter)
            {
                enter = ta;
                enterAxis = i;
                enterSign = sign;
            }
            exit = MathF.Min(exit, tb);
            if (enter > exit)
                return false;
        }
        // A negative entry means the origin is inside the box or the box lies behind it. No entry
        // axis is set when the direction is near zero on all three axes.
        if (enterAxis < 0 || enter < 0f || enter > maxT)
            return false;
        t = enter;
        normal = s.Axis(enterAxis) * enterSign;
        return true;
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = origin - center;
        var c = Vector3.Dot(m, m) - (radius * radius);
        // An origin inside or on the surface is no hit.
        if (c <= 0f)
            return false;
        var b = Vector3.Dot(m, dir);
        // From outside, a ray heading away from the centre cannot reach the sphere.
        if (b > 0f)
            return false;
        // A unit direction reduces the quadratic to t² + 2bt + c = 0, whose smaller root is the
        // entry. From 5 units away, aimed at the centre of a sphere of radius 1, b = -5 and c =
        // 24, so disc = 1 and t = 4.
        var disc = (b * b) - c;
        if (disc < 0f)
            return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxT)
            return false;
        normal = Vector3.Normalize(origin + (dir * t) - center);
        return true;
    }

    private static bool RayCapsule(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        // Checked against the whole capsule first: an origin in the middle is outside both end
        // spheres and would otherwise report a hit on one of them from within.
        if (DistanceSquaredPointSegment(origin, a, b, out _) <= radius * radius)
            return false;
        // The nearest of the two end spheres and the side wins. This also discards hits on the
        // part of an end sphere buried in the capsule, since a ray from outside meets the side
        // before it.
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        if (RaySphere(a, radius, origin, dir, maxT, out var ta, out var na))
        {
            best = ta;
            bestNormal = na;
        }
        if (RaySphere(b, radius, origin, dir, maxT, out var tb, out var nb) && tb < best)
        {
            best = tb;
            bestNormal = nb;
        }
        var axis = b - a;
        var len2 = axis.LengthSquared();
        if (len2 > 1e-12f)
        {
            // The side: solve |(p - a) x axis|^2 = r^2 |axis|^2 along the ray.
            var m = origin - a;
            // Removing the components along the axis leaves a ray against a circle in the plane
            // across it.
            var dd = dir - (axis * (Vector3.Dot(dir, axis) / len2));
            var mm = m - (axis * (Vector3.Dot(m, axis) / len2));
            var qa = Vector3.Dot(dd, dd);
            var qb = 2f * Vector3.Dot(dd, mm);
            var qc = Vector3.Dot(mm, mm) - (radius * radius);
            var disc = (qb * qb) - (4f * qa * qc);
            // A near-zero qa means the ray runs along the axis, so it can enter only through an
            // end sphere.
            if (qa > 1e-12f && disc >= 0f)
            {
                var ts = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                if (ts >= 0f && ts <= maxT && ts < best)
                {
                    var p = origin + (dir * ts);
                    var along = Vector3.Dot(p - a, axis) / len2;
                    // The equation describes an endless cylinder; hits beyond the segment's ends
                    // are left to the end spheres.
                    if (along is >= 0f and <= 1f)
                    {
                        best = ts;
                        bestNormal = Vector3.Normalize(p - (a + (axis * along)));
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best))
            return false;
        t = best;
        normal = bestNormal;
        return true;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment without length, as a sphere has, would divide by zero below.
        if (len2 < 1e-12f)
            return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    public static float DistanceSquaredPointSegment(Vector3 p, Vector3 a, Vector3 b, out Vector3 closest)
    {
        closest = ClosestPointOnSegment(p, a, b);
        return Vector3.DistanceSquared(p, closest);
    }

    /// <summary>The closest points of two segments.</summary>
    public static void ClosestPointsSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Handles segments that are really points first, because the general solution divides by a
        // and e, their squared lengths.
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                // For parallel segments the denominator vanishes and many pairs are equally close,
                // so the start of the first segment is taken.
                s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                // Finds the best t for this s; if t has to be clamped, s is solved again for the
                // clamped end. For (0,0,0)-(2,0,0) and (3,1,0)-(3,5,0), s = 1.5 clamps to 1 and t
                // = -0.25 clamps to 0, giving the points (2,0,0) and (3,1,0).
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToBoxSpace(p);
        // A point already inside the box comes back unchanged rather than moved to the surface.
        l = Vector3.Clamp(l, -box.HalfExtents, box.HalfExtents);
        return box.FromBoxSpace(l);
    }

    /// <summary>
    /// How far a sphere sinks into a box: the normal points out of the box towards the sphere. A
    /// centre inside the box is pushed out through the nearest face.
    /// </summary>
    public static bool SphereBox(Vector3 center, float radius, in WorldShape box, out Vector3 normal, out float depth)
    {
        var l = box.ToBoxSpace(center);
        var h = box.HalfExtents;
        var inside = MathF.Abs(l.X) <= h.X && MathF.Abs(l.Y) <= h.Y && MathF.Abs(l.Z) <= h.Z;
        if (!inside)
        {
            var q = box.FromBoxSpace(Vector3.Clamp(l, -h, h));
            var d = center - q;
            var dist2 = d.LengthSquared();
            // Touching exactly is not a contact here.
            if (dist2 >= radius * radius)
            {
                normal = default;
                depth = 0f;
                return false;
            }
            var dist = MathF.Sqrt(dist2);
            // When the centre practically lies on the surface the offset has no usable direction,
            // so AxisY stands in for it.
            normal = dist > 1e-6f ? d / dist : box.AxisY;
            depth = radius - dist;
            return true;
        }
        var best = float.PositiveInfinity;
        var axis = 0;
        var sign = 1f;
        for (var i = 0; i < 3; i++)
        {
            // The face with the smallest gap is the shortest way out, and the radius is added so
            // the whole sphere clears it. With half extents of 1, a centre at (0.8, 0, 0) and
            // radius 0.5, the gap is 0.2 and the depth 0.7 along +X.
            var gap = h[i] - MathF.Abs(l[i]);
            if (gap < best)
            {
                best = gap;
                axis = i;
                sign = l[i] >= 0f ? 1f : -1f;
            }
        }
        normal = box.Axis(axis) * sign;
        depth = best + radius;
        return true;
    }

    /// <summary>The point of a segment nearest a box, and the box's nearest point to it (found by a few alternating projections).</summary>
    public static void SegmentBoxClosest(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        // Start from the segment point nearest the box centre.
        var p = ClosestPointOnSegment(box.Center, a, b);
        var q = ClosestPointOnBox(box, p);
        // Each round projects the box point onto the segment and back, which never increases the
        // distance. It stops early once the point moves less than 0.00001, and four rounds bound
        // the cost, so the result is an approximation.
        for (var i = 0; i < 4; i++)
        {
            var np = ClosestPointOnSegment(q, a, b);
            var nq = ClosestPointOnBox(box, np);
            if (Vector3.DistanceSquared(np, p) < 1e-10f)
            {
                p = np;
                q = nq;
                break;
            }
            p = np;
            q = nq;
        }
        onSegment = p;
        onBox = q;
    }

    public static bool CapsuleBox(Vector3 a, Vector3 b, float radius, in WorldShape box, out Vector3 normal, out float depth)
    {
        // The capsule is reduced to one sphere at its segment point nearest the box, so normal and
        // depth describe that point alone.
        SegmentBoxClosest(a, b, box, out var p, out _);
        return SphereBox(p, radius, box, out normal, out depth);
    }

    /// <summary>Penetration of a sphere or capsule (as segment A-B with radius) into any shape; the normal points towards the first.</summary>
    public static bool SweptSphereInto(Vector3 a, Vector3 b, float radius, in WorldShape other, out Vector3 normal, out float depth)
    {
        switch (other.Kind)
        {
            case ShapeKind.Box:
                return CapsuleBox(a, b, radius, other, out normal, out depth);
            default:
                // Two round shapes overlap when their core segments come closer than the sum of
                // the radii.
                ClosestPointsSegments(a, b, other.A, other.B, out var c1, out var c2);
                var d = c1 - c2;
                var r = radius + other.Radius;
                var dist2 = d.LengthSquared();
                if (dist2 >= r * r)
                {
                    normal = default;
                    depth = 0f;
                    return false;
                }
                var dist = MathF.Sqrt(dist2);
                // Crossing cores give no direction to separate along, so world up is used and the
                // depth is close to the full sum of the radii.
                normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
                depth = r - dist;
                return true;
        }
    }

    /// <summary>
    /// Separating-axis test of two boxes. On overlap, the normal is the axis of least overlap,
    /// pointing from <paramref name="b"/> towards <paramref name="a"/>, and depth is that overlap.
    /// </summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        var bestWeighted = float.PositiveInfinity;
        var between = a.Center - b.Center;
        // Three face axes of each box, then the nine cross products of their edges. For i = 10, k
        // is 4, which pairs axis 1 of a with axis 1 of b.
        for (var i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3)
            {
                axis = a.Axis(i);
            }
            else if (i < 6)
            {
                axis = b.Axis(i - 3);
            }
            else
            {
                var k = i - 6;
                axis = Vector3.Cross(a.Axis(k / 3), b.Axis(k % 3));
                var len2 = axis.LengthSquared();
                // Nearly parallel edges give a cross product too short to hold a reliable
                // direction.
                if (len2 < 1e-6f)
                    continue;
                axis /= MathF.Sqrt(len2);
            }
            var ra = Project(a, axis);
            var rb = Project(b, axis);
            var dist = Vector3.Dot(between, axis);
            // Two reaches of 1 with centres 1.5 apart along the axis overlap by 0.5. One axis with
            // a gap proves the boxes apart; exact touching passes with depth 0.
            var overlap = ra + rb - MathF.Abs(dist);
            if (overlap < 0f)
                return false;
            // Prefer face axes a little over edge axes: they give steadier contacts.
            var weighted = i < 6 ? overlap : (overlap * 1.05f) + 1e-3f;
            if (weighted < bestWeighted)
            {
                bestWeighted = weighted;
                // The weighting only ranks the axes; the depth reported is the true overlap. An
                // edge overlap of 0.1 ranks as 0.106 and so loses to a face overlap of 0.105.
                depth = overlap;
                normal = dist >= 0f ? axis : -axis;
            }
        }
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis. The axis must be unit length for the result
    /// to be a distance.
    /// </summary>
    private static float Project(in WorldShape box, Vector3 axis) =>
        (MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.HalfExtents.X)
        + (MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.HalfExtents.Y)
        + (MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.HalfExtents.Z);

    /// <summary>Whether two shapes overlap at all.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!AabbOverlap(a.Min, a.Max, b.Min, b.Max))
            return false;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
            return BoxBox(a, b, out _, out _);
        // SweptSphereInto needs a round shape first, so the arguments are exchanged when only b is
        // round. That would flip the normal, which is discarded here.
        if (a.Kind != ShapeKind.Box)
            return SweptSphereInto(a.A, a.B, a.Radius, b, out _, out _);
        return SweptSphereInto(b.A, b.B, b.Radius, a, out _, out _);
    }
}
