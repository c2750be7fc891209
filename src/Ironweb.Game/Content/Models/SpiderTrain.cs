using System.Numerics;
using Ironweb.Engine.Animation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>The parts of the spider train its hunter code drives.</summary>
/// <param name="Root">The object built onto; its own collider is what shots hit.</param>
/// <param name="Head">The front of the head, which a caught player turns to face.</param>
/// <param name="Legs">The eight hip joints, in the walker's order.</param>
/// <param name="Animator">Swings the legs from the controller's "WalkSpeed" and "isAttacking".</param>
/// <param name="Controller">The parameters the hunter code sets.</param>
/// <param name="Collider">The solid box round the body, on the root itself.</param>
/// <param name="NightGlow">The halo round the eyes and the headlamp and the lamp's beam: hidden, shown in the dark.</param>
public sealed record SpiderTrainParts(
    SceneObject Root,
    SceneObject Head,
    IReadOnlyList<SceneObject> Legs,
    LegWalkAnimator Animator,
    AnimationController Controller,
    BoxCollider Collider,
    SceneObject NightGlow);

/// <summary>
/// The spider train: a black locomotive body about 9 m long carried high on eight jointed legs,
/// a head with red eyes at the front (+Z), standing on y = 0.
/// </summary>
public static class SpiderTrain
{
    private const float BodyY = 3.4f;

