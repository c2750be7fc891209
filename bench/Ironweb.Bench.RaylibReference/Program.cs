using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironweb.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

// A plain raylib program drawing the frames the game's window benchmark drew: the file it writes
// (bench-scene.txt in its data folder) holds how the picture reached the window (the 3D view's
// scale, its smoothing, multisampling), the lighting, the game's own meshes, then each recorded
// frame's camera, its backdrop (sky, fog and the fade between), its particles and every mesh it
// drew with its look and model matrix; bench-interface.png beside it is the interface's picture.
// The frames are drawn in turn, over and over, as a plain program draws them: the backdrop, the
// meshes with repeated shape-and-look groups in one instanced call each (the game's own meshes,
// each one of a kind, one by one), the particles as textured quads in batches, the interface as
// one texture over all. The game's own shader and meshes and its C heap settings, the game's window
// size, no frame cap.
// Usage: Ironweb.Bench.RaylibReference SCENE-FILE [FRAMES]
// --first-frame: only open a window, show one cleared frame, say so on the console and close (the cold-start yardstick).
Ironweb.Desktop.Window.NativeHeap.KeepFreedMemory();
// Handled before the scene file is checked, since this mode needs none.
if (args.Length == 1 && args[0] == "--first-frame")
{
    // Only raylib's warnings, as the game asks for when started without --verbose, as the cold-start
    // bench starts it; the bench times the line after the first frame.
    SetTraceLogLevel(TraceLogLevel.Warning);
    InitWindow(1280, 720, "Raylib reference");
    BeginDrawing();
    ClearBackground(Color.SkyBlue);
    EndDrawing();
    Console.WriteLine("first frame shown");
    CloseWindow();
    return 0;
}
if (args.Length < 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("Usage: Ironweb.Bench.RaylibReference SCENE-FILE [FRAMES]  (the file comes from `Ironweb.Bench.Window --frames N --scene Showcase --data-dir DIR`)");
    return 2;
}
// A missing or unreadable count falls back to 600.
var frames = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 600;
const int WarmUp = 60;

var lines = File.ReadAllLines(args[0]);
static float[] Numbers(string line, int skip) =>
    line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(skip).Select(w => float.Parse(w, CultureInfo.InvariantCulture)).ToArray();
var picture = lines.FirstOrDefault(line => line.StartsWith("picture ", StringComparison.Ordinal)) is { } p ? Numbers(p, 1) : [1f, 0f, 1f];
var l = Numbers(lines.First(line => line.StartsWith("lighting ", StringComparison.Ordinal)), 1);
var (scale, smoothing, multisampled) = (picture[0], (int)picture[1], picture[2] > 0.5f);
// The game's window size (1280x720 when the file does not say).
var (windowWidth, windowHeight) = picture.Length >= 5 && picture[3] > 0 && picture[4] > 0 ? ((int)picture[3], (int)picture[4]) : (1280, 720);
const int SmoothingPass = 1;
const int CustomShape = 5;
static (int Shape, int Pattern, Vector4 Color, Vector4 Second, float Scale, Vector3 Emission, Matrix4x4 Model, int Custom) MeshLine(string line)
{
    var words = line.Split(' ');
    var f = Numbers(line, 3);
    var model = new Matrix4x4(f[12], f[13], f[14], f[15], f[16], f[17], f[18], f[19], f[20], f[21], f[22], f[23], f[24], f[25], f[26], f[27]);
    var shape = int.Parse(words[1], CultureInfo.InvariantCulture);
    return (shape, int.Parse(words[2], CultureInfo.InvariantCulture),
        new Vector4(f[0], f[1], f[2], f[3]), new Vector4(f[4], f[5], f[6], f[7]), f[8], new Vector3(f[9], f[10], f[11]), model,
        shape == CustomShape ? (int)f[28] : -1);
}
// Each "camera" line starts a frame; the "backdrop", "particle" and "mesh" lines after it are that frame's.
var frameList = new List<(float[] Camera, List<(int Shape, int Pattern, Vector4 Color, Vector4 Second, float Scale, Vector3 Emission, Matrix4x4 Model, int Custom)> Meshes, List<float[]> Particles, float[]? Backdrop)>();
foreach (var line in lines)
{
    if (line.StartsWith("camera ", StringComparison.Ordinal))
        frameList.Add((Numbers(line, 1), [], [], null));
    else if (frameList.Count == 0)
        continue;
    else if (line.StartsWith("mesh ", StringComparison.Ordinal))
        frameList[^1].Meshes.Add(MeshLine(line));
    else if (line.StartsWith("particle ", StringComparison.Ordinal))
        frameList[^1].Particles.Add(Numbers(line, 1));
    else if (line.StartsWith("backdrop ", StringComparison.Ordinal))
        frameList[^1] = frameList[^1] with { Backdrop = Numbers(line, 1) };
}
if (frameList.Count == 0)
{
    Console.Error.WriteLine($"{args[0]} holds no frame.");
    return 2;
}
var meshCount = (int)Math.Round(frameList.Average(f => f.Meshes.Count));
var particleCount = (int)Math.Round(frameList.Average(f => f.Particles.Count));

