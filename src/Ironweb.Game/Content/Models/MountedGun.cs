/*
 * Builds one of two gun models onto an object the caller supplies, and returns the handles that
 * game code uses to reskin, aim a flash and play recoil. Both builders work in the same order: the
 * skinned part first, then the fixed parts, then a "Barrels" group holding the barrel parts and
 * the muzzle, and last a recoil clip made from that group's resting position. The clip's tracks
 * carry the names of the parts they move, so names and tracks must change together. Nothing is
 * kept between calls.
 */
using System.Numerics;
using Ironweb.Engine.Animation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>The parts of a gun model that game code drives.</summary>
/// <param name="Root">The object the gun was built onto; it carries <see cref="Player"/>.</param>
/// <param name="SkinRenderer">The renderer on the root's first child; the shop swaps its material.</param>
/// <param name="Barrels">The barrel group the recoil moves.</param>
/// <param name="Muzzle">An empty object at the barrel's end, facing out along the barrel, for the flash.</param>
/// <param name="Player">Plays <see cref="MountedGun.FireClip"/>.</param>
/// <param name="Flame">True for the flame gun.</param>
public sealed record GunParts(SceneObject Root, MeshRenderer SkinRenderer, SceneObject Barrels, SceneObject Muzzle, AnimationPlayer Player, bool Flame);

/// <summary>
/// A gun on a swivel, barrels along +Z: the twin machine gun (shield, ammo box, grips at the back)
/// or the flame gun (a fuel tank and a long nozzle with a pilot light).
/// </summary>
public static class MountedGun
{
    /// <summary>The recoil clip's name.</summary>
    public const string FireClip = "GunFireAnimation";

