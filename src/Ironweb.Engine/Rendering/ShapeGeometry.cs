using System.Numerics;

namespace Ironweb.Engine.Rendering;

/// <summary>
/// The built-in shapes' triangles (see <see cref="MeshShape"/>), built lean: a software renderer
/// shades vertices on one thread, so a cylinder of a few dozen vertices instead of a thousand keeps
/// hundreds of them cheap. All are unit-sized and centred, each triangle (a, b, c) with
/// Vector3.Cross(b - a, c - a) pointing out of it, vertex colours white. The window uploads these
/// for its instanced shapes, and static batches copy them into their merged meshes.
/// </summary>
public static class ShapeGeometry
{
    public const int CylinderSlices = 20;
    public const int ConeSlices = 20;
    public const int SphereRings = 10;
    public const int SphereSlices = 16;

    // Each face: its normal and two axes across it with Cross(u, v) = normal.
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    // After the faces: static fields are made in the order they are written.
    private static readonly MeshData[] Unit =
    [
        BoxOf(Vector3.One, 0f),
        Cylinder(CylinderSlices),
        Sphere(SphereRings, SphereSlices),
        Cone(ConeSlices),
        Plane(),
    ];

    /// <summary>The unit mesh of a built-in shape.</summary>
    public static MeshData Of(MeshShape shape) => shape == MeshShape.Custom
        ? throw new ArgumentException("A custom shape has no built-in mesh.", nameof(shape))
        : Unit[(int)shape];


    /// <summary>How wide the worn band along a box's edges is, metres.</summary>
    public const float WearWidth = 0.14f;

    /// <summary>A face narrower than this along one of its axes gets no band across that axis: small parts stay plain.</summary>
    public const float WearMinimumExtent = 0.6f;

    /// <summary>How much lighter the worn edges of a box are: paint and grime rubbed off where things knock it.</summary>
    public const float EdgeWear = 1.16f;

    /// <summary>How far up a box's sides the darkening at its foot fades out, metres.</summary>
    public const float FootHeight = 0.45f;

    /// <summary>How dark the foot of a box's sides is, where it meets what it stands on and less light reaches.</summary>
    public const float FootShade = 0.62f;

    /// <summary>
    /// A unit box as it looks at <paramref name="size"/> (metres along its own axes): each face
    /// large enough is cut into a middle and a band <see cref="WearWidth"/> wide along its edges;
    /// vertex colours lighten the edges (<see cref="EdgeWear"/>) and darken the foot of the sides
    /// (<see cref="FootShade"/>, the local -Y edge), and are white everywhere else, so the middle
    /// of every face keeps its colour. A small box is the plain one.
    /// </summary>
    public static MeshData WornBox(Vector3 size) => BoxOf(size, WearWidth);

    private static MeshData BoxOf(Vector3 size, float wear)
    {
        var b = new MeshBuffer(96, 108);
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        foreach (var (n, u, v) in Faces)
        {
            var uCount = Cuts(us, Extent(size, u), wear, MathF.Abs(u.Y) > 0.5f);
            var vCount = Cuts(vs, Extent(size, v), wear, MathF.Abs(v.Y) > 0.5f);
            var first = b.VertexCount;
            for (var j = 0; j < vCount; j++)
            {
                for (var i = 0; i < uCount; i++)
                {
                    var at = (n * 0.5f) + (u * us[i]) + (v * vs[j]);
                    var edgeU = uCount == 4 && (i == 0 || i == 3);
                    var edgeV = vCount == 4 && (j == 0 || j == 3);
                    var shade = 1f;
                    if (edgeU || edgeV)
                        shade = EdgeWear;
                    // The foot of a side: the face's own edge on the box's local bottom.
                    var foot = MathF.Abs(n.Y) < 0.5f && at.Y < -0.49f && (uCount == 4 || vCount == 4) && Extent(size, Vector3.UnitY) >= WearMinimumExtent;
                    if (foot || (n.Y < -0.5f && (edgeU || edgeV)))
                        shade = FootShade;
                    b.Add(at, n, new ColorRgba(shade, shade, shade));
                }
            }
            for (var j = 0; j + 1 < vCount; j++)
            {
                for (var i = 0; i + 1 < uCount; i++)
                {
                    var a = first + (j * uCount) + i;
                    b.Quad(a, a + 1, a + uCount + 1, a + uCount);
                }
            }
        }
        return b.ToMesh("Box");
    }

    private static float Extent(Vector3 size, Vector3 axis) => MathF.Abs(Vector3.Dot(size, axis));

    /// <summary>Where a face is cut across one axis, unit space: its two edges, and a band inside each when it is wide enough.</summary>
    private static int Cuts(Span<float> cuts, float extent, float wear, bool upright)
    {
        if (wear <= 0f || extent < WearMinimumExtent)
        {
            cuts[0] = -0.5f;
            cuts[1] = 0.5f;
            return 2;
        }
        var inset = MathF.Min(wear, extent * 0.2f) / extent;
        cuts[0] = -0.5f;
        // Up a side, the darkened foot reaches higher than the worn band.
        cuts[1] = -0.5f + (upright ? MathF.Min(FootHeight, extent * 0.3f) / extent : inset);
        cuts[2] = 0.5f - inset;
        cuts[3] = 0.5f;
        return 4;
    }