    public static SpiderTrainParts Build(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var along = new Vector3(90f, 0f, 0f);

        var body = root.AddChild("Body");
        MeshRenderer.AddPart(body, "Boiler", MeshShape.Cylinder, Palette.SpiderHull, new Vector3(0f, BodyY + 0.2f, 1.2f), new Vector3(2.3f, 6f, 2.3f), along);
        MeshRenderer.AddPart(body, "Frame", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, BodyY - 0.95f, 0.3f), new Vector3(2.5f, 0.45f, 9f));
        MeshRenderer.AddPart(body, "Cab", MeshShape.Box, Palette.SpiderHull, new Vector3(0f, BodyY + 0.55f, -2.9f), new Vector3(2.7f, 2.9f, 2.6f));
        MeshRenderer.AddPart(body, "CabRoof", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, BodyY + 2.1f, -2.9f), new Vector3(3f, 0.2f, 3f), new Vector3(-4f, 0f, 0f));
        MeshRenderer.AddPart(body, "CabGlow", MeshShape.Box, Palette.SpiderEye, new Vector3(0f, BodyY + 1.2f, -4.22f), new Vector3(1.6f, 0.35f, 0.05f));
        MeshRenderer.AddPart(body, "Chimney", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0f, BodyY + 1.8f, 3.1f), new Vector3(0.6f, 1.6f, 0.6f));
        MeshRenderer.AddPart(body, "ChimneyCap", MeshShape.Cone, Palette.DarkSteel, new Vector3(0f, BodyY + 2.75f, 3.1f), new Vector3(1f, 0.5f, 1f), new Vector3(180f, 0f, 0f));
        MeshRenderer.AddPart(body, "Dome", MeshShape.Sphere, Palette.SpiderLeg, new Vector3(0f, BodyY + 1.3f, 0.6f), new Vector3(1f, 0.8f, 1f));
        MeshRenderer.AddPart(body, "SpineA", MeshShape.Cone, Palette.SpiderLeg, new Vector3(0f, BodyY + 1.5f, -0.6f), new Vector3(0.35f, 0.9f, 0.35f), new Vector3(-25f, 0f, 0f));
        MeshRenderer.AddPart(body, "SpineB", MeshShape.Cone, Palette.SpiderLeg, new Vector3(0f, BodyY + 1.4f, 1.9f), new Vector3(0.3f, 0.7f, 0.3f), new Vector3(-25f, 0f, 0f));
        MeshRenderer.AddPart(body, "Abdomen", MeshShape.Sphere, Palette.SpiderHull, new Vector3(0f, BodyY + 0.3f, -5.1f), new Vector3(2.6f, 2.3f, 2.6f));
        MeshRenderer.AddPart(body, "Firebox", MeshShape.Box, Palette.SpiderEye, new Vector3(0f, BodyY - 0.75f, -0.8f), new Vector3(1.2f, 0.12f, 1.6f));

        var head = body.AddChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, BodyY, 4.3f);
        MeshRenderer.AddPart(head, "Smokebox", MeshShape.Cylinder, Palette.SpiderLeg, new Vector3(0f, 0.2f, 0f), new Vector3(2.2f, 0.5f, 2.2f), along);
        MeshRenderer.AddPart(head, "Face", MeshShape.Sphere, Palette.SpiderHull, new Vector3(0f, 0.1f, 0.35f), new Vector3(1.9f, 1.6f, 1.2f));
        MeshRenderer.AddPart(head, "EyeL", MeshShape.Sphere, Palette.SpiderEye, new Vector3(-0.45f, 0.5f, 0.85f), new Vector3(0.42f));
        MeshRenderer.AddPart(head, "EyeR", MeshShape.Sphere, Palette.SpiderEye, new Vector3(0.45f, 0.5f, 0.85f), new Vector3(0.42f));
        MeshRenderer.AddPart(head, "EyeSmallL", MeshShape.Sphere, Palette.SpiderEye, new Vector3(-0.7f, 0.05f, 0.75f), new Vector3(0.22f));
        MeshRenderer.AddPart(head, "EyeSmallR", MeshShape.Sphere, Palette.SpiderEye, new Vector3(0.7f, 0.05f, 0.75f), new Vector3(0.22f));
        MeshRenderer.AddPart(head, "EyeTop", MeshShape.Sphere, Palette.SpiderEye, new Vector3(0f, 0.8f, 0.65f), new Vector3(0.26f));
        MeshRenderer.AddPart(head, "FangL", MeshShape.Cone, Palette.Bone, new Vector3(-0.35f, -0.75f, 0.8f), new Vector3(0.22f, 0.8f, 0.22f), new Vector3(180f, 0f, 10f));
        MeshRenderer.AddPart(head, "FangR", MeshShape.Cone, Palette.Bone, new Vector3(0.35f, -0.75f, 0.8f), new Vector3(0.22f, 0.8f, 0.22f), new Vector3(180f, 0f, -10f));
        MeshRenderer.AddPart(head, "Cowcatcher", MeshShape.Box, Palette.Rust, new Vector3(0f, -1.2f, 0.5f), new Vector3(2.2f, 0.5f, 0.6f), new Vector3(-35f, 0f, 0f));
        var face = head.AddChild("HeadFront");
        face.Transform.LocalPosition = new Vector3(0f, 0.2f, 1.1f);
        MeshRenderer.AddPart(head, "LampHousing", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0f, 1.25f, 0.55f), new Vector3(0.75f, 0.45f, 0.75f), along);
        MeshRenderer.AddPart(head, "LampLens", MeshShape.Cylinder, Palette.SpiderLamp, new Vector3(0f, 1.25f, 0.8f), new Vector3(0.62f, 0.06f, 0.62f), along);
        var glow = BuildNightGlow(head);

        // Interleaved so each leg swings against both its neighbour along the side and its partner across.
        var legs = new List<SceneObject>(8);
        var order = new (int Pair, float Side)[] { (0, -1f), (0, 1f), (1, 1f), (1, -1f), (2, -1f), (2, 1f), (3, 1f), (3, -1f) };
        foreach (var (pair, side) in order)
            legs.Add(BuildLeg(root, pair, side));

        // The body box sits on the root itself: hits are reported against the root object.
        var collider = root.AddComponent(new BoxCollider
        {
            BlocksNavigation = false,
            Size = new Vector3(3.2f, 3.6f, 11.4f),
            Center = new Vector3(0f, BodyY + 0.3f, -0.1f),
        });
        var controller = root.AddComponent<AnimationController>();
        var animator = root.AddComponent(new LegWalkAnimator { Controller = controller, SwingDegrees = 22f, AttackLiftDegrees = -45f });
        foreach (var leg in legs)
            animator.AddLeg(leg.Transform);
        return new SpiderTrainParts(root, face, legs, animator, controller, collider, glow);
    }

    /// <summary>
    /// What makes the spider seen in the dark before it arrives: soft halos round the eyes and the
    /// lamp that ride with the head (particles are not swallowed by fog), and a faint beam ahead.
    /// </summary>
    private static SceneObject BuildNightGlow(SceneObject head)
    {
        var glow = head.AddChild("NightGlow");
        Halo(glow, "EyeHalo", new Vector3(0f, 0.45f, 1.05f), EyeHalo);
        Halo(glow, "LampHalo", new Vector3(0f, 1.25f, 0.95f), LampHalo);
        // The cone's point is at the lamp; it widens ahead and a little down, towards the ground it hunts over.
        MeshRenderer.AddPart(glow, "LampBeam", MeshShape.Cone, Palette.SpiderBeam, new Vector3(0f, 0.45f, 6.6f), new Vector3(3.2f, 11f, 2.2f), new Vector3(-82f, 0f, 0f));
        glow.SetShown(false);
        return glow;
    }

    private static void Halo(SceneObject parent, string name, Vector3 at, ParticleSettings settings)
    {
        var halo = parent.AddChild(name);
        halo.Transform.LocalPosition = at;
        halo.AddComponent(new ParticleEmitter { Settings = settings });
    }

    private static readonly ParticleSettings EyeHalo = new()
    {
        Rate = 16f,
        Lifetime = 0.6f,
        Speed = 0f,
        SpawnRadius = 0.15f,
        StartSize = 2.4f,
        EndSize = 1.6f,
        StartColor = new ColorRgba(1f, 0.08f, 0.04f, 0.28f),
        EndColor = new ColorRgba(1f, 0.05f, 0.02f, 0f),
        Additive = true,
        MaxParticles = 16,
        PlayOnShow = true,
        FollowEmitter = true,
    };

    private static readonly ParticleSettings LampHalo = EyeHalo with
    {
        StartSize = 2.8f,
        EndSize = 2f,
        StartColor = new ColorRgba(1f, 0.85f, 0.55f, 0.3f),
        EndColor = new ColorRgba(1f, 0.7f, 0.4f, 0f),
    };

    private static SceneObject BuildLeg(SceneObject root, int pair, float side)
    {
        var z = 2.7f - (pair * 1.9f);
        var hip = root.AddChild($"Leg{pair}{(side < 0 ? "L" : "R")}");
        hip.Transform.LocalPosition = new Vector3(side * 1.2f, BodyY - 0.5f, z);
        // Front legs reach forward, back legs back: the walker swings each about its own local X.
        var spread = (1.5f - pair) * 14f;
        hip.Transform.LocalRotation = MathEx.Euler(0f, side * spread, 0f);

        var knee = new Vector3(side * 2.6f, 2.3f, 0f);
        var foot = new Vector3(side * 4.6f, -(BodyY - 0.5f), 0f);
        MeshRenderer.AddPart(hip, "Hip", MeshShape.Sphere, Palette.SpiderLeg, Vector3.Zero, new Vector3(0.7f));
        Segment(hip, "Thigh", Vector3.Zero, knee, 0.42f);
        MeshRenderer.AddPart(hip, "Knee", MeshShape.Sphere, Palette.DarkSteel, knee, new Vector3(0.42f));
        Segment(hip, "Shin", knee, foot + new Vector3(0f, 0.5f, 0f), 0.3f);
        MeshRenderer.AddPart(hip, "Claw", MeshShape.Cone, Palette.DarkSteel, foot + new Vector3(0f, 0.25f, 0f), new Vector3(0.28f, 0.55f, 0.28f), new Vector3(180f, 0f, 0f));
        return hip;
    }

    /// <summary>A box from <paramref name="a"/> to <paramref name="b"/> in the plane of X and Y.</summary>
    private static void Segment(SceneObject parent, string name, Vector3 a, Vector3 b, float thickness)
    {
        var d = b - a;
        var angle = MathF.Atan2(-d.X, d.Y) * MathEx.Rad2Deg;
        MeshRenderer.AddPart(parent, name, MeshShape.Box, Palette.SpiderLeg, (a + b) * 0.5f, new Vector3(thickness, d.Length(), thickness), new Vector3(0f, 0f, angle));
    }
}
