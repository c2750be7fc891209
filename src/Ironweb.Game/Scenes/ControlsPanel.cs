using System.Globalization;
using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.Menus;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The settings' controls page: every action with its key (press a key's button, then the new
/// key; a key another action has is refused with a message), reset to defaults, the field of
/// view, the interface size, how much camera shake to take away, whether the arrow keys turn or walk,
/// how the mounted gun aims and which pair of keys steps aside (A and D, or Q and E once E is free:
/// the pair is refused with the reason while another action has one of its keys).
/// Each change is applied and kept at once.
/// </summary>
internal static class ControlsPanel
{
    private const float Width = 880f;
    private const float KeyColumnWidth = 248f;
    private const float KeyColumnGap = 20f;
    private const float RowHeight = 48f;
    private const float KeyRows = 5;
    private const float FirstKeyRow = 232f;

    /// <summary>Builds the page (hidden) and returns its root; <paramref name="opener"/> is the settings button that shows it.</summary>
    public static SceneObject Build(Scene scene, Button opener)
    {
        ArgumentNullException.ThrowIfNull(opener);
        var (root, window) = MenuKit.Dialog(scene, "Controls__Panel", "CONTROLS", new Vector2(Width, 600f));
        var w = window.Object;
        var view = w.AddComponent(new ControlsView { Root = root });
        opener.OnClick = view.Open;

        view.FieldOfView = Stepper(w, 0, "Field of view", "FieldOfViewDown", "FieldOfViewUp", view.FieldOfViewDown, view.FieldOfViewUp);
        view.UiScale = Stepper(w, 1, "Interface size", "UiScaleDown", "UiScaleUp", view.UiScaleDown, view.UiScaleUp);
        view.ShakeReduction = Stepper(w, 2, "Reduce camera shake", "ShakeReductionDown", "ShakeReductionUp", view.ShakeReductionDown, view.ShakeReductionUp);
        view.ArrowKeys = Choice(w, 0, "Arrow keys", "ArrowKeysChoice", view.ToggleArrowKeys);
        view.GunAim = Choice(w, 1, "Aim the gun", "GunAimChoice", view.ToggleGunAim);
        view.StepKeys = Choice(w, 2, "Step aside with", "StepKeysChoice", view.ToggleStepKeys);

        var actions = ActionMap.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var column = (int)(i / KeyRows);
            var row = i % (int)KeyRows;
            var x = 48f + (column * (KeyColumnWidth + KeyColumnGap));
            var y = FirstKeyRow + (row * RowHeight);
            Ui.Text(w, $"{action} caption", ActionMap.Title(action), Anchor.TopLeft, new Vector2(x, y + 6f), new Vector2(KeyColumnWidth - 112f, 34f), 19f, TextAlign.Left, UiTheme.TextMain);
            var key = UiTheme.Secondary(Ui.Button(w, $"Rebind {action}", "", Anchor.TopLeft, new Vector2(x + KeyColumnWidth - 108f, y), new Vector2(108f, 46f), () => view.BeginRebind(action)));
            key.FontSize = 19f;
            key.Interactable = ActionMap.IsRebindable(action);
            view.KeyButtons[action] = key;
        }

