using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>
/// Stations that differ with their place (a wooden halt, a high loading dock) and the lamps that
/// go with them (an oil lantern on a post, a floodlight mast), and the caravan thrown on its side.
/// Each faces +Z with the track on its +X side, as the platform does.
/// </summary>
public static partial class Props
{
    /// <summary>A low wooden halt: planks on trestles, a lean-to shelter with a bench, a name board on two posts.</summary>
    private static void Halt(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var size = SizeOf(prop, V(3f, 0.5f, 12f));
        Part(root, "Deck", MeshShape.Box, Palette.Planks, V(0f, size.Y - 0.08f, 0f), V(size.X, 0.16f, size.Z));
        for (var i = 0; i < 4; i++)
        {
            var z = ((i / 3f) - 0.5f) * (size.Z - 0.6f);
            Part(root, $"Trestle{i}", MeshShape.Box, Palette.Wood, V(0f, (size.Y - 0.16f) * 0.5f, z), V(size.X - 0.3f, size.Y - 0.16f, 0.25f));
        }
        // The edge towards the rails, worn pale.
        Part(root, "Edge", MeshShape.Box, Palette.Wood, V((size.X * 0.5f) - 0.12f, size.Y + 0.01f, 0f), V(0.24f, 0.04f, size.Z));
        var shelter = size.Z * 0.18f;
        Part(root, "ShelterBack", MeshShape.Box, Palette.Timber, V((-size.X * 0.5f) + 0.1f, size.Y + 1.2f, shelter), V(0.15f, 2.4f, 3.2f));
        Part(root, "ShelterRoof", MeshShape.Box, Palette.Roof, V((-size.X * 0.5f) + 0.8f, size.Y + 2.45f, shelter), V(1.9f, 0.1f, 3.6f), V(0f, 0f, -12f));
        Part(root, "ShelterPostL", MeshShape.Box, Palette.Wood, V(0.2f, size.Y + 1.05f, shelter - 1.5f), V(0.12f, 2.1f, 0.12f));
        Part(root, "ShelterPostR", MeshShape.Box, Palette.Wood, V(0.2f, size.Y + 1.05f, shelter + 1.5f), V(0.12f, 2.1f, 0.12f));
        Part(root, "Bench", MeshShape.Box, Palette.Wood, V((-size.X * 0.5f) + 0.5f, size.Y + 0.45f, shelter), V(0.45f, 0.08f, 2.4f));
        var board = -size.Z * 0.3f;
        Part(root, "BoardPostL", MeshShape.Box, Palette.Wood, V(-0.6f, size.Y + 1f, board - 0.9f), V(0.1f, 2f, 0.1f));
        Part(root, "BoardPostR", MeshShape.Box, Palette.Wood, V(-0.6f, size.Y + 1f, board + 0.9f), V(0.1f, 2f, 0.1f));
        Part(root, "Board", MeshShape.Box, Palette.White, V(-0.6f, size.Y + 1.9f, board), V(0.08f, 0.45f, 2f));
        solids.Add((V(size.X, size.Y, size.Z), V(0f, size.Y * 0.5f, 0f)));
    }

    /// <summary>A loading dock: a high concrete deck at wagon-floor height with a ramp at one end, a steel edge, bollards and a crate or two.</summary>
    private static void LoadingDock(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var size = SizeOf(prop, V(5f, 1.2f, 16f));
        var deck = PaintOr(prop, Palette.Concrete);
        Part(root, "Deck", MeshShape.Box, deck, V(0f, size.Y * 0.5f, 0f), size);
        Part(root, "Edge", MeshShape.Box, Palette.Rust, V((size.X * 0.5f) - 0.1f, size.Y + 0.03f, 0f), V(0.2f, 0.06f, size.Z));
        // The ramp down at the far end, for carts.
        var rampLength = size.Y * 3f;
        var slope = MathF.Atan2(size.Y, rampLength) * 180f / MathF.PI;
        Part(root, "Ramp", MeshShape.Box, deck, V(0f, size.Y * 0.45f, (size.Z * 0.5f) + (rampLength * 0.5f) - 0.2f), V(size.X * 0.7f, 0.2f, MathF.Sqrt((rampLength * rampLength) + (size.Y * size.Y))), V(slope, 0f, 0f));
        for (var i = 0; i < 3; i++)
            Part(root, $"Bollard{i}", MeshShape.Cylinder, Palette.Yellow, V((size.X * 0.5f) - 0.45f, size.Y + 0.35f, ((i - 1) * size.Z * 0.35f)), V(0.22f, 0.7f, 0.22f));
        Part(root, "Crates", MeshShape.Box, Palette.Timber, V(-size.X * 0.25f, size.Y + 0.5f, -size.Z * 0.3f), V(1.1f, 1f, 1.1f), V(0f, 12f, 0f));
        Part(root, "CrateTop", MeshShape.Box, Palette.Timber, V(-size.X * 0.25f, size.Y + 1.35f, -size.Z * 0.3f), V(0.8f, 0.7f, 0.8f), V(0f, 40f, 0f));
        Part(root, "Drum", MeshShape.Cylinder, Palette.Rust, V(-size.X * 0.3f, size.Y + 0.45f, size.Z * 0.15f), V(0.6f, 0.9f, 0.6f));
        solids.Add((size, V(0f, size.Y * 0.5f, 0f)));
    }

