/*
 * Opens the game's screens headlessly in a chosen state, lays their widgets out for a given window
 * size and measures the resulting rectangles. The theories take their cases from the data methods,
 * which cross the shared window sizes with views, languages, states of play or interface scales.
 * One group of tests opens a view by name and gathers every misfit in it, another places banners
 * and looks for what they cover, and a third checks named heads-up items. Rectangles are read only
 * after a frame has run and the layout has been made for the tested size. Problems are collected
 * as text, so one failure reports them all.
 */
using System.Numerics;
using Ironweb.Engine.Advertising;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;
using Ironweb.Game.Tests.Level;

namespace Ironweb.Game.Tests.Scenes;

/// <summary>
/// Every screen and panel laid out at four window sizes, measured in the interface's font: no text
/// leaves its box, no two buttons of a layer overlap, nothing leaves the window.
/// </summary>
public sealed class LayoutFitTests
{
    /// <summary>
    /// The first size is 4:3 and the rest are 16:9, so a layout that only suits wide windows is
    /// caught by the first.
    /// </summary>
    public static readonly (int W, int H)[] Sizes = [(800, 600), (1280, 720), (1920, 1080), (2560, 1440)];

    /// <summary>Every screen and panel a player can reach, by the name <see cref="Open"/> knows it by.</summary>
    public static readonly string[] Views =
    [
        "FirstLoading", "Privacy", "GameplayFirstTime", "MainMenu", "Info", "Settings", "Graphics", "Sound", "Controls", "Exit",
        "Achievements", "AchievementToasts", "DifficultyPrompt", "SceneFailureNotice", "SecondLoading", "LevelSelection", "TrainSelection", "WeaponSelection", "NotEnoughCoins",
        "Hud", "Objective", "Pause", "Continue", "Complete", "Fail", "Interstitial", "Rewarded",
    ];

