using System.Numerics;
using System.Runtime.CompilerServices;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Ironweb.Engine.Rendering.Camera;
using EngineMaterial = Ironweb.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Ironweb.Desktop.Rendering;

/// <summary>
/// Draws the engine's render list through raylib: one cached model per mesh shape, every mesh with
/// the lighting shader at its world matrix, then the particles as camera-facing quads.
/// </summary>
/// <remarks>
/// The engine's space is left-handed as seen on screen (+X right, +Y up, +Z forward) and raylib's is
/// right-handed, so everything, the camera included, is mirrored in Z on the way in. The mirror turns
/// every triangle's winding round, so the 3D pass culls front faces instead of back faces.
/// Nothing is allocated per frame once the render list has grown to the scene.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int ParticlesPerBatch = 1024;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly Model[] _models = new Model[5];
    private readonly Mesh[] _meshes = new Mesh[5];
    private readonly Mesh[] _alone = new Mesh[5];
    private readonly LitProgram _single;
    private readonly LitProgram _instanced;
    private readonly Texture2D _particleTexture;
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private readonly CustomMeshes _custom = new();
    private readonly SurfaceTextures _surfaces = new();
    private readonly SkyLayer _sky = new();
    private bool _disposed;

    /// <summary>Runs of at least this many copies of one shape and material go in one instanced draw.</summary>
    public const int InstancingMinimum = 2;

    public SceneRenderer()
    {
        foreach (var shape in (ReadOnlySpan<MeshShape>)[MeshShape.Box, MeshShape.Cylinder, MeshShape.Sphere, MeshShape.Cone, MeshShape.Plane])
            Cache(shape, ShapeMeshes.Of(shape));

        _single = new LitProgram(LitShader.Vertex, instanced: false);
        _instanced = new LitProgram(LitShader.InstancedVertex, instanced: true);

        var dot = GenImageGradientRadial(32, 32, 0.1f, RlColor.White, new RlColor(255, 255, 255, 0));
        _particleTexture = LoadTextureFromImage(dot);
        UnloadImage(dot);
        SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    /// <summary>Vertices of each cached shape, in <see cref="MeshShape"/> order.</summary>
    public string VertexCounts => string.Join(", ", _meshes.Select((m, i) => $"{(MeshShape)i} {m.VertexCount}"));

    /// <summary>Whether the lighting shaders compiled (a machine without OpenGL 3.3 falls back to raylib's default one).</summary>
    public bool ShaderReady => _single.Ready;

    /// <summary>Whether repeated meshes can be drawn in one call each; when not, every mesh is drawn alone.</summary>
    public bool InstancingReady => _instanced.Ready && _instanced.InstanceAttributeFound;

    public RenderList List { get; } = new();

    /// <summary>Draw calls the last frame made for its meshes.</summary>
    public int MeshDrawCalls { get; private set; }

    private void Cache(MeshShape shape, Mesh mesh)
    {
        // The model owns the mesh from here on: unloading the model frees it.
        var model = LoadModelFromMesh(mesh);
        _models[(int)shape] = model;
        _meshes[(int)shape] = model.Meshes[0];
        _alone[(int)shape] = ShapeMeshes.AloneCopy(model.Meshes[0]);
    }

    /// <summary>What was behind the last frame's 3D view: its sky and fog, or the camera's clear colour.</summary>
    public Backdrop LastBackdrop { get; private set; }

    /// <summary>
    /// Gathers the engine's scenes and draws them into the current target of the given size; call
    /// between BeginDrawing and EndDrawing (inside a texture mode for a scaled view).
    /// </summary>
    /// <param name="drawDistance">Metres beyond which meshes are left out.</param>
    /// <param name="particleDensity">The share of live particles drawn (0 to 1).</param>
    /// <param name="shadows">Whether blob shadows are drawn.</param>
    /// <param name="backdropLater">
    /// Leaves the target transparent where nothing is drawn, colours premultiplied by their coverage,
    /// for whoever copies the view on to lay it over <see cref="LastBackdrop"/>; else the backdrop is drawn first.
    /// </param>
    /// <param name="seen">The part of the target that will be seen (the rest is hidden by the interface): meshes and particles are drawn only there; all of it when null.</param>
    public void Draw(GameEngine engine, int width, int height, float drawDistance = float.PositiveInfinity, float particleDensity = 1f, bool shadows = true, bool backdropLater = false, Rectangle? seen = null)
    {
        List.Aspect = height > 0 ? (float)width / height : 1f;
        List.ShowShadows = shadows;
        List.DrawDistance = drawDistance;
        List.Gather(engine);
        _custom.NextFrame();
        var camera = List.Camera;
        var rotation = camera?.Transform.Rotation ?? Quaternion.Identity;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        LastBackdrop = camera is null || camera.ClearColor is not null
            ? Backdrop.Plain(ToColor(List.ClearColor))
            : Backdrop.Of(List.Lighting, forward, up, camera.FieldOfView, height);
        if (backdropLater)
            ClearBackground(new RlColor(0, 0, 0, 0));
        else
            DrawBackdrop(LastBackdrop, width, height);
        if (camera is null)
            return;
        var view = ToRaylibCamera(camera);
        var clipped = seen is { } area && (area.X > 0f || area.Y > 0f || area.Width < width || area.Height < height);
        if (clipped)
            BeginScissorMode((int)seen!.Value.X, (int)seen.Value.Y, (int)seen.Value.Width, (int)seen.Value.Height);

        Rlgl.SetClipPlanes(Math.Max(0.001f, camera.Near), Math.Max(camera.Near + 0.01f, camera.Far));
        BeginMode3D(view);
        var surfaces = _surfaces.For(List.Lighting.Surfaces);
        var detailReach = SurfaceTextures.Reach(drawDistance);
        _single.SetFrame(List.Lighting, camera.Transform.Position, surfaces, detailReach);
        if (InstancingReady)
            _instanced.SetFrame(List.Lighting, camera.Transform.Position, surfaces, detailReach);
        BlendOver();
        _sky.Draw(List.Lighting, camera, forward, up, right);
        Rlgl.SetCullFace(CullFront);
        DrawMeshes();
        _custom.KeepOutOfView(List.CulledCustomMeshes);
        Rlgl.SetCullFace(CullBack);
        DrawParticles(Mirror(right), Mirror(up), Math.Clamp(particleDensity, 0f, 1f));
        EndBlendMode();
        EndMode3D();
        if (clipped)
            EndScissorMode();
    }

    /// <summary>
    /// See-through surfaces blend their colour as usual and add their coverage to the alpha, so that a
    /// view left transparent behind them can be laid over its backdrop later with the same result.
    /// </summary>
    private static void BlendOver()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Added light covers nothing: it leaves the alpha as it is, so the backdrop behind it still shows.</summary>
    private static void BlendAdd()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Fills the picture with its backdrop: cleared to the fog colour and only the part above the
    /// horizon filled again, one pass over the pixels that need it.
    /// </summary>
    private static void DrawBackdrop(in Backdrop backdrop, int width, int height)
    {
        ClearBackground(backdrop.Fog);
        if (backdrop.Bottom <= 0)
            return;
        if (backdrop.Top >= height)
        {
            ClearBackground(backdrop.Sky);
            return;
        }
        // The sky is opaque: written without blending, the rasteriser need not read what it covers.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (backdrop.Top > 0)
            DrawRectangle(0, 0, width, backdrop.Top, backdrop.Sky);
        DrawRectangleGradientV(0, backdrop.Top, width, backdrop.Bottom - backdrop.Top, backdrop.Sky, backdrop.Fog);
        // The 3D pass draws over this; it must reach the target first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawMeshes()
    {
        var meshes = List.Meshes;
        SortByMaterial(meshes);
        _single.Forget();
        _instanced.Forget();
        var calls = 0;
        var k = 0;
        while (k < meshes.Length)
        {
            ref readonly var first = ref meshes[(int)(_order[k] & IndexMask)];
            var run = 1;
            while (k + run < meshes.Length)
            {
                ref readonly var next = ref meshes[(int)(_order[k + run] & IndexMask)];
                if (!ReferenceEquals(next.Material, first.Material) || next.Shape != first.Shape)
                    break;
                run++;
            }
            var opaque = first.Material.Color.A >= 1f;
            if (first.Shape == MeshShape.Custom)
            {
                // The game's own meshes are each one of a kind: drawn one by one, each with its own mesh.
                _single.SetMaterial(first.Material);
                for (var i = 0; i < run; i++)
                {
                    ref readonly var draw = ref meshes[(int)(_order[k + i] & IndexMask)];
                    var data = draw.Renderer.Mesh!;
                    // A merged mesh's alphas name its looks: it is opaque.
                    Blending(!opaque || (first.Material.Looks is null && !data.IsOpaque));
                    DrawMesh(_custom.Get(data), _single.Material, ToRaylibModel(draw.World));
                }
                calls += run;
                k += run;
                continue;
            }
            var mesh = _meshes[(int)first.Shape];
            Blending(!opaque);
            if (run >= InstancingMinimum && InstancingReady)
            {
                if (_instances.Length < run)
                    _instances = new Matrix4x4[Math.Max(run, _instances.Length * 2)];
                for (var i = 0; i < run; i++)
                    _instances[i] = ToRaylibModel(meshes[(int)(_order[k + i] & IndexMask)].World);
                _instanced.SetMaterial(first.Material);
                fixed (Matrix4x4* transforms = _instances)
                    DrawMeshInstanced(mesh, _instanced.Material, transforms, run);
                calls++;
            }
            else
            {
                _single.SetMaterial(first.Material);
                var alone = _alone[(int)first.Shape];
                for (var i = 0; i < run; i++)
                    DrawMesh(alone, _single.Material, ToRaylibModel(meshes[(int)(_order[k + i] & IndexMask)].World));
                calls += run;
            }
            k += run;
        }
        Blending(true);
        MeshDrawCalls = calls;
    }

    private bool _blending = true;

    /// <summary>
    /// Opaque surfaces are written without blending: the result is the same (their alpha is 1), and
    /// the rasteriser need not read back every sample they cover.
    /// </summary>
    private void Blending(bool on)
    {
        if (on == _blending)
            return;
        _blending = on;
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
    }

    private const long IndexMask = (1L << 24) - 1;
    private long[] _order = new long[512];

    /// <summary>
    /// Orders the draws so that each material's uniforms are set once and each shape-and-material
    /// group is contiguous: opaque before see-through, then by material, then by shape. The keys
    /// carry the index, so one sort of plain numbers does it.
    /// </summary>
    private void SortByMaterial(ReadOnlySpan<MeshDraw> meshes)
    {
        if (_order.Length < meshes.Length)
            _order = new long[Math.Max(meshes.Length, _order.Length * 2)];
        for (var i = 0; i < meshes.Length; i++)
        {
            ref readonly var draw = ref meshes[i];
            var seeThrough = draw.Material.Color.A < 1f ? 1L << 62 : 0L;
            var material = (long)(RuntimeHelpers.GetHashCode(draw.Material) & 0x3FFFFFFF) << 28;
            _order[i] = seeThrough | material | ((long)draw.Shape << 24) | (uint)i;
        }
        Array.Sort(_order, 0, meshes.Length);
    }

    private void DrawParticles(Vector3 right, Vector3 up, float density)
    {
        var emitters = List.Emitters;
        if (emitters.Length == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var e = 0; e < emitters.Length; e++)
        {
            var emitter = emitters[e];
            if (emitter.Settings.Additive)
                BlendAdd();
            else
                BlendOver();
            Rlgl.SetTexture(_particleTexture.Id);
            var particles = emitter.Particles;
            var inBatch = 0;
            Rlgl.Begin(DrawMode.Quads);
            var share = 0f;
            for (var i = 0; i < particles.Length; i++)
            {
                // A lower density draws an even spread of the particles, not the first ones only.
                share += density;
                if (share < 1f)
                    continue;
                share -= 1f;
                if (inBatch == ParticlesPerBatch)
                {
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetTexture(_particleTexture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    inBatch = 0;
                }
                ref readonly var p = ref particles[i];
                var half = emitter.SizeOf(p) * 0.5f;
                var color = ToColor(emitter.ColorOf(p));
                var centre = Mirror(p.Position);
                var r = right * half;
                var u = up * half;
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Corner(centre - r - u, 0f, 1f);
                Corner(centre + r - u, 1f, 1f);
                Corner(centre + r + u, 1f, 0f);
                Corner(centre - r + u, 0f, 0f);
                inBatch++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        BlendOver();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        static void Corner(Vector3 at, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(at.X, at.Y, at.Z);
        }
    }

    /// <summary>An engine world matrix as raylib takes it: mirrored into raylib's space, and transposed, as raylib's matrices are column-vector and System.Numerics' row-vector.</summary>
    public static Matrix4x4 ToRaylibModel(in Matrix4x4 world) => Matrix4x4.Transpose(world * MirrorZ);

    /// <summary>The engine camera as a raylib camera in raylib's space.</summary>
    public static Camera3D ToRaylibCamera(EngineCamera camera)
    {
        var rotation = camera.Transform.Rotation;
        var position = camera.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D(Mirror(position), Mirror(position + forward), Mirror(up), camera.FieldOfView, CameraProjection.Perspective);
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static byte Channel(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    public static RlColor ToColor(ColorRgba c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var model in _models)
            UnloadModel(model);
        foreach (var mesh in _alone)
            UnloadMesh(mesh);
        _custom.Dispose();
        _surfaces.Dispose();
        _sky.Dispose();
        UnloadTexture(_particleTexture);
        _single.Dispose();
        _instanced.Dispose();
    }

    /// <summary>One compiled lighting shader with its material and uniform locations; it sets each material's uniforms once per run of draws.</summary>
    private sealed class LitProgram : IDisposable
    {
        private readonly Shader _shader;
        private readonly int _locBaseColor;
        private readonly int _locPatternColor;
        private readonly int _locPatternKind;
        private readonly int _locPatternScale;
        private readonly int _locEmission;
        private readonly int _locLightDir;
        private readonly int _locLightColor;
        private readonly int _locAmbient;
        private readonly int _locFogColor;
        private readonly int _locFogRange;
        private readonly int _locViewPos;
        private readonly int _locDetailFlat;
        private readonly int _locDetailSteep;
        private readonly int _locDetailScale;
        private readonly int _locSunGlow;
        private readonly int _locDetailReach;
        private readonly int _locLookCount;
        private readonly int _locLookPattern;
        private readonly int _locLookEmission;
        private readonly int _locLookDetailFlat;
        private readonly int _locLookDetailSteep;
        private readonly int _locLookDetailScale;
        private readonly Vector4[] _lookPattern = new Vector4[EngineMaterial.MaxLooks];
        private readonly Vector4[] _lookEmission = new Vector4[EngineMaterial.MaxLooks];
        private readonly Vector4[] _lookDetailFlat = new Vector4[EngineMaterial.MaxLooks];
        private readonly Vector4[] _lookDetailSteep = new Vector4[EngineMaterial.MaxLooks];
        private readonly float[] _lookDetailScale = new float[EngineMaterial.MaxLooks];
        private int _lookCount;
        private EngineMaterial? _last;

        public LitProgram(string vertex, bool instanced)
        {
            _shader = LoadShaderFromMemory(vertex, LitShader.Fragment);
            if (instanced)
            {
                // raylib feeds the per-instance matrices to the attribute at the model-matrix slot.
                var attribute = GetShaderLocationAttrib(_shader, LitShader.InstanceAttribute);
                InstanceAttributeFound = attribute >= 0;
                _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attribute;
            }
            Material = LoadMaterialDefault();
            Material.Shader = _shader;
            _locBaseColor = GetShaderLocation(_shader, "baseColor");
            _locPatternColor = GetShaderLocation(_shader, "patternColor");
            _locPatternKind = GetShaderLocation(_shader, "patternKind");
            _locPatternScale = GetShaderLocation(_shader, "patternScale");
            _locEmission = GetShaderLocation(_shader, "emission");
            _locLightDir = GetShaderLocation(_shader, "lightDir");
            _locLightColor = GetShaderLocation(_shader, "lightColor");
            _locAmbient = GetShaderLocation(_shader, "ambientColor");
            _locFogColor = GetShaderLocation(_shader, "fogColor");
            _locFogRange = GetShaderLocation(_shader, "fogRange");
            _locViewPos = GetShaderLocation(_shader, "viewPos");
            _locDetailFlat = GetShaderLocation(_shader, "detailFlat");
            _locDetailSteep = GetShaderLocation(_shader, "detailSteep");
            _locDetailScale = GetShaderLocation(_shader, "detailScale");
            _locSunGlow = GetShaderLocation(_shader, "sunGlow");
            _locDetailReach = GetShaderLocation(_shader, "detailReach");
            _locLookCount = GetShaderLocation(_shader, "lookCount");
            _locLookPattern = GetShaderLocation(_shader, "lookPattern");
            _locLookEmission = GetShaderLocation(_shader, "lookEmission");
            _locLookDetailFlat = GetShaderLocation(_shader, "lookDetailFlat");
            _locLookDetailSteep = GetShaderLocation(_shader, "lookDetailSteep");
            _locLookDetailScale = GetShaderLocation(_shader, "lookDetailScale");
        }

        public RlMaterial Material;

        public bool InstanceAttributeFound { get; }

        public bool Ready => IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();

        /// <summary>Forgets the material last set, at the start of a frame's draws.</summary>
        public void Forget() => _last = null;

        public void SetFrame(in LightingSettings lighting, Vector3 viewPosition, Texture2D surfaces, Vector2 detailReach)
        {
            SetShaderValue(_shader, _locDetailReach, detailReach, ShaderUniformDataType.Vec2);
            // raylib binds the diffuse map to texture0 for every draw with this material.
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = surfaces;
            _detailShown = surfaces.Id != Rlgl.GetTextureIdDefault();
            SetShaderValue(_shader, _locSunGlow, SkyLayer.GroundGlow(lighting), ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _locLightDir, Mirror(lighting.NormalizedDirection), ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _locLightColor, lighting.LightColor.ToVector3(), ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _locAmbient, lighting.AmbientColor.ToVector3(), ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _locFogColor, lighting.FogColor.ToVector3(), ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _locFogRange, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
            SetShaderValue(_shader, _locViewPos, Mirror(viewPosition), ShaderUniformDataType.Vec3);
        }

        public void SetMaterial(EngineMaterial material)
        {
            if (ReferenceEquals(material, _last))
                return;
            _last = material;
            SetLooks(material.Looks);
            SetShaderValue(_shader, _locBaseColor, material.Color.ToVector4(), ShaderUniformDataType.Vec4);
            SetShaderValue(_shader, _locPatternColor, material.PatternColor.ToVector4(), ShaderUniformDataType.Vec4);
            SetShaderValue(_shader, _locPatternKind, PatternKind(material.Pattern), ShaderUniformDataType.Int);
            SetShaderValue(_shader, _locPatternScale, material.PatternScale, ShaderUniformDataType.Float);
            SetShaderValue(_shader, _locEmission, material.Emission.ToVector3() * material.EmissionStrength, ShaderUniformDataType.Vec3);
            var detail = _detailShown && material.HasDetail;
            SetShaderValue(_shader, _locDetailScale, detail ? material.DetailScale : 0f, ShaderUniformDataType.Float);
            if (detail)
            {
                SetShaderValue(_shader, _locDetailFlat, material.Detail, ShaderUniformDataType.Vec4);
                SetShaderValue(_shader, _locDetailSteep, material.SteepDetail ?? material.Detail, ShaderUniformDataType.Vec4);
            }
        }

        private bool _detailShown;

        /// <summary>A merged mesh's table of looks, or none (a count of 0) for any other material.</summary>
        private void SetLooks(IReadOnlyList<EngineMaterial>? looks)
        {
            var count = looks is null ? 0 : Math.Min(looks.Count, EngineMaterial.MaxLooks);
            if (count != _lookCount)
            {
                _lookCount = count;
                SetShaderValue(_shader, _locLookCount, count, ShaderUniformDataType.Int);
            }
            if (count == 0)
                return;
            for (var i = 0; i < count; i++)
            {
                var m = looks![i];
                var kind = PatternKind(m.Pattern);
                _lookPattern[i] = new Vector4(m.PatternColor.R, m.PatternColor.G, m.PatternColor.B, kind);
                _lookEmission[i] = new Vector4(m.Emission.ToVector3() * m.EmissionStrength, m.PatternScale);
                var detail = _detailShown && m.HasDetail;
                _lookDetailFlat[i] = m.Detail;
                _lookDetailSteep[i] = m.SteepDetail ?? m.Detail;
                _lookDetailScale[i] = detail ? m.DetailScale : 0f;
            }
            SetShaderValueV(_shader, _locLookPattern, _lookPattern, ShaderUniformDataType.Vec4, count);
            SetShaderValueV(_shader, _locLookEmission, _lookEmission, ShaderUniformDataType.Vec4, count);
            SetShaderValueV(_shader, _locLookDetailFlat, _lookDetailFlat, ShaderUniformDataType.Vec4, count);
            SetShaderValueV(_shader, _locLookDetailSteep, _lookDetailSteep, ShaderUniformDataType.Vec4, count);
            SetShaderValueV(_shader, _locLookDetailScale, _lookDetailScale, ShaderUniformDataType.Float, count);
        }

        private static int PatternKind(SurfacePattern pattern) => pattern switch
        {
            SurfacePattern.Stripes => LitShader.PatternStripes,
            SurfacePattern.Checks => LitShader.PatternChecks,
            SurfacePattern.Panels => LitShader.PatternPanels,
            _ => LitShader.PatternNone,
        };

        // The material owns the shader: unloading it frees both.
        public void Dispose() => UnloadMaterial(Material);
    }
}
