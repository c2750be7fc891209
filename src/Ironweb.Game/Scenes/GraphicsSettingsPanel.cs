/*
 * Builds the graphics dialog of the settings and ties its rows to the stored PC settings. Build
 * wires each row's buttons to methods of the nested View and keeps the returned texts and buttons
 * in the View's fields. A press ends in View.Change, which edits a copy of the settings, clamps
 * it, stores it, then calls Refresh to redraw the rows from what is now stored. The rows hold no
 * settings of their own, so a new setting needs a row, a handler, a line in Refresh and one in
 * StepQuality's preset copy.
 */
using System.Globalization;
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Menus;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The graphics part of the settings: the quality level, and under it each of its parts
/// (antialiasing, the 3D view's resolution, particles, draw distance, shadows, adaptive
/// resolution). Choosing a level sets all its parts; changing a part by hand makes it Custom
/// (or the level it then matches). Every change is applied at once and kept in the PC settings.
/// </summary>
public static class GraphicsSettingsPanel
{
    /// <summary>
    /// Ordered from lowest to highest, since the quality buttons step by index. Custom is left out
    /// on purpose: it is a result of hand changes, not a level to step to.
    /// </summary>
    private static readonly GraphicsQuality[] Levels = [GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High];
    /// <summary>
    /// The order in which the antialiasing buttons step, clamped at both ends.
    /// </summary>
    private static readonly Antialiasing[] Smoothings = [Antialiasing.Off, Antialiasing.Fxaa, Antialiasing.Msaa];

    /// <summary>Adds the button that opens the graphics panel to the settings window, and the panel itself.</summary>
    public static void Build(Scene scene, SceneObject settingsRoot, Panel settingsWindow)
    {
        ArgumentNullException.ThrowIfNull(settingsRoot);
        ArgumentNullException.ThrowIfNull(settingsWindow);
        var t = Strings.StringTable.Of(scene.Engine);
        var (root, window) = MenuKit.Dialog(scene, "Graphics__Panel", t["graphics.heading"], new Vector2(700f, 660f));
        var w = window.Object;
        // The view must exist before the rows, because their buttons take its methods as handlers.
        var view = w.AddComponent(new View { SettingsRoot = settingsRoot, Root = root });
        var open = UiTheme.Secondary(Ui.Button(settingsWindow.Object, "GraphicsPanel", t["graphics.open"], Anchor.TopRight, new Vector2(-22f, 18f), new Vector2(150f, 44f), view.Open));
        open.FontSize = 18f;

        view.Quality = Rows.Stepper(w, 0, "graphics.quality", "QualityDown", "QualityUp", view.QualityDown, view.QualityUp);
        view.Smoothing = Rows.Stepper(w, 1, "graphics.antialiasing", "AntialiasingDown", "AntialiasingUp", view.SmoothingDown, view.SmoothingUp);
        view.Scale = Rows.Stepper(w, 2, "graphics.renderScale", "RenderScaleDown", "RenderScaleUp", view.ScaleDown, view.ScaleUp);
        view.Particles = Rows.Stepper(w, 3, "graphics.particles", "ParticlesDown", "ParticlesUp", view.ParticlesDown, view.ParticlesUp);
        view.Distance = Rows.Stepper(w, 4, "graphics.drawDistance", "DrawDistanceDown", "DrawDistanceUp", view.DistanceDown, view.DistanceUp);
        view.Shadows = Rows.Switch(w, 5, "graphics.shadows", "Shadows", view.ToggleShadows);
        view.Adaptive = Rows.Switch(w, 6, "graphics.adaptive", "AdaptiveScale", view.ToggleAdaptive);
        view.Note = Ui.Text(w, "GraphicsNote", "", Anchor.Bottom, new Vector2(0f, -100f), new Vector2(620f, 26f), 17f, TextAlign.Center, UiTheme.TextDim);
        var back = UiTheme.Secondary(Ui.Button(w, "CloseGraphics", t["common.back"], Anchor.Bottom, new Vector2(0f, -28f), new Vector2(240f, 58f), view.Close, Engine.Input.Key.Escape));
        back.Icon = IconKind.ArrowLeft;
        // Fills in the first values. It must come after the rows above, since Refresh writes to
        // every one of the view's fields.
        view.Refresh();
    }

    private static readonly SettingRows Rows = new(Top: 92f, Pitch: 64f, ButtonSize: 52f, CaptionWidth: 280f, SwitchCaptionWidth: 300f, ValueWidth: 164f, ValueFontSize: 22f);

    /// <summary>The words a setting's value is shown with.</summary>
    public static string Describe(Strings.StringTable t, Antialiasing smoothing) => smoothing switch
    {
        Antialiasing.Fxaa => t["graphics.fxaa"],
        Antialiasing.Msaa => t["graphics.msaa"],
        _ => t["common.off"],
    };

    /// <summary>
    /// At or above the full distance a word stands in for the number; below it the metres are shown
    /// without decimals.
    /// </summary>
    public static string DescribeDistance(Strings.StringTable t, float metres) =>
        metres >= GraphicsSettings.FullDrawDistance ? t["graphics.distance.full"] : t.Format("graphics.distance.metres", t.Number(metres, "0"));

    private sealed class View : SettingsPage
    {
        /// <summary>
        /// These fields stay null until Build assigns them, just after adding the view.
        /// </summary>
        public Text Quality = null!;
        public Text Smoothing = null!;
        public Text Scale = null!;
        public Text Particles = null!;
        public Text Distance = null!;
        public Button Shadows = null!;
        public Button Adaptive = null!;
        public Text Note = null!;

