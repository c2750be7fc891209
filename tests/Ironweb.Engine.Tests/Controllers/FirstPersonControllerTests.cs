/*
 * Runs the player built by PlayerRig.Build through a physics World at 60 steps a second and checks
 * where its FirstPersonController takes it. Input is fed to the engine as held keys or mouse
 * moves, the host runs for a set time, and the position is compared with speed times time. A fed
 * key stays down until it is fed as released, so several tests keep walking through later steps
 * without pressing it again. Separate classes cover ledges and slopes.
 */
using System.Numerics;
using Ironweb.Engine.Controllers;
using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Tests.Physics;

namespace Ironweb.Engine.Tests.Controllers;

public class FirstPersonControllerTests
{
    private static (World World, SceneObject Player, FirstPersonController Walker) Setup(Vector3 feet, SceneObject? parent = null)
    {
        var world = new World(1f / 60f);
        var player = PlayerRig.Build(world.Engine.Scenes.Active, "player", feet, parent);
        return (world, player, player.GetComponent<FirstPersonController>()!);
    }

    [Fact]
    public void The_rig_puts_the_view_and_both_gun_mounts_at_their_index_paths()
    {
        var (_, player, walker) = Setup(Vector3.Zero);
        Assert.Equal("CameraRig", player.Transform.ChildAt(PlayerRig.CameraRigPath)!.Object.Name);
        Assert.Equal("View", player.Transform.ChildAt(PlayerRig.ViewPath)!.Object.Name);
        // Each number picks a child by its order: the first child of the player is the rig, its
        // first child the view, and the view's first two children the gun mounts. Adding a child
        // ahead of any of these would break the paths.
        Assert.Equal("GunMountA", player.Transform.ChildAt("0/0/0")!.Object.Name);
        Assert.Equal("GunMountB", player.Transform.ChildAt("0/0/1")!.Object.Name);
        Assert.Same(player.Transform.ChildAt("0"), walker.Rig);
    }

    [Fact]
    public void Walks_where_it_looks_stands_on_the_ground_and_stops_when_switched_off()
    {
        var (world, player, walker) = Setup(Vector3.Zero);
        world.Engine.Input.FeedKey(Key.W, true);
        world.Host.RunSeconds(1.0);
        // One second at 4 m/s along +Z, the direction of yaw zero.
        Assert.Equal(4f, player.Transform.Position.Z, 1);
        Assert.Equal(0f, player.Transform.Position.Y, 3);
        Assert.True(walker.IsGrounded);

        // Turned right by a quarter (yaw 90), forward is +X.
        walker.Yaw = 90f;
        var before = player.Transform.Position;
        world.Host.RunSeconds(0.5);
        // W is still held, so half a second adds 2 m, now along X, and Z stays as it was.
        Assert.Equal(before.X + 2f, player.Transform.Position.X, 1);
        Assert.Equal(before.Z, player.Transform.Position.Z, 2);

        // Switched off with the key still down, so the exact match below shows that input is
        // ignored and not just absent.
        walker.Enabled = false;
        before = player.Transform.Position;
        world.Host.RunSeconds(0.5);
        Assert.Equal(before, player.Transform.Position);
    }

    /// <summary>
    /// At sensitivity 10 each pixel turns 10 * 0.1 = 1 degree. Looking up is negative pitch, so 10
    /// pixels up give -10, or +10 when inverted, and 1000 pixels stop at the -80 limit.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, -10f)]
    [InlineData(true, 10f, 10f)]
    [InlineData(false, 1000f, -80f)] // clamped
    public void Looks_by_the_mouse_with_sensitivity_invert_and_clamp(bool invert, float pixelsUp, float expectedPitch)
    {
        var (world, _, walker) = Setup(Vector3.Zero);
        walker.InvertY = invert;
        walker.LookSensitivity = 10f;
        world.Host.Step();
        world.Engine.Input.FeedMouseMove(new Vector2(5f, -pixelsUp)); // right and up
        world.Host.Step();
        Assert.Equal(5f * 0.1f * 10f, walker.Yaw, 3);
        Assert.Equal(expectedPitch, walker.Pitch, 3);
        // Pitch tilts the rig. The angle is wrapped because a tilt of -10 degrees can read back as
        // 350.
        Assert.Equal(expectedPitch, MathEx.Wrap180(walker.Rig!.LocalEulerAngles.X), 2);
    }

    [Fact]
    public void A_wall_stops_it_and_a_slanted_push_slides_along_the_wall()
    {
        var (world, player, walker) = Setup(Vector3.Zero);
        World.Box("wall", new Vector3(0, 1.5f, 3f), new Vector3(20, 3, 0.2f)); // face at z = 2.9
        world.Engine.Input.FeedKey(Key.W, true);
        world.Host.RunSeconds(2.0);
        // The position is the middle of the body, so it stops one radius short of the wall's face.
        Assert.Equal(2.9f - walker.Radius, player.Transform.Position.Z, 2);

        // Heading 45 degrees into the wall: the push along the wall remains.
        walker.Yaw = 45f;
        var x = player.Transform.Position.X;
        world.Host.RunSeconds(1.0);
        Assert.Equal(2.9f - walker.Radius, player.Transform.Position.Z, 2);
        Assert.InRange(player.Transform.Position.X - x, 2.5f, 3.0f); // 4 * cos 45 = 2.83
    }

