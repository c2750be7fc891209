using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;

namespace Ironweb.Game.Content.Models;

/// <summary>The lay of the land: ground, track and far hills.</summary>
public static class Scenery
{
    private const float Gauge = 1.44f;
    private const float SleeperSpacing = 2f;
    private static readonly Material Ballast = Material.Solid(new ColorRgba(0.38f, 0.35f, 0.32f), "Ballast");

    /// <summary>
    /// A ground plane <paramref name="halfSize"/> each way from the parent's origin, in faint four-metre checks.
    /// It has no collider: the physics world's own ground at y = 0 holds everything up.
    /// </summary>
    public static SceneObject Ground(SceneObject parent, ColorRgba color, float halfSize, SurfaceKinds.Kind? surface = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var ground = parent.AddChild("Ground");
        ground.Transform.LocalScale = new Vector3(halfSize * 2f, 1f, halfSize * 2f);
        var material = Material.Patterned(color, SurfacePattern.Checks, color.Shade(-0.035f), 0.25f, "Ground");
        if (surface is { } grain)
            material.WithDetail(grain.Detail, grain.Scale);
        ground.AddComponent(new MeshRenderer { Shape = MeshShape.Plane, Material = material });
        return ground;
    }

    /// <summary>
    /// Rails and sleepers along a polyline on the ground: one ballast bed and two rails per segment,
    /// a sleeper every two metres of the whole run.
    /// </summary>
    public static SceneObject Track(SceneObject parent, IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(points);
        var track = parent.AddChild("Track");
        var carried = 0f;
        var sleeper = 0;
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1] with { Y = 0f };
            var b = points[i] with { Y = 0f };
            var d = b - a;
            var length = d.Length();
            if (length < 1e-3f)
                continue;
            var dir = d / length;
            var yaw = MathF.Atan2(dir.X, dir.Z) * MathEx.Rad2Deg;
            var side = new Vector3(dir.Z, 0f, -dir.X);
            var mid = (a + b) * 0.5f;
            // A little longer than the segment, so the bends close up.
            var run = length + 0.3f;
            var turn = new Vector3(0f, yaw, 0f);
            MeshRenderer.AddPart(track, $"Bed{i}", MeshShape.Box, Ballast, mid + new Vector3(0f, 0.04f, 0f), new Vector3(3.2f, 0.08f, run), turn);
            MeshRenderer.AddPart(track, $"RailL{i}", MeshShape.Box, Palette.Rail, mid - (side * (Gauge * 0.5f)) + new Vector3(0f, 0.22f, 0f), new Vector3(0.1f, 0.16f, run), turn);
            MeshRenderer.AddPart(track, $"RailR{i}", MeshShape.Box, Palette.Rail, mid + (side * (Gauge * 0.5f)) + new Vector3(0f, 0.22f, 0f), new Vector3(0.1f, 0.16f, run), turn);
            var s = carried;
            for (; s < length; s += SleeperSpacing)
            {
                var at = a + (dir * s);
                MeshRenderer.AddPart(track, $"Sleeper{sleeper++}", MeshShape.Box, Palette.Sleeper, at + new Vector3(0f, 0.1f, 0f), new Vector3(2.4f, 0.12f, 0.3f), turn);
            }
            carried = s - length;
        }
        return track;
    }

    /// <summary>Samples of a line of track drawn as one mesh; a long line is split into meshes of about this many samples.</summary>
    private const int LineChunk = 24;

    /// <summary>White, so the vertex colours show; the grain is ballast's stones, fine enough to read as the sleepers' and rails' wear too.</summary>
    private static readonly Material LineSurface = Material.Solid(ColorRgba.White, "Track").WithDetail(new System.Numerics.Vector4(0.1f, 0.45f, 0f, 0.1f), 1.1f, new System.Numerics.Vector4(0.15f, 0.1f, 0.25f, 0.15f));
    private static readonly ColorRgba BallastColor = new(0.36f, 0.33f, 0.3f);
    private static readonly ColorRgba RailColor = new(0.5f, 0.49f, 0.47f);
    private static readonly ColorRgba SleeperColor = new(0.3f, 0.21f, 0.14f);

    /// <summary>
    /// A curved, graded line of track: a ballast bed, two rails and a sleeper every two metres,
    /// on the bed heights the ground gave the line, in a few meshes (one per stretch) instead of
    /// hundreds of parts.
    /// </summary>
    public static SceneObject Line(SceneObject parent, TrackLine line, string name = "Line")
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(line);
        var root = parent.AddChild(name);
        var nextSleeper = 0f;
        for (var first = 0; first + 1 < line.Count; first += LineChunk)
        {
            var last = Math.Min(line.Count - 1, first + LineChunk);
            var centre = (line.WorldPoint(first) + line.WorldPoint(last)) * 0.5f;
            var b = new MeshBuilder();
            for (var i = first; i < last; i++)
            {
                var a = line.WorldPoint(i) - centre;
                var e = line.WorldPoint(i + 1) - centre;
                var along = e - a;
                var length = along.Length();
                if (length < 1e-3f)
                    continue;
                var forward = along / length;
                var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
                var right = new Vector3(flat.Z, 0f, -flat.X);
                var up = Vector3.Cross(forward, right);
                var mid = (a + e) * 0.5f;
                // A little longer than the piece, so the bends close up.
                var half = (length * 0.5f) + 0.15f;
                b.Box(mid + (up * 0.04f), right, up, forward, new Vector3(1.6f, 0.08f, half), BallastColor);
                foreach (var side in RailSides)
                    b.Box(mid + (right * side * Gauge * 0.5f) + (up * 0.22f), right, up, forward, new Vector3(0.05f, 0.08f, half), RailColor);
                for (; nextSleeper < line.Along(i + 1); nextSleeper += SleeperSpacing)
                {
                    var t = (nextSleeper - line.Along(i)) / MathF.Max(1e-3f, line.Along(i + 1) - line.Along(i));
                    b.Box(Vector3.Lerp(a, e, t) + (up * 0.1f), right, up, forward, new Vector3(1.2f, 0.06f, 0.15f), SleeperColor);
                }
            }
            var piece = root.AddChild($"Stretch {first / LineChunk}");
            piece.Transform.LocalPosition = centre;
            piece.AddComponent(new MeshRenderer { Mesh = b.Build("Track"), Material = LineSurface });
        }
        return root;
    }

    private static readonly float[] RailSides = [-1f, 1f];

    /// <summary>A ring of broad cones about <paramref name="distance"/> out, for the fog to swallow.</summary>
    public static SceneObject Hills(SceneObject parent, ColorRgba color, float distance, SurfaceKinds.Kind? surface = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var hills = parent.AddChild("Hills");
        var material = Material.Solid(color, "Hill");
        if (surface is { } grain)
            material.WithDetail(grain.Detail, grain.Scale * 0.25f);
        const int count = 14;
        for (var i = 0; i < count; i++)
        {
            var angle = ((i * 360f / count) + (i % 3 * 7f)) * MathEx.Deg2Rad;
            var far = distance * (1f + (i % 3 * 0.18f));
            var at = new Vector3(MathF.Sin(angle) * far, 0f, MathF.Cos(angle) * far);
            var size = distance * (0.38f + (i * 37 % 5 * 0.08f));
            MeshRenderer.AddPart(hills, $"Hill{i}", MeshShape.Cone, material, at + new Vector3(0f, size * 0.3f, 0f), new Vector3(size * 1.6f, size * 0.6f, size * 1.4f), new Vector3(0f, i * 23f, 0f));
        }
        return hills;
    }
}
