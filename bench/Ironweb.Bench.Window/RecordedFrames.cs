using Ironweb.Engine.Rendering;
using Raylib_cs;

namespace Ironweb.Bench.Window;

/// <summary>
/// What each measured frame drew (its camera and its meshes after culling), kept in storage made
/// before the measuring starts, so that recording allocates nothing on the game's thread. The plain
/// reference then draws the same frames in turn: a scene whose camera moves (a cut scene, a level's
/// opening) is compared frame for frame, not against one of its frames.
/// </summary>
internal sealed class RecordedFrames(int frames, int meshesPerFrame)
{
    private readonly Camera3D[] _cameras = new Camera3D[frames];
    private readonly (float Near, float Far)[] _clips = new (float, float)[frames];
    private readonly MeshDraw[][] _meshes = Enumerable.Range(0, frames).Select(_ => new MeshDraw[meshesPerFrame]).ToArray();
    private readonly int[] _counts = new int[frames];

    public int Count { get; private set; }

    /// <summary>The light and fog of the first recorded frame (a scene keeps its own).</summary>
    public LightingSettings Lighting { get; private set; }

    /// <summary>Frames that drew more meshes than the storage holds (the rest of theirs is not recorded).</summary>
    public int Truncated { get; private set; }

    public void Record(RenderList list)
    {
        if (Count == _cameras.Length || list.Camera is not { } camera)
            return;
        if (Count == 0)
            Lighting = list.Lighting;
        _cameras[Count] = Ironweb.Desktop.Rendering.SceneRenderer.ToRaylibCamera(camera);
        _clips[Count] = (camera.Near, camera.Far);
        var meshes = list.Meshes;
        var kept = Math.Min(meshes.Length, meshesPerFrame);
        if (kept < meshes.Length)
            Truncated++;
        meshes[..kept].CopyTo(_meshes[Count]);
        _counts[Count] = kept;
        Count++;
    }

    public Camera3D Camera(int frame) => _cameras[frame];

    public (float Near, float Far) Clip(int frame) => _clips[frame];

    public ReadOnlySpan<MeshDraw> Meshes(int frame) => new(_meshes[frame], 0, _counts[frame]);

    public double MeanMeshes => Count == 0 ? 0 : _counts.Take(Count).Average();
}
