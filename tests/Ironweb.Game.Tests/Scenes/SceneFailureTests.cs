/*
 * Checks what happens when a scene's builder throws, which the session's
 * ReturnsToMenuOnSceneFailure flag decides. With the flag on, the player lands in the main menu
 * with a notice; with it off, the game asks to quit and is marked as stopped by the failure. A
 * main menu that fails quits in spite of the flag, since there is no other screen to fall back to.
 * A load takes effect in a later frame, so each test runs frames between the request and its
 * checks.
 */
using Ironweb.Engine.Interface;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Tests.Scenes;

public sealed class SceneFailureTests
{
    private const string Broken = "Broken";

    /// <summary>A screen whose builder makes a few objects and then throws, as a builder with a bad part would.</summary>
    private static GameFixture WithBrokenScreen(bool returnsToMenu)
    {
        // A returning player's record, so the first-run privacy notice stays out of the way.
        var game = GameFixture.Start("{\"LevelsCompleted\":2,\"Coins\":10,\"FirstTime\":false}");
        game.Session.ReturnsToMenuOnSceneFailure = returnsToMenu;
        game.Engine.Scenes.Register(Broken, scene =>
        {
            // An object and a text are made before the throw, so the tests can tell whether a
            // half-built scene is cleared away.
            scene.CreateObject("HalfBuilt");
            Ui.Text(scene, "HalfBuiltTitle", "half", Anchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100f, 30f), 20f, TextAlign.Center, UiTheme.TextMain);
            throw new InvalidOperationException("a part of this screen is missing.");
        });
        game.Host.RunFrames(2);
        return game;
    }

    [Fact]
    public void In_a_window_a_screen_that_cannot_be_built_sends_the_player_to_the_main_menu_with_a_notice()
    {
        var game = WithBrokenScreen(returnsToMenu: true);
        game.Engine.Scenes.Load(Broken);
        game.Host.RunFrames(1);
        Assert.Null(game.Engine.FindObject("HalfBuilt", includeHidden: true));

        // The failed scene is already cleared after the first frame; the menu and its notice get
        // two more to open.
        game.Host.RunFrames(2);

        Assert.Equal(SceneNames.MainMenu, game.Engine.Scenes.Active.Name);
        Assert.False(game.Engine.QuitRequested);
        var notice = game.Engine.FindAll<Text>().Single(t => t.Object.Name == "SceneFailureText");
        Assert.Contains("a part of this screen is missing", notice.Content, StringComparison.Ordinal);
        Assert.True(Ui.TryClick(game.Engine, "CloseSceneFailureNotice", out var error), error);
        // Passes whether closing the notice removes its object or only hides it.
        Assert.False(game.Engine.FindObject("SceneFailureNotice")?.ActiveInHierarchy ?? false);
        Assert.Null(game.Session.SceneFailureNotice);
    }

    [Fact]
    public void Headless_a_screen_that_cannot_be_built_stops_the_game_marked_as_failed()
    {
        var game = WithBrokenScreen(returnsToMenu: false);
        game.Engine.Scenes.Load(Broken);
        game.Host.RunFrames(1);

        Assert.True(game.Engine.QuitRequested);
        Assert.True(game.Session.StoppedBySceneFailure);
        Assert.Null(game.Engine.FindObject("HalfBuilt", includeHidden: true));
        // The scene left active holds nothing at all, neither the half-built objects nor those of
        // the screen before.
        Assert.Empty(game.Engine.Scenes.Active.Roots);
    }

    [Fact]
    public void A_main_menu_that_cannot_be_built_stops_the_game_even_in_a_window()
    {
        var game = GameFixture.Start("{\"LevelsCompleted\":2,\"Coins\":10,\"FirstTime\":false}");
        game.Session.ReturnsToMenuOnSceneFailure = true;
        // Takes the place of the real menu's builder under the same name, so the fallback itself
        // is what fails.
        game.Engine.Scenes.Register(SceneNames.MainMenu, _ => throw new InvalidOperationException("no menu"));
        game.Host.RunFrames(1);
        game.Engine.Scenes.Load(SceneNames.MainMenu);
        game.Host.RunFrames(1);

        Assert.True(game.Engine.QuitRequested);
        Assert.True(game.Session.StoppedBySceneFailure);
    }
}
