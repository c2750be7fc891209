/*
 * Checks when PLAY stops to ask for a difficulty, and that the answer reaches the stored settings
 * and the level that is played. MenuDriver opens the menu with a chosen record and stored
 * settings, and keys, clicks or the Pad helper answer the panel. When PLAY goes through, the scene
 * becomes SecondLoading; while the question is open, it stays MainMenu. StoredSettings reads back
 * what was kept, which is compared directly and also handed to a second run to show that the
 * question does not return.
 */
using Ironweb.Engine.Input;
using Ironweb.Game.Actors;
using Ironweb.Game.Content;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Menus;

/// <summary>The first PLAY of a new record asks how hard a chase the player wants, once.</summary>
public sealed class DifficultyPromptTests
{
    private const string Panel = DifficultyPrompt.PanelName;

    /// <summary>
    /// Holds the button for one step and then lets go, so that the next press counts as a new one,
    /// and runs two more frames for the menu to answer.
    /// </summary>
    private static void Pad(GameFixture game, PadButton button)
    {
        game.Engine.Input.FeedPadButton(button, true);
        game.Host.Step();
        game.Engine.Input.FeedPadButton(button, false);
        game.Host.RunFrames(2);
    }

    /// <summary>
    /// Looks for the key first, so a run that has stored nothing yet gives an empty text to search.
    /// </summary>
    private static string StoredSettings(GameFixture game) =>
        game.Engine.Prefs.HasKey(PcSettings.PreferenceKey) ? game.Engine.Prefs.GetString(PcSettings.PreferenceKey) : "";

    [Theory]
    [InlineData("mouse", Difficulty.Easy)]
    [InlineData("keyboard", Difficulty.Normal)]
    [InlineData("keyboard", Difficulty.Hard)]
    [InlineData("pad", Difficulty.Easy)]
    [InlineData("pad", Difficulty.Normal)]
    public void A_new_record_is_asked_once_on_its_first_play_and_the_choice_is_kept_and_played(string device, Difficulty choice)
    {
        // Two levels done, so the selection opens on level 2, whose file tunes each difficulty.
        var game = MenuDriver.Open(SceneNames.MainMenu, MenuDriver.Record(levelsCompleted: 2));
        Assert.False(PcSettings.Of(game.Engine).DifficultyChosen);
        game.PressKey(Key.Enter);
        game.Host.RunFrames(1);
        Assert.True(game.Find(Panel).ActiveSelf, "PLAY on a new record did not ask for a difficulty");
        Assert.Equal(SceneNames.MainMenu, game.Scene());
        // The focus starts on Normal, with Easy one step to the left and Hard one to the right.
        // The Normal rows therefore press no direction and only confirm.
        Assert.Equal(DifficultyPrompt.ButtonName(Difficulty.Normal), game.Focused());
        // The panel has to block the PLAY button beneath it, or a click could start the game with
        // the question unanswered.
        Assert.False(game.CanClick("OnPressStartButton"));

        switch (device)
        {
            case "mouse":
                game.Click(DifficultyPrompt.ButtonName(choice));
                break;
            case "keyboard":
                if (choice != Difficulty.Normal)
                    game.PressKey(choice == Difficulty.Easy ? Key.Left : Key.Right);
                Assert.Equal(DifficultyPrompt.ButtonName(choice), game.Focused());
                game.PressKey(Key.Enter);
                break;
            default:
                if (choice != Difficulty.Normal)
                    Pad(game, choice == Difficulty.Easy ? PadButton.DpadLeft : PadButton.DpadRight);
                Assert.Equal(DifficultyPrompt.ButtonName(choice), game.Focused());
                Pad(game, PadButton.A);
                break;
        }
        // Choosing also carries on with the PLAY that raised the question, so the scene changes
        // without a second press.
        game.Host.RunFrames(2);
        Assert.Equal(SceneNames.SecondLoading, game.Scene());
        Assert.Equal(choice, PcSettings.Of(game.Engine).Difficulty);
        // The choice is stored by its name, as in "difficulty":"Easy".
        Assert.Contains($"\"difficulty\":\"{choice}\"", StoredSettings(game), StringComparison.Ordinal);

        // The level is played at the choice: its countdown and the spider's health are the file's for that difficulty.
        game.WaitForScene(SceneNames.LevelSelection, 10);
        game.Host.RunFrames(2);
        for (var i = 0; i < 3; i++)
        {
            // The scene is noted before the press, and the loop waits until it has changed.
            // Without that wait the next Enter could land on the screen that is just closing.
            var at = game.Scene();
            game.PressKey(Key.Enter); // level 2, the train, the gun
            Assert.True(game.Host.RunUntil(() => game.Scene() != at, 10), $"Enter on {at} went nowhere");
        }
        game.WaitForScene(SceneNames.Gameplay, 10);
        game.Host.RunFrames(3);
        // The expected figures come from the level catalog for this difficulty, so retuning the
        // level file does not break the test.
        var level = LevelCatalog.Shipped[2].At(choice);
        Assert.Equal(2, GameManager.instance!.LevelSelected);
        Assert.Equal(level.Time, GamePlayHandler.instance!.CurrentLevel.time);
        Assert.Equal(level.Tuning.SpiderHealth, SpiderTrainAI.instance!.health);
        // If Easy or Hard had the level's untuned spider health, the check above would pass even
        // with the choice ignored, so the two values must differ. Normal is left out of this
        // demand.
        if (choice != Difficulty.Normal)
            Assert.NotEqual(LevelCatalog.Shipped[2].Tuning.SpiderHealth, level.Tuning.SpiderHealth);

        // Back on the menu, and in the next run on the same store, PLAY goes straight on.
        GameManager.instance!.LoadNextScene(SceneNames.MainMenu);
        game.WaitForScene(SceneNames.MainMenu, 10);
        game.Host.RunFrames(2);
        game.Click("OnPressStartButton");
        game.Host.RunFrames(1);
        Assert.Equal(SceneNames.SecondLoading, game.Scene());

        // The second run has the same two completed levels as the first one had, so only the
        // stored settings can tell it that the question was answered.
        var again = MenuDriver.Open(SceneNames.MainMenu, MenuDriver.Record(levelsCompleted: 2), StoredSettings(game));
        again.Click("OnPressStartButton");
        again.Host.RunFrames(1);
        Assert.Equal(SceneNames.SecondLoading, again.Scene());
        Assert.Equal(choice, PcSettings.Of(again.Engine).Difficulty);
    }