    public static MeshData Cylinder(int slices)
    {
        var b = new MeshBuffer(slices * 8, slices * 4);
        var lower = new Vector3(0f, -0.5f, 0f);
        var upper = new Vector3(0f, 0.5f, 0f);
        for (var j = 0; j < slices; j++)
        {
            var (p0, p1) = (Rim(j, slices), Rim(j + 1, slices));
            var (n0, n1) = (Vector3.Normalize(p0), Vector3.Normalize(p1));
            var b0 = b.Add(p0 + lower, n0);
            var t0 = b.Add(p0 + upper, n0);
            var b1 = b.Add(p1 + lower, n1);
            var t1 = b.Add(p1 + upper, n1);
            b.Triangle(b0, t0, b1);
            b.Triangle(b1, t0, t1);
            var top = b.Add(upper, Vector3.UnitY);
            b.Triangle(top, b.Add(p1 + upper, Vector3.UnitY), b.Add(p0 + upper, Vector3.UnitY));
            var bottom = b.Add(lower, -Vector3.UnitY);
            b.Triangle(bottom, b.Add(p0 + lower, -Vector3.UnitY), b.Add(p1 + lower, -Vector3.UnitY));
        }
        return b.ToMesh("Cylinder");
    }

    public static MeshData Cone(int slices)
    {
        var b = new MeshBuffer(slices * 6, slices * 2);
        var apex = new Vector3(0f, 0.5f, 0f);
        var lower = new Vector3(0f, -0.5f, 0f);
        for (var j = 0; j < slices; j++)
        {
            var (p0, p1) = (Rim(j, slices), Rim(j + 1, slices));
            // The side leans in by radius over height (0.5 over 1).
            var n0 = Vector3.Normalize(new Vector3(p0.X * 2f, 0.5f, p0.Z * 2f));
            var n1 = Vector3.Normalize(new Vector3(p1.X * 2f, 0.5f, p1.Z * 2f));
            var nTop = Vector3.Normalize(n0 + n1);
            b.Triangle(b.Add(p0 + lower, n0), b.Add(apex, nTop), b.Add(p1 + lower, n1));
            b.Triangle(b.Add(lower, -Vector3.UnitY), b.Add(p0 + lower, -Vector3.UnitY), b.Add(p1 + lower, -Vector3.UnitY));
        }
        return b.ToMesh("Cone");
    }

    public static MeshData Sphere(int rings, int slices)
    {
        var b = new MeshBuffer((rings + 1) * (slices + 1), rings * slices * 2);
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            for (var j = 0; j <= slices; j++)
            {
                var theta = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f, n);
            }
        }
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                var t0 = (i * (slices + 1)) + j;
                var t1 = t0 + 1;
                var b0 = ((i + 1) * (slices + 1)) + j;
                var b1 = b0 + 1;
                if (i > 0)
                    b.Triangle(b0, t0, t1);
                if (i < rings - 1)
                    b.Triangle(b0, t1, b1);
            }
        }
        return b.ToMesh("Sphere");
    }

    /// <summary>A 1x1 square in XZ facing +Y.</summary>
    public static MeshData Plane()
    {
        var b = new MeshBuffer(4, 2);
        var a = b.Add(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY);
        b.Add(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        b.Add(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY);
        b.Add(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY);
        b.Quad(a, a + 1, a + 2, a + 3);
        return b.ToMesh("Plane");
    }

    private static Vector3 Rim(int j, int slices)
    {
        var theta = MathF.Tau * j / slices;
        return new Vector3(MathF.Cos(theta) * 0.5f, 0f, MathF.Sin(theta) * 0.5f);
    }
}

/// <summary>Positions, normals, colours and triangles gathered into one growing set of lists, then made a <see cref="MeshData"/>.</summary>
internal sealed class MeshBuffer(int vertices = 64, int triangles = 64)
{
    private readonly List<Vector3> _positions = new(vertices);
    private readonly List<Vector3> _normals = new(vertices);
    private readonly List<ColorRgba> _colors = new(vertices);
    private readonly List<ushort> _indices = new(triangles * 3);

    public int VertexCount => _positions.Count;

    public int IndexCount => _indices.Count;

    public int Add(Vector3 position, Vector3 normal) => Add(position, normal, ColorRgba.White);

    public int Add(Vector3 position, Vector3 normal, ColorRgba color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>Two triangles over four corners given in turn, the front the side they turn anticlockwise towards.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    public MeshData ToMesh(string name) => new([.. _positions], [.. _normals], [.. _colors], [.. _indices], name);
}
