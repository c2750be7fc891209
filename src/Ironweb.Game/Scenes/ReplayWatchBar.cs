using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Menus;
using Ironweb.Game.Replays;
using Ironweb.Game.Strings;

namespace Ironweb.Game.Scenes;

/// <summary>
/// What the level selection shows while a replay is watched from it: a caption at the top saying
/// what is watched, and along the bottom the controls (pause, the four speeds, the free camera,
/// back), each with its key and pad button and reachable by the arrows and the d-pad; and the
/// WATCH LAST / WATCH BEST buttons on a level card, for the replays there are.
/// </summary>
public static class ReplayWatchBar
{
    private const float ButtonHeight = 50f;
    private const float SpeedWidth = 92f;
    private const float WideWidth = 200f;
    private const float Gap = 10f;
    private const float BarWidth = (3 * WideWidth) + (4 * SpeedWidth) + (6 * Gap);
    private const float BandHeight = 92f;

    private static readonly ColorRgba BandFill = new(0.05f, 0.055f, 0.07f, 0.94f);

    /// <summary>The height a card's watch row takes (its button and the gap above it).</summary>
    public const float CardRowHeight = 28f;

    /// <summary>The keys 1 to 4 choose the speeds.</summary>
    private static readonly Key[] SpeedKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    /// <summary>Builds the bar, hidden, with its handler; the level selection shows it while a replay is watched.</summary>
    public static ReplayWatchHandler Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var t = StringTable.Of(scene.Engine);
        var root = Ui.Panel(scene, "ReplayWatch", Anchor.Stretch, Vector2.Zero, Vector2.Zero, ColorRgba.Transparent);
        root.BlocksPointer = false;
        var layer = UiLayer.On(root.Object, UiLayerKind.Screen);
        // The handler stays in sight when the bar goes, to give the focus back to the card.
        var handler = scene.CreateObject("ReplayWatchHandler").AddComponent(new ReplayWatchHandler { Bar = root.Object, Layer = layer });

        var plate = Ui.Panel(root.Object, "WatchCaptionPlate", Anchor.Top, new Vector2(0f, 14f), new Vector2(820f, 44f), MenuKit.HintPlate);
        plate.CornerRadius = 22f;
        plate.BlocksPointer = false;
        var caption = Ui.Text(plate.Object, "WatchCaption", "", Anchor.Stretch, Vector2.Zero, new Vector2(-28f, 0f), 21f, TextAlign.Center, UiTheme.Gold);
        caption.Bold = true;
        handler.Caption = caption;

