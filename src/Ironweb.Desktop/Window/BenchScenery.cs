/*
 * Counts the meshes a gathered render list already holds and adds only the shortfall, as rows of
 * small shapes laid out from the camera's position and heading, so the scene must be open before
 * the call.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Desktop.Window;

/// <summary>Fills the open scene with crates in front of the main camera, up to a mesh count, for the window benchmark.</summary>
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
        // Dropping the vertical part and normalising again keeps the rows level and their spacing
        // true when the camera is tilted.
        forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var root = new SceneObject("BenchCrates");
        var materials = new[]
        {
            Material.Patterned(new ColorRgba(0.55f, 0.38f, 0.22f), SurfacePattern.Panels, new ColorRgba(0.3f, 0.2f, 0.1f), 2f, "BenchCrate"),
            Material.Solid(new ColorRgba(0.5f, 0.52f, 0.56f), "BenchSteel"),
            Material.Patterned(new ColorRgba(0.75f, 0.2f, 0.15f), SurfacePattern.Stripes, new ColorRgba(0.9f, 0.85f, 0.8f), 3f, "BenchStripes"),
        };
        // Four shapes against three materials share no factor, so all twelve pairings appear
        // before crate 12 repeats crate 0's.
        var shapes = new[] { MeshShape.Box, MeshShape.Cylinder, MeshShape.Sphere, MeshShape.Cone };
        for (var i = 0; i < missing; i++)
        {
            var row = i / PerRow;
            // Columns run from -10 to 9: crate 0 lies 14 units ahead and 14 against the right
            // vector, and crate 20 starts the next row, 15.6 ahead.
            var column = (i % PerRow) - (PerRow / 2);
            var at = new Vector3(origin.X, 0.4f, origin.Z) + (forward * (14f + (row * 1.6f))) + (right * (column * 1.4f));
            MeshRenderer.AddPart(root, $"Crate{i}", shapes[i % shapes.Length], materials[i % materials.Length], at, new Vector3(0.8f), new Vector3(0f, i * 17f, 0f));
        }
    }
}