    /// <summary>
    /// Adds parts to the given root without clearing it, so it should be called once for each
    /// object, and the root should have no children yet if its first child is to be the skinned
    /// one. The caller places and turns the root.
    /// </summary>
    public static GunParts Build(SceneObject root, Material skin, bool flame)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(skin);
        return flame ? BuildFlame(root, skin) : BuildMachineGun(root, skin);
    }

    /// <summary>
    /// The shield is given the same skin as the receiver, but the SkinRenderer returned is the
    /// receiver's alone.
    /// </summary>
    private static GunParts BuildMachineGun(SceneObject root, Material skin)
    {
        // First child on purpose: the shop reskins root.child(0).
        var body = MeshRenderer.AddPart(root, "Receiver", MeshShape.Box, skin, new Vector3(0f, 0f, 0f), new Vector3(0.42f, 0.32f, 0.85f));
        MeshRenderer.AddPart(root, "Shield", MeshShape.Box, skin, new Vector3(0f, 0.12f, 0.5f), new Vector3(1.15f, 0.75f, 0.06f), new Vector3(-8f, 0f, 0f));
        MeshRenderer.AddPart(root, "ShieldTop", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, 0.5f, 0.47f), new Vector3(1.15f, 0.06f, 0.12f));
        MeshRenderer.AddPart(root, "AmmoBox", MeshShape.Box, Palette.Olive, new Vector3(0.38f, -0.05f, -0.05f), new Vector3(0.28f, 0.32f, 0.4f));
        MeshRenderer.AddPart(root, "AmmoBelt", MeshShape.Box, Palette.Brass, new Vector3(0.2f, 0.06f, 0.05f), new Vector3(0.16f, 0.05f, 0.2f), new Vector3(0f, 0f, 20f));
        MeshRenderer.AddPart(root, "GripL", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(-0.16f, -0.02f, -0.55f), new Vector3(0.07f, 0.28f, 0.07f), new Vector3(-20f, 0f, 0f));
        MeshRenderer.AddPart(root, "GripR", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0.16f, -0.02f, -0.55f), new Vector3(0.07f, 0.28f, 0.07f), new Vector3(-20f, 0f, 0f));
        MeshRenderer.AddPart(root, "Sight", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, 0.22f, 0.2f), new Vector3(0.04f, 0.12f, 0.04f));

        var barrels = root.AddChild("Barrels");
        // The barrel parts and the muzzle are placed from this point, so the recoil can move them
        // all by shifting one object while the shield and grips stay still.
        barrels.Transform.LocalPosition = new Vector3(0f, 0.04f, 0.42f);
        // Cylinders stand along their own Y, so a barrel's length is the Y of its size, and this
        // turn lays it along Z. A barrel 1.2 long centred at 0.6 runs from 0 to 1.2 within the
        // group.
        var along = new Vector3(90f, 0f, 0f);
        MeshRenderer.AddPart(barrels, "BarrelL", MeshShape.Cylinder, Palette.Gunmetal, new Vector3(-0.1f, 0f, 0.6f), new Vector3(0.09f, 1.2f, 0.09f), along);
        MeshRenderer.AddPart(barrels, "BarrelR", MeshShape.Cylinder, Palette.Gunmetal, new Vector3(0.1f, 0f, 0.6f), new Vector3(0.09f, 1.2f, 0.09f), along);
        MeshRenderer.AddPart(barrels, "Jacket", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, 0f, 0.25f), new Vector3(0.34f, 0.14f, 0.4f));
        MeshRenderer.AddPart(barrels, "FlashHider", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, 0f, 1.18f), new Vector3(0.34f, 0.12f, 0.1f));
        var muzzle = barrels.AddChild("Muzzle");
        // The flash hider ends at 1.18 + 0.05 = 1.23, so the flash point is 0.05 clear of it. As a
        // child of the barrels, it moves back with the recoil.
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 1.28f);

        var player = root.AddComponent<AnimationPlayer>();
        // Read after the group has been placed, because the clip's keys are full local positions
        // and not offsets. Taken earlier, it would send the barrels to the wrong spot when the gun
        // fires.
        var rest = barrels.Transform.LocalPosition;
        var clip = new AnimationClip(FireClip);
        // The barrels kick from z = 0.42 back to 0.26 at time 0.04, then ease home by 0.2. First
        // and last keys are the same, so a shot ends where it began.
        clip.Track("Barrels")
            .Position(0f, rest)
            .Position(0.04f, rest - new Vector3(0f, 0f, 0.16f))
            .Position(0.2f, rest);
        // Zero is the resting place here because the receiver was added at the origin. If that
        // part is moved, these keys must move too. Its kick is smaller and peaks slightly later
        // than the barrels'.
        clip.Track("Receiver")
            .Position(0f, Vector3.Zero)
            .Position(0.05f, new Vector3(0f, 0.01f, -0.05f))
            .Position(0.2f, Vector3.Zero);
        player.AddClip(clip);
        return new GunParts(root, body, barrels, muzzle, player, false);
    }

    /// <summary>
    /// The back cap wears the skin as well, but the renderer returned is the tank's alone.
    /// </summary>
    private static GunParts BuildFlame(SceneObject root, Material skin)
    {
        // First child on purpose: the shop reskins root.child(0).
        var tank = MeshRenderer.AddPart(root, "Tank", MeshShape.Cylinder, skin, new Vector3(0f, 0.05f, -0.25f), new Vector3(0.55f, 0.95f, 0.55f), new Vector3(90f, 0f, 0f));
        MeshRenderer.AddPart(root, "TankCapBack", MeshShape.Sphere, skin, new Vector3(0f, 0.05f, -0.72f), new Vector3(0.55f, 0.55f, 0.3f));
        MeshRenderer.AddPart(root, "BandFront", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0f, 0.05f, 0.05f), new Vector3(0.58f, 0.06f, 0.58f), new Vector3(90f, 0f, 0f));
        MeshRenderer.AddPart(root, "BandBack", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0f, 0.05f, -0.5f), new Vector3(0.58f, 0.06f, 0.58f), new Vector3(90f, 0f, 0f));
        MeshRenderer.AddPart(root, "Hazard", MeshShape.Box, Palette.Hazard, new Vector3(0f, 0.33f, -0.25f), new Vector3(0.3f, 0.02f, 0.5f));
        MeshRenderer.AddPart(root, "Gauge", MeshShape.Cylinder, Palette.Brass, new Vector3(0.22f, 0.3f, -0.45f), new Vector3(0.14f, 0.05f, 0.14f), new Vector3(0f, 0f, -40f));
        MeshRenderer.AddPart(root, "Hose", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0.2f, -0.12f, 0.2f), new Vector3(0.08f, 0.5f, 0.08f), new Vector3(70f, 0f, 0f));
        MeshRenderer.AddPart(root, "GripL", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(-0.2f, -0.05f, -0.85f), new Vector3(0.07f, 0.28f, 0.07f), new Vector3(-20f, 0f, 0f));
        MeshRenderer.AddPart(root, "GripR", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0.2f, -0.05f, -0.85f), new Vector3(0.07f, 0.28f, 0.07f), new Vector3(-20f, 0f, 0f));

        var barrels = root.AddChild("Barrels");
        barrels.Transform.LocalPosition = new Vector3(0f, 0.05f, 0.25f);
        var along = new Vector3(90f, 0f, 0f);
        MeshRenderer.AddPart(barrels, "Nozzle", MeshShape.Cylinder, Palette.Gunmetal, new Vector3(0f, 0f, 0.5f), new Vector3(0.14f, 1f, 0.14f), along);
        // Turned the opposite way to the nozzle's own turn. A cylinder looks the same from both
        // ends, but a cone does not, so using "along" here would reverse the tip.
        MeshRenderer.AddPart(barrels, "NozzleTip", MeshShape.Cone, Palette.DarkSteel, new Vector3(0f, 0f, 1.05f), new Vector3(0.24f, 0.2f, 0.24f), new Vector3(-90f, 0f, 0f));
        MeshRenderer.AddPart(barrels, "PilotLight", MeshShape.Sphere, Palette.Flame, new Vector3(0f, -0.1f, 1.1f), new Vector3(0.08f));
        var muzzle = barrels.AddChild("Muzzle");
        // The tip ends at 1.05 + 0.1 = 1.15, which leaves the flash point 0.05 in front of it.
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 1.2f);

        var player = root.AddComponent<AnimationPlayer>();
        var rest = barrels.Transform.LocalPosition;
        var clip = new AnimationClip(FireClip);
        // A softer, slower push than the machine gun's: z goes from 0.25 to 0.18 at time 0.06 and
        // back by 0.3. The tank has no track, so it stays still.
        clip.Track("Barrels")
            .Position(0f, rest)
            .Position(0.06f, rest - new Vector3(0f, 0f, 0.07f))
            .Position(0.3f, rest);
        player.AddClip(clip);
        return new GunParts(root, tank, barrels, muzzle, player, true);
    }
}
