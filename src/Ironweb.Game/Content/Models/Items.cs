/*
 * Builds the model, hit box and optional extras of one errand object from the kind string a level
 * uses. Figures and markers return early, the figures with parts made by People; the other kinds
 * get a root under the parent, a set of primitive mesh parts, and then a collider sized from a
 * table rather than measured from those parts. The same table answers size queries without
 * building anything, so both paths must keep the same box formula. A new modelled kind therefore
 * needs an entry in the kind list, one in the size table and a case in the build switch. Nothing
 * here changes the static tables after they are initialised.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>An errand object: its root (named as the level names it), the box the interaction ray hits (none for a marker), and the quarry gun's hideable feed.</summary>
public sealed record ItemParts(SceneObject Root, BoxCollider? Collider, SceneObject? Feed = null, PhysicsBody? Body = null);

/// <summary>
/// The level's errand objects, by the kinds the level files give them, facing +Z on y = 0. They are
/// picked up, carried and moved, so their boxes are left out of the navigation bake.
/// </summary>
public static class Items
{
    /// <summary>Every kind <see cref="Build"/> knows.</summary>
    public static IReadOnlyList<string> Kinds { get; } =
    [
        "lantern", "toolbox", "crate", "ammo", "quarry-gun", "mounted-gun", "injured-man", "person", "child",
        "food-bag", "table", "oxygen", "fuel-tank", "flame-gun-rack", "flame-gun", "marker",
    ];

    /// <summary>
    /// Filled from Kinds, so it must stay declared below it: static initialisers run in textual
    /// order, and above it this one would be handed null and the type would fail to load. Ordinal
    /// comparison makes kinds case-sensitive, so "Crate" is not "crate".
    /// </summary>
    private static readonly HashSet<string> KnownKinds = new(Kinds, StringComparer.Ordinal);

    // The ray must find small things without pixel-hunting, so no box is thinner than this.
    private const float MinBox = 0.5f;

    /// <summary>The size of each thing's model, before <see cref="MinBox"/> widens its box.</summary>
    private static readonly Dictionary<string, Vector3> ModelSizes = new(StringComparer.Ordinal)
    {
        ["lantern"] = new Vector3(0.3f, 0.55f, 0.3f),
        ["toolbox"] = new Vector3(0.62f, 0.4f, 0.32f),
        ["crate"] = new Vector3(0.94f, 0.9f, 0.94f),
        ["ammo"] = new Vector3(0.8f, 0.45f, 0.95f),
        ["quarry-gun"] = new Vector3(0.8f, 1.2f, 1.3f),
        ["mounted-gun"] = new Vector3(0.8f, 1.2f, 1.3f),
        ["food-bag"] = new Vector3(0.5f, 0.65f, 0.42f),
        ["table"] = new Vector3(1.6f, 0.8f, 0.9f),
        ["oxygen"] = new Vector3(0.4f, 1.35f, 0.4f),
        ["fuel-tank"] = new Vector3(0.9f, 1.95f, 0.7f),
        ["flame-gun-rack"] = new Vector3(1.7f, 1.3f, 0.7f),
        ["flame-gun"] = new Vector3(1.7f, 1.3f, 0.7f),
    };

    /// <summary>
    /// Widens each axis on its own: the lantern's 0.3 × 0.55 × 0.3 becomes 0.5 × 0.55 × 0.5, while
    /// the crate is unchanged. The indexer throws KeyNotFoundException for a kind with no size, so
    /// callers must rule out figures and markers first.
    /// </summary>
    private static Vector3 Box(string kind) => Vector3.Max(ModelSizes[kind], new Vector3(MinBox));

    /// <summary>
    /// The box an object of <paramref name="kind"/> stands in, in its own frame (size and centre),
    /// as <see cref="Build"/> gives it; null for a marker, which has none.
    /// </summary>
    public static (Vector3 Size, Vector3 Center)? SolidBox(string kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        // Figures take their box from People as it stands, without the MinBox widening, and must
        // be asked for first because they have no entry in ModelSizes.
        if (People.BoxOf(kind) is { } figure)
            return figure;
        // This catches the marker, but also any other string without a size, so an unknown kind
        // gives null here where Build throws.
        if (!ModelSizes.ContainsKey(kind))
            return null;
        // Half the widened height as the centre puts the bottom of the box on y = 0: the toolbox,
        // 0.4 high, gets a box 0.5 high centred at 0.25. Build repeats this sum for its collider,
        // so change the two together.
        var box = Box(kind);
        return (box, new Vector3(0f, box.Y * 0.5f, 0f));
    }

    /// <summary>
    /// Adds one object under the parent and returns the handles to it. The colour is optional and
    /// only some kinds use it: the injured man, the marker, the lantern and the food bag ignore it,
    /// and the rest fall back to a colour or material of their own when it is null.
    /// </summary>
    public static ItemParts Build(SceneObject parent, string kind, string name, ColorRgba? color = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(kind);
        // Checked before anything is added, so a misspelt kind leaves the parent without a stray,
        // empty child.
        if (!KnownKinds.Contains(kind))
            throw new ArgumentException($"There is no item kind \"{kind}\". Kinds: {string.Join(", ", Kinds)}.", nameof(kind));
        // These kinds return from here because they need neither the shared root nor the table box
        // below. Figures are given the raw colour, not a tinted material, and bring their own
        // collider.
        switch (kind)
        {
            case "person":
                var person = People.Person(parent, name, color ?? new ColorRgba(0.36f, 0.42f, 0.54f));
                return new ItemParts(person.Root, person.Collider);
            case "child":
                var child = People.Child(parent, name, color ?? new ColorRgba(0.25f, 0.5f, 0.78f));
                return new ItemParts(child.Root, child.Collider);
            case "injured-man":
                var man = People.InjuredMan(parent, name);
                return new ItemParts(man.Root, man.Collider);
            // A bare named node: it has a place in the scene but no mesh and no collider, so the
            // interaction ray has nothing to hit.
            case "marker":
                return new ItemParts(parent.AddChild(name), null);
        }

        var root = parent.AddChild(name);
        SceneObject? feed = null;
        PhysicsBody? body = null;
        // Stays null when no colour is given, which lets each case below name its own default
        // material after the ??.
        var tint = color is { } c ? Palette.Tint(c) : null;
        switch (kind)
        {
            case "lantern":
                Lantern(root);
                break;
            case "toolbox":
                Toolbox(root, tint ?? Palette.Red);
                break;
            case "crate":
                Crate(root, tint ?? Palette.Timber);
                break;
            case "ammo":
                Ammo(root, tint ?? Palette.Olive);
                break;
            // Both names give the same model, and these are the only kinds whose result carries a
            // Feed.
            case "quarry-gun":
            case "mounted-gun":
                feed = QuarryGun(root, tint ?? Palette.Gunmetal);
                break;
            case "food-bag":
                FoodBag(root);
                // Carried and set down by script, so it rides along without falling.
                body = root.AddComponent(new PhysicsBody { IsKinematic = true, UseGravity = false });
                break;
            case "table":
                Table(root, tint ?? Palette.Wood);
                break;
            case "oxygen":
                Oxygen(root, tint ?? Palette.Oxygen);
                break;
            case "fuel-tank":
                FuelPump(root, tint ?? Palette.Red);
                break;
            case "flame-gun-rack":
            case "flame-gun":
                FlameGunRack(root, tint ?? Palette.Olive);
                break;
            default:
                // Reached when a kind is added to Kinds without a case here. The root already
                // hangs under the parent by then, so the parent keeps an empty child after the
                // throw.
                throw new InvalidOperationException($"Item kind \"{kind}\" is listed but not built.");
        }
        // Looked up by kind, not measured from the parts just added: a model that changes size
        // needs its ModelSizes entry changed as well, or the ray will hit the old outline. A kind
        // with a case but no size fails on this line.
        var box = Box(kind);
        var collider = root.AddComponent(new BoxCollider { BlocksNavigation = false, Size = box, Center = new Vector3(0f, box.Y * 0.5f, 0f) });
        return new ItemParts(root, collider, feed, body);
    }

    private static void Lantern(SceneObject root)
    {
        MeshRenderer.AddPart(root, "Base", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0f, 0.03f, 0f), new Vector3(0.26f, 0.06f, 0.26f));
        MeshRenderer.AddPart(root, "Glass", MeshShape.Cylinder, Palette.Lamp, new Vector3(0f, 0.2f, 0f), new Vector3(0.2f, 0.28f, 0.2f));
        for (var i = 0; i < 4; i++)
        {
            // The 45° offset puts the bars at the corners, 45°, 135°, 225° and 315°, so none
            // stands straight in front of the glass. The first lands at x = z = 0.11 × 0.707,
            // about 0.078.
            var a = (i * 90f + 45f) * MathEx.Deg2Rad;
            MeshRenderer.AddPart(root, $"Bar{i}", MeshShape.Box, Palette.DarkSteel, new Vector3(MathF.Sin(a) * 0.11f, 0.2f, MathF.Cos(a) * 0.11f), new Vector3(0.025f, 0.3f, 0.025f));
        }
        MeshRenderer.AddPart(root, "Cap", MeshShape.Cone, Palette.DarkSteel, new Vector3(0f, 0.39f, 0f), new Vector3(0.28f, 0.12f, 0.28f));
        MeshRenderer.AddPart(root, "Ring", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0f, 0.5f, 0f), new Vector3(0.12f, 0.02f, 0.12f), new Vector3(90f, 0f, 0f));
    }

    private static void Toolbox(SceneObject root, Material paint)
    {
        MeshRenderer.AddPart(root, "Box", MeshShape.Box, paint, new Vector3(0f, 0.13f, 0f), new Vector3(0.6f, 0.26f, 0.3f));
        MeshRenderer.AddPart(root, "Lid", MeshShape.Box, paint, new Vector3(0f, 0.29f, 0f), new Vector3(0.62f, 0.06f, 0.32f));
        // Sits on the +Z side, which is the front for all these models.
        MeshRenderer.AddPart(root, "Latch", MeshShape.Box, Palette.Brass, new Vector3(0f, 0.24f, 0.16f), new Vector3(0.08f, 0.06f, 0.02f));
        MeshRenderer.AddPart(root, "Handle", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, 0.38f, 0f), new Vector3(0.3f, 0.04f, 0.04f));
        MeshRenderer.AddPart(root, "HandleL", MeshShape.Box, Palette.DarkSteel, new Vector3(-0.14f, 0.35f, 0f), new Vector3(0.03f, 0.08f, 0.03f));
        MeshRenderer.AddPart(root, "HandleR", MeshShape.Box, Palette.DarkSteel, new Vector3(0.14f, 0.35f, 0f), new Vector3(0.03f, 0.08f, 0.03f));
    }

    private static void Crate(SceneObject root, Material wood)
    {
        MeshRenderer.AddPart(root, "Box", MeshShape.Box, wood, new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.9f, 0.9f));
        // At 45° a brace 1.15 long and 0.12 wide reaches (1.15 + 0.12) × 0.707 / 2, about 0.449,
        // from the middle, just inside the 0.45 half-width of the crate. A longer one would poke
        // past the edges.
        MeshRenderer.AddPart(root, "BraceFront", MeshShape.Box, Palette.Wood, new Vector3(0f, 0.45f, 0.46f), new Vector3(0.12f, 1.15f, 0.03f), new Vector3(0f, 0f, 45f));
        MeshRenderer.AddPart(root, "BraceBack", MeshShape.Box, Palette.Wood, new Vector3(0f, 0.45f, -0.46f), new Vector3(0.12f, 1.15f, 0.03f), new Vector3(0f, 0f, -45f));
        MeshRenderer.AddPart(root, "BandTop", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, 0.86f, 0f), new Vector3(0.94f, 0.06f, 0.94f));
        MeshRenderer.AddPart(root, "Stencil", MeshShape.Box, Palette.Hazard, new Vector3(0.46f, 0.5f, 0f), new Vector3(0.02f, 0.2f, 0.5f));
    }

    private static void Ammo(SceneObject root, Material paint)
    {
        MeshRenderer.AddPart(root, "Case", MeshShape.Box, paint, new Vector3(0f, 0.18f, 0f), new Vector3(0.7f, 0.36f, 0.4f));
        MeshRenderer.AddPart(root, "Lid", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, 0.38f, -0.05f), new Vector3(0.72f, 0.04f, 0.3f), new Vector3(-20f, 0f, 0f));
        MeshRenderer.AddPart(root, "Belt", MeshShape.Box, Palette.Brass, new Vector3(0.05f, 0.37f, 0.1f), new Vector3(0.5f, 0.06f, 0.14f));
        MeshRenderer.AddPart(root, "BeltHang", MeshShape.Box, Palette.Brass, new Vector3(0.25f, 0.22f, 0.22f), new Vector3(0.12f, 0.32f, 0.06f), new Vector3(0f, 0f, 15f));
        // Half of its 0.01 thickness behind z = 0.205 brings its back to 0.2, flush with the front
        // of the case.
        MeshRenderer.AddPart(root, "Mark", MeshShape.Box, Palette.Yellow, new Vector3(0f, 0.2f, 0.205f), new Vector3(0.3f, 0.08f, 0.01f));
        MeshRenderer.AddPart(root, "Case2", MeshShape.Box, paint, new Vector3(-0.1f, 0.14f, -0.45f), new Vector3(0.6f, 0.28f, 0.35f), new Vector3(0f, 12f, 0f));
    }

    private static SceneObject QuarryGun(SceneObject root, Material metal)
    {
        // Leaning 35°, the 0.95 leg stands about 0.78 tall, from roughly 0.03 to 0.81, so its top
        // overlaps the swivel, which begins at 0.78.
        MeshRenderer.AddPart(root, "LegFront", MeshShape.Box, Palette.DarkSteel, new Vector3(0f, 0.42f, 0.3f), new Vector3(0.07f, 0.95f, 0.07f), new Vector3(-35f, 0f, 0f));
        MeshRenderer.AddPart(root, "LegL", MeshShape.Box, Palette.DarkSteel, new Vector3(-0.26f, 0.42f, -0.16f), new Vector3(0.07f, 0.95f, 0.07f), new Vector3(20f, 0f, -30f));
        MeshRenderer.AddPart(root, "LegR", MeshShape.Box, Palette.DarkSteel, new Vector3(0.26f, 0.42f, -0.16f), new Vector3(0.07f, 0.95f, 0.07f), new Vector3(20f, 0f, 30f));
        MeshRenderer.AddPart(root, "Swivel", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0f, 0.85f, 0f), new Vector3(0.2f, 0.14f, 0.2f));
        MeshRenderer.AddPart(root, "Receiver", MeshShape.Box, metal, new Vector3(0f, 1f, -0.05f), new Vector3(0.24f, 0.24f, 0.7f));
        MeshRenderer.AddPart(root, "Jacket", MeshShape.Cylinder, Palette.Rust, new Vector3(0f, 1.02f, 0.5f), new Vector3(0.2f, 0.7f, 0.2f), new Vector3(90f, 0f, 0f));
        MeshRenderer.AddPart(root, "Barrel", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0f, 1.02f, 0.95f), new Vector3(0.07f, 0.4f, 0.07f), new Vector3(90f, 0f, 0f));
        MeshRenderer.AddPart(root, "Grips", MeshShape.Box, Palette.Wood, new Vector3(0f, 0.95f, -0.45f), new Vector3(0.3f, 0.1f, 0.08f));
        // Kept apart so the level can show the gun unfed until the ammunition is brought.
        var feed = root.AddChild("Feed");
        // The feed's parts are placed from this point, not from the gun's root: the cover at
        // (-0.05, 0.13, 0) ends up at (0.15, 1.23, 0) on the gun. Moving the receiver means moving
        // this too.
        feed.Transform.LocalPosition = new Vector3(0.2f, 1.1f, 0f);
        MeshRenderer.AddPart(feed, "Tray", MeshShape.Box, Palette.Steel, Vector3.Zero, new Vector3(0.2f, 0.04f, 0.2f), new Vector3(0f, 0f, -30f));
        MeshRenderer.AddPart(feed, "Cover", MeshShape.Box, metal, new Vector3(-0.05f, 0.13f, 0f), new Vector3(0.2f, 0.03f, 0.2f), new Vector3(0f, 0f, 60f));
        MeshRenderer.AddPart(feed, "Belt", MeshShape.Box, Palette.Brass, new Vector3(0.12f, -0.12f, 0f), new Vector3(0.05f, 0.3f, 0.12f), new Vector3(0f, 0f, 20f));
        return feed;
    }

    private static void FoodBag(SceneObject root)
    {
        MeshRenderer.AddPart(root, "Sack", MeshShape.Sphere, Palette.Sack, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.4f));
        // Turned upside down so the cone's wide end is on top, like the open mouth of a sack, with
        // the tie round the narrow part.
        MeshRenderer.AddPart(root, "Neck", MeshShape.Cone, Palette.Sack, new Vector3(0f, 0.55f, 0f), new Vector3(0.25f, 0.2f, 0.25f), new Vector3(180f, 0f, 0f));
        MeshRenderer.AddPart(root, "Tie", MeshShape.Cylinder, Palette.Wood, new Vector3(0f, 0.5f, 0f), new Vector3(0.16f, 0.04f, 0.16f));
        MeshRenderer.AddPart(root, "Bread", MeshShape.Sphere, Palette.Brass, new Vector3(0.1f, 0.64f, 0.03f), new Vector3(0.18f, 0.1f, 0.12f));
    }

    private static void Table(SceneObject root, Material wood)
    {
        MeshRenderer.AddPart(root, "Top", MeshShape.Box, wood, new Vector3(0f, 0.74f, 0f), new Vector3(1.6f, 0.07f, 0.9f));
        for (var i = 0; i < 4; i++)
        {
            // The low bit of i picks the side and i < 2 the back pair, so 0 to 3 give back left,
            // back right, front left, front right.
            var x = i % 2 == 0 ? -0.7f : 0.7f;
            var z = i < 2 ? -0.36f : 0.36f;
            MeshRenderer.AddPart(root, $"Leg{i}", MeshShape.Box, Palette.Wood, new Vector3(x, 0.36f, z), new Vector3(0.08f, 0.72f, 0.08f));
        }
        MeshRenderer.AddPart(root, "Plate", MeshShape.Cylinder, Palette.White, new Vector3(-0.35f, 0.785f, 0.1f), new Vector3(0.26f, 0.02f, 0.26f));
        MeshRenderer.AddPart(root, "Cup", MeshShape.Cylinder, Palette.Steel, new Vector3(0.3f, 0.83f, -0.1f), new Vector3(0.1f, 0.12f, 0.1f));
    }

    private static void Oxygen(SceneObject root, Material paint)
    {
        MeshRenderer.AddPart(root, "Cylinder", MeshShape.Cylinder, paint, new Vector3(0f, 0.55f, 0f), new Vector3(0.32f, 1.1f, 0.32f));
        // Centred on the cylinder's top, so only the upper half shows, as a dome 0.11 high; the
        // valve starts inside it at 1.18, leaving no gap.
        MeshRenderer.AddPart(root, "Shoulder", MeshShape.Sphere, paint, new Vector3(0f, 1.1f, 0f), new Vector3(0.32f, 0.22f, 0.32f));
        // Slightly wider than the cylinder, 0.33 against 0.32, so it shows over the paint instead
        // of being hidden inside it.
        MeshRenderer.AddPart(root, "Band", MeshShape.Cylinder, Palette.White, new Vector3(0f, 0.95f, 0f), new Vector3(0.33f, 0.08f, 0.33f));
        MeshRenderer.AddPart(root, "Valve", MeshShape.Cylinder, Palette.Brass, new Vector3(0f, 1.25f, 0f), new Vector3(0.08f, 0.14f, 0.08f));
        MeshRenderer.AddPart(root, "Wheel", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0f, 1.33f, 0f), new Vector3(0.16f, 0.03f, 0.16f));
        MeshRenderer.AddPart(root, "Gauge", MeshShape.Cylinder, Palette.White, new Vector3(0.08f, 1.25f, 0f), new Vector3(0.09f, 0.03f, 0.09f), new Vector3(0f, 0f, 90f));
    }

    private static void FuelPump(SceneObject root, Material paint)
    {
        MeshRenderer.AddPart(root, "Plinth", MeshShape.Box, Palette.Concrete, new Vector3(0f, 0.08f, 0f), new Vector3(0.9f, 0.16f, 0.7f));
        MeshRenderer.AddPart(root, "Pump", MeshShape.Box, paint, new Vector3(0f, 0.85f, 0f), new Vector3(0.6f, 1.4f, 0.45f));
        // A cylinder's flat ends face up and down; the quarter turn about X makes the dial face
        // +Z.
        MeshRenderer.AddPart(root, "Dial", MeshShape.Cylinder, Palette.White, new Vector3(0f, 1.25f, 0.23f), new Vector3(0.32f, 0.03f, 0.32f), new Vector3(90f, 0f, 0f));
        MeshRenderer.AddPart(root, "Globe", MeshShape.Sphere, Palette.Window, new Vector3(0f, 1.75f, 0f), new Vector3(0.36f));
        MeshRenderer.AddPart(root, "Hose", MeshShape.Cylinder, Palette.DarkSteel, new Vector3(0.34f, 0.8f, 0.05f), new Vector3(0.06f, 0.9f, 0.06f), new Vector3(0f, 0f, 8f));
        MeshRenderer.AddPart(root, "Nozzle", MeshShape.Box, Palette.DarkSteel, new Vector3(0.34f, 1.2f, 0.12f), new Vector3(0.08f, 0.2f, 0.14f));
    }

    private static void FlameGunRack(SceneObject root, Material gunSkin)
    {
        MeshRenderer.AddPart(root, "PostL", MeshShape.Box, Palette.Wood, new Vector3(-0.7f, 0.6f, 0f), new Vector3(0.1f, 1.2f, 0.1f));
        MeshRenderer.AddPart(root, "PostR", MeshShape.Box, Palette.Wood, new Vector3(0.7f, 0.6f, 0f), new Vector3(0.1f, 1.2f, 0.1f));
        MeshRenderer.AddPart(root, "FootL", MeshShape.Box, Palette.Wood, new Vector3(-0.7f, 0.04f, 0f), new Vector3(0.12f, 0.08f, 0.7f));
        MeshRenderer.AddPart(root, "FootR", MeshShape.Box, Palette.Wood, new Vector3(0.7f, 0.04f, 0f), new Vector3(0.12f, 0.08f, 0.7f));
        MeshRenderer.AddPart(root, "Rail", MeshShape.Box, Palette.Wood, new Vector3(0f, 0.7f, 0f), new Vector3(1.55f, 0.08f, 0.14f));
        MeshRenderer.AddPart(root, "Sign", MeshShape.Box, Palette.Hazard, new Vector3(0f, 1.15f, 0f), new Vector3(0.7f, 0.22f, 0.04f));
        // The gun gets a node of its own so that it can be raised and turned as one piece without
        // disturbing the rack. The caller's tint reaches only the gun; posts, feet and rail stay
        // wood.
        var gun = root.AddChild("FlameGun");
        gun.Transform.LocalPosition = new Vector3(0f, 0.88f, 0f);
        // Lying across the rack, nozzle to the right.
        gun.Transform.LocalRotation = MathEx.Euler(0f, 90f, 0f);
        MountedGun.Build(gun, gunSkin, flame: true);
    }
}
