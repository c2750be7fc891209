/*
 * Plays the menus through key, chord and pad events, then checks where the focus lands, which
 * scene follows and what was stored. Most tests open one scene with MenuDriver.Open, press keys,
 * run a few frames and read the result by object or scene name. Walks and SettingsPages hold the
 * rows for the data-driven tests. The settings test explores the focus from the control it opens
 * on and compares the arrows with NearestInLine, which works out the expected neighbour from
 * screen rectangles. The two tests at the end go all the way to gameplay, waiting for one scene
 * before pressing on to the next.
 */
using Ironweb.Engine.Input;
using Ironweb.Game.Content;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Menus;

/// <summary>The menus driven with the keyboard (and the pad) alone, as a player without a mouse plays them.</summary>
public sealed class KeyboardPlayTests
{
    [Theory]
    [InlineData(SceneNames.TrainSelection, "isTrainPurchased")]
    [InlineData(SceneNames.WeaponSelection, "isGunPurchased")]
    public void Alt_Enter_in_a_shop_buys_nothing_and_changes_no_coins(string scene, string owned)
    {
        // The balance starts at a known 5000, so a purchase would show as a lower number in the
        // session and as a changed record in the store.
        var game = MenuDriver.Open(scene, MenuDriver.Record(coins: 5000));
        game.PressKey(Key.Right); // a skin not owned: Enter alone would buy it
        // Taken after Right, so that a difference found later can come only from the two chords
        // and not from moving to the skin.
        var before = game.StoredGameData;
        // The two Alt keys are separate Key values, so both are tried.
        game.PressChord(Key.LeftAlt, Key.Enter);
        game.PressChord(Key.RightAlt, Key.Enter);
        game.Host.RunFrames(5);
        Assert.Equal(5000, game.Session.Data.Coins);
        // Compares the stored game data as a whole, which also catches a write that leaves the
        // coins alone.
        Assert.Equal(before, game.StoredGameData);
        // Ownership stays as it began, with just the first item owned; a purchase would have
        // turned another flag true.
        Assert.Equal([true, false, false, false], MenuDriver.Flags(game.StoredRecord().GetProperty(owned)));
        Assert.Equal(scene, game.Scene());
    }