    /// <summary>
    /// Crosses every language with every view and size: 27 views at 4 sizes make 108 cases for each
    /// language, and a new view or language joins without a change here.
    /// </summary>
    public static TheoryData<string, int, int, Game.Strings.Language> Cases()
    {
        var data = new TheoryData<string, int, int, Game.Strings.Language>();
        foreach (var language in Game.Strings.Languages.All)
        {
            foreach (var view in Views)
            {
                foreach (var (w, h) in Sizes)
                    data.Add(view, w, h, language);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_view_fits_its_text_and_the_window(string view, int width, int height, Game.Strings.Language language)
    {
        // The language must be in force before the view is opened, because the screens take their
        // words as they are built. It stays so until the test ends; the check below confirms that
        // the game really speaks it.
        using var speaking = GameFixture.InLanguage(language);
        var engine = Open(view);
        Assert.Equal(language, Game.Strings.StringTable.Of(engine).Language);
        engine.Input.ScreenSize = new Vector2(width, height);
        var ui = UiSystem.For(engine);
        Assert.IsType<TrueTypeMeasurer>(ui.Measurer); // the layout measures real glyphs
        // Two frames let the opened view settle at the new window size before the explicit layout
        // whose rectangles are measured.
        new Engine.Hosting.HeadlessHost(engine).RunFrames(2);
        ui.Layout(width, height);

        // All misfits are gathered before the assertion, so one run lists every widget to mend in
        // this view, size and language.
        var problems = Check(ui, width, height);
        Assert.True(problems.Count == 0, $"{view} at {width}x{height}:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Five states at four sizes, 20 cases. The names are matched by the switch in the test, where
    /// "Playing" has no case and leaves the plain heads-up display.
    /// </summary>
    public static TheoryData<string, int, int> PlayStates()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var state in new[] { "Playing", "Pause", "Continue", "Complete", "Fail" })
        {
            foreach (var (w, h) in Sizes)
                data.Add(state, w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayStates))]
    public void The_banners_of_each_state_of_play_cover_no_shown_control_or_heads_up_item(string state, int width, int height)
    {
        var level = GameplayFixture.Open(0);
        level.RunUntilStaged();
        var engine = level.Game.Engine;
        var presenter = new WidgetAdPresenter(engine);
        var hud = UIManager.instance!;
        foreach (var item in new[] { hud.interactBtn, hud.shootBtn, hud.destinationFinderButton })
            item.SetShown(true);
        // Where the placements put the banners in each state (the big banner only with a panel).
        var panel = state != "Playing";
        // Each panel is opened through the same call on the manager that the play uses, not by
        // showing its widgets, so the controls are in the state that call leaves them in.
        switch (state)
        {
            case "Pause": hud.OnLevelPause(); break;
            case "Continue": hud.OpenWatchVideoPanel(); break;
            case "Complete": hud.OnLevelComplete(); break;
            case "Fail": hud.OnLevelFail(); break;
        }
        presenter.ShowBanner(AdFormat.Banner, "first", panel ? AdPosition.TopLeft : AdPosition.TopCentre, 320, 50, "ad");
        if (panel)
            presenter.ShowBanner(AdFormat.BigBanner, "first", AdPosition.BottomLeft, 300, 250, "ad");
        // The input's window size and the size given to the layout must agree, since the frame run
        // in between works from the former.
        engine.Input.ScreenSize = new Vector2(width, height);
        level.Game.Host.RunFrames(1);
        var ui = UiSystem.For(engine);
        ui.Layout(width, height);

        // A coin, clock or objective box counts here only if it is a panel; buttons count wherever
        // they are shown.
        var problems = AdsCovering(ui, w => w is (Button or Panel) && IsHeadsUpOrControl(w));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Steps in whole tenths and divides, so the scales are 0.8 to 1.5 without the drift of adding
    /// 0.1 repeatedly: eight scales at four sizes, 32 cases.
    /// </summary>
    public static TheoryData<float, int, int> InterfaceSizes()
    {
        var data = new TheoryData<float, int, int>();
        for (var size = 8; size <= 15; size++)
        {
            foreach (var (w, h) in Sizes)
                data.Add(size / 10f, w, h);
        }
        return data;
    }

    /// <summary>In play, at every interface size the player may choose, every heads-up item is laid out whole inside the window.</summary>
    [Theory]
    [MemberData(nameof(InterfaceSizes))]
    public void Every_heads_up_item_is_inside_the_window_at_every_interface_size(float size, int width, int height)
    {
        var level = GameplayFixture.Open(1);
        var engine = level.Game.Engine;
        var ui = UiSystem.For(engine);
        // The scale and window size are set before the level is staged, so the heads-up display is
        // brought up under them.
        ui.UserScale = size;
        engine.Input.ScreenSize = new Vector2(width, height);
        level.RunUntilStaged();
        var hud = UIManager.instance!;
        // The fire and guidance buttons come later in the level; shown here, so their places are checked too.
        foreach (var item in new[] { hud.shootBtn, hud.destinationFinderButton })
            item.SetShown(true);
        level.Game.Host.RunFrames(1);
        ui.Layout(width, height);

        string[] items = ["CoinsBar", "TimerImage", "OnLevelPause", "objectivePanel", "CrossAirImage", "OnPressingHintButton", "DestinationFinder",
            "OnShootState MachineGun", "joystick", "jumpbutton"];
        foreach (var name in items)
        {
            // Takes the first drawn widget of that name. A missing one gives null, which the
            // pattern below rejects together with a hidden one, so a renamed item fails instead of
            // being passed over.
            var widget = ui.DrawList.FirstOrDefault(w => w.Object.Name == name);
            Assert.True(widget is { IsShown: true }, $"{name} is not drawn at {size:P0} in {width}x{height}");
            var r = widget.ScreenRect;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= width && r.Bottom <= height && r.Width > 0f, $"{name} at {r} leaves the {width}x{height} window at {size:P0}");
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_loading_screens_banners_cover_none_of_its_card(int width, int height)
    {
        var game = MenuDriver.Open(SceneNames.SecondLoading);
        var presenter = new WidgetAdPresenter(game.Engine);
        // Where the placements put this screen's banners: the small one along the top, the big one bottom right.
        presenter.ShowBanner(AdFormat.Banner, "first", AdPosition.TopRight, 320, 50, "ad");
        presenter.ShowBanner(AdFormat.BigBanner, "first", AdPosition.BottomRight, 300, 250, "ad");
        game.Engine.Input.ScreenSize = new Vector2(width, height);
        game.Host.RunFrames(1);
        var ui = UiSystem.For(game.Engine);
        ui.Layout(width, height);

        // Only the card itself is tested, as its rectangle stands for what lies within it.
        var problems = AdsCovering(ui, w => w.Object.Name == "LoadingCard");
        Assert.True(problems.Count == 0, $"{width}x{height}:\n" + string.Join("\n", problems));
    }

    public static TheoryData<int, int> WindowSizes()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in Sizes)
            data.Add(w, h);
        return data;
    }

    /// <summary>Each shown ad that covers a shown widget the test cares about, as "ad covers widget" lines (none when the ads keep clear).</summary>
    private static List<string> AdsCovering(UiSystem ui, Func<Widget, bool> cared)
    {
        // Ads are recognised by the prefix "Ad " with its space. At least one must be shown, or
        // the test would pass without comparing anything.
        var ads = ui.DrawList.Where(w => w.IsShown && w.Object.Name.StartsWith("Ad ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(ads);
        var problems = new List<string>();
        foreach (var w in ui.DrawList)
        {
            // The shorter prefix "Ad" leaves the ads out of the covered widgets; otherwise each
            // would be reported as covering itself.
            if (!w.IsShown || w.Object.Name.StartsWith("Ad", StringComparison.Ordinal) || !cared(w))
                continue;
            foreach (var ad in ads)
            {
                var (a, b) = (w.ScreenRect, ad.ScreenRect);
                // The shared width runs from the larger left edge to the smaller right edge, and
                // is negative when the two are apart. A widget from 100 to 200 and an ad from
                // 199.5 to 300 share 0.5, within the one pixel allowed; both axes must exceed it
                // to count.
                if (Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X) > 1f && Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y) > 1f)
                    problems.Add($"{Name(ad)} covers {Name(w)}");
            }
        }
        return problems;
    }

    // The buttons anywhere, and the heads-up boxes (the coins, the clock, the objective).
    private static bool IsHeadsUpOrControl(Widget w) => w is Button || w.Object.Name is "CoinsBar" or "TimerImage" or "objectivePanel";

    /// <summary>
    /// Brings a new game to the named view and returns its engine, with the layout left to the
    /// caller. Views that are panels open their scene first and are then clicked or shown; a name
    /// with no case of its own is taken as a scene name, so a misspelt view fails on launch or
    /// lookup rather than being skipped.
    /// </summary>
    internal static Engine.Hosting.GameEngine Open(string view)
    {
        switch (view)
        {
            case "FirstLoading" or "Privacy":
            {
                var game = GameFixture.Start();
                // Both views are the same start-up screen; the privacy notice needs the longer run
                // to come up.
                game.Host.RunSeconds(view == "Privacy" ? 1.5 : 0.5);
                return game.Engine;
            }
            case "Hud" or "Objective" or "Pause" or "Continue" or "Complete" or "Fail":
            {
                var level = GameplayFixture.Open(0);
                level.RunUntilStaged();
                var hud = UIManager.instance!;
                // Every heads-up item at once, as the busiest moment shows them.
                foreach (var item in new[] { hud.interactBtn, hud.shootBtn, hud.destinationFinderButton, hud.objectivePanel })
                    item.SetShown(view == "Hud" || view == "Objective");
                // "Hud" has no case because the items shown above are all it needs. For the panel
                // views those items were hidden before the panel opens.
                switch (view)
                {
                    case "Objective":
                        // The longest objective of the shipped levels in the language in force, at least as long as this one.
                        hud.ObjectiveText.Content = Game.Strings.StringTable.Of(level.Game.Engine).Language == Game.Strings.Language.German
                            ? "Finde die Laterne im Schuppen beim Wasserturm und bring sie vor Einbruch der Dunkelheit zurück zum Zug"
                            : "Find the lantern in the shed by the water tower, then bring it back to the train before dark";
                        break;
                    case "Pause": hud.OnLevelPause(); break;
                    case "Continue": hud.OpenWatchVideoPanel(); break;
                    case "Complete": hud.OnLevelComplete(); break;
                    case "Fail": hud.OnLevelFail(); break;
                }
                return level.Game.Engine;
            }
            case "Interstitial" or "Rewarded":
            {
                var game = MenuDriver.Open(SceneNames.MainMenu);
                var presenter = new WidgetAdPresenter(game.Engine) { Texts = Game.Ads.HouseAds.Words(Game.Strings.StringTable.Of(game.Engine)) };
                if (view == "Interstitial")
                    presenter.ShowInterstitial("Try the Rust Baron skin in the train shop", () => { });
                else
                    presenter.ShowRewarded("Watch to the end for 50 more seconds", 5f, () => { }, () => { });
                // The banner is added over the open ad, so both kinds of ad are measured in one
                // layout.
                presenter.ShowBanner(AdFormat.Banner, "first", AdPosition.TopCentre, 320, 50, "Level 5: the quarry");
                return game.Engine;
            }
            default:
            {
                // Panels reached from the menu map to the main menu, and the coin notice to the
                // train selection. Anything else is already the name of a scene.
                var scene = view switch
                {
                    "Info" or "Settings" or "Graphics" or "Sound" or "Controls" or "Exit" or "Achievements" or "AchievementToasts" or "DifficultyPrompt" or "SceneFailureNotice" => SceneNames.MainMenu,
                    "NotEnoughCoins" => SceneNames.TrainSelection,
                    _ => view,
                };
                // The launch is held back so that the failure notice can be put on the session
                // before the scene that shows it starts.
                var game = GameFixture.Start(MenuDriver.Record(), launch: false);
                if (view == "SceneFailureNotice")
                    game.Session.SceneFailureNotice = new Game.Strings.StringTable(GameFixture.Speaking).Format("failure.notice", SceneNames.TrainSelection, "");
                IronwebGame.LaunchInto(game.Engine, scene);
                game.Host.RunFrames(2);
                switch (view)
                {
                    case "Info": game.Click("InfoPanel"); break;
                    case "Settings": game.Click("SettingsPanel"); break;
                    case "Graphics" or "Sound":
                        game.Click("SettingsPanel");
                        // The button's name is built from the view, "GraphicsPanel" or
                        // "SoundPanel", and can be pressed only once the settings panel is open.
                        game.Click(view + "Panel");
                        break;
                    case "Achievements": game.Click("OpenAchievements"); break;
                    case "DifficultyPrompt": game.Find(DifficultyPrompt.PanelName).SetShown(true); break;
                    case "AchievementToasts":
                        // The two longest, stacked, as two earned by one win show.
                        Game.Records.AchievementToast.Show(game.Engine, Game.Records.Achievements.All.Single(a => a.Id == "close_shave"), 0);
                        Game.Records.AchievementToast.Show(game.Engine, Game.Records.Achievements.All.Single(a => a.Id == "pacifist"), 1);
                        break;
                    case "Controls":
                        game.Click("SettingsPanel");
                        game.Click("ControlsPanel");
                        break;
                    case "Exit": game.Click("ExitPanel"); break;
                    // The notice is shown directly, which spares the test from attempting a
                    // purchase.
                    case "NotEnoughCoins": game.Find("NotEnoughCoins").SetShown(true); break;
                }
                return game.Engine;
            }
        }
    }

    /// <summary>
    /// Walks the drawn widgets once, measuring each by its kind and collecting the buttons, then
    /// compares the buttons in pairs. Returns one line for each misfit, and an empty list when
    /// everything fits.
    /// </summary>
    private static List<string> Check(UiSystem ui, int width, int height)
    {
        var problems = new List<string>();
        var window = new UiRect(0f, 0f, width, height);
        var buttons = new List<Button>();
        foreach (var w in ui.DrawList)
        {
            // A widget faded almost to nothing cannot be seen, so its place does not matter.
            if (!w.IsShown || w.EffectiveOpacity <= 0.003f)
                continue;
            var r = w.ScreenRect;
            switch (w)
            {
                case Text text when text.Content.Length > 0:
                    // The maximum of an empty list throws, so text with no drawn lines counts as
                    // zero wide.
                    var widest = text.DrawnLineWidths.Count == 0 ? 0f : text.DrawnLineWidths.Max();
                    // The first line takes its own height and each further line adds the height
                    // times the spacing: three lines at 20 px with spacing 1.2 make 20 + 2 x 20 x
                    // 1.2 = 68.
                    var tall = text.DrawnPixels + ((text.DrawnLineCount - 1) * text.DrawnPixels * text.LineSpacing);
                    if (widest > r.Width + 1f || tall > r.Height + 1f)
                        problems.Add($"{Name(w)}: its text ({widest:0}x{tall:0}) is bigger than its box ({r.Width:0}x{r.Height:0})");
                    if (text.DrawnPixels < 12f)
                        problems.Add($"{Name(w)}: drawn at {text.DrawnPixels} px, too small to read");
                    Inside(problems, w, r, ParentBox(w), "its parent");
                    Inside(problems, w, r, window, "the window");
                    break;
                case Button button:
                    buttons.Add(button);
                    Inside(problems, w, button.LabelBox, r, "its button (label)");
                    // A button without a key cap or icon has an empty box for it, which the helper
                    // passes over.
                    Inside(problems, w, button.CapBox, r, "its button (key cap)");
                    Inside(problems, w, button.IconBox, r, "its button (icon)");
                    Inside(problems, w, r, ParentBox(w), "its parent");
                    Inside(problems, w, r, window, "the window");
                    break;
                // Only a panel or image at the root is held to the window here.
                case Panel or Image when w.ParentWidget is null:
                    Inside(problems, w, r, window, "the window");
                    break;
            }
        }
        // Starting the second index after the first compares each pair once and never a button
        // with itself.
        for (var i = 0; i < buttons.Count; i++)
        {
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i], buttons[j]);
                // Buttons of different layers may lie over each other, as a panel's do over the
                // screen behind it.
                if (!ReferenceEquals(a.Layer, b.Layer))
                    continue;
                var (ra, rb) = (a.ScreenRect, b.ScreenRect);
                var overlapX = Math.Min(ra.Right, rb.Right) - Math.Max(ra.X, rb.X);
                var overlapY = Math.Min(ra.Bottom, rb.Bottom) - Math.Max(ra.Y, rb.Y);
                if (overlapX > 1f && overlapY > 1f)
                    problems.Add($"{Name(a)} and {Name(b)} overlap");
            }
        }
        return problems;
    }

