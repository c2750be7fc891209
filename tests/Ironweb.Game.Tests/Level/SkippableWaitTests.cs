/*
 * Runs the game in simulated time and checks where a wait that is cut short lands. The title tests
 * start a run with GameFixture, let some seconds pass, feed one key, button or click, and read the
 * scene name after running the host a little more. The opening tests compare two runs of the same
 * level: FromTheMenu reaches it by way of the menu, one run plays its opening out and the other
 * skips it, and Staged turns each result into text. Input fed to the engine shows its effect only
 * once the host has run again, so each check follows a short run.
 */
using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Level;

/// <summary>Waits a returning player has sat through before can be cut short, and land where the full wait would.</summary>
public sealed class SkippableWaitTests
{
    /// <summary>
    /// Even a record of 0 completed levels makes the run a later one: its title leads to the main
    /// menu, while the tests that pass no record get the privacy notice and the intro.
    /// </summary>
    private static string Record(int levelsCompleted) => MenuDriver.Record(levelsCompleted: levelsCompleted);

    /// <summary>
    /// The scene is read half a second after the press. With a press at 1.5 s that is about 2 s
    /// into a wait of eleven, so the main menu can only have come from the skip.
    /// </summary>
    [Theory]
    [InlineData(0.5, Key.Space, false)]      // in the first second nothing skips
    [InlineData(1.5, Key.Space, true)]
    [InlineData(1.5, Key.LeftAlt, false)]    // a modifier alone is no "go on" (Alt+Enter is fullscreen)
    [InlineData(2.0, Key.Escape, true)]
    public void A_key_after_the_first_second_of_a_later_run_skips_the_title_wait(double at, Key key, bool skips)
    {
        var game = GameFixture.Start(Record(0));
        game.Host.RunSeconds(at);
        game.PressKey(key);
        game.Host.RunSeconds(0.5);
        Assert.Equal(skips ? SceneNames.MainMenu : SceneNames.FirstLoading, game.Scene());
    }

    [Fact]
    public void The_pad_and_the_mouse_skip_too_and_untouched_the_wait_keeps_its_eleven_seconds()
    {
        // A skip leaves the title for good, so each device gets a run of its own.
        var pad = GameFixture.Start(Record(0));
        pad.Host.RunSeconds(1.5);
        pad.Engine.Input.FeedPadButton(PadButton.A, true);
        pad.Host.RunSeconds(0.3);
        Assert.Equal(SceneNames.MainMenu, pad.Scene());

        var mouse = GameFixture.Start(Record(0));
        mouse.Host.RunSeconds(1.5);
        mouse.Engine.Input.FeedMouseButton(MouseButton.Left, true);
        mouse.Host.RunSeconds(0.3);
        Assert.Equal(SceneNames.MainMenu, mouse.Scene());

        var still = GameFixture.Start(Record(0));
        // 10.8 s must still show the title and 11.2 s the menu, which pins the untouched wait to
        // eleven seconds within a few tenths.
        still.Host.RunSeconds(10.8);
        Assert.Equal(SceneNames.FirstLoading, still.Scene());
        still.Host.RunSeconds(0.4);
        Assert.Equal(SceneNames.MainMenu, still.Scene());
    }

    [Fact]
    public void A_first_run_s_title_waits_for_the_notice_and_once_it_is_answered_a_key_goes_on_to_the_intro()
    {
        var game = GameFixture.Start();
        game.Host.RunSeconds(1.5);
        Assert.True(game.Find("PrivacyPanel").ActiveSelf);
        game.PressKey(Key.K); // the notice is not answered by any key, and holds the title
        // Half a second is long enough for a skip to show, as the last press of this test proves,
        // so a title still standing means that K was ignored.
        game.Host.RunSeconds(0.5);
        Assert.Equal(SceneNames.FirstLoading, game.Scene());
        Assert.True(game.Find("PrivacyPanel").ActiveSelf);

        game.PressKey(Key.Enter); // answers the notice, and nothing more
        game.Host.RunSeconds(0.5);
        Assert.Equal(SceneNames.FirstLoading, game.Scene());
        Assert.False(game.Find("PrivacyPanel").ActiveSelf);

        // The same key that did nothing under the notice now skips, and with no record the title
        // leads to the first-time intro and not to the menu.
        game.PressKey(Key.K);
        game.Host.RunSeconds(0.5);
        Assert.Equal(SceneNames.GameplayFirstTime, game.Scene());
        Assert.True(game.Logged("start-up: the wait was skipped"));
    }

    [Fact]
    public void A_first_run_whose_player_presses_nothing_after_the_notice_keeps_the_title_s_wait()
    {
        var game = GameFixture.Start();
        game.Host.RunSeconds(1.5);
        game.PressKey(Key.Enter);
        // 1.5 s and 9 s make about 10.5 s, just short of the full wait. The title must still stand
        // then, which shows that the Enter given to the notice was not also taken as a skip.
        game.Host.RunSeconds(9.0);
        Assert.Equal(SceneNames.FirstLoading, game.Scene());
        Assert.True(game.Host.RunUntil(() => game.Scene() == SceneNames.GameplayFirstTime, 2));
    }

