/*
 * Checks the life of a Singleton instance: created on first request, kept across scenes, found
 * when already placed, and not created again once destroyed. The instance is reached through a
 * static accessor while its object belongs to an engine, so each GameFixture.Start begins a new
 * life for it, and the tests use a second start to check just that.
 */
using Ironweb.Engine.Objects;
using Ironweb.Game.Audio;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Tests.Audio;

public sealed class SingletonTests
{
    /// <summary>
    /// A type of its own keeps these tests apart from the singletons the game creates at launch,
    /// since each closed generic type has its own static fields.
    /// </summary>
    private sealed class Jukebox : Singleton<Jukebox>;

    [Fact]
    public void The_first_request_creates_one_kept_instance_and_later_requests_reuse_it_across_scenes()
    {
        var game = GameFixture.Start();
        var first = Singleton<Jukebox>.Instance;
        Assert.NotNull(first);
        Assert.Equal("(singleton) Jukebox", first.Object.Name);
        Assert.True(game.Engine.Log.Capture.ContainsPrefix("[Singleton] An instance of Jukebox"));

        game.Engine.Scenes.Load(SceneNames.MainMenu);
        game.Host.RunFrames(2);
        Assert.Same(first, Singleton<Jukebox>.Instance);
        Assert.Single(game.Engine.FindAll<Jukebox>());
    }

    [Fact]
    public void A_placed_instance_is_found_and_a_second_one_is_reported()
    {
        var game = GameFixture.Start();
        var placed = game.Engine.CreateObject("placed").AddComponent<Jukebox>();
        Assert.Same(placed, Singleton<Jukebox>.Instance);
        Assert.True(game.Logged("[Singleton] Using instance already created: placed"));

        // A new engine: the old instance counts as none, and two placed ones are found at the first request.
        game = GameFixture.Start();
        placed = game.Engine.CreateObject("placed").AddComponent<Jukebox>();
        game.Engine.CreateObject("another").AddComponent<Jukebox>();
        // Both objects exist before the first request in this engine; the one created first is
        // returned and the surplus is only logged, not removed.
        Assert.Same(placed, Singleton<Jukebox>.Instance);
        Assert.True(game.Logged("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."));
    }

    [Fact]
    public void After_the_instance_is_destroyed_no_other_is_created_in_that_engine_but_a_new_engine_gets_one()
    {
        var game = GameFixture.Start();
        Singleton<Jukebox>.Instance!.Object.Destroy();
        // The frame lets the destruction run its course before the accessor is asked again.
        game.Host.RunFrames(1);
        Assert.Null(Singleton<Jukebox>.Instance);
        Assert.True(game.Logged("[Singleton] Instance 'Jukebox' already destroyed on application quit. Won't create again - returning null."));
        Assert.Empty(game.Engine.FindAll<Jukebox>(includeHidden: true));

        // The refusal to create again lasts only as long as the engine in which the instance was
        // destroyed.
        var next = GameFixture.Start();
        var fresh = Singleton<Jukebox>.Instance;
        Assert.NotNull(fresh);
        Assert.Same(next.Engine, fresh.Object.Engine);
    }
}
