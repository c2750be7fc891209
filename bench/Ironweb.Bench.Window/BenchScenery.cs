using System.Globalization;
using System.Numerics;
using System.Text;
using Ironweb.Desktop.Rendering;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Logging;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Bench.Window;

/// <summary>Fills the open scene with crates in front of the main camera, up to a mesh count, and writes what a measured frame drew.</summary>
internal static class BenchScenery
{
    private const int PerRow = 20;

    public static void FillTo(GameEngine engine, int meshes)
    {
        var list = new RenderList();
        list.Gather(engine);
        var missing = meshes - list.MeshCount;
        if (missing <= 0)
            return;
        var camera = list.Camera;
        var origin = camera?.Transform.Position ?? Vector3.Zero;
        var forward = camera?.Transform.Forward ?? Vector3.UnitZ;
        forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var root = engine.CreateObject("BenchCrates");
        var materials = new[]
        {
            Material.Patterned(new ColorRgba(0.55f, 0.38f, 0.22f), SurfacePattern.Panels, new ColorRgba(0.3f, 0.2f, 0.1f), 2f, "BenchCrate"),
            Material.Solid(new ColorRgba(0.5f, 0.52f, 0.56f), "BenchSteel"),
            Material.Patterned(new ColorRgba(0.75f, 0.2f, 0.15f), SurfacePattern.Stripes, new ColorRgba(0.9f, 0.85f, 0.8f), 3f, "BenchStripes"),
        };
        var shapes = new[] { MeshShape.Box, MeshShape.Cylinder, MeshShape.Sphere, MeshShape.Cone };
        for (var i = 0; i < missing; i++)
        {
            var row = i / PerRow;
            var column = (i % PerRow) - (PerRow / 2);
            var at = new Vector3(origin.X, 0.4f, origin.Z) + (forward * (14f + (row * 1.6f))) + (right * (column * 1.4f));
            MeshRenderer.AddPart(root, $"Crate{i}", shapes[i % shapes.Length], materials[i % materials.Length], at, new Vector3(0.8f), new Vector3(0f, i * 17f, 0f));
        }
    }

    public const string DumpFileName = "bench-scene.txt";