        // A band across the bottom: the watched player's own key hints and buttons there are theirs, not the watcher's.
        var band = Ui.Panel(root.Object, "WatchControlsBand", Anchor.StretchBottom, Vector2.Zero, new Vector2(0f, BandHeight), BandFill);
        band.CornerRadius = 0f;
        var rule = Ui.Image(band.Object, "Rule", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, 3f), IconKind.None, UiTheme.Accent);
        rule.BlocksPointer = false;
        var bar = Ui.Panel(band.Object, "WatchControls", Anchor.Center, new Vector2(0f, 1f), new Vector2(BarWidth, ButtonHeight), ColorRgba.Transparent);
        bar.BlocksPointer = false;
        var x = 0f;
        var pause = Control(bar, "OnWatchPause", t["watch.pause"], x, WideWidth, handler.OnWatchPause, Key.Space, PadButton.X);
        handler.PauseButton = pause;
        x += WideWidth + Gap;
        for (var i = 0; i < ReplayPace.Speeds.Count; i++)
        {
            var speed = i;
            var button = Control(bar, $"OnWatchSpeed {i}", t.Format("watch.speed", ReplayPace.Speeds[i]), x, SpeedWidth, () => handler.OnWatchSpeed(speed), SpeedKeys[i], PadButton.None);
            handler.SpeedButtons.Add(button);
            x += SpeedWidth + Gap;
        }
        handler.FreeCameraButton = Control(bar, "OnWatchFreeCamera", t["watch.freeCamera"], x, WideWidth, handler.OnWatchFreeCamera, Key.F, PadButton.Y);
        x += WideWidth + Gap;
        var back = Control(bar, "OnWatchBack", t["common.back"], x, WideWidth, handler.OnWatchBack, Key.Escape, PadButton.None);
        back.Icon = IconKind.ArrowLeft;
        layer.MainAction = pause;

        var hintPlate = Ui.Panel(root.Object, "WatchCameraHintPlate", Anchor.Bottom, new Vector2(0f, -(BandHeight + 10f)), new Vector2(940f, 32f), MenuKit.HintPlate);
        hintPlate.CornerRadius = 16f;
        hintPlate.BlocksPointer = false;
        var hint = Ui.Text(hintPlate.Object, "WatchCameraHint", "", Anchor.Stretch, Vector2.Zero, new Vector2(-24f, 0f), 17f, TextAlign.Center, UiTheme.TextMain);
        ControlsHint.Keep(hint, (map, device) => ControlsText.FreeCameraHint(t, map, device));
        handler.CameraHint = hintPlate.Object;
        hintPlate.Object.SetShown(false);

        var (problem, window) = MenuKit.Dialog(scene, "WatchProblem", t["watch.problem.heading"], new Vector2(620f, 300f));
        var text = Ui.Text(window.Object, "WatchProblemText", "", Anchor.Top, new Vector2(0f, 92f), new Vector2(540f, 110f), 20f, TextAlign.Center, UiTheme.TextMain);
        text.Wrap = true;
        var ok = UiTheme.Primary(Ui.Button(window.Object, "OnWatchProblemClosed", t["common.ok"], Anchor.Bottom, new Vector2(0f, -26f), new Vector2(200f, 56f), handler.OnWatchProblemClosed, Key.Enter));
        ok.IsMainAction = true;
        handler.Problem = problem;
        handler.ProblemText = text;

        var cameraObject = scene.CreateObject("WatchFreeCamera");
        // Never shown here: it is lent to the watched game's picture only.
        cameraObject.SetShown(false);
        handler.FreeCamera = cameraObject.AddComponent<FreeCamera>();

        root.Object.SetShown(false);
        return handler;
    }

    private static Button Control(Panel bar, string name, string label, float x, float width, Action onClick, Key key, PadButton pad)
    {
        var button = UiTheme.Secondary(Ui.Button(bar.Object, name, label, Anchor.Left, new Vector2(x, 0f), new Vector2(width, ButtonHeight), onClick, key));
        button.Pad = pad;
        button.FontSize = 20f;
        return button;
    }

    /// <summary>
    /// WATCH LAST and WATCH BEST across the bottom of a level card, one above the other, for the
    /// replays the level has that this game can play; the number of rows they take (0 when none).
    /// Each spans the card, so that its words fit at the smallest window's legible size.
    /// </summary>
    public static int AddToCard(SceneObject card, ReplayWatchHandler handler, GameSession session, int level, float cardWidth)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(session);
        var rows = 0;
        if (ReplayWatchHandler.CanWatch(session, level, best: true))
            CardButton(card, $"OnWatchBest {level}", session.Strings["watch.best"], rows++, cardWidth, () => handler.OnWatchBest(level));
        if (ReplayWatchHandler.CanWatch(session, level, best: false))
            CardButton(card, $"OnWatchLast {level}", session.Strings["watch.last"], rows++, cardWidth, () => handler.OnWatchLast(level));
        return rows;
    }

    /// <summary>A playback speed as its button and the caption show it ("0.5x", "0,5x").</summary>
    public static string SpeedLabel(Strings.StringTable t, int speed)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t.Format("watch.speed", ReplayPace.Speeds[Math.Clamp(speed, 0, ReplayPace.Speeds.Count - 1)]);
    }

    /// <summary>How far up from a card's bottom its watch rows reach.</summary>
    public static float CardRowsHeight(int rows) => rows == 0 ? 0f : CardEdge + (rows * CardRowHeight);

    private const float CardEdge = 6f;

    private static void CardButton(SceneObject card, string name, string label, int row, float cardWidth, Action onClick)
    {
        // The first row at the bottom, the next above it.
        var at = new Vector2(0f, -(CardEdge + (row * CardRowHeight)));
        var button = UiTheme.Secondary(Ui.Button(card, name, label, Anchor.Bottom, at, new Vector2(cardWidth - 28f, CardRowHeight - 6f), onClick));
        button.FontSize = 13f;
        button.CornerRadius = 8f;
    }
}
