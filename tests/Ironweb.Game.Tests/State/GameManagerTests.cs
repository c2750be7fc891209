/*
 * Checks that one GameManager stays registered and keeps its selections across scenes, and that
 * scene requests wait for the next frame. The last test confirms that the names in SceneNames.All
 * have a registered scene.
 */
using Ironweb.Engine.Objects;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Tests.State;

public sealed class GameManagerTests
{
    [Fact]
    public void The_manager_registers_once_and_lives_across_scene_changes_with_its_selections()
    {
        var game = GameFixture.Start();
        var manager = GameManager.instance!;
        Assert.Equal((0, 0, 0), (manager.LevelSelected, manager.train_selected, manager.Gun_selected));
        Assert.False(manager.mainMenu_to_modeSelection);
        manager.LevelSelected = 6;
        manager.train_selected = 2;

        // A second manager neither replaces the registered one nor disappears at once; it is still
        // alive here and gone after the frame run below.
        var second = game.Engine.CreateObject("another").AddComponent(new GameManager());
        Assert.Same(manager, GameManager.instance);
        Assert.False(second.IsDestroyed);

        manager.LoadNextScene(SceneNames.TrainSelection);
        game.Host.RunFrames(1);
        Assert.Equal(SceneNames.TrainSelection, game.Engine.Scenes.Active.Name);
        Assert.True(manager.IsAlive());
        Assert.True(second.IsDestroyed);
        // Read through the static instance, to show that later scenes reach the same selections.
        Assert.Equal(6, GameManager.instance!.LevelSelected);
        Assert.Equal(2, GameManager.instance.train_selected);
    }

    [Fact]
    public void Steps_after_a_scene_request_still_run_in_the_old_scene()
    {
        var game = GameFixture.Start();
        game.Host.RunFrames(1);
        GameManager.instance!.LoadNextScene(SceneNames.SecondLoading);
        // The request alone changes nothing: code after it in the same frame still sees the old
        // scene.
        Assert.Equal(SceneNames.FirstLoading, game.Engine.Scenes.Active.Name);
        game.Host.RunFrames(1);
        Assert.Equal(SceneNames.SecondLoading, game.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void Every_scene_of_the_table_is_registered()
    {
        // Registration must not depend on launching, so no scene is opened here.
        var game = GameFixture.Start(launch: false);
        foreach (var name in SceneNames.All)
            Assert.True(game.Engine.Scenes.IsRegistered(name), name);
    }
}
