/*
 * Builds the game's models from code on a headless engine and checks what play leans on: boxes
 * that rays find, poses and sizes taken from level data, and how many mesh renderers a model
 * costs. Tests get their engine from GameEngine.Reset, and must call it before creating objects.
 * The item and prop theories draw their kinds from the level catalog through ShippedKinds, so a
 * kind first used in a new level is covered with no edit here. Parts supplies the renderer counts
 * that the budget checks compare with their limits.
 */
using System.Numerics;
using Ironweb.Engine.Animation;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;
using Ironweb.Game.Content.Models;

namespace Ironweb.Game.Tests.Content.Models;

public sealed class KitTests
{
    /// <summary>
    /// Hidden renderers are counted too, so a model cannot get under a budget by hiding some of its
    /// parts.
    /// </summary>
    private static int Parts(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeHidden: true);
        return renderers.Count;
    }

    [Fact]
    public void A_shot_from_in_front_hits_the_spider_s_root_and_its_legs_walk_and_rear_from_the_controller()
    {
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        var root = engine.CreateObject("Spider");
        // The root stands off the origin and is turned half round, so a builder that placed the
        // collider or head in world axes would fail the checks below.
        root.Transform.Position = new Vector3(5f, 0f, 20f);
        root.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var spider = SpiderTrain.Build(root);

        Assert.Same(root, spider.Collider.Object);
        Assert.False(spider.Collider.IsTrigger);
        Assert.False(spider.Collider.BlocksNavigation);
        // The eye is 20 units ahead and 3 up, and the 40-unit ray runs back level, so it can reach
        // 20 units past the root.
        var eye = root.Transform.Position + (root.Transform.Forward * 20f) + new Vector3(0f, 3f, 0f);
        Assert.True(engine.Physics.Raycast(eye, -root.Transform.Forward, out var hit, 40f));
        Assert.Same(root, hit.Object);
        // The dot product keeps just the part of the offset that lies along the facing direction,
        // so height and sideways shift do not help the head pass.
        Assert.True(Vector3.Dot(spider.Head.Transform.Position - root.Transform.Position, root.Transform.Forward) > 4f, "the head leads");

        Assert.Equal(8, spider.Legs.Count);
        Assert.Same(spider.Controller, spider.Animator.Controller);
        // The rest pose has to be read before WalkSpeed is set and time runs, or there is nothing
        // to compare the moved leg with.
        var rest = spider.Legs[0].Transform.LocalRotation;
        spider.Controller.SetFloat("WalkSpeed", 1f);
        host.RunSeconds(0.15);
        Assert.NotEqual(rest, spider.Legs[0].Transform.LocalRotation);
        // WalkSpeed is still 1 here, so the attack must reach full weight within a second even
        // while the walk is being asked for.
        spider.Controller.SetBool("isAttacking", true);
        host.RunSeconds(1);
        Assert.Equal(1f, spider.Animator.AttackWeight, 3);
        Assert.InRange(Parts(root), 40, 90);
    }

    public static TheoryData<string> ShippedItemKinds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in ShippedKinds(level => level.Objects.Values.Select(o => o.Kind)))
            data.Add(kind);
        return data;
    }

    public static TheoryData<string> ShippedPropKinds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in ShippedKinds(level => level.Props.Select(p => p.Kind)))
            data.Add(kind);
        return data;
    }

    /// <summary>
    /// The set folds a kind used many times into one test case. Ordinal order keeps the cases in
    /// the same sequence under every culture, and kinds that differ only in case stay separate.
    /// </summary>
    private static SortedSet<string> ShippedKinds(Func<LevelData, IEnumerable<string>> kinds)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var level in LevelCatalog.Shipped)
            set.UnionWith(kinds(level));
        return set;
    }

    [Theory]
    [MemberData(nameof(ShippedItemKinds))]
    public void Every_item_kind_in_the_levels_builds_and_a_reaching_ray_at_eye_height_finds_it(string kind)
    {
        var engine = GameEngine.Reset();
        var parent = engine.CreateObject("Level");
        var item = Items.Build(parent, kind, "Thing", new ColorRgba(0.3f, 0.5f, 0.7f));
        Assert.Equal("Thing", item.Root.Name);
        Assert.Same(parent, item.Root.Parent);
        // A marker is a bare object with no collider or other component, so the reach checks below
        // have nothing to hit and the case ends here.
        if (kind == "marker")
        {
            Assert.Null(item.Collider);
            Assert.Empty(item.Root.Components);
            return;
        }

        Assert.NotNull(item.Collider);
        // The track's clearance check reads the same box without building the thing.
        Assert.Equal((item.Collider.Size, item.Collider.Center), Items.SolidBox(kind));
        Assert.False(item.Collider.IsTrigger);
        Assert.False(item.Collider.BlocksNavigation);
        Assert.InRange(Parts(item.Root), 1, 60);
        // Moving and turning the item after the build checks that its collider follows the root,
        // since the rays aim at the collider's world centre.
        item.Root.Transform.Position = new Vector3(3f, 0f, 7f);
        item.Root.Transform.EulerAngles = new Vector3(0f, 70f, 0f);
        // From every side: the player walks up from wherever.
        foreach (var from in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX })
        {
            // The eye is 2 units away on the flat and 1.6 up. For a box centred 0.5 above the
            // root, the centre is sqrt(4 + 1.21), about 2.28 units off, which is inside the 2.5
            // reach.
            var eye = item.Root.Transform.Position + (from * 2f) + new Vector3(0f, 1.6f, 0f);
            var target = item.Collider.WorldCenter;
            Assert.True(engine.Physics.Raycast(eye, target - eye, out var hit, 2.5f), $"{kind} is out of reach from {from}");
            Assert.Same(item.Root, hit.Object);
        }
    }

    [Fact]
    public void The_quarry_gun_s_feed_hides_on_its_own_and_the_food_bag_rides_without_falling()
    {
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        var parent = engine.CreateObject("Level");
        var gun = Items.Build(parent, "quarry-gun", "gun", null);
        Assert.NotNull(gun.Feed);
        Assert.Equal("Feed", gun.Feed.Name);
        Assert.Same(gun.Root, gun.Feed.Parent);
        // Only the feed is hidden, and the search below leaves hidden objects out, so its list
        // holds the renderers still showing.
        gun.Feed.SetShown(false);
        var shown = new List<MeshRenderer>();
        gun.Root.GetComponentsInChildren(shown);
        // This check has to stand beside the next one, because Assert.All passes on an empty list
        // and a gun that vanished whole would go unnoticed.
        Assert.NotEmpty(shown);
        Assert.All(shown, r => Assert.False(r.Object.Transform.IsChildOf(gun.Feed.Transform)));

        var bag = Items.Build(parent, "food-bag", "FoodBag", null);
        bag.Root.Transform.Position = new Vector3(0f, 1.5f, 0f);
        Assert.NotNull(bag.Body);
        Assert.True(bag.Body.IsKinematic);
        Assert.False(bag.Body.UseGravity);
        // A body falling freely under Earth's gravity would drop about 4.9 units in this second,
        // so a height still at 1.5 shows that the bag is held.
        host.RunSeconds(1);
        Assert.Equal(1.5f, bag.Root.Transform.Position.Y, 3);
    }

    [Theory]
    [MemberData(nameof(ShippedPropKinds))]
    public void Every_prop_kind_in_the_levels_builds_posed_and_blocks_only_when_solid(string kind)
    {
        // Each pass resets the engine, so the solid prop of the first pass cannot stop the ray of
        // the second.
        foreach (var solid in new[] { true, false })
        {
            var engine = GameEngine.Reset();
            var parent = engine.CreateObject("Level");
            var prop = new Prop { Kind = kind, Position = [10f, 0f, -4f], Yaw = 30f, Scale = 1.5f, Solid = solid, Size = [4f, 2f, 3f], Color = "#806040" };
            var built = Props.Build(parent, prop);
            // The track's clearance check reads the same boxes without building the prop.
            Assert.Equal(built.Colliders.Select(c => (c.Size, c.Center)), Props.SolidBoxes(prop));
            Assert.Equal(new Vector3(10f, 0f, -4f), built.Root.Transform.Position);
            Assert.Equal(1.5f, built.Root.Transform.LossyScale.Y, 4);
            Assert.InRange(Parts(built.Root), 1, 80);

            var all = new List<Collider>();
            built.Root.GetComponentsInChildren(all, includeHidden: true);
            // Knee height, where anyone walking would run into it.
            var blocks = solid && !Props.Underfoot.Contains(kind);
            var (min, max) = blocks ? built.Colliders[0].Bounds : (Vector3.Zero, Vector3.Zero);
            // The ray goes through the lower half of a low prop instead of over it: a top at 0.1
            // gives a height of 0.05, while a top at 9 gives 0.2.
            var height = blocks ? MathF.Min(0.2f, max.Y * 0.5f) : 0.15f;
            // Aimed at what stands in the way: a prop's middle may be open (a bridge's span).
            var centre = blocks ? built.Colliders[0].WorldCenter with { Y = built.Root.Transform.Position.Y } : built.Root.Transform.Position;
            // The ray starts 40 units short of the centre along Z and may run 80, so it crosses
            // the prop and goes as far again beyond it.
            var from = centre + new Vector3(0f, height, -40f);
            var blocked = engine.Physics.Raycast(from, centre + new Vector3(0f, height, 0f) - from, out var hit, 80f);
            if (blocks)
            {
                Assert.NotEmpty(built.Colliders);
                Assert.All(built.Colliders, c => Assert.True(c.BlocksNavigation && !c.IsTrigger));
                Assert.True(blocked, $"solid {kind} lets a ray through");
                Assert.Same(built.Root, hit.Object);
            }
            else
            {
                Assert.Empty(built.Colliders);
                // The hierarchy is searched after one frame, which gives a removal that waits for
                // the frame's end time to happen. The ray was cast before that frame, so a
                // non-solid prop must let rays through from the moment it is built.
                host(engine).RunFrames(1);
                all.Clear();
                built.Root.GetComponentsInChildren(all, includeHidden: true);
                Assert.Empty(all);
                Assert.False(blocked, $"non-solid {kind} stops a ray");
            }
        }

        static HeadlessHost host(GameEngine engine) => new(engine);
    }

    [Fact]
    public void A_whole_shipped_level_stays_within_a_draw_budget()
    {
        foreach (var level in LevelCatalog.Shipped)
        {
            var engine = GameEngine.Reset();
            var world = engine.CreateObject("Level");
            foreach (var prop in level.Props)
                Props.Build(world, prop);
            foreach (var (name, o) in level.Objects)
                Items.Build(world, o.Kind, name, null);
            var route = level.TrainRoute.Select(p => new Vector3(p[0], p[1], p[2])).ToList();
            // The route needs a starting point in front of the level's own points, so that the
            // first of them also has a leg of track leading to it.
            route.Insert(0, new Vector3(0f, 0f, -60f));
            Scenery.Track(world, route);
            PlayerTrain.Build(engine.CreateObject("Train"), Palette.Boiler, Palette.Olive);
            SpiderTrain.Build(engine.CreateObject("Spider"));
            // The count takes in what hangs under world: props, items and track. The two trains
            // stand on roots of their own and add nothing to it.
            var parts = Parts(world);
            Assert.True(parts is >= 1 and <= 800, $"level {level.Level} has {parts} parts; the budget is 800");
        }
    }

    [Fact]
    public void The_plain_shapes_take_their_size_and_colour_from_the_level()
    {
        var engine = GameEngine.Reset();
        var parent = engine.CreateObject("Level");
        var box = Props.Build(parent, new Prop { Kind = "box", Size = [14f, 6f, 8f], Color = "#7d7670" });
        Assert.Equal(new Vector3(14f, 6f, 8f), box.Colliders[0].Size);
        var (min, max) = box.Colliders[0].Bounds;
        // A box rests on its position instead of being centred on it: with a height of 6 its
        // bounds run from 0 to 6, so the collider's centre is 3 up.
        Assert.Equal(0f, min.Y, 3);
        Assert.Equal(6f, max.Y, 3);
        var renderer = box.Root.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(new Vector3(14f, 6f, 8f), renderer.Transform.LocalScale);
        // The first two hex digits are red: 7d is 125, and 125 / 255 is about 0.49 on the 0 to 1
        // scale.
        Assert.Equal(0x7d / 255f, renderer.Material!.Color.R, 3);
    }

    [Theory]
    [InlineData("items")]
    [InlineData("props")]
    public void An_unknown_kind_is_refused_by_name(string builder)
    {
        var engine = GameEngine.Reset();
        var parent = engine.CreateObject("Level");
        var error = Assert.Throws<ArgumentException>(() =>
        {
            if (builder == "items")
                Items.Build(parent, "teapot", "Teapot", null);
            else
                Props.Build(parent, new Prop { Kind = "teapot" });
        });
        Assert.Contains("\"teapot\"", error.Message, StringComparison.Ordinal);
        // A refused build must leave nothing behind, so the parent may not have gained a half-made
        // child by the time the exception is thrown.
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void The_ground_is_only_drawn_and_the_hills_ring_the_yard_far_out()
    {
        var engine = GameEngine.Reset();
        var parent = engine.CreateObject("Level");
        var ground = Scenery.Ground(parent, new ColorRgba(0.5f, 0.4f, 0.3f), 150f);
        // The size passed in is the distance from the middle to an edge, so 150 gives a ground 300
        // across.
        Assert.Equal(new Vector3(300f, 1f, 300f), ground.Transform.LocalScale);
        Assert.Null(ground.GetComponentInChildren<Collider>());

        var hills = Scenery.Hills(parent, new ColorRgba(0.4f, 0.4f, 0.4f), 200f);
        Assert.InRange(hills.Transform.ChildCount, 8, 24);
        var quarters = new HashSet<int>();
        for (var i = 0; i < hills.Transform.ChildCount; i++)
        {
            // Height is dropped so that the distance is measured along the ground, whatever the
            // height of the hill.
            var at = hills.Transform.GetChild(i).Position with { Y = 0f };
            Assert.InRange(at.Length(), 199f, 280f);
            // Each quarter of the plane gets its own number from 0 to 3: a hill at X -150, Z 150
            // gives 0 + 2 = 2. Four different numbers mean that no side of the yard is left open.
            quarters.Add((at.X >= 0 ? 1 : 0) + (at.Z >= 0 ? 2 : 0));
        }
        Assert.Equal(4, quarters.Count);
    }

    [Fact]
    public void The_track_follows_its_route_with_sleepers_every_two_metres_and_a_modest_part_count()
    {
        var engine = GameEngine.Reset();
        var route = LevelCatalog.Shipped[1].TrainRoute.Select(p => new Vector3(p[0], p[1], p[2])).ToList();
        route.Insert(0, new Vector3(0f, 0f, -22f));
        var length = 0f;
        for (var i = 1; i < route.Count; i++)
            length += Vector3.Distance(route[i - 1], route[i]);
        var track = Scenery.Track(engine.CreateObject("Level"), route);

        var sleepers = new List<MeshRenderer>();
        track.GetComponentsInChildren(sleepers);
        var sleeperCount = sleepers.Count(r => r.Object.Name.StartsWith("Sleeper", StringComparison.Ordinal));
        // One sleeper per two units, with slack for how the ends are handled: a route 101 long
        // gives 50, so 49 to 52 pass.
        Assert.InRange(sleeperCount, (int)(length / 2f) - 1, (int)(length / 2f) + 2);
        // Despite its name the list holds every renderer found under the track, rails included, so
        // this limits the whole track.
        Assert.InRange(sleepers.Count, 1, 250);
        // Every rail piece lies along its leg of the route.
        for (var i = 1; i < route.Count; i++)
        {
            // Rails are numbered from 1 by the leg they cover: RailL1 runs from point 0 to point
            // 1.
            var rail = track.FindChild($"RailL{i}")!;
            var along = Vector3.Normalize(route[i] - route[i - 1]);
            // Both vectors have length 1, so a dot product above 0.999 allows a rail to stray
            // about 2.6 degrees, and one laid backwards fails.
            Assert.True(Vector3.Dot(rail.Transform.Forward, along) > 0.999f);
        }
    }
}
