using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironweb.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

// A plain raylib program drawing the scene the game's window benchmark drew: the file it writes
// (bench-scene.txt in its data folder) holds the camera, the lighting and every mesh with its look
// and model matrix. The game's own shader and meshes, 1280x720 with 4x MSAA, no frame cap.
// Usage: Ironweb.Bench.RaylibReference SCENE-FILE [FRAMES]
// --first-frame: only open a window, show one cleared frame and close (the cold-start yardstick).
if (args.Length == 1 && args[0] == "--first-frame")
{
    SetTraceLogLevel(TraceLogLevel.Warning);
    SetConfigFlags(ConfigFlags.Msaa4xHint);
    InitWindow(1280, 720, "Raylib reference");
    BeginDrawing();
    ClearBackground(Color.SkyBlue);
    EndDrawing();
    CloseWindow();
    return 0;
}
if (args.Length < 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("Usage: Ironweb.Bench.RaylibReference SCENE-FILE [FRAMES]  (the file comes from `Ironweb --scene Showcase --bench-frames N --data-dir DIR`)");
    return 2;
}
var frames = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 600;
const int WarmUp = 60;

var lines = File.ReadAllLines(args[0]);
static float[] Numbers(string line, int skip) =>
    line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(skip).Select(w => float.Parse(w, CultureInfo.InvariantCulture)).ToArray();
var c = Numbers(lines[0], 1);
var l = Numbers(lines[1], 1);
var meshes = lines.Skip(2).Where(line => line.StartsWith("mesh ", StringComparison.Ordinal)).Select(line =>
{
    var words = line.Split(' ');
    var f = Numbers(line, 3);
    var model = new Matrix4x4(f[12], f[13], f[14], f[15], f[16], f[17], f[18], f[19], f[20], f[21], f[22], f[23], f[24], f[25], f[26], f[27]);
    return (Shape: int.Parse(words[1], CultureInfo.InvariantCulture), Pattern: int.Parse(words[2], CultureInfo.InvariantCulture),
        Color: new Vector4(f[0], f[1], f[2], f[3]), Second: new Vector4(f[4], f[5], f[6], f[7]), Scale: f[8], Emission: new Vector3(f[9], f[10], f[11]), Model: model);
}).ToArray();

SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.Msaa4xHint);
InitWindow(1280, 720, "Raylib reference");
SetTargetFPS(0);

var shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
var material = LoadMaterialDefault();
material.Shader = shader;
Mesh[] shapes = [GenMeshCube(1f, 1f, 1f), ShapeMeshes.Cylinder(20), ShapeMeshes.Sphere(10, 16), ShapeMeshes.Cone(20), GenMeshPlane(1f, 1f, 1, 1)];
int Loc(string name) => GetShaderLocation(shader, name);
var (baseColor, patternColor, patternKind, patternScale, emission) = (Loc("baseColor"), Loc("patternColor"), Loc("patternKind"), Loc("patternScale"), Loc("emission"));

var camera = new Camera3D(new Vector3(c[0], c[1], c[2]), new Vector3(c[3], c[4], c[5]), new Vector3(c[6], c[7], c[8]), c[9], CameraProjection.Perspective);
SetShaderValue(shader, Loc("lightDir"), new Vector3(l[0], l[1], l[2]), ShaderUniformDataType.Vec3);
SetShaderValue(shader, Loc("lightColor"), new Vector3(l[3], l[4], l[5]), ShaderUniformDataType.Vec3);
SetShaderValue(shader, Loc("ambientColor"), new Vector3(l[6], l[7], l[8]), ShaderUniformDataType.Vec3);
SetShaderValue(shader, Loc("fogColor"), new Vector3(l[9], l[10], l[11]), ShaderUniformDataType.Vec3);
SetShaderValue(shader, Loc("fogRange"), new Vector2(l[12], l[13]), ShaderUniformDataType.Vec2);
SetShaderValue(shader, Loc("viewPos"), camera.Position, ShaderUniformDataType.Vec3);
var sky = new Color((byte)(l[14] * 255), (byte)(l[15] * 255), (byte)(l[16] * 255), (byte)255);

var times = new double[frames];
double drawMs = 0, presentMs = 0;
var last = Stopwatch.GetTimestamp();
for (var frame = -WarmUp; frame < frames && !WindowShouldClose(); frame++)
{
    var drawStart = Stopwatch.GetTimestamp();
    BeginDrawing();
    ClearBackground(sky);
    Rlgl.SetClipPlanes(c[10], c[11]);
    BeginMode3D(camera);
    // The scene is mirrored into raylib's space, so front faces wind the other way.
    Rlgl.SetCullFace(0);
    foreach (var m in meshes)
    {
        SetShaderValue(shader, baseColor, m.Color, ShaderUniformDataType.Vec4);
        SetShaderValue(shader, patternColor, m.Second, ShaderUniformDataType.Vec4);
        SetShaderValue(shader, patternKind, m.Pattern, ShaderUniformDataType.Int);
        SetShaderValue(shader, patternScale, m.Scale, ShaderUniformDataType.Float);
        SetShaderValue(shader, emission, m.Emission, ShaderUniformDataType.Vec3);
        DrawMesh(shapes[m.Shape], material, m.Model);
    }
    Rlgl.SetCullFace(1);
    EndMode3D();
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
    $"raylib reference ({meshes.Length} meshes, {frames} frames): median {times[frames / 2]:0.00} ms, p99 {times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)]:0.00} ms"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"raylib reference frame parts (mean): draw calls {drawMs / frames:0.00} ms, present {presentMs / frames:0.00} ms"));
return 0;
