/*
 * Builds the engine from primitive meshes, each added to the object the caller passes in, with a
 * fixed position, size and, where needed, rotation in degrees. The same object is returned so
 * calls can be chained. Nothing here checks for earlier parts, so a second call on one object adds
 * them again.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>The old green and red steam engine of the title pictures: scenery only, about 7 m long, facing +Z.</summary>
public static class SteamLocomotive
{
    public static SceneObject Build(SceneObject loco)
    {
        ArgumentNullException.ThrowIfNull(loco);
        // Cylinders stand along Y, so a quarter turn about X lays the boiler lengthwise and one
        // about Z turns the wheels' axles crosswise. The Y size therefore stays the cylinder's
        // length or thickness: 3.9 for the boiler, 0.16 for a wheel.
        var along = new Vector3(90f, 0f, 0f);
        var across = new Vector3(0f, 0f, 90f);
        MeshRenderer.AddPart(loco, "Frame", MeshShape.Box, Palette.Steel, new Vector3(0f, 0.85f, 0f), new Vector3(2f, 0.35f, 6.2f));
        MeshRenderer.AddPart(loco, "Boiler", MeshShape.Cylinder, Palette.Boiler, new Vector3(0f, 1.85f, 0.9f), new Vector3(1.6f, 3.9f, 1.6f), along);
        MeshRenderer.AddPart(loco, "SmokeboxDoor", MeshShape.Cylinder, Palette.Steel, new Vector3(0f, 1.85f, 2.9f), new Vector3(1.5f, 0.15f, 1.5f), along);
        MeshRenderer.AddPart(loco, "HeadLamp", MeshShape.Sphere, Palette.Lamp, new Vector3(0f, 2.85f, 2.95f), new Vector3(0.38f));
        MeshRenderer.AddPart(loco, "Chimney", MeshShape.Cylinder, Palette.Steel, new Vector3(0f, 3f, 2.2f), new Vector3(0.45f, 0.9f, 0.45f));
        // The half turn puts the cone's wide end up, making a flared rim.
        MeshRenderer.AddPart(loco, "ChimneyTop", MeshShape.Cone, Palette.Steel, new Vector3(0f, 3.65f, 2.2f), new Vector3(0.8f, 0.5f, 0.8f), new Vector3(180f, 0f, 0f));
        MeshRenderer.AddPart(loco, "SteamDome", MeshShape.Sphere, Palette.Brass, new Vector3(0f, 2.65f, 0.8f), new Vector3(0.75f, 0.7f, 0.75f));
        MeshRenderer.AddPart(loco, "Cab", MeshShape.Box, Palette.Cab, new Vector3(0f, 2.2f, -2f), new Vector3(2.1f, 2.4f, 1.9f));
        MeshRenderer.AddPart(loco, "CabRoof", MeshShape.Box, Palette.Roof, new Vector3(0f, 3.48f, -2f), new Vector3(2.4f, 0.16f, 2.3f));
        MeshRenderer.AddPart(loco, "Buffer", MeshShape.Box, Palette.Wheel, new Vector3(0f, 0.75f, 3.2f), new Vector3(2.2f, 0.35f, 0.25f));
        MeshRenderer.AddPart(loco, "Pilot", MeshShape.Box, Palette.Steel, new Vector3(0f, 0.45f, 3.45f), new Vector3(1.6f, 0.35f, 0.5f), new Vector3(-30f, 0f, 0f));
        // Three axles at z = -1.8, -0.2 and 1.4; the index and side keep the part names distinct.
        for (var i = 0; i < 3; i++)
        {
            var z = -1.8f + (i * 1.6f);
            MeshRenderer.AddPart(loco, $"Wheel{i}L", MeshShape.Cylinder, Palette.Wheel, new Vector3(-1.05f, 0.62f, z), new Vector3(1.15f, 0.16f, 1.15f), across);
            MeshRenderer.AddPart(loco, $"Hub{i}L", MeshShape.Cylinder, Palette.Brass, new Vector3(-1.15f, 0.62f, z), new Vector3(0.3f, 0.1f, 0.3f), across);
            MeshRenderer.AddPart(loco, $"Wheel{i}R", MeshShape.Cylinder, Palette.Wheel, new Vector3(1.05f, 0.62f, z), new Vector3(1.15f, 0.16f, 1.15f), across);
            MeshRenderer.AddPart(loco, $"Hub{i}R", MeshShape.Cylinder, Palette.Brass, new Vector3(1.15f, 0.62f, z), new Vector3(0.3f, 0.1f, 0.3f), across);
        }
        // Centred on the middle axle, the rod runs from z = -1.9 to 1.5 and so reaches the outer
        // hubs. Move it with the wheel spacing.
        MeshRenderer.AddPart(loco, "ConnectingRodL", MeshShape.Box, Palette.Brass, new Vector3(-1.2f, 0.72f, -0.2f), new Vector3(0.06f, 0.12f, 3.4f));
        MeshRenderer.AddPart(loco, "ConnectingRodR", MeshShape.Box, Palette.Brass, new Vector3(1.2f, 0.72f, -0.2f), new Vector3(0.06f, 0.12f, 3.4f));
        return loco;
    }
}
