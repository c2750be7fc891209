using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Level;
using Ironweb.Game.Menus;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The in-level interface: the heads-up items, the objective, the pause, continue and outcome
/// panels. Every button is named after the handler it calls and answers a key shown on it.
/// </summary>
internal static class GameplayHud
{
    /// <summary>
    /// Where the top row of heads-up items starts: below the band a standard banner takes along the
    /// top (50 high and 8 from the edge), so a banner never covers the coins, the clock or pause.
    /// </summary>
    public const float HudTop = 70f;

    /// <summary>
    /// What the scene builder needs after the interface stands. The two fire buttons come without a
    /// click handler and get one when the guns are wired; Joystick and JumpButton are the hint
    /// plates that receive a ControlsGate; Root is where further items are added and where
    /// "FadeImage" is looked up by name.
    /// </summary>
    public sealed record Parts(UIManager Ui, TimeHandler Countdown, SceneObject Root, SceneObject Joystick, SceneObject JumpButton,
        Button ShootButton, Button FlameButton, Button GuidanceButton);

    public static Parts Build(Scene scene, GameData record)
    {
        var root = scene.CreateObject("Interface");
        var t = Strings.StringTable.Of(scene.Engine);
        // The heads-up items are the level's screen layer: the arrows walk, so they do not move a focus.
        UiLayer.On(root, UiLayerKind.Screen, navigable: false);
        var ui = new UIManager { GData = record };

        // Coins, top left.
        var coins = Ui.Panel(root, "CoinsBar", Anchor.TopLeft, new Vector2(20, HudTop), new Vector2(190, 48), UiTheme.PanelFill);
        coins.CornerRadius = 24f;
        Ui.Image(coins.Object, "CoinIcon", Anchor.Left, new Vector2(8, 0), new Vector2(34, 34), IconKind.Coin, UiTheme.Gold).BlocksPointer = false;
        ui.CoinsBarText = Ui.Text(coins.Object, "CoinsBarText", "0", Anchor.Left, new Vector2(52, 0), new Vector2(128, 40), 26f, TextAlign.Left, UiTheme.TextMain);
        ui.CoinsBarText.Bold = true;
        ui.CoinsBar = coins.Object;

        // The objective, top centre.
        var objective = UiTheme.Window(Ui.Panel(root, "objectivePanel", Anchor.Top, new Vector2(0, HudTop + 62), new Vector2(620, 64)));
        Ui.Image(objective.Object, "ObjectiveIcon", Anchor.Left, new Vector2(14, 0), new Vector2(30, 30), IconKind.Star, UiTheme.Accent).BlocksPointer = false;
        ui.ObjectiveText = Ui.Text(objective.Object, "ObjectiveText", "", Anchor.Left, new Vector2(56, 0), new Vector2(500, 56), 22f, TextAlign.Left, UiTheme.TextMain);
        ui.ObjectiveText.Wrap = true;
        var close = UiTheme.Secondary(Ui.Button(objective.Object, "CloseObjectivePanel", "", Anchor.Right, new Vector2(-10, 0), new Vector2(36, 36), ui.CloseObjectivePanel));
        close.Icon = IconKind.Close;
        close.CornerRadius = 18f;
        ui.objectivePanel = objective.Object;

        // Countdown and pause, top right.
        var timer = Ui.Panel(root, "TimerImage", Anchor.TopRight, new Vector2(-130, HudTop), new Vector2(150, 48), UiTheme.PanelFill);
        timer.CornerRadius = 24f;
        var counter = Ui.Text(timer.Object, "counterText", "00:00", Anchor.Center, Vector2.Zero, new Vector2(140, 44), 28f, TextAlign.Center, UiTheme.TextMain);
        counter.Bold = true;
        ui.TimerImage = timer.Object;
        var pause = UiTheme.Secondary(Ui.Button(root, "OnLevelPause", "", Anchor.TopRight, new Vector2(-20, HudTop), new Vector2(100, 48), ui.OnLevelPause));
        pause.Action = InputAction.Pause;
        pause.Icon = IconKind.Pause;
        ui.pauseButton = pause.Object;

        var crosshair = Ui.Image(root, "CrossAirImage", Anchor.Center, Vector2.Zero, new Vector2(30, 30), IconKind.Crosshair, ColorRgba.White.WithAlpha(0.85f));
        crosshair.BlocksPointer = false;
        ui.CrossAirImage = crosshair.Object;

        // Actions, bottom right.
        var interact = UiTheme.Primary(Ui.Button(root, "InteractBtnEvent", t["hud.interact"], Anchor.BottomRight, new Vector2(-28, -28), new Vector2(220, 64),
            () => Ironweb.Game.Actors.PlayerHandlerScript.instance?.InteractBtnEvent()));
        interact.Action = InputAction.Interact;
        interact.Icon = IconKind.Check;
        ui.interactBtn = interact.Object;
        var shoot = UiTheme.Dangerous(Ui.Button(root, "OnShootState MachineGun", t["hud.fire"], Anchor.BottomRight, new Vector2(-28, -104), new Vector2(220, 64), null));
        shoot.Action = InputAction.Fire;
        shoot.Icon = IconKind.Crosshair;
        ui.shootBtn = shoot.Object;
        var flame = UiTheme.Dangerous(Ui.Button(root, "OnShootState FlameGun", t["hud.flame"], Anchor.BottomRight, new Vector2(-28, -104), new Vector2(220, 64), null));
        flame.Action = InputAction.Fire;
        flame.Icon = IconKind.Crosshair;
        ui.shootBtn1 = flame.Object;

        // Help, bottom left.
        var hint = UiTheme.Secondary(Ui.Button(root, "OnPressingHintButton", t["hud.objective"], Anchor.BottomLeft, new Vector2(28, -28), new Vector2(200, 52), ui.OnPressingHintButton));
        hint.Action = InputAction.Objective;
        hint.Icon = IconKind.Info;
        ui.HintButton = hint.Object;
        var guide = UiTheme.Secondary(Ui.Button(root, "DestinationFinder", t["hud.guide"], Anchor.BottomLeft, new Vector2(28, -92), new Vector2(200, 52),
            () => Ironweb.Game.Actors.DestinationFinderManager.instance?.DestinationFinder()));
        guide.Action = InputAction.Guide;
        guide.Icon = IconKind.ArrowRight;
        ui.destinationFinderButton = guide.Object;

        // The controls group: the movement and jump "controls" of the PC are the keys; their
        // objects carry the hint and gate the walker while they are shown.
        var controls = root.AddChild("playerControlls");
        // Each hint sits on its own dark plate, so it reads on sand, grass or snow alike.
        var joystick = Ui.Panel(controls, "joystick", Anchor.Bottom, new Vector2(0, -52), new Vector2(470, 34), MenuKit.HintPlate);
        joystick.CornerRadius = 17f;
        joystick.BlocksPointer = false;
        var walkHint = Ui.Text(joystick.Object, "WalkHint", "", Anchor.Stretch, Vector2.Zero, new Vector2(-24, 0), 18f, TextAlign.Center, UiTheme.TextMain);
        ControlsHint.Keep(walkHint, (map, device) => ControlsText.WalkHint(Strings.StringTable.Of(joystick.Object.Engine), map, device, walking: true));
        var jump = Ui.Panel(controls, "jumpbutton", Anchor.Bottom, new Vector2(0, -12), new Vector2(200, 32), MenuKit.HintPlate);
        jump.CornerRadius = 16f;
        jump.BlocksPointer = false;
        var jumpHint = Ui.Text(jump.Object, "JumpHint", "", Anchor.Stretch, Vector2.Zero, new Vector2(-20, 0), 17f, TextAlign.Center, UiTheme.TextMain);
        ControlsHint.Keep(jumpHint, (map, device) => ControlsText.WalkHint(Strings.StringTable.Of(jumpHint.Object.Engine), map, device, walking: false));
        ui.playerControlls = controls;

        BuildPanels(root, ui);

        var fade = Ui.Image(root, "FadeImage", Anchor.Stretch, Vector2.Zero, Vector2.Zero, IconKind.None, new ColorRgba(0f, 0f, 0f, 0f));
        fade.SortOrder = 100;
        fade.Object.SetShown(false);

        // The countdown lives on its own display: it is shown only while the player plays, so the
        // clock stands still through the cinematics and the death sequence, when nothing can be done.
        var countdown = timer.Object.AddComponent(new TimeHandler { counterText = counter });
        var logic = scene.CreateObject("InterfaceLogic");
        logic.AddComponent(ui);
        // A level's opening cinematic may be skipped; the button is up only while it plays.
        var skip = UiTheme.Secondary(Ui.Button(root, "SkipOpening", t["hud.skip"], Anchor.BottomRight, new Vector2(-28, -28), new Vector2(200, 56),
            () => GamePlayHandler.instance?.SkipOpening(), Key.Escape));
        skip.Icon = IconKind.ArrowRight;
        skip.Object.SetShown(false);
        logic.AddComponent(new HudUpkeep { Skip = skip.Object });

        // The heads-up items appear when the level is staged.
        ui.DeactivateItems();
        return new Parts(ui, countdown, root, joystick.Object, jump.Object, shoot, flame, guide);
    }

