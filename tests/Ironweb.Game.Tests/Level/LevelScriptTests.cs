/*
 * Checks how level scripts react to checkpoints and how script classes are found by name. The
 * gameplay tests open a level through GameplayFixture, run until the player stands in it, then
 * take the script component from the current level's handler object and read its fields. Some
 * steps press objects as a player would; others call CheckPoint directly, to reach states that
 * pressing would not produce. The lookup test needs no scene, as it only compares reflected types
 * with the registry.
 */
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Game.Level;

namespace Ironweb.Game.Tests.Level;

public sealed class LevelScriptTests
{
    /// <summary>
    /// T has to be the script class of the level that was opened. The null-forgiving operator hides
    /// a mismatch here, so it would only surface at the first use of the result.
    /// </summary>
    private static T Script<T>(GameplayFixture level) where T : Component =>
        level.Controller.CurrentLevel.LevelHandler.GetComponent<T>()!;

    [Fact]
    public void Every_script_class_of_the_game_is_known_by_its_name()
    {
        // Reflection supplies the expected list, so a new concrete script class in the game
        // assembly that is missing from GameScripts breaks the equality below.
        var classes = typeof(LevelScript).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(LevelScript).IsAssignableFrom(t))
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .ToList();
        Assert.NotEmpty(classes);
        // The comparison goes element by element, so both sides are sorted by the same ordinal
        // rule and registration order does not matter.
        Assert.Equal(classes, LevelScripts.GameScripts.OrderBy(t => t.Name, StringComparer.Ordinal));
        foreach (var type in classes)
            Assert.Same(type, LevelScripts.Find(type.Name));
        Assert.Null(LevelScripts.Find("NoSuchScript"));
    }

    [Fact]
    public void Level_4_carries_the_food_bag_to_the_table_where_it_falls()
    {
        var level = GameplayFixture.Open(4, GameFixture.AllOpen);
        level.RunUntilStaged();
        var script = Script<LevelHandler4>(level);

        // Picking up the bag counts checkpoint 1, attaches the bag to a parent, moves it to the
        // PickedObj layer and marks the drop zone as the next objective.
        level.PressOn(script.FoodBag);
        Assert.Equal(1, level.Checkpoint);
        Assert.Equal("PickedObj", script.FoodBag.LayerName);
        Assert.NotNull(script.FoodBag.Parent);
        Assert.Equal("Level", script.FoodDropZone.Tag);

        level.PressOn(script.FoodDropZone);
        Assert.Equal(2, level.Checkpoint);
        Assert.Null(script.FoodBag.Parent);
        Assert.False(script.FoodBag.GetComponent<PhysicsBody>()!.IsKinematic);
        Assert.False(script.FoodDropZone.ActiveSelf);
        Assert.Equal("Level", script.Lever.Tag);
        // The height is read right after the drop, before more frames run, so the fall over the
        // next two seconds shows against it.
        var height = script.FoodBag.Transform.Position.Y;
        level.Game.Host.RunSeconds(2);
        Assert.True(script.FoodBag.Transform.Position.Y < height);
    }

    [Fact]
    public void Level_4_with_the_table_no_longer_marked_keeps_the_bag_but_still_marks_the_lever()
    {
        var level = GameplayFixture.Open(4, GameFixture.AllOpen);
        level.RunUntilStaged();
        var script = Script<LevelHandler4>(level);
        level.PressOn(script.FoodBag);
        var objective = level.Ui.CurrentObjectiveIndex;
        // With the tag gone, the hand-over of the bag is skipped: it keeps its parent and the
        // objective index stays put, yet checkpoint 2 still tags the lever.
        script.FoodDropZone.Tag = "Untagged";
        script.CheckPoint(2);
        Assert.NotNull(script.FoodBag.Parent);
        Assert.Equal(objective, level.Ui.CurrentObjectiveIndex);
        Assert.Equal("Level", script.Lever.Tag);
        Assert.True(script.sparkle.ActiveSelf);
    }

    [Fact]
    public void Level_6_either_child_counts_and_the_cinematic_brings_both_aboard_holding_still_while_paused()
    {
        var level = GameplayFixture.Open(6, GameFixture.AllOpen);
        level.RunUntilStaged();
        var script = Script<LevelHandler6>(level);

        // One press on the daughter settles both children: the pair is hidden and the son loses
        // his tag, so he cannot remain as a second objective.
        level.PressOn(script.daughter);
        Assert.Equal(1, level.Checkpoint);
        Assert.False(script.son.ActiveSelf);
        Assert.False(script.daughter.ActiveSelf);
        Assert.Equal("Untagged", script.son.Tag);
        Assert.True(script.midCutCam.ActiveSelf);
        Assert.False(script.son1.ActiveSelf);

        // The host runs longer than the cinematic while game time stands still. If the wait ran on
        // wall time, son1 would already be shown.
        level.Game.Engine.Clock.TimeScale = 0f;
        level.Game.Host.RunSeconds(script.cutcamdur + 1f);
        Assert.False(script.son1.ActiveSelf);
        level.Game.Engine.Clock.TimeScale = 1f;
        // The paused stretch counted for nothing, so the full duration has to pass again, with 0.2
        // s of margin.
        level.Game.Host.RunSeconds(script.cutcamdur + 0.2f);
        Assert.True(script.son1.ActiveSelf);
        Assert.True(script.daughter1.ActiveSelf);
        Assert.False(script.midCutCam.ActiveSelf);
        Assert.True(level.Player.ActiveSelf);
        Assert.False(level.Ui.destinationFinderButton.ActiveSelf);
        Assert.True(level.Ui.HintButton.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 5)]
    public void A_checkpoint_beyond_a_levels_table_changes_nothing(int number, int checkpoint)
    {
        var level = GameplayFixture.Open(number, GameFixture.AllOpen);
        level.RunUntilStaged();
        var script = level.Controller.CurrentLevel.LevelHandler.GetComponent<LevelHandlerInterface>()!;
        var objective = level.Ui.CurrentObjectiveIndex;
        var marked = level.Game.Engine.FindWithTag("Level").Count;
        script.CheckPoint(checkpoint);
        Assert.Equal(objective, level.Ui.CurrentObjectiveIndex);
        Assert.Equal(marked, level.Game.Engine.FindWithTag("Level").Count);
    }

    [Fact]
    public void Level_9_lets_no_spider_loose_its_spider_waits_where_the_level_puts_it()
    {
        var level = GameplayFixture.Open(9, GameFixture.AllOpen);
        level.RunUntilStaged();
        var script = Script<LevelHandler9>(level);
        var spider = level.Controller.spiderTrain;
        var before = spider.Transform.Position;

        // No frame runs between these calls and the checks, so an unchanged position is down to
        // the script and not to the spider's own movement.
        script.CheckPoint(1);
        script.CheckPoint(2);

        Assert.Equal(before, spider.Transform.Position);
        Assert.True(spider.ActiveSelf);
        Assert.Equal("Untagged", script.Lever.Tag);
        Assert.Equal("Untagged", script.Flamegun.Tag);
    }

    [Fact]
    public void The_cut_camera_operations_of_levels_1_to_9_are_not_implemented()
    {
        var level = GameplayFixture.Open(3, GameFixture.AllOpen);
        level.RunUntilStaged();
        var script = level.Controller.CurrentLevel.LevelHandler.GetComponent<LevelHandlerInterface>()!;
        Assert.Throws<NotImplementedException>(script.BeforeStartCutCam);
        Assert.Throws<NotImplementedException>(script.AfterEndCutCam);
    }
}
