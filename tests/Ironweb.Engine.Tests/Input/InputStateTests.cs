/*
 * Feeds raw keys, mouse moves, stick positions and pad buttons into a reset engine and checks what
 * its input state reports. The tests share one path: GameEngine.Reset gives the engine, the Feed
 * calls hand in raw changes, Tick turns them into one frame's state, and calls such as GetKey and
 * GetAxis read that frame. A change therefore has to be followed by a Tick before it is read, and
 * several changes fed before one Tick belong to the same frame. The first class covers keyboard
 * axes, taps and mouse look, the second key chords, sticks and pad actions.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;

namespace Ironweb.Engine.Tests.Input;

public sealed class InputStateTests
{
    [Theory]
    [InlineData(Key.W, false, 0f, 1f)]
    [InlineData(Key.S, false, 0f, -1f)]
    [InlineData(Key.A, false, -1f, 0f)]
    [InlineData(Key.Up, true, 0f, 1f)]
    [InlineData(Key.Right, true, 1f, 0f)]
    [InlineData(Key.Up, false, 0f, 0f)]     // the arrows turn and look unless they are chosen to walk
    [InlineData(Key.Right, false, 0f, 0f)]
    public void Movement_keys_drive_the_named_axes(Key key, bool arrowKeysWalk, float horizontal, float vertical)
    {
        var engine = GameEngine.Reset();
        engine.Input.Actions.ArrowKeysWalk = arrowKeysWalk;
        engine.Input.FeedKey(key, true);
        engine.Tick(0.016f);
        Assert.Equal(horizontal, engine.Input.GetAxis(InputState.Horizontal));
        Assert.Equal(vertical, engine.Input.GetAxis(InputState.Vertical));
    }

    // A held turn or look key turns at a rate: the same look units a second whatever the frame rate.
    [Theory]
    [InlineData(Key.Right, false, 30, 1f, 0f)]
    [InlineData(Key.Right, false, 144, 1f, 0f)]
    [InlineData(Key.Left, false, 60, -1f, 0f)]
    [InlineData(Key.Up, false, 60, 0f, 1f)]
    [InlineData(Key.Down, false, 30, 0f, -1f)]
    [InlineData(Key.Right, true, 60, 0f, 0f)]  // arrows that walk do not turn
    public void Turn_and_look_keys_turn_at_a_rate_for_the_frames_time(Key key, bool arrowKeysWalk, int fps, float x, float y)
    {
        var engine = GameEngine.Reset();
        engine.Input.Actions.ArrowKeysWalk = arrowKeysWalk;
        engine.Input.FeedKey(key, true);
        var (sumX, sumY) = (0f, 0f);
        // The loop runs fps frames of 1/fps seconds, one second in total, so the sums must come to
        // StickLookRate itself whether that takes 30 frames or 144. A turn that ignored the frame
        // time would come out 144 / 30 = 4.8 times as large in the faster case.
        for (var i = 0; i < fps; i++)
        {
            engine.Tick(1f / fps);
            sumX += engine.Input.GetAxis(InputState.MouseX);
            sumY += engine.Input.GetAxis(InputState.MouseY);
        }
        // Compared to two decimals only, because the sum gathers float rounding from up to 144
        // additions.
        Assert.Equal(x * InputState.StickLookRate, sumX, 2);
        Assert.Equal(y * InputState.StickLookRate, sumY, 2);
        // Each case holds an arrow key, so whether a look key counts as held depends only on
        // whether the arrows have been chosen to walk.
        Assert.Equal(!arrowKeysWalk, engine.Input.LookKeysHeld);
    }

    /// <summary>
    /// Both changes arrive before one Tick, so the key is already up when the frame begins. Reading
    /// only the final state would lose every tap shorter than a frame.
    /// </summary>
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
        // Fed movement has Y growing downward, so -20 is a move up and must read as +20 times the
        // scale.
        engine.Input.FeedMouseMove(new Vector2(10, -20));
        engine.Tick(0.016f);
        Assert.Equal(10 * engine.Input.MouseAxisScale, engine.Input.GetAxis(InputState.MouseX), 5);
        Assert.Equal(20 * engine.Input.MouseAxisScale, engine.Input.GetAxis(InputState.MouseY), 5);
        // Nothing is fed for this frame, so the axis must drop to zero; if it kept the last
        // movement, the view would go on turning with the mouse at rest.
        engine.Tick(0.016f);
        Assert.Equal(0f, engine.Input.GetAxis(InputState.MouseX));
    }
}

public sealed class ChordAndPadTests
{
    [Theory]
    [InlineData(Key.LeftAlt, Key.Enter)]
    [InlineData(Key.RightAlt, Key.Enter)]
    [InlineData(Key.LeftAlt, Key.F4)]
    [InlineData(Key.LeftControl, Key.E)]
    public void A_key_pressed_with_Alt_or_Ctrl_held_is_a_chord_and_never_reads_as_pressed(Key modifier, Key key)
    {
        var engine = GameEngine.Reset();
        engine.Input.FeedKey(modifier, true);
        // The order matters: the modifier is already down when the key arrives, and that is what
        // makes the pair a chord.
        engine.Input.FeedKey(key, true);
        engine.Tick(0.016f);
        Assert.True(engine.Input.IsChord(key));
        Assert.False(engine.Input.GetKeyDown(key));
        // Only the modifier is let go. If the chord ended with it, the Enter of Alt+Enter would
        // turn into a plain held key halfway through.
        engine.Input.FeedKey(modifier, false);
        engine.Tick(0.016f);
        Assert.False(engine.Input.GetKey(key)); // still the chord's key until it is let go
        // The release gets a frame of its own, so the press after it is a new one with no modifier
        // held and must read as an ordinary key down.
        engine.Input.FeedKey(key, false);
        engine.Tick(0.016f);
        engine.Input.FeedKey(key, true);
        engine.Tick(0.016f);
        Assert.True(engine.Input.GetKeyDown(key));
    }

    [Fact]
    public void Shift_is_no_chord_so_Shift_Tab_still_reaches_the_interface()
    {
        var engine = GameEngine.Reset();
        engine.Input.FeedKey(Key.LeftShift, true);
        engine.Input.FeedKey(Key.Tab, true);
        engine.Tick(0.016f);
        Assert.True(engine.Input.GetKeyDown(Key.Tab));
    }

    /// <summary>
    /// Past the dead zone the value comes through unstretched, 0.5 as 0.5. The pair (0.1, 0.15) is
    /// only about 0.18 long and reads as zero on both axes.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]     // stick up is forward
    [InlineData(0.1f, 0.15f, 0f, 0f)] // inside the dead zone
    public void The_left_stick_walks(float x, float y, float horizontal, float vertical)
    {
        var engine = GameEngine.Reset();
        engine.Input.FeedPadAxis(PadAxis.LeftX, x);
        engine.Input.FeedPadAxis(PadAxis.LeftY, y);
        engine.Tick(0.016f);
        Assert.Equal(horizontal, engine.Input.GetAxis(InputState.Horizontal), 3);
        Assert.Equal(vertical, engine.Input.GetAxis(InputState.Vertical), 3);
    }

    [Fact]
    public void The_right_stick_looks_at_a_rate_per_second_and_up_looks_up()
    {
        var engine = GameEngine.Reset();
        engine.Input.FeedPadAxis(PadAxis.RightX, 1f);
        engine.Input.FeedPadAxis(PadAxis.RightY, -1f);
        // Half a second at full deflection must give half of StickLookRate. The stick reports up
        // as -1 while looking up is positive, so the Y sign is turned round.
        engine.Tick(0.5f);
        Assert.Equal(InputState.StickLookRate * 0.5f, engine.Input.GetAxis(InputState.MouseX), 3);
        Assert.Equal(InputState.StickLookRate * 0.5f, engine.Input.GetAxis(InputState.MouseY), 3);
        Assert.Equal(InputDevice.Gamepad, engine.Input.LastDevice);
        engine.Input.FeedKey(Key.E, true);
        // The stick is centred in the same frame as the key press, so a stick still held over
        // cannot keep the pad as the last device.
        engine.Input.FeedPadAxis(PadAxis.RightX, 0f);
        engine.Input.FeedPadAxis(PadAxis.RightY, 0f);
        engine.Tick(0.016f);
        Assert.Equal(InputDevice.KeyboardMouse, engine.Input.LastDevice);
    }

    [Theory]
    [InlineData(InputAction.Jump, PadButton.A)]
    [InlineData(InputAction.Interact, PadButton.X)]
    [InlineData(InputAction.Fire, PadButton.RightTrigger)]
    [InlineData(InputAction.Pause, PadButton.Start)]
    public void Actions_answer_their_pad_button(InputAction action, PadButton button)
    {
        var engine = GameEngine.Reset();
        engine.Input.FeedPadButton(button, true);
        engine.Tick(0.016f);
        Assert.True(engine.Input.GetActionDown(action));
        // The button is still held and nothing new is fed: the down edge is over after one frame,
        // while the held state goes on.
        engine.Tick(0.016f);
        Assert.False(engine.Input.GetActionDown(action));
        Assert.True(engine.Input.GetAction(action));
    }
}
