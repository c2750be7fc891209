using System.Numerics;

namespace Ironweb.Game.Content;

/// <summary>
/// The height of a level's ground anywhere: the terrain's shapes over the plain, levelled where
/// the level has yards, and cut or banked to each line of track's graded bed near the rails.
/// Built from the level file alone, so the catalogue can place any level's markers on its ground;
/// the scene samples it into a height field for walking and drawing.
/// </summary>
public sealed class LevelGround
{
    /// <summary>Half the width of ground kept at the bed's height either side of the rails: wide enough that the sampled ground under anything on the train is the bed itself.</summary>
    public const float BedHalfWidth = 6f;

    /// <summary>How much wider an embankment or cutting grows per metre of height it makes up (a slope of about 40 degrees).</summary>
    private const float BankSpread = 1.2f;

    /// <summary>The narrowest the sides of a bank or cutting are.</summary>
    private const float MinimumBank = 4f;

    /// <summary>How far along the line the bed's height is averaged, metres either way.</summary>
    private const float BedSmoothing = 24f;

    /// <summary>How far the main line runs on behind the parked train and past the route's end.</summary>
    public const float LineBehind = 40f;
    public const float LineBeyond = 30f;

    private readonly LevelTerrain _terrain;
    private readonly List<TrackLine> _lines = [];

    public LevelGround(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _terrain = data.Terrain ?? new LevelTerrain();
        if (data.PlayerTrain is not null && data.TrainRoute.Count > 0)
        {
            MainLine = TrackLine.Through(MainLineControls(data));
            _lines.Add(MainLine);
        }
        foreach (var siding in data.Sidings)
        {
            if (siding.Count >= 2)
                _lines.Add(TrackLine.Through([.. siding.Select(p => new Vector2(p[0], p[^1]))]));
        }
        foreach (var line in _lines)
            GradeBed(line);
    }

    /// <summary>The line the player's train drives, from behind where it is parked to past the route's end; null without a train.</summary>
    public TrackLine? MainLine { get; }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<LevelData, LevelGround> Built = [];

    /// <summary>The ground of a level, made once per level data.</summary>
    public static LevelGround Of(LevelData data) => Built.GetValue(data, d => new LevelGround(d));

    /// <summary>
    /// The points the train drives through, on the bed: every sample of the main line from just
    /// past where it is parked to the route's last point, which stays the route's end.
    /// </summary>
    public IReadOnlyList<Vector3> TrainPath()
    {
        var path = new List<Vector3>();
        if (MainLine is not { } line)
            return path;
        // Control 1 is the parked train; the route's points follow, and one more control lies past the end.
        var from = line.SampleOfControl(1) + 1;
        var to = line.SampleOfControl(line.ControlCount - 2);
        for (var i = from; i <= to; i++)
            path.Add(line.WorldPoint(i));
        return path;
    }

    /// <summary>Every line of track: the main line first, then the sidings.</summary>
    public IReadOnlyList<TrackLine> Lines => _lines;

    /// <summary>The plain's height, where no shape reaches.</summary>
    public float PlainHeight => _terrain.Height;

    public bool IsFlat => _terrain.Shapes.Count == 0 && _terrain.Flats.Count == 0 && _terrain.Height == 0f;

    /// <summary>The ground's height under (x, z).</summary>
    public float HeightAt(float x, float z)
    {
        var p = new Vector2(x, z);
        var h = ShapedHeight(p);
        foreach (var line in _lines)
        {
            if (p.X < line.Min.X - 60f || p.X > line.Max.X + 60f || p.Y < line.Min.Y - 60f || p.Y > line.Max.Y + 60f)
                continue;
            var (distance, bed) = line.Nearest(p);
            var spread = MathF.Max(MinimumBank, MathF.Abs(h - bed) * BankSpread);
            var weight = 1f - SmoothStep(BedHalfWidth, BedHalfWidth + spread, distance);
            h += (bed - h) * weight;
        }
        return h;
    }

    /// <summary>A level file's point [x, y, z], whose y is height over the ground, in the world.</summary>
    public Vector3 Place(float[] point) => point.Length == 3 ? Place(new Vector3(point[0], point[1], point[2])) : Vector3.Zero;

    /// <summary>A point whose Y is height over the ground, in the world.</summary>
    public Vector3 Place(Vector3 point) => point with { Y = point.Y + HeightAt(point.X, point.Z) };

