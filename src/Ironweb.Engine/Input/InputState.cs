using System.Numerics;

namespace Ironweb.Engine.Input;

/// <summary>
/// What the player is doing this frame. Hosts (the window, the script runner, the autoplay bot)
/// feed raw keys, buttons and mouse movement between frames; at the start of each frame the
/// engine turns them into this frame's state and derives the named axes from them:
/// "Horizontal" and "Vertical" from W/A/S/D and the arrow keys, "Mouse X" and "Mouse Y" from the
/// mouse movement (in look units: pixels times <see cref="MouseAxisScale"/>).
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
    }

    // ---- The frame's state ----

    internal void BeginFrame()
    {
        for (var i = 0; i < KeyCount; i++)
        {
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
        MouseDelta = _mouseDeltaRaw;
        _mouseDeltaRaw = Vector2.Zero;
        MousePosition = _mousePositionRaw;
        MouseWheel = _mouseWheelRaw;
        _mouseWheelRaw = 0f;
        _touches.Clear();
        _touches.AddRange(_touchesRaw);
        _touchesRaw.Clear();

        _horizontal = (GetKey(Key.D) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.Left) ? 1f : 0f);
        _vertical = (GetKey(Key.W) || GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.Down) ? 1f : 0f);
    }

    internal void EndFrame() => _extraAxes.Clear();

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _keys[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _keysDown[(int)key];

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
            MouseX => (MouseDelta.X * MouseAxisScale) + extra,
            // Screen Y grows downwards; moving the mouse up looks up.
            MouseY => (-MouseDelta.Y * MouseAxisScale) + extra,
            _ => extra,
        };
    }

    /// <summary>True when any key or mouse button went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < KeyCount; i++)
            {
                if (_keysDown[i])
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
