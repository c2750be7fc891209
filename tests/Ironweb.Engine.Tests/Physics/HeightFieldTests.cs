/*
 * Checks terrain heights at two levels: first the sampled grid alone, by comparing interpolated
 * heights and normals with the function that filled it, then what stands on it, namely a walking
 * player, navigation agents and a falling box. The second group makes a World, gives its physics a
 * field from the shared helper, runs the headless host and compares positions with the ground at
 * the same spot. The terrain is set before any frame runs, so the movers never see flat ground
 * first.
 */
using System.Numerics;
using Ironweb.Engine.Controllers;
using Ironweb.Engine.Input;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Engine.Tests.Physics;

public class HeightFieldTests
{
    /// <summary>A field over [-20, 20] x [-20, 20] at 2 m, filled from a function.</summary>
    private static HeightField Field(Func<float, float, float> height)
    {
        // 21 samples make 20 cells of 2 m, which is what spans the 40 m from -20 to 20; sample [i,
        // j] sits at x = -20 + 2i, z = -20 + 2j.
        var field = new HeightField(new Vector2(-20f, -20f), 2f, 21, 21);
        field.Fill(height);
        return field;
    }

    public static TheoryData<float, float> Points => new()
    {
        { 0f, 0f }, { 1.3f, -7.9f }, { -19.5f, 19.9f }, { 5f, 5f }, { 3.99f, 4.01f }, { -11.1f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_plane_is_read_back_exactly_between_the_samples_with_its_normal(float x, float z)
    {
        // Rising 0.25 per metre along X and falling 0.1 along Z.
        var field = Field((px, pz) => 3f + (0.25f * px) - (0.1f * pz));
        Assert.Equal(3f + (0.25f * x) - (0.1f * z), field.HeightAt(x, z), 4);
        // The normal of a height function is (-dh/dx, 1, -dh/dz) scaled to unit length, so both
        // slopes change sign here.
        var expected = Vector3.Normalize(new Vector3(-0.25f, 1f, 0.1f));
        Assert.True(Vector3.Distance(expected, field.NormalAt(x, z)) < 1e-4f, $"normal {field.NormalAt(x, z)}");
    }

    [Fact]
    public void Samples_are_met_exactly_a_cell_is_two_flat_triangles_and_outside_the_edge_carries_on()
    {
        var field = Field((x, z) => x * z);
        // Sample [3, 4] lies at x = -14, z = -12, so its height is 168.
        Assert.Equal(field[3, 4], field.HeightAt(-14f, -12f), 4);
        // On the cell's diagonal the height is the mean of its two ends, not of all four corners.
        var diagonal = field.HeightAt(-13f, -11f);
        // The ends are 168 and 120, mean 144. The other two corners are 144 and 140, so a bilinear
        // blend would give 143, and the next assertion tells the two apart.
        Assert.Equal((field[3, 4] + field[4, 5]) * 0.5f, diagonal, 4);
        Assert.NotEqual((field[3, 4] + field[4, 4] + field[3, 5] + field[4, 5]) * 0.25f, diagonal, 2);
        // Beyond the grid, the nearest edge sample.
        Assert.Equal(field[20, 0], field.HeightAt(50f, -40f), 4);
    }

    [Fact]
    public void A_field_needs_two_samples_each_way_and_a_positive_cell()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(Vector2.Zero, 1f, 1, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(Vector2.Zero, 0f, 5, 5));
    }

    [Fact]
    public void A_walker_climbs_and_descends_a_hill_with_its_feet_on_the_ground()
    {
        var world = new World(1f / 60f);
        // The peak of 4 m falls exactly on the sample at the origin, so the interpolated ground
        // really reaches it.
        world.Engine.Physics.Terrain = Field((x, z) => 4f * MathF.Exp(-((x * x) + (z * z)) / 60f));
        var player = PlayerRig.Build(world.Engine.Scenes.Active, "player", new Vector3(0f, 0f, -16f));
        var walker = player.GetComponent<FirstPersonController>()!;
        world.Engine.Input.FeedKey(Key.W, true);
        var highest = 0f;
        for (var i = 0; i < 60 * 8; i++)
        {
            world.Host.Step();
            var p = player.Transform.Position;
            var ground = world.Engine.Physics.GroundHeightAt(p.X, p.Z);
            // Never under the ground, and never hopping off it going down.
            Assert.True(p.Y >= ground - 1e-3f, $"under the ground at {p}");
            // The walker starts at height 0 where the hill is already about 0.06 m high, so the
            // first frames are left for it to settle.
            if (i > 10)
                Assert.True(p.Y - ground < 0.05f, $"off the ground at {p}, {p.Y - ground:0.000} over it");
            highest = MathF.Max(highest, p.Y);
        }
        Assert.True(player.Transform.Position.Z > 10f, "the walker did not cross the hill");
        Assert.True(highest > 3.8f, $"the walker never reached the top: {highest}");
        Assert.True(walker.IsGrounded);
    }

    [Fact]
    public void An_agent_that_follows_the_ground_keeps_to_it_and_one_that_does_not_keeps_its_height()
    {
        var world = new World(1f / 60f);
        world.Engine.Physics.Terrain = Field((x, z) => 0.2f * (x + 20f));
        var surface = world.Engine.CreateObject("yard").AddComponent<NavSurface>();
        surface.AddWalkableRect(new Vector2(-20, -20), new Vector2(20, 20));
        var follower = world.Engine.CreateObject("follower").AddComponent(new NavAgent { FollowsGround = true, Speed = 6f });
        var keeper = world.Engine.CreateObject("keeper").AddComponent(new NavAgent { Speed = 6f });
        // The ground is 1 m high at x = -15, so the follower starts below it and has to be lifted,
        // while the keeper starts level with it.
        follower.Transform.Position = new Vector3(-15f, 0f, 2f);
        keeper.Transform.Position = new Vector3(-15f, 1f, -2f);
        follower.SetDestination(new Vector3(15f, 0f, 2f));
        keeper.SetDestination(new Vector3(15f, 0f, -2f));
        // At 6 m/s, three seconds cover at most 18 m of the 30 m trip, so both agents are judged
        // in mid-course.
        world.Host.RunSeconds(3);
        var p = follower.Transform.Position;
        Assert.True(p.X > 0f, $"the follower did not go far: {p}");
        Assert.Equal(0.2f * (p.X + 20f), p.Y, 3);
        // Neither the rising ground nor the destination's height of 0 may change the keeper's own
        // height.
        Assert.Equal(1f, keeper.Transform.Position.Y, 4);

        // Warped, it lands on the ground too.
        follower.Warp(new Vector3(-10f, 50f, 0f));
        // At x = -10 the ground is 0.2 * 10 = 2, and the 50 passed in is dropped.
        Assert.Equal(2f, follower.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_box_dropped_on_a_slope_comes_to_rest_on_it_not_under_it()
    {
        var world = new World(1f / 60f);
        world.Engine.Physics.Terrain = Field((x, z) => 5f + (0.1f * x));
        var crate = World.Box("crate", new Vector3(8f, 9f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        crate.AddComponent(new PhysicsBody());
        world.Host.RunSeconds(3);
        var p = crate.Transform.Position;
        var ground = world.Engine.Physics.GroundHeightAt(p.X, p.Z);
        // The half size is 0.3, so a resting centre is about that far above the ground; the range
        // leaves room for tilt and contact slack.
        Assert.InRange(p.Y - ground, 0.2f, 0.5f);
    }
}
