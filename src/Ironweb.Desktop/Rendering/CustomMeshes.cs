using System.Numerics;
using Ironweb.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironweb.Desktop.Rendering;

/// <summary>
/// The game's own meshes on the graphics card: each is uploaded the first time it is drawn, or
/// before, a few a frame, while it waits out of view; it is kept while its scene shows it (in view
/// or not) and freed once it has gone unused for a while (its scene was left), so loading level
/// after level does not pile meshes up and turning round uploads nothing.
/// </summary>
internal sealed unsafe class CustomMeshes : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before it is freed.</summary>
    private const int IdleFrames = 240;

    // Room for a big level's terrain tiles, track stretches and ground cover tiles, so that uploading them in play never grows it.
    private readonly Dictionary<MeshData, (Mesh Mesh, long LastDrawn)> _uploaded = new(512, ReferenceEqualityComparer.Instance);
    /// <summary>Meshes waiting out of view that are uploaded in one frame, at most.</summary>
    private const int AheadPerFrame = 2;

    // Room for a scene's worth, so that freeing a left scene's meshes does not grow it.
    private readonly List<MeshData> _idle = new(256);
    private long _frame;

    public int Count => _uploaded.Count;

    public Mesh Get(MeshData data)
    {
        if (_uploaded.TryGetValue(data, out var entry))
        {
            _uploaded[data] = (entry.Mesh, _frame);
            return entry.Mesh;
        }
        var mesh = Upload(data);
        _uploaded[data] = (mesh, _frame);
        return mesh;
    }

    /// <summary>
    /// Keeps the meshes of the scene that lie out of view this frame, and uploads the first few of
    /// them not on the card yet, so that none is uploaded in the frame it comes into view.
    /// </summary>
    public void KeepOutOfView(ReadOnlySpan<MeshData> meshes)
    {
        var uploads = 0;
        foreach (var data in meshes)
        {
            if (_uploaded.TryGetValue(data, out var entry))
            {
                _uploaded[data] = (entry.Mesh, _frame);
            }
            else if (uploads < AheadPerFrame)
            {
                _uploaded[data] = (Upload(data), _frame);
                uploads++;
            }
        }
    }

    /// <summary>Called once a frame before drawing; now and then frees what has not been used lately.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % IdleFrames != 0)
            return;
        _idle.Clear();
        foreach (var (data, entry) in _uploaded)
        {
            if (_frame - entry.LastDrawn > IdleFrames)
                _idle.Add(data);
        }
        foreach (var data in _idle)
        {
            UnloadMesh(_uploaded[data].Mesh);
            _uploaded.Remove(data);
        }
        _idle.Clear();
    }

    /// <summary>Copies the data as it is: like the built-in shapes, it is mirrored into raylib's space by the model matrix at draw time.</summary>
    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Positions.Length; i++)
        {
            vertices[i] = data.Positions[i];
            normals[i] = data.Normals[i];
            colors[i] = SceneRenderer.ToColor(data.Colors[i]);
        }
        for (var i = 0; i < data.Indices.Length; i++)
            indices[i] = data.Indices[i];
        UploadMesh(&mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _uploaded)
            UnloadMesh(entry.Mesh);
        _uploaded.Clear();
    }
}
