using System.Numerics;
using Ironweb.Engine.Animation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The models the menu screens show, in one place, so the screens do not care how they are made.
/// Stand-in shapes for now, laid out as the shop handlers expect (the train's skin on
/// child 0 of child 0, the gun's on child 0 with a "GunFireAnimation" clip on the root).
/// </summary>
public static class MenuModels
{
    private static readonly Material Dark = Material.Solid(new ColorRgba(0.10f, 0.10f, 0.12f), "Dark");
    private static readonly Material Steel = Material.Solid(new ColorRgba(0.32f, 0.33f, 0.36f), "Steel");
    private static readonly Material Lamp = Material.Glowing(new ColorRgba(1f, 0.2f, 0.15f), new ColorRgba(1f, 0.15f, 0.1f), 2f, "RedEye");
    private static readonly Material Skin = Material.Solid(new ColorRgba(0.85f, 0.66f, 0.52f), "Skin");

    /// <summary>The player's train, nose along +Z.</summary>
    public static void PlayerTrain(SceneObject root, Material hull, Material gun)
    {
        ArgumentNullException.ThrowIfNull(root);
        var body = root.AddChild("Body");
        MeshRenderer.AddPart(body, "Hull", MeshShape.Box, hull, new Vector3(0f, 1.6f, 0f), new Vector3(2.4f, 2f, 7f));
        MeshRenderer.AddPart(body, "Cab", MeshShape.Box, hull, new Vector3(0f, 3f, -2f), new Vector3(2.2f, 1.4f, 2.4f));
        MeshRenderer.AddPart(body, "Frame", MeshShape.Box, Dark, new Vector3(0f, 0.5f, 0f), new Vector3(2.2f, 0.4f, 7.2f));
        for (var i = 0; i < 3; i++)
        {
            foreach (var side in new[] { -1f, 1f })
                MeshRenderer.AddPart(body, $"Wheel{i}{side}", MeshShape.Cylinder, Steel, new Vector3(side * 1.1f, 0.55f, -2.4f + (i * 2.4f)), new Vector3(1f, 0.2f, 1f), new Vector3(0f, 0f, 90f));
        }
        var mount = root.AddChild("Gun");
        mount.Transform.LocalPosition = new Vector3(0f, 2.7f, 1.6f);
        MeshRenderer.AddPart(mount, "Turret", MeshShape.Cylinder, gun, Vector3.Zero, new Vector3(1f, 0.5f, 1f));
        MeshRenderer.AddPart(mount, "Barrel", MeshShape.Cylinder, gun, new Vector3(0f, 0.1f, 1f), new Vector3(0.2f, 1.6f, 0.2f), new Vector3(90f, 0f, 0f));
    }

    /// <summary>The mounted gun on its own, barrel along +Z, with its firing kick.</summary>
    public static void MountedGun(SceneObject root, Material skin)
    {
        ArgumentNullException.ThrowIfNull(root);
        var head = root.AddChild("Head");
        head.AddComponent(new MeshRenderer { Shape = MeshShape.Box, Material = skin });
        head.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        head.Transform.LocalScale = new Vector3(0.9f, 0.7f, 1.4f);
        MeshRenderer.AddPart(root, "Barrel", MeshShape.Cylinder, Steel, new Vector3(0f, 1.25f, 1.5f), new Vector3(0.22f, 1.8f, 0.22f), new Vector3(90f, 0f, 0f));
        MeshRenderer.AddPart(root, "Post", MeshShape.Cylinder, Dark, new Vector3(0f, 0.45f, 0f), new Vector3(0.4f, 0.9f, 0.4f));
        var kick = new AnimationClip("GunFireAnimation");
        kick.Track("Head").Position(0f, new Vector3(0f, 1.2f, 0f)).Position(0.06f, new Vector3(0f, 1.2f, -0.25f)).Position(0.25f, new Vector3(0f, 1.2f, 0f));
        root.AddComponent<AnimationPlayer>().AddClip(kick);
    }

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
