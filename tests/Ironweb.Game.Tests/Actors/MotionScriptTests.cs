/*
 * Checks small movement and display scripts one at a time, each on an otherwise bare engine. Every
 * test resets the engine, adds one component to a new object, runs a headless host for a set
 * number of frames and reads the object's state.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Game.Actors;

namespace Ironweb.Game.Tests.Actors;

public sealed class MotionScriptTests
{
    [Theory]
    [InlineData(30f, 12f)]
    [InlineData(60f, 24f)]
    public void Fly_moves_backwards_a_fixed_step_a_frame_whatever_the_frame_rate(float framesPerSecond, float unitsPerSecond)
    {
        var engine = GameEngine.Reset();
        var flier = engine.CreateObject("flier");
        flier.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        flier.AddComponent<fly>();
        new HeadlessHost(engine, 1f / framesPerSecond).RunFrames((int)framesPerSecond);
        // Both cases come to 0.4 units a frame: 12 over 30 frames, 24 over 60. The quarter turn
        // points forward along +X, so moving backwards lowers X and leaves Z alone.
        Assert.Equal(-unitsPerSecond, flier.Transform.Position.X, 3);
        Assert.Equal(0f, flier.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void The_third_person_camera_stays_put_without_input_or_with_no_speed(float rotationSpeed, float spinY, float mouse)
    {
        var engine = GameEngine.Reset();
        var pivot = engine.CreateObject("pivot");
        pivot.AddComponent(new TPPCamera { rotationSpeed = rotationSpeed, rotaion = new Vector3(0f, spinY, 0f) });
        engine.Input.FeedMouseMove(new Vector2(mouse, mouse));
        new HeadlessHost(engine).RunFrames(30);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with one.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, pivot.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void A_positive_look_turns_the_third_person_camera_left()
    {
        var engine = GameEngine.Reset();
        var pivot = engine.CreateObject("pivot");
        pivot.AddComponent(new TPPCamera { rotationSpeed = 1f });
        engine.Input.FeedMouseMove(new Vector2(50f, 0f));
        new HeadlessHost(engine).RunFrames(2);
        // Forward swings towards -X: counter-clockwise seen from above.
        Assert.True(pivot.Transform.Forward.X < -0.01f);
    }

    [Fact]
    public void The_display_stand_turns_a_fixed_amount_every_physics_step()
    {
        var engine = GameEngine.Reset();
        var stand = engine.CreateObject("stand");
        stand.AddComponent(new InventoryCameraRotation { rotatevalue = new Vector3(0f, 1f, 0f) });
        var host = new HeadlessHost(engine, 0.02f);
        host.RunFrames(1);
        // One frame and then 45 make 46, yet 45 degrees are expected at one degree a physics step,
        // so the opening frame must add no turn.
        host.RunFrames(45);
        Assert.Equal(45f, stand.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void The_help_arrow_shows_when_its_object_starts()
    {
        var engine = GameEngine.Reset();
        var arrow = engine.CreateObject("arrow");
        // Hidden first, so being active afterwards can only come from the component.
        arrow.SetShown(false);
        engine.CreateObject("help").AddComponent(new HelpManager { Arrow = arrow });
        new HeadlessHost(engine).RunFrames(1);
        Assert.True(arrow.ActiveSelf);
    }
}
