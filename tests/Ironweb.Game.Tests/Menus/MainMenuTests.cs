/*
 * Exercises the main menu: starting the game, the Esc and Enter keys, the music and sound
 * switches, and a run whose preferences cannot be written. The tests open the menu with a chosen
 * record or settings, click or press, and compare the scene, the panels and the stored record.
 * Passing ChosenSettings matters where a test starts the game, because the first PLAY otherwise
 * asks for a difficulty. The read-only test works on a real temporary folder so that the file can
 * be compared byte by byte.
 */
using Ironweb.Engine.Input;
using Ironweb.Game.Menus;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Menus;

public sealed class MainMenuTests
{
    [Fact]
    public void A_copy_that_may_not_write_its_folder_says_so_in_the_menu_and_a_switch_pressed_there_writes_nothing()
    {
        var folder = Directory.CreateTempSubdirectory("ironweb-menu-").FullName;
        try
        {
            var record = MenuDriver.Record(levelsCompleted: 6, coins: 700);
            // A writable store first saves a real record and flushes it, so there is a file on
            // disk whose bytes can be compared afterwards.
            var first = Engine.Storage.PreferenceStore.Open(folder, new Engine.Logging.Log());
            first.SetString(PersistentDataManager.Key, record);
            Assert.True(first.Flush());
            var before = File.ReadAllBytes(Path.Combine(folder, Engine.Storage.PreferenceStore.FileName));

            // Launching is held back so that the read-only store is already in place when the menu
            // opens.
            var game = GameFixture.Start(launch: false);
            game.Engine.Prefs = Engine.Storage.PreferenceStore.OpenReadOnly(folder, game.Engine.Log, "another copy of the game may be using the folder");
            IronwebGame.LaunchInto(game.Engine, SceneNames.MainMenu);
            game.Host.RunFrames(2);

            Assert.True(game.Find("NotSavedNotice").ActiveInHierarchy);
            // With a writable store this click would change the record, so it is a fair try at
            // writing; the file must still hold the same bytes.
            game.Click("MusicCheck");
            game.Host.RunFrames(2);
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder, Engine.Storage.PreferenceStore.FileName)));
            // The message carries on with the reason that was given to OpenReadOnly above.
            Assert.True(game.Engine.Log.Capture.ContainsPrefix("Progress is not saved this run: another copy"));
        }
        finally
        {
            // Runs even when a check fails, so no temporary folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Two_quick_presses_of_start_load_the_loading_screen_once_and_it_opens_the_level_selection_after_four_seconds()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu, settings: MenuDriver.ChosenSettings());
        var loads = 0;
        // Counts activations of the loading screen alone. Checking just the current scene would
        // not show that it had been loaded twice.
        game.Engine.Scenes.SceneActivated += scene => loads += scene.Name == SceneNames.SecondLoading ? 1 : 0;
        // No frames are run between the two clicks, so the second comes before the menu has been
        // left.
        game.Click("OnPressStartButton");
        game.Click("OnPressStartButton");
        game.Host.RunFrames(2);
        Assert.Equal(1, loads);
        Assert.Equal(SceneNames.SecondLoading, game.Scene());
        Assert.False(GameManager.instance!.mainMenu_to_modeSelection);

        // Brackets the four seconds: after 3.8 the loading screen is still up, and after 0.4 more,
        // 4.2 in all, the level selection has opened.
        game.Host.RunSeconds(3.8);
        Assert.Equal(SceneNames.SecondLoading, game.Scene());
        game.Host.RunSeconds(0.4);
        Assert.Equal(SceneNames.LevelSelection, game.Scene());
    }

    [Fact]
    public void Enter_starts_and_esc_closes_an_open_panel_before_it_opens_the_exit_panel()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu, settings: MenuDriver.ChosenSettings());
        game.Click("SettingsPanel");
        Assert.True(game.Find("Settings__Panel").ActiveSelf);
        game.PressKey(Key.Escape);
        // Both panels are checked together, because one Esc must close the settings without also
        // opening the exit panel.
        Assert.Equal((false, false), (game.Find("Settings__Panel").ActiveSelf, game.Find("Exit__Panel").ActiveSelf));

        game.PressKey(Key.Escape);
        Assert.True(game.Find("Exit__Panel").ActiveSelf);
        game.PressKey(Key.Escape);
        Assert.False(game.Find("Exit__Panel").ActiveSelf);

        // By now the panels are closed again, so Enter acts on the menu itself and starts the
        // game.
        game.PressKey(Key.Enter);
        game.Host.RunFrames(1);
        Assert.Equal(SceneNames.SecondLoading, game.Scene());
    }

    [Theory]
    [InlineData("MusicCheck", "isMusic", "musicOff")]
    [InlineData("soundCheck", "isSound", "soundOff")]
    public void A_switch_writes_the_record_at_once_and_shows_its_off_look(string button, string field, string overlay)
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        var handler = game.Engine.FindFirst<MainMenuHandler>()!;
        var look = overlay == "musicOff" ? handler.musicOff_BtnState : handler.soundOff_Btnstate;
        Assert.False(look.ActiveSelf);

        game.Click(button);
        // Read straight after the click with no frames run in between, which is what makes "at
        // once" a real check. The second click must bring both the record and the look back.
        Assert.False(game.StoredRecord().GetProperty(field).GetBoolean());
        Assert.True(look.ActiveSelf);
        game.Click(button);
        Assert.True(game.StoredRecord().GetProperty(field).GetBoolean());
        Assert.False(look.ActiveSelf);
    }

    [Fact]
    public void A_record_with_music_off_opens_the_menu_silent_with_the_music_off_look()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu, MenuDriver.Record(music: false));
        var handler = game.Engine.FindFirst<MainMenuHandler>()!;
        Assert.True(handler.musicOff_BtnState.ActiveSelf);
        // The sound switch keeps its normal look, so the two settings are shown to be independent.
        Assert.False(handler.soundOff_Btnstate.ActiveSelf);
        Assert.False(Ironweb.Game.Audio.SoundManager.Instance!.MusicPlayer.IsPlaying);
    }
}
