using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironweb.Desktop.Rendering;

/// <summary>
/// The round shapes, built lean: a software renderer shades vertices on one thread, so a cylinder
/// of a few dozen vertices instead of raylib's thousand keeps hundreds of them cheap. All are
/// unit-sized and centred (radius 0.5, height 1 along Y), wound counter-clockwise seen from outside.
/// </summary>
internal static class ShapeMeshes
{
    public static Mesh Cylinder(int slices)
    {
        var b = new Builder();
        for (var j = 0; j < slices; j++)
        {
            var (p0, p1) = (Rim(j, slices), Rim(j + 1, slices));
            var (n0, n1) = (Vector3.Normalize(p0), Vector3.Normalize(p1));
            var lower = new Vector3(0f, -0.5f, 0f);
            var upper = new Vector3(0f, 0.5f, 0f);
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
        return b.Upload();
    }

    public static Mesh Cone(int slices)
    {
        var b = new Builder();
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
        return b.Upload();
    }

    public static Mesh Sphere(int rings, int slices)
    {
        var b = new Builder();
        var first = new int[(rings + 1) * (slices + 1)];
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            for (var j = 0; j <= slices; j++)
            {
                var theta = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                first[(i * (slices + 1)) + j] = b.Add(n * 0.5f, n);
            }
        }
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                var t0 = first[(i * (slices + 1)) + j];
                var t1 = first[(i * (slices + 1)) + j + 1];
                var b0 = first[((i + 1) * (slices + 1)) + j];
                var b1 = first[((i + 1) * (slices + 1)) + j + 1];
                if (i > 0)
                    b.Triangle(b0, t0, t1);
                if (i < rings - 1)
                    b.Triangle(b0, t1, b1);
            }
        }
        return b.Upload();
    }

    private static Vector3 Rim(int j, int slices)
    {
        var theta = MathF.Tau * j / slices;
        return new Vector3(MathF.Cos(theta) * 0.5f, 0f, MathF.Sin(theta) * 0.5f);
    }

    /// <summary>
    /// A copy of an uploaded shape with white vertex colours and vertex arrays of its own, for drawing
    /// copies one at a time. An instanced draw points the shader's attribute after the normal at its
    /// matrices in the shape's arrays, and raylib leaves them so: a copy drawn alone from the same
    /// arrays read its colour from the last instanced draw's first matrix, whose alpha is 0.
    /// </summary>
    public static unsafe Mesh AloneCopy(in Mesh shape)
    {
        var copy = new Mesh(shape.VertexCount, shape.TriangleCount);
        copy.AllocVertices();
        copy.AllocNormals();
        copy.AllocColors();
        var floats = shape.VertexCount * 3;
        Buffer.MemoryCopy(shape.Vertices, copy.Vertices, floats * sizeof(float), floats * sizeof(float));
        Buffer.MemoryCopy(shape.Normals, copy.Normals, floats * sizeof(float), floats * sizeof(float));
        copy.ColorsAs<Color>().Fill(Color.White);
        if (shape.Indices is not null)
        {
            copy.AllocIndices();
            var indices = shape.TriangleCount * 3;
            Buffer.MemoryCopy(shape.Indices, copy.Indices, indices * sizeof(ushort), indices * sizeof(ushort));
        }
        UploadMesh(&copy, false);
        return copy;
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<ushort> _indices = [];

        public int Add(Vector3 position, Vector3 normal)
        {
            _positions.Add(position);
            _normals.Add(normal);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        public unsafe Mesh Upload()
        {
            var mesh = new Mesh(_positions.Count, _indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            var vertices = mesh.VerticesAs<Vector3>();
            var normals = mesh.NormalsAs<Vector3>();
            var texCoords = mesh.TexCoordsAs<Vector2>();
            var indices = mesh.IndicesAs<ushort>();
            for (var i = 0; i < _positions.Count; i++)
            {
                vertices[i] = _positions[i];
                normals[i] = _normals[i];
                texCoords[i] = new Vector2(_positions[i].X + 0.5f, 0.5f - _positions[i].Y);
            }
            for (var i = 0; i < _indices.Count; i++)
                indices[i] = _indices[i];
            UploadMesh(&mesh, false);
            return mesh;
        }
    }
}
