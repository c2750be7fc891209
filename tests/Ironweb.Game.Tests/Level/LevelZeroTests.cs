/*
 * Plays level 0 through GameplayFixture and checks what an interact press does with an objective
 * item in reach and with nothing near. Both tests open a game from the stored record Unlocked and
 * wait until the level is staged before touching the player. The first test depends on its order,
 * because pressing Item1 is what makes Item2 active.
 */
using Ironweb.Game.Level;
using Ironweb.Game.State;

namespace Ironweb.Game.Tests.Level;

public sealed class LevelZeroTests
{
    private const string Unlocked = "{\"LevelsCompleted\":0,\"Coins\":40,\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true}";

    [Fact]
    public void Level_0_played_on_foot_counts_both_objectives_completes_pays_unlocks_and_saves()
    {
        var level = GameplayFixture.Open(0, Unlocked);
        level.RunUntilStaged();
        var script = (LevelHandler0)level.Controller.CurrentLevel.LevelHandler.GetComponent<LevelHandlerInterface>()!;
        Assert.Equal("Find the lantern by the shed", level.Ui.ObjectiveText.Content);
        Assert.Equal("Level", script.Item1.Tag);
        Assert.True(script.Item1.ActiveSelf);
        Assert.False(script.Item2.ActiveSelf);

        level.PressOn(script.Item1);
        Assert.Equal(1, level.Checkpoint);
        Assert.False(script.Item1.ActiveSelf);
        Assert.Equal("Untagged", script.Item1.Tag);
        Assert.True(script.Item2.ActiveSelf);
        Assert.Equal("Fetch the toolbox from the platform", level.Ui.ObjectiveText.Content);

        level.PressOn(script.Item2);
        Assert.Equal(2, level.Checkpoint);
        // The log line is counted over the whole run, so a press that registered twice would give
        // more than the two expected.
        Assert.Equal(2, level.CountOf("//// check ////"));
        Assert.True(level.Ui.Level_Complete_Panel.ActiveSelf);
        Assert.Equal(0f, level.Game.Engine.Clock.TimeScale);

        var data = level.Game.Session.Data;
        Assert.Equal(1, data.LevelsCompleted);
        // The record starts with 40 coins and level 0 pays 100, so session, win bar and stored
        // text must agree on 140.
        Assert.Equal(40 + 100, data.Coins);
        Assert.Equal("140", level.Ui.WinBarText.Content);
        Assert.Contains("\"LevelsCompleted\":1,\"Coins\":140", level.Game.StoredGameData);
    }

    [Fact]
    public void Pressing_with_nothing_in_reach_logs_and_changes_nothing()
    {
        var level = GameplayFixture.Open(0, Unlocked);
        level.RunUntilStaged();
        level.Player.Transform.Position = new System.Numerics.Vector3(40f, 0f, -40f);
        level.Game.Host.RunFrames(2);
        Assert.False(level.Ui.interactBtn.ActiveSelf);
        // With the button hidden there is nothing to click, so the handler is called directly.
        Ironweb.Game.Actors.PlayerHandlerScript.instance!.InteractBtnEvent();
        Assert.True(level.Logged("Item is Null"));
        Assert.Equal(0, level.Checkpoint);
    }
}