        view.Status = Ui.Text(w, "ControlsStatus", "", Anchor.TopLeft, new Vector2(48f, FirstKeyRow + (KeyRows * RowHeight) + 2f), new Vector2(Width - 96f, 30f), 18f, TextAlign.Center, UiTheme.TextDim);
        var reset = UiTheme.Secondary(Ui.Button(w, "ResetControls", "RESET TO DEFAULTS", Anchor.BottomLeft, new Vector2(48f, -28f), new Vector2(320f, 58f), view.ResetToDefaults));
        reset.FontSize = 20f;
        var close = UiTheme.Secondary(Ui.Button(w, "CloseControls", "CLOSE", Anchor.BottomRight, new Vector2(-48f, -28f), new Vector2(240f, 58f), view.Close, Key.Escape));
        close.Icon = IconKind.Close;
        view.Refresh();
        return root;
    }

    /// <summary>Left edge of one of the page's three columns.</summary>
    private static float ColumnX(int column) => 48f + (column * (KeyColumnWidth + KeyColumnGap));

    /// <summary>A value with a step down and a step up, its caption above.</summary>
    private static Text Stepper(SceneObject window, int column, string caption, string down, string up, Action onDown, Action onUp)
    {
        var x = ColumnX(column);
        const float y = 78f;
        Ui.Text(window, caption, caption, Anchor.TopLeft, new Vector2(x, y), new Vector2(KeyColumnWidth, 26f), 18f, TextAlign.Left, UiTheme.TextMain);
        var minus = UiTheme.Secondary(Ui.Button(window, down, "-", Anchor.TopLeft, new Vector2(x, y + 28f), new Vector2(52f, 44f), onDown));
        minus.FontSize = 26f;
        var value = Ui.Text(window, caption + " value", "", Anchor.TopLeft, new Vector2(x + 56f, y + 32f), new Vector2(KeyColumnWidth - 168f, 36f), 22f, TextAlign.Center, UiTheme.Accent);
        value.Bold = true;
        var plus = UiTheme.Secondary(Ui.Button(window, up, "+", Anchor.TopLeft, new Vector2(x + KeyColumnWidth - 108f, y + 28f), new Vector2(52f, 44f), onUp));
        plus.FontSize = 26f;
        return value;
    }

    /// <summary>A choice between two ways, on one button that shows the way in force and switches to the other.</summary>
    private static Button Choice(SceneObject window, int column, string caption, string name, Action onToggle)
    {
        var x = ColumnX(column);
        const float y = 152f;
        Ui.Text(window, caption, caption, Anchor.TopLeft, new Vector2(x, y), new Vector2(KeyColumnWidth, 26f), 18f, TextAlign.Left, UiTheme.TextMain);
        var button = UiTheme.Secondary(Ui.Button(window, name, "", Anchor.TopLeft, new Vector2(x, y + 26f), new Vector2(KeyColumnWidth, 42f), onToggle));
        button.FontSize = 17f;
        return button;
    }

    /// <summary>Shows the controls and changes them.</summary>
    internal sealed class ControlsView : Component
    {
        public SceneObject Root = null!;
        public Text FieldOfView = null!;
        public Text UiScale = null!;
        public Text ShakeReduction = null!;
        public Text Status = null!;
        public Button ArrowKeys = null!;
        public Button GunAim = null!;
        public Button StepKeys = null!;
        public readonly Dictionary<InputAction, Button> KeyButtons = [];
        private InputAction? _waitingFor;

        private UiSystem Interface => UiSystem.For(Engine);

        public void Open()
        {
            MainMenuHandler.PlayClick(Engine);
            Status.Content = "Choose an action to give it another key.";
            Status.Color = UiTheme.TextDim;
            Refresh();
            Root.SetShown(true);
        }

        public void Close()
        {
            MainMenuHandler.PlayClick(Engine);
            StopWaiting();
            Root.SetShown(false);
        }

        public void FieldOfViewDown() => ChangeView(static c => c.FieldOfView -= ControlSettings.FieldOfViewStep);

        public void FieldOfViewUp() => ChangeView(static c => c.FieldOfView += ControlSettings.FieldOfViewStep);

        public void UiScaleDown() => ChangeView(static c => c.UiScale -= ControlSettings.UiScaleStep);

        public void UiScaleUp() => ChangeView(static c => c.UiScale += ControlSettings.UiScaleStep);

        public void ShakeReductionDown() => ChangeView(static c => c.ShakeReduction -= ControlSettings.ShakeReductionStep);

        public void ShakeReductionUp() => ChangeView(static c => c.ShakeReduction += ControlSettings.ShakeReductionStep);

        public void ToggleArrowKeys() => ChangeView(static c => c.ArrowKeysWalk = !c.ArrowKeysWalk);

        public void ToggleGunAim() => ChangeView(static c => c.AimGunWithMouse = !c.AimGunWithMouse);

        /// <summary>The two ways of stepping aside the page offers: the first keys, and the older layout's Q and E.</summary>
        private static readonly (Key Left, Key Right, string Label) FirstStepKeys = (Key.A, Key.D, "A AND D");

        private static readonly (Key Left, Key Right, string Label) SideStepKeys = (Key.Q, Key.E, "Q AND E");

        /// <summary>
        /// Switches stepping aside between A and D and Q and E (from any other keys, back to A and
        /// D). Both keys move together or not at all; a key another action has is refused with the
        /// reason and what to do, never shared.
        /// </summary>
        public void ToggleStepKeys()
        {
            MainMenuHandler.PlayClick(Engine);
            StopWaiting();
            var map = Input.Actions;
            var onFirst = map.KeyOf(InputAction.MoveLeft) == FirstStepKeys.Left && map.KeyOf(InputAction.MoveRight) == FirstStepKeys.Right;
            var wanted = onFirst ? SideStepKeys : FirstStepKeys;
            var pair = $"{KeyNames.Long(wanted.Left)} and {KeyNames.Long(wanted.Right)}";
            var key = Holder(map, wanted.Left) is not null ? wanted.Left : wanted.Right;
            if (Holder(map, key) is { } holder)
            {
                Status.Content = $"{KeyNames.Long(key)} is used for {ActionMap.Title(holder)}: give {ActionMap.Title(holder)} another key first, then choose {wanted.Label}.";
                Status.Color = UiTheme.Danger;
            }
            else if (PcSettings.RebindAll(Engine, [(InputAction.MoveLeft, wanted.Left), (InputAction.MoveRight, wanted.Right)], out var refusal))
            {
                Status.Content = $"{pair} now step aside.";
                Status.Color = UiTheme.Success;
            }
            else
            {
                Status.Content = refusal;
                Status.Color = UiTheme.Danger;
            }
            Refresh();
        }

        // The action other than stepping aside that has the key, if any.
        private static InputAction? Holder(ActionMap map, Key key) =>
            map.ActionOn(key) is { } action && action is not (InputAction.MoveLeft or InputAction.MoveRight) ? action : null;

        private static string StepKeysLabel(ActionMap map) =>
            (map.KeyOf(InputAction.MoveLeft), map.KeyOf(InputAction.MoveRight)) switch
            {
                var (l, r) when l == FirstStepKeys.Left && r == FirstStepKeys.Right => FirstStepKeys.Label,
                var (l, r) when l == SideStepKeys.Left && r == SideStepKeys.Right => SideStepKeys.Label,
                _ => "OTHER KEYS",
            };

        private void ChangeView(Action<ControlSettings> change)
        {
            MainMenuHandler.PlayClick(Engine);
            PcSettings.Change(Engine, data => change(data.Controls));
            Refresh();
        }

        public void BeginRebind(InputAction action)
        {
            MainMenuHandler.PlayClick(Engine);
            _waitingFor = action;
            Status.Content = $"Press the new key for {ActionMap.Title(action)}  (Esc keeps {KeyNames.Long(Input.Actions.KeyOf(action))})";
            Status.Color = UiTheme.Accent;
            Refresh();
            Interface.CaptureNextKey(OnKey);
        }

        private void OnKey(Key key)
        {
            if (_waitingFor is not { } action)
                return;
            _waitingFor = null;
            if (key == Key.Escape)
            {
                Status.Content = $"{ActionMap.Title(action)} stays on {KeyNames.Long(Input.Actions.KeyOf(action))}.";
                Status.Color = UiTheme.TextDim;
            }
            else if (PcSettings.Rebind(Engine, action, key, out var refusal))
            {
                Status.Content = $"{ActionMap.Title(action)} is now on {KeyNames.Long(key)}.";
                Status.Color = UiTheme.Success;
            }
            else
            {
                Status.Content = refusal;
                Status.Color = UiTheme.Danger;
            }
            Refresh();
        }

        public void ResetToDefaults()
        {
            MainMenuHandler.PlayClick(Engine);
            StopWaiting();
            PcSettings.ResetKeys(Engine);
            Status.Content = "Every action is back on its first key.";
            Status.Color = UiTheme.TextDim;
            Refresh();
        }

        private void StopWaiting()
        {
            _waitingFor = null;
            Interface.CancelKeyCapture();
        }

        protected override void OnHidden() => StopWaiting();

        public void Refresh()
        {
            var controls = PcSettings.Of(Engine).Controls;
            FieldOfView.Content = ((int)controls.FieldOfView).ToString(CultureInfo.InvariantCulture) + "°";
            UiScale.Content = ((int)MathF.Round(controls.UiScale * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
            ShakeReduction.Content = ((int)MathF.Round(controls.ShakeReduction * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
            ArrowKeys.Label = controls.ArrowKeysWalk ? "WALK" : "TURN AND LOOK";
            GunAim.Label = controls.AimGunWithMouse ? "MOUSE MOVES IT" : "DRAG WITH LEFT";
            StepKeys.Label = StepKeysLabel(Input.Actions);
            foreach (var (action, button) in KeyButtons)
                button.Label = _waitingFor == action ? "PRESS A KEY" : KeyNames.Short(Input.Actions.KeyOf(action)).ToUpperInvariant();
        }
    }
}