SetTraceLogLevel(TraceLogLevel.Warning);
if (multisampled)
    SetConfigFlags(ConfigFlags.Msaa4xHint);
InitWindow(windowWidth, windowHeight, "Raylib reference");
SetTargetFPS(0);
var (viewWidth, viewHeight) = ((int)MathF.Round(windowWidth * scale), (int)MathF.Round(windowHeight * scale));
var toTexture = scale < 0.999f || smoothing == SmoothingPass;
var target = toTexture ? LoadRenderTexture(viewWidth, viewHeight) : default;
if (toTexture)
    SetTextureFilter(target.Texture, TextureFilter.Bilinear);
var pass = LoadShaderFromMemory(null, EdgeSmoothingShader.Fragment);
SetShaderValue(pass, GetShaderLocation(pass, "texelSize"), new Vector2(1f / viewWidth, 1f / viewHeight), ShaderUniformDataType.Vec2);

var shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
var material = LoadMaterialDefault();
material.Shader = shader;
var instancedShader = LoadShaderFromMemory(LitShader.InstancedVertex, LitShader.Fragment);
unsafe
{
    // raylib feeds the per-instance matrices to the attribute at the model-matrix slot.
    instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(instancedShader, LitShader.InstanceAttribute);
}
var instancedMaterial = LoadMaterialDefault();
instancedMaterial.Shader = instancedShader;
var dot = GenImageGradientRadial(32, 32, 0.1f, Color.White, new Color(255, 255, 255, 0));
var particleTexture = LoadTextureFromImage(dot);
UnloadImage(dot);
SetTextureFilter(particleTexture, TextureFilter.Bilinear);
var interfacePath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(args[0]))!, "bench-interface.png");
var hasInterface = File.Exists(interfacePath);
var interfaceTexture = hasInterface ? LoadTexture(interfacePath) : default;
Mesh[] shapes = [ShapeMeshes.Of(Ironweb.Engine.Rendering.MeshShape.Box), ShapeMeshes.Of(Ironweb.Engine.Rendering.MeshShape.Cylinder), ShapeMeshes.Of(Ironweb.Engine.Rendering.MeshShape.Sphere), ShapeMeshes.Of(Ironweb.Engine.Rendering.MeshShape.Cone), ShapeMeshes.Of(Ironweb.Engine.Rendering.MeshShape.Plane)];
var customs = new Dictionary<int, Mesh>();
foreach (var line in lines.Where(line => line.StartsWith("custom ", StringComparison.Ordinal) && line.Contains(" vertices", StringComparison.Ordinal)))
{
    var id = int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
    var v = Numbers(line, 3);
    var triangles = lines.First(t => t.StartsWith($"custom {id} triangles", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(3).Select(w => ushort.Parse(w, CultureInfo.InvariantCulture)).ToArray();
    customs[id] = UploadCustom(v, triangles);
}

static unsafe Mesh UploadCustom(float[] v, ushort[] triangles)
{
    var count = v.Length / 10;
    var mesh = new Mesh(count, triangles.Length / 3);
    mesh.AllocVertices();
    mesh.AllocNormals();
    mesh.AllocColors();
    mesh.AllocIndices();
    var vertices = mesh.VerticesAs<Vector3>();
    var normals = mesh.NormalsAs<Vector3>();
    var colors = mesh.ColorsAs<Color>();
    var indices = mesh.IndicesAs<ushort>();
    static byte Byte(float x) => (byte)Math.Clamp((int)MathF.Round(x * 255f), 0, 255);
    for (var i = 0; i < count; i++)
    {
        var at = i * 10;
        vertices[i] = new Vector3(v[at], v[at + 1], v[at + 2]);
        normals[i] = new Vector3(v[at + 3], v[at + 4], v[at + 5]);
        colors[i] = new Color(Byte(v[at + 6]), Byte(v[at + 7]), Byte(v[at + 8]), Byte(v[at + 9]));
    }
    for (var i = 0; i < triangles.Length; i++)
        indices[i] = triangles[i];
    UploadMesh(&mesh, false);
    return mesh;
}
int Loc(string name) => GetShaderLocation(shader, name);
int InstancedLoc(string name) => GetShaderLocation(instancedShader, name);
var (baseColor, patternColor, patternKind, patternScale, emission) = (Loc("baseColor"), Loc("patternColor"), Loc("patternKind"), Loc("patternScale"), Loc("emission"));
var (iBaseColor, iPatternColor, iPatternKind, iPatternScale, iEmission) = (InstancedLoc("baseColor"), InstancedLoc("patternColor"), InstancedLoc("patternKind"), InstancedLoc("patternScale"), InstancedLoc("emission"));

static Camera3D CameraOf(float[] c) => new(new Vector3(c[0], c[1], c[2]), new Vector3(c[3], c[4], c[5]), new Vector3(c[6], c[7], c[8]), c[9], CameraProjection.Perspective);
var cameras = frameList.Select(f => CameraOf(f.Camera)).ToArray();
// Each frame's meshes in groups of one shape and one look: a group of two or more is one instanced draw.
var frameGroups = frameList.Select(f => f.Meshes
    .GroupBy(m => (m.Shape, m.Pattern, m.Color, m.Second, m.Scale, m.Emission, Custom: m.Shape == CustomShape ? m.Custom : -1))
    .Select(g => (First: g.First(), Models: g.Select(m => m.Model).ToArray()))
    .ToArray()).ToArray();
foreach (var program in new[] { shader, instancedShader })
{
    SetShaderValue(program, GetShaderLocation(program, "lightDir"), new Vector3(l[0], l[1], l[2]), ShaderUniformDataType.Vec3);
    SetShaderValue(program, GetShaderLocation(program, "lightColor"), new Vector3(l[3], l[4], l[5]), ShaderUniformDataType.Vec3);
    SetShaderValue(program, GetShaderLocation(program, "ambientColor"), new Vector3(l[6], l[7], l[8]), ShaderUniformDataType.Vec3);
    SetShaderValue(program, GetShaderLocation(program, "fogColor"), new Vector3(l[9], l[10], l[11]), ShaderUniformDataType.Vec3);
    SetShaderValue(program, GetShaderLocation(program, "fogRange"), new Vector2(l[12], l[13]), ShaderUniformDataType.Vec2);
}
var viewPos = Loc("viewPos");
var iViewPos = InstancedLoc("viewPos");
var sky = new Color((byte)(l[14] * 255), (byte)(l[15] * 255), (byte)(l[16] * 255), (byte)255);

var times = new double[frames];
double drawMs = 0, presentMs = 0;
var last = Stopwatch.GetTimestamp();
for (var frame = -WarmUp; frame < frames && !WindowShouldClose(); frame++)
{
    var drawStart = Stopwatch.GetTimestamp();
    var shown = ((frame % cameras.Length) + cameras.Length) % cameras.Length;
    var (camera, c) = (cameras[shown], frameList[shown].Camera);
    BeginDrawing();
    if (toTexture)
        BeginTextureMode(target);
    DrawBackdropOf(frameList[shown].Backdrop, sky, toTexture ? viewWidth : windowWidth, toTexture ? viewHeight : windowHeight);
    Rlgl.SetClipPlanes(c[10], c[11]);
    SetShaderValue(shader, viewPos, camera.Position, ShaderUniformDataType.Vec3);
    SetShaderValue(instancedShader, iViewPos, camera.Position, ShaderUniformDataType.Vec3);
    BeginMode3D(camera);
    // The scene is mirrored into raylib's space, so front faces wind the other way.
    Rlgl.SetCullFace(0);
    foreach (var (m, models) in frameGroups[shown])
    {
        if (models.Length >= 2 && m.Shape != CustomShape)
        {
            SetShaderValue(instancedShader, iBaseColor, m.Color, ShaderUniformDataType.Vec4);
            SetShaderValue(instancedShader, iPatternColor, m.Second, ShaderUniformDataType.Vec4);
            SetShaderValue(instancedShader, iPatternKind, m.Pattern, ShaderUniformDataType.Int);
            SetShaderValue(instancedShader, iPatternScale, m.Scale, ShaderUniformDataType.Float);
            SetShaderValue(instancedShader, iEmission, m.Emission, ShaderUniformDataType.Vec3);
            DrawInstanced(shapes[m.Shape], instancedMaterial, models);
            continue;
        }
        SetShaderValue(shader, baseColor, m.Color, ShaderUniformDataType.Vec4);
        SetShaderValue(shader, patternColor, m.Second, ShaderUniformDataType.Vec4);
        SetShaderValue(shader, patternKind, m.Pattern, ShaderUniformDataType.Int);
        SetShaderValue(shader, patternScale, m.Scale, ShaderUniformDataType.Float);
        SetShaderValue(shader, emission, m.Emission, ShaderUniformDataType.Vec3);
        foreach (var model in models)
            DrawMesh(m.Shape == CustomShape ? customs[m.Custom] : shapes[m.Shape], material, model);
    }
    Rlgl.SetCullFace(1);
    DrawParticlesOf(frameList[shown].Particles, camera, particleTexture);
    EndMode3D();
    if (toTexture)
    {
        EndTextureMode();
        if (smoothing == SmoothingPass)
            BeginShaderMode(pass);
        DrawTexturePro(target.Texture, new Rectangle(0, 0, viewWidth, -viewHeight), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Color.White);
        if (smoothing == SmoothingPass)
            EndShaderMode();
    }
    if (hasInterface)
        DrawTexture(interfaceTexture, 0, 0, Color.White);
    var presentStart = Stopwatch.GetTimestamp();
    EndDrawing();
    var now = Stopwatch.GetTimestamp();
    if (frame >= 0)
    {
        times[frame] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        drawMs += Stopwatch.GetElapsedTime(drawStart, presentStart).TotalMilliseconds;
        presentMs += Stopwatch.GetElapsedTime(presentStart, now).TotalMilliseconds;
    }
    last = now;
}
CloseWindow();

Array.Sort(times);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"raylib reference ({meshCount} meshes and {particleCount} particles in each of {cameras.Length} recorded frames on average, interface picture {(hasInterface ? "laid over" : "none")}, {frames} frames, render scale {scale:0.00}, smoothing {smoothing}, multisampled {multisampled}): median {times[frames / 2]:0.00} ms, p99 {times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)]:0.00} ms"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"raylib reference frame parts (mean): draw calls {drawMs / frames:0.00} ms, present {presentMs / frames:0.00} ms"));
return 0;

