using System.Numerics;

namespace Ironweb.Engine.Input;

/// <summary>
/// What the player is doing this frame. Hosts (the window, the script runner, the autoplay bot)
/// feed raw keys, buttons and mouse movement between frames; at the start of each frame the
/// engine turns them into this frame's state and derives the named axes from them:
/// "Horizontal" and "Vertical" from the walking keys of <see cref="Actions"/>, the arrow keys (when
/// they walk) and the pad's left stick, "Mouse X" and "Mouse Y" from the mouse movement (in look
/// units: pixels times <see cref="MouseAxisScale"/>), the right stick and the turn and look keys.
/// <para>
/// A key pressed while Alt or Ctrl is held is part of a chord (Alt+Enter, Alt+F4): it belongs to the
/// host and reads as not pressed here until it is let go. The interface consumes the keys it
/// handles, so what it used does not also reach the game in the same frame.
/// </para>
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private const int ButtonCount = 3;

    private readonly bool[] _keysHeldRaw = new bool[KeyCount];
    private readonly bool[] _keysPressedRaw = new bool[KeyCount];
    private readonly bool[] _keysReleasedRaw = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysUp = new bool[KeyCount];
    private readonly bool[] _chorded = new bool[KeyCount];
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private static readonly int PadAxisCount = Enum.GetValues<PadAxis>().Length;
    private readonly bool[] _padHeldRaw = new bool[PadButtonCount];
    private readonly bool[] _padPressedRaw = new bool[PadButtonCount];
    private readonly bool[] _pad = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly float[] _padAxesRaw = new float[PadAxisCount];
    private readonly float[] _padAxes = new float[PadAxisCount];
    private float _frameSeconds;
    private readonly bool[] _buttonsHeldRaw = new bool[ButtonCount];
    private readonly bool[] _buttonsPressedRaw = new bool[ButtonCount];
    private readonly bool[] _buttonsReleasedRaw = new bool[ButtonCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _buttonsDown = new bool[ButtonCount];
    private readonly bool[] _buttonsUp = new bool[ButtonCount];
    private readonly List<Touch> _touchesRaw = [];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<string, float> _extraAxes = new(StringComparer.Ordinal);
    private Vector2 _mouseDeltaRaw;
    private Vector2 _mousePositionRaw;
    private float _horizontal;
    private float _vertical;

    /// <summary>Look units per pixel of mouse movement for the "Mouse X"/"Mouse Y" axes.</summary>
    public float MouseAxisScale { get; set; } = 0.1f;

    /// <summary>Look units per second of the right stick held all the way over.</summary>
    public const float StickLookRate = 60f;

    /// <summary>Stick travel below which a stick counts as at rest.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>The key map the game's actions follow.</summary>
    public ActionMap Actions { get; } = new();

    /// <summary>The device the player used last; prompts show its keys or buttons.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.KeyboardMouse;

    /// <summary>Whether a pad is connected (set by the host).</summary>
    public bool PadConnected { get; set; }

    /// <summary>The machine kind, set by the host.</summary>
    public Platform Platform { get; set; } = Platform.Headless;

    /// <summary>Mouse position in window pixels, top-left origin.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement this frame, in window pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Mouse wheel movement this frame.</summary>
    public float MouseWheel { get; private set; }

    private float _mouseWheelRaw;

    /// <summary>The window's size in pixels, set by the host (1280x720 headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Whether the host has captured the cursor for looking around.</summary>
    public bool CursorCaptured { get; set; }

    /// <summary>Whether the game wants the cursor captured (first-person look) or free (menus, panels).</summary>
    public bool WantsCursorCaptured { get; set; }

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool HasFocus { get; set; } = true;

    // ---- Feeding, between frames ----

    public void FeedKey(Key key, bool down)
    {
        var i = (int)key;
        if (down && !_keysHeldRaw[i])
            _keysPressedRaw[i] = true;
        if (!down && _keysHeldRaw[i])
            _keysReleasedRaw[i] = true;
        _keysHeldRaw[i] = down;
    }

    /// <summary>
    /// For hosts, before the frame: true when <paramref name="key"/> has gone down since the last
    /// frame while Alt is held (the window's Alt+Enter), whoever fed it (the keyboard or a script).
    /// </summary>
    public bool AltChordPending(Key key) =>
        _keysPressedRaw[(int)key] && (_keysHeldRaw[(int)Key.LeftAlt] || _keysHeldRaw[(int)Key.RightAlt]);

    /// <summary>Presses or lets go a pad button.</summary>
    public void FeedPadButton(PadButton button, bool down)
    {
        var i = (int)button;
        if (button == PadButton.None)
            return;
        if (down && !_padHeldRaw[i])
            _padPressedRaw[i] = true;
        _padHeldRaw[i] = down;
    }

    /// <summary>Sets a pad axis; it stays where it is put until fed again, as a held stick does.</summary>
    public void FeedPadAxis(PadAxis axis, float value) =>
        _padAxesRaw[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? 0f : -1f, 1f) : 0f;

    public void FeedMouseButton(MouseButton button, bool down)
    {
        var i = (int)button;
        if (down && !_buttonsHeldRaw[i])
            _buttonsPressedRaw[i] = true;
        if (!down && _buttonsHeldRaw[i])
            _buttonsReleasedRaw[i] = true;
        _buttonsHeldRaw[i] = down;
    }

    /// <summary>Moves the mouse by a delta (window pixels); the position follows and stays on screen.</summary>
    public void FeedMouseMove(Vector2 delta)
    {
        _mouseDeltaRaw += delta;
        _mousePositionRaw = Vector2.Clamp(_mousePositionRaw + delta, Vector2.Zero, ScreenSize);
    }

    /// <summary>Places the mouse at a position (window pixels) without counting it as movement.</summary>
    public void FeedMousePosition(Vector2 position) => _mousePositionRaw = position;

    public void FeedMouseWheel(float amount) => _mouseWheelRaw += amount;

    public void FeedTouch(Touch touch) => _touchesRaw.Add(touch);

    /// <summary>Sets an axis that is not derived from keys (for an on-screen stick); cleared each frame.</summary>
    public void FeedAxis(string name, float value) => _extraAxes[name] = value;

    /// <summary>Lets go of every key and button (when the window loses focus).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++)
            FeedKey((Key)i, false);
        for (var i = 0; i < ButtonCount; i++)
            FeedMouseButton((MouseButton)i, false);
        for (var i = 1; i < PadButtonCount; i++)
            FeedPadButton((PadButton)i, false);
        Array.Clear(_padAxesRaw);
    }

    // ---- Taking and putting back a frame's raw input (replays) ----

    /// <summary>Looks at the host's input at the start of every frame, before it is read (a replay's recorder or player).</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>Copies what the host has fed since the last frame into <paramref name="into"/>.</summary>
    public void Capture(RawInput into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (var i = 0; i < KeyCount; i++)
            into.Keys[i] = Bits(_keysHeldRaw[i], _keysPressedRaw[i], _keysReleasedRaw[i]);
        for (var i = 0; i < ButtonCount; i++)
            into.MouseButtons[i] = Bits(_buttonsHeldRaw[i], _buttonsPressedRaw[i], _buttonsReleasedRaw[i]);
        for (var i = 0; i < PadButtonCount; i++)
            into.PadButtons[i] = Bits(_padHeldRaw[i], _padPressedRaw[i], false);
        _padAxesRaw.CopyTo(into.PadAxes, 0);
        into.MouseDelta = _mouseDeltaRaw;
        into.MousePosition = _mousePositionRaw;
        into.MouseWheel = _mouseWheelRaw;
    }

    /// <summary>Puts <paramref name="from"/> in place of whatever the host fed since the last frame.</summary>
    public void Replace(RawInput from)
    {
        ArgumentNullException.ThrowIfNull(from);
        for (var i = 0; i < KeyCount; i++)
            (_keysHeldRaw[i], _keysPressedRaw[i], _keysReleasedRaw[i]) = Unbits(from.Keys[i]);
        for (var i = 0; i < ButtonCount; i++)
            (_buttonsHeldRaw[i], _buttonsPressedRaw[i], _buttonsReleasedRaw[i]) = Unbits(from.MouseButtons[i]);
        for (var i = 0; i < PadButtonCount; i++)
            (_padHeldRaw[i], _padPressedRaw[i], _) = Unbits(from.PadButtons[i]);
        for (var i = 0; i < PadAxisCount; i++)
            FeedPadAxis((PadAxis)i, from.PadAxes[i]);
        _mouseDeltaRaw = from.MouseDelta;
        _mousePositionRaw = from.MousePosition;
        _mouseWheelRaw = from.MouseWheel;
        _touchesRaw.Clear();
    }

    private static byte Bits(bool held, bool pressed, bool released) =>
        (byte)((held ? RawInput.Held : 0) | (pressed ? RawInput.Pressed : 0) | (released ? RawInput.Released : 0));

    private static (bool Held, bool Pressed, bool Released) Unbits(byte bits) =>
        ((bits & RawInput.Held) != 0, (bits & RawInput.Pressed) != 0, (bits & RawInput.Released) != 0);

    // ---- The frame's state ----

    internal void BeginFrame(float unscaledSeconds = 1f / 60f)
    {
        Tap?.BeforeFrameRead(this);
        _frameSeconds = unscaledSeconds;
        var modifierHeld = _keysHeldRaw[(int)Key.LeftAlt] || _keysHeldRaw[(int)Key.RightAlt]
            || _keysHeldRaw[(int)Key.LeftControl] || _keysHeldRaw[(int)Key.RightControl];
        var anyKeyboard = false;
        for (var i = 0; i < KeyCount; i++)
        {
            if (_keysPressedRaw[i])
            {
                anyKeyboard = true;
                if (modifierHeld && !IsModifier((Key)i))
                    _chorded[i] = true;
            }
            if (!_keysHeldRaw[i])
                _chorded[i] = _keysPressedRaw[i] && _chorded[i];
            _keys[i] = _keysHeldRaw[i] || _keysPressedRaw[i];
            _keysDown[i] = _keysPressedRaw[i];
            _keysUp[i] = _keysReleasedRaw[i];
            _keysPressedRaw[i] = false;
            _keysReleasedRaw[i] = false;
        }
        for (var i = 0; i < ButtonCount; i++)
        {
            _buttons[i] = _buttonsHeldRaw[i] || _buttonsPressedRaw[i];
            _buttonsDown[i] = _buttonsPressedRaw[i];
            _buttonsUp[i] = _buttonsReleasedRaw[i];
            _buttonsPressedRaw[i] = false;
            _buttonsReleasedRaw[i] = false;
        }
        var anyPad = false;
        for (var i = 1; i < PadButtonCount; i++)
        {
            _pad[i] = _padHeldRaw[i] || _padPressedRaw[i];
            _padDown[i] = _padPressedRaw[i];
            anyPad |= _padPressedRaw[i];
            _padPressedRaw[i] = false;
        }
        for (var i = 0; i < PadAxisCount; i++)
        {
            var v = _padAxesRaw[i];
            _padAxes[i] = MathF.Abs(v) < StickDeadZone ? 0f : v;
            anyPad |= _padAxes[i] != 0f;
        }
        for (var i = 0; i < ButtonCount; i++)
            anyKeyboard |= _buttonsDown[i];
        anyKeyboard |= _mouseDeltaRaw != Vector2.Zero;
        if (anyPad)
            LastDevice = InputDevice.Gamepad;
        else if (anyKeyboard)
            LastDevice = InputDevice.KeyboardMouse;

        MouseDelta = _mouseDeltaRaw;
        _mouseDeltaRaw = Vector2.Zero;
        MousePosition = _mousePositionRaw;
        MouseWheel = _mouseWheelRaw;
        _mouseWheelRaw = 0f;
        _touches.Clear();
        _touches.AddRange(_touchesRaw);
        _touchesRaw.Clear();

        DeriveWalkAxes();
    }

    private void DeriveWalkAxes()
    {
        var arrows = Actions.ArrowKeysWalk;
        _horizontal = (GetAction(InputAction.MoveRight) || (arrows && GetKey(Key.Right)) ? 1f : 0f) - (GetAction(InputAction.MoveLeft) || (arrows && GetKey(Key.Left)) ? 1f : 0f)
            + _padAxes[(int)PadAxis.LeftX];
        _vertical = (GetAction(InputAction.MoveForward) || (arrows && GetKey(Key.Up)) ? 1f : 0f) - (GetAction(InputAction.MoveBack) || (arrows && GetKey(Key.Down)) ? 1f : 0f)
            - _padAxes[(int)PadAxis.LeftY];
    }

    /// <summary>A turn or look key held (one left on an arrow counts only while the arrows do not walk).</summary>
    private float LookKey(InputAction action)
    {
        var key = Actions.KeyOf(action);
        return (Actions.ArrowKeysWalk && ActionMap.IsArrow(key)) || !GetKey(key) ? 0f : 1f;
    }

    /// <summary>True while a turn or look key is held: it turns the view as the stick does.</summary>
    public bool LookKeysHeld => LookKey(InputAction.TurnLeft) + LookKey(InputAction.TurnRight) + LookKey(InputAction.LookUp) + LookKey(InputAction.LookDown) > 0f;

    private static bool IsModifier(Key key) => key is Key.LeftAlt or Key.RightAlt or Key.LeftControl or Key.RightControl or Key.LeftShift or Key.RightShift;

    /// <summary>
    /// The interface has used this key's press: it reads as not pressed for the rest of the frame
    /// (a held key still reads as held, so a fire key held on its button keeps firing).
    /// </summary>
    public void ConsumeKey(Key key) => _keysDown[(int)key] = false;

    /// <summary>The interface has used this pad button's press (see <see cref="ConsumeKey"/>).</summary>
    public void ConsumePadButton(PadButton button) => _padDown[(int)button] = false;

    /// <summary>A modal layer of the interface takes the whole frame's keys, buttons and sticks.</summary>
    public void ConsumeEverything()
    {
        Array.Clear(_keysDown);
        Array.Clear(_keys);
        Array.Clear(_padDown);
        Array.Clear(_pad);
        Array.Clear(_buttonsDown);
        Array.Clear(_buttons);
        Array.Clear(_padAxes);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        DeriveWalkAxes();
    }


    /// <summary>True when the key went down this frame as part of a chord with Alt or Ctrl (the host's, not the game's).</summary>
    public bool IsChord(Key key) => _chorded[(int)key];

    internal void EndFrame() => _extraAxes.Clear();

    /// <summary>True while the key is held (not as part of a chord, not used up by the interface).</summary>
    public bool GetKey(Key key) => _keys[(int)key] && !_chorded[(int)key];

    /// <summary>True in the frame the key went down (not as part of a chord, not used up by the interface).</summary>
    public bool GetKeyDown(Key key) => _keysDown[(int)key] && !_chorded[(int)key];

    public bool GetPadButton(PadButton button) => _pad[(int)button];

    public bool GetPadButtonDown(PadButton button) => _padDown[(int)button];

    /// <summary>A pad axis with the dead zone taken out.</summary>
    public float GetPadAxis(PadAxis axis) => _padAxes[(int)axis];

    /// <summary>True while the action's key or pad button is held.</summary>
    public bool GetAction(InputAction action) => GetKey(Actions.KeyOf(action)) || GetPadButton(ActionMap.PadOf(action));

    /// <summary>True in the frame the action's key or pad button went down.</summary>
    public bool GetActionDown(InputAction action) => GetKeyDown(Actions.KeyOf(action)) || GetPadButtonDown(ActionMap.PadOf(action));

    /// <summary>True in the frame the key came up.</summary>
    public bool GetKeyUp(Key key) => _keysUp[(int)key];

    public bool GetMouseButton(MouseButton button) => _buttons[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => _buttonsDown[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => _buttonsUp[(int)button];

    /// <summary>The touches of this frame.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>
    /// A named axis: "Horizontal" and "Vertical" in -1..1 from the keys, "Mouse X" and "Mouse Y"
    /// from the mouse movement; other names come from <see cref="FeedAxis"/> (0 when not fed).
    /// Screen-fed axes add to the key axes and the sum is kept within -1..1.
    /// </summary>
    public float GetAxis(string name)
    {
        _extraAxes.TryGetValue(name, out var extra);
        return name switch
        {
            Horizontal => Math.Clamp(_horizontal + extra, -1f, 1f),
            Vertical => Math.Clamp(_vertical + extra, -1f, 1f),
            // The mouse moves a distance; the stick and the turn keys turn at a rate for the frame's time.
            MouseX => (MouseDelta.X * MouseAxisScale) + ((_padAxes[(int)PadAxis.RightX] + LookKey(InputAction.TurnRight) - LookKey(InputAction.TurnLeft)) * StickLookRate * _frameSeconds) + extra,
            // Screen Y grows downwards; moving the mouse (or the stick) up looks up.
            MouseY => (-MouseDelta.Y * MouseAxisScale) + ((-_padAxes[(int)PadAxis.RightY] + LookKey(InputAction.LookUp) - LookKey(InputAction.LookDown)) * StickLookRate * _frameSeconds) + extra,
            _ => extra,
        };
    }

    /// <summary>
    /// True when the player pressed something this frame that means "go on": a key that is no
    /// modifier (so Alt+Enter for fullscreen is not one), a mouse button or a pad button.
    /// </summary>
    public bool AnyPressToGoOn
    {
        get
        {
            for (var i = 1; i < KeyCount; i++)
            {
                if (_keysDown[i] && !_chorded[i] && !IsModifier((Key)i))
                    return true;
            }
            for (var i = 0; i < ButtonCount; i++)
            {
                if (_buttonsDown[i])
                    return true;
            }
            for (var i = 1; i < PadButtonCount; i++)
            {
                if (_padDown[i])
                    return true;
            }
            return false;
        }
    }

    /// <summary>True when any key or mouse button went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < KeyCount; i++)
            {
                if (_keysDown[i] && !_chorded[i])
                    return true;
            }
            for (var i = 1; i < PadButtonCount; i++)
            {
                if (_padDown[i])
                    return true;
            }
            for (var i = 0; i < ButtonCount; i++)
            {
                if (_buttonsDown[i])
                    return true;
            }
            return false;
        }
    }
}
