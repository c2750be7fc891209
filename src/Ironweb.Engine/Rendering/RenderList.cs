using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Rendering;

/// <summary>One mesh to draw: its shape, its material and where it is (object to world, scale included).</summary>
public readonly record struct MeshDraw(MeshShape Shape, Material Material, Matrix4x4 World, MeshRenderer Renderer);

/// <summary>
/// What a frame shows, gathered from the loaded scenes after the frame: the drawn mesh renderers
/// (shown in the hierarchy, switched on, visible, and within the main camera's view) with their
/// world matrices, the main camera, the lighting and the emitters with live particles. Renderers
/// (the window's, the headless null one) fill one list and reuse it every frame; gathering
/// allocates nothing once the list has grown.
/// </summary>
public sealed class RenderList
{
    private MeshDraw[] _meshes = new MeshDraw[256];
    private ParticleEmitter[] _emitters = new ParticleEmitter[16];
    private MeshData[] _culledCustom = new MeshData[64];
    private bool _lightingFound;
    private int _meshesHeld;
    private int _emittersHeld;
    private int _culledCustomHeld;
    // Every gather of every list has a number of its own: a batching brings itself up to date once per gather.
    private static long s_gatherings;
    private long _gathering;

    public int MeshCount { get; private set; }

    /// <summary>Meshes left out of the last gather because they lay outside the camera's view or beyond the draw distance.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Width over height of the picture the view is culled to.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>Whether blob shadows (<see cref="MeshRenderer.IsBlobShadow"/>) are drawn.</summary>
    public bool ShowShadows { get; set; } = true;