static unsafe void DrawInstanced(Mesh mesh, Material material, Matrix4x4[] models)
{
    fixed (Matrix4x4* transforms = models)
        DrawMeshInstanced(mesh, material, transforms, models.Length);
}

// The backdrop as the game draws it: cleared to the fog colour, the sky above its top row, the fade down to the horizon.
static void DrawBackdropOf(float[]? b, Color sky, int width, int height)
{
    if (b is null)
    {
        ClearBackground(sky);
        return;
    }
    var skyColor = new Color((byte)b[0], (byte)b[1], (byte)b[2], (byte)255);
    var fogColor = new Color((byte)b[3], (byte)b[4], (byte)b[5], (byte)255);
    var (top, bottom) = ((int)b[6], (int)b[7]);
    ClearBackground(fogColor);
    if (bottom <= 0)
        return;
    if (top >= height)
    {
        ClearBackground(skyColor);
        return;
    }
    if (top > 0)
        DrawRectangle(0, 0, width, top, skyColor);
    DrawRectangleGradientV(0, top, width, bottom - top, skyColor, fogColor);
    Rlgl.DrawRenderBatchActive();
}

// Camera-facing textured quads, in batches of raylib's default size; additive ones add light.
static void DrawParticlesOf(List<float[]> particles, Camera3D camera, Texture2D texture)
{
    if (particles.Count == 0)
        return;
    var forward = Vector3.Normalize(camera.Target - camera.Position);
    var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
    var up = Vector3.Cross(right, forward);
    Rlgl.DrawRenderBatchActive();
    Rlgl.DisableDepthMask();
    Rlgl.DisableBackfaceCulling();
    foreach (var additive in new[] { true, false })
    {
        BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var inBatch = 0;
        foreach (var p in particles)
        {
            if ((p[8] > 0.5f) != additive)
                continue;
            if (inBatch == 1024)
            {
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetTexture(texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                inBatch = 0;
            }
            var centre = new Vector3(p[0], p[1], p[2]);
            var r = right * p[3];
            var u = up * p[3];
            Rlgl.Color4ub((byte)p[4], (byte)p[5], (byte)p[6], (byte)p[7]);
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
