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

    private readonly GameEngine _engine;
    // The layout's lists start with room for a busy screen, so that a panel or an ad shown for the
    // first time in play does not grow them in its frame.
    private const int RoomForWidgets = 256;
    private const int RoomForChildren = 32;
    private readonly List<Widget> _widgets = new(RoomForWidgets);
    private readonly List<Widget> _roots = new(RoomForChildren);
    private readonly List<Widget> _drawList = new(RoomForWidgets);
    // A widget that goes leaves a hole in the widget list and, until the next layout, a stale entry
    // in the draw list; both are closed the next time the list is read, so that unloading a screen of
    // thousands of widgets costs the same per widget as taking one away.
    private int _widgetHoles;
    private bool _drawListStale;
    private readonly List<List<Widget>> _childBuffers = [];
    private readonly List<Button> _toPress = [];
    private readonly List<UiLayer> _layers = [];
    private readonly List<Button> _candidates = [];
    private int _stamp;
    private Vector2 _lastPointer = new(float.NaN);
    private UiLayer? _focusLayer;
    private bool _focusLayerSet;
    private Button? _screenFocus;

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
        engine.BeforeFrameHooks += OnBeforeFrameHooks;
    }

    /// <summary>The interface of an engine (<see cref="GameEngine.Interface"/>), made and hooked into its frames on first use.</summary>
    public static UiSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Interface;
    }

    /// <summary>The interface of an engine if it has one yet.</summary>
    public static UiSystem? Find(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.InterfaceIfMade;
    }

    public GameEngine Engine => _engine;

    /// <summary>Window pixels per reference pixel, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The window in reference pixels as of the last layout (1280x720 for any 16:9 window).</summary>
    public Vector2 CanvasSize { get; private set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>The window size in pixels used by the last layout.</summary>
    public Vector2 ScreenSize { get; private set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Every created, not yet destroyed widget, shown or not.</summary>
    public IReadOnlyList<Widget> Widgets => LiveWidgets;

    /// <summary>The shown widgets of the last layout, back to front: draw them in this order.</summary>
    public IReadOnlyList<Widget> DrawList => DrawOrder;

    private List<Widget> LiveWidgets
    {
        get
        {
            if (_widgetHoles > 0)
                CloseWidgetHoles();
            return _widgets;
        }
    }

    private List<Widget> DrawOrder
    {
        get
        {
            if (_drawListStale)
            {
                _drawList.RemoveAll(static w => w.SystemSlot < 0);
                _drawListStale = false;
            }
            return _drawList;
        }
    }

    private void CloseWidgetHoles()
    {
        var kept = 0;
        for (var i = 0; i < _widgets.Count; i++)
        {
            var widget = _widgets[i];
            if (widget is null)
                continue;
            widget.SystemSlot = kept;
            _widgets[kept++] = widget;
        }
        _widgets.RemoveRange(kept, _widgets.Count - kept);
        _widgetHoles = 0;
    }

    /// <summary>The button under the pointer, if any.</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>The button a held mouse press started on, if any.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>The layer on top as of the last layout; null when the screen itself is (no layer above it is shown).</summary>
    public UiLayer? TopLayer { get; private set; }

    /// <summary>The button that Enter, Space and the pad's A press; moved by the arrows, Tab, the d-pad and the pointer.</summary>
    public Button? FocusedButton { get; private set; }

    /// <summary>Whether the focus is drawn: the top layer is navigated by keys and something has the focus.</summary>
    public bool ShowsFocus => FocusedButton is not null && IsNavigable;

    private ITextMeasurer? _measurer;

    /// <summary>
    /// Measures text in the font it is drawn with: the window puts its loaded font here; without a
    /// window the machine's interface font file is read; with no font at all, a rough measure.
    /// </summary>
    public ITextMeasurer Measurer
    {
        get => _measurer ??= MachineMeasurer.Value ?? (ITextMeasurer)ApproximateMeasurer.Instance;
        set => _measurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static readonly Lazy<TrueTypeMeasurer?> MachineMeasurer = new(TrueTypeMeasurer.ForMachine);

    /// <summary>The interface's own size as a fraction of the size that fills the window (the player's UI scale).</summary>
    public float UserScale { get; set; } = 1f;

    /// <summary>The smallest canvas (in reference pixels) the user scale may shrink the view to, so every screen still fits.</summary>
    public static readonly Vector2 MinCanvas = new(1180f, 660f);

    private bool IsNavigable => TopLayer?.Navigable ?? true;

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
        if (widget.SystemSlot >= 0)
            return;
        widget.SystemSlot = _widgets.Count;
        _widgets.Add(widget);
        // The per-layout lists grow with the widgets, not when one that was hidden comes back.
        _drawList.EnsureCapacity(_widgets.Count);
        _roots.EnsureCapacity(_widgets.Count);
        _candidates.EnsureCapacity(_widgets.Count);
    }

    internal void Unregister(Widget widget)
    {
        var slot = widget.SystemSlot;
        if (slot >= 0 && slot < _widgets.Count && ReferenceEquals(_widgets[slot], widget))
        {
            _widgets[slot] = null!;
            widget.SystemSlot = -1;
            _widgetHoles++;
            _drawListStale = true;
        }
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
        var fill = Math.Min(w / ReferenceWidth, h / ReferenceHeight);
        var roomiest = Math.Min(w / MinCanvas.X, h / MinCanvas.Y);
        Scale = Math.Max(0.01f, Math.Min(fill * Math.Clamp(UserScale, 0.5f, 2f), Math.Max(fill, roomiest)));
        ScreenSize = new Vector2(w, h);
        CanvasSize = new Vector2(w / Scale, h / Scale);
        _stamp++;
        _drawList.Clear();
        _drawListStale = false;

        _roots.Clear();
        foreach (var widget in LiveWidgets)
        {
            if (!widget.IsDestroyed && widget.Object.ActiveInHierarchy && widget.ParentWidget is null)
                _roots.Add(widget);
        }
        SortByOrder(_roots);
        var screen = new UiRect(0f, 0f, w, h);
        _layers.Clear();
        foreach (var root in _roots)
            Visit(root, screen, 1f, 0, LayerAbove(root.Object));
        TopLayer = PickTopLayer();
    }

    private UiLayer? PickTopLayer()
    {
        UiLayer? top = null;
        foreach (var layer in _layers)
        {
            if (top is null || layer.Kind > top.Kind || (layer.Kind == top.Kind && layer.ShownStamp > top.ShownStamp))
                top = layer;
        }
        return top;
    }

    // The layer an object lies in: its own, or its nearest ancestor's.
    private static UiLayer? LayerAbove(Objects.SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
        {
            var layer = o.GetComponent<UiLayer>();
            if (layer is not null && layer.IsActiveAndEnabled)
                return layer;
        }
        return null;
    }

    private void NoteLayer(UiLayer? layer)
    {
        if (layer is not null && !_layers.Contains(layer))
            _layers.Add(layer);
    }

    /// <summary>Whether a widget belongs to the layer on top (the screen counts as one layer with its screen-kind layers).</summary>
    public bool IsInTopLayer(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var top = TopLayer;
        if (top is null || top.Kind == UiLayerKind.Screen)
            return widget.Layer is null || widget.Layer.Kind == UiLayerKind.Screen;
        return ReferenceEquals(widget.Layer, top);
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

    private void Visit(Widget widget, UiRect parentRect, float parentOpacity, int depth, UiLayer? layer)
    {
        var own = widget.Object.GetComponent<UiLayer>();
        if (own is not null && own.IsActiveAndEnabled)
            layer = own;
        widget.Layer = layer;
        NoteLayer(layer);
        var rect = Arrange(widget, parentRect, Scale);
        if (widget is Text text && text.Content.Length > 0)
            rect = TextFit.FitText(text, rect, Scale, Measurer);
        else if (widget is Button button)
            rect = TextFit.FitButton(button, rect, Scale, Measurer);
        widget.ScreenRect = rect;
        widget.LayoutStamp = _stamp;
        var opacity = parentOpacity * Math.Clamp(widget.Opacity, 0f, 1f);
        widget.ComputedOpacity = opacity;
        if (widget.Enabled)
            _drawList.Add(widget);

        while (_childBuffers.Count <= depth)
            _childBuffers.Add(new List<Widget>(RoomForChildren));
        var children = _childBuffers[depth];
        children.Clear();
        CollectChildWidgets(widget.Object, children);
        SortByOrder(children);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A layer may sit on an object between the two widgets.
            var childLayer = ReferenceEquals(child.Object.Parent, widget.Object) ? layer : LayerBetween(child.Object.Parent, widget.Object) ?? layer;
            Visit(child, rect, opacity, depth + 1, childLayer);
        }
    }

    private static UiLayer? LayerBetween(Objects.SceneObject? from, Objects.SceneObject stop)
    {
        for (var o = from; o is not null && !ReferenceEquals(o, stop); o = o.Parent)
        {
            var layer = o.GetComponent<UiLayer>();
            if (layer is not null && layer.IsActiveAndEnabled)
                return layer;
        }
        return null;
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
        for (var i = DrawOrder.Count - 1; i >= 0; i--)
        {
            var w = _drawList[i];
            if (!w.IsShown || w.LayoutStamp != _stamp || !w.ScreenRect.Contains(point) || !IsInTopLayer(w))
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
        for (var i = DrawOrder.Count - 1; i >= 0; i--)
        {
            var w = _drawList[i];
            if (w.BlocksPointer && w.IsShown && w.LayoutStamp == _stamp && w.ScreenRect.Contains(point) && IsInTopLayer(w))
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
        KeepFocus();
        UpdatePointer(input);
        HandleKeys(input);
        // A layer over the screen is modal: what it did not use, the game beneath does not get either.
        if (TopLayer is { Kind: > UiLayerKind.Screen })
            input.ConsumeEverything();
        var dt = engine.Clock.UnscaledDeltaTime;
        for (var i = 0; i < DrawOrder.Count; i++)
        {
            if (_drawList[i] is Button b)
                b.EaseColor(dt);
        }
    }

    private bool IsActive(Button b) => b.IsPressable && b.LayoutStamp == _stamp && IsInTopLayer(b);

    /// <summary>When the top layer changes, or the focused button goes, the focus lands on the new layer's main action.</summary>
    private void KeepFocus()
    {
        var top = TopLayer is { Kind: > UiLayerKind.Screen } ? TopLayer : null;
        if (!_focusLayerSet || !ReferenceEquals(top, _focusLayer))
        {
            if (_focusLayerSet && _focusLayer is null && FocusedButton is not null)
                _screenFocus = FocusedButton;
            _focusLayer = top;
            _focusLayerSet = true;
            FocusedButton = top is null && _screenFocus is not null && IsActive(_screenFocus) ? _screenFocus : null;
        }
        if (!IsNavigable)
        {
            FocusedButton = null;
            return;
        }
        if (FocusedButton is null || FocusedButton.IsDestroyed || !IsActive(FocusedButton))
            FocusedButton = MainActionOfTop();
    }

    private Button? MainActionOfTop()
    {
        CollectCandidates();
        Button? enter = null;
        foreach (var b in _candidates)
        {
            if (b.IsMainAction)
                return b;
            if (enter is null && b.EffectiveKey == Key.Enter)
                enter = b;
        }
        return enter ?? (_candidates.Count > 0 ? _candidates[0] : null);
    }

    // The pressable buttons of the top layer in reading order: rows from the top, left to right.
    private void CollectCandidates()
    {
        _candidates.Clear();
        for (var i = 0; i < DrawOrder.Count; i++)
        {
            if (_drawList[i] is Button b && IsActive(b))
                _candidates.Add(b);
        }
        for (var i = 1; i < _candidates.Count; i++)
        {
            var item = _candidates[i];
            var j = i - 1;
            while (j >= 0 && ReadsAfter(_candidates[j], item))
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }
            _candidates[j + 1] = item;
        }
    }

    private static bool ReadsAfter(Button a, Button b)
    {
        var rowA = a.ScreenRect.Y + (a.ScreenRect.Height * 0.5f);
        var rowB = b.ScreenRect.Y + (b.ScreenRect.Height * 0.5f);
        var sameRow = MathF.Abs(rowA - rowB) < Math.Min(a.ScreenRect.Height, b.ScreenRect.Height) * 0.5f;
        return sameRow ? a.ScreenRect.X > b.ScreenRect.X : rowA > rowB;
    }

    private void UpdatePointer(InputState input)
    {
        var over = input.CursorCaptured ? null : ButtonAt(input.MousePosition);
        IsPointerOverInterface = over is not null || TopLayer is { Kind: > UiLayerKind.Screen }
            || (!input.CursorCaptured && IsBlockedAt(input.MousePosition));
        if (HoveredButton is not null && !ReferenceEquals(HoveredButton, over))
        {
            HoveredButton.IsHovered = false;
            HoveredButton.IsHeld = false;
        }
        HoveredButton = over;
        if (over is not null)
            over.IsHovered = true;
        // The pointer moving onto a button takes the focus there, so there is one highlight, not two.
        var moved = input.MousePosition != _lastPointer;
        _lastPointer = input.MousePosition;
        if (moved && over is not null && IsNavigable)
            FocusedButton = over;

        if (input.GetMouseButtonDown(MouseButton.Left))
            PressedButton = over;
        if (PressedButton is not null && !IsActive(PressedButton))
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

    /// <summary>
    /// Keys and pad buttons for the top layer, one press a frame: Enter, Space or A press the focus
    /// (Space not when a button there has it for its own key); otherwise a button's own key or pad button presses it; otherwise the arrows, Tab and the
    /// d-pad move the focus. Whatever was used is consumed.
    /// </summary>
    private void HandleKeys(InputState input)
    {
        if (_capture is not null)
        {
            CaptureKey(input);
            return;
        }
        if (IsNavigable && FocusedButton is { } focused && IsActive(focused))
        {
            if (TakeKey(input, Key.Enter) || (!HasOwnKey(Key.Space) && TakeKey(input, Key.Space)) || TakePad(input, PadButton.A))
            {
                focused.Press();
                return;
            }
        }
        for (var i = DrawOrder.Count - 1; i >= 0; i--)
        {
            if (_drawList[i] is not Button b || !IsActive(b))
                continue;
            var key = b.EffectiveKey;
            var pad = b.EffectivePadButton;
            if ((key != Key.None && TakeKey(input, key)) || (pad != PadButton.None && TakePad(input, pad)))
            {
                b.Press();
                return;
            }
        }
        if (!IsNavigable)
            return;
        if (TakeKey(input, Key.Up) || TakePad(input, PadButton.DpadUp))
            MoveFocus(new Vector2(0f, -1f));
        else if (TakeKey(input, Key.Down) || TakePad(input, PadButton.DpadDown))
            MoveFocus(new Vector2(0f, 1f));
        else if (TakeKey(input, Key.Left) || TakePad(input, PadButton.DpadLeft))
            MoveFocus(new Vector2(-1f, 0f));
        else if (TakeKey(input, Key.Right) || TakePad(input, PadButton.DpadRight))
            MoveFocus(new Vector2(1f, 0f));
        else if (TakeKey(input, Key.Tab))
            StepFocus(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
    }

    // Whether a pressable button of the top layer answers to this key itself (Space pausing a
    // replay's bar, say): then the key is that button's, not another press of the focus.
    private bool HasOwnKey(Key key)
    {
        for (var i = 0; i < DrawOrder.Count; i++)
        {
            if (_drawList[i] is Button b && b.EffectiveKey == key && IsActive(b))
                return true;
        }
        return false;
    }

    private Action<Key>? _capture;

    /// <summary>True while the next key pressed is being taken for a rebinding.</summary>
    public bool IsCapturingKey => _capture is not null;

    /// <summary>
    /// The next key the player presses goes to <paramref name="onKey"/> and to nothing else (Esc
    /// included, so the caller decides what Esc means); Alt and Ctrl chords are not taken.
    /// </summary>
    public void CaptureNextKey(Action<Key> onKey)
    {
        ArgumentNullException.ThrowIfNull(onKey);
        _capture = onKey;
    }

    public void CancelKeyCapture() => _capture = null;

    private void CaptureKey(InputState input)
    {
        foreach (var key in AllKeys)
        {
            if (key == Key.None || !input.GetKeyDown(key))
                continue;
            input.ConsumeKey(key);
            var onKey = _capture!;
            _capture = null;
            onKey(key);
            return;
        }
    }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private static bool TakeKey(InputState input, Key key)
    {
        if (!input.GetKeyDown(key))
            return false;
        input.ConsumeKey(key);
        return true;
    }

    private static bool TakePad(InputState input, PadButton button)
    {
        if (!input.GetPadButtonDown(button))
            return false;
        input.ConsumePadButton(button);
        return true;
    }

    /// <summary>
    /// Moves the focus that way: to the nearest pressable button of the top layer in line with the
    /// focused one (sharing its row for left and right, its column for up and down), else to the
    /// nearest one less than 45 degrees off the way; it stays at an edge.
    /// </summary>
    public void MoveFocus(Vector2 direction)
    {
        CollectCandidates();
        if (FocusedButton is null || !IsActive(FocusedButton))
        {
            FocusedButton = MainActionOfTop();
            return;
        }
        var rect = FocusedButton.ScreenRect;
        var from = rect.Center;
        Button? inLine = null;
        Button? aside = null;
        var inLineScore = float.MaxValue;
        var asideScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (ReferenceEquals(b, FocusedButton))
                continue;
            var v = b.ScreenRect.Center - from;
            var along = Vector2.Dot(v, direction);
            if (along <= 1f)
                continue;
            var across = MathF.Abs((v.X * direction.Y) - (v.Y * direction.X));
            if (InLine(rect, b.ScreenRect, direction))
            {
                if (along < inLineScore)
                {
                    inLineScore = along;
                    inLine = b;
                }
            }
            else if (across < along && along + (across * 2f) < asideScore)
            {
                asideScore = along + (across * 2f);
                aside = b;
            }
        }
        if ((inLine ?? aside) is { } next)
            FocusedButton = next;
    }

    // Whether two buttons overlap across the way of a move: the same row for left and right, the same column for up and down.
    private static bool InLine(UiRect a, UiRect b, Vector2 direction) => direction.X != 0f
        ? Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Top, b.Top) > 0f
        : Math.Min(a.Right, b.Right) - Math.Max(a.Left, b.Left) > 0f;

    /// <summary>Tab order: the next (or previous) button in reading order, round from the last to the first.</summary>
    public void StepFocus(int step)
    {
        CollectCandidates();
        if (_candidates.Count == 0)
            return;
        var at = FocusedButton is null ? -1 : _candidates.IndexOf(FocusedButton);
        var next = at < 0 ? 0 : ((at + step) % _candidates.Count + _candidates.Count) % _candidates.Count;
        FocusedButton = _candidates[next];
    }

    /// <summary>Gives a button of the top layer the focus (false when it is not pressable there).</summary>
    public bool Focus(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!IsActive(button) || !IsNavigable)
            return false;
        FocusedButton = button;
        return true;
    }

    /// <summary>
    /// Presses, as a click would, the shown pressable button of the top layer whose object name or
    /// label is <paramref name="name"/> (ignoring case), the topmost one if several match. Otherwise
    /// false, with the reason in <paramref name="error"/>: a player could not press it either.
    /// </summary>
    public bool TryClick(string name, out string error)
    {
        ArgumentNullException.ThrowIfNull(name);
        var wanted = name.Trim();
        if (TryPress(wanted))
        {
            error = "";
            return true;
        }
        Button? seen = null;
        foreach (var w in LiveWidgets)
        {
            if (w is Button b && !b.IsDestroyed && Matches(b, wanted))
            {
                seen = b;
                if (b.IsPressable)
                    break;
            }
        }
        error = seen switch
        {
            null => $"no button is named or labelled \"{wanted}\"",
            { IsShown: false } => $"the button \"{seen.Name}\" is hidden",
            { IsPressable: true } when TopLayer is not null => $"the button \"{seen.Name}\" is under the open {Describe(TopLayer.Kind)} \"{TopLayer.Name}\", which takes every input until it is closed",
            _ => $"the button \"{seen.Name}\" cannot be pressed now",
        };
        return false;
    }

    private static string Describe(UiLayerKind kind) => kind switch
    {
        UiLayerKind.Ad => "ad",
        UiLayerKind.Dialog => "dialog",
        UiLayerKind.Panel => "panel",
        _ => "screen layer",
    };

    /// <summary>Presses the topmost pressable button with this name or label, as <see cref="TryClick"/> does, without saying why when there is none (nothing is allocated).</summary>
    public bool TryPress(string name)
    {
        var b = Pressable(name);
        b?.Press();
        return b is not null;
    }

    /// <summary>Whether the pressable button of that name or label is on screen, without pressing it.</summary>
    public bool IsPressable(string name) => Pressable(name) is not null;

    private Button? Pressable(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Layout((int)ScreenSize.X, (int)ScreenSize.Y);
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            if (_drawList[i] is Button b && IsActive(b) && Matches(b, name))
                return b;
        }
        return null;
    }

    private static bool Matches(Button b, string name) =>
        string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase) ||
        (b.Label.Length > 0 && string.Equals(b.Label, name, StringComparison.OrdinalIgnoreCase));
}
