/*
 * Checks what a level shows before and after its opening cinematic, and how the marker that guides
 * the player behaves from its start to its next outing. The tests open a level through
 * GameplayFixture, and those about the marker run it until it is staged, since staging sends the
 * first one out. The controller's DestinationFinder moves the target on, DestinationFinderManager
 * keeps the current target and the marker, and the DestinationFinder component on the marker does
 * the walking. The manager is reached through a static instance, so it is read only after the
 * level has been opened.
 */
using Ironweb.Engine.Objects;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;

namespace Ironweb.Game.Tests.Level;

public sealed class StagingTests
{
    [Fact]
    public void The_level_is_staged_only_when_its_opening_cinematic_has_played()
    {
        var level = GameplayFixture.Open(2, GameFixture.AllOpen);
        // Two frames let the interface fill in its first objective text, which is checked below
        // while the level is still unstaged.
        level.Game.Host.RunFrames(2);
        var record = level.Controller.CurrentLevel;
        Assert.NotNull(record.starttimeline);
        Assert.True(record.starttimeline!.ActiveSelf);
        Assert.False(level.Player.ActiveSelf);
        Assert.False(record.LevelHandler.ActiveSelf);
        // The first objective text is there from the interface's first frame, before staging.
        Assert.Equal(record.ObjevtiveText[0], level.Ui.ObjectiveText.Content);

        // The opening of the level files lasts 6 s.
        level.Game.Host.RunSeconds(5.8);
        Assert.False(record.LevelHandler.ActiveSelf);
        // The checks at about 5.8 s and 6.2 s bracket the six-second opening: nothing is staged at
        // the first and everything at the second.
        level.Game.Host.RunSeconds(0.4);
        Assert.True(record.LevelHandler.ActiveSelf);
        Assert.True(level.Player.ActiveSelf);
        Assert.False(record.starttimeline.ActiveSelf);
        Assert.True(level.Controller.playerTrain.ActiveSelf);
        Assert.True(level.Controller.spiderTrain.ActiveSelf);
        Assert.Equal(record.playerTrainPosition!.Transform.Position, level.Controller.playerTrain.Transform.Position);
    }

    [Fact]
    public void Staging_hands_out_the_first_guidance_target_and_each_hand_off_the_next()
    {
        var level = GameplayFixture.Open(2, GameFixture.AllOpen);
        level.RunUntilStaged();
        var record = level.Controller.CurrentLevel;
        var guidance = DestinationFinderManager.instance!;
        // The index names the target to be handed out next, so it reads 1 while the marker leads
        // to object 0, and 2 once the hand-off below has moved it to object 1.
        Assert.Equal(1, level.Controller.CurrentDestinationIndex);
        Assert.Same(record.DestinationObjects[0].Transform, guidance.currentTarget);
        Assert.True(guidance.finder.IsAlive());
        Assert.False(level.Ui.destinationFinderButton.ActiveSelf);

        // A hand-off while the marker is out moves the target on and sends no second marker.
        var marker = guidance.finder;
        level.Controller.DestinationFinder();
        Assert.Equal(2, level.Controller.CurrentDestinationIndex);
        Assert.Same(record.DestinationObjects[1].Transform, guidance.currentTarget);
        Assert.Same(marker, guidance.finder);
    }

