using System.Numerics;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.Menus;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The sound part of the settings: the master, music, effects and interface volumes (0-100 % in
/// steps of 10) and the captions switch. Each change is heard at once and kept in the PC settings;
/// the music and sound switches of the main menu keep their own meaning beside these.
/// </summary>
public static class SoundSettingsPanel
{
    /// <summary>Adds the button that opens the sound panel to the settings window, and the panel itself.</summary>
    public static void Build(Scene scene, SceneObject settingsRoot, Panel settingsWindow)
    {
        ArgumentNullException.ThrowIfNull(settingsRoot);
        ArgumentNullException.ThrowIfNull(settingsWindow);
        var t = Strings.StringTable.Of(scene.Engine);
        var (root, window) = MenuKit.Dialog(scene, "Sound__Panel", t["sound.heading"], new Vector2(640f, 560f));
        var w = window.Object;
        var view = w.AddComponent(new View { SettingsRoot = settingsRoot, Root = root });
        var open = UiTheme.Secondary(Ui.Button(settingsWindow.Object, "SoundPanel", t["sound.open"], Anchor.TopLeft, new Vector2(22f, 18f), new Vector2(150f, 44f), view.Open));
        open.FontSize = 18f;

        view.Master = Rows.Stepper(w, 0, "settings.masterVolume", "SoundMasterDown", "SoundMasterUp", () => view.Step(Volume.Master, -1), () => view.Step(Volume.Master, 1));
        view.Music = Rows.Stepper(w, 1, "sound.music", "MusicVolumeDown", "MusicVolumeUp", () => view.Step(Volume.Music, -1), () => view.Step(Volume.Music, 1));
        view.Effects = Rows.Stepper(w, 2, "sound.effects", "EffectsVolumeDown", "EffectsVolumeUp", () => view.Step(Volume.Effects, -1), () => view.Step(Volume.Effects, 1));
        view.Interface = Rows.Stepper(w, 3, "sound.interface", "InterfaceVolumeDown", "InterfaceVolumeUp", () => view.Step(Volume.Interface, -1), () => view.Step(Volume.Interface, 1));
        view.Captions = Rows.Switch(w, 4, "sound.captions", "Captions", view.ToggleCaptions);
        var back = UiTheme.Secondary(Ui.Button(w, "CloseSound", t["common.back"], Anchor.Bottom, new Vector2(0f, -28f), new Vector2(240f, 58f), view.Close, Engine.Input.Key.Escape));
        back.Icon = IconKind.ArrowLeft;
        view.Refresh();
    }

    private static readonly SettingRows Rows = new(Top: 92f, Pitch: 70f, ButtonSize: 52f, CaptionWidth: 260f, SwitchCaptionWidth: 280f, ValueWidth: 120f, ValueFontSize: 22f);

    /// <summary>The volumes the panel sets.</summary>
    public enum Volume
    {
        Master,
        Music,
        Effects,
        Interface,
    }

    /// <summary>A volume one step (10 %) up or down, on the tens so repeated steps never drift.</summary>
    public static float Stepped(float volume, int step) => Math.Clamp(MathF.Round((volume + (step * PcSettings.VolumeStep)) * 10f) / 10f, 0f, 1f);

    private sealed class View : SettingsPage
    {
        public Text Master = null!;
        public Text Music = null!;
        public Text Effects = null!;
        public Text Interface = null!;
        public Button Captions = null!;

        public void Step(Volume volume, int step) => Change(s =>
        {
            switch (volume)
            {
                case Volume.Master: s.MasterVolume = Stepped(s.MasterVolume, step); break;
                case Volume.Music: s.MusicVolume = Stepped(s.MusicVolume, step); break;
                case Volume.Effects: s.EffectsVolume = Stepped(s.EffectsVolume, step); break;
                case Volume.Interface: s.InterfaceVolume = Stepped(s.InterfaceVolume, step); break;
            }
        });

        public void ToggleCaptions() => Change(static s => s.Captions = !s.Captions);

        private void Change(Action<PcSettingsData> change)
        {
            PcSettings.Change(Engine, change);
            // The click comes after the change, so it is heard at the new interface volume.
            MainMenuHandler.PlayClick(Engine);
            Refresh();
        }

        public override void Refresh()
        {
            var s = PcSettings.Of(Engine);
            var t = Strings.StringTable.Of(Engine);
            Master.Content = Percent(t, s.MasterVolume);
            Music.Content = Percent(t, s.MusicVolume);
            Effects.Content = Percent(t, s.EffectsVolume);
            Interface.Content = Percent(t, s.InterfaceVolume);
            if (s.Captions)
                UiTheme.Positive(Captions);
            else
                UiTheme.Secondary(Captions);
            Captions.Label = s.Captions ? t["common.on"] : t["common.off"];
            Captions.Icon = s.Captions ? IconKind.Check : IconKind.Close;
        }
    }
}
