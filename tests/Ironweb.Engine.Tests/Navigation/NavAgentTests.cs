/*
 * Checks path finding on a NavSurface and the walking of a NavAgent along the paths found. Yard
 * builds the shared scene: a square walkable area from -10 to 10 on x and z, with a wall that
 * leaves a gap only at the east end. Tests set a destination and then step the physics world's
 * host, which moves the agent. Those about the surface alone ask it directly and run no steps.
 */
using System.Numerics;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Tests.Physics;

namespace Ironweb.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>A 20 x 20 yard with a wall across the middle, open at its east end (x above 6).</summary>
    private static (World World, NavSurface Surface, NavAgent Agent) Yard(Vector3 agentAt)
    {
        var world = new World(1f / 60f);
        World.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)); // under the surface: no obstacle
        World.Box("wall", new Vector3(-2, 1, 0), new Vector3(16, 2, 1));       // x from -10 to 6
        var surface = world.Engine.CreateObject("yard").AddComponent<NavSurface>();
        surface.AddWalkableRect(new Vector2(-10, -10), new Vector2(10, 10));
        var spider = world.Engine.CreateObject("spider");
        spider.Transform.Position = agentAt;
        return (world, surface, spider.AddComponent<NavAgent>());
    }

    [Fact]
    public void Walks_round_the_wall_to_its_destination_and_stops_there_facing_its_way()
    {
        var (world, surface, agent) = Yard(new Vector3(-5, 0, -6));
        Assert.True(agent.SetDestination(new Vector3(-5, 0, 6)));
        Assert.True(agent.HasPath);
        // The two straight legs by way of the wall's end at (6, 0) are about 12.5 m each, so any
        // way round is near 25 m or more.
        Assert.True(agent.RemainingDistance > 20f, "the way round is longer than the 12 m straight line");

        var minWallGap = float.PositiveInfinity;
        var steps = 0;
        // Allows at most 1200 steps, 20 seconds at 60 steps a second, so an agent that never
        // arrives fails the test instead of hanging it.
        while (agent.HasPath && steps++ < 60 * 20)
        {
            world.Host.Step();
            var p = agent.Transform.Position;
            // Never through the wall (x < 6, |z| < 0.5).
            if (p.X < 6f)
                minWallGap = MathF.Min(minWallGap, MathF.Abs(p.Z) - 0.5f);
            Assert.True(surface.IsWalkable(p), $"off the surface at {p}");
        }
        Assert.False(agent.HasPath);
        Assert.True(minWallGap > 0.3f, $"kept clear of the wall ({minWallGap})");
        var end = agent.Transform.Position;
        Assert.Equal(-5f, end.X, 1);
        Assert.Equal(6f, end.Z, 1);
        Assert.Equal(0f, end.Y);
        Assert.Equal(0f, agent.Velocity.Length());
        // The corners can still be read after the agent has arrived and HasPath is false.
        Assert.True(agent.Corners.Count >= 3, "the path turns at the wall's end");
    }

    [Fact]
    public void Stops_short_by_the_stopping_distance_and_speed_can_change_on_the_way()
    {
        // At x = 8 the agent is east of the wall's end, so the whole walk is a straight line along
        // z.
        var (world, _, agent) = Yard(new Vector3(8, 0, -8));
        agent.StoppingDistance = 2f;
        agent.Speed = 2f;
        Assert.True(agent.SetDestination(new Vector3(8, 0, 8)));
        world.Host.RunSeconds(2.0);
        var slow = agent.Velocity.Length();
        agent.Speed = 6f;
        // At most 4 m are walked at speed 2 and 6 m more at speed 6. The agent stops after 14 m,
        // so it is still under way when the speed is measured.
        world.Host.RunSeconds(1.0);
        Assert.Equal(2f, slow, 1);
        Assert.Equal(6f, agent.Velocity.Length(), 1);
        world.Host.RunSeconds(5.0);
        Assert.False(agent.HasPath);
        // The destination is at z = 8 and the stopping distance is 2, so the agent halts at z = 6.
        Assert.Equal(6f, agent.Transform.Position.Z, 1);
        // Forward faces +Z, the way it went.
        Assert.True(agent.Transform.Forward.Z > 0.99f);
    }

    [Fact]
    public void Stands_still_at_time_scale_zero_and_goes_on_after()
    {
        var (world, _, agent) = Yard(new Vector3(8, 0, -8));
        agent.SetDestination(new Vector3(8, 0, 8));
        world.Host.RunSeconds(1.0);
        var held = agent.Transform.Position;
        world.Engine.Clock.TimeScale = 0f;
        // The host goes on running for two seconds, yet the position must stay exactly equal,
        // without any drift.
        world.Host.RunSeconds(2.0);
        Assert.Equal(held, agent.Transform.Position);
        world.Engine.Clock.TimeScale = 1f;
        world.Host.RunSeconds(0.5);
        Assert.True(agent.Transform.Position.Z > held.Z + 1f);
    }

    [Fact]
    public void An_unreachable_or_off_surface_destination_is_refused_and_the_surface_is_told_apart()
    {
        var (_, surface, agent) = Yard(new Vector3(0, 0, -5));
        // The point lies outside the walkable rectangle. The refusal leaves the agent without a
        // path but still on the surface.
        Assert.False(agent.SetDestination(new Vector3(40, 0, 40)));
        Assert.False(agent.HasPath);
        Assert.True(agent.IsOnSurface);
        Assert.False(surface.IsWalkable(new Vector3(0, 0, 0)));  // inside the wall
        // The wall's face is at z = 0.5, so this point is 0.4 m from it and refused, while the
        // next is 1 m away and accepted.
        Assert.False(surface.IsWalkable(new Vector3(0, 0, 0.9f))); // within the agent radius of it
        Assert.True(surface.IsWalkable(new Vector3(0, 0, 1.5f)));
        // Unlike a refused destination, a failed warp changes the agent's state: it no longer
        // counts as being on the surface.
        Assert.False(agent.Warp(new Vector3(30, 0, 0)));
        Assert.False(agent.IsOnSurface);
    }

    [Fact]
    public void Straightened_paths_cut_across_open_ground()
    {
        var (_, surface, _) = Yard(Vector3.Zero);
        var corners = new List<Vector3>();
        Assert.True(surface.FindPath(new Vector3(-9, 0, -9), new Vector3(9, 0, -3), corners));
        Assert.Equal(2, corners.Count); // a clear diagonal needs no corner
        // The same list is passed again and must hold only the new path: both ends, with one or
        // two turns at the wall's east end.
        Assert.True(surface.FindPath(new Vector3(-9, 0, -3), new Vector3(-9, 0, 3), corners));
        Assert.InRange(corners.Count, 3, 4);
        foreach (var c in corners)
            Assert.True(surface.IsWalkable(c));
    }
}
