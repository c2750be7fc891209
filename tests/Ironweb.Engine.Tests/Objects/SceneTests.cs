/*
 * Covers loading and leaving scenes, objects that outlive them, and finding components by type.
 * EngineWithScenes registers two scenes by a function that fills them: "a" gets a Loader aimed at
 * "b", and "b" gets a Marker. LoadNow switches before it returns, while Load and LoadAsync leave
 * the old scene active until the engine has ticked, so tests of those check Scenes.Active on both
 * sides of a Tick.
 */
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Tests.Objects;

public sealed class SceneTests
{
    private sealed class Marker : Component;

    private sealed class Loader : Component
    {
        public string Target = "";
        /// <summary>
        /// Becomes true only if the statement after Load ran while scene "a" was still active and
        /// this component still existed.
        /// </summary>
        public bool StepsAfterLoadRanInOldScene;

        public void LoadAndGoOn()
        {
            // Asks for the change without making it, so a caller may finish its work in the old
            // scene.
            Engine.Scenes.Load(Target);
            StepsAfterLoadRanInOldScene = Engine.Scenes.Active.Name == "a" && !IsDestroyed;
        }
    }

    private static GameEngine EngineWithScenes()
    {
        var engine = GameEngine.Reset();
        // The object is made when the scene is loaded, not when it is registered, and belongs to
        // the scene being loaded.
        engine.Scenes.Register("a", _ => engine.CreateObject("in-a").AddComponent(new Loader { Target = "b" }));
        engine.Scenes.Register("b", _ => engine.CreateObject("in-b").AddComponent<Marker>());
        return engine;
    }

    [Fact]
    public void A_direct_load_takes_effect_after_the_frame()
    {
        var engine = EngineWithScenes();
        engine.Scenes.LoadNow("a");
        var loader = engine.FindFirst<Loader>()!;
        loader.LoadAndGoOn();
        Assert.True(loader.StepsAfterLoadRanInOldScene);
        Assert.Equal("a", engine.Scenes.Active.Name);

        // One tick completes a plain Load: the old scene's objects are destroyed and the new
        // scene's objects exist when it returns.
        engine.Tick(0.016f);
        Assert.Equal("b", engine.Scenes.Active.Name);
        Assert.True(loader.IsDestroyed);
        Assert.NotNull(engine.FindObject("in-b"));
        Assert.Null(engine.FindObject("in-a"));
        Assert.True(engine.Log.Capture.Contains("scene: b"));
    }

    /// <summary>A load asked for at once, or made ahead, left three frames and then started.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_asynchronous_load_reports_done_only_once_the_new_scene_is_in(bool madeAhead)
    {
        var engine = EngineWithScenes();
        engine.Scenes.LoadNow("a");
        SceneLoad load;
        if (madeAhead)
        {
            // Prepare alone does not set the load going; three ticks leave its progress at 0 and
            // "a" active until Start is called.
            load = engine.Scenes.Prepare("b");
            for (var i = 0; i < 3; i++)
                engine.Tick(0.016f);
            Assert.False(load.IsStarted);
            Assert.Equal(0f, load.Progress);
            Assert.Equal("a", engine.Scenes.Active.Name);
            engine.Scenes.Start(load);
        }
        else
        {
            load = engine.Scenes.LoadAsync("b");
        }
        Assert.True(load.IsStarted);
        Assert.False(load.IsDone);
        // Once started, both ways need two ticks: after the first the old scene is still active,
        // and after the second IsDone and the active scene have changed together.
        engine.Tick(0.016f);
        Assert.False(load.IsDone);
        Assert.Equal("a", engine.Scenes.Active.Name);
        engine.Tick(0.016f);
        Assert.True(load.IsDone);
        Assert.Equal("b", engine.Scenes.Active.Name);
        // A load is started once; a scene that is not registered is refused when the load is made.
        Assert.Throws<InvalidOperationException>(() => engine.Scenes.Start(load));
        Assert.Throws<ArgumentException>(() => engine.Scenes.Prepare("nowhere"));
    }

    [Fact]
    public void Kept_objects_survive_scene_changes_with_their_children()
    {
        var engine = EngineWithScenes();
        engine.Scenes.LoadNow("a");
        var service = engine.CreateObject("service");
        var child = service.AddChild("child");
        // Called on the parent alone; the child has to move to KeepAlive with it, or the load of
        // "b" would destroy it.
        service.KeepAcrossScenes();
        engine.Scenes.LoadNow("b");
        Assert.True(service.IsAlive());
        Assert.True(child.IsAlive());
        Assert.Same(service, engine.FindObject("service"));
        Assert.Same(engine.Scenes.KeepAlive, child.Scene);
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_at_the_call()
    {
        var engine = EngineWithScenes();
        // The unknown name is refused inside Load, where the caller can see it, rather than in a
        // later tick.
        var error = Assert.Throws<ArgumentException>(() => engine.Scenes.Load("nowhere"));
        Assert.Contains("nowhere", error.Message);
    }

    [Fact]
    public void Components_are_found_by_type_and_interface_on_objects_children_and_scenes()
    {
        var engine = GameEngine.Reset();
        var root = engine.CreateObject("root");
        var hiddenChild = root.AddChild("hidden");
        hiddenChild.SetShown(false);
        // Sits under the first child, so a search that forgot to skip hidden objects would return
        // this one before the visible one.
        var deep = hiddenChild.AddComponent<Talker>();
        var shownChild = root.AddChild("shown");
        var near = shownChild.AddComponent<Talker>();

        Assert.Same(near, root.GetComponentInChildren<ITalker>());
        Assert.Same(deep, root.GetComponentInChildren<ITalker>(includeHidden: true));
        Assert.Same(near, engine.FindFirst<Talker>());
        Assert.Equal(2, engine.FindAll<ITalker>(includeHidden: true).Count);
        // GetComponent looks at the object itself and not at its children, both of which carry a
        // Talker.
        Assert.Null(root.GetComponent<Talker>());
        Assert.Same(near, shownChild.GetComponent<ITalker>());
        // The search upwards begins at the object it is called on, not at its parent.
        Assert.Same(near, shownChild.GetComponentInParent<Talker>());

        shownChild.Destroy();
        engine.Tick(0.01f);
        // The hidden Talker still exists, but FindFirst passes over hidden objects unless told
        // otherwise.
        Assert.Null(engine.FindFirst<Talker>());
    }

    private interface ITalker;

    private sealed class Talker : Component, ITalker;

    [Fact]
    public void Reset_makes_the_old_engines_objects_count_as_none()
    {
        var engine = GameEngine.Reset();
        var old = engine.CreateObject("old").AddComponent<Marker>();
        GameEngine.Reset();
        // Nothing destroyed the component and no tick ran; replacing the current engine is enough
        // to make IsAlive false.
        Assert.False(old.IsAlive());
        Assert.NotSame(engine, GameEngine.Current);
    }

    [Fact]
    public void A_scene_that_keeps_triggers_out_of_ray_casts_does_so_only_while_it_is_loaded()
    {
        var engine = GameEngine.Reset();
        engine.Scenes.Register("solid-only", scene => scene.QueriesHitTriggers = false);
        engine.Scenes.Register("plain", _ => { });
        Assert.True(engine.Physics.QueriesHitTriggers);
        engine.Scenes.LoadNow("solid-only");
        Assert.False(engine.Physics.QueriesHitTriggers);
        // This scene does not touch the flag, so reading true afterwards shows that the previous
        // scene's setting left with it.
        engine.Scenes.LoadNow("plain");
        Assert.True(engine.Physics.QueriesHitTriggers);
    }
}
