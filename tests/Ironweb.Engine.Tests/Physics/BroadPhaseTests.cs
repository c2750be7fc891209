using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Engine.Tests.Physics;

/// <summary>
/// The grid that finds what may touch: queries give what a search of every collider would give,
/// whatever the layout, after colliders moved, went or were hidden, and a step looks only around
/// what moves.
/// </summary>
public class BroadPhaseTests
{
    private sealed record Ball(SceneObject Object, Vector3 Center, float Radius);

    /// <summary>Spheres laid out in a band along X, along Z, on a square, or spread round the origin; some ride parents.</summary>
    private static List<Ball> Layout(string layout, int count, Random random, SceneObject carrier)
    {
        var balls = new List<Ball>(count);
        for (var i = 0; i < count; i++)
        {
            var a = random.NextSingle();
            var b = random.NextSingle();
            var p = layout switch
            {
                "along X" => new Vector3(a * 600f, random.NextSingle() * 3f, b * 6f),
                "along Z" => new Vector3(a * 6f, random.NextSingle() * 3f, b * 600f),
                "square" => new Vector3(a * 120f, random.NextSingle() * 3f, b * 120f),
                _ => new Vector3((a * 200f) - 100f, (random.NextSingle() * 40f) - 20f, (b * 200f) - 100f),
            };
            var radius = 0.2f + (random.NextSingle() * 2.5f);
            // Every fifth ball rides a carrier that is moved later, as a train's parts do.
            var o = i % 5 == 0 ? World.Sphere("ball" + i, p, radius, carrier) : World.Sphere("ball" + i, p, radius);
            balls.Add(new Ball(o, p, radius));
        }
        return balls;
    }

    /// <summary>The nearest sphere a ray enters, found by testing every sphere; spheres the ray starts inside do not count.</summary>
    private static (string? Name, float Distance) Nearest(IEnumerable<Ball> balls, Vector3 origin, Vector3 dir, float maxDistance, float grow)
    {
        string? name = null;
        var best = maxDistance;
        // In double precision: far from the origin single precision loses what decides a graze.
        foreach (var ball in balls)
        {
            double ocx = origin.X - ball.Center.X, ocy = origin.Y - ball.Center.Y, ocz = origin.Z - ball.Center.Z;
            double radius = ball.Radius + grow;
            var distance2 = (ocx * ocx) + (ocy * ocy) + (ocz * ocz);
            // A ray that starts inside a sphere, or on its skin, is left out either way.
            var skin = ball.Radius + Math.Abs(grow);
            if (distance2 <= skin * skin)
                continue;
            var c = distance2 - (radius * radius);
            var b = (ocx * dir.X) + (ocy * dir.Y) + (ocz * dir.Z);
            var disc = (b * b) - c;
            if (disc < 0)
                continue;
            var t = -b - Math.Sqrt(disc);
            if (t >= 0 && t <= best)
            {
                best = (float)t;
                name = ball.Object.Name;
            }
        }
        return (name, best);
    }