    /// <summary>
    /// Writes what the measured frames drew, in raylib's terms (picture settings, lighting, the game's own
    /// meshes, then each frame: its camera, its backdrop, its particles and one line per mesh with its look
    /// and raylib model matrix), so the plain raylib reference program can draw exactly the same frames.
    /// </summary>
    public static void Dump(RecordedFrames frames, ScenePresenter presenter, string path, Action<string> note)
    {
        if (frames.Count == 0)
            return;
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        void Floats(params float[] values)
        {
            foreach (var v in values)
                text.Append(' ').Append(v.ToString("R", inv));
        }
        var l = frames.Lighting;
        var direction = SceneRenderer.Mirror(l.NormalizedDirection);
        // How the picture reached the window: the 3D view's scale, its smoothing, whether it was multisampled
        // (a plain program asks the window for the samples), and the window's size.
        text.Append("picture");
        Floats(presenter.LastScale, (float)presenter.LastAntialiasing, presenter.LastAntialiasing == Ironweb.Game.State.Antialiasing.Msaa ? 1f : 0f,
            Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        text.AppendLine();
        text.Append("lighting");
        Floats(direction.X, direction.Y, direction.Z, l.LightColor.R, l.LightColor.G, l.LightColor.B, l.AmbientColor.R, l.AmbientColor.G, l.AmbientColor.B,
            l.FogColor.R, l.FogColor.G, l.FogColor.B, l.FogStart, l.FogEnd, l.SkyColor.R, l.SkyColor.G, l.SkyColor.B);
        text.AppendLine();
        // The game's own meshes, each once: "custom ID" with positions, normals and colours, then its triangles.
        var customs = new Dictionary<MeshData, int>(ReferenceEqualityComparer.Instance);
        for (var f = 0; f < frames.Count; f++)
        {
            foreach (var draw in frames.Meshes(f))
            {
                if (draw.Shape == MeshShape.Custom && draw.Renderer.Mesh is { } data && !customs.ContainsKey(data))
                    WriteCustom(text, customs[data] = customs.Count, data, Floats);
            }
        }
        // Each frame: "camera" with its view and clip distances, then its meshes.
        for (var f = 0; f < frames.Count; f++)
        {
            var view = frames.Camera(f);
            var (near, far) = frames.Clip(f);
            text.Append("camera");
            Floats(view.Position.X, view.Position.Y, view.Position.Z, view.Target.X, view.Target.Y, view.Target.Z, view.Up.X, view.Up.Y, view.Up.Z, view.FovY, near, far);
            text.AppendLine();
            // What showed behind the view: sky colour, fog colour, and the rows where the fade begins and ends.
            var b = frames.BackdropOf(f);
            text.Append("backdrop");
            Floats(b.Sky.R, b.Sky.G, b.Sky.B, b.Fog.R, b.Fog.G, b.Fog.B, b.Top, b.Bottom);
            text.AppendLine();
            foreach (var particle in frames.Particles(f))
            {
                var at = SceneRenderer.Mirror(particle.Position);
                var c = SceneRenderer.ToColor(particle.Color);
                text.Append("particle");
                Floats(at.X, at.Y, at.Z, particle.Half, c.R, c.G, c.B, c.A, particle.Additive ? 1f : 0f);
                text.AppendLine();
            }
            foreach (var draw in frames.Meshes(f))
            {
                var m = draw.Material;
                var model = SceneRenderer.ToRaylibModel(draw.World);
                text.Append("mesh ").Append((int)draw.Shape).Append(' ').Append((int)m.Pattern);
                Floats(m.Color.R, m.Color.G, m.Color.B, m.Color.A, m.PatternColor.R, m.PatternColor.G, m.PatternColor.B, m.PatternColor.A, m.PatternScale,
                    m.Emission.R * m.EmissionStrength, m.Emission.G * m.EmissionStrength, m.Emission.B * m.EmissionStrength);
                Floats(model.M11, model.M12, model.M13, model.M14, model.M21, model.M22, model.M23, model.M24,
                    model.M31, model.M32, model.M33, model.M34, model.M41, model.M42, model.M43, model.M44);
                if (draw.Shape == MeshShape.Custom && draw.Renderer.Mesh is { } custom)
                    text.Append(' ').Append(customs[custom]);
                text.AppendLine();
            }
        }
        File.WriteAllText(path, text.ToString());
        note($"bench: the {frames.Count} drawn frames are written to {path}");
    }

    private static void WriteCustom(StringBuilder text, int id, MeshData data, Action<float[]> floats)
    {
        text.Append("custom ").Append(id).Append(" vertices");
        for (var i = 0; i < data.Positions.Length; i++)
        {
            var (p, n, c) = (data.Positions[i], data.Normals[i], data.Colors[i]);
            floats([p.X, p.Y, p.Z, n.X, n.Y, n.Z, c.R, c.G, c.B, c.A]);
        }
        text.AppendLine();
        text.Append("custom ").Append(id).Append(" triangles");
        foreach (var index in data.Indices)
            text.Append(' ').Append(index);
        text.AppendLine();
    }

    public const string InterfaceFileName = "bench-interface.png";

    /// <summary>Writes the interface's cached picture as it stood (what the game lays over its view), for the reference to lay over its own.</summary>
    public static void DumpInterface(Ironweb.Desktop.Interface.WidgetRenderer widgets, string path, Log log)
    {
        if (widgets.Layer is not { } layer)
            return;
        var image = Raylib_cs.Raylib.LoadImageFromTexture(layer);
        // A render texture is stored upside down.
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        if (Raylib_cs.Raylib.ExportImage(image, path))
            log.Info($"bench: the interface picture ({image.Width}x{image.Height}) is written to {path}");
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
