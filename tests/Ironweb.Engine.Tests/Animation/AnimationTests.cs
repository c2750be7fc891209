/*
 * Covers the two ways of animating objects: LegWalkAnimator, which swings legs from named
 * parameters held by the AnimationController on the same object, and AnimationPlayer, which plays
 * keyed clips on child objects. Each test builds a World with a fixed time step, sets parameters
 * or starts a clip, steps the world's host and reads the transforms or the animator's state.
 * Because the step is fixed, a count of frames converts directly into animation time.
 */
using System.Numerics;
using Ironweb.Engine.Animation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Tests.Physics;

namespace Ironweb.Engine.Tests.Animation;

public class AnimationTests
{
    [Fact]
    public void Parameters_read_back_by_name_and_id_and_unset_ones_read_as_rest()
    {
        var world = new World();
        var controller = world.Engine.CreateObject("spider").AddComponent<AnimationController>();
        var attack = AnimationController.ParameterId("isAttacking");
        Assert.Equal(attack, AnimationController.ParameterId("isAttacking"));
        Assert.NotEqual(attack, AnimationController.ParameterId("WalkSpeed"));
        Assert.False(controller.GetBool(attack));
        Assert.Equal(0f, controller.GetFloat("never set"));

        controller.SetBool("isAttacking", true);
        controller.SetFloat(AnimationController.ParameterId("WalkSpeed"), 2.5f);
        Assert.True(controller.GetBool(attack));
        Assert.Equal(2.5f, controller.GetFloat("WalkSpeed"));
        Assert.False(controller.GetBool("WalkSpeed")); // bools and floats are kept apart
        // Parameter ids come from a static lookup and can be used with any controller, but the
        // values belong to one controller.
        var other = world.Engine.CreateObject("other").AddComponent<AnimationController>();
        Assert.False(other.GetBool(attack));
    }

    /// <summary>
    /// Builds a four-legged spider stepped at 60 frames a second. WalkSpeed is left unset, which
    /// reads as zero, so the legs start at rest.
    /// </summary>
    private static (World World, AnimationController Controller, LegWalkAnimator Legs) Spider()
    {
        var world = new World(1f / 60f);
        var spider = world.Engine.CreateObject("spider");
        var controller = spider.AddComponent<AnimationController>();
        var legs = spider.AddComponent<LegWalkAnimator>();
        for (var i = 0; i < 4; i++)
            legs.AddLeg(spider.AddChild("leg" + i).Transform);
        return (world, controller, legs);
    }

    /// <summary>
    /// Steps the world for the given time and counts how often the swing changes direction; one
    /// full cycle has two turns. Frames with no movement are skipped without forgetting the last
    /// direction, so a flat moment at the top of a swing still counts as one turn. The first
    /// movement of a call has nothing to compare with and is not counted.
    /// </summary>
    private static int SwingReversals(World world, LegWalkAnimator legs, double seconds)
    {
        var reversals = 0;
        var last = legs.CurrentSwing;
        var lastDirection = 0;
        var end = world.Engine.Clock.UnscaledTime + seconds;
        while (world.Engine.Clock.UnscaledTime < end)
        {
            world.Host.Step();
            var direction = Math.Sign(legs.CurrentSwing - last);
            if (direction != 0 && lastDirection != 0 && direction != lastDirection)
                reversals++;
            if (direction != 0)
                lastDirection = direction;
            last = legs.CurrentSwing;
        }
        return reversals;
    }

