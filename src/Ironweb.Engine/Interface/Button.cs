using Ironweb.Engine.Input;

using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Interface;

/// <summary>How a button looks at the moment.</summary>
public enum ButtonState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

/// <summary>
/// A box the player presses: with the mouse (button down and up over the same button), with its
/// <see cref="Key"/>, or from a script by name. Pressing runs <see cref="OnClick"/>, also while the
/// game is paused (time scale 0). <see cref="Widget.Color"/> is the fill in the normal state.
/// </summary>
public sealed class Button : Widget
{
    private ColorRgba _shownColor;
    private bool _shownColorSet;

    public Button()
    {
        Size = new(240f, 56f);
        Color = new ColorRgba(0.16f, 0.19f, 0.24f, 0.95f);
    }

    /// <summary>What the button does; bound by the scene that builds it.</summary>
    public Action? OnClick { get; set; }

    /// <summary>The words on the button.</summary>
    public string Label { get; set; } = "";

    public float FontSize { get; set; } = 24f;

    public ColorRgba LabelColor { get; set; } = new(0.96f, 0.96f, 0.94f);

    /// <summary>An icon drawn before the label (or alone, centred, without a label).</summary>
    public IconKind Icon { get; set; }

    public ColorRgba IconColor { get; set; } = new(0.96f, 0.96f, 0.94f);

    public ColorRgba HoverColor { get; set; } = new(0.24f, 0.29f, 0.36f, 0.97f);

    public ColorRgba PressedColor { get; set; } = new(0.11f, 0.13f, 0.17f, 1f);

    public ColorRgba DisabledColor { get; set; } = new(0.16f, 0.16f, 0.17f, 0.7f);

    public float CornerRadius { get; set; } = 10f;

    public float BorderWidth { get; set; } = 2f;

    public ColorRgba BorderColor { get; set; } = new(1f, 1f, 1f, 0.14f);

    /// <summary>Whether the button can be pressed; a button that cannot is drawn dimmed and lets the pointer through.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>A fixed key that presses the button (the topmost shown one bound to it); shown on it as a key cap.</summary>
    public Key Key { get; set; }

    /// <summary>A game action whose key (from the player's key map) and pad button press the button; it wins over <see cref="Key"/>.</summary>
    public InputAction? Action { get; set; }

    /// <summary>The button the focus lands on when its layer comes on top.</summary>
    public bool IsMainAction { get; set; }

    /// <summary>The key that presses the button now.</summary>
    public Key EffectiveKey => Action is { } a && System is not null ? Engine.Input.Actions.KeyOf(a) : Action is { } d ? ActionMap.DefaultKey(d) : Key;

    /// <summary>A fixed pad button that presses the button, in place of the one matched to its key; shown on it while the pad is in use.</summary>
    public PadButton Pad { get; set; }

    /// <summary>The pad button that presses the button: the action's, its own, or the pad's match of the menu keys.</summary>
    public PadButton EffectivePadButton => Action is { } a ? ActionMap.PadOf(a) : Pad != PadButton.None ? Pad : Key switch
    {
        Key.Enter => PadButton.A,
        Key.Escape => PadButton.B,
        Key.Left => PadButton.LeftBumper,
        Key.Right => PadButton.RightBumper,
        _ => PadButton.None,
    };

    /// <summary>The key cap's text ("E", "Esc", "Space"; "A", "B", "RT" while the pad is in use), or empty when the button has none.</summary>
    public string KeyCapText
    {
        get
        {
            // Enter (and A) press whatever has the focus, so their cap is shown only where the focus is.
            if (System is { ShowsFocus: true } ui && !ReferenceEquals(ui.FocusedButton, this) && EffectiveKey == Key.Enter && ui.IsInTopLayer(this))
                return "";
            if (System is not null && Engine.Input.LastDevice == InputDevice.Gamepad)
                return PadNames.Short(EffectivePadButton);
            var key = EffectiveKey;
            return key == Key.None ? "" : KeyNames.Short(key);
        }
    }

    /// <summary>True while the pointer is over the button (as of the last interface update).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while a mouse press that started on this button is held over it.</summary>
    public bool IsHeld { get; internal set; }

    internal FitResult Fit { get; } = new();

    internal bool HasIcon => Icon != IconKind.None;

    /// <summary>The pixel size the label is drawn at, as of the last layout.</summary>
    public float LabelPixels => Fit.Pixels;

    /// <summary>Where the label is drawn (window pixels, before a press sinks the face), as of the last layout.</summary>
    public UiRect LabelBox { get; internal set; }

    /// <summary>Where the key cap is drawn; empty when there is none.</summary>
    public UiRect CapBox { get; internal set; }

    public float CapPixels { get; internal set; }

    /// <summary>Where the icon is drawn; empty when there is none.</summary>
    public UiRect IconBox { get; internal set; }

    /// <summary>Times the button has been pressed.</summary>
    public int PressCount { get; private set; }

    /// <summary>Unscaled time of the last press (a key or script press shows the pressed look briefly).</summary>
    public double LastPressTime { get; private set; } = double.NegativeInfinity;

    /// <summary>True when it can be pressed now: shown and interactable.</summary>
    public bool IsPressable => IsShown && Interactable;

    /// <summary>The state the button is drawn in.</summary>
    public ButtonState State
    {
        get
        {
            if (!Interactable)
                return ButtonState.Disabled;
            if (IsHeld || (System is not null && Engine.Clock.UnscaledTime - LastPressTime < PressFlashSeconds))
                return ButtonState.Pressed;
            return IsHovered ? ButtonState.Hovered : ButtonState.Normal;
        }
    }

    /// <summary>The fill the button is drawn with now: its state's colour, eased in over a few frames.</summary>
    public ColorRgba ShownColor => _shownColorSet ? _shownColor : LookColor(State);

    internal const double PressFlashSeconds = 0.12;

    public ColorRgba LookColor(ButtonState state) => state switch
    {
        ButtonState.Hovered => HoverColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => Color,
    };

    /// <summary>
    /// Presses the button as a click would: runs <see cref="OnClick"/> (a handler that throws is
    /// logged) and tells the interface. False, doing nothing, when the button is not pressable.
    /// </summary>
    public bool Press()
    {
        if (!IsPressable)
            return false;
        PressCount++;
        LastPressTime = Engine.Clock.UnscaledTime;
        UiSystem.For(Engine).NotifyPressed(this);
        try
        {
            OnClick?.Invoke();
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"Button \"{Name}\" handler failed: {ex}");
            Engine.CountError();
        }
        return true;
    }

    internal void EaseColor(float unscaledDelta)
    {
        var target = LookColor(State);
        if (!_shownColorSet)
        {
            _shownColor = target;
            _shownColorSet = true;
            return;
        }
        // About 60 ms to settle: quick enough to feel immediate, soft enough not to flicker.
        var t = 1f - MathF.Exp(-unscaledDelta / 0.02f);
        _shownColor = ColorRgba.Lerp(_shownColor, target, t);
    }
}