        public void QualityDown() => StepQuality(-1);

        public void QualityUp() => StepQuality(1);

        /// <summary>
        /// Moves one level and takes over its whole preset. From Medium (index 1) up gives index 2,
        /// High; another press up is clamped and stays there.
        /// </summary>
        private void StepQuality(int step)
        {
            // Custom is not in the list, so it comes back as -1.
            var now = Array.IndexOf(Levels, PcSettings.GraphicsOf(Engine).Quality);
            // From Custom, down goes to High's neighbour below and up stays at High.
            var next = now < 0 ? (step < 0 ? Levels.Length - 2 : Levels.Length - 1) : Math.Clamp(now + step, 0, Levels.Length - 1);
            var quality = Levels[next];
            // The values are copied one by one into the object Change passes in, because that
            // object is the one stored. With byHand false the chosen level is kept as it is,
            // without a search for a match.
            Change(g =>
            {
                var preset = GraphicsSettings.Preset(quality);
                g.Quality = preset.Quality;
                g.Antialiasing = preset.Antialiasing;
                g.RenderScale = preset.RenderScale;
                g.ParticleDensity = preset.ParticleDensity;
                g.DrawDistance = preset.DrawDistance;
                g.Shadows = preset.Shadows;
                g.AdaptiveScale = preset.AdaptiveScale;
            }, byHand: false);
        }

        /// <summary>
        /// Msaa (index 2) goes down to Fxaa (1); from Off the index would be -1, so it is held at
        /// 0.
        /// </summary>
        public void SmoothingDown() => Change(g => g.Antialiasing = Smoothings[Math.Max(0, Array.IndexOf(Smoothings, g.Antialiasing) - 1)]);

        public void SmoothingUp() => Change(g => g.Antialiasing = Smoothings[Math.Min(Smoothings.Length - 1, Array.IndexOf(Smoothings, g.Antialiasing) + 1)]);

        /// <summary>
        /// No limit is checked here or in the particle steps: Change clamps the settings after the
        /// edit.
        /// </summary>
        public void ScaleDown() => Change(g => g.RenderScale -= GraphicsSettings.RenderScaleStep);

        public void ScaleUp() => Change(g => g.RenderScale += GraphicsSettings.RenderScaleStep);

        public void ParticlesDown() => Change(g => g.ParticleDensity -= 0.25f);

        public void ParticlesUp() => Change(g => g.ParticleDensity += 0.25f);

        public void DistanceDown() => Change(g => g.DrawDistance = StepDistance(g.DrawDistance, -1));

        public void DistanceUp() => Change(g => g.DrawDistance = StepDistance(g.DrawDistance, 1));

        public void ToggleShadows() => Change(g => g.Shadows = !g.Shadows);

        public void ToggleAdaptive() => Change(g => g.AdaptiveScale = !g.AdaptiveScale);

        /// <summary>
        /// Finds the last listed distance not above the current one and moves from there, which
        /// relies on the list ascending. Were the steps 100, 200 and 300, a distance of 250 would
        /// count as 200: up gives 300, down 100. A distance below the first step counts as the
        /// first.
        /// </summary>
        private static float StepDistance(float metres, int step)
        {
            var steps = GraphicsSettings.DrawDistances;
            var at = 0;
            for (var i = 0; i < steps.Length; i++)
            {
                // The half metre lets a value a hair under a step still count as that step.
                if (steps[i] <= metres + 0.5f)
                    at = i;
            }
            return steps[Math.Clamp(at + step, 0, steps.Length - 1)];
        }

        private void Change(Action<GraphicsSettings> change, bool byHand = true)
        {
            MainMenuHandler.PlayClick(Engine);
            PcSettings.Change(Engine, data =>
            {
                // Before any graphics settings are stored, the edit starts from those in effect.
                // Working on a copy keeps the object in use untouched until the finished one
                // replaces it.
                var graphics = data.Graphics?.Copy() ?? PcSettings.GraphicsOf(Engine).Copy();
                change(graphics);
                // Clamping comes before the match below, so the level is judged by the values that
                // are really stored.
                graphics.Clamp();
                // Array.Find gives the enum's default when no level matches, which could pass for
                // a real find, so the result is tested once more before it is used; otherwise the
                // quality becomes Custom.
                if (byHand)
                    graphics.Quality = Array.Find(Levels, graphics.MatchesPreset) is var match && graphics.MatchesPreset(match) ? match : GraphicsQuality.Custom;
                data.Graphics = graphics;
            });
            // Runs after the store, as Refresh reads the settings back.
            Refresh();
        }

        public override void Refresh()
        {
            var g = PcSettings.GraphicsOf(Engine);
            var t = Strings.StringTable.Of(Engine);
            // The text key is built from the enum's name, as in "graphics.quality.Low", so
            // renaming a level or adding one also needs a change in the string table.
            Quality.Content = t["graphics.quality." + g.Quality];
            Smoothing.Content = Describe(t, g.Antialiasing);
            Scale.Content = Percent(t, g.RenderScale);
            Particles.Content = Percent(t, g.ParticleDensity);
            Distance.Content = DescribeDistance(t, g.DrawDistance);
            Look(t, Shadows, g.Shadows);
            Look(t, Adaptive, g.AdaptiveScale);
            Note.Content = g.Antialiasing == Antialiasing.Msaa ? t["graphics.note.msaa"] : t["graphics.note.interface"];
        }

        /// <summary>
        /// Both states set style, label and icon, so nothing of the former state is left after a
        /// toggle.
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
