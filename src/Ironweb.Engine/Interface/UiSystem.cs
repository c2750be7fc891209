using System.Numerics;
using System.Runtime.CompilerServices;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;

namespace Ironweb.Engine.Interface;

/// <summary>
/// The interface of one engine: every created widget, their layout on the window, the draw order,
/// and the pointer and keys that press buttons. It comes into being with the engine's first widget
/// (or the first <see cref="For"/>) and from then on handles the pointer and keys in every frame,
/// after the first-frame hooks and before the frame hooks, on unscaled time (so buttons work while
/// the game is paused). Hosts lay it out again at their window size just before drawing.
/// </summary>
public sealed class UiSystem
{
    /// <summary>The reference layout every widget is sized in.</summary>
    public const float ReferenceWidth = 1280f;

    /// <summary>The reference layout every widget is sized in.</summary>
    public const float ReferenceHeight = 720f;

    private static readonly ConditionalWeakTable<GameEngine, UiSystem> Systems = new();

    private readonly GameEngine _engine;
    private readonly List<Widget> _widgets = [];
    private readonly List<Widget> _roots = [];
    private readonly List<Widget> _drawList = [];
    private readonly List<List<Widget>> _childBuffers = [];
    private readonly List<Button> _toPress = [];
    private readonly bool[] _keyTaken = new bool[Enum.GetValues<Key>().Length];
    private int _stamp;

    private UiSystem(GameEngine engine)
    {
        _engine = engine;
        engine.BeforeFrameHooks += OnBeforeFrameHooks;
    }