    private static void BuildPanels(SceneObject root, UIManager ui)
    {
        var t = Strings.StringTable.Of(root.Engine);
        ui.Level_Complete_Panel = OutcomePanel(root, "Level_Complete_Panel", t["outcome.complete"], UiTheme.Success, out ui.WinBarText);
        var complete = ui.Level_Complete_Panel;
        UiTheme.Positive(Ui.Button(complete, "LoadNextLevel", t["outcome.nextLevel"], Anchor.Bottom, new Vector2(0, -112), new Vector2(300, 60), ui.LoadNextLevel, Key.Enter)).Icon = IconKind.Play;
        UiTheme.Secondary(Ui.Button(complete, "OnLevelRestart", t["outcome.playAgain"], Anchor.Bottom, new Vector2(-78, -36), new Vector2(144, 54), ui.OnLevelRestart, Key.R));
        UiTheme.Secondary(Ui.Button(complete, "GoToMainMenu", t["outcome.menu"], Anchor.Bottom, new Vector2(78, -36), new Vector2(144, 54), ui.GoToMainMenu, Key.M));

        ui.Level_Fail_Panel = OutcomePanel(root, "Level_Fail_Panel", t["outcome.failed"], UiTheme.Danger, out ui.FailBarText);
        var fail = ui.Level_Fail_Panel;
        // R plays again from every panel; the focus starts here, so Enter presses it too.
        var retry = UiTheme.Primary(Ui.Button(fail, "OnLevelRestart", t["outcome.tryAgain"], Anchor.Bottom, new Vector2(0, -112), new Vector2(300, 60), ui.OnLevelRestart, Key.R));
        retry.Icon = IconKind.Play;
        retry.IsMainAction = true;
        ui.TryAgainButton = retry;
        // Beside it once the lever has been pulled: back aboard at the lever, the errands done.
        var fromTrain = UiTheme.Secondary(Ui.Button(fail, "OnRetryFromTrain", t["outcome.retryFromTrain"], Anchor.Bottom, new Vector2(UIManager.FailButtonsApart, -112), new Vector2(UIManager.FailButtonWidth, 60), ui.OnRetryFromTrain, Key.T));
        fromTrain.FontSize = 17f;
        fromTrain.Object.SetShown(false);
        ui.RetryFromTrainButton = fromTrain.Object;
        UiTheme.Secondary(Ui.Button(fail, "GoToMainMenu", t["outcome.menu"], Anchor.Bottom, new Vector2(0, -36), new Vector2(300, 54), ui.GoToMainMenu, Key.M));

        var pause = UiTheme.Window(Ui.Panel(root, "Level_Pause_Panel", Anchor.Center, Vector2.Zero, new Vector2(420, 330)));
        pause.SortOrder = 50;
        Title(pause.Object, t["pause.heading"], UiTheme.TextMain);
        UiTheme.Primary(Ui.Button(pause.Object, "OnLevelResume", t["pause.resume"], Anchor.Top, new Vector2(0, 96), new Vector2(300, 60), ui.OnLevelResume, Key.Escape)).Icon = IconKind.Play;
        UiTheme.Secondary(Ui.Button(pause.Object, "OnLevelRestart", t["pause.restart"], Anchor.Top, new Vector2(0, 170), new Vector2(300, 54), ui.OnLevelRestart, Key.R));
        UiTheme.Secondary(Ui.Button(pause.Object, "GoToMainMenu", t["pause.mainMenu"], Anchor.Top, new Vector2(0, 238), new Vector2(300, 54), ui.GoToMainMenu, Key.M));
        UiLayer.On(pause.Object, UiLayerKind.Panel);
        ui.Level_Pause_Panel = pause.Object;
        pause.Object.SetShown(false);

        var offer = UiTheme.Window(Ui.Panel(root, "continue_Panel", Anchor.Center, Vector2.Zero, new Vector2(520, 320)));
        offer.SortOrder = 50;
        Title(offer.Object, t["continue.heading"], UiTheme.Accent);
        var pitch = Ui.Text(offer.Object, "ContinueText", t["continue.pitch"], Anchor.Top, new Vector2(0, 92), new Vector2(460, 60), 21f, TextAlign.Center, UiTheme.TextMain);
        pitch.Wrap = true;
        UiTheme.Positive(Ui.Button(offer.Object, "WatchAdButton", t["continue.watch"], Anchor.Top, new Vector2(0, 170), new Vector2(320, 60), ui.WatchAdButton, Key.Enter)).Icon = IconKind.Play;
        UiTheme.Secondary(Ui.Button(offer.Object, "NoThanksOnClick", t["continue.noThanks"], Anchor.Top, new Vector2(0, 244), new Vector2(320, 52), ui.NoThanksOnClick, Key.Escape));
        UiLayer.On(offer.Object, UiLayerKind.Panel);
        ui.continue_Panel = offer.Object;
        offer.Object.SetShown(false);
    }