    [Theory]
    [InlineData("along X", 1)]
    [InlineData("along Z", 2)]
    [InlineData("square", 3)]
    [InlineData("spread", 4)]
    public void Ray_casts_find_the_nearest_hit_a_search_of_every_collider_finds_after_moves_removals_and_hiding(string layout, int seed)
    {
        var world = new World();
        var random = new Random(seed);
        var carrier = world.Engine.CreateObject("carrier");
        var balls = Layout(layout, 600, random, carrier);
        world.Host.Step();

        // The carrier goes far off (its riders cross many columns), a tenth are destroyed, a tenth hidden.
        carrier.Transform.Position = new Vector3(-300f, 0f, 250f);
        var live = new List<Ball>();
        for (var i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            if (i % 10 == 3)
            {
                ball.Object.Destroy();
                continue;
            }
            if (i % 10 == 7)
            {
                ball.Object.SetShown(false);
                continue;
            }
            live.Add(i % 5 == 0 ? ball with { Center = ball.Center + carrier.Transform.Position } : ball);
        }
        world.Host.Step();

        var checkedHits = 0;
        for (var r = 0; r < 400; r++)
        {
            var near = live[random.Next(live.Count)].Center;
            var origin = r % 4 == 0
                ? new Vector3((random.NextSingle() * 1400f) - 700f, random.NextSingle() * 3f, (random.NextSingle() * 1400f) - 700f)
                : near + new Vector3((random.NextSingle() * 30f) - 15f, (random.NextSingle() * 4f) - 2f, (random.NextSingle() * 30f) - 15f);
            var dir = r % 9 == 0
                ? new Vector3(0f, r % 2 == 0 ? -1f : 1f, 0f)
                : r % 7 == 0
                    ? Vector3.Normalize(new Vector3(r % 2 == 0 ? 1f : -1f, 0f, 0f))
                    : Vector3.Normalize(near - origin + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var maxDistance = r % 3 == 0 ? float.PositiveInfinity : 5f + (random.NextSingle() * 300f);
            // A ray that grazes a sphere may go either way in single precision: compare against the
            // spheres a little smaller (must be hit) and a little bigger (may be hit).
            var must = Nearest(live, origin, dir, maxDistance, -0.02f);
            var may = Nearest(live, origin, dir, maxDistance, 0.02f);
            var hit = world.Physics.Raycast(origin, dir, maxDistance, Layers.AllRaycastable, out var found);
            var said = $"ray {r} from {origin} along {dir}: expected {must.Name ?? may.Name ?? "nothing"}, got {(hit ? found.Object.Name + " at " + found.Distance : "nothing")}";
            if (must.Name is not null)
            {
                Assert.True(hit, said);
                checkedHits++;
            }
            if (may.Name is null)
                Assert.False(hit, said);
            if (!hit)
                continue;
            // Far hits carry the rounding of single-precision coordinates.
            var tolerance = 0.05f + (found.Distance * 2e-4f);
            Assert.True(found.Distance >= may.Distance - tolerance && found.Distance <= must.Distance + tolerance, said);
        }
        Assert.True(checkedHits > 150, $"only {checkedHits} of the rays hit something: the fixture does not test much");
    }

    [Theory]
    [InlineData("along X", 5)]
    [InlineData("along Z", 6)]
    [InlineData("spread", 7)]
    public void Overlap_queries_give_exactly_the_colliders_a_search_of_every_collider_gives(string layout, int seed)
    {
        var world = new World();
        var random = new Random(seed);
        var carrier = world.Engine.CreateObject("carrier");
        var balls = Layout(layout, 500, random, carrier);
        world.Host.Step();
        carrier.Transform.Position = new Vector3(40f, 0f, -40f);
        var live = balls.Select((b, i) => i % 5 == 0 ? b with { Center = b.Center + carrier.Transform.Position } : b).ToList();

        var results = new List<Collider>();
        for (var q = 0; q < 200; q++)
        {
            var center = live[random.Next(live.Count)].Center + new Vector3(random.NextSingle() * 6f, 0f, random.NextSingle() * 6f);
            var radius = q % 10 == 0 ? 40f : 0.5f + (random.NextSingle() * 6f);
            var expected = live.Where(b => Vector3.Distance(b.Center, center) <= b.Radius + radius - 1e-3f).Select(b => b.Object.Name).Order().ToList();
            results.Clear();
            world.Physics.OverlapSphere(center, radius, Layers.AllRaycastable, results);
            var got = results.Select(c => c.Object.Name).Order().ToList();
            // Shapes that only graze are left out of the comparison; none may be reported twice.
            Assert.Equal(got.Count, got.Distinct().Count());
            Assert.Empty(expected.Except(got));
            Assert.Empty(got.Except(live.Where(b => Vector3.Distance(b.Center, center) <= b.Radius + radius + 1e-3f).Select(b => b.Object.Name)));
        }
    }

    [Theory]
    [InlineData("wide floor", 2000f, 1f)]
    [InlineData("long rail", 3f, 900f)]
    public void A_collider_too_big_for_the_columns_is_still_found_everywhere_and_again_once_it_shrinks(string what, float sizeX, float sizeZ)
    {
        var world = new World();
        var slab = World.Box(what, new Vector3(0f, -0.5f, 0f), new Vector3(sizeX, 1f, sizeZ));
        World.Sphere("marker", new Vector3(500f, 5f, 500f), 1f);
        world.Host.Step();
        var far = sizeX > sizeZ ? new Vector2(sizeX * 0.49f, 0.2f) : new Vector2(1.2f, sizeZ * 0.49f);
        foreach (var at in new[] { Vector2.Zero, far, -far })
        {
            Assert.True(world.Physics.Raycast(new Vector3(at.X, 3f, at.Y), -Vector3.UnitY, 10f, Layers.AllRaycastable, out var hit), $"{what} at {at}");
            Assert.Equal(what, hit.Object.Name);
            Assert.Equal(3f, hit.Distance, 3);
        }

        // Shrunk to a crate far from the origin, it is found there and no longer at the origin.
        slab.GetComponent<BoxCollider>()!.Size = Vector3.One;
        slab.Transform.Position = new Vector3(700f, 0f, -700f);
        Assert.False(world.Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, 10f, Layers.AllRaycastable, out _));
        Assert.True(world.Physics.Raycast(new Vector3(690f, 0f, -700f), Vector3.UnitX, 20f, Layers.AllRaycastable, out var moved));
        Assert.Equal(what, moved.Object.Name);
        Assert.Equal(9.5f, moved.Distance, 3);
    }

