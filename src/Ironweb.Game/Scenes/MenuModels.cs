using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The models the menu screens show, in one place, so the screens do not care how they are made.
/// The train and gun come from the model kit; the spider train and the riders are simple shapes for now.
/// </summary>
public static class MenuModels
{
    private static readonly Material Dark = Material.Solid(new ColorRgba(0.10f, 0.10f, 0.12f), "Dark");
    private static readonly Material Steel = Material.Solid(new ColorRgba(0.32f, 0.33f, 0.36f), "Steel");
    private static readonly Material Lamp = Material.Glowing(new ColorRgba(1f, 0.2f, 0.15f), new ColorRgba(1f, 0.15f, 0.1f), 2f, "RedEye");
    private static readonly Material Skin = Material.Solid(new ColorRgba(0.85f, 0.66f, 0.52f), "Skin");

    /// <summary>The player's train, nose along +Z.</summary>
    public static void PlayerTrain(SceneObject root, Material hull, Material gun) => Content.Models.PlayerTrain.Build(root, hull, gun);

    /// <summary>The machine gun on its own, barrels along +Z; returns the muzzle for the flash.</summary>
    public static SceneObject MountedGun(SceneObject root, Material skin) => Content.Models.MountedGun.Build(root, skin, flame: false).Muzzle;

    /// <summary>The spider train: a dark engine on eight legs with red eyes, nose along +Z.</summary>
    public static void SpiderTrain(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        MeshRenderer.AddPart(root, "Engine", MeshShape.Box, Dark, new Vector3(0f, 3.2f, 0f), new Vector3(3f, 2.6f, 7f));
        MeshRenderer.AddPart(root, "Boiler", MeshShape.Cylinder, Dark, new Vector3(0f, 4.2f, 1.2f), new Vector3(2f, 4f, 2f), new Vector3(90f, 0f, 0f));
        MeshRenderer.AddPart(root, "EyeL", MeshShape.Sphere, Lamp, new Vector3(-0.6f, 4.4f, 3.3f), new Vector3(0.45f));
        MeshRenderer.AddPart(root, "EyeR", MeshShape.Sphere, Lamp, new Vector3(0.6f, 4.4f, 3.3f), new Vector3(0.45f));
        for (var i = 0; i < 4; i++)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var z = -2.4f + (i * 1.6f);
                MeshRenderer.AddPart(root, $"Thigh{i}{side}", MeshShape.Box, Dark, new Vector3(side * 2.6f, 4f, z), new Vector3(2.6f, 0.3f, 0.3f), new Vector3(0f, 0f, side * -35f));
                MeshRenderer.AddPart(root, $"Shin{i}{side}", MeshShape.Box, Dark, new Vector3(side * 4.1f, 2f, z), new Vector3(0.3f, 4f, 0.3f), new Vector3(0f, 0f, side * 15f));
            }
        }
    }

    /// <summary>A person standing on the root, about <paramref name="height"/> tall.</summary>
    public static void Person(SceneObject root, ColorRgba clothes, float height = 1.8f)
    {
        ArgumentNullException.ThrowIfNull(root);
        var cloth = Material.Solid(clothes, "Clothes");
        var k = height / 1.8f;
        MeshRenderer.AddPart(root, "Legs", MeshShape.Box, Dark, new Vector3(0f, 0.45f * k, 0f), new Vector3(0.4f * k, 0.9f * k, 0.25f * k));
        MeshRenderer.AddPart(root, "Torso", MeshShape.Box, cloth, new Vector3(0f, 1.2f * k, 0f), new Vector3(0.5f * k, 0.65f * k, 0.3f * k));
        MeshRenderer.AddPart(root, "Head", MeshShape.Sphere, Skin, new Vector3(0f, 1.65f * k, 0f), new Vector3(0.3f * k));
    }
}
