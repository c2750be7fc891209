/*
 * Turns a level's prop entries into scenery made of simple shapes, and answers which boxes a prop
 * blocks with. A kind's name is looked up in a table of builder methods, and the chosen builder
 * does two jobs in one pass: it hangs shaped parts under a root and appends blocking boxes to a
 * list. Build runs it with a real root, then makes colliders and a ground radius from the list;
 * SolidBoxes runs the same builder with a null root and keeps only the list. A builder must
 * therefore work without a root and give the same boxes either way. Builders work in the prop's
 * own frame, and Build alone applies position, yaw and scale, on the root.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>
/// A built prop: its root (posed and scaled as the level says), its blocking boxes (none when the
/// prop is not solid) and the radius round its root on the ground that its body covers, solid or not.
/// </summary>
public sealed record PropParts(SceneObject Root, IReadOnlyList<BoxCollider> Colliders, float Reach);

/// <summary>
/// The level files' scenery, by kind. Each stands on y = 0 facing +Z; solid ones get static
/// boxes that the player bumps into and the navigation bake steers round.
/// </summary>
public static partial class Props
{
    /// <summary>Builds a prop's parts under <paramref name="root"/> and lists its blocking boxes; with no root it only lists the boxes.</summary>
    public delegate void Builder(SceneObject? root, Prop prop, List<(Vector3 Size, Vector3 Center)> solids);

    /// <summary>
    /// Names match by ordinal comparison, so "Shed" does not find "shed". This field has to stay
    /// above Builders: static initialisers in a class part run in textual order, and Builders takes
    /// this dictionary as its argument, so placed after it the dictionary would still be null
    /// there.
    /// </summary>
    private static readonly Dictionary<string, Builder> KitBuilders = new(StringComparer.Ordinal)
    {
        ["shed"] = Shed,
        ["water-tower"] = WaterTower,
        ["platform"] = Platform,
        ["signal-box"] = SignalBox,
        ["rock"] = Rock,
        ["crate-stack"] = CrateStack,
        ["farmhouse"] = Farmhouse,
        ["barn"] = Barn,
        ["fence"] = Fence,
        ["dead-tree"] = DeadTree,
        ["tree"] = Tree,
        ["lamp-post"] = LampPost,
        ["box"] = Box,
        ["cylinder"] = Cylinder,
        ["caravan"] = Caravan,
        ["mine-entrance"] = MineEntrance,
        ["school"] = School,
        ["swing"] = Swing,
        ["fuel-tank-big"] = FuelTankBig,
        ["armoury"] = Armoury,
        ["crane"] = Crane,
        ["web"] = Web,
        ["bones"] = Bones,
        ["parked-train"] = ParkedTrain,
        ["telegraph-pole"] = TelegraphPole,
        ["buffer-stop"] = BufferStop,
        ["turntable"] = Turntable,
        ["coal-heap"] = CoalHeap,
        ["tool-rack"] = ToolRack,
        ["spoil-heap"] = SpoilHeap,
        ["rock-crusher"] = RockCrusher,
        ["wagon-wreck"] = WagonWreck,
        ["cargo"] = Cargo,
        ["smoke"] = Smoke,
        ["windmill"] = Windmill,
        ["haystack"] = Haystack,
        ["well"] = Well,
        ["crop-rows"] = CropRows,
        ["headframe"] = Headframe,
        ["mine-cart"] = MineCart,
        ["timber-stack"] = TimberStack,
        ["mine-mouth"] = MineMouth,
        ["house"] = House,
        ["wall"] = Wall,
        ["pipe-run"] = PipeRun,
        ["gantry"] = Gantry,
        ["pump-house"] = PumpHouse,
        ["blast-wall"] = BlastWall,
        ["watchtower"] = Watchtower,
        ["gun-rack"] = GunRack,
        ["sandbags"] = Sandbags,
        ["lair-mouth"] = LairMouth,
        ["cocoon"] = Cocoon,
        ["bush"] = Bush,
        ["grass"] = Grass,
        ["rubble"] = Rubble,
        ["halt"] = Halt,
        ["loading-dock"] = LoadingDock,
        ["oil-lamp"] = OilLamp,
        ["floodlight"] = Floodlight,
        ["overturned-caravan"] = OverturnedCaravan,
    };

    /// <summary>Kinds walked through or over (growth, rubble, smoke, furrows, a turntable's deck, things hung overhead): they never block, whatever the file says.</summary>
    public static IReadOnlySet<string> Underfoot { get; } = new HashSet<string>(StringComparer.Ordinal) { "grass", "bush", "rubble", "smoke", "crop-rows", "turntable", "cocoon" };

    /// <summary>Kinds that belong on the rails of a siding: a train left standing, the stop at a line's end.</summary>
    public static IReadOnlySet<string> OnRails { get; } = new HashSet<string>(StringComparer.Ordinal) { "parked-train", "buffer-stop" };

    /// <summary>The kit's kinds and any registered before the game started; fixed from the first look-up on.</summary>
    private static readonly StartUpTable<Builder> Builders = new("prop kind", KitBuilders);

    /// <summary>
    /// Makes a new kind of prop known under its own name, built by <paramref name="build"/> (which
    /// lists its blocking boxes, and adds its parts with <see cref="Part"/> when given a root).
    /// Register before the game starts: the kinds are fixed from the first level check on, and a
    /// name that is taken is refused.
    /// </summary>
    public static void Register(string kind, Builder build)
    {
        // A null builder is turned away at registration, where the caller is at hand, and not
        // later when a level asks for the kind and the delegate is invoked.
        ArgumentNullException.ThrowIfNull(build);
        Builders.Add(kind, build);
    }

    /// <summary>Whether <see cref="Build"/> knows the kind.</summary>
    public static bool IsKnown(string kind) => Builders.Entries.ContainsKey(kind);

    /// <summary>Every kind <see cref="Build"/> knows, in order, for messages and the model gallery.</summary>
    public static IReadOnlyList<string> Kinds => Builders.Names;

    /// <summary>
    /// The boxes a prop blocks with, in its own frame (before its scale and yaw), without building
    /// it: the same boxes <see cref="Build"/> gives it. None when it is not solid.
    /// </summary>
    public static IReadOnlyList<(Vector3 Size, Vector3 Center)> SolidBoxes(Prop prop)
    {
        ArgumentNullException.ThrowIfNull(prop);
        // An unknown kind gives an empty list here, while Build throws for the same prop. The
        // cheap tests come first, so a prop that is not solid, or is underfoot, never runs its
        // builder.
        if (!prop.Solid || Underfoot.Contains(prop.Kind) || !Builders.Entries.TryGetValue(prop.Kind, out var builder))
            return [];
        // Two is only a starting capacity: the builders here add one box or two, and the list
        // grows if a registered one adds more.
        var solids = new List<(Vector3 Size, Vector3 Center)>(2);
        // The null root is what makes this a dry run: Part adds nothing for it, and builders that
        // make child nodes of their own must guard those with a null test or a null-conditional
        // call.
        builder(null, prop, solids);
        return solids;
    }

    /// <summary>
    /// Looks the kind up, poses a new root under the parent, runs the builder and turns its boxes
    /// into colliders. It throws ArgumentNullException for a null argument and ArgumentException
    /// for an unknown kind, in both cases before anything is added to the parent.
    /// </summary>
    public static PropParts Build(SceneObject parent, Prop prop)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(prop);
        if (!Builders.Entries.TryGetValue(prop.Kind, out var builder))
            throw new ArgumentException($"There is no prop kind \"{prop.Kind}\". Kinds: {string.Join(", ", Kinds)}.", nameof(prop));

        var root = parent.AddChild(prop.Kind);
        root.Transform.LocalPosition = LevelVectors.ToVector(prop.Position);
        // Only the turn about the upright axis comes from the level. Angles given to MathEx.Euler
        // and to Part are in degrees.
        root.Transform.LocalRotation = MathEx.Euler(0f, prop.Yaw, 0f);
        // Zero, a negative number and NaN all fail the comparison and fall back to 1, so the root
        // never gets a collapsed or mirrored scale. A scale of 0.5 is kept as it is.
        var scale = prop.Scale > 0f ? prop.Scale : 1f;
        root.Transform.LocalScale = new Vector3(scale);

        // The boxes are collected even for a prop that does not block, because the reach below is
        // measured from them.
        var solids = new List<(Vector3 Size, Vector3 Center)>(2);
        builder(root, prop, solids);
        var colliders = new List<BoxCollider>(solids.Count);
        // The same two conditions as in SolidBoxes. Change them together, or the boxes listed
        // without building will differ from the colliders made here.
        if (prop.Solid && !Underfoot.Contains(prop.Kind))
        {
            // The colliders sit on the root itself, so size and centre stay in the prop's unscaled
            // frame, just as the builder wrote them.
            foreach (var (size, center) in solids)
                colliders.Add(root.AddComponent(new BoxCollider { Size = size, Center = center, BlocksNavigation = true }));
        }
        // A kind with no body to stand on (smoke, a hung web) still keeps a little ground to itself.
        var reach = 1.5f;
        // The distance from the root to the box's centre plus half the footprint's diagonal bounds
        // the box whatever the yaw. For the mine entrance the hillside gives 3.3 + 7.16 = 10.46
        // and the cart 3.6 + 1.03 = 4.63, so 10.46 wins. A rock's 2 by 1.7 box gives only 1.31, so
        // the 1.5 minimum stands.
        foreach (var (size, center) in solids)
            reach = MathF.Max(reach, new Vector2(center.X, center.Z).Length() + (new Vector2(size.X, size.Z).Length() * 0.5f));
        // The boxes were measured before scaling, so the scale is applied once here. It stretches
        // the minimum too: at scale 2 the smallest reach is 3.
        return new PropParts(root, colliders, reach * scale);
    }

    /// <summary>Adds one shaped part of a prop under <paramref name="parent"/> (nothing when there is none: the boxes alone are being listed).</summary>
    public static void Part(SceneObject? parent, string name, MeshShape shape, Material material, Vector3 at, Vector3 size, Vector3 euler = default)
    {
        // Only the renderer call is skipped. A builder's arguments, such as sizes, colours and
        // names, are still worked out with no root, so they must not depend on there being one.
        if (parent is not null)
            MeshRenderer.AddPart(parent, name, shape, material, at, size, euler);
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The same extent on each axis, used for round lamps.
    /// </summary>
    private static Vector3 V(float all) => new(all);

    /// <summary>A box standing on the ground: size, and its centre half its height up.</summary>
    private static (Vector3, Vector3) Standing(float w, float h, float d, float x = 0f, float z = 0f) => (V(w, h, d), V(x, h * 0.5f, z));

    /// <summary>
    /// A size is taken only as a whole: null, or any length but three, gives the fallback for all
    /// three axes. Within a full triple each value is raised to at least 0.05, so [4, 0, 10]
    /// becomes 4 by 0.05 by 10, while [4, 10] is ignored altogether.
    /// </summary>
    private static Vector3 SizeOf(Prop prop, Vector3 fallback) =>
        prop.Size is { Length: 3 } s ? V(MathF.Max(0.05f, s[0]), MathF.Max(0.05f, s[1]), MathF.Max(0.05f, s[2])) : fallback;

    /// <summary>
    /// A pitched roof over walls <paramref name="w"/> wide and <paramref name="d"/> deep whose eaves
    /// are at <paramref name="h"/>: gable ends in the wall's surface, two slabs on top, the ridge
    /// <paramref name="pitch"/> × half the width above the eaves.
    /// </summary>
    private static void Gable(SceneObject? root, float w, float h, float d, Material wall, Material roof, float pitch)
    {
        // This method makes a node of its own, so it needs the test that Part does elsewhere. It
        // adds no blocking box: a caller must allow for the ridge in the height of its own.
        if (root is null)
            return;
        var attic = root.AddChild("Attic");
        attic.Transform.LocalPosition = V(0f, h, 0f);
        // The roof is laid out below at a 45 degree slope and then squashed in height by this
        // scale. That is why the lengths below do not mention the pitch. A pitch of 1 would leave
        // the slope at 45 degrees.
        attic.Transform.LocalScale = V(1f, pitch, 1f);
        // A square with this side, turned by 45 degrees, has a diagonal of exactly w. Its side
        // corners meet the tops of the walls and its lower half is hidden between them. For the
        // farmhouse, w = 8 gives a side of 5.66 and a top corner 4 up, which the pitch of 0.6
        // brings to 2.4 above the eaves.
        var side = w / MathF.Sqrt(2f);
        Part(attic, "Gable", MeshShape.Box, wall, Vector3.Zero, V(side, side, d), V(0f, 0f, 45f));
        // Half the width times √2 is the length of the slope from eaves to ridge, and the extra
        // 0.5 lets the slab run past both ends. For w = 8 that is 5.66 + 0.5 = 6.16.
        var slab = (w * 0.5f * MathF.Sqrt(2f)) + 0.5f;
        // A quarter of the width across and a quarter up is the middle of the slope. The 0.08 on
        // both axes moves the slab outwards by about 0.11, more than half its 0.16 thickness, so
        // it lies on the gable without cutting into it. The extra 0.5 in depth gives an overhang
        // of 0.25 at each end.
        Part(attic, "RoofL", MeshShape.Box, roof, V((-w * 0.25f) - 0.08f, (w * 0.25f) + 0.08f, 0f), V(slab, 0.16f, d + 0.5f), V(0f, 0f, 45f));
        Part(attic, "RoofR", MeshShape.Box, roof, V((w * 0.25f) + 0.08f, (w * 0.25f) + 0.08f, 0f), V(slab, 0.16f, d + 0.5f), V(0f, 0f, -45f));
    }

    /// <summary>
    /// The dimensions are constants, so a size in the level file has no effect on this kind; only
    /// Scale resizes it. The same goes for the other builders that do not call SizeOf.
    /// </summary>
    private static void Shed(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float w = 5f, h = 2.8f, d = 4f;
        // A missing colour keeps the palette's own material, and a given one replaces it. The wall
        // material is passed on to Gable as well, so the gable ends match the walls.
        var wall = prop.Color is null ? Palette.Timber : Palette.Tint(Palette.Parse(prop.Color, default));
        Part(root, "Walls", MeshShape.Box, wall, V(0f, h * 0.5f, 0f), V(w, h, d));
        Gable(root, w, h, d, wall, Palette.Roof, 0.55f);
        Part(root, "Door", MeshShape.Box, Palette.DarkWindow, V(-0.8f, 1f, d * 0.5f + 0.02f), V(1.1f, 2f, 0.05f));
        Part(root, "DoorFrame", MeshShape.Box, Palette.Wood, V(-0.8f, 2.05f, d * 0.5f + 0.04f), V(1.3f, 0.12f, 0.06f));
        Part(root, "Window", MeshShape.Box, Palette.Window, V(1.3f, 1.6f, d * 0.5f + 0.02f), V(0.9f, 0.7f, 0.05f));
        Part(root, "Barrel", MeshShape.Cylinder, Palette.Rust, V(w * 0.5f + 0.5f, 0.5f, 1f), V(0.7f, 1f, 0.7f));
        // The added 1.4 comes from the roof: 5 / 2 × 0.55 = 1.375 above the eaves. A change to the
        // width or pitch has to be carried over here by hand. The barrel stands outside this box.
        solids.Add(Standing(w, h + 1.4f, d));
    }

    private static void WaterTower(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        for (var i = 0; i < 4; i++)
        {
            // The index's lowest bit picks the side in X and its upper half the side in Z: 0 and 1
            // are the two legs at z = -1.2, 2 and 3 those at z = 1.2.
            var x = i % 2 == 0 ? -1.2f : 1.2f;
            var z = i < 2 ? -1.2f : 1.2f;
            Part(root, $"Leg{i}", MeshShape.Box, Palette.Timber, V(x, 2.2f, z), V(0.3f, 4.4f, 0.3f));
        }
        Part(root, "BraceX", MeshShape.Box, Palette.Timber, V(0f, 2f, -1.2f), V(2.6f, 0.18f, 0.18f));
        Part(root, "BraceZ", MeshShape.Box, Palette.Timber, V(-1.2f, 2f, 0f), V(0.18f, 0.18f, 2.6f));
        Part(root, "Tank", MeshShape.Cylinder, Palette.Timber, V(0f, 5.6f, 0f), V(3.4f, 2.4f, 3.4f));
        Part(root, "TankBand", MeshShape.Cylinder, Palette.Steel, V(0f, 5.6f, 0f), V(3.46f, 0.16f, 3.46f));
        Part(root, "Roof", MeshShape.Cone, Palette.Roof, V(0f, 7.4f, 0f), V(3.8f, 1.3f, 3.8f));
        Part(root, "Spout", MeshShape.Cylinder, Palette.Steel, V(-2f, 4.8f, 0f), V(0.28f, 1.6f, 0.28f), V(0f, 0f, 60f));
        // One box fills the whole space between the legs, so nothing passes under the tank. It
        // follows the legs, whose outer faces are at 1.35, and not the wider tank, which starts
        // 4.4 up.
        solids.Add(Standing(2.8f, 8f, 2.8f));
    }

    private static void Platform(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // The slab, edge strip and box follow this size, while the furniture keeps its own
        // dimensions and only moves with it. On the default 3 by 26 the bench is at x = -0.75 and
        // the sign at z = 7.8.
        var size = SizeOf(prop, V(3f, 0.3f, 26f));
        var top = prop.Color is null ? Palette.Concrete : Palette.Tint(Palette.Parse(prop.Color, default));
        Part(root, "Slab", MeshShape.Box, top, V(0f, size.Y * 0.5f, 0f), size);
        // The edge strip on the side facing the track (+X).
        Part(root, "Edge", MeshShape.Box, Palette.Hazard, V((size.X * 0.5f) - 0.15f, size.Y + 0.005f, 0f), V(0.3f, 0.01f, size.Z));
        Part(root, "Bench", MeshShape.Box, Palette.Wood, V(-size.X * 0.25f, size.Y + 0.45f, 0f), V(0.5f, 0.1f, 1.8f));
        Part(root, "BenchBack", MeshShape.Box, Palette.Wood, V((-size.X * 0.25f) - 0.25f, size.Y + 0.75f, 0f), V(0.08f, 0.5f, 1.8f));
        Part(root, "BenchLegs", MeshShape.Box, Palette.DarkSteel, V(-size.X * 0.25f, size.Y + 0.2f, 0f), V(0.4f, 0.4f, 1.5f));
        Part(root, "Sign", MeshShape.Box, Palette.White, V(-size.X * 0.25f, size.Y + 2.3f, size.Z * 0.3f), V(0.1f, 0.5f, 2f));
        Part(root, "SignPost", MeshShape.Box, Palette.DarkSteel, V(-size.X * 0.25f, size.Y + 1.1f, size.Z * 0.3f), V(0.1f, 2.2f, 0.1f));
        // Only the slab blocks; the bench and the sign are drawn without boxes. The box's top is
        // the surface that is walked on, so it has to match the slab exactly.
        solids.Add((size, V(0f, size.Y * 0.5f, 0f)));
    }

    private static void SignalBox(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float w = 3.4f, d = 3f;
        Part(root, "Base", MeshShape.Box, Palette.Brick, V(0f, 1.25f, 0f), V(w, 2.5f, d));
        Part(root, "Cabin", MeshShape.Box, Palette.Timber, V(0f, 3.3f, 0f), V(w + 0.3f, 1.6f, d + 0.3f));
        // Two glass boxes cross inside the cabin. This one is 0.04 wider than the cabin but
        // shorter in depth, so it shows 0.02 proud on the X sides only; the next does the same on
        // the Z sides. The timber corners stay visible between them.
        Part(root, "Windows", MeshShape.Box, Palette.Window, V(0f, 3.45f, 0f), V(w + 0.34f, 0.7f, d - 0.6f));
        Part(root, "WindowsFront", MeshShape.Box, Palette.Window, V(0f, 3.45f, 0f), V(w - 0.6f, 0.7f, d + 0.34f));
        // The eaves height of 4.1 is the top of the cabin, 3.3 + 0.8, and the width and depth are
        // the cabin's, not those of the narrower brick base.
        Gable(root, w + 0.3f, 4.1f, d + 0.3f, Palette.Timber, Palette.RedRoof, 0.5f);
        Part(root, "Stairs", MeshShape.Box, Palette.Wood, V(w * 0.5f + 0.5f, 1.3f, 0f), V(0.9f, 0.15f, 3.6f), V(36f, 0f, 0f));
        Part(root, "NameBoard", MeshShape.Box, Palette.White, V(0f, 2.3f, d * 0.5f + 0.02f), V(1.8f, 0.35f, 0.04f));
        Part(root, "SignalPost", MeshShape.Box, Palette.DarkSteel, V(-w * 0.5f - 1f, 3f, 1f), V(0.18f, 6f, 0.18f));
        Part(root, "SignalArm", MeshShape.Box, Palette.Red, V(-w * 0.5f - 1f, 5.6f, 1.5f), V(0.1f, 0.25f, 1.2f), V(20f, 0f, 0f));
        Part(root, "SignalLamp", MeshShape.Sphere, Palette.SpiderEye, V(-w * 0.5f - 0.85f, 5.2f, 1f), V(0.25f));
        // The footprint is the cabin's, with the height at about the ridge. The stairs and the
        // signal post stand outside it.
        solids.Add(Standing(w + 0.3f, 5f, d + 0.3f));
    }

    private static void Rock(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var stone = prop.Color is null ? Palette.Rock : Palette.Tint(Palette.Parse(prop.Color, default));
        // Turned by where it lies, so a field of rocks is not a field of twins.
        var seed = MathF.Abs((prop.Position.Length > 2 ? prop.Position[0] * 7.1f + prop.Position[2] * 3.7f : 0f) % 90f);
        // The seed runs from 0 to just under 90 and depends only on X and Z, so a rock looks the
        // same at each build. At X = 20, Z = 10 it is 142 + 37 = 179, and the remainder by 90 is
        // 89. The remainder of a negative sum is negative, hence the absolute value; a position
        // with fewer than three numbers gives 0.
        Part(root, "Main", MeshShape.Sphere, stone, V(0f, 0.45f, 0f), V(1.8f, 1.2f, 1.5f), V(8f, seed, 5f));
        Part(root, "Side", MeshShape.Sphere, stone, V(0.7f, 0.3f, 0.4f), V(1f, 0.75f, 0.9f), V(0f, seed * 2f, 12f));
        Part(root, "Chunk", MeshShape.Box, stone, V(-0.6f, 0.25f, -0.3f), V(0.8f, 0.6f, 0.7f), V(14f, seed + 30f, 9f));
        // The box ignores the seed: the stones turn inside it, but the blocked ground stays the
        // same for each rock.
        solids.Add(Standing(2f, 1.1f, 1.7f));
    }

    private static void CrateStack(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        Part(root, "Crate0", MeshShape.Box, Palette.Timber, V(-0.55f, 0.5f, 0f), V(1f, 1f, 1f));
        Part(root, "Crate1", MeshShape.Box, Palette.Timber, V(0.55f, 0.5f, 0.05f), V(1f, 1f, 1f), V(0f, 8f, 0f));
        Part(root, "Crate2", MeshShape.Box, Palette.Olive, V(-0.2f, 1.4f, 0f), V(0.9f, 0.8f, 0.9f), V(0f, -12f, 0f));
        Part(root, "Crate3", MeshShape.Box, Palette.Timber, V(1.5f, 0.35f, 0.4f), V(0.7f, 0.7f, 0.7f), V(0f, 25f, 0f));
        // Laid on the second crate: the same centre and the same 8 degree turn, and 0.05 wider, so
        // the two must move together.
        Part(root, "Tarp", MeshShape.Box, Palette.Canvas, V(0.55f, 1.02f, 0.05f), V(1.05f, 0.06f, 1.05f), V(0f, 8f, 0f));
        // The box is shifted 0.3 towards +X, from -1.3 to 1.9, because the small loose crate on
        // that side makes the stack lopsided.
        solids.Add(Standing(3.2f, 1.8f, 1.3f, 0.3f, 0.1f));
    }

    private static void Farmhouse(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float w = 8f, h = 3.6f, d = 6f;
        Part(root, "Walls", MeshShape.Box, Palette.Plaster, V(0f, h * 0.5f, 0f), V(w, h, d));
        Gable(root, w, h, d, Palette.Plaster, Palette.RedRoof, 0.6f);
        Part(root, "Chimney", MeshShape.Box, Palette.Brick, V(2.4f, h + 2.4f, -0.8f), V(0.7f, 2f, 0.7f));
        Part(root, "Door", MeshShape.Box, Palette.Wood, V(0f, 1.05f, d * 0.5f + 0.02f), V(1.1f, 2.1f, 0.05f));
        Part(root, "WindowL", MeshShape.Box, Palette.Window, V(-2.5f, 1.9f, d * 0.5f + 0.02f), V(1.1f, 1f, 0.05f));
        Part(root, "WindowR", MeshShape.Box, Palette.Window, V(2.5f, 1.9f, d * 0.5f + 0.02f), V(1.1f, 1f, 0.05f));
        Part(root, "WindowSide", MeshShape.Box, Palette.DarkWindow, V(w * 0.5f + 0.02f, 1.9f, 0f), V(0.05f, 1f, 1.2f));
        Part(root, "Porch", MeshShape.Box, Palette.Wood, V(0f, 2.6f, d * 0.5f + 0.9f), V(3.2f, 0.12f, 1.8f), V(-10f, 0f, 0f));
        Part(root, "PorchPostL", MeshShape.Box, Palette.Wood, V(-1.45f, 1.25f, d * 0.5f + 1.65f), V(0.14f, 2.5f, 0.14f));
        Part(root, "PorchPostR", MeshShape.Box, Palette.Wood, V(1.45f, 1.25f, d * 0.5f + 1.65f), V(0.14f, 2.5f, 0.14f));
        Part(root, "Step", MeshShape.Box, Palette.Concrete, V(0f, 0.1f, d * 0.5f + 0.5f), V(1.8f, 0.2f, 0.8f));
        // The 2.4 is the ridge's height above the eaves, 8 / 2 × 0.6. The box ends at the front
        // wall, so the porch and its step can be walked on to.
        solids.Add(Standing(w, h + 2.4f, d));
    }

    private static void Barn(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float w = 9f, h = 4.5f, d = 11f;
        var wall = prop.Color is null ? Palette.Cab : Palette.Tint(Palette.Parse(prop.Color, default));
        Part(root, "Walls", MeshShape.Box, wall, V(0f, h * 0.5f, 0f), V(w, h, d));
        Gable(root, w, h, d, wall, Palette.Roof, 0.75f);
        Part(root, "Door", MeshShape.Box, Palette.Wood, V(0f, 1.9f, d * 0.5f + 0.03f), V(3.6f, 3.8f, 0.06f));
        // The two braces are the door's diagonals: 3.6 by 3.8 has a diagonal of about 5.2 at some
        // 43 degrees from upright. Their centre is 0.04 further out than the door's, so they stand
        // out from its face.
        Part(root, "DoorCrossA", MeshShape.Box, Palette.White, V(0f, 1.9f, d * 0.5f + 0.07f), V(0.18f, 5.1f, 0.04f), V(0f, 0f, 43f));
        Part(root, "DoorCrossB", MeshShape.Box, Palette.White, V(0f, 1.9f, d * 0.5f + 0.07f), V(0.18f, 5.1f, 0.04f), V(0f, 0f, -43f));
        Part(root, "Loft", MeshShape.Box, Palette.DarkWindow, V(0f, h + 1.1f, d * 0.5f + 0.03f), V(1.4f, 1.2f, 0.06f));
        Part(root, "Hay", MeshShape.Cylinder, Palette.Yellow, V(w * 0.5f + 1f, 0.6f, 2f), V(1.2f, 1.3f, 1.2f), V(0f, 0f, 90f));
        // The roof adds 4.5 × 0.75 = 3.375, rounded up to 3.4.
        solids.Add(Standing(w, h + 3.4f, d));
        // The bale has a box of its own because it lies beyond the wall. It is a cylinder turned
        // on its side, so its 1.3 height runs along X, from 4.85 to 6.15, within this box's 4.8 to
        // 6.2.
        solids.Add(Standing(1.4f, 1.2f, 1.3f, w * 0.5f + 1f, 2f));
    }

    private static void Fence(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float length = 4f;
        for (var i = 0; i < 3; i++)
            Part(root, $"Post{i}", MeshShape.Box, Palette.Wood, V(-length * 0.5f + (i * length * 0.5f), 0.6f, 0f), V(0.14f, 1.2f, 0.14f));
        Part(root, "RailTop", MeshShape.Box, Palette.Timber, V(0f, 1f, 0f), V(length, 0.1f, 0.06f));
        Part(root, "RailLow", MeshShape.Box, Palette.Timber, V(0f, 0.5f, 0f), V(length, 0.1f, 0.06f), V(0f, 0f, 2f));
        // The box is 0.3 deep although the rails are only 0.06, which gives the fence more body
        // than is drawn.
        solids.Add(Standing(length, 1.2f, 0.3f));
    }

    private static void DeadTree(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        Part(root, "Trunk", MeshShape.Cone, Palette.DeadBark, V(0f, 2.4f, 0f), V(0.6f, 4.8f, 0.6f));
        Part(root, "BranchA", MeshShape.Cone, Palette.DeadBark, V(0.6f, 3f, 0f), V(0.22f, 2f, 0.22f), V(0f, 0f, -50f));
        Part(root, "BranchB", MeshShape.Cone, Palette.DeadBark, V(-0.5f, 3.6f, 0.2f), V(0.18f, 1.6f, 0.18f), V(15f, 0f, 45f));
        Part(root, "BranchC", MeshShape.Cone, Palette.DeadBark, V(0f, 2.3f, -0.5f), V(0.16f, 1.4f, 0.16f), V(-55f, 0f, 0f));
        Part(root, "TwigA", MeshShape.Cone, Palette.DeadBark, V(1.3f, 3.9f, 0f), V(0.1f, 1f, 0.1f), V(0f, 0f, -20f));
        Part(root, "Roots", MeshShape.Cone, Palette.DeadBark, V(0f, 0.2f, 0f), V(1.1f, 0.4f, 1.1f));
        // Only the trunk's footprint blocks, so the branches can be walked under.
        solids.Add(Standing(0.6f, 4f, 0.6f));
    }

    private static void Tree(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        Part(root, "Trunk", MeshShape.Cylinder, Palette.Bark, V(0f, 0.8f, 0f), V(0.35f, 1.6f, 0.35f));
        Part(root, "Crown", MeshShape.Cone, Palette.Leaves, V(0f, 3f, 0f), V(2.4f, 3.4f, 2.4f));
        Part(root, "Top", MeshShape.Cone, Palette.Leaves, V(0f, 4.3f, 0f), V(1.7f, 2.4f, 1.7f));
        // The box follows the trunk, not the crown. The reach still covers the crown's radius of
        // 1.2, because Build never goes below 1.5 before scaling.
        solids.Add(Standing(0.5f, 3f, 0.5f));
    }

    private static void LampPost(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        Part(root, "Foot", MeshShape.Cylinder, Palette.DarkSteel, V(0f, 0.2f, 0f), V(0.32f, 0.4f, 0.32f));
        Part(root, "Pole", MeshShape.Cylinder, Palette.DarkSteel, V(0f, 2f, 0f), V(0.13f, 4f, 0.13f));
        Part(root, "Arm", MeshShape.Box, Palette.DarkSteel, V(0.35f, 3.95f, 0f), V(0.8f, 0.08f, 0.08f));
        Part(root, "Shade", MeshShape.Cone, Palette.DarkSteel, V(0.7f, 3.82f, 0f), V(0.55f, 0.25f, 0.55f));
        Part(root, "Lamp", MeshShape.Sphere, Palette.Lamp, V(0.7f, 3.66f, 0f), V(0.3f));
        solids.Add(Standing(0.35f, 4f, 0.35f));
    }

    private static void Box(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var size = SizeOf(prop, V(2f, 2f, 2f));
        // Here a null colour goes to Palette.Parse together with the grey, where other kinds test
        // for null first and use a palette material.
        var paint = Palette.Tint(Palette.Parse(prop.Color, new ColorRgba(0.5f, 0.48f, 0.45f)));
        Part(root, "Box", MeshShape.Box, paint, V(0f, size.Y * 0.5f, 0f), size);
        solids.Add((size, V(0f, size.Y * 0.5f, 0f)));
    }

    /// <summary>
    /// The box takes 0.85 of the drawn width and depth. At the default width of 2 it is 1.7 wide,
    /// so its faces lie 0.15 inside the round and its corners 1.2 from the centre.
    /// </summary>
    private static void Cylinder(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var size = SizeOf(prop, V(2f, 3f, 2f));
        var paint = Palette.Tint(Palette.Parse(prop.Color, new ColorRgba(0.5f, 0.48f, 0.45f)));
        Part(root, "Cylinder", MeshShape.Cylinder, paint, V(0f, size.Y * 0.5f, 0f), size);
        // The box inside the round, so nothing snags on corners that are not drawn.
        solids.Add((V(size.X * 0.85f, size.Y, size.Z * 0.85f), V(0f, size.Y * 0.5f, 0f)));
    }

    private static void Caravan(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // Parts hung on this node lean with the body, while the wheels and debris hang on the root
        // and stay put on the ground. Without a root the node is null, and the calls below do
        // nothing.
        var body = root?.AddChild("Wreck");
        // Slumped on a broken axle.
        body?.Transform.LocalRotation = MathEx.Euler(0f, 0f, 7f);
        var paint = prop.Color is null ? Palette.Plaster : Palette.Tint(Palette.Parse(prop.Color, default));
        Part(body, "Shell", MeshShape.Box, paint, V(0f, 1.55f, 0f), V(2.3f, 2.2f, 5.2f));
        // The cylinder is turned to lie along Z, so its size reads as width, length, thickness.
        // Its centre is at the shell's top, 1.55 + 1.1, so just the upper 0.3 shows as a shallow
        // curved roof.
        Part(body, "Roof", MeshShape.Cylinder, paint, V(0f, 2.65f, 0f), V(2.3f, 5.2f, 0.6f), V(90f, 0f, 0f));
        Part(body, "Stripe", MeshShape.Box, Palette.Rust, V(0f, 1.3f, 0f), V(2.34f, 0.3f, 5.24f));
        Part(body, "Window", MeshShape.Box, Palette.DarkWindow, V(1.16f, 1.9f, 0.8f), V(0.04f, 0.7f, 1.6f));
        Part(body, "WindowBroken", MeshShape.Box, Palette.DarkWindow, V(-1.16f, 1.9f, -1f), V(0.04f, 0.7f, 1.2f));
        Part(body, "Door", MeshShape.Box, Palette.Wood, V(1.16f, 1.4f, -1.4f), V(0.05f, 1.8f, 0.8f));
        Part(body, "Hitch", MeshShape.Box, Palette.DarkSteel, V(0f, 0.55f, 3.1f), V(0.2f, 0.15f, 1.2f));
        Part(root, "WheelL", MeshShape.Cylinder, Palette.DarkSteel, V(-1.2f, 0.4f, -0.4f), V(0.8f, 0.25f, 0.8f), V(0f, 0f, 90f));
        Part(root, "WheelR", MeshShape.Cylinder, Palette.DarkSteel, V(1.35f, 0.35f, 0.3f), V(0.8f, 0.25f, 0.8f), V(70f, 0f, 90f));
        Part(root, "Debris", MeshShape.Box, Palette.Wood, V(1.8f, 0.08f, 1.5f), V(0.9f, 0.1f, 1.4f), V(0f, 30f, 0f));
        // The box stands upright in the root's frame and does not lean with the body, so it is
        // wider than the 2.3 shell to allow for the tilt.
        solids.Add(Standing(2.8f, 3f, 5.3f));
    }

    private static void MineEntrance(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        Part(root, "Hill", MeshShape.Sphere, Palette.Rock, V(0f, 0.5f, -3.5f), V(14f, 9f, 9f));
        Part(root, "Spur", MeshShape.Sphere, Palette.Rock, V(5f, 0.2f, -1.5f), V(6f, 4f, 5f), V(0f, 30f, 0f));
        Part(root, "Dark", MeshShape.Box, Palette.DarkWindow, V(0f, 1.5f, 0.72f), V(2.6f, 3f, 0.1f));
        Part(root, "PostL", MeshShape.Box, Palette.Timber, V(-1.5f, 1.6f, 0.85f), V(0.4f, 3.2f, 0.4f));
        Part(root, "PostR", MeshShape.Box, Palette.Timber, V(1.5f, 1.6f, 0.85f), V(0.4f, 3.2f, 0.4f));
        Part(root, "Lintel", MeshShape.Box, Palette.Timber, V(0f, 3.3f, 0.85f), V(3.6f, 0.45f, 0.5f));
        Part(root, "Sign", MeshShape.Box, Palette.Hazard, V(0f, 3.85f, 0.9f), V(1.8f, 0.5f, 0.06f));
        Part(root, "Lamp", MeshShape.Sphere, Palette.Lamp, V(1.5f, 3f, 1.15f), V(0.22f));
        Part(root, "RailL", MeshShape.Box, Palette.Rail, V(-0.5f, 0.06f, 3f), V(0.08f, 0.1f, 5f));
        Part(root, "RailR", MeshShape.Box, Palette.Rail, V(0.5f, 0.06f, 3f), V(0.08f, 0.1f, 5f));
        Part(root, "Cart", MeshShape.Box, Palette.Rust, V(0f, 0.55f, 3.6f), V(1.2f, 0.7f, 1.5f));
        Part(root, "CartOre", MeshShape.Sphere, Palette.Rock, V(0f, 0.9f, 3.6f), V(1f, 0.4f, 1.3f));
        // The hillside, and the cart; the mouth itself stays open to walk up to.
        solids.Add(Standing(13f, 6f, 6f, 0f, -3.3f));
        // The hillside's box ends at z = -0.3 and this one starts at 2.8, which leaves about 3
        // units of clear ground before the mouth.
        solids.Add(Standing(1.3f, 1.1f, 1.6f, 0f, 3.6f));
    }

    private static void School(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float w = 14f, h = 4.2f, d = 7f;
        Part(root, "Walls", MeshShape.Box, Palette.Brick, V(0f, h * 0.5f, 0f), V(w, h, d));
        Gable(root, w, h, d, Palette.Brick, Palette.Roof, 0.35f);
        // The windows are centred at -5.4, -1.8, 1.8 and 5.4. The inner two end 1.0 from the
        // middle, which leaves room for the door, 0.7 to each side.
        for (var i = 0; i < 4; i++)
            Part(root, $"Window{i}", MeshShape.Box, Palette.Window, V(-5.4f + (i * 3.6f), 2.3f, d * 0.5f + 0.02f), V(1.6f, 1.6f, 0.05f));
        Part(root, "Door", MeshShape.Box, Palette.Wood, V(0f, 1.2f, d * 0.5f + 0.02f), V(1.4f, 2.4f, 0.05f));
        // The belfry starts at h + 2.2, below the ridge at h + 2.45, so its foot is sunk in the
        // roof and no gap shows.
        Part(root, "Bell", MeshShape.Box, Palette.White, V(0f, h + 3f, 0f), V(1.4f, 1.6f, 1.4f));
        Part(root, "BellRoof", MeshShape.Cone, Palette.Roof, V(0f, h + 4.4f, 0f), V(1.9f, 1.3f, 1.9f));
        Part(root, "BellDark", MeshShape.Box, Palette.DarkWindow, V(0f, h + 3.1f, 0f), V(1.44f, 0.8f, 0.7f));
        Part(root, "Steps", MeshShape.Box, Palette.Concrete, V(0f, 0.12f, d * 0.5f + 0.6f), V(2.4f, 0.24f, 1.2f));
        solids.Add(Standing(w, h + 3.5f, d));
    }

    private static void Swing(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float span = 3.2f;
        foreach (var side in new[] { -1f, 1f })
        {
            // Legs 2.55 long leaning 20 degrees stand about 2.4 high and shift about 0.44 sideways
            // at each end. Centred 0.45 out, front and back legs therefore meet at the beam and
            // spread to about 0.89 at the ground.
            Part(root, side < 0 ? "LegLF" : "LegRF", MeshShape.Box, Palette.Rust, V(side * span * 0.5f, 1.2f, 0.45f), V(0.1f, 2.55f, 0.1f), V(20f, 0f, 0f));
            Part(root, side < 0 ? "LegLB" : "LegRB", MeshShape.Box, Palette.Rust, V(side * span * 0.5f, 1.2f, -0.45f), V(0.1f, 2.55f, 0.1f), V(-20f, 0f, 0f));
        }
        Part(root, "Beam", MeshShape.Cylinder, Palette.Rust, V(0f, 2.4f, 0f), V(0.12f, span + 0.2f, 0.12f), V(0f, 0f, 90f));
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -0.75f : 0.8f;
            var tilt = i == 0 ? 0f : 14f;
            // Each seat's node sits at the beam's height, so its tilt swings ropes and board about
            // the beam as one. The level seat hangs at 2.4 - 1.8 = 0.6, and the one tilted by 14
            // degrees at about 0.65.
            var seat = root?.AddChild($"Seat{i}");
            seat?.Transform.LocalPosition = V(x, 2.4f, 0f);
            seat?.Transform.LocalRotation = MathEx.Euler(tilt, 0f, 0f);
            Part(seat, "RopeL", MeshShape.Box, Palette.Canvas, V(-0.22f, -0.9f, 0f), V(0.03f, 1.8f, 0.03f));
            Part(seat, "RopeR", MeshShape.Box, Palette.Canvas, V(0.22f, -0.9f, 0f), V(0.03f, 1.8f, 0.03f));
            Part(seat, "Board", MeshShape.Box, Palette.Wood, V(0f, -1.8f, 0f), V(0.55f, 0.06f, 0.25f));
        }
        // The whole frame blocks as one box, so there is no way through between the legs.
        solids.Add(Standing(span + 0.3f, 2.5f, 1.6f));
    }

    private static void FuelTankBig(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var paint = prop.Color is null ? Palette.White : Palette.Tint(Palette.Parse(prop.Color, default));
        Part(root, "Tank", MeshShape.Cylinder, paint, V(0f, 2.8f, 0f), V(6f, 5.2f, 6f));
        Part(root, "Top", MeshShape.Cone, paint, V(0f, 5.75f, 0f), V(6.1f, 0.7f, 6.1f));
        Part(root, "Band", MeshShape.Cylinder, Palette.Red, V(0f, 4.3f, 0f), V(6.06f, 0.5f, 6.06f));
        Part(root, "Base", MeshShape.Cylinder, Palette.Concrete, V(0f, 0.1f, 0f), V(6.6f, 0.2f, 6.6f));
        Part(root, "Ladder", MeshShape.Box, Palette.DarkSteel, V(0f, 3f, 3.1f), V(0.5f, 5.8f, 0.08f));
        Part(root, "Hazard", MeshShape.Box, Palette.Hazard, V(0f, 1.4f, 3.02f), V(1.6f, 0.5f, 0.04f));
        // Turned on its side, the pipe runs in X from 2.8, inside the tank's radius of 3, to 4.4,
        // where the valve sits on its end.
        Part(root, "Pipe", MeshShape.Cylinder, Palette.DarkSteel, V(3.6f, 0.5f, 0f), V(0.3f, 1.6f, 0.3f), V(0f, 0f, 90f));
        Part(root, "Valve", MeshShape.Cylinder, Palette.Red, V(4.4f, 0.5f, 0f), V(0.5f, 0.08f, 0.5f), V(0f, 0f, 90f));
        // Slightly narrower than the drawn tank, 5.6 against 6, much as Cylinder does it, so the
        // square corners stick out less past the round.
        solids.Add(Standing(5.6f, 6f, 5.6f));
    }

    private static void Armoury(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        const float w = 12f, h = 4f, d = 8f;
        Part(root, "Bunker", MeshShape.Box, Palette.Concrete, V(0f, h * 0.5f, 0f), V(w, h, d));
        Part(root, "Roof", MeshShape.Box, Palette.DarkSteel, V(0f, h + 0.2f, 0f), V(w + 0.6f, 0.4f, d + 0.6f));
        Part(root, "DoorL", MeshShape.Box, Palette.Olive, V(-1f, 1.5f, d * 0.5f + 0.03f), V(1.9f, 3f, 0.08f));
        Part(root, "DoorR", MeshShape.Box, Palette.Olive, V(1f, 1.5f, d * 0.5f + 0.03f), V(1.9f, 3f, 0.08f));
        Part(root, "DoorStripe", MeshShape.Box, Palette.Hazard, V(0f, 3.3f, d * 0.5f + 0.04f), V(4.2f, 0.3f, 0.06f));
        Part(root, "Slit", MeshShape.Box, Palette.DarkWindow, V(-4f, 2.8f, d * 0.5f + 0.02f), V(2f, 0.3f, 0.05f));
        Part(root, "Lamp", MeshShape.Sphere, Palette.Lamp, V(0f, 3.8f, d * 0.5f + 0.25f), V(0.3f));
        // Three courses, each 0.4 higher and 0.4 narrower than the one below: widths 2.6, 2.2 and
        // 1.8. Their shared box below takes the lowest course's width.
        for (var i = 0; i < 3; i++)
            Part(root, $"Sandbags{i}", MeshShape.Box, Palette.Sack, V(4f, 0.3f + (i * 0.4f), d * 0.5f + 1.2f), V(2.6f - (i * 0.4f), 0.4f, 0.7f));
        Part(root, "FlagPole", MeshShape.Cylinder, Palette.DarkSteel, V(-w * 0.5f - 1f, 3.5f, d * 0.5f), V(0.12f, 7f, 0.12f));
        Part(root, "Flag", MeshShape.Box, Palette.Red, V(-w * 0.5f - 0.3f, 6.4f, d * 0.5f), V(1.3f, 0.8f, 0.04f));
        solids.Add(Standing(w, h + 0.4f, d));
        // The sandbags get their own box, so the 0.8 between them and the front wall stays open.
        solids.Add(Standing(2.6f, 1.2f, 0.8f, 4f, d * 0.5f + 1.2f));
    }

    private static void Crane(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        Part(root, "Base", MeshShape.Box, Palette.Concrete, V(0f, 0.4f, 0f), V(3.2f, 0.8f, 3.2f));
        Part(root, "Tower", MeshShape.Box, Palette.Yellow, V(0f, 6f, 0f), V(1.2f, 10.4f, 1.2f));
        Part(root, "BraceA", MeshShape.Box, Palette.DarkSteel, V(0f, 6f, 0.62f), V(0.1f, 10.4f, 0.04f), V(0f, 0f, 6f));
        Part(root, "Cab", MeshShape.Box, Palette.Yellow, V(0.9f, 10.6f, 0f), V(1.6f, 1.4f, 1.6f));
        Part(root, "CabWindow", MeshShape.Box, Palette.DarkWindow, V(0.9f, 10.7f, 0.82f), V(1.2f, 0.7f, 0.04f));
        Part(root, "Jib", MeshShape.Box, Palette.Yellow, V(0f, 11.8f, 5f), V(0.8f, 0.8f, 13f));
        Part(root, "CounterJib", MeshShape.Box, Palette.Yellow, V(0f, 11.8f, -3.2f), V(0.7f, 0.6f, 4f));
        Part(root, "Counterweight", MeshShape.Box, Palette.Concrete, V(0f, 11.3f, -4.6f), V(1.6f, 1.4f, 1.2f));
        Part(root, "Peak", MeshShape.Cone, Palette.DarkSteel, V(0f, 13.2f, 0f), V(0.9f, 2f, 0.9f));
        Part(root, "Cable", MeshShape.Box, Palette.DarkSteel, V(0f, 9f, 9.5f), V(0.05f, 5.2f, 0.05f));
        Part(root, "Hook", MeshShape.Box, Palette.Red, V(0f, 6.3f, 9.5f), V(0.4f, 0.5f, 0.3f));
        Part(root, "Load", MeshShape.Box, Palette.Rust, V(0f, 5.3f, 9.5f), V(1.6f, 1.2f, 1.6f), V(0f, 20f, 0f));
        // Only the foot and tower block. The jib and the hanging load are overhead, the load's
        // underside at 4.7, and they count neither for the box nor for the reach.
        solids.Add(Standing(3.2f, 11f, 3.2f));
    }

    private static void Web(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        // A radial net hung between two dead posts.
        const float r = 2.2f;
        var centre = V(0f, 2.6f, 0f);
        Part(root, "PostL", MeshShape.Cone, Palette.DeadBark, V(-r - 0.2f, 2.4f, 0f), V(0.3f, 4.8f, 0.3f));
        Part(root, "PostR", MeshShape.Cone, Palette.DeadBark, V(r + 0.2f, 2.2f, 0f), V(0.3f, 4.4f, 0.3f), V(0f, 0f, -6f));
        // Each spoke is a full diameter through the centre, so six bars at 30 degree steps make
        // twelve arms.
        for (var i = 0; i < 6; i++)
            Part(root, $"Spoke{i}", MeshShape.Box, Palette.Web, centre, V(0.09f, r * 2f, 0.09f), V(0f, 0f, i * 30f));
        for (var ring = 1; ring <= 3; ring++)
        {
            // Dividing by 3.2 and not 3 keeps the outermost ring at 2.06, inside the spokes' ends
            // at 2.2. The inner rings fall at 0.69 and 1.38.
            var rr = r * ring / 3.2f;
            for (var i = 0; i < 6; i++)
            {
                // Each ring is a hexagon whose corners lie on spokes, so its sides are centred
                // halfway, at 30, 90 and so on. MathF needs radians here, while Part takes the
                // same angle in degrees.
                var a = (i * 60f + 30f) * MathEx.Deg2Rad;
                // The middle of a hexagon's side is cos 30°, about 0.87, of the corner radius
                // away, and the side is as long as that radius. For ring 2, side 0, that gives an
                // offset of 0.60 across and 1.04 up, with a thread 1.375 long.
                var at = centre + V(MathF.Sin(a) * rr * 0.87f, MathF.Cos(a) * rr * 0.87f, 0f);
                Part(root, $"Thread{ring}{i}", MeshShape.Box, Palette.Web, at, V(rr, 0.07f, 0.07f), V(0f, 0f, -(i * 60f + 30f)));
            }
        }
        Part(root, "Cocoon", MeshShape.Sphere, Palette.Web, centre + V(0.6f, -0.9f, 0.05f), V(0.5f, 0.9f, 0.5f));
        // The web blocks as a thin wall, 5 wide and as high as the taller post.
        solids.Add(Standing((r * 2f) + 0.6f, 4.8f, 0.5f));
    }

    private static void Bones(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        Part(root, "Skull", MeshShape.Sphere, Palette.Bone, V(0.9f, 0.25f, 0.6f), V(0.5f, 0.45f, 0.6f), V(0f, 30f, 20f));
        Part(root, "Spine", MeshShape.Box, Palette.Bone, V(0f, 0.12f, 0f), V(0.12f, 0.12f, 1.6f), V(0f, 20f, 0f));
        for (var i = 0; i < 4; i++)
        {
            var z = -0.5f + (i * 0.32f);
            // The shift of 0.35 × z makes the ribs follow the spine, which is turned by 20 degrees
            // (tan 20° is about 0.36). The last pair, at z = 0.46, moves 0.16 sideways.
            Part(root, $"RibL{i}", MeshShape.Box, Palette.Bone, V(-0.3f + (z * 0.35f), 0.3f, z), V(0.06f, 0.7f, 0.06f), V(0f, 20f, 40f));
            Part(root, $"RibR{i}", MeshShape.Box, Palette.Bone, V(0.3f + (z * 0.35f), 0.3f, z), V(0.06f, 0.7f, 0.06f), V(0f, 20f, -40f));
        }
        Part(root, "Femur", MeshShape.Box, Palette.Bone, V(-0.9f, 0.05f, -0.8f), V(0.1f, 0.1f, 0.9f), V(0f, 60f, 0f));
        Part(root, "Tusk", MeshShape.Cone, Palette.Bone, V(-1f, 0.2f, 0.7f), V(0.15f, 0.8f, 0.15f), V(70f, -40f, 0f));
        solids.Add(Standing(2f, 0.7f, 1.8f));
    }

    private static void ParkedTrain(SceneObject? root, Prop prop, List<(Vector3, Vector3)> solids)
    {
        var skin = prop.Color is null ? Palette.Boiler : Palette.Tint(Palette.Parse(prop.Color, default));
        // BuildLook is called directly and not through Part, so the test for a missing root has to
        // be made here.
        if (root is not null)
            PlayerTrain.BuildLook(root, skin, Palette.Gunmetal);
        // These dimensions are written by hand, not measured from what BuildLook makes. If the
        // train's look changes in length or width, this box must be changed with it.
        solids.Add((V(3f, 4f, 16.4f), V(0f, 2f, 0f)));
    }
}
