/*
 * Drives the yard scene from its opening through three checks that share one running game: the
 * robot's route, the pad and the dropped box. Their order matters little to the outcome, but the
 * opening flight has to be over before the robot is sent off.
 */
using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Physics;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Tests.Scenes;

public sealed class YardSceneTests
{
    [Fact]
    public void The_yard_flies_in_then_its_robot_walks_round_the_crates_the_pad_lights_and_a_dropped_box_lands()
    {
        var game = GameFixture.Start(launch: false);
        IronwebGame.LaunchInto(game.Engine, YardScene.Name);
        // Lets the opening flight finish first.
        game.Host.RunSeconds(3.5);

        var robot = game.Engine.FindObject("Robot")!.GetComponent<NavAgent>()!;
        // Straight across the yard there is a crate in the way; the robot must go round it.
        var goal = new Vector3(0f, 0f, 12f);
        Assert.True(robot.SetDestination(goal));
        // Arrival means within 0.6 of the goal, inside fifteen seconds.
        Assert.True(game.Host.RunUntil(() => Vector3.Distance(robot.Transform.Position, goal) < 0.6f, 15), $"the robot stopped at {robot.Transform.Position}");

        var player = game.Engine.FindObject("Player")!;
        // The player is set down on the pad directly; a few frames let the game notice it.
        player.Transform.Position = new Vector3(-8f, 0f, -1f);
        game.Host.RunFrames(3);
        Assert.True(game.Logged("yard: pad lit"));

        game.Engine.Input.FeedKey(Key.B, true);
        game.Host.RunFrames(1);
        game.Engine.Input.FeedKey(Key.B, false);
        var box = game.Engine.FindObject("FallingBox")!;
        var start = box.Transform.Position.Y;
        game.Host.RunSeconds(3);
        // The box must have fallen more than 3 units and then come to rest, asleep or slower than
        // 0.2.
        Assert.True(box.Transform.Position.Y < start - 3f);
        Assert.True(box.GetComponent<PhysicsBody>()!.IsSleeping || box.GetComponent<PhysicsBody>()!.Velocity.Length() < 0.2f);
    }
}