    /// <summary>
    /// Shared frame of the win and fail panels. It returns the panel hidden and gives back the coin
    /// text through total; the caller adds the buttons, which hang from the bottom edge while the
    /// title and coins hang from the top.
    /// </summary>
    private static SceneObject OutcomePanel(SceneObject root, string name, string title, ColorRgba accent, out Text total)
    {
        var panel = UiTheme.Window(Ui.Panel(root, name, Anchor.Center, Vector2.Zero, new Vector2(480, 360)));
        panel.SortOrder = 50;
        panel.BorderColor = accent.WithAlpha(0.6f);
        panel.BorderWidth = 3f;
        Title(panel.Object, title, accent);
        var coins = Ui.Panel(panel.Object, "CoinsTotal", Anchor.Top, new Vector2(0, 104), new Vector2(240, 60), UiTheme.PanelInset);
        coins.CornerRadius = 30f;
        Ui.Image(coins.Object, "CoinIcon", Anchor.Left, new Vector2(14, 0), new Vector2(40, 40), IconKind.Coin, UiTheme.Gold).BlocksPointer = false;
        // The text object's name follows from the panel's name: "Level_Complete_Panel" gives
        // WinBarText, and any other name gives FailBarText.
        total = Ui.Text(coins.Object, name == "Level_Complete_Panel" ? "WinBarText" : "FailBarText", "0", Anchor.Left, new Vector2(66, 0), new Vector2(160, 52), 32f, TextAlign.Left, UiTheme.TextMain);
        total.Bold = true;
        UiLayer.On(panel.Object, UiLayerKind.Panel);
        panel.Object.SetShown(false);
        return panel.Object;
    }