    /// <summary>
    /// A player walking after the wisp, right up to it and through where it waits: it never fills
    /// the view. It may be seen whole at a distance; near the eye it shrinks away before it is close.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void The_guidance_wisp_followed_to_its_end_never_looms_large_in_the_view(int levelIndex)
    {
        var level = GameplayFixture.Open(levelIndex, GameFixture.AllOpen);
        level.RunUntilStaged();
        var marker = DestinationFinderManager.instance!.finder!;
        var wisp = marker.FindChild("Wisp")!.GetComponent<Ironweb.Engine.Rendering.MeshRenderer>()!;
        var camera = Ironweb.Engine.Rendering.Camera.FindMain(level.Game.Engine)!;
        var largest = 0f;
        // Starting from infinity lets the first drawn distance replace it, whatever that is.
        var nearestDrawn = float.PositiveInfinity;
        // Measures one frame as the camera sees it. A frame in which the wisp is not drawn changes
        // neither extreme, so it may come as close as it likes while hidden.
        void Look()
        {
            var eye = camera.Transform.Position;
            var distance = System.Numerics.Vector3.Distance(eye, wisp.Transform.Position);
            if (!wisp.WillDraw)
                return;
            nearestDrawn = MathF.Min(nearestDrawn, distance);
            // The angle a width fills is twice the arctangent of half the width over the distance.
            // A wisp 0.2 wide seen from 2 units fills 2 × atan(0.05), about 5.7 degrees, and from
            // 1 unit about 11.4, which would break the limit of 8.
            var angle = 2f * MathF.Atan(wisp.Transform.LossyScale.X * 0.5f / distance) * MathEx.Rad2Deg;
            largest = MathF.Max(largest, angle);
        }

        // Sent out a step in front of the player, then followed ever closer, and walked into where it waits.
        Look();
        // Turns the linger time and eight more seconds into a number of frames. It is only an
        // upper bound, as the loop also ends when the marker goes inactive.
        var frames = (int)((DestinationFinder.Linger + 8f) / level.Game.Host.FixedStep);
        for (var i = 0; i < frames && marker.ActiveSelf; i++)
        {
            // The gap closes by 0.02 units a frame: 4 at the start, 3 after 50 frames, and 0 from
            // frame 200 on, when the player stands right in the marker.
            var behind = Math.Max(0f, 4f - (i * 0.02f));
            var at = marker.Transform.Position;
            var from = level.Player.Transform.Position - at;
            from.Y = 0f;
            // With the player on the marker the direction has almost no length, and normalising it
            // would give NaN positions. Below 0.01 units a fixed axis stands in, which does no
            // harm because any direction will do there.
            from = from.LengthSquared() > 1e-4f ? System.Numerics.Vector3.Normalize(from) : System.Numerics.Vector3.UnitX;
            var stand = at + (from * behind);
            // The height comes from the ground under the new spot, so the eye stays at walking
            // height on uneven ground.
            level.Player.Transform.Position = stand with { Y = level.Game.Engine.Physics.GroundHeightAt(stand.X, stand.Z) };
            // The frame runs before the look, so the camera and the marker have both answered the
            // move when they are measured.
            level.Game.Host.RunFrames(1);
            Look();
        }
        Assert.True(largest <= 8f, $"the wisp filled {largest:0.0} degrees of the view, drawn as near as {nearestDrawn:0.00} m");
        Assert.True(nearestDrawn >= 1f, $"the wisp was drawn {nearestDrawn:0.00} m from the eye");
    }

    [Fact]
    public void A_marker_that_has_done_its_walk_goes_out_again_to_the_next_target()
    {
        var level = GameplayFixture.Open(2, GameFixture.AllOpen);
        level.RunUntilStaged();
        var guidance = DestinationFinderManager.instance!;
        var marker = guidance.finder!;
        var walk = marker.GetComponent<DestinationFinder>()!;
        // Where it stands is where it is going: it arrives at once, lingers, and goes.
        walk.target = marker.Transform;
        level.Game.Host.RunSeconds(DestinationFinder.Linger + 0.5);
        // The finished marker is switched off and not destroyed, which is why the hand-off below
        // can send the same object out again.
        Assert.False(marker.ActiveSelf);
        Assert.False(guidance.IsMarkerOut);
        Assert.True(level.Ui.destinationFinderButton.ActiveSelf);

        level.Controller.DestinationFinder();

        Assert.Same(marker, guidance.finder);
        Assert.True(guidance.IsMarkerOut);
        // The walk was pointed at the marker itself above, so sending it out must write the real
        // target back and clear the mark of a finished walk.
        Assert.Same(guidance.currentTarget, walk.target);
        Assert.False(walk.canDestroy);
        Assert.False(level.Ui.destinationFinderButton.ActiveSelf);
        // A marker that still counted as arrived could go inactive again, so it has to be active a
        // second later.
        level.Game.Host.RunSeconds(1);
        Assert.True(marker.ActiveSelf, "the marker sent out again did not walk on");
    }

    /// <summary>
    /// The turn is added to the player's yaw while the pitch replaces the old one, so the rows look
    /// behind, aside and downward or upward.
    /// </summary>
    [Theory]
    [InlineData(180f, 0f)]
    [InlineData(90f, 30f)]
    [InlineData(-45f, -20f)]
    public void A_marker_starts_one_unit_in_front_of_where_the_player_looks(float turned, float pitch)
    {
        var level = GameplayFixture.Open(2, GameFixture.AllOpen);
        level.RunUntilStaged();
        var guidance = DestinationFinderManager.instance!;
        // A marker that is still out would be kept and not placed anew, so it is destroyed, and
        // one frame passes for that to take effect.
        guidance.finder!.Destroy();
        level.Game.Host.RunFrames(1);
        var walker = level.Player.GetComponent<Ironweb.Engine.Controllers.FirstPersonController>()!;
        walker.Yaw += turned;
        walker.Pitch = pitch;

        guidance.DestinationFinder();

        var view = walker.Rig!.Forward;
        // Pitch must not shorten the step. At 30 degrees the level part of the view is only about
        // 0.87 long, and normalising it brings it back to one unit.
        var ahead = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(view.X, 0f, view.Z));
        // No frame has run since the marker was sent out, so this is its starting place, before
        // its first step.
        var offset = guidance.finder!.Transform.Position - level.Player.Transform.Position;
        Assert.Equal(0f, offset.Y, 3);
        Assert.True(System.Numerics.Vector3.Distance(ahead, offset) < 1e-3f, $"the marker started at {offset} from the player, who looks along {ahead}");
    }
}