    [Fact]
    public void Falls_onto_a_box_stands_there_and_jumps()
    {
        var (world, player, walker) = Setup(new Vector3(0, 5, 0));
        World.Box("crate", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        world.Host.RunSeconds(1.5);
        Assert.Equal(1f, player.Transform.Position.Y, 2);
        Assert.True(walker.IsGrounded);

        world.Engine.Input.FeedKey(Key.Space, true);
        // Space is down for a single frame, so this is one jump. After 0.2 s the feet must be over
        // half a metre above the crate, and a second later back on its top.
        world.Host.Step();
        world.Engine.Input.FeedKey(Key.Space, false);
        world.Host.RunSeconds(0.2);
        Assert.True(player.Transform.Position.Y > 1.5f, "in the air");
        world.Host.RunSeconds(1.0);
        Assert.Equal(1f, player.Transform.Position.Y, 2);
    }

    [Fact]
    public void Rides_a_moving_parent_and_still_walks_on_it()
    {
        var world = new World(1f / 60f);
        var train = world.Engine.CreateObject("train");
        // The floor is a child of the train and moves with it, as does the player, who is built
        // under the same parent.
        var floor = World.Box("floor", new Vector3(0, 0.75f, 0), new Vector3(4, 0.5f, 20), train); // top at y = 1
        var player = PlayerRig.Build(world.Engine.Scenes.Active, "player", new Vector3(0, 1f, 0), train);
        world.Host.RunSeconds(0.2);

        // The train runs along +X at 5 m/s while the player walks forward (+Z) on it.
        world.Engine.Input.FeedKey(Key.W, true);
        for (var i = 0; i < 60; i++)
        {
            // The train moves before each step, so the controller works from the floor's new
            // place. Sixty moves of 5/60 m make 5 m along X while the player walks 4 m along Z.
            train.Transform.Position += new Vector3(5f / 60f, 0, 0);
            world.Host.Step();
        }
        var p = player.Transform.Position;
        Assert.Equal(5f, p.X, 1);
        Assert.Equal(4f, p.Z, 1);
        Assert.Equal(1f, p.Y, 2);
        Assert.Equal(new Vector3(0, 1f, 4f).Z, player.Transform.LocalPosition.Z, 1);
    }
}

/// <summary>
/// Brackets the height the walker can step up: 0.25 m has to be climbed without jumping and 0.6 m
/// has to stop it like a wall.
/// </summary>
public class FirstPersonStepTests
{
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Steps_onto_low_ledges_but_not_onto_high_ones(float ledge, bool climbs)
    {
        var world = new World(1f / 60f);
        var player = PlayerRig.Build(world.Engine.Scenes.Active, "player", Vector3.Zero);
        World.Box("platform", new Vector3(0, ledge * 0.5f, 5f), new Vector3(6, ledge, 4)); // front edge at z = 3
        world.Host.RunSeconds(0.2);
        world.Engine.Input.FeedKey(Key.W, true);
        // Walking freely for 1.5 s covers 6 m, well beyond the edge at z = 3 but short of the
        // platform's far side at z = 7, so a climber is still on top.
        world.Host.RunSeconds(1.5);
        var p = player.Transform.Position;
        if (climbs)
        {
            Assert.Equal(ledge, p.Y, 2);
            Assert.True(p.Z > 4f, $"walked on over it, z {p.Z}");
        }
        else
        {
            Assert.Equal(0f, p.Y, 2);
            // A blocked walker stands one body radius, 0.35 m, in front of the edge.
            Assert.Equal(3f - 0.35f, p.Z, 2);
        }
    }
}

/// <summary>
/// Brackets the steepest slope the walker can stand on, which lies between 30 and 65 degrees. No
/// input is fed, so any movement comes from falling or sliding.
/// </summary>
public class FirstPersonSlopeTests
{
    [Theory]
    [InlineData(30f, true)]
    [InlineData(65f, false)]
    public void Stands_still_on_a_walkable_slope_and_slides_off_a_steep_one(float degrees, bool holds)
    {
        var world = new World(1f / 60f);
        var ramp = World.Box("ramp", new Vector3(0, 0, 0), new Vector3(10, 1, 10));
        ramp.Transform.Rotation = MathEx.Euler(0, 0, degrees); // rising towards -X
        var player = PlayerRig.Build(world.Engine.Scenes.Active, "player", new Vector3(0, 3f, 0));
        // The first second lets the player drop onto the ramp, so that the fall is not counted as
        // drift in the two seconds after it.
        world.Host.RunSeconds(1.0);
        var settled = player.Transform.Position;
        world.Host.RunSeconds(2.0);
        var drift = Vector3.Distance(settled, player.Transform.Position);
        if (holds)
        {
            Assert.True(player.GetComponent<FirstPersonController>()!.IsGrounded);
            Assert.True(drift < 0.01f, $"crept {drift} m");
        }
        else
        {
            // The slope meets the ground at about 1.2 m below the landing point: it slid all the way down.
            Assert.Equal(0f, player.Transform.Position.Y, 2);
            // The ramp passes through the origin, so ending at ground height also has to mean
            // having moved out sideways along it.
            Assert.True(MathF.Abs(player.Transform.Position.X) > 0.5f, $"still at x {player.Transform.Position.X}");
        }
    }
}