    /// <summary>An oil lantern hung from the arm of a wooden post: a halt's or a mine's light, warm and low.</summary>
    private static void OilLamp(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        Part(root, "Post", MeshShape.Box, Palette.Wood, V(0f, 1.5f, 0f), V(0.16f, 3f, 0.16f));
        Part(root, "Arm", MeshShape.Box, Palette.Wood, V(0.3f, 2.85f, 0f), V(0.7f, 0.1f, 0.1f));
        Part(root, "Strut", MeshShape.Box, Palette.Wood, V(0.18f, 2.6f, 0f), V(0.45f, 0.06f, 0.06f), V(0f, 0f, -40f));
        Part(root, "Cap", MeshShape.Cone, Palette.DarkSteel, V(0.6f, 2.62f, 0f), V(0.3f, 0.16f, 0.3f));
        Part(root, "Lantern", MeshShape.Box, Palette.Flame, V(0.6f, 2.4f, 0f), V(0.2f, 0.3f, 0.2f));
        Part(root, "Base", MeshShape.Box, Palette.DarkSteel, V(0.6f, 2.22f, 0f), V(0.24f, 0.06f, 0.24f));
        solids.Add(Standing(0.3f, 3f, 0.3f));
    }

    /// <summary>A tall steel floodlight mast with a bank of lamps and a caged ladder: a yard's, a depot's, a compound's.</summary>
    private static void Floodlight(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float h = 9f;
        Part(root, "Foot", MeshShape.Box, Palette.Concrete, V(0f, 0.25f, 0f), V(0.9f, 0.5f, 0.9f));
        Part(root, "Mast", MeshShape.Box, Palette.Gunmetal, V(0f, h * 0.5f, 0f), V(0.25f, h, 0.25f));
        Part(root, "Ladder", MeshShape.Box, Palette.DarkSteel, V(-0.25f, h * 0.45f, 0f), V(0.06f, h * 0.8f, 0.4f));
        Part(root, "Frame", MeshShape.Box, Palette.DarkSteel, V(0.2f, h + 0.1f, 0f), V(0.25f, 0.9f, 1.8f));
        for (var i = 0; i < 3; i++)
            Part(root, $"Lamp{i}", MeshShape.Box, Palette.Lamp, V(0.36f, h + 0.1f, (i - 1) * 0.55f), V(0.08f, 0.5f, 0.42f));
        solids.Add(Standing(0.9f, h, 0.9f));
    }

    /// <summary>A caravan thrown on its side by the wreck: its roof towards +X, its wheels in the air on the -X side, its door up.</summary>
    private static void OverturnedCaravan(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var paint = PaintOr(prop, Palette.Plaster);
        const float w = 2.3f, h = 2.2f, d = 5.2f;
        // On its side: the body's height lies along X, its width stands up.
        var lying = root?.AddChild("OnItsSide");
        lying?.Transform.LocalRotation = MathEx.Euler(0f, 0f, -88f);
        lying?.Transform.LocalPosition = V(-0.2f, w * 0.5f, 0f);
        Part(lying, "Shell", MeshShape.Box, paint, V(0f, 0.45f + (h * 0.5f), 0f), V(w, h, d));
        Part(lying, "Roof", MeshShape.Cylinder, paint, V(0f, 0.45f + h + 0.1f, 0f), V(w, d, 0.6f), V(90f, 0f, 0f));
        Part(lying, "Stripe", MeshShape.Box, Palette.Rust, V(0f, 0.45f + (h * 0.4f), 0f), V(w + 0.04f, 0.3f, d + 0.04f));
        Part(lying, "Window", MeshShape.Box, Palette.DarkWindow, V((w * 0.5f) + 0.01f, 0.45f + (h * 0.6f), 0.8f), V(0.04f, 0.7f, 1.6f));
        Part(lying, "Door", MeshShape.Box, Palette.Wood, V((w * 0.5f) + 0.02f, 0.45f + (h * 0.4f), -1.4f), V(0.05f, 1.8f, 0.8f));
        Part(lying, "Chassis", MeshShape.Box, Palette.DarkSteel, V(0f, 0.3f, 0f), V(w - 0.4f, 0.2f, d - 0.4f));
        Part(lying, "Axle", MeshShape.Box, Palette.DarkSteel, V(0f, 0.15f, 0.2f), V(w + 0.2f, 0.12f, 0.12f));
        Part(lying, "WheelL", MeshShape.Cylinder, Palette.DarkSteel, V(-(w * 0.5f) - 0.1f, 0.1f, 0.2f), V(0.8f, 0.25f, 0.8f), V(0f, 0f, 90f));
        Part(lying, "WheelR", MeshShape.Cylinder, Palette.DarkSteel, V((w * 0.5f) + 0.1f, 0.1f, 0.2f), V(0.8f, 0.25f, 0.8f), V(0f, 0f, 90f));
        Part(lying, "Hitch", MeshShape.Box, Palette.DarkSteel, V(0f, 0.3f, (d * 0.5f) + 0.5f), V(0.2f, 0.15f, 1.2f));
        // What spilled out of it.
        Part(root, "Mattress", MeshShape.Box, Palette.Canvas, V(4.1f, 0.1f, 1.4f), V(1.2f, 0.2f, 1.9f), V(0f, 25f, 0f));
        Part(root, "Panel", MeshShape.Box, paint, V(4.4f, 0.05f, -1.6f), V(1.4f, 0.06f, 1f), V(0f, -35f, 4f));
        Part(root, "Drawer", MeshShape.Box, Palette.Wood, V(-1.8f, 0.25f, 1.6f), V(0.6f, 0.5f, 0.5f), V(0f, 50f, 0f));
        solids.Add(Standing(h + 1.2f, w + 0.2f, d + 0.4f, 1.2f, 0f));
    }
}