    /// <summary>Meshes farther than this from the camera are not drawn (the camera's own far distance still holds).</summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// The share of each renderer's own reach (<see cref="MeshRenderer.MaxDistance"/>: the ground
    /// cover's tiles and other small things) it is drawn to; below 1 when a frame short of time draws
    /// less of them.
    /// </summary>
    public float DetailReachShare
    {
        get => _detailReachShare;
        set => _detailReachShare = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private float _detailReachShare = 1f;

    public ReadOnlySpan<MeshDraw> Meshes => new(_meshes, 0, MeshCount);

    /// <summary>
    /// The game's own meshes that are in the scenes but were culled this frame (a mesh used by several
    /// renderers may come more than once): a window keeps them on the graphics card, ready for when
    /// they come into view.
    /// </summary>
    public ReadOnlySpan<MeshData> CulledCustomMeshes => new(_culledCustom, 0, CulledCustomCount);

    private int CulledCustomCount { get; set; }

    public int EmitterCount { get; private set; }

    /// <summary>Emitters that have live particles.</summary>
    public ReadOnlySpan<ParticleEmitter> Emitters => new(_emitters, 0, EmitterCount);

    /// <summary>Live particles over all the gathered emitters.</summary>
    public int ParticleCount { get; private set; }

    /// <summary>The main camera (or the engine's spectator, while one watches), or null when no camera is shown (nothing but the sky is drawn).</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The first shown scene lighting, or the defaults.</summary>
    public LightingSettings Lighting { get; private set; } = LightingSettings.Default;

    /// <summary>The colour to clear to: the camera's own, else the sky.</summary>
    public ColorRgba ClearColor => Camera?.ClearColor ?? Lighting.SkyColor;

    /// <summary>Fills the list from the engine's loaded scenes (the active one, then the kept objects).</summary>
    public void Gather(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _gathering = Interlocked.Increment(ref s_gatherings);
        MeshCount = 0;
        EmitterCount = 0;
        ParticleCount = 0;
        _lightingFound = false;
        Lighting = LightingSettings.Default;
        if (!_roomMadeFor.TryGetTarget(out var sized) || !ReferenceEquals(engine.Scenes.Active, sized))
            MakeRoomFor(engine);
        GatherScene(engine.Scenes.Active);
        GatherScene(engine.Scenes.KeepAlive);
        Camera = engine.Spectator ?? Camera.FindMain(engine);
        CulledCount = 0;
        CulledCustomCount = 0;
        var filled = MeshCount;
        if (Camera is not null)
            CullTo(new ViewFrustum(Camera, Aspect, DrawDistance), Camera.Transform.Position);
        // Slots past the counts hold nothing: the ones this frame filled and culling moved past, and
        // the ones last frame kept beyond this frame's. A renderer of a destroyed scene is then
        // never kept alive by the list.
        _meshesHeld = Math.Max(_meshesHeld, filled);
        ClearPast(_meshes, MeshCount, ref _meshesHeld);
        ClearPast(_emitters, EmitterCount, ref _emittersHeld);
        ClearPast(_culledCustom, CulledCustomCount, ref _culledCustomHeld);
    }

    private static void ClearPast<T>(T[] slots, int count, ref int held)
    {
        if (held > count)
            Array.Clear(slots, count, held - count);
        held = count;
    }

    // The scene the lists were last sized for: a scene's first frame sizes them for everything it
    // holds, hidden or not, so that what play shows later (a gun's view, a chase) grows nothing.
    // Held weakly: the list never keeps an unloaded scene alive.
    private readonly WeakReference<Scene> _roomMadeFor = new(null!);

    private void MakeRoomFor(GameEngine engine)
    {
        _roomMadeFor.SetTarget(engine.Scenes.Active);
        int meshes = 0, emitters = 0;
        foreach (var scene in (ReadOnlySpan<Scene>)[engine.Scenes.Active, engine.Scenes.KeepAlive])
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
                CountAll(roots[i], ref meshes, ref emitters);
        }
        if (meshes > _meshes.Length)
            Array.Resize(ref _meshes, (int)Math.Min(int.MaxValue / 2, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)meshes)));
        if (meshes > _culledCustom.Length)
            Array.Resize(ref _culledCustom, _meshes.Length);
        if (emitters > _emitters.Length)
            Array.Resize(ref _emitters, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)emitters));
    }

    private static void CountAll(SceneObject sceneObject, ref int meshes, ref int emitters)
    {
        if (sceneObject.IsDestroyed)
            return;
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer)
                meshes++;
            else if (components[i] is ParticleEmitter)
                emitters++;
        }
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            CountAll(transform.GetChild(i).Object, ref meshes, ref emitters);
    }

    private void GatherScene(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            Visit(roots[i]);
    }

    private void Visit(SceneObject sceneObject)
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed)
            return;
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case StaticBatching batching:
                    batching.RefreshFor(_gathering);
                    break;
                case MeshRenderer renderer:
                    // The first merged piece met brings its batching up to date, so that one let go
                    // this frame is drawn by itself this frame and its cell's mesh is made without it.
                    if (renderer.BatchedBy is { } merging)
                    {
                        merging.RefreshFor(_gathering);
                        if (renderer.BatchedBy is not null)
                            break;
                    }
                    if (renderer.Visible && renderer.Enabled && !renderer.IsDestroyed && (renderer.Shape != MeshShape.Custom || renderer.Mesh is not null) && (ShowShadows || !renderer.IsBlobShadow))
                        AddMesh(renderer);
                    break;
                case ParticleEmitter emitter when emitter.Enabled && emitter.LiveCount > 0:
                    AddEmitter(emitter);
                    break;
                case SceneLighting lighting when lighting.Enabled && !_lightingFound:
                    _lightingFound = true;
                    Lighting = lighting.Settings;
                    break;
            }
        }
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            Visit(transform.GetChild(i).Object);
    }

    private void AddMesh(MeshRenderer renderer)
    {
        if (MeshCount == _meshes.Length)
            Array.Resize(ref _meshes, _meshes.Length * 2);
        _meshes[MeshCount++] = new MeshDraw(renderer.Shape, renderer.Material ?? Material.Default, renderer.Transform.LocalToWorld, renderer);
    }

    /// <summary>Keeps, in order, the meshes whose bounds touch the view.</summary>
    private void CullTo(in ViewFrustum frustum, Vector3 eye)
    {
        var kept = 0;
        for (var i = 0; i < MeshCount; i++)
        {
            ref readonly var draw = ref _meshes[i];
            if (!IsSeen(frustum, eye, draw, _detailReachShare))
            {
                if (draw.Shape == MeshShape.Custom)
                    AddCulledCustom(draw.Renderer.Mesh!);
                continue;
            }
            if (kept != i)
                _meshes[kept] = draw;
            kept++;
        }
        CulledCount = MeshCount - kept;
        MeshCount = kept;
    }

    private void AddCulledCustom(MeshData mesh)
    {
        if (CulledCustomCount == _culledCustom.Length)
            Array.Resize(ref _culledCustom, _culledCustom.Length * 2);
        _culledCustom[CulledCustomCount++] = mesh;
    }

    /// <summary>Whether a mesh's bounds touch the view and lie within its own reach of the eye (times <paramref name="reachShare"/>): the test every gathered mesh passes.</summary>
    public static bool IsSeen(in ViewFrustum frustum, Vector3 eye, in MeshDraw draw, float reachShare)
    {
        var local = draw.Shape == MeshShape.Custom ? draw.Renderer.Mesh!.BoundsRadius : LocalBoundsRadius(draw.Shape);
        if (float.IsPositiveInfinity(local))
            return true;
        var m = draw.World;
        // The longest of the three scaled axes bounds any rotation and shear of the unit shape.
        var scale = MathF.Sqrt(MathF.Max(
            (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
            MathF.Max((m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23), (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33))));
        var centre = new Vector3(m.M41, m.M42, m.M43);
        var radius = local * scale;
        var reach = draw.Renderer.MaxDistance * reachShare;
        if (reach < float.PositiveInfinity && Vector3.DistanceSquared(centre, eye) > (reach + radius) * (reach + radius))
            return false;
        return frustum.Touches(centre, radius);
    }

    /// <summary>
    /// The radius of the sphere around each unit shape's centre that holds it; a shape without a
    /// known bound is never culled.
    /// </summary>
    public static float LocalBoundsRadius(MeshShape shape) => shape switch
    {
        // Half the diagonal of the unit cube.
        MeshShape.Box => 0.8661f,
        MeshShape.Sphere => 0.5f,
        // A rim point (0.5 out) at half the height (0.5 up); the plane's corner is as far.
        MeshShape.Cylinder or MeshShape.Cone or MeshShape.Plane => 0.7072f,
        _ => float.PositiveInfinity,
    };

    private void AddEmitter(ParticleEmitter emitter)
    {
        if (EmitterCount == _emitters.Length)
            Array.Resize(ref _emitters, _emitters.Length * 2);
        _emitters[EmitterCount++] = emitter;
        ParticleCount += emitter.LiveCount;
    }
}

/// <summary>The headless renderer: it gathers what a window would draw each frame and only counts it.</summary>
public sealed class NullRenderer
{
    public RenderList List { get; } = new();

    /// <summary>Meshes the last frame would have drawn.</summary>
    public int LastMeshCount { get; private set; }

    /// <summary>Particles the last frame would have drawn.</summary>
    public int LastParticleCount { get; private set; }

    /// <summary>The camera the last frame would have been seen through.</summary>
    public Camera? LastCamera { get; private set; }

    /// <summary>Frames rendered.</summary>
    public long FrameCount { get; private set; }

    public void Render(GameEngine engine)
    {
        List.Gather(engine);
        LastMeshCount = List.MeshCount;
        LastParticleCount = List.ParticleCount;
        LastCamera = List.Camera;
        FrameCount++;
    }

    /// <summary>Renders after every frame of the engine, as a window would.</summary>
    public void Attach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.FrameEnded += Render;
    }

    public void Detach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.FrameEnded -= Render;
    }
}
