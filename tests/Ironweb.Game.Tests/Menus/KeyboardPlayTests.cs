/*
 * Drives the menu scenes by key presses, chords and pad buttons, then checks the focus, the active
 * scene and the stored record. A test either opens one scene directly through MenuDriver, or boots
 * from the first scene through GameFixture when the opening screens matter. Input only takes
 * effect as the host steps frames, so the tests alternate a press with RunFrames or WaitForScene
 * before they assert. The long walks chain whole scenes this way, and a press sent before the next
 * scene is active would go to the old one. The picked level and the start flag are read from the
 * static GameManager.instance.
 */
using Ironweb.Engine.Input;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Menus;

/// <summary>The menus driven with the keyboard (and the pad) alone, as a player without a mouse plays them.</summary>
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// Alt+Enter must not count as Enter. The shop is put where a plain Enter would spend coins, so
    /// a chord that leaked through would show up in the coins, the stored text or the owned flags.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.TrainSelection, "isTrainPurchased")]
    [InlineData(SceneNames.WeaponSelection, "isGunPurchased")]
    public void Alt_Enter_in_a_shop_buys_nothing_and_changes_no_coins(string scene, string owned)
    {
        var game = MenuDriver.Open(scene, MenuDriver.Record(coins: 5000));
        game.PressKey(Key.Right); // a skin not owned: Enter alone would buy it
        // Taken after the browse to the next skin, so only a write caused by the chords can make
        // the two stored copies differ.
        var before = game.StoredGameData;
        game.PressChord(Key.LeftAlt, Key.Enter);
        game.PressChord(Key.RightAlt, Key.Enter);
        game.Host.RunFrames(5);
        Assert.Equal(5000, game.Session.Data.Coins);
        // Compares the whole stored text, which also catches a save that leaves the coins alone
        // but changes another field.
        Assert.Equal(before, game.StoredGameData);
        Assert.Equal([true, false, false, false], MenuDriver.Flags(game.StoredRecord().GetProperty(owned)));
        Assert.Equal(scene, game.Scene());
    }

    /// <summary>
    /// closesPanel tells whether the Enter at the end dismisses the panel: true for CLOSE and STAY,
    /// false for a setting, which leaves its panel open.
    /// </summary>
    [Theory]
    [InlineData("SettingsPanel", false)] // Enter presses a setting
    [InlineData("InfoPanel", true)]      // its one button is CLOSE
    [InlineData("ExitPanel", true)]      // the focus was moved from QUIT to STAY
    public void Enter_with_a_main_menu_panel_open_answers_in_the_panel_and_never_starts_the_game(string opener, bool closesPanel)
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        game.Click(opener);
        game.Host.RunFrames(1);
        // Without this step Enter would land on QUIT, and the QuitRequested check below would
        // fail.
        if (opener == "ExitPanel")
            game.PressKey(Key.Left); // onto STAY
        // Down then Up tries to walk the focus out of the panel. If it could reach the menu
        // behind, Enter might press PLAY there, and the scene or start flag checks would catch it.
        game.PressKey(Key.Down);
        game.PressKey(Key.Up);
        game.PressKey(Key.Enter);
        game.Host.RunFrames(3);
        Assert.Equal(SceneNames.MainMenu, game.Scene());
        Assert.False(game.Engine.QuitRequested);
        Assert.False(GameManager.instance!.mainMenu_to_modeSelection);
        // The start button serves as the probe for an open panel: it can be clicked again only
        // once the panel has gone.
        Assert.Equal(closesPanel, game.CanClick("OnPressStartButton"));
    }

    [Fact]
    public void Alt_Enter_on_the_main_menu_and_on_the_privacy_notice_presses_nothing()
    {
        var menu = MenuDriver.Open(SceneNames.MainMenu);
        menu.PressChord(Key.LeftAlt, Key.Enter);
        menu.Host.RunFrames(3);
        Assert.Equal(SceneNames.MainMenu, menu.Scene());

        // The second half boots a new game with no record passed in, and 1.5 seconds is enough for
        // the privacy notice to be up.
        var first = GameFixture.Start();
        first.Host.RunSeconds(1.5);
        Assert.True(first.Find("PrivacyPanel").ActiveSelf);
        first.PressChord(Key.LeftAlt, Key.Enter);
        Assert.True(first.Find("PrivacyPanel").ActiveSelf);
        // A plain Enter does close the notice, which proves the chord was ignored and not that the
        // panel was deaf to keys.
        first.PressKey(Key.Enter);
        Assert.False(first.Find("PrivacyPanel").ActiveSelf);
    }

    /// <summary>
    /// Each row holds the scene, the levels completed, the keys pressed in order and the name of
    /// the widget that must end up focused. On the level screen the focus opens on the furthest
    /// open card: 3 completed gives card 3, while 10 completed stops at the last card, 9. From
    /// there Up and Left end on card 3, which fits rows of five: 9 to 4, then 4 to 3.
    /// </summary>
    public static TheoryData<string, int, Key[], string> Walks => new()
    {
        { SceneNames.MainMenu, 0, [], "OnPressStartButton" },
        { SceneNames.MainMenu, 0, [Key.Down], "SettingsPanel" },
        { SceneNames.MainMenu, 0, [Key.Down, Key.Down], "InfoPanel" },
        { SceneNames.MainMenu, 0, [Key.Down, Key.Down, Key.Down], "ExitPanel" },
        { SceneNames.MainMenu, 0, [Key.Right], "MusicCheck" },
        { SceneNames.MainMenu, 0, [Key.Right, Key.Right], "soundCheck" },
        { SceneNames.LevelSelection, 0, [], "OnSelectingLevel 0" },
        { SceneNames.LevelSelection, 3, [], "OnSelectingLevel 3" },
        { SceneNames.LevelSelection, 10, [], "OnSelectingLevel 9" },
        { SceneNames.LevelSelection, 10, [Key.Up, Key.Left], "OnSelectingLevel 3" },
        { SceneNames.LevelSelection, 3, [Key.Right], "OnSelectingLevel 3" }, // a locked card cannot take the focus
        { SceneNames.LevelSelection, 0, [Key.Down], "OnpressingBackButton" },
        { SceneNames.TrainSelection, 0, [], "OnGameStart" },
        { SceneNames.TrainSelection, 0, [Key.Left], "OnPressBackBtn" },
        { SceneNames.WeaponSelection, 0, [Key.Tab], "OnNext" },
    };

    /// <summary>
    /// An empty key list checks where the focus opens, since the loop then presses nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void Every_menu_screen_can_be_walked_by_keys_and_the_focus_ends_where_expected(string scene, int levelsCompleted, Key[] keys, string focused)
    {
        var game = MenuDriver.Open(scene, MenuDriver.Record(levelsCompleted: levelsCompleted));
        foreach (var key in keys)
            game.PressKey(key);
        Assert.Equal(focused, game.Focused());
    }

    [Fact]
    public void The_settings_panel_is_walked_and_changed_with_keys_alone()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        game.PressKey(Key.Down);
        game.PressKey(Key.Enter);
        Assert.True(game.Find("Settings__Panel").ActiveSelf);
        // Read before the change, so the test holds for whatever sensitivity the game starts with.
        var before = PcSettings.Of(game.Engine).MouseSensitivity;
        // The focus opens on the first row's "-"; "+" is to its right.
        game.PressKey(Key.Right);
        game.PressKey(Key.Enter);
        // The last argument is a number of decimal places: the sum is compared to three decimals
        // because adding a step to a floating-point value need not be exact.
        Assert.Equal(before + PcSettings.SensitivityStep, PcSettings.Of(game.Engine).MouseSensitivity, 3);
        game.PressKey(Key.Escape);
        Assert.False(game.Find("Settings__Panel").ActiveSelf);
        Assert.Equal("SettingsPanel", game.Focused()); // back where the player left it
    }

    /// <summary>
    /// Walks the full first-time path: privacy notice, intro, main menu, loading screen, level,
    /// train, gun, play. Each Enter relies on the focus opening on the button that leads onward, so
    /// a changed default focus on any of these screens breaks the chain.
    /// </summary>
    [Fact]
    public void From_the_title_to_a_level_with_the_keyboard_alone()
    {
        var game = GameFixture.Start();
        game.Host.RunSeconds(1.5);
        game.PressKey(Key.Enter);                 // the privacy notice
        game.WaitForScene(SceneNames.GameplayFirstTime, 15);
        game.PressKey(Key.Enter);                 // skips the intro
        game.WaitForScene(SceneNames.MainMenu, 5);
        // Runs the new scene for two frames before the next key goes in; the same pause follows
        // the later waits as well.
        game.Host.RunFrames(2);
        game.PressKey(Key.Enter);                 // PLAY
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
        // Levels are counted from zero, so the first card stores 0.
        Assert.Equal(0, GameManager.instance!.LevelSelected);
    }

    /// <summary>
    /// Starts at the main menu, so the privacy notice and the intro play no part. The loading
    /// screen needs no button: the wait for the level selection simply runs through it.
    /// </summary>
    [Fact]
    public void From_the_main_menu_to_a_level_with_the_pad_alone()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        // One full press: the button goes down, one step lets the game see it held, then it is
        // released and two more frames pass. Without the release, the next Pad call with the same
        // button would not be a new press.
        void Pad(PadButton b)
        {
            game.Engine.Input.FeedPadButton(b, true);
            game.Host.Step();
            game.Engine.Input.FeedPadButton(b, false);
            game.Host.RunFrames(2);
        }
        Pad(PadButton.A);
        game.WaitForScene(SceneNames.LevelSelection, 10);
        game.Host.RunFrames(2);
        Pad(PadButton.A);
        game.WaitForScene(SceneNames.TrainSelection, 5);
        game.Host.RunFrames(2);
        // B must step back exactly one screen. The A presses after it pick the level again and go
        // on through both shops, so the detour must leave the path forward intact.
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