    /// <summary>The lowest ground within <paramref name="radius"/> of (x, z): where a building's floor goes so that no corner hangs in the air.</summary>
    public float LowestAround(float x, float z, float radius)
    {
        var low = HeightAt(x, z);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            low = MathF.Min(low, HeightAt(x + (MathF.Cos(a) * radius), z + (MathF.Sin(a) * radius)));
        }
        return low;
    }

    /// <summary>The control points of the main line: behind the parked train, the train, the route, and on past its end.</summary>
    private static List<Vector2> MainLineControls(LevelData data)
    {
        var start = new Vector2(data.PlayerTrain!.Position[0], data.PlayerTrain.Position[2]);
        var yaw = data.PlayerTrain.Yaw * MathF.PI / 180f;
        var forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var controls = new List<Vector2> { start - (forward * LineBehind), start };
        foreach (var point in data.TrainRoute)
            controls.Add(new Vector2(point[0], point[^1]));
        var last = controls[^1];
        var before = controls[^2];
        var away = last - before;
        away = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : forward;
        controls.Add(last + (away * LineBeyond));
        return controls;
    }

    /// <summary>
    /// The bed follows the land, smoothed, held exactly level through yards, and no steeper than
    /// the terrain's track grade.
    /// </summary>
    private void GradeBed(TrackLine line)
    {
        var n = line.Count;
        var raw = new float[n];
        var pinned = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var p = line.Point(i);
            raw[i] = ShapedHeight(p);
            pinned[i] = InsideFlat(p, out var flatHeight);
            if (pinned[i])
                raw[i] = flatHeight;
        }
        var bed = new float[n];
        var reach = (int)MathF.Round(BedSmoothing / TrackLine.Spacing);
        for (var i = 0; i < n; i++)
        {
            if (pinned[i])
            {
                bed[i] = raw[i];
                continue;
            }
            var sum = 0f;
            var count = 0;
            for (var k = Math.Max(0, i - reach); k <= Math.Min(n - 1, i + reach); k++)
            {
                sum += raw[k];
                count++;
            }
            bed[i] = sum / count;
        }
        var grade = MathF.Max(0.001f, _terrain.TrackGrade);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 1; i < n; i++)
                Limit(i, i - 1);
            for (var i = n - 2; i >= 0; i--)
                Limit(i, i + 1);
        }
        for (var i = 0; i < n; i++)
            line.SetBed(i, bed[i]);

        void Limit(int i, int from)
        {
            if (pinned[i])
                return;
            var most = grade * MathF.Abs(line.Along(i) - line.Along(from));
            bed[i] = Math.Clamp(bed[i], bed[from] - most, bed[from] + most);
        }
    }

    private bool InsideFlat(Vector2 p, out float height)
    {
        foreach (var flat in _terrain.Flats)
        {
            if (p.X >= flat.Min[0] && p.X <= flat.Max[0] && p.Y >= flat.Min[1] && p.Y <= flat.Max[1])
            {
                height = flat.Height;
                return true;
            }
        }
        height = 0f;
        return false;
    }

    /// <summary>The land before the track is laid: the plain, its shapes, and the yards levelled into it.</summary>
    private float ShapedHeight(Vector2 p)
    {
        var h = _terrain.Height;
        foreach (var shape in _terrain.Shapes)
            h += ShapeRise(shape, p);
        foreach (var flat in _terrain.Flats)
        {
            var outside = Vector2.Max(Vector2.Max(new Vector2(flat.Min[0], flat.Min[1]) - p, p - new Vector2(flat.Max[0], flat.Max[1])), Vector2.Zero).Length();
            var weight = 1f - SmoothStep(0f, MathF.Max(0.01f, flat.Margin), outside);
            h += (flat.Height - h) * weight;
        }
        return h;
    }

    private static float ShapeRise(TerrainShape shape, Vector2 p)
    {
        var at = new Vector2(shape.At[0], shape.At[1]);
        var radius = MathF.Max(0.01f, shape.Radius);
        switch (shape.Kind)
        {
            case "hill":
            {
                var t = Vector2.Distance(p, at) / radius;
                return t >= 1f ? 0f : shape.Rise * Bump(t);
            }
            case "mesa":
            {
                var t = Vector2.Distance(p, at) / radius;
                // Flat for the inner two thirds, then a steep fall.
                return shape.Rise * (1f - SmoothStep(0.66f, 1f, t));
            }
            case "ridge":
            {
                var to = shape.To is { Length: 2 } e ? new Vector2(e[0], e[1]) : at;
                var d = to - at;
                var lengthSquared = d.LengthSquared();
                var t = lengthSquared > 1e-6f ? Math.Clamp(Vector2.Dot(p - at, d) / lengthSquared, 0f, 1f) : 0f;
                var across = Vector2.Distance(p, at + (d * t)) / radius;
                return across >= 1f ? 0f : shape.Rise * Bump(across);
            }
            case "pit":
            case "terraces":
            {
                var t = Vector2.Distance(p, at) / radius;
                if (t >= 1f)
                    return 0f;
                var steps = Math.Max(1, shape.Steps);
                // Each step a level bench, then a short steep wall to the next: down into a pit, up a quarried hill.
                var depth = (1f - t) * steps;
                var bench = MathF.Floor(depth);
                var wall = SmoothStep(0.7f, 1f, depth - bench);
                return shape.Rise * MathF.Min(1f, (bench + wall) / steps);
            }
            case "waves":
            {
                var k = MathF.Tau / radius;
                return shape.Rise * 0.5f * ((MathF.Sin(p.X * k) * MathF.Cos(p.Y * k * 0.77f)) + (0.5f * MathF.Sin(((p.X * 0.6f) + (p.Y * 1.3f)) * k * 0.5f)));
            }
            case "tilt":
            {
                var toward = shape.To is { Length: 2 } e ? new Vector2(e[0], e[1]) : Vector2.UnitX;
                toward = toward.LengthSquared() > 1e-6f ? Vector2.Normalize(toward) : Vector2.UnitX;
                var run = Math.Clamp(Vector2.Dot(p - at, toward), 0f, radius);
                return shape.Rise * run;
            }
            default:
                return 0f;
        }
    }

    /// <summary>A round bump, 1 at its middle falling smoothly to 0 at its edge (t from 0 to 1).</summary>
    private static float Bump(float t) => 1f - SmoothStep(0f, 1f, t);

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