    [Theory]
    [InlineData("along X", 300)]
    [InlineData("along X", 3000)]
    [InlineData("along Z", 300)]
    [InlineData("along Z", 3000)]
    public void A_step_looks_only_around_the_moving_body_however_many_static_colliders_overlap_each_other(string layout, int statics)
    {
        var world = new World();
        // Static boxes packed so each overlaps its neighbours: a sweep would meet every one of those pairs.
        for (var i = 0; i < statics; i++)
        {
            var along = i * 0.5f;
            World.Box("wall" + i, layout == "along X" ? new Vector3(along, 0.5f, 0f) : new Vector3(0f, 0.5f, along), new Vector3(1f, 1f, 1f));
        }
        var crate = World.Box("crate", layout == "along X" ? new Vector3(20f, 3f, 0f) : new Vector3(0f, 3f, 20f), new Vector3(0.8f, 0.8f, 0.8f));
        crate.AddComponent<PhysicsBody>();
        world.Host.RunFrames(3);
        var looked = new List<int>();
        for (var f = 0; f < 60; f++)
        {
            world.Host.Step();
            looked.Add(world.Physics.PairsLookedAtLastStep);
        }
        // The crate fell onto the walls and rests on them.
        Assert.InRange(crate.Transform.Position.Y, 1.2f, 1.6f);
        // It meets the walls of the columns under it (twice: for contacts and for triggers), never the thousands beside.
        Assert.InRange(looked.Max(), 1, 60);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_collider_moved_far_in_one_jump_enters_a_distant_trigger_and_leaves_it_when_it_jumps_back(float side)
    {
        var world = new World();
        var zone = world.Engine.CreateObject("zone");
        zone.Transform.Position = new Vector3(side * 400f, 0f, side * -300f);
        zone.AddComponent(new BoxCollider(new Vector3(4f, 4f, 4f)) { IsTrigger = true });
        var log = zone.AddComponent<TriggerLog>();
        var crate = World.Box("crate", Vector3.Zero, Vector3.One);
        world.Host.RunFrames(2);

        crate.Transform.Position = zone.Transform.Position;
        world.Host.RunFrames(5);
        Assert.Equal(["enter crate"], log.Events);
        crate.Transform.Position = Vector3.Zero;
        world.Host.RunFrames(2);
        Assert.Equal(["enter crate", "leave crate"], log.Events);
    }

    [Fact]
    public void Room_made_ahead_keeps_every_query_right_for_what_is_placed_and_for_what_is_shown_later()
    {
        var world = new World();
        var random = new Random(11);
        var carrier = world.Engine.CreateObject("carrier");
        var shown = Layout("square", 300, random, carrier);
        var hidden = Layout("along Z", 200, random, world.Engine.CreateObject("unused"));
        foreach (var ball in hidden)
            ball.Object.SetShown(false);
        world.Physics.MakeRoomAhead();
        foreach (var ball in hidden)
            ball.Object.SetShown(true);
        world.Host.Step();

        var all = shown.Concat(hidden).ToList();
        var results = new List<Collider>();
        for (var q = 0; q < 150; q++)
        {
            var center = all[random.Next(all.Count)].Center;
            var radius = 0.5f + (random.NextSingle() * 8f);
            results.Clear();
            world.Physics.OverlapSphere(center, radius, Layers.AllRaycastable, results);
            var got = results.Select(c => c.Object).ToList();
            Assert.Equal(got.Count, got.Distinct().Count());
            Assert.Empty(all.Where(b => Vector3.Distance(b.Center, center) <= b.Radius + radius - 1e-3f).Select(b => b.Object).Except(got));
        }
    }
}
