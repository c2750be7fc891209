/*
 * Builds the visible parts and blocking boxes of scenery props, one private builder per kind. A
 * builder hangs primitive shapes under the root through Part, with position, size and an optional
 * rotation in degrees, and where the prop should block it adds boxes to the solids list. The root
 * may be null: the parts then have no parent, but the boxes are still added, so a builder must not
 * make them depend on the root. Variation comes from Seed, PaintOr and SizeOf, which read the prop
 * itself, so the same prop gives the same result on each build. Builders keep no state between
 * calls and can run in any order.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>
/// The landmarks and detail of the ten places: the depot's coal and turntable, the dead
/// telegraph line, the quarry's crusher, the wrecked wagons, the farm's windmill, the mine's
/// headframe, the village houses, the fuel depot's pipework, the armoury's walls and towers, the
/// lair, and the growth and rubble strewn over them. Each is built of the kit's shared shapes and
/// surfaces, so repeated props draw cheaply.
/// </summary>
public static partial class Props
{
    /// <summary>A number from 0 to 1 fixed by where a prop stands, so copies of a kind are not all alike.</summary>
    private static float Seed(Prop prop)
    {
        // A position with fewer than three numbers counts as x = 0, z = 0, which makes the seed
        // exactly 0.
        var x = prop.Position.Length > 2 ? prop.Position[0] : 0f;
        var z = prop.Position.Length > 2 ? prop.Position[2] : 0f;
        // The sine is scaled up so far that a small move changes its fraction completely, and only
        // that fraction is kept. Height is ignored: props at the same x and z share a seed
        // whatever their kind or y.
        var h = MathF.Sin((x * 12.9898f) + (z * 78.233f)) * 43758.547f;
        return h - MathF.Floor(h);
    }

    /// <summary>
    /// Only a null colour gives the fallback material. Anything else, even an empty string, goes
    /// through Palette.Parse and is tinted.
    /// </summary>
    private static Material PaintOr(Prop prop, Material fallback) =>
        prop.Color is null ? fallback : Palette.Tint(Palette.Parse(prop.Color, default));

    /// <summary>
    /// The parts hang from a child node so that post, arm and wires lean as one about the foot. The
    /// blocking box is added outside that node and stays upright, 0.35 wide around a 0.24 post to
    /// take up some of the lean.
    /// </summary>
    private static void TelegraphPole(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // Dead poles lean a little, each its own way; size[2] is the span of wire towards +Z.
        var lean = (Seed(prop) - 0.5f) * 14f;
        // The lean runs from -7 to 7 degrees: a seed of 0 gives -7 of roll and -2.8 of pitch, a
        // seed of 0.5 stands straight.
        var pole = root?.AddChild("Pole");
        pole?.Transform.LocalRotation = MathEx.Euler(lean * 0.4f, 0f, lean);
        Part(pole, "Post", MeshShape.Cylinder, Palette.DeadBark, V(0f, 3.5f, 0f), V(0.24f, 7f, 0.24f));
        Part(pole, "Arm", MeshShape.Box, Palette.DeadBark, V(0f, 6.6f, 0f), V(1.8f, 0.14f, 0.14f));
        Part(pole, "InsulatorL", MeshShape.Cylinder, Palette.White, V(-0.7f, 6.8f, 0f), V(0.1f, 0.22f, 0.1f));
        Part(pole, "InsulatorR", MeshShape.Cylinder, Palette.White, V(0.7f, 6.8f, 0f), V(0.1f, 0.22f, 0.1f));
        // Wires need a size of exactly three numbers with a positive third. With anything else the
        // span is 0 and the pole stands bare.
        var span = prop.Size is { Length: 3 } s ? s[2] : 0f;
        if (span > 0f)
        {
            // One wire sagging to the next pole, the other snapped and hanging.
            Part(pole, "Wire", MeshShape.Box, Palette.DarkSteel, V(-0.7f, 6.2f, span * 0.5f), V(0.03f, 0.03f, span), V(2.2f, 0f, 0f));
            // This wire has a fixed length of 3.2, so it looks the same whatever the span.
            Part(pole, "Snapped", MeshShape.Box, Palette.DarkSteel, V(0.7f, 5.2f, 0.4f), V(0.03f, 3.2f, 0.03f), V(-12f, 0f, 0f));
        }
        solids.Add(Standing(0.35f, 7f, 0.35f));
    }

    /// <summary>
    /// Nothing here depends on the prop, so each copy is identical. One box covers posts, beam and
    /// buffers together.
    /// </summary>
    private static void BufferStop(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        Part(root, "PostL", MeshShape.Box, Palette.Rust, V(-0.8f, 0.6f, 0f), V(0.3f, 1.2f, 0.6f), V(-18f, 0f, 0f));
        Part(root, "PostR", MeshShape.Box, Palette.Rust, V(0.8f, 0.6f, 0f), V(0.3f, 1.2f, 0.6f), V(-18f, 0f, 0f));
        Part(root, "Beam", MeshShape.Box, Palette.Red, V(0f, 0.95f, 0.25f), V(2.6f, 0.4f, 0.3f));
        // The beam's front face is at z = 0.40 (0.25 plus half of 0.3). The stripe reaches 0.43,
        // so it stands proud of the paint instead of flickering in the same plane.
        Part(root, "Stripe", MeshShape.Box, Palette.Hazard, V(0f, 0.95f, 0.41f), V(2f, 0.2f, 0.04f));
        Part(root, "BufferL", MeshShape.Cylinder, Palette.DarkSteel, V(-0.72f, 0.95f, 0.55f), V(0.3f, 0.4f, 0.3f), V(90f, 0f, 0f));
        Part(root, "BufferR", MeshShape.Cylinder, Palette.DarkSteel, V(0.72f, 0.95f, 0.55f), V(0.3f, 0.4f, 0.3f), V(90f, 0f, 0f));
        Part(root, "Lamp", MeshShape.Sphere, Palette.SpiderEye, V(0f, 1.35f, 0.3f), V(0.18f));
        solids.Add(Standing(2.6f, 1.3f, 1f));
    }

    /// <summary>
    /// Adds no box to the solids list, so the pit and deck block nothing. The deck parts share a
    /// node that turns about the centre, while the round pit and pivot stay on the root because
    /// turning them would not show.
    /// </summary>
    private static void Turntable(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float r = 7f;
        Part(root, "Pit", MeshShape.Cylinder, Palette.DarkSteel, V(0f, 0.02f, 0f), V(r * 2f, 0.04f, r * 2f));
        Part(root, "Rim", MeshShape.Cylinder, Palette.Concrete, V(0f, 0.12f, 0f), V((r * 2f) + 0.8f, 0.24f, (r * 2f) + 0.8f));
        // This disc is 0.8 narrower than the rim and its top is at 0.26 against the rim's 0.24, so
        // it covers the middle and leaves a concrete ring 0.4 wide.
        Part(root, "RimInner", MeshShape.Cylinder, Palette.DarkSteel, V(0f, 0.13f, 0f), V(r * 2f, 0.26f, r * 2f));
        var deck = root?.AddChild("Deck");
        // The deck's heading falls between 20 and 140 degrees.
        deck?.Transform.LocalRotation = MathEx.Euler(0f, 20f + (Seed(prop) * 120f), 0f);
        Part(deck, "Girder", MeshShape.Box, Palette.Rust, V(0f, 0.3f, 0f), V(2.6f, 0.3f, r * 2f));
        Part(deck, "RailL", MeshShape.Box, Palette.Rail, V(-0.72f, 0.5f, 0f), V(0.1f, 0.12f, r * 2f));
        Part(deck, "RailR", MeshShape.Box, Palette.Rail, V(0.72f, 0.5f, 0f), V(0.1f, 0.12f, r * 2f));
        Part(deck, "Hut", MeshShape.Box, Palette.Timber, V(1.8f, 0.9f, r - 1f), V(1f, 1.4f, 1f));
        Part(root, "Pivot", MeshShape.Cylinder, Palette.Brass, V(0f, 0.5f, 0f), V(0.6f, 0.3f, 0.6f));
    }

    /// <summary>
    /// The factor k, from 0.8 to 1.3, scales the heap and everything placed against it. The same
    /// seed also turns the heap, so size and heading go together.
    /// </summary>
    private static void CoalHeap(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var k = 0.8f + (Seed(prop) * 0.5f);
        Part(root, "Heap", MeshShape.Cone, Palette.Coal, V(0f, 1.1f * k, 0f), V(5f * k, 2.2f * k, 4.2f * k), V(0f, Seed(prop) * 90f, 0f));
        Part(root, "Spill", MeshShape.Cone, Palette.Coal, V(1.8f * k, 0.4f * k, 1f * k), V(2.6f * k, 0.8f * k, 2.2f * k));
        // Its place scales with the heap but its size does not. A y of 0.15 is half its height of
        // 0.3, which keeps it on the ground.
        Part(root, "Lump", MeshShape.Box, Palette.Coal, V(-2.2f * k, 0.15f, -1f * k), V(0.4f, 0.3f, 0.35f), V(20f, 40f, 10f));
        Part(root, "BinBack", MeshShape.Box, Palette.Planks, V(0f, 0.7f, -2.4f * k), V(5.4f * k, 1.4f, 0.15f));
        // The box is narrower than the cone's base (4.2k against 5k), so the thin outer edge of
        // the slope does not block.
        solids.Add(Standing(4.2f * k, 2f * k, 3.6f * k));
    }

    private static void ToolRack(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        Part(root, "PostL", MeshShape.Box, Palette.Wood, V(-1.2f, 1f, 0f), V(0.12f, 2f, 0.12f));
        Part(root, "PostR", MeshShape.Box, Palette.Wood, V(1.2f, 1f, 0f), V(0.12f, 2f, 0.12f));
        Part(root, "Rail", MeshShape.Box, Palette.Wood, V(0f, 1.8f, 0f), V(2.6f, 0.12f, 0.12f));
        Part(root, "Shelf", MeshShape.Box, Palette.Planks, V(0f, 0.5f, 0.15f), V(2.5f, 0.08f, 0.5f));
        // Five tools stand from x = -0.9 to 0.9. Even ones lean 4 degrees and have a head 0.3
        // wide, odd ones lean -5 with a head 0.1 wide, so neighbours look like different tools.
        for (var i = 0; i < 5; i++)
        {
            var x = -0.9f + (i * 0.45f);
            Part(root, $"Handle{i}", MeshShape.Box, Palette.Wood, V(x, 1.1f, 0.1f), V(0.05f, 1.4f, 0.05f), V(0f, 0f, (i % 2 == 0 ? 4f : -5f)));
            Part(root, $"Head{i}", MeshShape.Box, Palette.Steel, V(x, 1.75f, 0.12f), V(i % 2 == 0 ? 0.3f : 0.1f, 0.12f, 0.06f));
        }
        Part(root, "Oilcan", MeshShape.Cylinder, Palette.Red, V(0.8f, 0.7f, 0.15f), V(0.25f, 0.35f, 0.25f));
        solids.Add(Standing(2.6f, 2f, 0.6f));
    }

    /// <summary>
    /// Works like CoalHeap with k from 0.8 to 1.4, but the stone takes the prop's colour. The two
    /// boulders move outward with the heap, keep their own size and stay plain rock.
    /// </summary>
    private static void SpoilHeap(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var stone = PaintOr(prop, Palette.Rock);
        var k = 0.8f + (Seed(prop) * 0.6f);
        Part(root, "Heap", MeshShape.Cone, stone, V(0f, 2.2f * k, 0f), V(11f * k, 4.4f * k, 9f * k), V(0f, Seed(prop) * 180f, 0f));
        Part(root, "Shoulder", MeshShape.Cone, stone, V(3.5f * k, 1.2f * k, 2f * k), V(6f * k, 2.4f * k, 5f * k));
        Part(root, "BoulderA", MeshShape.Sphere, Palette.Rock, V(-4f * k, 0.4f, 2.5f * k), V(1.2f, 0.8f, 1f));
        Part(root, "BoulderB", MeshShape.Box, Palette.Rock, V(4.5f * k, 0.3f, -2.6f * k), V(0.9f, 0.6f, 0.8f), V(12f, 30f, 8f));
        solids.Add(Standing(8f * k, 4f * k, 6.5f * k));
    }

    /// <summary>
    /// The blocking box covers the crusher alone, z from -2 to 2. The conveyor, its leg and the
    /// gravel reach out past z = 9 without blocking.
    /// </summary>
    private static void RockCrusher(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        Part(root, "Footing", MeshShape.Box, Palette.Concrete, V(0f, 0.6f, 0f), V(5f, 1.2f, 4f));
        Part(root, "Body", MeshShape.Box, Palette.Rust, V(0f, 2.6f, 0f), V(3.4f, 2.8f, 3f));
        // Half a turn puts the cone's wide end up. It spans y from 4.0, the top of the body, to
        // 6.2, where the lip sits, so those three heights must change together.
        Part(root, "Hopper", MeshShape.Cone, Palette.Rust, V(0f, 5.1f, 0f), V(4.4f, 2.2f, 4f), V(180f, 0f, 0f));
        Part(root, "HopperLip", MeshShape.Box, Palette.DarkSteel, V(0f, 6.2f, 0f), V(4.5f, 0.2f, 4.1f));
        Part(root, "Flywheel", MeshShape.Cylinder, Palette.DarkSteel, V(1.9f, 2.4f, 0f), V(2.4f, 0.3f, 2.4f), V(0f, 0f, 90f));
        Part(root, "Conveyor", MeshShape.Box, Palette.Yellow, V(0f, 1.8f, 5.2f), V(1.1f, 0.25f, 7.5f), V(-14f, 0f, 0f));
        Part(root, "ConveyorLeg", MeshShape.Box, Palette.DarkSteel, V(0f, 0.6f, 8f), V(0.2f, 1.2f, 0.2f));
        Part(root, "Gravel", MeshShape.Cone, Palette.Rock, V(0f, 0.7f, 9.6f), V(3.2f, 1.4f, 3f));
        solids.Add(Standing(5f, 6.2f, 4f));
    }

    /// <summary>
    /// The wagon is laid out upright in the local space of a child node, which is then tipped over
    /// as a whole. Place new wagon parts in upright coordinates under the body, and loose debris
    /// under the root.
    /// </summary>
    private static void WagonWreck(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var paint = PaintOr(prop, Palette.Cab);
        // A box wagon thrown onto its side, its wheels to the sky on one side.
        var body = root?.AddChild("Body");
        // At 86 degrees the wagon's 2.6 width stands almost vertical, so half of it, 1.3, is the
        // lift that rests its side on the ground.
        body?.Transform.LocalPosition = V(0f, 1.3f, 0f);
        body?.Transform.LocalRotation = MathEx.Euler(0f, 0f, 86f);
        Part(body, "Box", MeshShape.Box, paint, V(0f, 0.4f, 0f), V(2.6f, 2.4f, 8f));
        // Slightly wider than the box, 2.64 against 2.6, so the door shows 0.02 on both sides.
        Part(body, "Door", MeshShape.Box, Palette.Planks, V(0f, 0.4f, 0f), V(2.64f, 2f, 2.4f));
        Part(body, "Frame", MeshShape.Box, Palette.DarkSteel, V(0f, -1f, 0f), V(2.2f, 0.4f, 8.4f));
        for (var i = 0; i < 4; i++)
        {
            // The index picks a corner: the first two wheels go to one end and the last two to the
            // other, while odd and even choose the side.
            var z = i < 2 ? -2.8f : 2.8f;
            var x = i % 2 == 0 ? -0.72f : 0.72f;
            Part(body, $"Wheel{i}", MeshShape.Cylinder, Palette.Wheel, V(x, -1.5f, z), V(0.9f, 0.15f, 0.9f), V(0f, 0f, 90f));
        }
        Part(root, "Plank", MeshShape.Box, Palette.Planks, V(2.6f, 0.06f, 1.5f), V(0.3f, 0.08f, 2.2f), V(0f, 35f, 0f));
        Part(root, "Crate", MeshShape.Box, Palette.Timber, V(2.2f, 0.4f, -2.4f), V(0.8f, 0.8f, 0.8f), V(10f, 25f, 0f));
        solids.Add(Standing(3f, 2.8f, 8.4f));
    }

    private static void Cargo(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var seed = Seed(prop);
        Part(root, "Barrel0", MeshShape.Cylinder, Palette.Rust, V(0f, 0.45f, 0f), V(0.7f, 0.9f, 0.7f));
        // This barrel lies down, so its centre is at its radius, 0.35. The upright ones sit at
        // half their height, 0.45.
        Part(root, "Barrel1", MeshShape.Cylinder, Palette.Olive, V(0.9f, 0.35f, 0.4f), V(0.7f, 0.9f, 0.7f), V(90f, seed * 90f, 0f));
        Part(root, "Barrel2", MeshShape.Cylinder, Palette.Rust, V(-0.8f, 0.45f, 0.6f), V(0.7f, 0.9f, 0.7f));
        Part(root, "Sack0", MeshShape.Sphere, Palette.Sack, V(0.2f, 0.2f, -0.9f), V(0.9f, 0.45f, 0.6f), V(0f, 30f, 0f));
        Part(root, "Sack1", MeshShape.Sphere, Palette.Sack, V(-0.6f, 0.2f, -0.7f), V(0.8f, 0.4f, 0.6f), V(0f, -20f, 0f));
        Part(root, "Crate", MeshShape.Box, Palette.Timber, V(1.6f, 0.3f, -0.6f), V(0.6f, 0.6f, 0.6f), V(0f, seed * 60f, 12f));
        solids.Add(Standing(2.4f, 0.9f, 2f));
    }

    /// <summary>
    /// Leaves the solids list untouched, so smoke, embers and char can be passed through.
    /// </summary>
    private static void Smoke(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // A smouldering wreck's column: dark, slow, drifting up and on the wind.
        var emitter = root?.AddChild("Plume");
        // A quarter turn about X stands the emitter's axis upright.
        emitter?.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        // Nine particles a second living about five seconds make some 45 alive at once, under the
        // cap of 60. Raise the cap along with rate or lifetime, or the column will thin out. The
        // end colour has zero alpha, so puffs fade instead of popping, and Gravity points up and
        // along X to carry them. Additive stays off because additive blending can only lighten,
        // and dark smoke would be lost.
        emitter?.AddComponent(new ParticleEmitter
        {
            Settings = new ParticleSettings
            {
                Rate = 9f,
                Lifetime = 5f,
                LifetimeVariation = 0.3f,
                Speed = 1.4f,
                SpeedVariation = 0.4f,
                SpreadDegrees = 18f,
                SpawnRadius = 0.6f,
                StartSize = 1.2f,
                EndSize = 4.5f,
                StartColor = new ColorRgba(0.16f, 0.14f, 0.13f, 0.7f),
                EndColor = new ColorRgba(0.3f, 0.28f, 0.27f, 0f),
                Gravity = new Vector3(0.35f, 0.25f, 0f),
                Additive = false,
                MaxParticles = 60,
                PlayOnShow = true,
            },
        });
        Part(root, "Embers", MeshShape.Cylinder, Palette.Flame, V(0f, 0.05f, 0f), V(1.4f, 0.1f, 1.4f));
        Part(root, "Char", MeshShape.Box, Palette.Coal, V(0.3f, 0.2f, 0.2f), V(1.6f, 0.4f, 1.1f), V(0f, 25f, 6f));
    }

    /// <summary>
    /// The blocking box covers the tower, 1.1 to each side of the centre. The trough begins at x =
    /// 1.1, just where the box ends, and does not block.
    /// </summary>
    private static void Windmill(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float h = 11f;
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -1f : 1f;
            var z = i < 2 ? -1f : 1f;
            // The tilt signs follow the corner, so the four legs lean in towards the head. The
            // extra 0.2 of length makes up for the height lost to the lean.
            Part(root, $"Leg{i}", MeshShape.Box, Palette.Steel, V(x * 0.9f, h * 0.5f, z * 0.9f), V(0.14f, h + 0.2f, 0.14f), V(-z * 4.5f, 0f, x * 4.5f));
        }
        // Three frames stand at a quarter, a half and three quarters of the height, shrinking from
        // 1.7 to 1.4 to 1.1 as the tower narrows.
        for (var i = 1; i < 4; i++)
            Part(root, $"Ring{i}", MeshShape.Box, Palette.Steel, V(0f, i * h / 4f, 0f), V(2f - (i * 0.3f), 0.08f, 2f - (i * 0.3f)));
        Part(root, "Head", MeshShape.Box, Palette.DarkSteel, V(0f, h + 0.2f, 0.1f), V(0.5f, 0.5f, 1.2f));
        Part(root, "Vane", MeshShape.Box, Palette.White, V(0f, h + 0.3f, -1.6f), V(0.05f, 1f, 1.8f));
        // The wheel has its own node at the hub, so blade positions are relative to the axle and
        // one rotation turns them all. Blades are 30 degrees apart, so a turn of up to 30 covers
        // every position they can take.
        var wheel = root?.AddChild("Wheel");
        wheel?.Transform.LocalPosition = V(0f, h + 0.2f, 0.8f);
        wheel?.Transform.LocalRotation = MathEx.Euler(0f, 0f, Seed(prop) * 30f);
        // Sine for x and cosine for y start at the top and go round towards +X, and the roll of
        // -30 degrees per blade keeps each one pointing outward. Blade 3 sits at (1.3, 0), rolled
        // -90. Every third blade is rusty.
        for (var i = 0; i < 12; i++)
            Part(wheel, $"Blade{i}", MeshShape.Box, i % 3 == 0 ? Palette.Rust : Palette.White, V(MathF.Sin(i * MathF.Tau / 12f) * 1.3f, MathF.Cos(i * MathF.Tau / 12f) * 1.3f, 0f), V(0.35f, 1.6f, 0.03f), V(0f, 20f, -i * 30f));
        Part(root, "Trough", MeshShape.Box, Palette.Steel, V(2.2f, 0.35f, 0f), V(2.2f, 0.7f, 0.8f));
        solids.Add(Standing(2.2f, h, 2.2f));
    }

    /// <summary>
    /// The factor k runs from 0.85 to 1.15. The cap's base is at 1.95k, just under the stack's top
    /// at 2k, so no gap shows at any size.
    /// </summary>
    private static void Haystack(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var k = 0.85f + (Seed(prop) * 0.3f);
        Part(root, "Stack", MeshShape.Cylinder, Palette.Straw, V(0f, 1f * k, 0f), V(2.6f * k, 2f * k, 2.6f * k));
        Part(root, "Cap", MeshShape.Cone, Palette.Straw, V(0f, 2.6f * k, 0f), V(2.8f * k, 1.3f * k, 2.8f * k));
        Part(root, "Bale", MeshShape.Box, Palette.Straw, V(1.9f * k, 0.35f, 0.6f), V(1.1f, 0.7f, 0.7f), V(0f, 20f, 0f));
        solids.Add(Standing(2.4f * k, 3f * k, 2.4f * k));
    }

    private static void Well(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        Part(root, "Ring", MeshShape.Cylinder, Palette.Brick, V(0f, 0.45f, 0f), V(1.6f, 0.9f, 1.6f));
        // The disc's top is at 0.92, just above the ring's at 0.90, so this flat dark circle
        // passes for a deep shaft.
        Part(root, "Dark", MeshShape.Cylinder, Palette.DarkWindow, V(0f, 0.91f, 0f), V(1.2f, 0.02f, 1.2f));
        Part(root, "PostL", MeshShape.Box, Palette.Wood, V(-0.75f, 1.4f, 0f), V(0.12f, 1.9f, 0.12f));
        Part(root, "PostR", MeshShape.Box, Palette.Wood, V(0.75f, 1.4f, 0f), V(0.12f, 1.9f, 0.12f));
        Part(root, "Winch", MeshShape.Cylinder, Palette.Wood, V(0f, 1.9f, 0f), V(0.16f, 1.5f, 0.16f), V(0f, 0f, 90f));
        Part(root, "Roof", MeshShape.Cone, Palette.RedRoof, V(0f, 2.7f, 0f), V(2f, 0.8f, 1.6f));
        Part(root, "Bucket", MeshShape.Cylinder, Palette.Steel, V(0.95f, 0.95f, 0.3f), V(0.3f, 0.3f, 0.3f));
        solids.Add(Standing(1.7f, 2.8f, 1.7f));
    }

    /// <summary>
    /// Adds no solids, so the crops can be crossed.
    /// </summary>
    private static void CropRows(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // A field of dead crops in furrows; size is [width, height, length].
        var size = SizeOf(prop, V(12f, 0.5f, 16f));
        // A width of 12 gives 7 rows (7.5 cut down) about 1.71 apart, centred from x = -5.14 to
        // 5.14. Placing each row in the middle of its own strip keeps the field symmetrical. At
        // least two rows are made, however narrow the field.
        var rows = Math.Max(2, (int)(size.X / 1.6f));
        var crop = prop.Color is null ? Palette.DryGrass : Palette.Tint(Palette.Parse(prop.Color, default));
        for (var i = 0; i < rows; i++)
        {
            var x = -size.X * 0.5f + ((i + 0.5f) * size.X / rows);
            // Rows tilt -6, 0 and 6 degrees in turn, so the field does not look combed.
            Part(root, $"Row{i}", MeshShape.Box, crop, V(x, size.Y * 0.5f, 0f), V(0.5f, size.Y, size.Z), V(0f, 0f, (i % 3 - 1) * 6f));
        }
    }

    /// <summary>
    /// The blocking box is 2.4 deep about the legs and cage. The back struts, centred at z = -3.4,
    /// are outside it.
    /// </summary>
    private static void Headframe(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float h = 14f;
        // Each pass builds one side, with the sign mirroring both place and roll. The sign is also
        // part of the name, which keeps the two sides' names apart.
        foreach (var side in RailSidesOf)
        {
            Part(root, $"Leg{side}", MeshShape.Box, Palette.Timber, V(side * 2f, h * 0.5f, 0f), V(0.4f, h, 0.4f), V(0f, 0f, -side * 6f));
            Part(root, $"Strut{side}", MeshShape.Box, Palette.Timber, V(side * 1.6f, h * 0.45f, -3.4f), V(0.3f, h * 1.05f, 0.3f), V(-26f, 0f, -side * 6f));
        }
        for (var i = 1; i < 4; i++)
            Part(root, $"Brace{i}", MeshShape.Box, Palette.Timber, V(0f, i * h / 4f, 0f), V(4.4f - (i * 0.4f), 0.25f, 0.25f));
        Part(root, "Sheave", MeshShape.Cylinder, Palette.DarkSteel, V(0f, h + 0.6f, 0f), V(2.6f, 0.25f, 2.6f), V(0f, 0f, 90f));
        Part(root, "Hub", MeshShape.Cylinder, Palette.Rust, V(0f, h + 0.6f, 0f), V(0.5f, 0.5f, 0.5f), V(0f, 0f, 90f));
        Part(root, "Cable", MeshShape.Box, Palette.DarkSteel, V(0f, h * 0.5f, 0.3f), V(0.05f, h, 0.05f));
        Part(root, "Cage", MeshShape.Box, Palette.Rust, V(0f, 1.4f, 0.3f), V(1.6f, 2.6f, 1.6f));
        Part(root, "Collar", MeshShape.Box, Palette.Concrete, V(0f, 0.15f, 0.3f), V(3.2f, 0.3f, 3.2f));
        solids.Add(Standing(4.8f, h, 2.4f));
    }

    /// <summary>
    /// The signs of the left and right side, shared by Headframe and Gantry. Both multiply offsets
    /// by them, so the values must stay -1 and 1, and nothing may write to the array.
    /// </summary>
    private static readonly float[] RailSidesOf = [-1f, 1f];

    private static void MineCart(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // A spoil cart on a short length of narrow rail along +Z.
        Part(root, "RailL", MeshShape.Box, Palette.Rail, V(-0.45f, 0.05f, 0f), V(0.07f, 0.1f, 6f));
        Part(root, "RailR", MeshShape.Box, Palette.Rail, V(0.45f, 0.05f, 0f), V(0.07f, 0.1f, 6f));
        for (var i = 0; i < 5; i++)
            Part(root, $"Tie{i}", MeshShape.Box, Palette.Sleeper, V(0f, 0.03f, -2.4f + (i * 1.2f)), V(1.3f, 0.06f, 0.2f));
        // The cart stands between z = -1.5 and 1.5. With its half length of 0.75 it reaches 2.25
        // at most, inside the rails' ends at 3. The blocking box moves with it, and the bare track
        // does not block.
        var z = (Seed(prop) - 0.5f) * 3f;
        Part(root, "Tub", MeshShape.Box, Palette.Rust, V(0f, 0.75f, z), V(1.1f, 0.7f, 1.5f));
        Part(root, "Ore", MeshShape.Sphere, Palette.Rock, V(0f, 1.1f, z), V(1f, 0.45f, 1.35f));
        Part(root, "Wheels", MeshShape.Box, Palette.DarkSteel, V(0f, 0.25f, z), V(1f, 0.35f, 1.1f));
        solids.Add(Standing(1.2f, 1.2f, 1.6f, 0f, z));
    }

    private static void TimberStack(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        for (var i = 0; i < 6; i++)
        {
            // Three logs below and three above, the upper ones shifted by about half the spacing
            // to rest in the gaps. Log 4 is in the upper layer at x = 0.22, y = 0.62.
            var layer = i < 3 ? 0 : 1;
            var x = (i % 3 - 1) * 0.45f + (layer * 0.22f);
            Part(root, $"Log{i}", MeshShape.Cylinder, Palette.Timber, V(x, 0.22f + (layer * 0.4f), 0f), V(0.42f, 4f, 0.42f), V(90f, 0f, 0f));
        }
        Part(root, "Prop", MeshShape.Box, Palette.Wood, V(-1.2f, 1.2f, 1.6f), V(0.25f, 2.4f, 0.25f), V(0f, 0f, 12f));
        solids.Add(Standing(1.8f, 0.9f, 4f));
    }

    private static void MineMouth(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // A timbered portal let into a hillside (the ground rises behind it), facing +Z.
        Part(root, "Rockface", MeshShape.Box, Palette.Rock, V(0f, 2.6f, -1.6f), V(9f, 6f, 3f), V(-8f, 0f, 0f));
        Part(root, "Dark", MeshShape.Box, Palette.DarkWindow, V(0f, 1.6f, 0.02f), V(2.8f, 3.2f, 0.1f));
        Part(root, "PostL", MeshShape.Box, Palette.Timber, V(-1.6f, 1.7f, 0.2f), V(0.45f, 3.4f, 0.45f));
        Part(root, "PostR", MeshShape.Box, Palette.Timber, V(1.6f, 1.7f, 0.2f), V(0.45f, 3.4f, 0.45f));
        Part(root, "Lintel", MeshShape.Box, Palette.Timber, V(0f, 3.5f, 0.2f), V(4f, 0.5f, 0.55f));
        Part(root, "Sign", MeshShape.Box, Palette.Hazard, V(0f, 4.1f, 0.3f), V(2f, 0.5f, 0.06f));
        Part(root, "LampL", MeshShape.Sphere, Palette.Lamp, V(-1.6f, 3.1f, 0.55f), V(0.25f));
        Part(root, "LampR", MeshShape.Sphere, Palette.Lamp, V(1.6f, 3.1f, 0.55f), V(0.25f));
        Part(root, "RailL", MeshShape.Box, Palette.Rail, V(-0.5f, 0.06f, 2.5f), V(0.08f, 0.1f, 5f));
        Part(root, "RailR", MeshShape.Box, Palette.Rail, V(0.5f, 0.06f, 2.5f), V(0.08f, 0.1f, 5f));
        // The box spans z from -3.3 to -0.3, the rock behind the portal. Posts, lamps and rails in
        // front stay free.
        solids.Add(Standing(9f, 6f, 3f, 0f, -1.8f));
    }

    /// <summary>
    /// One seed decides width, storeys, roof and lights, so these go together. A seed of 0.2 gives
    /// a low house 6.4 wide with a dark front window, and 0.7 gives a tall one 7.4 wide with a red
    /// roof and both front windows lit.
    /// </summary>
    private static void House(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var wall = PaintOr(prop, Palette.Plaster);
        var seed = Seed(prop);
        var w = 6f + (seed * 2f);
        var d = 5f;
        // A seed above 0.6 adds a second storey, taking the walls from 3.2 to 6.
        var h = 3.2f + (seed > 0.6f ? 2.8f : 0f);
        Part(root, "Walls", MeshShape.Box, wall, V(0f, h * 0.5f, 0f), V(w, h, d));
        Gable(root, w, h, d, wall, seed > 0.4f ? Palette.RedRoof : Palette.Roof, 0.6f);
        // The 0.02 offset lifts the door just clear of the wall face so the two do not flicker.
        // The windows use the same offset.
        Part(root, "Door", MeshShape.Box, Palette.Wood, V(-w * 0.25f, 1f, d * 0.5f + 0.02f), V(1f, 2f, 0.05f));
        // Some windows lit, some dark: people still live in a few.
        Part(root, "WindowA", MeshShape.Box, seed > 0.3f ? Palette.Window : Palette.DarkWindow, V(w * 0.2f, 1.5f, d * 0.5f + 0.02f), V(1f, 0.9f, 0.05f));
        // Only two-storey houses pass this test, so the seed is above 0.6 here and the upper
        // window is lit up to 0.75.
        if (h > 4f)
            Part(root, "WindowB", MeshShape.Box, seed > 0.75f ? Palette.DarkWindow : Palette.Window, V(0f, 4.3f, d * 0.5f + 0.02f), V(1f, 0.9f, 0.05f));
        Part(root, "WindowSide", MeshShape.Box, Palette.Window, V(w * 0.5f + 0.02f, 1.5f, 0f), V(0.05f, 0.9f, 1f));
        Part(root, "Chimney", MeshShape.Box, Palette.Brick, V(w * 0.3f, h + 1.6f, -0.8f), V(0.6f, 1.8f, 0.6f));
        // The extra 1.5 of height takes in the gable above the walls.
        solids.Add(Standing(w, h + 1.5f, d));
    }

    private static void Wall(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // A brick wall along X; size is [length, height, thickness].
        var size = SizeOf(prop, V(12f, 2f, 0.4f));
        var brick = PaintOr(prop, Palette.Brick);
        Part(root, "Wall", MeshShape.Box, brick, V(0f, size.Y * 0.5f, 0f), size);
        Part(root, "Coping", MeshShape.Box, Palette.Concrete, V(0f, size.Y + 0.06f, 0f), V(size.X + 0.1f, 0.12f, size.Z + 0.14f));
        // A length of 12 gives 4 piers at x = -6, -2, 2 and 6, one on each end. The minimum of two
        // keeps the division by piers - 1 from being a division by zero.
        var piers = Math.Max(2, (int)(size.X / 4f) + 1);
        for (var i = 0; i < piers; i++)
            Part(root, $"Pier{i}", MeshShape.Box, brick, V(-size.X * 0.5f + (i * size.X / (piers - 1)), (size.Y + 0.2f) * 0.5f, 0f), V(0.55f, size.Y + 0.2f, size.Z + 0.2f));
        // Added directly as a pair, box size first and centre second. The depth includes the 0.2
        // by which the piers stand out.
        solids.Add((V(size.X, size.Y, size.Z + 0.2f), V(0f, size.Y * 0.5f, 0f)));
    }

    private static void PipeRun(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // Pipes on trestles along Z; size[2] is the run's length.
        var length = SizeOf(prop, V(2f, 1.5f, 24f)).Z;
        Part(root, "PipeA", MeshShape.Cylinder, Palette.Steel, V(-0.35f, 1.4f, 0f), V(0.5f, length, 0.5f), V(90f, 0f, 0f));
        Part(root, "PipeB", MeshShape.Cylinder, Palette.Yellow, V(0.4f, 1.3f, 0f), V(0.35f, length, 0.35f), V(90f, 0f, 0f));
        // Trestles stand at both ends and at most about 6 apart until the cut-down count widens
        // the gap: 24 gives 5 at every 6, while 10 gives 2, at -5 and 5. Two is the minimum, since
        // the spacing divides by trestles - 1.
        var trestles = Math.Max(2, (int)(length / 6f) + 1);
        for (var i = 0; i < trestles; i++)
        {
            var z = -length * 0.5f + (i * length / (trestles - 1));
            Part(root, $"Trestle{i}", MeshShape.Box, Palette.DarkSteel, V(0f, 0.6f, z), V(1.5f, 1.2f, 0.15f));
        }
        Part(root, "Valve", MeshShape.Cylinder, Palette.Red, V(-0.35f, 1.95f, length * 0.2f), V(0.5f, 0.06f, 0.5f));
        solids.Add(Standing(1.6f, 1.7f, length));
    }

    /// <summary>
    /// Span and height come from the prop's size, while depth and pipe thickness are fixed. The
    /// pipes run 1 past the tower centres on each side.
    /// </summary>
    private static void Gantry(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // A pipe bridge spanning X, high enough for a train to pass under; size[0] is the span.
        var span = SizeOf(prop, V(18f, 7f, 2f)).X;
        var h = SizeOf(prop, V(18f, 7f, 2f)).Y;
        foreach (var side in RailSidesOf)
        {
            Part(root, $"Tower{side}", MeshShape.Box, Palette.DarkSteel, V(side * span * 0.5f, h * 0.5f, 0f), V(0.5f, h, 1.6f));
            Part(root, $"Ladder{side}", MeshShape.Box, Palette.Hazard, V(side * span * 0.5f, h * 0.45f, 0.85f), V(0.4f, h * 0.9f, 0.05f));
        }
        Part(root, "Beam", MeshShape.Box, Palette.DarkSteel, V(0f, h, 0f), V(span + 0.6f, 0.5f, 1.8f));
        Part(root, "PipeA", MeshShape.Cylinder, Palette.Steel, V(0f, h + 0.55f, -0.4f), V(0.55f, span + 2f, 0.55f), V(0f, 0f, 90f));
        Part(root, "PipeB", MeshShape.Cylinder, Palette.Yellow, V(0f, h + 0.5f, 0.45f), V(0.4f, span + 2f, 0.4f), V(0f, 0f, 90f));
        Part(root, "Walkway", MeshShape.Box, Palette.Steel, V(0f, h - 0.3f, 1.2f), V(span, 0.08f, 0.8f));
        // Only the towers stand in the way: the span is overhead.
        solids.Add(Standing(0.8f, h, 1.8f, -span * 0.5f));
        solids.Add(Standing(0.8f, h, 1.8f, span * 0.5f));
    }

    /// <summary>
    /// Two boxes are added, one for the building and a low one for the pump and reel beside it. The
    /// hose lies flat and does not block.
    /// </summary>
    private static void PumpHouse(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float w = 5f, h = 3f, d = 4f;
        Part(root, "Walls", MeshShape.Box, Palette.Concrete, V(0f, h * 0.5f, 0f), V(w, h, d));
        Part(root, "Roof", MeshShape.Box, Palette.Rust, V(0f, h + 0.1f, 0f), V(w + 0.4f, 0.2f, d + 0.4f), V(0f, 0f, 3f));
        Part(root, "Door", MeshShape.Box, Palette.Olive, V(-1f, 1.1f, d * 0.5f + 0.02f), V(1.2f, 2.2f, 0.05f));
        Part(root, "Sign", MeshShape.Box, Palette.Hazard, V(1.2f, 2.2f, d * 0.5f + 0.03f), V(1.4f, 0.4f, 0.04f));
        Part(root, "Pump", MeshShape.Cylinder, Palette.Red, V(w * 0.5f + 0.8f, 0.6f, 0.6f), V(0.8f, 1.2f, 0.8f));
        Part(root, "Reel", MeshShape.Cylinder, Palette.DarkSteel, V(w * 0.5f + 0.8f, 0.7f, -1f), V(1.1f, 0.5f, 1.1f), V(0f, 0f, 90f));
        Part(root, "Hose", MeshShape.Box, Palette.Coal, V(w * 0.5f + 2.4f, 0.06f, -1f), V(3.2f, 0.12f, 0.14f), V(0f, 20f, 0f));
        Part(root, "Lamp", MeshShape.Sphere, Palette.Lamp, V(0f, h - 0.3f, d * 0.5f + 0.2f), V(0.25f));
        solids.Add(Standing(w, h, d));
        solids.Add(Standing(1f, 1.2f, 2.6f, w * 0.5f + 0.8f, -0.2f));
    }

    private static void BlastWall(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // A row of concrete T-walls along X; size[0] is the row's length.
        var length = SizeOf(prop, V(12f, 3.6f, 1f)).X;
        // Rounds to the nearest number of slabs, at least one, then spreads them evenly. A length
        // of 12 gives 8 slabs 1.5 apart with gaps of 0.05. The slab width is fixed, so a length of
        // 4 gives 3 slabs 1.33 apart that overlap a little.
        var count = Math.Max(1, (int)MathF.Round(length / 1.5f));
        for (var i = 0; i < count; i++)
        {
            var x = -length * 0.5f + ((i + 0.5f) * length / count);
            // Slabs 1, 5, 9 and so on tip by 1.5 degrees, as if the ground had settled.
            Part(root, $"Slab{i}", MeshShape.Box, Palette.Concrete, V(x, 1.8f, 0f), V(1.45f, 3.6f, 0.35f), V(0f, 0f, (i % 4 == 1) ? 1.5f : 0f));
            Part(root, $"Foot{i}", MeshShape.Box, Palette.Concrete, V(x, 0.3f, 0.3f), V(1.45f, 0.6f, 1f));
        }
        Part(root, "Stripe", MeshShape.Box, Palette.Hazard, V(0f, 3f, 0.19f), V(length * 0.3f, 0.3f, 0.02f));
        solids.Add(Standing(length, 3.6f, 1.2f, 0f, 0.2f));
    }

    /// <summary>
    /// One box runs from the ground to the roof's peak, h + 3.4 = 11.4, so the space between the
    /// legs is blocked as well.
    /// </summary>
    private static void Watchtower(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float h = 8f;
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -1.3f : 1.3f;
            var z = i < 2 ? -1.3f : 1.3f;
            Part(root, $"Leg{i}", MeshShape.Box, Palette.Timber, V(x, h * 0.5f, z), V(0.3f, h, 0.3f));
        }
        Part(root, "Brace", MeshShape.Box, Palette.Timber, V(0f, h * 0.45f, -1.3f), V(2.9f, 0.15f, 0.15f), V(0f, 0f, 38f));
        Part(root, "Floor", MeshShape.Box, Palette.Planks, V(0f, h, 0f), V(3.4f, 0.2f, 3.4f));
        Part(root, "Parapet", MeshShape.Box, Palette.Sack, V(0f, h + 0.55f, 1.6f), V(3.4f, 0.9f, 0.25f));
        Part(root, "ParapetB", MeshShape.Box, Palette.Sack, V(-1.6f, h + 0.55f, 0f), V(0.25f, 0.9f, 3.4f));
        Part(root, "Roof", MeshShape.Cone, Palette.Roof, V(0f, h + 2.8f, 0f), V(4.4f, 1.2f, 4.4f));
        for (var i = 0; i < 4; i++)
            Part(root, $"RoofPost{i}", MeshShape.Box, Palette.Timber, V(i % 2 == 0 ? -1.5f : 1.5f, h + 1.2f, i < 2 ? -1.5f : 1.5f), V(0.15f, 2.2f, 0.15f));
        Part(root, "Searchlight", MeshShape.Cylinder, Palette.Lamp, V(0.8f, h + 1.2f, 1.2f), V(0.5f, 0.5f, 0.5f), V(70f, 0f, 0f));
        Part(root, "Ladder", MeshShape.Box, Palette.Wood, V(0f, h * 0.5f, -1.7f), V(0.6f, h, 0.06f), V(-8f, 0f, 0f));
        solids.Add(Standing(3f, h + 3.4f, 3f));
    }

    private static void GunRack(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        Part(root, "Base", MeshShape.Box, Palette.Olive, V(0f, 0.15f, 0f), V(2.4f, 0.3f, 0.6f));
        Part(root, "Bar", MeshShape.Box, Palette.Olive, V(0f, 1.3f, -0.2f), V(2.4f, 0.1f, 0.1f));
        Part(root, "EndL", MeshShape.Box, Palette.Olive, V(-1.15f, 0.75f, -0.1f), V(0.1f, 1.4f, 0.4f));
        Part(root, "EndR", MeshShape.Box, Palette.Olive, V(1.15f, 0.75f, -0.1f), V(0.1f, 1.4f, 0.4f));
        // Barrel and stock share an x and the same tilt of -10 degrees, which makes them read as
        // one rifle. Change both together.
        for (var i = 0; i < 6; i++)
        {
            var x = -0.9f + (i * 0.36f);
            Part(root, $"Rifle{i}", MeshShape.Box, Palette.DarkSteel, V(x, 0.8f, -0.05f), V(0.07f, 1.2f, 0.08f), V(-10f, 0f, 0f));
            Part(root, $"Stock{i}", MeshShape.Box, Palette.Wood, V(x, 0.35f, 0.03f), V(0.1f, 0.35f, 0.14f), V(-10f, 0f, 0f));
        }
        Part(root, "AmmoBox", MeshShape.Box, Palette.Olive, V(1.6f, 0.25f, 0.3f), V(0.6f, 0.5f, 0.4f));
        solids.Add(Standing(2.6f, 1.4f, 0.7f));
    }

    private static void Sandbags(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // A low curved wall of bags; size[0] is its length.
        var length = SizeOf(prop, V(4f, 1.2f, 0.8f)).X;
        // A length of 4 gives 5 bags in the bottom row, then 4 and 3. At the minimum of two, the
        // third layer has none and its loop does not run.
        var count = Math.Max(2, (int)(length / 0.7f));
        for (var layer = 0; layer < 3; layer++)
        {
            for (var i = 0; i < count - layer; i++)
            {
                // Each layer moves in by half a bag, so bags rest over the joints below. For a
                // length of 4 the bottom row runs from x = -1.6 to 1.6 and the next from -1.2 to
                // 1.2.
                var x = -length * 0.5f + ((i + 0.5f + (layer * 0.5f)) * length / count);
                // The cosine pushes the middle of the wall 0.4 forward and falls towards 0 at the
                // ends, about 0.12 at x = 1.6. The yaw of 6 degrees per unit of x turns the bags
                // along the curve.
                var bow = MathF.Cos(x / length * MathF.PI) * 0.4f;
                Part(root, $"Bag{layer}_{i}", MeshShape.Sphere, Palette.Sack, V(x, 0.18f + (layer * 0.32f), bow), V(0.72f, 0.36f, 0.5f), V(0f, x * 6f, 0f));
            }
        }
        // Moved 0.2 forward, half the bow, so a straight box fits the curved row.
        solids.Add(Standing(length, 1f, 1f, 0f, 0.2f));
    }

    /// <summary>
    /// Layered from back to front: the throat is smaller than the glow and reaches slightly further
    /// out, z = 1.15 against 1.1, so the red shows as a ring round a dark hole. The blocking box
    /// ends at z = 0, behind them.
    /// </summary>
    private static void LairMouth(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // The spider's den: a cave in the canyon wall, glowing red within, fringed with web and bone.
        Part(root, "Rock", MeshShape.Sphere, Palette.Rock, V(0f, 3f, -3f), V(16f, 11f, 8f));
        Part(root, "Glow", MeshShape.Sphere, Palette.LairGlow, V(0f, 2.6f, 0.4f), V(6.4f, 5.2f, 1.4f));
        Part(root, "Throat", MeshShape.Sphere, Palette.DarkWindow, V(0f, 2.6f, 0.7f), V(4.2f, 3.6f, 0.9f));
        for (var i = 0; i < 5; i++)
        {
            var x = -2.6f + (i * 1.3f);
            // Half a turn points the cones down. The middle fang is longest at 1.6, then 1.3 and
            // 1.0 outward, and the outer ones roll up to 16 degrees.
            Part(root, $"Fang{i}", MeshShape.Cone, Palette.Bone, V(x, 5.2f, 1.1f), V(0.35f, 1.6f - (MathF.Abs(i - 2) * 0.3f), 0.35f), V(180f, 0f, (i - 2) * 8f));
        }
        Part(root, "WebL", MeshShape.Box, Palette.Web, V(-3.4f, 3f, 1.2f), V(0.06f, 4.5f, 0.06f), V(0f, 0f, 28f));
        Part(root, "WebR", MeshShape.Box, Palette.Web, V(3.4f, 3.2f, 1.2f), V(0.06f, 4.5f, 0.06f), V(0f, 0f, -24f));
        Part(root, "WebTop", MeshShape.Box, Palette.Web, V(0f, 5.6f, 1.3f), V(6.5f, 0.06f, 0.06f), V(0f, 0f, 4f));
        Part(root, "Skull", MeshShape.Sphere, Palette.Bone, V(2.2f, 0.3f, 2f), V(0.6f, 0.5f, 0.7f));
        solids.Add(Standing(14f, 9f, 6f, 0f, -3f));
    }

    /// <summary>
    /// The origin is where strand and bundle meet: the strand rises 6 above it and the wrapping
    /// hangs to about 1.65 below, so the prop's y must be higher than that to clear the ground.
    /// Adds no solids.
    /// </summary>
    private static void Cocoon(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // Something wrapped and hung from a strand; its y in the file lifts it.
        Part(root, "Strand", MeshShape.Box, Palette.Web, V(0f, 3f, 0f), V(0.04f, 6f, 0.04f));
        Part(root, "Wrap", MeshShape.Sphere, Palette.Web, V(0f, -0.4f, 0f), V(0.8f, 1.8f, 0.8f), V(0f, 0f, 6f));
        Part(root, "Wrap2", MeshShape.Sphere, Palette.Web, V(0.1f, -1.2f, 0f), V(0.6f, 0.9f, 0.6f));
    }

    /// <summary>
    /// Adds no solids, so bushes can be passed through. A colour on the prop repaints all three
    /// clumps, and the seed turns only the crown.
    /// </summary>
    private static void Bush(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var leaf = PaintOr(prop, Palette.Leaves);
        var seed = Seed(prop);
        Part(root, "Crown", MeshShape.Sphere, leaf, V(0f, 0.55f, 0f), V(1.6f, 1.1f, 1.5f), V(0f, seed * 180f, 0f));
        Part(root, "Side", MeshShape.Sphere, leaf, V(0.6f, 0.4f, 0.3f), V(1f, 0.8f, 0.9f));
        Part(root, "Back", MeshShape.Sphere, leaf, V(-0.5f, 0.35f, -0.35f), V(0.9f, 0.7f, 0.9f));
    }

    private static void Grass(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var blade = PaintOr(prop, Palette.DryGrass);
        var seed = Seed(prop);
        for (var i = 0; i < 7; i++)
        {
            // Steps of 2.4 radians, about 137 degrees, keep following tufts well apart round the
            // circle, and the seed turns the whole clump by up to 6 radians. Distances cycle
            // through 0.25, 0.55 and 0.85.
            var a = (i * 2.4f) + (seed * 6f);
            var r = 0.25f + ((i % 3) * 0.3f);
            Part(root, $"Tuft{i}", MeshShape.Cone, blade, V(MathF.Cos(a) * r, 0.3f, MathF.Sin(a) * r), V(0.35f, 0.6f + ((i % 2) * 0.3f), 0.35f), V((i % 3 - 1) * 12f, 0f, (i % 2 == 0 ? 8f : -10f)));
        }
    }

    /// <summary>
    /// Scatters seven stones and a beam without adding solids, so rubble never blocks. Shapes,
    /// sizes and tilts follow from the index, and the seed turns only the layout and the beam.
    /// </summary>
    private static void Rubble(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var stone = PaintOr(prop, Palette.Rock);
        var seed = Seed(prop);
        for (var i = 0; i < 7; i++)
        {
            var a = (i * 2.1f) + (seed * 5f);
            var r = 0.3f + ((i % 4) * 0.45f);
            // The remainder runs 0, 2, 4, 1, 3, 0, 2, so sizes jump about between 0.25 and 0.73
            // instead of growing in order. Stones are centred at 0.4 of their size, a little under
            // half, which beds them into the ground.
            var s = 0.25f + ((i * 37 % 5) * 0.12f);
            Part(root, $"Stone{i}", i % 3 == 0 ? MeshShape.Sphere : MeshShape.Box, i % 4 == 0 ? Palette.Brick : stone, V(MathF.Cos(a) * r, s * 0.4f, MathF.Sin(a) * r), V(s * 1.3f, s, s * 1.1f), V(i * 17f, i * 41f, i * 13f));
        }
        Part(root, "Beam", MeshShape.Box, Palette.Wood, V(0.2f, 0.12f, 0.1f), V(0.2f, 0.15f, 2.2f), V(0f, seed * 120f, 8f));
    }
}
