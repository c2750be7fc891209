/*
 * Builds human figures out of simple mesh parts under a parent object and returns the root, head
 * and collider for callers to use. Person and Child both go through Figure and differ only in body
 * scale and head scale, while InjuredMan places his parts by hand. BoxOf gives a figure's box
 * without building anything; it takes its numbers from the same FigureBox method and lying
 * constants as the builders, so the box and the built collider agree. Clothes come from
 * Palette.Tint, so figures with equal colours share a material.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>A figure: its root, its head (for looks and cameras) and the box the interaction ray hits.</summary>
public sealed record PersonParts(SceneObject Root, SceneObject Head, BoxCollider Collider);

/// <summary>Plain low-poly folk of the line, facing +Z and standing (or lying) on y = 0.</summary>
public static class People
{
    /// <summary>
    /// Scales the whole body, the head included. With ChildHead the head comes to 0.26 * 1.25 *
    /// 0.66 = 0.21 m, about 83% of a grown-up's, on a body of 66%.
    /// </summary>
    private const float ChildSize = 0.66f;
    private const float ChildHead = 1.25f;

    /// <summary>
    /// Used by both BoxOf and InjuredMan, so a change here keeps the two in step. With the centre
    /// below, the box runs from y = 0 to 0.5 and from z = -1.1 to 0.9.
    /// </summary>
    private static readonly Vector3 LyingSize = new(0.9f, 0.5f, 2f);
    private static readonly Vector3 LyingCentre = new(0f, 0.25f, -0.1f);

    /// <summary>A grown-up, about 1.8 m tall, in clothes of the given colour.</summary>
    public static PersonParts Person(SceneObject parent, string name, ColorRgba clothes) =>
        Figure(parent, name, Palette.Tint(clothes), 1f, 1f);

    /// <summary>A child, about 1.2 m tall, with a larger head for its size.</summary>
    public static PersonParts Child(SceneObject parent, string name, ColorRgba clothes) =>
        Figure(parent, name, Palette.Tint(clothes), ChildSize, ChildHead);

    /// <summary>The box a figure of the level files' kind ("person", "child", "injured-man") stands in; null for any other kind.</summary>
    public static (Vector3 Size, Vector3 Center)? BoxOf(string kind) => kind switch
    {
        "person" => FigureBox(1f, 1f),
        "child" => FigureBox(ChildSize, ChildHead),
        "injured-man" => (LyingSize, LyingCentre),
        _ => null,
    };

    /// <summary>
    /// The centre is at half the height, so the box stands on y = 0 at any scale.
    /// </summary>
    private static (Vector3 Size, Vector3 Center) FigureBox(float k, float headScale)
    {
        // The head's centre is at 1.62 * k, and the hair's top is 0.55 head sizes above it (raised
        // 0.2, plus half of its 0.7 height). A grown-up gives 1.62 + 0.143 = 1.76 m, a child 1.07
        // + 0.118 = 1.19 m. Moving the head or the hair in Figure means changing this too.
        var height = (1.62f * k) + (HeadSize(k, headScale) * 0.55f);
        return (new Vector3(0.75f * k, height, 0.45f * k), new Vector3(0f, height * 0.5f, 0f));
    }

    /// <summary>
    /// Shared by FigureBox and Figure, so the box's height follows the head that is really built.
    /// </summary>
    private static float HeadSize(float k, float headScale) => 0.26f * headScale * k;

    /// <summary>A man lying on his back along +Z (head forward), bandaged, a stain beside him.</summary>
    public static PersonParts InjuredMan(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = parent.AddChild(name);
        var shirt = Palette.Tint(new ColorRgba(0.45f, 0.4f, 0.3f));
        // Its underside is 5 mm above y = 0, which keeps it from lying in the same plane as the
        // ground and flickering.
        MeshRenderer.AddPart(root, "Stain", MeshShape.Cylinder, Palette.Blood, new Vector3(0.35f, 0.01f, 0.1f), new Vector3(0.9f, 0.01f, 0.7f));
        MeshRenderer.AddPart(root, "Torso", MeshShape.Box, shirt, new Vector3(0f, 0.14f, 0.25f), new Vector3(0.5f, 0.26f, 0.7f));
        // 2 cm wider and higher than the torso, so that it shows as a wrapping instead of being
        // hidden inside. The splint and the sling use the same trick.
        MeshRenderer.AddPart(root, "Bandage", MeshShape.Box, Palette.Bandage, new Vector3(0f, 0.15f, 0.15f), new Vector3(0.52f, 0.28f, 0.16f));
        MeshRenderer.AddPart(root, "Hips", MeshShape.Box, Palette.Trousers, new Vector3(0f, 0.13f, -0.2f), new Vector3(0.44f, 0.24f, 0.26f));
        MeshRenderer.AddPart(root, "LegL", MeshShape.Box, Palette.Trousers, new Vector3(-0.12f, 0.1f, -0.65f), new Vector3(0.17f, 0.18f, 0.8f));
        MeshRenderer.AddPart(root, "LegR", MeshShape.Box, Palette.Trousers, new Vector3(0.16f, 0.1f, -0.62f), new Vector3(0.17f, 0.18f, 0.8f), new Vector3(0f, -8f, 0f));
        // Turned by the same -8 degrees as LegR, as the sling is by ArmR's -25; turn each pair
        // together or the limb pokes out of its dressing.
        MeshRenderer.AddPart(root, "LegSplint", MeshShape.Box, Palette.Bandage, new Vector3(0.17f, 0.12f, -0.7f), new Vector3(0.2f, 0.2f, 0.3f), new Vector3(0f, -8f, 0f));
        MeshRenderer.AddPart(root, "BootL", MeshShape.Box, Palette.Boots, new Vector3(-0.12f, 0.14f, -1.08f), new Vector3(0.18f, 0.26f, 0.14f));
        MeshRenderer.AddPart(root, "BootR", MeshShape.Box, Palette.Boots, new Vector3(0.22f, 0.14f, -1.05f), new Vector3(0.18f, 0.26f, 0.14f));
        MeshRenderer.AddPart(root, "ArmL", MeshShape.Box, shirt, new Vector3(-0.36f, 0.08f, 0.3f), new Vector3(0.14f, 0.14f, 0.6f), new Vector3(0f, 15f, 0f));
        MeshRenderer.AddPart(root, "ArmR", MeshShape.Box, shirt, new Vector3(0.33f, 0.08f, 0.42f), new Vector3(0.14f, 0.14f, 0.6f), new Vector3(0f, -25f, 0f));
        MeshRenderer.AddPart(root, "Sling", MeshShape.Box, Palette.Bandage, new Vector3(0.37f, 0.1f, 0.48f), new Vector3(0.17f, 0.17f, 0.22f), new Vector3(0f, -25f, 0f));
        var head = root.AddChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, 0.15f, 0.78f);
        MeshRenderer.AddPart(head, "Face", MeshShape.Sphere, Palette.Skin, Vector3.Zero, new Vector3(0.27f, 0.25f, 0.3f));
        MeshRenderer.AddPart(head, "HeadBand", MeshShape.Cylinder, Palette.Bandage, new Vector3(0f, 0f, 0.02f), new Vector3(0.29f, 0.09f, 0.29f), new Vector3(90f, 0f, 0f));
        var collider = root.AddComponent(new BoxCollider { BlocksNavigation = false, Size = LyingSize, Center = LyingCentre });
        // The shadow is moved back by 0.1 to sit under the middle of the body, like LyingCentre.
        root.AddComponent(new BlobShadow { Width = 0.6f, Length = 1.3f, Offset = new Vector2(0f, -0.1f) });
        return new PersonParts(root, head, collider);
    }

    private static PersonParts Figure(SceneObject parent, string name, Material clothes, float k, float headScale)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = parent.AddChild(name);
        // Scales offsets and sizes alike, so the parts keep touching at any k. Angles are passed
        // unscaled.
        Vector3 S(float x, float y, float z) => new(x * k, y * k, z * k);
        MeshRenderer.AddPart(root, "LegL", MeshShape.Box, Palette.Trousers, S(-0.11f, 0.45f, 0f), S(0.17f, 0.9f, 0.2f));
        MeshRenderer.AddPart(root, "LegR", MeshShape.Box, Palette.Trousers, S(0.11f, 0.45f, 0f), S(0.17f, 0.9f, 0.2f));
        MeshRenderer.AddPart(root, "BootL", MeshShape.Box, Palette.Boots, S(-0.11f, 0.06f, 0.04f), S(0.19f, 0.12f, 0.3f));
        MeshRenderer.AddPart(root, "BootR", MeshShape.Box, Palette.Boots, S(0.11f, 0.06f, 0.04f), S(0.19f, 0.12f, 0.3f));
        MeshRenderer.AddPart(root, "Torso", MeshShape.Box, clothes, S(0f, 1.2f, 0f), S(0.46f, 0.62f, 0.26f));
        MeshRenderer.AddPart(root, "ArmL", MeshShape.Box, clothes, S(-0.3f, 1.15f, 0f), S(0.13f, 0.62f, 0.15f), new Vector3(0f, 0f, -6f));
        MeshRenderer.AddPart(root, "ArmR", MeshShape.Box, clothes, S(0.3f, 1.15f, 0f), S(0.13f, 0.62f, 0.15f), new Vector3(0f, 0f, 6f));
        MeshRenderer.AddPart(root, "HandL", MeshShape.Sphere, Palette.Skin, S(-0.32f, 0.8f, 0f), S(0.11f, 0.11f, 0.11f));
        MeshRenderer.AddPart(root, "HandR", MeshShape.Sphere, Palette.Skin, S(0.32f, 0.8f, 0f), S(0.11f, 0.11f, 0.11f));
        var head = root.AddChild("Head");
        head.Transform.LocalPosition = S(0f, 1.62f, 0f);
        // Already includes k, so the head's parts are sized from h directly; passing them through
        // S would shrink a child's head twice.
        var h = HeadSize(k, headScale);
        MeshRenderer.AddPart(head, "Face", MeshShape.Sphere, Palette.Skin, Vector3.Zero, new Vector3(h * 0.9f, h, h * 0.95f));
        // Moved up and back, which leaves the face bare on the +Z side.
        MeshRenderer.AddPart(head, "Hair", MeshShape.Sphere, Palette.Hair, new Vector3(0f, h * 0.2f, -h * 0.1f), new Vector3(h * 0.95f, h * 0.7f, h * 0.95f));
        // Its centre is almost on the face's front surface (0.47 against 0.475 head sizes), so
        // about half of it sticks out and shows which way the figure looks.
        MeshRenderer.AddPart(head, "Nose", MeshShape.Box, Palette.Skin, new Vector3(0f, -h * 0.05f, h * 0.47f), new Vector3(h * 0.15f, h * 0.2f, h * 0.15f));
        var (size, centre) = FigureBox(k, headScale);
        var collider = root.AddComponent(new BoxCollider { BlocksNavigation = false, Size = size, Center = centre });
        root.AddComponent(new BlobShadow { Width = 0.45f * k, Length = 0.38f * k });
        return new PersonParts(root, head, collider);
    }
}
