/*
 * Checks when trigger zones tell their components that a collider has entered or left. The tests
 * put a TriggerLog on a zone, run frames so that physics can compare overlaps, and match the log
 * against an exact list, so a missing, repeated or misordered event fails. Overlaps are changed by
 * moving a parent, by hiding, disabling, destroying or creating an object, and by carrying both
 * sides together.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Builds in the current engine, so a World has to be made before this is called.
    /// </summary>
    private static (SceneObject Zone, TriggerLog ZoneLog) Zone(Vector3 position, Vector3 size)
    {
        var zone = GameEngine.Current.CreateObject("zone");
        zone.Transform.Position = position;
        zone.AddComponent(new BoxCollider(size) { IsTrigger = true });
        return (zone, zone.AddComponent<TriggerLog>());
    }

    [Fact]
    public void A_child_riding_a_moving_parent_enters_and_leaves_once_per_crossing_and_both_sides_hear_it()
    {
        var world = new World();
        var (_, zoneLog) = Zone(new Vector3(5, 0, 0), new Vector3(2, 2, 2));
        var train = world.Engine.CreateObject("train");
        var rider = World.Sphere("rider", Vector3.Zero, 0.25f, train);
        var riderLog = rider.AddComponent<TriggerLog>();

        // Through the zone and out, twice, by moving the parent only.
        for (var pass = 0; pass < 2; pass++)
        {
            // The zone spans x from 4 to 6 and the rider's radius is 0.25, so they overlap from
            // about 3.75 to 6.25, many steps of 0.1. The jump from 10 back to 0 between passes
            // happens within one step, so it must not count as a crossing.
            for (var x = 0f; x <= 10f; x += 0.1f)
            {
                train.Transform.Position = new Vector3(x, 0, 0);
                world.Host.Step();
            }
        }
        Assert.Equal(["enter rider", "leave rider", "enter rider", "leave rider"], zoneLog.Events);
        Assert.Equal(["enter zone", "leave zone", "enter zone", "leave zone"], riderLog.Events);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("switch off")]
    [InlineData("destroy")]
    public void Taking_an_overlapping_collider_away_gives_the_trigger_a_leave(string how)
    {
        var world = new World();
        var (_, zoneLog) = Zone(Vector3.Zero, new Vector3(4, 4, 4));
        var crate = World.Box("crate", Vector3.Zero, Vector3.One);
        // Events come out of running frames, so the overlap has to be seen before it can be taken
        // away.
        world.Host.RunFrames(3);
        Assert.Equal(["enter crate"], zoneLog.Events);

        switch (how)
        {
            case "hide":
                crate.SetShown(false);
                break;
            case "switch off":
                crate.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            default:
                crate.Destroy();
                break;
        }
        world.Host.RunFrames(3);
        // The name must still be readable when the leave arrives, even for a destroyed crate.
        Assert.Equal(["enter crate", "leave crate"], zoneLog.Events);

        // A destroyed crate cannot be brought back; the other two must enter afresh, not resume
        // the old overlap silently.
        if (how != "destroy")
        {
            if (how == "hide")
                crate.SetShown(true);
            else
                crate.GetComponent<BoxCollider>()!.Enabled = true;
            world.Host.RunFrames(3);
            Assert.Equal(["enter crate", "leave crate", "enter crate"], zoneLog.Events);
        }
    }

    [Fact]
    public void A_collider_created_inside_enters_and_switched_off_components_hear_nothing()
    {
        var world = new World();
        var (zone, zoneLog) = Zone(Vector3.Zero, new Vector3(4, 4, 4));
        // A second log on the same zone: only this component is disabled, while the collider and
        // the first log keep working.
        var deaf = zone.AddComponent<TriggerLog>();
        deaf.Enabled = false;
        world.Host.RunFrames(2);
        var bag = World.Sphere("bag", new Vector3(1, 0, 0), 0.3f);
        world.Host.RunFrames(2);
        Assert.Equal(["enter bag"], zoneLog.Events);
        Assert.Empty(deaf.Events);
    }

    [Fact]
    public void Hidden_triggers_report_nothing_and_a_trigger_that_throws_is_counted_not_fatal()
    {
        var world = new World();
        var (zone, zoneLog) = Zone(Vector3.Zero, new Vector3(4, 4, 4));
        zone.AddComponent<Thrower>();
        zone.SetShown(false);
        World.Box("crate", Vector3.Zero, Vector3.One);
        world.Host.RunFrames(2);
        Assert.Empty(zoneLog.Events);
        zone.SetShown(true);
        world.Host.RunFrames(2);
        Assert.Equal(["enter crate"], zoneLog.Events);
        // The throwing component shares the zone with the log, which still gets its event. The
        // count stays at 1 after two frames because a lasting overlap does not raise the enter
        // again.
        Assert.Equal(1, world.Engine.ErrorCount);
    }

    [Fact]
    public void A_zone_and_a_rider_carried_together_by_one_parent_stay_in_one_overlap()
    {
        var world = new World();
        var train = world.Engine.CreateObject("train");
        var zone = train.AddChild("boarding");
        zone.AddComponent(new BoxCollider(new Vector3(3, 3, 3)) { IsTrigger = true });
        var zoneLog = zone.AddComponent<TriggerLog>();
        World.Sphere("rider", new Vector3(0.5f, 0, 0), 0.3f, train);
        // The train travels 20 m and turns almost 300 degrees, but the rider stays 0.5 from the
        // zone's centre. If the two were brought up to date at different moments, extra leave and
        // enter events would show up in the log.
        for (var i = 0; i < 100; i++)
        {
            train.Transform.Position += new Vector3(0.2f, 0, 0.05f);
            train.Transform.Rotation = MathEx.Euler(0, i * 3f, 0);
            world.Host.Step();
        }
        Assert.Equal(["enter rider"], zoneLog.Events);
        Assert.Equal(1, world.Physics.TriggerOverlapCount);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
