/*
 * Assembles the player's train from mesh parts, colliders, trigger volumes and empty marker
 * objects, and returns the ones other code needs as PlayerTrainParts. Build goes through
 * BuildWorking, which makes the body with its locomotive and flatcar first, then adds the volumes,
 * gun mounts, guns and standing points directly under the root. BuildLook runs the same build and
 * then strips the colliders, so scenery and the working train can't drift apart in shape.
 * Positions are relative to the root, with +Z to the front and y = 0 at the bottom, except for
 * parts hung on the deck, lever pivot or mounts.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>The parts of the player's train that the level and its actors use.</summary>
public sealed record PlayerTrainParts(
    SceneObject Root,
    MeshRenderer HullRenderer,
    SceneObject Deck,
    SceneObject LeverPivot,
    SceneObject LeverHandle,
    BoxCollider LeverCollider,
    SceneObject BoardingZone,
    SceneObject TrainTrigger,
    SceneObject MachineGunMount,
    GunParts MachineGun,
    MeshRenderer GunSkinRenderer,
    SceneObject FlameGunMount,
    GunParts FlameGun,
    SceneObject ShootingSpot,
    SceneObject SparklePoint,
    SceneObject BoardingPoint,
    SceneObject SmokePoint);

/// <summary>
/// The player's little armoured train: a plated locomotive at the front (+Z) and a flatcar behind
/// it with the lever and two gun mounts at its rear, about 3 m wide and 16 m long, standing on y = 0.
/// The train leaves its station, so none of its boxes is baked into the ground's navigation.
/// </summary>
public static class PlayerTrain
{
    /// <summary>Height of the flatcar's floor.</summary>
    public const float DeckTop = 1.2f;

    /// <summary>The train's width and height over the rails: what the track's corridor must leave room for.</summary>
    public const float Width = 3f;
    /// <summary>
    /// Also sets the height of the TrainTrigger volume, so a change here alters what that trigger
    /// catches.
    /// </summary>
    public const float Height = 3.6f;

    /// <summary>
    /// With DeckLength this puts the flatcar between z = -8 and -0.6. The locomotive's frame starts
    /// at z = 0.1, and the coupler fills the space between.
    /// </summary>
    private const float DeckCentreZ = -4.3f;
    private const float DeckLength = 7.4f;
    private const float DeckWidth = 2.9f;
    /// <summary>
    /// With StepDepth this makes the stairs reach 4 * 0.35 = 1.4 m out from the deck's side. The
    /// boarding point is worked out from the same two constants, so it moves along with them.
    /// </summary>
    private const int StepCount = 4;
    private const float StepDepth = 0.35f;

    /// <summary>
    /// The hull skin is found by child position, so root should have no children before this call;
    /// otherwise Body would not be child 0.
    /// </summary>
    public static PlayerTrainParts Build(SceneObject root, Material hullSkin, Material gunSkin) => BuildWorking(root, hullSkin, gunSkin);

    /// <summary>The same train as scenery: no colliders, triggers or gun clips.</summary>
    public static void BuildLook(SceneObject root, Material hullSkin, Material gunSkin)
    {
        // The returned parts aren't needed here. Marker objects such as ShootingSpot stay in the
        // scene; only collider components are taken off below.
        Build(root, hullSkin, gunSkin);
        // Switched off at once and gone by the frame's end; the prop brings its own box.
        var colliders = new List<Collider>();
        // Searches from root down, so a collider that was on root or its children before the call
        // is removed as well. The prop's own box must therefore be added after BuildLook.
        root.GetComponentsInChildren(colliders, includeHidden: true);
        foreach (var collider in colliders)
        {
            collider.Enabled = false;
            SceneObject.DestroyComponent(collider);
        }
    }

    private static PlayerTrainParts BuildWorking(SceneObject root, Material hullSkin, Material gunSkin)
    {
        // All three checks come before the first AddChild, so a bad argument leaves root
        // untouched.
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(hullSkin);
        ArgumentNullException.ThrowIfNull(gunSkin);

        // root.child(0) is the body and its child(0) the skinned hull: the skin code finds it by place.
        var body = root.AddChild("Body");
        // Must stay the first part added to body, ahead of the locomotive and flatcar, to keep its
        // place as child 0.
        var hull = MeshRenderer.AddPart(body, "Hull", MeshShape.Box, hullSkin, new Vector3(0f, 2.15f, 4.7f), new Vector3(2.7f, 2.1f, 5.4f));
        // The locomotive is solid: the player walks round it, not through it.
        hull.Object.AddComponent(new BoxCollider { BlocksNavigation = false, Size = Vector3.One });
        var smoke = BuildLocomotive(body);
        // Makes the "Deck" object that FindDeck looks up at the end, so it has to run before the
        // return.
        var (pivot, handle, leverCollider, sparkle) = BuildFlatcar(body);

        // The two volumes only report who is in them; aim and shots pass through them.
        var zone = root.AddChild("BoardingZone");
        zone.Layer = Layers.IgnoreRaycast;
        // Reaches from y = 1.1 to 3.4. Starting 0.1 below the floor makes it overlap the feet of
        // someone standing on the deck.
        zone.AddComponent(new BoxCollider
        {
            BlocksNavigation = false,
            IsTrigger = true,
            Size = new Vector3(DeckWidth, 2.3f, DeckLength),
            Center = new Vector3(0f, DeckTop + 1.05f, DeckCentreZ),
        });

        var trigger = root.AddChild("TrainTrigger");
        trigger.Layer = Layers.IgnoreRaycast;
        // Covers the full length, z = -8 to 8, from the rails up to Height, whereas the zone above
        // covers the flatcar alone.
        trigger.AddComponent(new BoxCollider
        {
            BlocksNavigation = false,
            IsTrigger = true,
            Size = new Vector3(Width, Height, 16f),
            Center = new Vector3(0f, Height * 0.5f, 0f),
        });

        // Mounts hang on the root, not on the deck, so their height has to include DeckTop. Their
        // 1 m boxes, at x = -0.72 and 0.72, leave a gap of 0.44 m between them.
        var mgMount = BuildMount(root, "MachineGunMount", new Vector3(-0.72f, DeckTop, -6.7f));
        var mg = BuildGun(mgMount, gunSkin, false);
        var fgMount = BuildMount(root, "FlameGunMount", new Vector3(0.72f, DeckTop, -6.7f));
        var fg = BuildGun(fgMount, gunSkin, true);

        // Between the two guns, looking back down the line over them.
        var spot = root.AddChild("ShootingSpot");
        // 1.4 m in front of the mounts and on the centre line, clear of both mount boxes.
        spot.Transform.LocalPosition = new Vector3(0f, DeckTop, -5.3f);
        spot.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);

        var boarding = root.AddChild("BoardingPoint");
        // On the ground, half a metre beyond the lowest stair: 1.45 + 1.4 + 0.5 = 3.35 m to the
        // right, level with the middle of the stairs.
        boarding.Transform.LocalPosition = new Vector3((DeckWidth * 0.5f) + (StepDepth * StepCount) + 0.5f, 0f, DeckCentreZ);

        // Arguments go by position and many are SceneObjects, so swapping two would still compile;
        // check them against the record's order. Both guns wear gunSkin, but the GunSkinRenderer
        // handed out is the machine gun's.
        return new PlayerTrainParts(root, hull, FindDeck(body), pivot, handle, leverCollider, zone, trigger,
            mgMount, mg, mg.SkinRenderer, fgMount, fg, spot, sparkle, boarding, smoke);
    }

    /// <summary>
    /// Searches by name, so the text must match the one in BuildFlatcar. The ! only quiets the
    /// compiler: after a rename, a null would travel on in the returned parts.
    /// </summary>
    private static SceneObject FindDeck(SceneObject body) => body.FindChild("Deck")!;

    private static SceneObject BuildLocomotive(SceneObject body)
    {
        // Cylinders stand upright by default; 90 degrees about X lays the lamp along the train,
        // and 90 about Z, further down, turns the wheels' axles across it.
        var along = new Vector3(90f, 0f, 0f);
        MeshRenderer.AddPart(body, "LocoFrame", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, 0.95f, 4f), new Vector3(2.6f, 0.4f, 7.8f));
        // A box of size one fits the cab because the part's object carries the part's size as its
        // scale. The stairs rely on this too.
        MeshRenderer.AddPart(body, "Cab", MeshShape.Box, Palette.Steel, new Vector3(0f, 2.35f, 1.1f), new Vector3(2.8f, 2.5f, 1.9f))
            .Object.AddComponent(new BoxCollider { BlocksNavigation = false, Size = Vector3.One });
        MeshRenderer.AddPart(body, "CabRoof", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, 3.68f, 1.2f), new Vector3(3f, 0.18f, 2.3f));
        MeshRenderer.AddPart(body, "Cupola", MeshShape.Cylinder, Palette.Steel, new Vector3(0f, 3.95f, 1.2f), new Vector3(1.1f, 0.4f, 1.1f));
        MeshRenderer.AddPart(body, "CabSlitL", MeshShape.Box, Palette.DarkWindow, new Vector3(-1.41f, 2.9f, 1.1f), new Vector3(0.04f, 0.18f, 1.2f));
        MeshRenderer.AddPart(body, "CabSlitR", MeshShape.Box, Palette.DarkWindow, new Vector3(1.41f, 2.9f, 1.1f), new Vector3(0.04f, 0.18f, 1.2f));
        MeshRenderer.AddPart(body, "HullRidge", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, 3.25f, 4.7f), new Vector3(2.2f, 0.2f, 5.2f));
        MeshRenderer.AddPart(body, "Nose", MeshShape.Box, Palette.Steel, new Vector3(0f, 1.85f, 7.55f), new Vector3(2.6f, 1.5f, 0.9f), new Vector3(-28f, 0f, 0f));
        MeshRenderer.AddPart(body, "Ram", MeshShape.Box, Palette.Hazard, new Vector3(0f, 0.6f, 8.05f), new Vector3(2.5f, 0.5f, 0.35f), new Vector3(-25f, 0f, 0f));
        MeshRenderer.AddPart(body, "LampHood", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, 2.95f, 7.45f), new Vector3(0.7f, 0.2f, 0.5f));
        MeshRenderer.AddPart(body, "HeadLamp", MeshShape.Cylinder, Palette.Lamp, new Vector3(0f, 2.7f, 7.55f), new Vector3(0.5f, 0.2f, 0.5f), along);
        MeshRenderer.AddPart(body, "Chimney", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0f, 3.7f, 6.3f), new Vector3(0.5f, 1.1f, 0.5f));
        MeshRenderer.AddPart(body, "ChimneyCap", MeshShape.Cone, Palette.DarkSteel, new Vector3(0f, 4.35f, 6.3f), new Vector3(0.85f, 0.4f, 0.85f), new Vector3(180f, 0f, 0f));
        MeshRenderer.AddPart(body, "Dome", MeshShape.Sphere, Palette.Brass, new Vector3(0f, 3.35f, 3.9f), new Vector3(0.7f, 0.55f, 0.7f));
        MeshRenderer.AddPart(body, "SkirtL", MeshShape.Box, Palette.Rust, new Vector3(-1.42f, 1.05f, 4f), new Vector3(0.08f, 0.7f, 7.4f));
        MeshRenderer.AddPart(body, "SkirtR", MeshShape.Box, Palette.Rust, new Vector3(1.42f, 1.05f, 4f), new Vector3(0.08f, 0.7f, 7.4f));
        var across = new Vector3(0f, 0f, 90f);
        for (var i = 0; i < 3; i++)
        {
            // Gives 1.6, 4.0 and 6.4, evenly spread about the frame's centre at z = 4. A wheel 1.1
            // m across with its centre at 0.55 just touches y = 0.
            var z = 1.6f + (i * 2.4f);
            MeshRenderer.AddPart(body, $"LocoWheelL{i}", MeshShape.Cylinder, Palette.Wheel, new Vector3(-1.18f, 0.55f, z), new Vector3(1.1f, 0.14f, 1.1f), across);
            MeshRenderer.AddPart(body, $"LocoWheelR{i}", MeshShape.Cylinder, Palette.Wheel, new Vector3(1.18f, 0.55f, z), new Vector3(1.1f, 0.14f, 1.1f), across);
        }
        MeshRenderer.AddPart(body, "Coupler", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, 0.95f, -0.4f), new Vector3(0.35f, 0.25f, 0.9f));

        var smoke = body.AddChild("SmokePoint");
        // Just above the chimney cap, whose top is at 4.35 + 0.2 = 4.55.
        smoke.Transform.LocalPosition = new Vector3(0f, 4.6f, 6.3f);
        return smoke;
    }

    private static (SceneObject Pivot, SceneObject Handle, BoxCollider Collider, SceneObject Sparkle) BuildFlatcar(SceneObject body)
    {
        var deck = body.AddChild("Deck");
        // The deck's origin is on the floor's upper surface, so in its children a y of 0 is where
        // people stand and negative values are below the floor.
        deck.Transform.LocalPosition = new Vector3(0f, DeckTop, DeckCentreZ);
        // Solid down to near the ground, so nobody walks under the car.
        deck.AddComponent(new BoxCollider { BlocksNavigation = false, Size = new Vector3(DeckWidth, 0.9f, DeckLength), Center = new Vector3(0f, -0.45f, 0f) });
        MeshRenderer.AddPart(deck, "Floor", MeshShape.Box, Palette.Planks, new Vector3(0f, -0.1f, 0f), new Vector3(DeckWidth, 0.2f, DeckLength));
        MeshRenderer.AddPart(deck, "Chassis", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, -0.4f, 0f), new Vector3(2.4f, 0.4f, DeckLength - 0.2f));
        MeshRenderer.AddPart(deck, "SideL", MeshShape.Box, Palette.Rust, new Vector3(-1.4f, 0.2f, 0f), new Vector3(0.1f, 0.4f, DeckLength));
        // The right side is in two pieces, ending at z = 0.8 and -0.8. The 1.6 m opening lets
        // people in from the 1.4 m wide stairs, so widen the two together.
        MeshRenderer.AddPart(deck, "SideRFront", MeshShape.Box, Palette.Rust, new Vector3(1.4f, 0.2f, 2.25f), new Vector3(0.1f, 0.4f, 2.9f));
        MeshRenderer.AddPart(deck, "SideRBack", MeshShape.Box, Palette.Rust, new Vector3(1.4f, 0.2f, -2.25f), new Vector3(0.1f, 0.4f, 2.9f));
        MeshRenderer.AddPart(deck, "RearWall", MeshShape.Box, Palette.Rust, new Vector3(0f, 0.35f, -3.65f), new Vector3(DeckWidth, 0.7f, 0.1f));
        MeshRenderer.AddPart(deck, "HandrailFront", MeshShape.Cylinder, Palette.Hazard, new Vector3(1.42f, 0.6f, 0.75f), new Vector3(0.07f, 1.2f, 0.07f));
        MeshRenderer.AddPart(deck, "HandrailBack", MeshShape.Cylinder, Palette.Hazard, new Vector3(1.42f, 0.6f, -0.75f), new Vector3(0.07f, 1.2f, 0.07f));
        // Solid stairs up the right side, each rise low enough to walk up without a jump.
        for (var i = 0; i < StepCount; i++)
        {
            // Dividing by StepCount + 1 counts the last rise onto the deck as well. The tops are
            // 0.96, 0.72, 0.48 and 0.24, so each rise is 0.24 m, and step 0 is the highest, next
            // to the deck.
            var top = DeckTop * (StepCount - i) / (StepCount + 1f);
            var x = (DeckWidth * 0.5f) + (StepDepth * (i + 0.5f));
            // Each step is a block standing on the ground. Half its height gives the centre, and
            // taking off DeckTop turns that into the deck's coordinates: step 0 is at 0.48 - 1.2 =
            // -0.72.
            var step = MeshRenderer.AddPart(deck, $"Step{i}", MeshShape.Box, i % 2 == 0 ? Palette.Steel : Palette.DarkSteel,
                new Vector3(x, (top * 0.5f) - DeckTop, 0f), new Vector3(StepDepth, top, 1.4f));
            step.Object.AddComponent(new BoxCollider { BlocksNavigation = false, Size = Vector3.One });
        }
        var across = new Vector3(0f, 0f, 90f);
        for (var i = 0; i < 4; i++)
        {
            // Two pairs of axles, one towards each end of the car, with open space between them
            // behind the stairs.
            var z = i switch { 0 => 2.7f, 1 => 1.5f, 2 => -1.5f, _ => -2.7f };
            MeshRenderer.AddPart(deck, $"WheelL{i}", MeshShape.Cylinder, Palette.Wheel, new Vector3(-1.15f, -0.7f, z), new Vector3(0.9f, 0.14f, 0.9f), across);
            MeshRenderer.AddPart(deck, $"WheelR{i}", MeshShape.Cylinder, Palette.Wheel, new Vector3(1.15f, -0.7f, z), new Vector3(0.9f, 0.14f, 0.9f), across);
        }

        // The lever stands at the front of the flatcar, right by the cab.
        var leverAt = new Vector3(-0.8f, DeckTop, -1.4f);
        MeshRenderer.AddPart(body, "LeverBase", MeshShape.Box, Palette.DarkSteel, leverAt + new Vector3(0f, 0.2f, 0f), new Vector3(0.45f, 0.4f, 0.45f));
        MeshRenderer.AddPart(body, "LeverQuadrant", MeshShape.Box, Palette.Brass, leverAt + new Vector3(0f, 0.45f, 0f), new Vector3(0.08f, 0.1f, 0.6f));
        var pivot = body.AddChild("LeverPivot");
        // The pivot is at the arm's lower end (the arm is 0.9 long and centred 0.45 above it), so
        // turning the pivot swings the lever about its foot.
        pivot.Transform.LocalPosition = leverAt + new Vector3(0f, 0.42f, 0f);
        MeshRenderer.AddPart(pivot, "LeverArm", MeshShape.Cylinder, Palette.Steel, new Vector3(0f, 0.45f, 0f), new Vector3(0.07f, 0.9f, 0.07f));
        var handle = pivot.AddChild("LeverHandle");
        handle.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        // A child of the pivot, so it follows the knob as the lever swings. At 0.6 m against the
        // knob's 0.2 it is much easier to aim at.
        var collider = handle.AddComponent(new BoxCollider { BlocksNavigation = false, Size = new Vector3(0.6f) });
        MeshRenderer.AddPart(handle, "Knob", MeshShape.Sphere, Palette.Red, Vector3.Zero, new Vector3(0.2f));

        // Hung on body instead of the pivot, so it stays still while the lever moves.
        var sparkle = body.AddChild("SparklePoint");
        sparkle.Transform.LocalPosition = leverAt + new Vector3(0.45f, 1.3f, 0f);
        return (pivot, handle, collider, sparkle);
    }

    private static SceneObject BuildMount(SceneObject root, string name, Vector3 at)
    {
        var mount = root.AddChild(name);
        mount.Transform.LocalPosition = at;
        // The centre is raised by half the box's size, so that the box stands on the floor at the
        // mount's origin.
        mount.AddComponent(new BoxCollider { BlocksNavigation = false, Size = new Vector3(1f), Center = new Vector3(0f, 0.5f, 0f) });
        MeshRenderer.AddPart(mount, "Pedestal", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0f, 0.35f, 0f), new Vector3(0.35f, 0.7f, 0.35f));
        MeshRenderer.AddPart(mount, "Foot", MeshShape.Cylinder, Palette.Steel, new Vector3(0f, 0.05f, 0f), new Vector3(0.8f, 0.1f, 0.8f));
        return mount;
    }

    private static GunParts BuildGun(SceneObject mount, Material skin, bool flame)
    {
        // The gun is a child of the mount, so it can be turned without turning the pedestal or the
        // mount's collider.
        var gun = mount.AddChild(flame ? "FlameGun" : "MachineGun");
        gun.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        // The guns cover the line behind the train.
        gun.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        return MountedGun.Build(gun, skin, flame);
    }
}
