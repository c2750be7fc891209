using System.Numerics;
using Ironweb.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironweb.Desktop.Rendering;

/// <summary>The built-in shapes on the graphics card, uploaded from the engine's own triangles (<see cref="ShapeGeometry"/>).</summary>
internal static class ShapeMeshes
{
    /// <summary>A built-in shape's unit mesh, uploaded without colours (the instanced shader gives them white).</summary>
    public static unsafe Mesh Of(MeshShape shape)
    {
        var data = ShapeGeometry.Of(shape);
        var mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(&mesh, false);
        return mesh;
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
}
