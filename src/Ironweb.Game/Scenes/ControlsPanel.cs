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
        var t = Strings.StringTable.Of(scene.Engine);
        var (root, window) = MenuKit.Dialog(scene, "Controls__Panel", t["controls.heading"], new Vector2(Width, 600f));
        var w = window.Object;
        var view = w.AddComponent(new ControlsView { Root = root });
        opener.OnClick = view.Open;

        view.FieldOfView = Stepper(w, 0, "controls.fieldOfView", "FieldOfViewDown", "FieldOfViewUp", view.FieldOfViewDown, view.FieldOfViewUp);
        view.UiScale = Stepper(w, 1, "controls.uiScale", "UiScaleDown", "UiScaleUp", view.UiScaleDown, view.UiScaleUp);
        view.ShakeReduction = Stepper(w, 2, "controls.shake", "ShakeReductionDown", "ShakeReductionUp", view.ShakeReductionDown, view.ShakeReductionUp);
        view.ArrowKeys = Choice(w, 0, "controls.arrowKeys", "ArrowKeysChoice", view.ToggleArrowKeys);
        view.GunAim = Choice(w, 1, "controls.gunAim", "GunAimChoice", view.ToggleGunAim);
        view.StepKeys = Choice(w, 2, "controls.stepKeys", "StepKeysChoice", view.ToggleStepKeys);

        var actions = ActionMap.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var column = (int)(i / KeyRows);
            var row = i % (int)KeyRows;
            var x = 48f + (column * (KeyColumnWidth + KeyColumnGap));
            var y = FirstKeyRow + (row * RowHeight);
            Ui.Text(w, $"{action} caption", ActionTitle(t, action), Anchor.TopLeft, new Vector2(x, y + 6f), new Vector2(KeyColumnWidth - 112f, 34f), 19f, TextAlign.Left, UiTheme.TextMain);
            var key = UiTheme.Secondary(Ui.Button(w, $"Rebind {action}", "", Anchor.TopLeft, new Vector2(x + KeyColumnWidth - 108f, y), new Vector2(108f, 46f), () => view.BeginRebind(action)));
            key.FontSize = 19f;
            key.Interactable = ActionMap.IsRebindable(action);
            view.KeyButtons[action] = key;
        }

        view.Status = Ui.Text(w, "ControlsStatus", "", Anchor.TopLeft, new Vector2(48f, FirstKeyRow + (KeyRows * RowHeight) + 2f), new Vector2(Width - 96f, 30f), 18f, TextAlign.Center, UiTheme.TextDim);
        var reset = UiTheme.Secondary(Ui.Button(w, "ResetControls", t["controls.reset"], Anchor.BottomLeft, new Vector2(48f, -28f), new Vector2(320f, 58f), view.ResetToDefaults));
        reset.FontSize = 20f;
        var close = UiTheme.Secondary(Ui.Button(w, "CloseControls", t["common.close"], Anchor.BottomRight, new Vector2(-48f, -28f), new Vector2(240f, 58f), view.Close, Key.Escape));
        close.Icon = IconKind.Close;
        view.Refresh();
        return root;
    }

    /// <summary>Left edge of one of the page's three columns.</summary>
    private static float ColumnX(int column) => 48f + (column * (KeyColumnWidth + KeyColumnGap));

    /// <summary>An action's name as the player reads it.</summary>
    public static string ActionTitle(Strings.StringTable t, InputAction action) => t["action." + action];

    /// <summary>Why a key cannot be given to an action, in the player's language (the key map refuses it for the same reasons).</summary>
    public static string Refusal(Strings.StringTable t, ActionMap map, InputAction action, Key key)
    {
        if (!ActionMap.IsRebindable(action))
            return t.Format("controls.refusal.fixed", ActionTitle(t, action), KeyNames.Long(map.KeyOf(action)));
        if (ActionMap.IsReserved(key) && !(ActionMap.IsLook(action) && ActionMap.IsArrow(key)))
            return t.Format("controls.refusal.reserved", KeyNames.Long(key));
        return t.Format("controls.refusal.taken", KeyNames.Long(key), map.ActionOn(key) is { } other ? ActionTitle(t, other) : "");
    }

    /// <summary>A caption's text in force and the English name its objects keep.</summary>
    private static (string Name, string Text) Caption(SceneObject window, string key) => (Strings.StringTable.English(key), Strings.StringTable.Of(window.Engine)[key]);

    /// <summary>A value with a step down and a step up, its caption above.</summary>
    private static Text Stepper(SceneObject window, int column, string captionKey, string down, string up, Action onDown, Action onUp)
    {
        var x = ColumnX(column);
        const float y = 78f;
        var (caption, text) = Caption(window, captionKey);
        Ui.Text(window, caption, text, Anchor.TopLeft, new Vector2(x, y), new Vector2(KeyColumnWidth, 26f), 18f, TextAlign.Left, UiTheme.TextMain);
        var minus = UiTheme.Secondary(Ui.Button(window, down, "-", Anchor.TopLeft, new Vector2(x, y + 28f), new Vector2(52f, 44f), onDown));
        minus.FontSize = 26f;
        var value = Ui.Text(window, caption + " value", "", Anchor.TopLeft, new Vector2(x + 56f, y + 32f), new Vector2(KeyColumnWidth - 168f, 36f), 22f, TextAlign.Center, UiTheme.Accent);
        value.Bold = true;
        var plus = UiTheme.Secondary(Ui.Button(window, up, "+", Anchor.TopLeft, new Vector2(x + KeyColumnWidth - 108f, y + 28f), new Vector2(52f, 44f), onUp));
        plus.FontSize = 26f;
        return value;
    }

    /// <summary>A choice between two ways, on one button that shows the way in force and switches to the other.</summary>
    private static Button Choice(SceneObject window, int column, string captionKey, string name, Action onToggle)
    {
        var x = ColumnX(column);
        const float y = 152f;
        var (caption, text) = Caption(window, captionKey);
        Ui.Text(window, caption, text, Anchor.TopLeft, new Vector2(x, y), new Vector2(KeyColumnWidth, 26f), 18f, TextAlign.Left, UiTheme.TextMain);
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
        /// <summary>
        /// The action whose new key is awaited, or null when no rebind is open. Refresh uses it to
        /// pick the button that reads PRESS A KEY.
        /// </summary>
        private InputAction? _waitingFor;

        private UiSystem Interface => UiSystem.For(Engine);

        private Strings.StringTable T => Strings.StringTable.Of(Engine);

        public void Open()
        {
            MainMenuHandler.PlayClick(Engine);
            Status.Content = T["controls.status.choose"];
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
        private static readonly (Key Left, Key Right) FirstStepKeys = (Key.A, Key.D);

        private static readonly (Key Left, Key Right) SideStepKeys = (Key.Q, Key.E);

        /// <summary>A pair of stepping keys as the choice's button names it ("A AND D").</summary>
        private static string PairLabel(Strings.StringTable t, (Key Left, Key Right) keys) =>
            t.Format("controls.stepKeys.pair", KeyNames.Short(keys.Left).ToUpperInvariant(), KeyNames.Short(keys.Right).ToUpperInvariant());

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
            var t = T;
            var pair = t.Format("controls.stepKeys.keys", KeyNames.Long(wanted.Left), KeyNames.Long(wanted.Right));
            var key = Holder(map, wanted.Left) is not null ? wanted.Left : wanted.Right;
            if (Holder(map, key) is { } holder)
            {
                Status.Content = t.Format("controls.stepKeys.taken", KeyNames.Long(key), ActionTitle(t, holder), PairLabel(t, wanted));
                Status.Color = UiTheme.Danger;
            }
            else if (PcSettings.RebindAll(Engine, [(InputAction.MoveLeft, wanted.Left), (InputAction.MoveRight, wanted.Right)], out var refusal))
            {
                Status.Content = t.Format("controls.stepKeys.done", pair);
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

        private static string StepKeysLabel(Strings.StringTable t, ActionMap map) =>
            (map.KeyOf(InputAction.MoveLeft), map.KeyOf(InputAction.MoveRight)) switch
            {
                var (l, r) when l == FirstStepKeys.Left && r == FirstStepKeys.Right => PairLabel(t, FirstStepKeys),
                var (l, r) when l == SideStepKeys.Left && r == SideStepKeys.Right => PairLabel(t, SideStepKeys),
                _ => t["controls.stepKeys.other"],
            };

        /// <summary>
        /// Applies one step through PcSettings, then shows what the settings now hold rather than a
        /// value worked out here. No range is checked in this method.
        /// </summary>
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
            Status.Content = T.Format("controls.status.waiting", ActionTitle(T, action), KeyNames.Long(Input.Actions.KeyOf(action)));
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
                Status.Content = T.Format("controls.status.kept", ActionTitle(T, action), KeyNames.Long(Input.Actions.KeyOf(action)));
                Status.Color = UiTheme.TextDim;
            }
            else if (PcSettings.Rebind(Engine, action, key, out _))
            {
                Status.Content = T.Format("controls.status.moved", ActionTitle(T, action), KeyNames.Long(key));
                Status.Color = UiTheme.Success;
            }
            else
            {
                Status.Content = Refusal(T, Input.Actions, action, key);
                Status.Color = UiTheme.Danger;
            }
            Refresh();
        }

        public void ResetToDefaults()
        {
            MainMenuHandler.PlayClick(Engine);
            StopWaiting();
            PcSettings.ResetKeys(Engine);
            Status.Content = T["controls.status.reset"];
            Status.Color = UiTheme.TextDim;
            Refresh();
        }

        private void StopWaiting()
        {
            _waitingFor = null;
            Interface.CancelKeyCapture();
        }

        /// <summary>
        /// Covers the page being hidden by a route other than Close, so that no capture outlives
        /// it. Running StopWaiting twice leaves the same state.
        /// </summary>
        protected override void OnHidden() => StopWaiting();

        public void Refresh()
        {
            var controls = PcSettings.Of(Engine).Controls;
            var t = T;
            FieldOfView.Content = t.Format("common.degrees", (int)controls.FieldOfView);
            UiScale.Content = SettingsPage.Percent(t, controls.UiScale);
            ShakeReduction.Content = SettingsPage.Percent(t, controls.ShakeReduction);
            ArrowKeys.Label = controls.ArrowKeysWalk ? t["controls.arrowKeys.walk"] : t["controls.arrowKeys.turn"];
            GunAim.Label = controls.AimGunWithMouse ? t["controls.gunAim.mouse"] : t["controls.gunAim.drag"];
            StepKeys.Label = StepKeysLabel(t, Input.Actions);
            foreach (var (action, button) in KeyButtons)
                button.Label = _waitingFor == action ? t["controls.pressKey"] : KeyNames.Short(Input.Actions.KeyOf(action)).ToUpperInvariant();
        }
    }
}
