/*
 * Polls raylib's keyboard, mouse and first gamepad and passes what changed to the engine's
 * InputState. Poll is the entry point and needs an open window: it settles focus first, then the
 * cursor, and reads devices only while focused. The helpers compare raylib's current state with
 * arrays holding what was last fed, indexed by the engine's enum values, and update both sides
 * together. Losing focus resets those arrays along with the engine's input.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineButton = Ironweb.Engine.Input.MouseButton;
using RlButton = Raylib_cs.MouseButton;

namespace Ironweb.Desktop.Input;

/// <summary>
/// Feeds the window's keyboard and mouse into the engine once a frame. Only changes are fed, so
/// scripted input that holds a key is not undone by the real keyboard. Captures the cursor while
/// the game wants it, and lets go of everything when the window loses focus.
/// </summary>
internal sealed class WindowInput
{
    // After the cursor is captured the first deltas jump by the distance to the window's centre.
    private const int DeltasIgnoredAfterCapture = 2;

    private readonly bool[] _keyDown = new bool[KeyMap.Count];
    /// <summary>
    /// Indexed by the engine's button value, so Left, Right and Middle must lie within 0 to 2.
    /// </summary>
    private readonly bool[] _buttonDown = new bool[3];
    private bool _focused = true;
    private bool _captured;
    private int _ignoreDeltas;
    /// <summary>
    /// NaN compares unequal even to itself, so the first position read counts as a change and is
    /// fed.
    /// </summary>
    private Vector2 _lastPosition = new(float.NaN);

    public void Poll(GameEngine engine)
    {
        var input = engine.Input;
        input.Platform = Platform.Desktop;
        input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());

        var focused = IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            input.HasFocus = focused;
            engine.Log.Info(focused ? "window: focus back" : "window: focus lost");
            if (!focused)
            {
                // The engine's state and the remembered one are cleared together to stay in step.
                // A key still held when focus returns then differs from its cleared entry and is
                // fed as a new press.
                input.ReleaseAll();
                Array.Clear(_keyDown);
                Array.Clear(_buttonDown);
                Array.Clear(_padDown);
                Array.Clear(_padAxes);
            }
        }

        // Must come before the return below, or a window that lost focus would keep the cursor
        // captured.
        UpdateCursor(input);
        if (!_focused)
            return;

        // Starts at 1, so the key whose value is 0 is not polled.
        for (var i = 1; i < _keyDown.Length; i++)
        {
            var raylibKey = KeyMap.ToRaylib((Key)i);
            if (raylibKey == KeyboardKey.Null)
                continue;
            var down = IsKeyDown(raylibKey);
            if (down != _keyDown[i])
            {
                _keyDown[i] = down;
                input.FeedKey((Key)i, down);
            }
        }
        FeedButton(input, EngineButton.Left, RlButton.Left);
        FeedButton(input, EngineButton.Right, RlButton.Right);
        FeedButton(input, EngineButton.Middle, RlButton.Middle);

        var delta = GetMouseDelta();
        // UpdateCursor has already run in this poll, so the capturing poll uses up the first
        // ignored delta: the count goes 2 to 1, then 1 to 0 on the next poll, and the third poll
        // feeds movement again.
        if (_ignoreDeltas > 0)
        {
            _ignoreDeltas--;
        }
        else if (delta != Vector2.Zero)
        {
            input.FeedMouseMove(delta);
        }
        // A captured cursor has no meaningful place on screen, so only its deltas are fed.
        if (!_captured)
        {
            var position = GetMousePosition();
            if (position != _lastPosition)
            {
                _lastPosition = position;
                input.FeedMousePosition(position);
            }
        }
        var wheel = GetMouseWheelMove();
        if (wheel != 0f)
            input.FeedMouseWheel(wheel);
        PollPad(input);
    }

    /// <summary>
    /// The triggers are read here as buttons and again in PollPad as axes, so one pull can feed
    /// both.
    /// </summary>
    private static readonly (GamepadButton Raylib, PadButton Engine)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper),
        (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger),
        (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick),
        (GamepadButton.RightThumb, PadButton.RightStick),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    ];

    private readonly bool[] _padDown = new bool[Enum.GetValues<PadButton>().Length];
    private readonly float[] _padAxes = new float[Enum.GetValues<PadAxis>().Length];

    /// <summary>The first pad raylib knows of: only changes are fed, as with the keys, so scripted pad input is not undone.</summary>
    private void PollPad(InputState input)
    {
        const int pad = 0;
        var available = IsGamepadAvailable(pad);
        input.PadConnected = available;
        if (!available)
            return;
        foreach (var (raylib, engine) in PadButtons)
        {
            var down = IsGamepadButtonDown(pad, raylib);
            if (down != _padDown[(int)engine])
            {
                _padDown[(int)engine] = down;
                input.FeedPadButton(engine, down);
            }
        }
        FeedAxis(input, PadAxis.LeftX, GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        FeedAxis(input, PadAxis.LeftY, GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        FeedAxis(input, PadAxis.RightX, GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        FeedAxis(input, PadAxis.RightY, GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        // raylib reports a trigger from -1 (let go) to 1 (pulled all the way).
        FeedAxis(input, PadAxis.LeftTrigger, (GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        // Rescaled to run from 0 to 1: -1 gives 0, 0 gives 0.5 and 1 gives 1. A resting trigger
        // thus matches the 0 that _padAxes starts with, and nothing is fed for it.
        FeedAxis(input, PadAxis.RightTrigger, (GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    private void FeedAxis(InputState input, PadAxis axis, float value)
    {
        // Compares with the value last fed, not the last one read, so slow drift still gets
        // through: steps of 0.0004 from 0 are held back at 0.0004 and 0.0008, then fed at 0.0012.
        if (MathF.Abs(value - _padAxes[(int)axis]) < 0.001f)
            return;
        _padAxes[(int)axis] = value;
        input.FeedPadAxis(axis, value);
    }

    private void FeedButton(InputState input, EngineButton button, RlButton raylibButton)
    {
        var down = IsMouseButtonDown(raylibButton);
        if (down != _buttonDown[(int)button])
        {
            _buttonDown[(int)button] = down;
            input.FeedMouseButton(button, down);
        }
    }

    private void UpdateCursor(InputState input)
    {
        // Uses the focus Poll has just stored. If the game still wants capture when focus returns,
        // the cursor is captured again and the ignored deltas are counted afresh.
        var want = input.WantsCursorCaptured && _focused;
        if (want && !_captured)
        {
            DisableCursor();
            _captured = true;
            _ignoreDeltas = DeltasIgnoredAfterCapture;
        }
        else if (!want && _captured)
        {
            EnableCursor();
            _captured = false;
            // Forgets the position from before the capture, so the next one is fed even if the
            // cursor reappears in the same spot.
            _lastPosition = new Vector2(float.NaN);
        }
        input.CursorCaptured = _captured;
    }
}
