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
    private readonly Shader _shader;
    private readonly RlMaterial _material;
    private readonly Texture2D _particleTexture;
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
    private readonly CustomMeshes _custom = new();
    private bool _disposed;

    public SceneRenderer()
    {
        Cache(MeshShape.Box, GenMeshCube(1f, 1f, 1f));
        Cache(MeshShape.Cylinder, ShapeMeshes.Cylinder(20));
        Cache(MeshShape.Sphere, ShapeMeshes.Sphere(10, 16));
        Cache(MeshShape.Cone, ShapeMeshes.Cone(20));
        Cache(MeshShape.Plane, GenMeshPlane(1f, 1f, 1, 1));

        _shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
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

        var dot = GenImageGradientRadial(32, 32, 0.1f, RlColor.White, new RlColor(255, 255, 255, 0));
        _particleTexture = LoadTextureFromImage(dot);
        UnloadImage(dot);
        SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    /// <summary>Vertices of each cached shape, in <see cref="MeshShape"/> order.</summary>
    public string VertexCounts => string.Join(", ", _meshes.Select((m, i) => $"{(MeshShape)i} {m.VertexCount}"));

    /// <summary>Whether the lighting shader compiled (a machine without OpenGL 3.3 falls back to raylib's default one).</summary>
    public bool ShaderReady => IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();

    public RenderList List { get; } = new();

    private void Cache(MeshShape shape, Mesh mesh)
    {
        // The model owns the mesh from here on: unloading the model frees it.
        var model = LoadModelFromMesh(mesh);
        _models[(int)shape] = model;
        _meshes[(int)shape] = model.Meshes[0];
    }

    /// <summary>Gathers the engine's scenes and draws them; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameEngine engine)
    {
        List.Gather(engine);
        _custom.NextFrame();
        ClearBackground(ToColor(List.ClearColor));
        var camera = List.Camera;
        if (camera is null)
            return;

        var rotation = camera.Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (camera.ClearColor is null)
            DrawSky(List.Lighting, forward, up, camera.FieldOfView);
        var view = ToRaylibCamera(camera);

        Rlgl.SetClipPlanes(Math.Max(0.001f, camera.Near), Math.Max(camera.Near + 0.01f, camera.Far));
        BeginMode3D(view);
        SetFrameUniforms(List.Lighting, camera.Transform.Position);
        Rlgl.SetCullFace(CullFront);
        DrawMeshes();
        Rlgl.SetCullFace(CullBack);
        DrawParticles(Mirror(right), Mirror(up));
        EndMode3D();
    }

    /// <summary>
    /// The sky fades from its own colour overhead into the fog colour at the horizon, so distant
    /// ground melts into it instead of ending at a line.
    /// </summary>
    private static void DrawSky(in LightingSettings lighting, Vector3 forward, Vector3 up, float fieldOfView)
    {
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var level = new Vector3(forward.X, 0f, forward.Z);
        if (level.LengthSquared() < 1e-6f)
            return;
        level = Vector3.Normalize(level);
        var ahead = Vector3.Dot(level, forward);
        if (ahead <= 0.01f)
            return;
        var tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var horizon = (height * 0.5f) - (Vector3.Dot(level, up) / ahead / tanHalf * height * 0.5f);
        var sky = ToColor(lighting.SkyColor);
        var fog = ToColor(lighting.FogColor);
        var top = (int)Math.Clamp(horizon - (height * 0.6f), -height, height);
        var bottom = (int)Math.Clamp(horizon, 0f, height);
        if (top > 0)
            DrawRectangle(0, 0, width, top, sky);
        if (bottom > top)
            DrawRectangleGradientV(0, top, width, bottom - top, sky, fog);
        if (bottom < height)
            DrawRectangle(0, bottom, width, height - bottom, fog);
        // The 3D pass draws over this; it must reach the screen first.
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawMeshes()
    {
        var meshes = List.Meshes;
        SortByMaterial(meshes);
        EngineMaterial? last = null;
        for (var k = 0; k < meshes.Length; k++)
        {
            ref readonly var draw = ref meshes[(int)(_order[k] & IndexMask)];
            if (!ReferenceEquals(draw.Material, last))
            {
                last = draw.Material;
                SetMaterialUniforms(last);
            }
            var mesh = draw.Shape == MeshShape.Custom ? _custom.Get(draw.Renderer.Mesh!) : _meshes[(int)draw.Shape];
            DrawMesh(mesh, _material, ToRaylibModel(draw.World));
        }
    }

    private const long IndexMask = (1L << 24) - 1;
    private long[] _order = new long[512];

    /// <summary>
    /// Orders the draws so that each material's uniforms are set once: opaque before see-through,
    /// then by material, then by shape. The keys carry the index, so one sort of plain numbers does it.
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

    private void SetFrameUniforms(in LightingSettings lighting, Vector3 viewPosition)
    {
        SetShaderValue(_shader, _locLightDir, Mirror(lighting.NormalizedDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locLightColor, lighting.LightColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locAmbient, lighting.AmbientColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogColor, lighting.FogColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogRange, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
        SetShaderValue(_shader, _locViewPos, Mirror(viewPosition), ShaderUniformDataType.Vec3);
    }

    private void SetMaterialUniforms(EngineMaterial material)
    {
        SetShaderValue(_shader, _locBaseColor, material.Color.ToVector4(), ShaderUniformDataType.Vec4);
        SetShaderValue(_shader, _locPatternColor, material.PatternColor.ToVector4(), ShaderUniformDataType.Vec4);
        var kind = material.Pattern switch
        {
            SurfacePattern.Stripes => LitShader.PatternStripes,
            SurfacePattern.Checks => LitShader.PatternChecks,
            SurfacePattern.Panels => LitShader.PatternPanels,
            _ => LitShader.PatternNone,
        };
        SetShaderValue(_shader, _locPatternKind, kind, ShaderUniformDataType.Int);
        SetShaderValue(_shader, _locPatternScale, material.PatternScale, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _locEmission, material.Emission.ToVector3() * material.EmissionStrength, ShaderUniformDataType.Vec3);
    }

    private void DrawParticles(Vector3 right, Vector3 up)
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
            BeginBlendMode(emitter.Settings.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_particleTexture.Id);
            var particles = emitter.Particles;
            var inBatch = 0;
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < particles.Length; i++)
            {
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
            EndBlendMode();
        }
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
        _custom.Dispose();
        UnloadTexture(_particleTexture);
        // The material owns the shader: unloading it frees both.
        UnloadMaterial(_material);
    }
}