    [Theory]
    [InlineData("SettingsPanel", false)] // Enter presses a setting
    [InlineData("InfoPanel", true)]      // its one button is CLOSE
    [InlineData("ExitPanel", true)]      // the focus was moved from QUIT to STAY
    [InlineData("OpenAchievements", true)] // its one button is CLOSE
    public void Enter_with_a_main_menu_panel_open_answers_in_the_panel_and_never_starts_the_game(string opener, bool closesPanel)
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        game.Click(opener);
        game.Host.RunFrames(1);
        // The exit panel opens with the focus on QUIT. Without this step Enter would press it and
        // the QuitRequested check below would fail.
        if (opener == "ExitPanel")
            game.PressKey(Key.Left); // onto STAY
        // Down and Up try to carry the focus out of the panel. If either reached the menu behind
        // it, Enter could press a button there, such as the one that starts the game.
        game.PressKey(Key.Down);
        game.PressKey(Key.Up);
        game.PressKey(Key.Enter);
        game.Host.RunFrames(3);
        Assert.Equal(SceneNames.MainMenu, game.Scene());
        Assert.False(game.Engine.QuitRequested);
        Assert.False(GameManager.instance!.mainMenu_to_modeSelection);
        // Whether the start button can be clicked tells whether the panel is gone: an open panel
        // blocks it, as with SettingsPanel, where Enter works a setting and the panel stays.
        Assert.Equal(closesPanel, game.CanClick("OnPressStartButton"));
    }

    [Fact]
    public void Alt_Enter_on_the_main_menu_and_on_the_privacy_notice_presses_nothing()
    {
        var menu = MenuDriver.Open(SceneNames.MainMenu);
        menu.PressChord(Key.LeftAlt, Key.Enter);
        menu.Host.RunFrames(3);
        Assert.Equal(SceneNames.MainMenu, menu.Scene());

        // This second game goes through the normal launch instead of opening the menu directly,
        // because the privacy notice appears there. The 1.5 seconds give it time to come up.
        var first = GameFixture.Start();
        first.Host.RunSeconds(1.5);
        Assert.True(first.Find("PrivacyPanel").ActiveSelf);
        first.PressChord(Key.LeftAlt, Key.Enter);
        Assert.True(first.Find("PrivacyPanel").ActiveSelf);
        // Plain Enter closes the same notice, which shows that it was listening and that the chord
        // was refused because of Alt, not because the notice was not ready.
        first.PressKey(Key.Enter);
        Assert.False(first.Find("PrivacyPanel").ActiveSelf);
    }

    /// <summary>
    /// A row gives the scene, the levels completed, the keys in order and the name of the control
    /// that must end up focused. An empty key list checks where the focus opens. With 9 levels
    /// completed it opens on card 9; Up and Left then end on card 3, as in rows of five: 9, 4, 3.
    /// </summary>
    public static TheoryData<string, int, Key[], string> Walks => new()
    {
        { SceneNames.MainMenu, 0, [], "OnPressStartButton" },
        { SceneNames.MainMenu, 0, [Key.Down], "SettingsPanel" },
        { SceneNames.MainMenu, 0, [Key.Down, Key.Down], "InfoPanel" },
        { SceneNames.MainMenu, 0, [Key.Down, Key.Down, Key.Down], "OpenAchievements" },
        { SceneNames.MainMenu, 0, [Key.Down, Key.Down, Key.Down, Key.Down], "ExitPanel" },
        { SceneNames.MainMenu, 0, [Key.Right], "MusicCheck" },
        { SceneNames.MainMenu, 0, [Key.Right, Key.Right], "soundCheck" },
        { SceneNames.LevelSelection, 0, [], "OnSelectingLevel 0" },
        { SceneNames.LevelSelection, 3, [], "OnSelectingLevel 3" },
        // Every level completed: the focus opens on the last level, on its page.
        { SceneNames.LevelSelection, LevelCatalog.Count, [], $"OnSelectingLevel {LevelCatalog.Count - 1}" },
        { SceneNames.LevelSelection, 9, [Key.Up, Key.Left], "OnSelectingLevel 3" },
        { SceneNames.LevelSelection, 3, [Key.Right], "OnSelectingLevel 3" }, // a locked card cannot take the focus
        { SceneNames.LevelSelection, 0, [Key.Down], "OnpressingBackButton" },
        { SceneNames.TrainSelection, 0, [], "OnGameStart" },
        { SceneNames.TrainSelection, 0, [Key.Left], "OnPressBackBtn" },
        { SceneNames.WeaponSelection, 0, [Key.Tab], "OnNext" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Every_menu_screen_can_be_walked_by_keys_and_the_focus_ends_where_expected(string scene, int levelsCompleted, Key[] keys, string focused)
    {
        // The number of completed levels decides which cards are open, and so where the focus
        // starts on the level screen. The other scenes use 0.
        var game = MenuDriver.Open(scene, MenuDriver.Record(levelsCompleted: levelsCompleted));
        foreach (var key in keys)
            game.PressKey(key);
        Assert.Equal(focused, game.Focused());
    }

    /// <summary>Each page of the settings, opened from the main menu by the buttons on the way there, at the smallest and a large window.</summary>
    public static TheoryData<string[], int, int> SettingsPages => new()
    {
        { ["SettingsPanel"], 800, 600 },
        { ["SettingsPanel"], 1920, 1080 },
        { ["SettingsPanel", "GraphicsPanel"], 800, 600 },
        { ["SettingsPanel", "GraphicsPanel"], 1920, 1080 },
        { ["SettingsPanel", "ControlsPanel"], 800, 600 },
        { ["SettingsPanel", "ControlsPanel"], 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(SettingsPages))]
    public void Every_control_of_every_settings_page_is_reached_by_the_arrows_and_by_Tab(string[] path, int width, int height)
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        // The window size is set before the panels are opened, and two frames follow each click,
        // so the rectangles measured below belong to the tested size and to the page that is now
        // on top.
        game.Engine.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        foreach (var button in path)
        {
            game.Click(button);
            game.Host.RunFrames(2);
        }
        var ui = Engine.Interface.UiSystem.For(game.Engine);
        // Takes just the pressable controls of the top layer. The main menu's own buttons are
        // still there behind the panel, but the focus must not reach them, so they must not be
        // expected.
        var controls = ui.DrawList.OfType<Engine.Interface.Button>().Where(b => b.IsPressable && ui.IsInTopLayer(b)).ToList();
        // Guards against a hollow pass: if the page had not opened properly, the comparisons below
        // could succeed on a list of one or two controls.
        Assert.True(controls.Count >= 3, $"only {controls.Count} controls on {path[^1]}");
        var start = ui.FocusedButton;
        Assert.NotNull(start);

        // The arrows: every control is reached from where the focus opens, one arrow at a time, and
        // an arrow goes to the nearest control in line that way (CLOSE's Left is CONTROLS, beside it).
        var reached = new HashSet<string> { start.Object.Name };
        // A breadth-first search over the focus. A control is queued once, when its name is first
        // added to reached, so the loop ends after at most one turn per control. Names serve as
        // identity here, so two controls on a page need different names for the final comparison
        // to hold.
        var waiting = new Queue<Engine.Interface.Button>([start]);
        while (waiting.Count > 0)
        {
            var from = waiting.Dequeue();
            foreach (var (arrow, way) in Arrows)
            {
                // The focus is put back on the starting control before each arrow, because the
                // arrow before it may have moved it.
                Assert.True(ui.Focus(from));
                game.PressKey(arrow);
                // With no control in line that way there is nothing to expect, so the focus may
                // stay or go elsewhere; wherever it goes still joins the search below.
                if (NearestInLine(controls, from, way) is { } expected)
                    Assert.True(ReferenceEquals(expected, ui.FocusedButton), $"{arrow} from {from.Object.Name} went to {ui.FocusedButton?.Object.Name}, not to {expected.Object.Name} in line beside it");
                if (ui.FocusedButton is { } to && reached.Add(to.Object.Name))
                    waiting.Enqueue(to);
            }
        }
        // Both sides are sorted because the search order means nothing here. The equality fails
        // for a control that was missed and also for one reached outside the top layer.
        Assert.Equal(controls.Select(b => b.Object.Name).Order(StringComparer.Ordinal), reached.Order(StringComparer.Ordinal));

        // Tab: round every control once and back to the first.
        Assert.True(ui.Focus(start));
        // As many Tabs as there are controls, beginning on start. With three controls A, B and C
        // and the focus on A, the list becomes B, C, A: each appears once and the last one is the
        // start again.
        var tabbed = new List<string>();
        for (var i = 0; i < controls.Count; i++)
        {
            game.PressKey(Key.Tab);
            tabbed.Add(ui.FocusedButton!.Object.Name);
        }
        Assert.Equal(controls.Select(b => b.Object.Name).Order(StringComparer.Ordinal), tabbed.Order(StringComparer.Ordinal));
        Assert.Equal(start.Object.Name, tabbed[^1]);
    }

    /// <summary>
    /// Screen y grows downwards, so Up is (0, -1). The vectors have length 1, which lets
    /// NearestInLine read a dot product with them as a distance on the screen.
    /// </summary>
    private static readonly (Key Arrow, System.Numerics.Vector2 Way)[] Arrows =
        [(Key.Up, new(0f, -1f)), (Key.Down, new(0f, 1f)), (Key.Left, new(-1f, 0f)), (Key.Right, new(1f, 0f))];

    /// <summary>The nearest control ahead that way sharing the row (left, right) or the column (up, down) of <paramref name="from"/>.</summary>
    private static Engine.Interface.Button? NearestInLine(List<Engine.Interface.Button> controls, Engine.Interface.Button from, System.Numerics.Vector2 way)
    {
        // The dot product gives how far the other centre lies ahead; requiring more than 1 drops
        // controls behind or level with this one. Sharing a row means the vertical spans overlap:
        // 100 to 140 and 130 to 170 give 140 - 130 = 10, in line, while 100 to 140 and 140 to 180
        // give 0, not in line. Up and Down compare the horizontal spans instead. The sort is
        // stable, so equal distances keep the order of the list, and null means nothing lies that
        // way.
        var a = from.ScreenRect;
        return controls
            .Where(b => !ReferenceEquals(b, from))
            .Select(b => (b, along: System.Numerics.Vector2.Dot(b.ScreenRect.Center - a.Center, way), r: b.ScreenRect))
            .Where(c => c.along > 1f && (way.X != 0f
                ? Math.Min(a.Bottom, c.r.Bottom) - Math.Max(a.Top, c.r.Top) > 0f
                : Math.Min(a.Right, c.r.Right) - Math.Max(a.Left, c.r.Left) > 0f))
            .OrderBy(c => c.along)
            .Select(c => c.b)
            .FirstOrDefault();
    }

    [Fact]
    public void The_settings_panel_is_walked_and_changed_with_keys_alone()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        // Down moves from the start button to the settings button and Enter opens the panel, so
        // the mouse plays no part even in getting there.
        game.PressKey(Key.Down);
        game.PressKey(Key.Enter);
        Assert.True(game.Find("Settings__Panel").ActiveSelf);
        var before = PcSettings.Of(game.Engine).MouseSensitivity;
        // The focus opens on SOUND, first in reading order; GRAPHICS is beside it, the first row's "+" under that.
        Assert.Equal("SoundPanel", game.Focused());
        game.PressKey(Key.Right);
        Assert.Equal("GraphicsPanel", game.Focused());
        game.PressKey(Key.Down);
        game.PressKey(Key.Enter);
        // One Enter on "+" must add exactly one step. The comparison is to three decimals because
        // the values are fractions and their sum may carry a rounding error.
        Assert.Equal(before + PcSettings.SensitivityStep, PcSettings.Of(game.Engine).MouseSensitivity, 3);
        game.PressKey(Key.Escape);
        Assert.False(game.Find("Settings__Panel").ActiveSelf);
        Assert.Equal("SettingsPanel", game.Focused()); // back where the player left it
    }

    [Fact]
    public void From_the_title_to_a_level_with_the_keyboard_alone()
    {
        var game = GameFixture.Start();
        game.Host.RunSeconds(1.5);
        game.PressKey(Key.Enter);                 // the privacy notice
        // Each wait has to come before the next Enter, or the key would go to the screen that is
        // still up. The two frames run after most waits let the new screen settle before it is
        // pressed.
        game.WaitForScene(SceneNames.GameplayFirstTime, 15);
        game.PressKey(Key.Enter);                 // skips the intro
        game.WaitForScene(SceneNames.MainMenu, 5);
        game.Host.RunFrames(2);
        game.PressKey(Key.Enter);                 // PLAY
        game.Host.RunFrames(2);
        game.PressKey(Key.Enter);                 // Normal, where the first PLAY's question has the focus
        game.WaitForScene(SceneNames.LevelSelection, 10);
        game.Host.RunFrames(2);
        game.PressKey(Key.Enter);                 // level 1
        game.WaitForScene(SceneNames.TrainSelection, 5);
        game.Host.RunFrames(2);
        game.PressKey(Key.Enter);                 // the train
        game.WaitForScene(SceneNames.WeaponSelection, 5);
        game.Host.RunFrames(2);
        game.PressKey(Key.Enter);                 // the gun
        game.WaitForScene(SceneNames.Gameplay, 10);
        // LevelSelected counts from zero, so level 1 is 0.
        Assert.Equal(0, GameManager.instance!.LevelSelected);
        // Looks in the stored preference text, so the difficulty picked by Enter must have been
        // saved and not just held in memory.
        Assert.Contains("\"difficulty\":\"Normal\"", game.Engine.Prefs.GetString(PcSettings.PreferenceKey), StringComparison.Ordinal);
    }

    [Fact]
    public void From_the_main_menu_to_a_level_with_the_pad_alone()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        // Presses a pad button for one step, releases it and runs two more frames. The release
        // matters because A is used several times in a row: without it the button would stay down
        // and the next call would not be a new press.
        void Pad(PadButton b)
        {
            game.Engine.Input.FeedPadButton(b, true);
            game.Host.Step();
            game.Engine.Input.FeedPadButton(b, false);
            game.Host.RunFrames(2);
        }
        Pad(PadButton.A);                         // PLAY
        Pad(PadButton.DpadLeft);                  // from Normal to Easy in the first PLAY's question
        Pad(PadButton.A);
        game.WaitForScene(SceneNames.LevelSelection, 10);
        // Easy proves that the left press moved the choice, since Normal is where the question
        // opens.
        Assert.Equal(Difficulty.Easy, PcSettings.Of(game.Engine).Difficulty);
        game.Host.RunFrames(2);
        Pad(PadButton.A);
        game.WaitForScene(SceneNames.TrainSelection, 5);
        game.Host.RunFrames(2);
        Pad(PadButton.B);                         // back to the levels, then on again
        game.WaitForScene(SceneNames.LevelSelection, 5);
        game.Host.RunFrames(2);
        Pad(PadButton.A);
        game.WaitForScene(SceneNames.TrainSelection, 5);
        game.Host.RunFrames(2);
        Pad(PadButton.A);
        game.WaitForScene(SceneNames.WeaponSelection, 5);
        game.Host.RunFrames(2);
        Pad(PadButton.A);
        game.WaitForScene(SceneNames.Gameplay, 10);
    }
}
