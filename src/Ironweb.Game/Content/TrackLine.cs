using System.Numerics;

namespace Ironweb.Game.Content;

/// <summary>
/// A line of track as laid on the ground: a smooth curve through the level's control points,
/// sampled every <see cref="Spacing"/> metres, with the height of its bed at each sample (filled
/// in by the ground, which grades the bed). X and Z of the samples are the curve; Y is the bed.
/// </summary>
public sealed class TrackLine
{
    /// <summary>Metres between samples along the line.</summary>
    public const float Spacing = 4f;

    private readonly Vector2[] _points;
    private readonly float[] _along;
    private readonly float[] _bed;

    private readonly int[] _controls;

    private TrackLine(Vector2[] points, int[] controls)
    {
        _points = points;
        _controls = controls;
        _along = new float[points.Length];
        for (var i = 1; i < points.Length; i++)
            _along[i] = _along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        _bed = new float[points.Length];
        Min = points.Aggregate(new Vector2(float.PositiveInfinity), Vector2.Min);
        Max = points.Aggregate(new Vector2(float.NegativeInfinity), Vector2.Max);
    }

    public int Count => _points.Length;

    /// <summary>The control points the line was drawn through.</summary>
    public int ControlCount => _controls.Length;

    public float Length => _along[^1];

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    /// <summary>The sample that lies on control point <paramref name="control"/>.</summary>
    public int SampleOfControl(int control) => _controls[control];

    /// <summary>Sample <paramref name="i"/> on the ground plane (X, Z).</summary>
    public Vector2 Point(int i) => _points[i];

    /// <summary>Distance along the line to sample <paramref name="i"/>.</summary>
    public float Along(int i) => _along[i];

    /// <summary>The bed's height at sample <paramref name="i"/>.</summary>
    public float Bed(int i) => _bed[i];

    internal void SetBed(int i, float height) => _bed[i] = height;

    /// <summary>Sample <paramref name="i"/> in the world, on its bed.</summary>
    public Vector3 WorldPoint(int i) => new(_points[i].X, _bed[i], _points[i].Y);

    /// <summary>
    /// A curve through <paramref name="controls"/> (X, Z), passing through every one and leaving
    /// each in the direction from the one before to the one after, sampled about every
    /// <see cref="Spacing"/> metres; the first and last control points are its ends.
    /// </summary>
    public static TrackLine Through(IReadOnlyList<Vector2> controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        if (controls.Count < 2)
            throw new ArgumentException("A line of track needs at least two points.", nameof(controls));
        var samples = new List<Vector2> { controls[0] };
        var at = new int[controls.Count];
        var fine = new Vector2[Fine + 1];
        var fineAlong = new float[Fine + 1];
        for (var i = 0; i + 1 < controls.Count; i++)
        {
            at[i + 1] = at[i];
            var p0 = controls[Math.Max(0, i - 1)];
            var p1 = controls[i];
            var p2 = controls[i + 1];
            var p3 = controls[Math.Min(controls.Count - 1, i + 2)];
            if (Vector2.Distance(p1, p2) < 1e-3f)
                continue;
            // The curve's parameter does not run evenly along it, so it is measured finely first and
            // then cut into equal lengths.
            for (var k = 0; k <= Fine; k++)
            {
                fine[k] = CatmullRom(p0, p1, p2, p3, k / (float)Fine);
                fineAlong[k] = k == 0 ? 0f : fineAlong[k - 1] + Vector2.Distance(fine[k - 1], fine[k]);
            }
            var length = fineAlong[Fine];
            var steps = Math.Max(1, (int)MathF.Ceiling(length / Spacing));
            var f = 0;
            for (var s = 1; s < steps; s++)
            {
                var want = length * s / steps;
                while (f < Fine - 1 && fineAlong[f + 1] < want)
                    f++;
                var t = (want - fineAlong[f]) / MathF.Max(1e-6f, fineAlong[f + 1] - fineAlong[f]);
                samples.Add(Vector2.Lerp(fine[f], fine[f + 1], t));
            }
            samples.Add(p2);
            at[i + 1] = samples.Count - 1;
        }
        return new TrackLine([.. samples], at);
    }

    private const int Fine = 64;

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }

    /// <summary>The nearest point of the line to (x, z): how far it is and the bed's height there.</summary>
    public (float Distance, float Bed) Nearest(Vector2 p)
    {
        var best = float.PositiveInfinity;
        var bed = _bed[0];
        for (var i = 0; i + 1 < _points.Length; i++)
        {
            var a = _points[i];
            var d = _points[i + 1] - a;
            var lengthSquared = d.LengthSquared();
            var t = lengthSquared > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, d) / lengthSquared, 0f, 1f) : 0f;
            var distanceSquared = Vector2.DistanceSquared(p, a + (d * t));
            if (distanceSquared < best)
            {
                best = distanceSquared;
                bed = _bed[i] + ((_bed[i + 1] - _bed[i]) * t);
            }
        }
        return (MathF.Sqrt(best), bed);
    }

    /// <summary>The unit direction of the line at sample <paramref name="i"/> (X, Z).</summary>
    public Vector2 Direction(int i)
    {
        var a = _points[Math.Max(0, i - 1)];
        var b = _points[Math.Min(_points.Length - 1, i + 1)];
        var d = b - a;
        return d.LengthSquared() > 1e-9f ? Vector2.Normalize(d) : Vector2.UnitY;
    }
}
