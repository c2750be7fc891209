using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;
using Ironweb.Game.Tests.Autoplay;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Level;

/// <summary>After a lost chase, the level can start again aboard at the lever instead of at the first errand.</summary>
public sealed class RetryFromTrainTests
{
    /// <summary>The names of the level's interactable things that are shown, the train's own left out.</summary>
    private static SortedSet<string> ShownErrands(GamePlayHandler controller)
    {
        var shown = new SortedSet<string>(StringComparer.Ordinal);
        var found = new List<Component>();
        foreach (var root in controller.Object.Engine.Scenes.Active.Roots)
        {
            if (root == controller.playerTrain)
                continue;
            found.Clear();
            root.GetComponentsInChildren(found, includeHidden: true);
            foreach (var c in found)
            {
                if (c is ItemsInteractableInterface && c.Object.ActiveInHierarchy)
                    shown.Add(c.Object.Name);
            }
        }
        return shown;
    }

    [Theory]
    [InlineData(2)]  // errands first, then the lever
    [InlineData(5)]
    public void Retry_from_the_train_after_a_catch_stands_the_player_at_the_lever_with_the_errands_done_and_the_clock_as_it_was(int number)
    {
        LeverState? atLever = null;
        string? objective = null;
        SortedSet<string>? errands = null;
        string? lastObjective = null;
        SortedSet<string>? lastErrands = null;
        // The player pulls the lever and then stands: the spider catches the train.
        var run = AutoplayFixture.Play(number, dawdle: true, quitWhenDone: false, eachFrame: game =>
        {
            if (atLever is not null || UIManager.instance is not { } ui || GamePlayHandler.instance is not { } controller)
                return;
            if (game.Session.LeverPulled is { } state)
            {
                // What the player saw as they pulled it: the frame before the press counted.
                atLever = state;
                (objective, errands) = (lastObjective, lastErrands);
                return;
            }
            lastObjective = ui.ObjectiveText.Content;
            lastErrands = ShownErrands(controller);
        });
        Assert.True(run.Logged($"autoplay: level {number} failed"));
        Assert.NotNull(atLever);
        var game = run.Game;
        Assert.True(game.Find("OnRetryFromTrain").ActiveInHierarchy, "RETRY FROM THE TRAIN is not offered after the lever");
        // Beside TRY AGAIN, where the focus starts: the right arrow reaches it.
        var ui = Engine.Interface.UiSystem.For(game.Engine);
        Assert.Equal("OnLevelRestart", ui.FocusedButton?.Object.Name);
        game.PressKey(Key.Right);
        Assert.Equal("OnRetryFromTrain", ui.FocusedButton?.Object.Name);

        game.Click("OnRetryFromTrain");
        var level = GameplayFixture.Of(game);
        Assert.True(game.Host.RunUntil(() => GamePlayHandler.instance.IsAlive() && level.Player.ActiveSelf && level.Player.Tag == EnterTrainHandler.AboardTag, 30), "the player is not aboard after the retry: " + string.Join(" | ", game.Engine.Log.Capture.Lines.Select(l => l.Text).Where(l => l.Contains("retry", StringComparison.Ordinal) || l.Contains("scene:", StringComparison.Ordinal) || l.Contains("Player", StringComparison.Ordinal)).TakeLast(8)));
        game.Host.RunFrames(3);

        Assert.Equal(atLever!.Checkpoint, level.Checkpoint);
        Assert.Equal(objective, level.Ui.ObjectiveText.Content);
        Assert.Equal(errands, ShownErrands(level.Controller));
        Assert.InRange(TimeHandler.instance!.currentTime, atLever.TimeLeft - 0.2f, atLever.TimeLeft + 0.01f);
        var lever = level.Controller.playerTrain.GetComponentInChildren<TrainLever>(includeHidden: true)!.Object;
        Assert.Equal(LevelScript.ObjectiveTag, lever.Tag);
        // The lever is right there: one press of the key sets the train rolling again.
        Assert.Same(lever, PlayerHandlerScript.instance!.item);
        game.Engine.Input.FeedKey(Key.E, true);
        game.Host.RunFrames(1);
        game.Engine.Input.FeedKey(Key.E, false);
        Assert.True(game.Host.RunUntil(() => level.Controller.playerTrain.GetComponent<PlayerTrainAI>()!.Enabled, 5), "the lever did not start the train");
        Assert.Equal(atLever.Checkpoint + 1, level.Checkpoint);
    }

    [Fact]
    public void Before_the_lever_only_try_again_is_offered_and_try_again_starts_at_the_first_errand()
    {
        var level = GameplayFixture.Open(2, AutoplayFixture.AllOpen);
        level.RunUntilStaged();
        level.Ui.OnLevelFail();
        level.Game.Host.RunFrames(2);
        Assert.False(level.Game.Find("OnRetryFromTrain").ActiveInHierarchy);
        Assert.True(level.Ui.TryAgainButton!.Object.ActiveInHierarchy);

        // A lever pulled in an earlier attempt is forgotten by a fresh try.
        level.Game.Session.LeverPulled = new LeverState(2, 3, 40f, 1);
        var before = level.Controller;
        level.Ui.TryAgainButton!.Press();
        Assert.True(level.Game.Host.RunUntil(() => GamePlayHandler.instance.IsAlive() && GamePlayHandler.instance != before && GameplayFixture.Of(level.Game).Player.ActiveSelf, 60));
        Assert.Equal(0, GameplayFixture.Of(level.Game).Checkpoint);
        Assert.Null(level.Game.Session.LeverPulled);
    }
}
