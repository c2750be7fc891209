/*
 * Runs bodies through the physics for many frames and checks where they end up, how fast they move
 * and whether they sleep. The tests begin with a new World, which provides the engine, the physics
 * and a Host that advances time. BodyTests handles single bodies under gravity and forces,
 * BodyWakingTests rouses sleeping ones, and BodyPairTests lets two dynamic bodies meet. Results
 * come from simulation, so most checks use ranges or few decimals, and the frame counts leave time
 * to settle.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData("box", 0.25f)]
    [InlineData("sphere", 0.3f)]
    public void A_dropped_body_falls_lands_on_a_static_box_and_rests_without_sinking(string shape, float halfHeight)
    {
        var world = new World();
        World.Box("platform", new Vector3(0, 1, 0), new Vector3(4, 2, 4)); // top at y = 2
        var bag = world.Engine.CreateObject("bag");
        bag.Transform.Position = new Vector3(0.3f, 6, 0.2f);
        if (shape == "box")
            bag.AddComponent(new BoxCollider(new Vector3(0.6f, 0.5f, 0.4f)));
        else
            bag.AddComponent(new SphereCollider(0.3f));
        var body = bag.AddComponent(new PhysicsBody { Mass = 3f });

        world.Host.RunFrames(10);
        Assert.True(bag.Transform.Position.Y < 5.85f, "it falls");
        world.Host.RunFrames(150);

        // The centre rests half the shape's height above the platform top: 2.25 for the box that
        // is 0.5 high, 2.3 for the sphere of radius 0.3. The halfHeight argument must match the
        // shapes built above.
        var restY = 2f + halfHeight;
        Assert.Equal(restY, bag.Transform.Position.Y, 1);
        var samples = new List<float>();
        for (var i = 0; i < 100; i++)
        {
            // Samples the height over 100 further steps; a range under 5 mm rules out both
            // trembling and slow sinking, which one reading could not show.
            world.Host.Step();
            samples.Add(bag.Transform.Position.Y);
        }
        Assert.True(samples.Max() - samples.Min() < 0.005f, $"rests still (range {samples.Max() - samples.Min()})");
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void A_body_falling_off_the_platform_lands_on_the_ground()
    {
        var world = new World();
        var camera = world.Engine.CreateObject("camera");
        camera.Transform.Position = new Vector3(10, 3, 0);
        camera.AddComponent(new BoxCollider(new Vector3(0.2f, 0.2f, 0.4f)));
        camera.AddComponent<PhysicsBody>();
        world.Host.RunFrames(200);
        // Nothing is built beneath the camera here, so the ground in World catches it, and a box
        // 0.2 high rests with its centre at 0.1.
        Assert.Equal(0.1f, camera.Transform.Position.Y, 1);
    }

    [Fact]
    public void An_off_centre_push_tips_a_tall_box_over_but_a_centred_one_does_not()
    {
        // Builds its own World for each call, so the two pushes start from the same state and
        // cannot affect one another.
        static (float Tilt, float Moved) Push(bool offCentre)
        {
            var world = new World();
            var wagon = world.Engine.CreateObject("wagon");
            wagon.Transform.Position = new Vector3(0, 1.2f, 0);
            wagon.AddComponent(new BoxCollider(new Vector3(1.2f, 2.4f, 1.2f)));
            // Friction below half the width over the height: a push at the middle slides it rather than tipping it.
            var body = wagon.AddComponent(new PhysicsBody { Mass = 10f, Friction = 0.3f });
            // Lets the wagon settle on the ground first, so that the tilt measured later comes
            // from the push.
            world.Host.RunFrames(60);
            // The centre is 1.2 above the ground, so the high push lands at about 2.2, just below
            // the top at 2.4.
            var at = wagon.Transform.Position + (offCentre ? new Vector3(0, 1.0f, 0) : Vector3.Zero);
            body.AddForceAtPosition(new Vector3(40f, 0, 0), at, ForceMode.Impulse);
            world.Host.RunFrames(150);
            var up = wagon.Transform.Up;
            // The Y part of the up vector is the cosine of the tilt: 1 is upright and 0 is 90
            // degrees. Rounding may carry it slightly past 1, where Acos would give NaN, hence the
            // clamp.
            return (MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathEx.Rad2Deg, wagon.Transform.Position.X);
        }

        var tipped = Push(offCentre: true);
        var slid = Push(offCentre: false);
        Assert.InRange(tipped.Tilt, 60f, 120f); // lying on its side
        Assert.True(slid.Tilt < 10f, $"slides upright, tilt {slid.Tilt}");
        Assert.True(slid.Moved > 0.5f, "the centred push slides it");
    }

    [Fact]
    public void Forces_follow_their_mode_and_kinematic_bodies_stay_put()
    {
        var world = new World();
        // Without gravity the velocity changes below come from the applied forces alone.
        world.Physics.Gravity = Vector3.Zero;
        var a = world.Engine.CreateObject("a").AddComponent(new PhysicsBody { Mass = 2f });
        a.Transform.Position = new Vector3(0, 5, 0);
        // An impulse is divided by the mass and acts at once: 4 / 2 kg = 2 m/s, before any step.
        a.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, a.Velocity.X, 4);
        // A velocity change ignores the mass, so 1 is added as it stands and 2 becomes 3.
        a.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(3f, a.Velocity.X, 4);
        a.AddForce(new Vector3(100, 0, 0)); // over one 0.02 s step on 2 kg: +1 m/s
        world.Host.Step();
        Assert.Equal(4f, a.Velocity.X, 3);

        var k = world.Engine.CreateObject("k").AddComponent(new PhysicsBody { IsKinematic = true });
        k.Transform.Position = new Vector3(0, 5, 0);
        k.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        // Gravity is turned back on so that the kinematic body has to withstand it as well as the
        // impulse; its position must stay exactly the same.
        world.Physics.Gravity = new Vector3(0, -9.81f, 0);
        world.Host.RunFrames(20);
        Assert.Equal(new Vector3(0, 5, 0), k.Transform.Position);
    }
}

public class BodyWakingTests
{
    [Fact]
    public void A_resting_body_falls_again_when_its_support_goes_or_is_pushed_by_a_moving_obstacle()
    {
        var world = new World();
        var shelf = World.Box("shelf", new Vector3(0, 1.5f, 0), new Vector3(2, 0.2f, 2)); // top at 1.6
        var bag = World.Box("bag", new Vector3(0, 3, 0), new Vector3(0.4f, 0.4f, 0.4f));
        var body = bag.AddComponent<PhysicsBody>();
        world.Host.RunFrames(150);
        // The body must be asleep here, or the fall that follows would not show that losing a
        // support wakes it.
        Assert.True(body.IsSleeping);
        Assert.Equal(1.8f, bag.Transform.Position.Y, 1);

        shelf.Destroy();
        world.Host.RunFrames(100);
        Assert.Equal(0.2f, bag.Transform.Position.Y, 1);

        // A kinematic pusher sweeping through shoves it along.
        world.Host.RunFrames(60);
        // Asleep once more, this time on the ground, so the pusher has to wake it by touch.
        Assert.True(body.IsSleeping);
        var pusher = World.Box("pusher", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 3));
        pusher.AddComponent(new PhysicsBody { IsKinematic = true });
        for (var i = 0; i < 100; i++)
        {
            // The pusher is moved by its transform before each step, 100 times 0.03, so it travels
            // from x = -2 to 1 and passes the bag's starting place.
            pusher.Transform.Position += new Vector3(0.03f, 0, 0);
            world.Host.Step();
        }
        // Touching side by side puts the centres 0.5 + 0.2 = 0.7 apart; asking for 0.6 allows a
        // little overlap but not the pusher passing through.
        Assert.True(bag.Transform.Position.X > pusher.Transform.Position.X + 0.6f, $"bag at {bag.Transform.Position.X}, pusher at {pusher.Transform.Position.X}");
    }
}

public class BodyPairTests
{
    [Fact]
    public void A_box_dropped_on_another_stacks_and_both_come_to_rest()
    {
        var world = new World();
        var lower = World.Box("lower", new Vector3(0, 0.5f, 0), Vector3.One);
        lower.AddComponent(new PhysicsBody { Mass = 4f });
        // Set 0.1 off centre, so the stack has to hold without perfect alignment.
        var upper = World.Box("upper", new Vector3(0.1f, 3f, 0), new Vector3(0.8f, 0.8f, 0.8f));
        var top = upper.AddComponent<PhysicsBody>();
        world.Host.RunFrames(250);
        Assert.Equal(0.5f, lower.Transform.Position.Y, 1);
        // The lower box tops out at 1 and the upper one is 0.8 high, so its centre rests at 1 +
        // 0.4 = 1.4.
        Assert.Equal(1.4f, upper.Transform.Position.Y, 1);
        Assert.True(top.IsSleeping, "the stack settles");
    }

    [Fact]
    public void A_moving_ball_passes_its_push_on_to_a_resting_one_and_momentum_is_kept()
    {
        var world = new World();
        world.Physics.Gravity = Vector3.Zero;
        // With no bounce the two balls should end up sharing the speed, about 1.5 each, which is
        // why the limits below are 1 and 2.
        var a = World.Sphere("a", new Vector3(0, 5, 0), 0.5f).AddComponent(new PhysicsBody { Bounciness = 0f });
        var b = World.Sphere("b", new Vector3(2, 5, 0), 0.5f).AddComponent(new PhysicsBody { Bounciness = 0f });
        a.Velocity = new Vector3(3, 0, 0);
        world.Host.RunFrames(40);
        Assert.True(b.Velocity.X > 1f, $"b is pushed ({b.Velocity.X})");
        Assert.True(a.Velocity.X < 2f, $"a is slowed ({a.Velocity.X})");
        // Both bodies have the same default mass, so the sum of their velocities stands for
        // momentum and must stay at the initial 3.
        Assert.Equal(3f, a.Velocity.X + b.Velocity.X, 1);
        // The radii add up to 1, so 0.98 allows an overlap of 0.02.
        Assert.True(b.Transform.Position.X - a.Transform.Position.X >= 0.98f, "they do not sink into each other");
    }
}
