using System.Numerics;

namespace Ironweb.Engine.Rendering;

/// <summary>
/// A mesh made by the game rather than one of the built-in shapes: positions, normals, a colour
/// per vertex (multiplied into the material's colour, alpha included) and triangles (a, b, c)
/// whose Vector3.Cross(b - a, c - a) points out of their front, in the object's space. A renderer uploads it once and
/// keeps it while the data lives; many renderers may share one. At most 65,536 vertices.
/// </summary>
public sealed class MeshData
{
    public const int MaxVertices = 65536;

    public MeshData(Vector3[] positions, Vector3[] normals, ColorRgba[] colors, ushort[] indices, string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices, not {positions.Length}.", nameof(positions));
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("A mesh needs one normal and one colour per position.", nameof(normals));
        if (indices.Length % 3 != 0)
            throw new ArgumentException("A mesh's indices come in threes, one triangle each.", nameof(indices));
        foreach (var index in indices)
        {
            if (index >= positions.Length)
                throw new ArgumentException($"Index {index} is past the mesh's {positions.Length} vertices.", nameof(indices));
        }
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Name = name;
        var farthest = 0f;
        foreach (var p in positions)
            farthest = MathF.Max(farthest, p.LengthSquared());
        BoundsRadius = MathF.Sqrt(farthest);
        var opaque = true;
        foreach (var c in colors)
            opaque &= c.A >= 1f;
        IsOpaque = opaque;
    }

    /// <summary>Whether every vertex colour is fully opaque (the mesh covers what is behind it wherever its material does).</summary>
    public bool IsOpaque { get; }

    /// <summary>The radius of the sphere round the object's origin that holds every vertex: what culling judges the mesh by.</summary>
    public float BoundsRadius { get; }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ColorRgba[] Colors { get; }

    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    public override string ToString() => $"Mesh \"{Name}\" ({Positions.Length} vertices, {TriangleCount} triangles)";
}
