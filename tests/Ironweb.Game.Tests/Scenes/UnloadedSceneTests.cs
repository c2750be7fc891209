/*
 * Checks that a finished level can be reclaimed by the garbage collector after the main menu has
 * taken its place. The test runs a level until it is staged, takes weak references to its main
 * objects, loads the menu, forces collection and reports the label of whatever survived. The
 * references have to be taken before the menu loads, while the static instances still point at the
 * level's objects.
 */
using System.Runtime.CompilerServices;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Level;

namespace Ironweb.Game.Tests.Scenes;

public sealed class UnloadedSceneTests
{
    [Fact]
    public void Nothing_of_a_level_stays_in_memory_once_the_main_menu_has_replaced_it()
    {
        var level = GameplayFixture.Open(3);
        level.RunUntilStaged();
        var kept = WatchLevel(level);

        GameManager.instance!.LoadNextScene(SceneNames.MainMenu);
        Assert.True(level.Game.Host.RunUntil(() => level.Game.Engine.Scenes.Active.Name == SceneNames.MainMenu, 10));
        level.Game.Host.RunFrames(5);
        // The wait lets pending finalizers run, and the second collection reclaims what they had
        // kept reachable.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var alive = kept.Where(k => k.Weak.IsAlive).Select(k => k.What).ToList();
        Assert.True(alive.Count == 0, "still in memory: " + string.Join(", ", alive));
    }

    // The level's handlers and its biggest pieces, held only weakly, from a method of its own so
    // that no local of the test keeps them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string What, WeakReference Weak)> WatchLevel(GameplayFixture level)
    {
        var engine = level.Game.Engine;
        var watched = new List<(string, WeakReference)>
        {
            ("the gameplay handler", new WeakReference(GamePlayHandler.instance)),
            ("the level's interface", new WeakReference(UIManager.instance)),
            ("the countdown", new WeakReference(TimeHandler.instance)),
            ("the player's handler", new WeakReference(PlayerHandlerScript.instance)),
            ("the spider", new WeakReference(SpiderTrainAI.instance)),
            ("the destination finder", new WeakReference(DestinationFinderManager.instance)),
            ("the hit feedback", new WeakReference(PlayerFeedback.instance)),
            ("the walkable ground", new WeakReference(engine.FindFirst<NavSurface>(includeHidden: true))),
        };
        if (PlayerTrainAI.instance is { } train)
            watched.Add(("the player's train", new WeakReference(train)));
        // A weak reference to null already counts as dead, so a piece missing here would pass the
        // final check without ever being tested.
        Assert.All(watched, w => Assert.NotNull(w.Item2.Target));
        return watched;
    }
}
