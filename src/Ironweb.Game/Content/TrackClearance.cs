using System.Globalization;
using System.Numerics;
using Ironweb.Game.Content.Models;

namespace Ironweb.Game.Content;

/// <summary>
/// Keeps the lines of track clear: no solid thing a level puts down (a prop, a building, an
/// errand object with a box) may stand in the corridor a train needs, the train's width and a
/// margin either side of the rails, along the train's whole route and every siding. A house on
/// the line stops the train dead and the level can then be neither won nor lost.
/// </summary>
public static class TrackClearance
{
    /// <summary>Room kept clear beyond the train's side, metres.</summary>
    public const float Margin = 1f;

    /// <summary>How far from the rails' middle a solid thing must keep.</summary>
    public const float HalfWidth = (PlayerTrain.Width * 0.5f) + Margin;

    /// <summary>Things that start this high over the rails pass over the train.</summary>
    public const float Headroom = PlayerTrain.Height + Margin;

    /// <summary>The line is walked in steps no longer than this when looking for things in the way.</summary>
    private const float Step = 0.5f;

    /// <summary>A solid thing standing in a line's corridor: which thing, which line, and the track point nearest to it.</summary>
    public sealed record Obstruction(string Field, string What, Vector2 At, string Line, int Point, int Points, Vector2 PointAt, float Distance)
    {
        public string Describe() =>
            $"the {What} at ({F(At.X)}, {F(At.Y)}) stands in the corridor of {Line}, {F(Distance)} m from the rails at track point {Point} of {Points} ({F(PointAt.X)}, {F(PointAt.Y)}); " +
            $"solid things must keep {F(HalfWidth)} m from the rails' middle (the train's width and a margin), so move it aside or make it not solid";

        private static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
    }

    /// <summary>The first solid thing found in the way of any line of the level, or null when every line is clear.</summary>
    public static Obstruction? FindFirst(LevelData data) => FindAll(data).FirstOrDefault();

    /// <summary>Every solid thing in the way of a line of the level, in the order the file gives them.</summary>
    public static IEnumerable<Obstruction> FindAll(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var lines = Lines(data);
        if (lines.Count == 0)
            yield break;
        foreach (var (field, what, onRails, footprint) in Solids(data))
        {
            foreach (var line in lines)
            {
                // A parked train or a buffer stop stands on a siding by design, never on the route.
                if (onRails && line.IsSiding)
                    continue;
                if (line.Nearest(footprint) is { } hit)
                    yield return new Obstruction(field, what, footprint.Centre, line.Name, hit.Point, line.Points.Length, line.Points[hit.Point - 1], hit.Distance);
            }
        }
    }

    /// <summary>The lines to keep clear: the main line from the parked train to the route's end, then each siding whole.</summary>
    private static List<Line> Lines(LevelData data)
    {
        var ground = LevelGround.Of(data);
        var lines = new List<Line>();
        var sidings = 0;
        if (ground.MainLine is { } main)
        {
            var from = main.SampleOfControl(1);
            var to = main.SampleOfControl(main.ControlCount - 2);
            lines.Add(new Line("the train's route", IsSiding: false, [.. Enumerable.Range(from, to - from + 1).Select(main.Point)]));
        }
        for (var i = ground.MainLine is null ? 0 : 1; i < ground.Lines.Count; i++)
        {
            var line = ground.Lines[i];
            lines.Add(new Line($"siding {sidings++}", IsSiding: true, [.. Enumerable.Range(0, line.Count).Select(line.Point)]));
        }
        return lines;
    }

    /// <summary>Every solid box the level stands on its ground, with the field that puts it there.</summary>
    private static IEnumerable<(string Field, string What, bool OnRails, Footprint Box)> Solids(LevelData data)
    {
        for (var i = 0; i < data.Props.Count; i++)
        {
            var prop = data.Props[i];
            var scale = prop.Scale > 0f ? prop.Scale : 1f;
            foreach (var (size, centre) in Props.SolidBoxes(prop))
            {
                if (Footprint.Of(prop.Position, prop.Yaw, scale, size, centre) is { } box)
                    yield return ($"props[{i}]", prop.Kind, Props.OnRails.Contains(prop.Kind), box);
            }
        }
        foreach (var (name, item) in data.Objects)
        {
            // What rides on the train moves with it.
            if (item.Aboard || Items.SolidBox(item.Kind) is not { } solid)
                continue;
            if (Footprint.Of(item.Position, item.Yaw, 1f, solid.Size, solid.Center) is { } box)
                yield return ($"objects.{name}", $"{item.Kind} \"{name}\"", false, box);
        }
    }

    /// <summary>A box on the ground plane: its middle, its two axes and its half sizes along them.</summary>
    private readonly record struct Footprint(Vector2 Centre, Vector2 Across, Vector2 Along, Vector2 Half)
    {
        /// <summary>The box of a thing at a level file's position and yaw; null when it is all above the train.</summary>
        public static Footprint? Of(float[] position, float yaw, float scale, Vector3 size, Vector3 centre)
        {
            var y = position.Length == 3 ? position[1] : 0f;
            if (y + ((centre.Y - (size.Y * 0.5f)) * scale) >= Headroom)
                return null;
            var radians = yaw * MathF.PI / 180f;
            // Yaw turns +Z towards +X: the thing's own X axis lies along (cos, -sin) on the ground.
            var across = new Vector2(MathF.Cos(radians), -MathF.Sin(radians));
            var along = new Vector2(MathF.Sin(radians), MathF.Cos(radians));
            var at = position.Length == 3 ? new Vector2(position[0], position[2]) : Vector2.Zero;
            var middle = at + (across * centre.X * scale) + (along * centre.Z * scale);
            return new Footprint(middle, across, along, new Vector2(size.X, size.Z) * 0.5f * scale);
        }

        public float DistanceTo(Vector2 p)
        {
            var d = p - Centre;
            var outside = Vector2.Max(new Vector2(MathF.Abs(Vector2.Dot(d, Across)), MathF.Abs(Vector2.Dot(d, Along))) - Half, Vector2.Zero);
            return outside.Length();
        }
    }

    private sealed record Line(string Name, bool IsSiding, Vector2[] Points)
    {
        /// <summary>The closest the line comes to the box when that is inside the corridor: the track point (from 1) nearest there and the distance.</summary>
        public (int Point, float Distance)? Nearest(Footprint box)
        {
            var reach = HalfWidth + box.Half.Length();
            (int Point, float Distance)? best = null;
            for (var i = 0; i + 1 < Points.Length; i++)
            {
                var a = Points[i];
                var b = Points[i + 1];
                var length = Vector2.Distance(a, b);
                if (DistanceToSegment(box.Centre, a, b) > reach)
                    continue;
                var steps = Math.Max(1, (int)MathF.Ceiling(length / Step));
                for (var s = 0; s <= steps; s++)
                {
                    var t = s / (float)steps;
                    var distance = box.DistanceTo(Vector2.Lerp(a, b, t));
                    if (distance < HalfWidth && (best is null || distance < best.Value.Distance))
                        best = (t < 0.5f ? i + 1 : i + 2, distance);
                }
            }
            return best;
        }

        private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var d = b - a;
            var lengthSquared = d.LengthSquared();
            var t = lengthSquared > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, d) / lengthSquared, 0f, 1f) : 0f;
            return Vector2.Distance(p, a + (d * t));
        }
    }
}