    /// <summary>
    /// Each row holds a reason, the stored settings and the difficulty expected from them. The
    /// second row buries the difficulty among other settings to show that it is still found.
    /// </summary>
    public static TheoryData<string, string, Difficulty> Returning => new()
    {
        // A record from before the question, which already keeps a difficulty, is never asked.
        { "an old record with Hard kept", MenuDriver.ChosenSettings("Hard"), Difficulty.Hard },
        { "an old record with Normal kept among other settings", """{"mouseSensitivity":3,"difficulty":"Normal","captions":true}""", Difficulty.Normal },
    };

    [Theory]
    [MemberData(nameof(Returning))]
    public void A_record_that_already_keeps_a_difficulty_is_not_asked(string why, string settings, Difficulty kept)
    {
        var game = MenuDriver.Open(SceneNames.MainMenu, MenuDriver.Record(levelsCompleted: 3), settings);
        game.PressKey(Key.Enter);
        game.Host.RunFrames(1);
        // Written as Assert.True because that takes a message, so a failure names the row by its
        // reason.
        Assert.True(SceneNames.SecondLoading == game.Scene(), why);
        Assert.Equal(kept, PcSettings.Of(game.Engine).Difficulty);
    }

    [Fact]
    public void Backing_out_of_the_question_keeps_nothing_and_asks_again_and_a_choice_in_the_settings_row_is_a_choice()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        game.Click("OnPressStartButton");
        game.Host.RunFrames(1);
        Assert.True(game.Find(Panel).ActiveSelf);
        game.PressKey(Key.Escape);
        Assert.False(game.Find(Panel).ActiveSelf);
        // The Escape that closes the question must not also reach the menu beneath it and open the
        // exit panel.
        Assert.False(game.Find("Exit__Panel").ActiveSelf);
        Assert.False(PcSettings.Of(game.Engine).DifficultyChosen);
        // Backing out leaves no trace: neither the flag nor the stored text may record a
        // difficulty, or the next PLAY would not ask.
        Assert.DoesNotContain("difficulty", StoredSettings(game), StringComparison.Ordinal);

        game.Click("OnPressStartButton");
        game.Host.RunFrames(1);
        Assert.True(game.Find(Panel).ActiveSelf, "the second PLAY did not ask again");
        // The pad's B is the second way out, tried on the second asking.
        Pad(game, PadButton.B);
        Assert.False(game.Find(Panel).ActiveSelf);

        // The settings' row is the other way to choose: after it, PLAY does not ask.
        game.Click("SettingsPanel");
        game.Click("DifficultyUp");
        game.PressKey(Key.Escape);
        // One step up gives Hard, so the row stood at Normal although nothing had been chosen yet.
        Assert.Equal(Difficulty.Hard, PcSettings.Of(game.Engine).Difficulty);
        Assert.Contains("\"difficulty\":\"Hard\"", StoredSettings(game), StringComparison.Ordinal);
        game.Click("OnPressStartButton");
        game.Host.RunFrames(1);
        Assert.Equal(SceneNames.SecondLoading, game.Scene());
    }
}