    private static void Title(SceneObject panel, string text, ColorRgba color)
    {
        // The title leaves 20 free on each side, so a 420 wide panel gets a 380 wide title. The
        // object must already carry its Panel component, or this line throws.
        var width = panel.GetComponent<Panel>()!.Size.X - 40f;
        var title = Ui.Text(panel, "Title", text, Anchor.Top, new Vector2(0, 26), new Vector2(width, 52), 38f, TextAlign.Center, color);
        title.Bold = true;
        title.Shadow = true;
    }
}

/// <summary>
/// Keeps the PC side of the interface right each frame: the cursor is captured only while the
/// player plays (no panel open, game running), and losing the window's focus pauses.
/// </summary>
internal sealed class HudUpkeep : Component
{
    /// <summary>
    /// Must be set when the component is made, because OnFrame uses it without a null check.
    /// </summary>
    public SceneObject Skip = null!;

    protected override void OnFrame()
    {
        // The pattern is false both when there is no controller and when its opening cannot be
        // skipped, so the button is hidden in either case. This runs before the UIManager check
        // and does not depend on it.
        var skippable = GamePlayHandler.instance is { OpeningSkippable: true };
        if (Skip.ActiveSelf != skippable)
            Skip.SetShown(skippable);
        var ui = UIManager.instance;
        if (ui is null)
            return;
        // A visible crosshair stands for the player being in control. With the time scale at 0
        // this is false, so the cursor is freed and a lost focus does not pause a second time.
        var playing = !ui.LevelAlreadyPassedorFailed && ui.CrossAirImage.ActiveInHierarchy && Clock.TimeScale > 0f;
        Input.WantsCursorCaptured = playing;
        // The pause button must be visible as well, so losing focus never pauses at a moment when
        // the player could not do so by hand.
        if (!Input.HasFocus && playing && ui.pauseButton.ActiveInHierarchy)
            ui.OnLevelPause();
    }
}