    /// <summary>
    /// Looks at the direct parent only, and gives null unless that is a panel or button with a
    /// width, which makes the check against it a no-op.
    /// </summary>
    private static UiRect? ParentBox(Widget w) => w.ParentWidget is { } p and (Panel or Button) && p.ScreenRect.Width > 0f ? p.ScreenRect : null;

    /// <summary>
    /// Adds a problem when the inner box passes any edge of the outer by more than a pixel, which
    /// absorbs rounding: in an 800 wide window a right edge at 800.8 passes and one at 801.5 is
    /// reported. A missing outer box or an empty inner one is skipped.
    /// </summary>
    private static void Inside(List<string> problems, Widget w, UiRect inner, UiRect? outer, string what)
    {
        if (outer is not { } o || inner.Width <= 0f || inner.Height <= 0f)
            return;
        if (inner.X < o.X - 1f || inner.Y < o.Y - 1f || inner.Right > o.Right + 1f || inner.Bottom > o.Bottom + 1f)
            problems.Add($"{Name(w)}: ({inner.X:0},{inner.Y:0} {inner.Width:0}x{inner.Height:0}) leaves {what} ({o.X:0},{o.Y:0} {o.Width:0}x{o.Height:0})");
    }

    private static string Name(Widget w) => $"{w.GetType().Name} \"{Path(w.Object)}\"";

    /// <summary>
    /// Climbs to the root and joins the names downwards, so widgets sharing a name can be told
    /// apart in a failure message.
    /// </summary>
    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
