using System.Numerics;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>
/// The few triangles each kind of ground cover is made of, added to a tile's mesh. Where an item
/// meets the ground it is darker (the light reaching there is less), and its top and edges
/// lighter, baked into the vertex colours; the shapes vary with the item's own turn and size.
/// </summary>
internal static class GroundCoverShapes
{
    /// <summary>How dark the foot of an item is against its top.</summary>
    private const float Foot = 0.5f;

    public static void Add(MeshBuilder b, GroundCover.Item item, Vector3 at)
    {
        var turn = Matrix4x4.CreateRotationY(item.Yaw * MathF.PI / 180f);
        var s = item.Size;
        // A second number from the item's turn gives each one its own proportions.
        var vary = (item.Yaw * 7.13f) % 1f;
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z) * s, turn);
        switch (item.Kind)
        {
            case "grass":
                for (var i = 0; i < 3; i++)
                {
                    var a = (i * 120f) + (vary * 40f);
                    var lean = 0.12f + (0.1f * ((i * 0.37f) % 1f));
                    var height = 0.35f + (0.25f * (((i + 1) * 0.61f) % 1f));
                    var dir = new Vector2(MathF.Sin(a * MathF.PI / 180f), MathF.Cos(a * MathF.PI / 180f));
                    var side = new Vector2(dir.Y, -dir.X) * 0.05f;
                    Blade(b, P(-side.X, 0f, -side.Y), P(side.X, 0f, side.Y), P(dir.X * lean, height, dir.Y * lean), item.Color);
                }
                break;
            case "stones":
                Lump(b, P(0f, 0f, 0f), 0.22f * s, 0.12f * s, turn, item.Color, 5);
                if (vary > 0.6f)
                    Lump(b, P(0.28f, 0f, 0.1f), 0.12f * s, 0.08f * s, turn, item.Color.Shade(-0.1f), 4);
                break;
            case "scrub":
                Lump(b, P(0f, 0f, 0f), 0.6f * s, 0.55f * s, turn, item.Color, 6);
                Lump(b, P(0.45f, 0f, 0.2f), 0.4f * s, 0.4f * s, turn, item.Color.Shade(0.08f), 5);
                break;
            case "dead-tree":
            {
                var trunk = 3.2f + (1.6f * vary);
                Stick(b, P(0f, 0f, 0f), P(0.15f, trunk, 0.05f), 0.16f * s, 0.06f * s, item.Color);
                Stick(b, P(0.08f, trunk * 0.55f, 0f), P(1.1f, trunk * 0.8f, 0.3f), 0.07f * s, 0.03f * s, item.Color);
                Stick(b, P(0.1f, trunk * 0.7f, 0.02f), P(-0.8f, trunk * 1.0f, -0.4f), 0.06f * s, 0.025f * s, item.Color);
                Stick(b, P(0.12f, trunk * 0.85f, 0.04f), P(0.3f, trunk * 1.15f, 0.7f), 0.05f * s, 0.02f * s, item.Color);
                break;
            }
            case "rubble":
                for (var i = 0; i < 3; i++)
                {
                    var x = ((i * 0.53f) % 1f) - 0.5f;
                    var z = ((i * 0.79f) % 1f) - 0.5f;
                    var w = 0.25f + (0.2f * ((i * 0.31f) % 1f));
                    Block(b, P(x, 0f, z), Matrix4x4.CreateRotationY(i * 0.9f) * Matrix4x4.CreateRotationZ(0.25f * (i - 1.5f)) * turn, new Vector3(w, w * 0.6f, w * 0.8f) * s, item.Color.Shade(i % 2 == 0 ? 0f : -0.12f));
                }
                break;
            case "bones":
                Stick(b, P(-0.4f, 0.04f, 0f), P(0.4f, 0.05f, 0.1f), 0.04f * s, 0.035f * s, item.Color);
                Stick(b, P(-0.1f, 0.04f, -0.3f), P(0.2f, 0.04f, 0.35f), 0.035f * s, 0.03f * s, item.Color);
                Lump(b, P(0.5f, 0f, -0.2f), 0.11f * s, 0.1f * s, turn, item.Color, 5);
                break;
            case "puddle":
                Pool(b, at + new Vector3(0f, 0.03f, 0f), 0.9f * s, 0.6f * s, turn, item.Color);
                break;
            default:
                // Debris: planks and bent sheets lying about.
                for (var i = 0; i < 3; i++)
                {
                    var x = ((i * 0.41f) % 1f) - 0.5f;
                    var z = ((i * 0.67f) % 1f) - 0.5f;
                    var tone = i == 1 ? new ColorRgba(0.42f, 0.24f, 0.14f) : item.Color;
                    Block(b, P(x, 0f, z), Matrix4x4.CreateRotationY(i * 1.3f) * Matrix4x4.CreateRotationX(0.12f * (i - 1f)) * turn, new Vector3(0.18f + (0.5f * i % 0.6f), 0.05f, 1.1f - (0.25f * i)) * s, tone);
                }
                break;
        }
    }

    /// <summary>One blade, seen from both sides: dark at its root, light at its tip; its normal leans up so it is lit as the ground is.</summary>
    private static void Blade(MeshBuilder b, Vector3 left, Vector3 right, Vector3 tip, ColorRgba color)
    {
        var root = color.Scaled(Foot + 0.15f);
        var top = color.Shade(0.15f);
        var across = Vector3.Normalize(Vector3.Cross(right - left, tip - left));
        var n = Vector3.Normalize((across * 0.4f) + Vector3.UnitY);
        var back = Vector3.Normalize((-across * 0.4f) + Vector3.UnitY);
        var a = b.Add(left, n, root);
        var c = b.Add(right, n, root);
        var t = b.Add(tip, n, top);
        b.Triangle(a, c, t);
        var a2 = b.Add(left, back, root);
        var c2 = b.Add(right, back, root);
        var t2 = b.Add(tip, back, top);
        b.Triangle(a2, t2, c2);
    }

    /// <summary>A rounded lump (a stone, a bush, a skull): a ring of <paramref name="sides"/> round its middle, a peak and a foot on the ground.</summary>
    private static void Lump(MeshBuilder b, Vector3 foot, float radius, float height, Matrix4x4 turn, ColorRgba color, int sides)
    {
        var peak = b.Add(foot + new Vector3(0f, height, 0f), Vector3.UnitY, color.Shade(0.12f));
        var ring = new int[sides];
        var base_ = new int[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = (i + 0.5f) * MathF.Tau / sides;
            var wobble = 0.8f + (0.4f * (((i * 0.618f) + (radius * 3.1f)) % 1f));
            var d = Vector3.Transform(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), turn) * wobble;
            ring[i] = b.Add(foot + (d * radius) + new Vector3(0f, height * 0.45f, 0f), Vector3.Normalize(d + (Vector3.UnitY * 0.6f)), color);
            base_[i] = b.Add(foot + (d * radius * 0.85f) - new Vector3(0f, 0.03f, 0f), Vector3.Normalize(d), color.Scaled(Foot));
        }
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            b.Triangle(peak, ring[j], ring[i]);
            b.Triangle(ring[i], ring[j], base_[j]);
            b.Triangle(ring[i], base_[j], base_[i]);
        }
    }

    /// <summary>A tapering four-sided stick from <paramref name="from"/> to <paramref name="to"/>: a trunk, a branch, a bone.</summary>
    private static void Stick(MeshBuilder b, Vector3 from, Vector3 to, float startRadius, float endRadius, ColorRgba color)
    {
        var along = to - from;
        if (along.LengthSquared() < 1e-6f)
            return;
        var axis = Vector3.Normalize(along);
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, axis));
        var other = Vector3.Cross(axis, side);
        var low = color.Scaled(from.Y - to.Y < -1f ? Foot + 0.1f : 0.9f);
        for (var i = 0; i < 4; i++)
        {
            var a0 = i * MathF.PI / 2f;
            var a1 = (i + 1) * MathF.PI / 2f;
            var d0 = (side * MathF.Cos(a0)) + (other * MathF.Sin(a0));
            var d1 = (side * MathF.Cos(a1)) + (other * MathF.Sin(a1));
            var n = Vector3.Normalize(d0 + d1);
            var p0 = b.Add(from + (d0 * startRadius), n, low);
            var p1 = b.Add(from + (d1 * startRadius), n, low);
            var p2 = b.Add(to + (d1 * endRadius), n, color.Shade(0.08f));
            var p3 = b.Add(to + (d0 * endRadius), n, color.Shade(0.08f));
            b.Triangle(p0, p1, p2);
            b.Triangle(p0, p2, p3);
        }
    }

    /// <summary>A box turned by <paramref name="frame"/>, half sunk: its lower edges dark where they meet the ground, its top edges worn light.</summary>
    private static void Block(MeshBuilder b, Vector3 at, Matrix4x4 frame, Vector3 size, ColorRgba color)
    {
        var right = Vector3.TransformNormal(Vector3.UnitX, frame);
        var up = Vector3.TransformNormal(Vector3.UnitY, frame);
        var forward = Vector3.TransformNormal(Vector3.UnitZ, frame);
        var first = b.VertexCount;
        b.Box(at + (up * size.Y * 0.3f), right, up, forward, size * 0.5f, color);
        // Shade the box's own corners by height: the ground side dark, the top light.
        for (var i = first; i < b.VertexCount; i++)
            b.Shade(i, b.PositionOf(i).Y < at.Y + (size.Y * 0.2f) ? Foot + 0.1f : 1.12f);
    }

    /// <summary>A flat, still pool: an uneven disc a hair over the ground, darker at its rim.</summary>
    private static void Pool(MeshBuilder b, Vector3 centre, float radiusX, float radiusZ, Matrix4x4 turn, ColorRgba color)
    {
        const int sides = 9;
        var middle = b.Add(centre, Vector3.UnitY, color.Shade(0.15f));
        var rim = new int[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            var wobble = 0.75f + (0.45f * ((i * 0.618f) % 1f));
            var d = Vector3.Transform(new Vector3(MathF.Cos(a) * radiusX, 0f, MathF.Sin(a) * radiusZ), turn) * wobble;
            rim[i] = b.Add(centre + d, Vector3.UnitY, color.Scaled(0.8f));
        }
        for (var i = 0; i < sides; i++)
            b.Triangle(middle, rim[(i + 1) % sides], rim[i]);
    }
}
