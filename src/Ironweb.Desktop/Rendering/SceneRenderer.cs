using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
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
    private readonly Matrix4x4[] _shapeOffsets = new Matrix4x4[5];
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
    private bool _disposed;

    public SceneRenderer()
    {
        // Each shape is unit-sized and centred; raylib's cylinder and cone stand on y = 0, so they are lowered by half.
        Cache(MeshShape.Box, GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Cache(MeshShape.Cylinder, GenMeshCylinder(0.5f, 1f, 24), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Cache(MeshShape.Sphere, GenMeshSphere(0.5f, 16, 24), Matrix4x4.Identity);
        Cache(MeshShape.Cone, GenMeshCone(0.5f, 1f, 24), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Cache(MeshShape.Plane, GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);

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

    /// <summary>Whether the lighting shader compiled (a machine without OpenGL 3.3 falls back to raylib's default one).</summary>
    public bool ShaderReady => IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();

    public RenderList List { get; } = new();

    private void Cache(MeshShape shape, Mesh mesh, Matrix4x4 offset)
    {
        // The model owns the mesh from here on: unloading the model frees it.
        var model = LoadModelFromMesh(mesh);
        _models[(int)shape] = model;
        _meshes[(int)shape] = model.Meshes[0];
        _shapeOffsets[(int)shape] = offset;
    }

    /// <summary>Gathers the engine's scenes and draws them; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameEngine engine)
    {
        List.Gather(engine);
        ClearBackground(ToColor(List.ClearColor));
        var camera = List.Camera;
        if (camera is null)
            return;

        var pose = camera.Transform;
        var position = pose.Position;
        var rotation = pose.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var view = new Camera3D(Mirror(position), Mirror(position + forward), Mirror(up), camera.FieldOfView, CameraProjection.Perspective);

        Rlgl.SetClipPlanes(Math.Max(0.001f, camera.Near), Math.Max(camera.Near + 0.01f, camera.Far));
        BeginMode3D(view);
        SetFrameUniforms(List.Lighting, position);
        Rlgl.SetCullFace(CullFront);
        DrawMeshes();
        Rlgl.SetCullFace(CullBack);
        DrawParticles(Mirror(right), Mirror(up));
        EndMode3D();
    }

    private void DrawMeshes()
    {
        EngineMaterial? last = null;
        var meshes = List.Meshes;
        for (var i = 0; i < meshes.Length; i++)
        {
            ref readonly var draw = ref meshes[i];
            if (!ReferenceEquals(draw.Material, last))
            {
                last = draw.Material;
                SetMaterialUniforms(last);
            }
            var shape = (int)draw.Shape;
            var world = _shapeOffsets[shape] * draw.World * MirrorZ;
            // raylib's matrices are column-vector; System.Numerics' are row-vector.
            DrawMesh(_meshes[shape], _material, Matrix4x4.Transpose(world));
        }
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

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static byte Channel(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    public static RlColor ToColor(ColorRgba c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var model in _models)
            UnloadModel(model);
        UnloadTexture(_particleTexture);
        // The material owns the shader: unloading it frees both.
        UnloadMaterial(_material);
    }
}
