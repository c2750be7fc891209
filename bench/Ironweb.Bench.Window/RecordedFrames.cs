using System.Numerics;
using Ironweb.Desktop.Rendering;
using Ironweb.Engine.Rendering;
using Raylib_cs;

namespace Ironweb.Bench.Window;

/// <summary>
/// What measured frames drew (the camera, the backdrop behind the view, the meshes after culling
/// and the particles), kept in storage made before the measuring starts, so that recording
/// allocates nothing on the game's thread. The plain reference then draws the same frames in turn:
/// a scene whose camera moves (the bot walking, a cut scene) is compared frame for frame, not
/// against one of its frames.
/// </summary>
internal sealed class RecordedFrames(int frames, int meshesPerFrame, int particlesPerFrame)
{
    private readonly Camera3D[] _cameras = new Camera3D[frames];
    private readonly (float Near, float Far)[] _clips = new (float, float)[frames];
    private readonly Backdrop[] _backdrops = new Backdrop[frames];
    private readonly MeshDraw[][] _meshes = Enumerable.Range(0, frames).Select(_ => new MeshDraw[meshesPerFrame]).ToArray();
    private readonly int[] _counts = new int[frames];
    private readonly RecordedParticle[][] _particles = Enumerable.Range(0, frames).Select(_ => new RecordedParticle[particlesPerFrame]).ToArray();
    private readonly int[] _particleCounts = new int[frames];

    /// <summary>A particle as drawn: where, its half size, its colour and whether it adds light.</summary>
    public readonly record struct RecordedParticle(Vector3 Position, float Half, ColorRgba Color, bool Additive);

    public int Count { get; private set; }

    /// <summary>The light and fog of the first recorded frame (a scene keeps its own).</summary>
    public LightingSettings Lighting { get; private set; }

    /// <summary>Frames that drew more meshes or particles than the storage holds (the rest of theirs is not recorded).</summary>
    public int Truncated { get; private set; }

    public bool IsFull => Count == _cameras.Length;

    public void Record(RenderList list, Backdrop backdrop, float particleDensity)
    {
        if (IsFull || list.Camera is not { } camera)
            return;
        if (Count == 0)
            Lighting = list.Lighting;
        _cameras[Count] = SceneRenderer.ToRaylibCamera(camera);
        _clips[Count] = (camera.Near, camera.Far);
        _backdrops[Count] = backdrop;
        // A merged mesh of standing scenery is recorded as the pieces it stands for that a plain
        // program culling piece by piece would draw: the reference draws the scene's own objects.
        var frustum = new ViewFrustum(camera, list.Aspect, list.DrawDistance);
        var eye = camera.Transform.Position;
        var into = _meshes[Count];
        var kept = 0;
        var truncated = false;
        foreach (ref readonly var draw in list.Meshes)
        {
            var sources = draw.Renderer.BatchSources;
            if (sources.Count == 0)
            {
                truncated |= !Keep(into, ref kept, draw);
                continue;
            }
            for (var i = 0; i < sources.Count; i++)
            {
                var source = sources[i];
                var piece = new MeshDraw(source.Shape, source.Material ?? Ironweb.Engine.Rendering.Material.Default, source.Transform.LocalToWorld, source);
                if (source.WillDraw && RenderList.IsSeen(frustum, eye, piece, list.DetailReachShare))
                    truncated |= !Keep(into, ref kept, piece);
            }
        }
        _counts[Count] = kept;
        // The particles the renderer drew: the same even share of each emitter's.
        var stored = _particles[Count];
        var n = 0;
        foreach (var emitter in list.Emitters)
        {
            var share = 0f;
            foreach (ref readonly var p in emitter.Particles)
            {
                share += particleDensity;
                if (share < 1f)
                    continue;
                share -= 1f;
                if (n == stored.Length)
                {
                    truncated = true;
                    break;
                }
                stored[n++] = new RecordedParticle(p.Position, emitter.SizeOf(p) * 0.5f, emitter.ColorOf(p), emitter.Settings.Additive);
            }
        }
        _particleCounts[Count] = n;
        if (truncated)
            Truncated++;
        Count++;
    }

    private static bool Keep(MeshDraw[] into, ref int kept, in MeshDraw draw)
    {
        if (kept == into.Length)
            return false;
        into[kept++] = draw;
        return true;
    }

    public Camera3D Camera(int frame) => _cameras[frame];

    public (float Near, float Far) Clip(int frame) => _clips[frame];

    public Backdrop BackdropOf(int frame) => _backdrops[frame];

    public ReadOnlySpan<MeshDraw> Meshes(int frame) => new(_meshes[frame], 0, _counts[frame]);

    public ReadOnlySpan<RecordedParticle> Particles(int frame) => new(_particles[frame], 0, _particleCounts[frame]);

    public double MeanMeshes => Count == 0 ? 0 : _counts.Take(Count).Average();

    public double MeanParticles => Count == 0 ? 0 : _particleCounts.Take(Count).Average();
}
