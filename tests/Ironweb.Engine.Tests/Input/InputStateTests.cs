using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;

namespace Ironweb.Engine.Tests.Input;

public sealed class InputStateTests
{
    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    public void Movement_keys_drive_the_named_axes(Key key, float horizontal, float vertical)
    {
        var engine = GameEngine.Reset();
        engine.Input.FeedKey(key, true);
        engine.Tick(0.016f);
        Assert.Equal(horizontal, engine.Input.GetAxis(InputState.Horizontal));
        Assert.Equal(vertical, engine.Input.GetAxis(InputState.Vertical));
    }

    [Fact]
    public void A_tap_between_frames_is_seen_as_down_held_and_up()
    {
        var engine = GameEngine.Reset();
        engine.Input.FeedKey(Key.E, true);
        engine.Input.FeedKey(Key.E, false);
        engine.Tick(0.016f);
        Assert.True(engine.Input.GetKeyDown(Key.E));
        Assert.True(engine.Input.GetKey(Key.E));
        Assert.True(engine.Input.GetKeyUp(Key.E));
        engine.Tick(0.016f);
        Assert.False(engine.Input.GetKeyDown(Key.E));
        Assert.False(engine.Input.GetKey(Key.E));
    }

    [Fact]
    public void Mouse_movement_gives_look_axes_for_one_frame_with_up_positive()
    {
        var engine = GameEngine.Reset();
        engine.Input.FeedMouseMove(new Vector2(10, -20));
        engine.Tick(0.016f);
        Assert.Equal(10 * engine.Input.MouseAxisScale, engine.Input.GetAxis(InputState.MouseX), 5);
        Assert.Equal(20 * engine.Input.MouseAxisScale, engine.Input.GetAxis(InputState.MouseY), 5);
        engine.Tick(0.016f);
        Assert.Equal(0f, engine.Input.GetAxis(InputState.MouseX));
    }
}