    /// <summary>Every level's opening, seen for the first time (its level not yet won) and once won, cut short with each of Esc, the pad's B and SKIP.</summary>
    public static TheoryData<int, int, string> Openings()
    {
        var data = new TheoryData<int, int, string>();
        string[] ways = ["Esc", "B", "SKIP"];
        // The index doubles as the number of levels completed, so each level here is the next one
        // to win. The ways rotate: level 0 gets Esc, 1 the pad's B, 2 SKIP, 3 Esc again.
        for (var level = 0; level < Ironweb.Game.Content.LevelCatalog.Count; level++)
            data.Add(level, level, ways[level % ways.Length]);
        // One more level completed than the index means that the level is already won: level 0
        // with 1 done, level 2 with 3 done.
        data.Add(0, 1, "Esc");
        data.Add(2, 3, "B");
        return data;
    }

    [Theory]
    [MemberData(nameof(Openings))]
    public void Any_opening_skips_into_the_same_staged_state_as_one_played_out(int levelIndex, int levelsCompleted, string way)
    {
        var played = FromTheMenu(levelIndex, levelsCompleted);
        // RunUntil stops as soon as the player is active, in this run and in the skipped one, so
        // both snapshots are taken at the same point of staging and not after the level has moved
        // on.
        Assert.True(played.Game.Host.RunUntil(() => played.Player.ActiveSelf, 30));
        var full = Staged(played);

        var skipped = FromTheMenu(levelIndex, levelsCompleted);
        skipped.Game.Host.RunFrames(5);
        Assert.True(skipped.Game.CanClick("SkipOpening"));
        var input = skipped.Game.Engine.Input;
        switch (way)
        {
            // Esc and B are only pressed here. They stay down while the level is staged and are
            // released after the comparison, so a held button has its chance to open the pause
            // panel by mistake.
            case "Esc": input.FeedKey(Key.Escape, true); break;
            case "B": input.FeedPadButton(PadButton.B, true); break;
            default: skipped.Game.Click("SkipOpening"); break;
        }
        Assert.True(skipped.Game.Host.RunUntil(() => skipped.Player.ActiveSelf, 0.1), "the skip did not stage the level at once");
        Assert.Equal(full, Staged(skipped));
        // Both releases are fed whichever way was used, which spares a second switch.
        input.FeedKey(Key.Escape, false);
        input.FeedPadButton(PadButton.B, false);
        skipped.Game.Host.RunFrames(2);
        Assert.False(skipped.Game.CanClick("SkipOpening"));
        // The skipping press pauses nothing: the level plays on.
        Assert.False(skipped.Ui.Level_Pause_Panel.ActiveSelf);
        Assert.True(skipped.Game.Logged("gameplay: the opening cinematic was skipped"));
    }

    [Fact]
    public void A_restart_in_the_same_run_may_skip_the_opening_it_has_just_seen()
    {
        var level = GameplayFixture.Open(0, Record(0));
        level.RunUntilStaged();
        // Level 0 is still not won in the record, so the skip after this restart rests on the
        // opening having been seen in this run.
        level.Ui.OnLevelRestart();
        level.Game.Host.RunFrames(5);
        Assert.True(level.Game.CanClick("SkipOpening"));
        level.Game.Click("SkipOpening");
        level.Game.Host.RunFrames(3);
        Assert.True(level.Player.ActiveSelf);
    }

    /// <summary>The level opened as a player reaches it: the record has been read by then.</summary>
    private static GameplayFixture FromTheMenu(int level, int levelsCompleted)
    {
        var game = MenuDriver.Open(SceneNames.MainMenu, Record(levelsCompleted));
        // The level is chosen before the load, because the gameplay scene opens on the level
        // selected by then.
        GameManager.instance!.LevelSelected = level;
        GameManager.instance.LoadNextScene(SceneNames.Gameplay);
        game.WaitForScene(SceneNames.Gameplay, 5);
        return GameplayFixture.Of(game);
    }

    /// <summary>
    /// Joins what staging sets into one line, so a single Assert.Equal covers it and a failure
    /// shows both states side by side. A level without a timeline leaves its field empty.
    /// </summary>
    private static string Staged(GameplayFixture level)
    {
        var c = level.Controller;
        // Two decimals hide tiny float differences between the runs: 1.231 and 1.234 both read
        // 1.23.
        static string V(Vector3 v) => $"{v.X:0.00},{v.Y:0.00},{v.Z:0.00}";
        return string.Join(" | ",
            V(level.Player.Transform.Position), V(c.playerTrain.Transform.Position), V(c.spiderTrain.Transform.Position),
            c.CurrentLevel.LevelHandler.ActiveSelf, c.CurrentLevel.starttimeline?.ActiveSelf, level.Ui.CurrentObjectiveIndex,
            level.Ui.ObjectiveText.Content, level.Ui.pauseButton.ActiveSelf, level.Ui.CrossAirImage.ActiveSelf, c.CurrentDestinationIndex);
    }
}