    [Fact]
    public void Legs_swing_faster_with_a_higher_walk_speed_and_rest_when_it_is_zero()
    {
        var (world, controller, legs) = Spider();
        world.Host.RunFrames(30);
        Assert.Equal(0f, legs.CurrentSwing, 3);
        controller.SetFloat("WalkSpeed", 1f);
        var slow = SwingReversals(world, legs, 2.0);
        controller.SetFloat("WalkSpeed", 3f);
        var fast = SwingReversals(world, legs, 2.0);
        Assert.InRange(slow, 5, 7);   // 1.5 cycles a second: 3 cycles, 6 turns
        // Tripling the speed has to give at least twice the turns, which leaves room for turns
        // lost at the edges of the measured time.
        Assert.True(fast >= slow * 2, $"fast {fast} slow {slow}");
        // Neighbouring legs swing opposite ways.
        Assert.Equal(MathEx.Wrap180(legs.Legs[0].LocalEulerAngles.X), -MathEx.Wrap180(legs.Legs[1].LocalEulerAngles.X), 1);
    }

    [Fact]
    public void The_attack_bool_lifts_every_leg_and_letting_go_brings_them_back()
    {
        var (world, controller, legs) = Spider();
        controller.SetFloat("WalkSpeed", 1f);
        controller.SetBool("isAttacking", true);
        world.Host.RunSeconds(0.5);
        // The weight is compared exactly, so the blend has to arrive at 1 within half a second and
        // not merely approach it.
        Assert.Equal(1f, legs.AttackWeight);
        // WalkSpeed is still 1 here, yet every leg must stand at -60 degrees: at full weight the
        // attack pose replaces the swing.
        foreach (var leg in legs.Legs)
            Assert.Equal(-60f, MathEx.Wrap180(leg.LocalEulerAngles.X), 1);
        controller.SetBool("isAttacking", false);
        world.Host.RunSeconds(0.5);
        Assert.Equal(0f, legs.AttackWeight);
        // The walk goes on after the attack, so the leg may be anywhere in its swing. The range
        // only rules out a leg still raised towards -60.
        Assert.InRange(MathEx.Wrap180(legs.Legs[0].LocalEulerAngles.X), -25.5f, 25.5f);
    }

    [Fact]
    public void A_clip_plays_by_name_through_its_keys_and_holds_the_last_pose()
    {
        var world = new World(0.05f);
        var gun = world.Engine.CreateObject("gun");
        var barrel = gun.AddChild("Model").AddChild("Barrel");
        var player = gun.AddComponent<AnimationPlayer>();
        var clip = new AnimationClip("GunFireAnimation");
        // The track path is relative to the object holding the player, so it names the Barrel
        // under Model under gun.
        clip.Track("Model/Barrel")
            .Position(0f, Vector3.Zero).Position(0.1f, new Vector3(0, 0, -0.2f)).Position(0.3f, Vector3.Zero)
            .Rotation(0f, Vector3.Zero).Rotation(0.1f, new Vector3(-10, 0, 0)).Rotation(0.3f, Vector3.Zero);
        player.AddClip(clip);
        // An unknown clip name throws and must leave the player stopped.
        Assert.Throws<ArgumentException>(() => player.Play("Reload"));
        Assert.False(player.IsPlaying);

        player.Play("GunFireAnimation");
        Assert.True(player.IsPlayingClip("GunFireAnimation"));
        world.Host.Step(); // 0.05 s: half-way to the kick
        Assert.Equal(-0.1f, barrel.Transform.LocalPosition.Z, 3);
        world.Host.Step(); // 0.1 s: full kick
        Assert.Equal(-0.2f, barrel.Transform.LocalPosition.Z, 3);
        Assert.Equal(-10f, MathEx.Wrap180(barrel.Transform.LocalEulerAngles.X), 1);
        // Six more steps bring the time to 0.4 s, past the last key at 0.3 s, so the clip has
        // ended and the barrel keeps the last key's position.
        world.Host.RunFrames(6);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, barrel.Transform.LocalPosition.Z, 3);

        // Track paths are checked when the clip is added, so a misspelt child name fails there and
        // not in the middle of play.
        Assert.Throws<ArgumentException>(() => player.AddClip(new AnimationClip("bad") { Tracks = { new AnimationTrack("Nowhere") } }));
    }
}
