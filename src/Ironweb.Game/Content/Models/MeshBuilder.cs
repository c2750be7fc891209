using System.Numerics;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>Gathers coloured triangles into mesh data: grids of ground, boxes of rail and sleeper.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<ColorRgba> _colors = [];
    private readonly List<ushort> _indices = [];

    public int VertexCount => _positions.Count;

    public int Add(Vector3 position, Vector3 normal, ColorRgba color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    public Vector3 PositionOf(int vertex) => _positions[vertex];

    /// <summary>Multiplies a vertex's colour by <paramref name="factor"/> (alpha kept): light baked in after the shape is made.</summary>
    public void Shade(int vertex, float factor) => _colors[vertex] = _colors[vertex].Scaled(factor);

    /// <summary>A triangle whose front is the side Vector3.Cross(b - a, c - a) points to.</summary>
    public void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>A flat four-cornered face (corners in order round it, front by the same rule as a triangle).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, ColorRgba color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var ia = Add(a, n, color);
        var ib = Add(b, n, color);
        var ic = Add(c, n, color);
        var id = Add(d, n, color);
        Triangle(ia, ib, ic);
        Triangle(ia, ic, id);
    }

    /// <summary>
    /// A box: centre, half sizes along its own right, up and forward axes (unit vectors at right
    /// angles), five faces (no bottom, which lies on something).
    /// </summary>
    public void Box(Vector3 centre, Vector3 right, Vector3 up, Vector3 forward, Vector3 half, ColorRgba color)
    {
        var r = right * half.X;
        var u = up * half.Y;
        var f = forward * half.Z;
        Vector3 C(float x, float y, float z) => centre + (r * x) + (u * y) + (f * z);
        // The faces' corners run so that each face's front looks out of the box.
        Quad(C(-1, 1, -1), C(-1, 1, 1), C(1, 1, 1), C(1, 1, -1), color);
        Quad(C(1, -1, -1), C(1, 1, -1), C(1, 1, 1), C(1, -1, 1), color);
        Quad(C(-1, -1, 1), C(-1, 1, 1), C(-1, 1, -1), C(-1, -1, -1), color);
        Quad(C(1, -1, 1), C(1, 1, 1), C(-1, 1, 1), C(-1, -1, 1), color);
        Quad(C(-1, -1, -1), C(-1, 1, -1), C(1, 1, -1), C(1, -1, -1), color);
    }

    public MeshData Build(string name) => new([.. _positions], [.. _normals], [.. _colors], [.. _indices], name);
}