    /// <summary>The interface of an engine, made (and hooked into its frames) on first use.</summary>
    public static UiSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Systems.GetValue(engine, static e => new UiSystem(e));
    }

    /// <summary>The interface of an engine if it has one yet.</summary>
    public static UiSystem? Find(GameEngine engine) => Systems.TryGetValue(engine, out var ui) ? ui : null;

    public GameEngine Engine => _engine;

    /// <summary>Window pixels per reference pixel, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The window in reference pixels as of the last layout (1280x720 for any 16:9 window).</summary>
    public Vector2 CanvasSize { get; private set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>The window size in pixels used by the last layout.</summary>
    public Vector2 ScreenSize { get; private set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Every created, not yet destroyed widget, shown or not.</summary>
    public IReadOnlyList<Widget> Widgets => _widgets;

    /// <summary>The shown widgets of the last layout, back to front: draw them in this order.</summary>
    public IReadOnlyList<Widget> DrawList => _drawList;

    /// <summary>The button under the pointer, if any.</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>The button a held mouse press started on, if any.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>Raised each time a button is pressed, before its handler runs.</summary>
    public event Action<Button>? ButtonPressed;

    /// <summary>Played (with no player, heard everywhere) on every button press when set.</summary>
    public AudioClip? PressSound { get; set; }

    public float PressSoundVolume { get; set; } = 0.8f;

    /// <summary>True while the free pointer is over a button or a widget that blocks it: a click there belongs to the interface, not the game.</summary>
    public bool IsPointerOverInterface { get; private set; }

    internal void Register(Widget widget)
    {
        widget.System = this;
        _widgets.Add(widget);
    }

    internal void Unregister(Widget widget)
    {
        _widgets.Remove(widget);
        _drawList.Remove(widget);
        OnWidgetHidden(widget);
    }

    internal void OnWidgetHidden(Widget widget)
    {
        if (ReferenceEquals(PressedButton, widget))
            PressedButton = null;
        if (ReferenceEquals(HoveredButton, widget))
            HoveredButton = null;
        if (widget is Button b)
        {
            b.IsHovered = false;
            b.IsHeld = false;
        }
    }

    internal void NotifyPressed(Button button)
    {
        if (PressSound is not null)
            AudioSystem.For(_engine).PlayGlobal(PressSound, PressSoundVolume);
        ButtonPressed?.Invoke(button);
    }

    /// <summary>
    /// Lays every shown widget out on a window of this size and rebuilds the draw order. Runs at the
    /// start of each frame's interface step and again when the host draws.
    /// </summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        Scale = Math.Min(w / ReferenceWidth, h / ReferenceHeight);
        ScreenSize = new Vector2(w, h);
        CanvasSize = new Vector2(w / Scale, h / Scale);
        _stamp++;
        _drawList.Clear();

        _roots.Clear();
        foreach (var widget in _widgets)
        {
            if (!widget.IsDestroyed && widget.Object.ActiveInHierarchy && widget.ParentWidget is null)
                _roots.Add(widget);
        }
        SortByOrder(_roots);
        var screen = new UiRect(0f, 0f, w, h);
        foreach (var root in _roots)
            Visit(root, screen, 1f, 0);
    }

    /// <summary>The box a widget gets inside a parent box at a scale: the one layout rule.</summary>
    public static UiRect Arrange(Widget widget, UiRect parent, float scale)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var ax0 = parent.X + (widget.AnchorMin.X * parent.Width);
        var ay0 = parent.Y + (widget.AnchorMin.Y * parent.Height);
        var ax1 = parent.X + (widget.AnchorMax.X * parent.Width);
        var ay1 = parent.Y + (widget.AnchorMax.Y * parent.Height);
        var width = Math.Max(0f, ax1 - ax0 + (widget.Size.X * scale));
        var height = Math.Max(0f, ay1 - ay0 + (widget.Size.Y * scale));
        var px = ax0 + ((ax1 - ax0) * widget.Pivot.X) + (widget.Position.X * scale);
        var py = ay0 + ((ay1 - ay0) * widget.Pivot.Y) + (widget.Position.Y * scale);
        return new UiRect(px - (widget.Pivot.X * width), py - (widget.Pivot.Y * height), width, height);
    }

    private void Visit(Widget widget, UiRect parentRect, float parentOpacity, int depth)
    {
        var rect = Arrange(widget, parentRect, Scale);
        widget.ScreenRect = rect;
        widget.LayoutStamp = _stamp;
        var opacity = parentOpacity * Math.Clamp(widget.Opacity, 0f, 1f);
        widget.ComputedOpacity = opacity;
        if (widget.Enabled)
            _drawList.Add(widget);

        while (_childBuffers.Count <= depth)
            _childBuffers.Add([]);
        var children = _childBuffers[depth];
        children.Clear();
        CollectChildWidgets(widget.Object, children);
        SortByOrder(children);
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], rect, opacity, depth + 1);
    }

    private void CollectChildWidgets(Objects.SceneObject owner, List<Widget> into)
    {
        var t = owner.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Object;
            if (!child.ActiveInHierarchy)
                continue;
            var w = child.GetComponent<Widget>();
            if (w is not null && ReferenceEquals(w.System, this))
                into.Add(w);
            else
                CollectChildWidgets(child, into);
        }
    }

    // Stable, so equal sort orders keep creation (or child) order; lists are short.
    private static void SortByOrder(List<Widget> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].SortOrder > item.SortOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>
    /// The pressable button the pointer would reach at a window point: the topmost shown widget
    /// there decides. A button that cannot be pressed lets the pointer through; a widget that
    /// blocks the pointer gives it to the button it lies on, or stops it.
    /// </summary>
    public Button? ButtonAt(Vector2 point)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var w = _drawList[i];
            if (!w.IsShown || w.LayoutStamp != _stamp || !w.ScreenRect.Contains(point))
                continue;
            if (w is Button button)
            {
                if (button.Interactable)
                    return button;
                continue;
            }
            if (!w.BlocksPointer)
                continue;
            // A picture or label on a button gives the pointer to that button.
            var owner = OwningButton(w);
            if (owner is null)
                return null;
            if (owner.Interactable && owner.IsShown)
                return owner;
            continue;
        }
        return null;
    }

    private bool IsBlockedAt(Vector2 point)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var w = _drawList[i];
            if (w.BlocksPointer && w.IsShown && w.LayoutStamp == _stamp && w.ScreenRect.Contains(point))
                return true;
        }
        return false;
    }

    private static Button? OwningButton(Widget widget)
    {
        for (var p = widget.ParentWidget; p is not null; p = p.ParentWidget)
        {
            if (p is Button b)
                return b;
        }
        return null;
    }

    private void OnBeforeFrameHooks(GameEngine engine)
    {
        var input = engine.Input;
        Layout((int)input.ScreenSize.X, (int)input.ScreenSize.Y);
        UpdatePointer(input);
        PressBoundKeys(input);
        var dt = engine.Clock.UnscaledDeltaTime;
        for (var i = 0; i < _drawList.Count; i++)
        {
            if (_drawList[i] is Button b)
                b.EaseColor(dt);
        }
    }

    private void UpdatePointer(InputState input)
    {
        var over = input.CursorCaptured ? null : ButtonAt(input.MousePosition);
        IsPointerOverInterface = over is not null || (!input.CursorCaptured && IsBlockedAt(input.MousePosition));
        if (HoveredButton is not null && !ReferenceEquals(HoveredButton, over))
        {
            HoveredButton.IsHovered = false;
            HoveredButton.IsHeld = false;
        }
        HoveredButton = over;
        if (over is not null)
            over.IsHovered = true;

        if (input.GetMouseButtonDown(MouseButton.Left))
            PressedButton = over;
        if (PressedButton is not null && !PressedButton.IsPressable)
        {
            PressedButton.IsHeld = false;
            PressedButton = null;
        }

        Button? released = null;
        if (input.GetMouseButtonUp(MouseButton.Left) || (PressedButton is not null && !input.GetMouseButton(MouseButton.Left)))
        {
            if (PressedButton is not null)
            {
                PressedButton.IsHeld = false;
                if (ReferenceEquals(PressedButton, over))
                    released = PressedButton;
            }
            PressedButton = null;
        }
        if (PressedButton is not null)
            PressedButton.IsHeld = ReferenceEquals(PressedButton, over);
        released?.Press();
    }

    private void PressBoundKeys(InputState input)
    {
        _toPress.Clear();
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            if (_drawList[i] is not Button { Key: not Key.None } b)
                continue;
            var k = (int)b.Key;
            if (_keyTaken[k] || !b.IsPressable || !input.GetKeyDown(b.Key))
                continue;
            _keyTaken[k] = true;
            _toPress.Add(b);
        }
        for (var i = 0; i < _toPress.Count; i++)
        {
            _keyTaken[(int)_toPress[i].Key] = false;
            _toPress[i].Press();
        }
        _toPress.Clear();
    }

    /// <summary>
    /// Presses, as a click would, the shown pressable button whose object name or label is
    /// <paramref name="name"/> (ignoring case), the topmost one if several match. Otherwise false,
    /// with the reason in <paramref name="error"/>.
    /// </summary>
    public bool TryClick(string name, out string error)
    {
        ArgumentNullException.ThrowIfNull(name);
        Layout((int)ScreenSize.X, (int)ScreenSize.Y);
        var wanted = name.Trim();
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            if (_drawList[i] is Button b && b.IsPressable && Matches(b, wanted))
            {
                b.Press();
                error = "";
                return true;
            }
        }
        Button? seen = null;
        foreach (var w in _widgets)
        {
            if (w is Button b && !b.IsDestroyed && Matches(b, wanted))
            {
                seen = b;
                if (b.IsShown)
                    break;
            }
        }
        error = seen switch
        {
            null => $"no button is named or labelled \"{wanted}\"",
            { IsShown: false } => $"the button \"{seen.Name}\" is hidden",
            _ => $"the button \"{seen.Name}\" cannot be pressed now",
        };
        return false;
    }

    private static bool Matches(Button b, string name) =>
        string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase) ||
        (b.Label.Length > 0 && string.Equals(b.Label, name, StringComparison.OrdinalIgnoreCase));
}
