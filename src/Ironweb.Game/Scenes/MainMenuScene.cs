/*
 * Builds the main menu scene in one pass and wires its controls to a MainMenuHandler component.
 * Build lays out the yard, the spider train, the side column and the corner switches, then creates
 * the dialogs and stores their roots in the handler's fields. Settings presses take another path:
 * SettingsView sends them through PcSettings and redraws its rows from what is stored. A language
 * change reloads the whole scene, and flags on GameSession carry over what the next build must
 * show, such as reopened settings or a failure notice.
 */
using System.Globalization;
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Menus;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The main menu: the spider train waiting in the dusk yard, the game's title and its four
/// actions on the left, the music and sound switches in the corner, and the information,
/// settings and exit panels over it all.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Nearly opaque, so the "off" picture hides the "on" icon of the button beneath it.
    /// </summary>
    private static readonly ColorRgba SwitchFill = new(0.17f, 0.19f, 0.23f, 0.96f);

    /// <summary>
    /// Runs once for a fresh scene and needs a non-null session. Texts are looked up while building
    /// and stay as they are, which is why a language change loads the scene again instead of
    /// updating labels.
    /// </summary>
    public static void Build(Scene scene, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var t = session.Strings;
        MenuKit.DuskLighting(scene);
        MenuKit.Camera(scene, "MenuCamera", new Vector3(-2f, 2.2f, -6f), new Vector3(0.5f, 3.6f, 14f), 52f);
        MenuKit.RailYard(scene);
        var spider = scene.CreateObject("SpiderTrain");
        spider.Transform.Position = new Vector3(5f, 0f, 17f);
        spider.Transform.EulerAngles = new Vector3(0f, 205f, 0f);
        MenuModels.SpiderTrain(spider);

        // Created before the controls because they take its methods as click actions. Its switch
        // and panel fields are still unset here and are filled further down.
        var handler = scene.CreateObject("MainMenuHandler").AddComponent(new MainMenuHandler { GData = session.Data });

        var side = Ui.Panel(scene, "SideBand", Anchor.Left, Vector2.Zero, new Vector2(460f, 0f), MenuKit.BandFill);
        // Full height on any window shape.
        side.AnchorMin = new Vector2(0f, 0f);
        side.AnchorMax = new Vector2(0f, 1f);
        side.CornerRadius = 0f;
        var title = Ui.Text(scene, "GameTitle", t["game.title"], Anchor.TopLeft, new Vector2(56f, 70f), new Vector2(400f, 90f), 84f, TextAlign.Left, UiTheme.TextMain);
        title.Bold = true;
        title.Shadow = true;
        Ui.Text(scene, "Tagline", t["game.tagline"], Anchor.TopLeft, new Vector2(60f, 160f), new Vector2(400f, 30f), 20f, TextAlign.Left, UiTheme.Accent).Bold = true;

        var start = UiTheme.Primary(Ui.Button(scene, "OnPressStartButton", t["main.play"], Anchor.TopLeft, new Vector2(56f, 240f), new Vector2(340f, 72f), handler.OnPressStartButton, Key.Enter));
        start.Icon = IconKind.Play;
        start.FontSize = 30f;
        // The column steps by 70 units: 332, 402, 472, 542. With buttons 58 high that leaves gaps
        // of 12, and the achievements button takes the 472 slot, so moving one entry means moving
        // those below it.
        MenuButton(scene, "SettingsPanel", t["main.settings"], IconKind.Gear, 332f, handler.SettingsPanel, Key.None);
        MenuButton(scene, "InfoPanel", t["main.howToPlay"], IconKind.Info, 402f, handler.InfoPanel, Key.None);
        var achievements = Records.AchievementsPanel.Button(scene, new Vector2(56f, 472f), new Vector2(340f, 58f));
        MenuButton(scene, "ExitPanel", t["main.exit"], IconKind.Exit, 542f, handler.ExitPanel, Key.Escape);

        // The handler receives the "off" picture, not the button, so showing or hiding that object
        // is what changes the switch's look.
        handler.musicOff_BtnState = Switch(scene, "MusicCheck", t["main.music"], IconKind.Music, IconKind.MusicOff, new Vector2(-150f, -40f), handler.MusicCheck);
        handler.soundOff_Btnstate = Switch(scene, "soundCheck", t["main.sound"], IconKind.Sound, IconKind.SoundOff, new Vector2(-40f, -40f), handler.soundCheck);
        Ui.Text(scene, "Version", t["main.version"], Anchor.BottomLeft, new Vector2(56f, -24f), new Vector2(300f, 24f), 16f, TextAlign.Left, UiTheme.TextDim);
        if (scene.Engine.Prefs.NotSavedReason is not null)
        {
            // The reason itself is in the log; the player needs to know before playing a level for nothing.
            Ui.Text(scene, "NotSavedNotice", t["main.notSaved"],
                Anchor.BottomLeft, new Vector2(56f, -54f), new Vector2(390f, 40f), 14f, TextAlign.Left, UiTheme.Accent).Wrap = true;
        }

        // The info, settings and exit dialogs start hidden, because MenuKit.Dialog hides its root
        // unless told otherwise. Their roots go to the handler, whose methods the menu buttons
        // call.
        handler.Info__Panel = BuildInfo(scene, handler, t);
        handler.Settings__Panel = BuildSettings(scene, handler, t);
        handler.Exit__Panel = BuildExit(scene, handler, t);
        handler.Difficulty__Panel = DifficultyPrompt.Build(scene, handler);
        achievements.BuildDialog(scene);
        if (session.ReopenSettings)
        {
            // The language was changed there: the menu is built again in it, with the settings still open.
            session.ReopenSettings = false;
            // Needs the panel built above. The flag is cleared first, so the request counts for
            // this build only and a later visit to the menu starts with the settings closed.
            handler.Settings__Panel.SetShown(true);
        }
        if (session.SceneFailureNotice is { } notice)
        {
            // The text is already held in the local, so clearing the session here keeps the notice
            // from appearing again on the next visit.
            session.SceneFailureNotice = null;
            BuildFailureNotice(scene, notice, t);
        }
    }

    /// <summary>Tells a player who was sent back here that the screen they asked for could not be opened.</summary>
    private static void BuildFailureNotice(Scene scene, string notice, Strings.StringTable t)
    {
        // Shown from the start, since no button opens it. OK hides the root, which is the veil
        // with the window inside; hiding the window alone would leave the veil dimming the menu
        // and taking the pointer.
        var (root, window) = MenuKit.Dialog(scene, "SceneFailureNotice", t["main.failure.heading"], new Vector2(720f, 340f), shown: true);
        var text = Ui.Text(window.Object, "SceneFailureText", notice, Anchor.Top, new Vector2(0f, 96f), new Vector2(640f, 140f), 21f, TextAlign.Center, UiTheme.TextMain);
        text.Wrap = true;
        var ok = UiTheme.Primary(Ui.Button(window.Object, "CloseSceneFailureNotice", t["common.ok"], Anchor.Bottom, new Vector2(0f, -30f), new Vector2(220f, 58f), () => root.SetShown(false), Key.Enter));
        ok.Icon = IconKind.Check;
    }

    private static void MenuButton(Scene scene, string name, string label, IconKind icon, float y, Action onClick, Key key)
    {
        var button = UiTheme.Secondary(Ui.Button(scene, name, label, Anchor.TopLeft, new Vector2(56f, y), new Vector2(340f, 58f), onClick, key));
        button.Icon = icon;
    }

    /// <summary>A round switch; the returned picture is its "off" look, drawn over it while off.</summary>
    private static SceneObject Switch(Scene scene, string name, string caption, IconKind on, IconKind off, Vector2 at, Action onClick)
    {
        // The corner radius of 42 is half of 84, which makes the button a circle. The 76 unit
        // picture centred on it leaves a rim of 4 units all round.
        var button = UiTheme.Secondary(Ui.Button(scene, name, "", Anchor.BottomRight, at, new Vector2(84f, 84f), onClick));
        button.Icon = on;
        button.CornerRadius = 42f;
        var look = Ui.Image(button.Object, "OffLook", Anchor.Center, Vector2.Zero, new Vector2(76f, 76f), off, UiTheme.Danger);
        look.Shape = ImageShape.Circle;
        look.BackColor = SwitchFill;
        // Negative y goes up from the bottom edge. With the button at -40 and 84 high, its top is
        // at 124; the caption starts at 132, 8 units above it.
        Ui.Text(scene, name + "Caption", caption, Anchor.BottomRight, at + new Vector2(0f, -92f), new Vector2(84f, 22f), 15f, TextAlign.Center, UiTheme.TextDim).Shadow = true;
        return look.Object;
    }

    /// <summary>
    /// Shared by the info and settings dialogs. It is returned so that the settings can move it
    /// aside for a second button.
    /// </summary>
    private static Button CloseButton(Panel window, MainMenuHandler handler, Strings.StringTable t)
    {
        var close = UiTheme.Secondary(Ui.Button(window.Object, "OnPressBackButton", t["common.close"], Anchor.Bottom, new Vector2(0f, -28f), new Vector2(240f, 58f), handler.OnPressBackButton, Key.Escape));
        close.Icon = IconKind.Close;
        return close;
    }

    private static SceneObject BuildInfo(Scene scene, MainMenuHandler handler, Strings.StringTable t)
    {
        var (root, window) = MenuKit.Dialog(scene, "Info__Panel", t["main.howToPlay"], new Vector2(720f, 500f));
        var text = Ui.Text(window.Object, "InfoText", "", Anchor.Top, new Vector2(0f, 92f), new Vector2(640f, 300f), 19f, TextAlign.Center, UiTheme.TextMain);
        text.Wrap = true;
        var engine = scene.Engine;
        // The text starts empty and is made by this callback from the current key map and device.
        // The mouse aim setting is read inside the callback, so a later call sees a changed
        // setting.
        ControlsHint.Keep(text, (map, device) => ControlsText.HowToPlay(t, map, device, PcSettings.Of(engine).Controls.AimGunWithMouse));
        CloseButton(window, handler, t);
        return root;
    }

    private static SceneObject BuildExit(Scene scene, MainMenuHandler handler, Strings.StringTable t)
    {
        var (root, window) = MenuKit.Dialog(scene, "Exit__Panel", t["main.exit.heading"], new Vector2(560f, 280f));
        Ui.Text(window.Object, "ExitText", t["main.exit.text"], Anchor.Top, new Vector2(0f, 100f), new Vector2(480f, 30f), 22f, TextAlign.Center, UiTheme.TextDim);
        // Esc stays and Enter quits. In the 560 wide window, two 220 wide buttons with 40 unit
        // margins leave 40 units between them.
        var stay = UiTheme.Secondary(Ui.Button(window.Object, "OnPressBackButton", t["main.exit.stay"], Anchor.BottomLeft, new Vector2(40f, -30f), new Vector2(220f, 58f), handler.OnPressBackButton, Key.Escape));
        stay.Icon = IconKind.ArrowLeft;
        var quit = UiTheme.Dangerous(Ui.Button(window.Object, "QuiteApplication", t["main.exit.quit"], Anchor.BottomRight, new Vector2(-40f, -30f), new Vector2(220f, 58f), handler.QuiteApplication, Key.Enter));
        quit.Icon = IconKind.Exit;
        return root;
    }

    private static SceneObject BuildSettings(Scene scene, MainMenuHandler handler, Strings.StringTable t)
    {
        var (root, window) = MenuKit.Dialog(scene, "Settings__Panel", t["settings.heading"], new Vector2(640f, 600f));
        var w = window.Object;
        // Added before its rows because they take its methods as actions. The six control fields
        // must all be assigned before Refresh runs, as it writes to each of them.
        var view = w.AddComponent(new SettingsView());
        view.Sensitivity = Rows.Stepper(w, 0, "settings.sensitivity", "SensitivityDown", "SensitivityUp", view.SensitivityDown, view.SensitivityUp);
        view.Volume = Rows.Stepper(w, 1, "settings.masterVolume", "VolumeDown", "VolumeUp", view.VolumeDown, view.VolumeUp);
        view.InvertY = Rows.Switch(w, 2, "settings.invertY", "InvertY", view.ToggleInvertY);
        view.Fullscreen = Rows.Switch(w, 3, "settings.fullscreen", "Fullscreen", view.ToggleFullscreen);
        view.Difficulty = Rows.Stepper(w, 4, "settings.difficulty", "DifficultyDown", "DifficultyUp", view.DifficultyDown, view.DifficultyUp);
        view.Language = Rows.Stepper(w, 5, "settings.language", "LanguageDown", "LanguageUp", view.LanguageDown, view.LanguageUp);
        view.LanguageChanged = () =>
        {
            // Set before the load, because Build reads this flag to decide whether the settings
            // open again.
            GameSession.Of(scene.Engine).ReopenSettings = true;
            scene.Engine.Scenes.Load(SceneNames.MainMenu);
        };
        var close = CloseButton(window, handler, t);
        // Moves the button from bottom centre to the right, making room for the controls button:
        // in 640 units they span 360 to 600 and 40 to 280.
        close.SetAnchor(Anchor.BottomRight);
        close.Position = new Vector2(-40f, -28f);
        // Has no click action of its own here; the button is handed to ControlsPanel.Build below.
        var controls = UiTheme.Secondary(Ui.Button(w, "ControlsPanel", t["settings.controls"], Anchor.BottomLeft, new Vector2(40f, -28f), new Vector2(240f, 58f), null));
        controls.Icon = IconKind.Gear;
        ControlsPanel.Build(scene, controls);
        view.Refresh();
        GraphicsSettingsPanel.Build(scene, root, window);
        SoundSettingsPanel.Build(scene, root, window);
        return root;
    }

    /// <summary>
    /// The six rows are numbered 0 to 5. By these numbers row 5 begins at 92 + 5 * 66 = 422 and its
    /// buttons end at 476, above the bottom buttons, whose top is at 600 - 28 - 58 = 514.
    /// </summary>
    private static readonly SettingRows Rows = new(Top: 92f, Pitch: 66f, ButtonSize: 54f, CaptionWidth: 260f, SwitchCaptionWidth: 260f, ValueWidth: 120f, ValueFontSize: 24f);

    /// <summary>Shows the computer settings and changes them; each change is applied and kept at once.</summary>
    private sealed class SettingsView : Component
    {
        /// <summary>
        /// These controls are assigned by BuildSettings, not by the component itself. Steppers give
        /// the text that shows the value, switches give the button.
        /// </summary>
        public Text Sensitivity = null!;
        public Text Volume = null!;
        public Button InvertY = null!;
        public Button Fullscreen = null!;
        public Text Difficulty = null!;
        public Text Language = null!;

        /// <summary>Set when the language changes: every screen's texts are made again, so the menu is built anew with the settings open.</summary>
        public Action? LanguageChanged;

        public void LanguageDown() => StepLanguage(-1);

        public void LanguageUp() => StepLanguage(1);

        /// <summary>
        /// Moves one place through the language list without wrapping. With three languages, a step
        /// of 1 from index 2 is clamped back to 2, so nothing is stored, no click sounds and the
        /// menu is not reloaded. The current language must be in the list, since its index is used
        /// to read it.
        /// </summary>
        private void StepLanguage(int step)
        {
            var languages = Strings.Languages.All;
            var now = Array.IndexOf(languages, PcSettings.LanguageOf(PcSettings.Of(Engine)));
            var next = languages[Math.Clamp(now + step, 0, languages.Length - 1)];
            if (next == languages[now])
                return;
            // The choice is stored before the callback reloads the menu, so the new build can find
            // it.
            Change(s => s.Language = Strings.Languages.Code(next));
            LanguageChanged?.Invoke();
        }

        /// <summary>
        /// Steps by the enum's numeric value and stops at Easy, as DifficultyUp stops at Hard. A
        /// press at the end still clicks and stores the same value.
        /// </summary>
        public void DifficultyDown() => Change(static s => s.Difficulty = (Content.Difficulty)Math.Max((int)Content.Difficulty.Easy, (int)s.Difficulty - 1));

        public void DifficultyUp() => Change(static s => s.Difficulty = (Content.Difficulty)Math.Min((int)Content.Difficulty.Hard, (int)s.Difficulty + 1));

        public void SensitivityDown() => Change(static s => s.MouseSensitivity -= PcSettings.SensitivityStep);

        public void SensitivityUp() => Change(static s => s.MouseSensitivity += PcSettings.SensitivityStep);

        /// <summary>
        /// Rounding to one decimal stops float error from building up over repeated presses:
        /// 0.7000001 becomes 7 after scaling and rounding, then 0.7. A step below 0.05 would be
        /// rounded away.
        /// </summary>
        public void VolumeDown() => Change(static s => s.MasterVolume = MathF.Round((s.MasterVolume - PcSettings.VolumeStep) * 10f) / 10f);

        public void VolumeUp() => Change(static s => s.MasterVolume = MathF.Round((s.MasterVolume + PcSettings.VolumeStep) * 10f) / 10f);

        public void ToggleInvertY() => Change(static s => s.InvertY = !s.InvertY);

        public void ToggleFullscreen() => Change(static s => s.Fullscreen = !s.Fullscreen);

        /// <summary>
        /// The common path for the setting buttons: click sound, store, then redraw from the stored
        /// settings, so the rows show what PcSettings holds rather than what was asked for.
        /// </summary>
        private void Change(Action<PcSettingsData> change)
        {
            MainMenuHandler.PlayClick(Engine);
            PcSettings.Change(Engine, change);
            Refresh();
        }

        /// <summary>
        /// Reads settings and strings afresh on each call; the view keeps no copy of its own.
        /// </summary>
        public void Refresh()
        {
            var s = PcSettings.Of(Engine);
            var t = Strings.StringTable.Of(Engine);
            Sensitivity.Content = t.Number(s.MouseSensitivity, "0.00");
            Volume.Content = SettingsPage.Percent(t, s.MasterVolume);
            Look(t, InvertY, s.InvertY);
            Look(t, Fullscreen, s.Fullscreen);
            // The key is built from the enum member's name, so Easy looks up "difficulty.Easy".
            // Renaming a member changes the key that the string table must contain.
            Difficulty.Content = t["difficulty." + s.Difficulty];
            Language.Content = t["language.name." + PcSettings.LanguageOf(s)];
        }

        /// <summary>
        /// Both branches set a style because the same button goes back and forth; without the
        /// second, a switch turned off would keep its "on" colours.
        /// </summary>
        private static void Look(Strings.StringTable t, Button button, bool on)
        {
            if (on)
                UiTheme.Positive(button);
            else
                UiTheme.Secondary(button);
            button.Label = on ? t["common.on"] : t["common.off"];
            button.Icon = on ? IconKind.Check : IconKind.Close;
        }
    }
}
