using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>
/// The ground drawn from a height field: tiles of triangles split as the field splits them (so
/// feet and the drawn ground agree), coloured by height, steepness and scattered patches, and
/// darkened in hollows and at the foot of slopes, where light would reach less.
/// </summary>
public static class Terrain
{
    /// <summary>Cells along each side of one tile; each tile is its own mesh, so the far ones can be left undrawn.</summary>
    public const int TileCells = 24;

    /// <summary>The colours a ground is painted with.</summary>
    public readonly record struct Paint(ColorRgba Ground, ColorRgba Steep, ColorRgba High, ColorRgba Low, ColorRgba Patch, float PlainHeight);

    /// <summary>The ground's tiles, drawn with <paramref name="surface"/> (white, so the vertex colours are the ground's colours; its detail gives them grain).</summary>
    public static SceneObject Build(SceneObject parent, HeightField field, Paint paint, Material surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(field);
        var root = parent.AddChild("Terrain");
        var colors = Colors(field, paint);
        for (var r0 = 0; r0 < field.Rows - 1; r0 += TileCells)
        {
            for (var c0 = 0; c0 < field.Columns - 1; c0 += TileCells)
            {
                var c1 = Math.Min(field.Columns - 1, c0 + TileCells);
                var r1 = Math.Min(field.Rows - 1, r0 + TileCells);
                var tile = root.AddChild($"Tile {c0 / TileCells},{r0 / TileCells}");
                var corner = field.SamplePosition(c0, r0);
                var far = field.SamplePosition(c1, r1);
                var centre = (corner + far) * 0.5f;
                // The tile's object sits at its middle, so anything judging it by its position judges it fairly.
                tile.Transform.LocalPosition = new Vector3(centre.X, 0f, centre.Y);
                tile.AddComponent(new MeshRenderer { Mesh = Tile(field, colors, c0, r0, c1, r1, new Vector3(centre.X, 0f, centre.Y)), Material = surface });
            }
        }
        return root;
    }

    private static MeshData Tile(HeightField field, ColorRgba[] colors, int c0, int r0, int c1, int r1, Vector3 origin)
    {
        var b = new MeshBuilder();
        var width = c1 - c0 + 1;
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                var p = field.SamplePosition(c, r);
                b.Add(new Vector3(p.X, field[c, r], p.Y) - origin, SampleNormal(field, c, r), colors[(r * field.Columns) + c]);
            }
        }
        for (var r = 0; r < r1 - r0; r++)
        {
            for (var c = 0; c < c1 - c0; c++)
            {
                var i00 = (r * width) + c;
                var i10 = i00 + 1;
                var i01 = i00 + width;
                var i11 = i01 + 1;
                // The same diagonal as the height field: (0,0) to (1,1).
                b.Triangle(i00, i11, i10);
                b.Triangle(i00, i01, i11);
            }
        }
        return b.Build("Terrain tile");
    }

    private static Vector3 SampleNormal(HeightField field, int c, int r)
    {
        var left = field[Math.Max(0, c - 1), r];
        var right = field[Math.Min(field.Columns - 1, c + 1), r];
        var back = field[c, Math.Max(0, r - 1)];
        var front = field[c, Math.Min(field.Rows - 1, r + 1)];
        return Vector3.Normalize(new Vector3(left - right, 2f * field.CellSize, back - front));
    }

    private static ColorRgba[] Colors(HeightField field, Paint paint)
    {
        var colors = new ColorRgba[field.Columns * field.Rows];
        for (var r = 0; r < field.Rows; r++)
        {
            for (var c = 0; c < field.Columns; c++)
            {
                var h = field[c, r];
                var p = field.SamplePosition(c, r);
                var n = SampleNormal(field, c, r);
                var color = paint.Ground;
                // Patches at two sizes: broad swathes and small spots.
                var patch = (Noise(p.X * 0.04f, p.Y * 0.04f) * 0.65f) + (Noise((p.X * 0.17f) + 31f, (p.Y * 0.17f) - 17f) * 0.35f);
                color = Mix(color, paint.Patch, SmoothStep(0.42f, 0.62f, patch) * 0.85f);
                var above = h - paint.PlainHeight;
                color = Mix(color, paint.High, SmoothStep(2f, 10f, above) * 0.7f);
                color = Mix(color, paint.Low, SmoothStep(-2f, -10f, above) * 0.7f);
                color = Mix(color, paint.Steep, SmoothStep(0.95f, 0.8f, n.Y));
                // Hollows and the feet of slopes: lower than the ground round them, less light.
                var around = (field[Math.Max(0, c - 1), r] + field[Math.Min(field.Columns - 1, c + 1), r] + field[c, Math.Max(0, r - 1)] + field[c, Math.Min(field.Rows - 1, r + 1)]) * 0.25f;
                var hollow = Math.Clamp((around - h) / field.CellSize, 0f, 1f);
                var shade = 1f - (hollow * 0.6f);
                // A fine grain so flat ground is not one flat colour.
                shade *= 0.93f + (0.1f * Noise(p.X * 0.5f, p.Y * 0.5f));
                colors[(r * field.Columns) + c] = new ColorRgba(color.R * shade, color.G * shade, color.B * shade, 1f);
            }
        }
        return colors;
    }

    private static ColorRgba Mix(ColorRgba a, ColorRgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), 1f);

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Smooth value noise from 0 to 1, the same for the same point every run.</summary>
    private static float Noise(float x, float z)
    {
        var xi = MathF.Floor(x);
        var zi = MathF.Floor(z);
        var fx = x - xi;
        var fz = z - zi;
        fx = fx * fx * (3f - (2f * fx));
        fz = fz * fz * (3f - (2f * fz));
        var a = Hash(xi, zi);
        var b = Hash(xi + 1f, zi);
        var c = Hash(xi, zi + 1f);
        var d = Hash(xi + 1f, zi + 1f);
        return a + ((b - a) * fx) + ((c - a) * fz) + ((a - b - c + d) * fx * fz);
    }

    private static float Hash(float x, float z)
    {
        var h = (int)x * 374761393 + (int)z * 668265263;
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
