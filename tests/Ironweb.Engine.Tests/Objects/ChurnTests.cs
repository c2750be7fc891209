/*
 * Creates and destroys objects and components in bulk on a running GameEngine, then compares hook
 * counts, root lists, collider counts and ray casts with values worked out by hand. The tests
 * start from GameEngine.Reset, build their objects, and move time on with Tick; a tick must follow
 * Destroy or DestroyComponent before the removal shows. Ticker counts its frame, physics and
 * after-frame hooks, and EnterCounter counts trigger entries, so a hook list that skips or repeats
 * a component shows up as a wrong number.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Engine.Tests.Objects;

/// <summary>
/// Objects and components coming and going in bulk: the root list keeps its order, the hook lists
/// keep calling exactly the live components, and the physics sweep still finds what is left.
/// </summary>
public sealed class ChurnTests
{
    private sealed class Ticker : Component
    {
        public int Frames;
        public int Steps;
        public int Afters;

        protected internal override void OnFrame() => Frames++;

        protected internal override void OnPhysicsStep() => Steps++;

        protected internal override void OnAfterFrame() => Afters++;
    }

    public static TheoryData<int, int, int> Patterns() => new()
    {
        // objects, destroy every k-th, offset
        { 10, 1, 0 },     // all of them
        { 10, 2, 0 },     // every other one, from the first
        { 10, 3, 2 },     // a sparse pattern that keeps the first and the last
        { 300, 7, 6 },
        { 300, 1, 299 },  // only the last
        { 1, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Destroying_a_pattern_of_roots_leaves_the_rest_in_order_and_ticking(int count, int every, int offset)
    {
        var engine = GameEngine.Reset();
        var tickers = new List<Ticker>();
        for (var i = 0; i < count; i++)
            tickers.Add(engine.CreateObject("o" + i).AddComponent<Ticker>());
        // Gives the tickers their first frame before anything is destroyed, leaving them at one
        // frame, no physics step and one after-frame call.
        engine.Tick(0.02f);

        // With count 10, every 3 and offset 2 the doomed indices are 2, 5 and 8, which leaves o0,
        // o1, o3, o4, o6, o7 and o9 in that order.
        var doomed = new HashSet<int>();
        for (var i = offset; i < count; i += every)
            doomed.Add(i);
        foreach (var i in doomed)
            tickers[i].Object.Destroy();
        // Destroy has only asked for removal so far; the doomed objects go through this whole tick
        // and are gone when it ends.
        engine.Tick(0.02f);

        var expected = Enumerable.Range(0, count).Where(i => !doomed.Contains(i)).Select(i => "o" + i).ToList();
        Assert.Equal(expected, engine.Scenes.Active.Roots.Select(r => r.Name).ToList());
        // Newcomers go after the survivors, and everyone left still gets every hook exactly once a frame.
        var late = engine.CreateObject("late").AddComponent<Ticker>();
        // Checked before the next tick, so a new root has to be listed as soon as it is created.
        Assert.Equal("late", engine.Scenes.Active.Roots[^1].Name);
        engine.Tick(0.02f);
        engine.Tick(0.02f);
        // Physics steps start in a component's second frame; the doomed still run in the frame of their destruction.
        for (var i = 0; i < count; i++)
            Assert.Equal(doomed.Contains(i) ? (2, 1, 2) : (4, 3, 4), (tickers[i].Frames, tickers[i].Steps, tickers[i].Afters));
        // The newcomer lived through two ticks, and the first of them brought no physics step,
        // hence one step against two frames.
        Assert.Equal((2, 1, 2), (late.Frames, late.Steps, late.Afters));
        // The one added is the late ticker: for 10 objects with 3 doomed, 10 - 3 + 1 = 8.
        Assert.Equal(count - doomed.Count + 1, engine.ComponentCount);
    }

    [Fact]
    public void A_root_that_becomes_a_child_and_a_root_again_is_listed_once_at_the_end()
    {
        var engine = GameEngine.Reset();
        var a = engine.CreateObject("a");
        var b = engine.CreateObject("b");
        engine.CreateObject("c");
        a.Transform.SetParent(b.Transform);
        Assert.Equal(["b", "c"], engine.Scenes.Active.Roots.Select(r => r.Name));
        a.Transform.SetParent(null);
        // The repeat is deliberate: clearing the parent of an object that is already a root must
        // neither list it twice nor move it.
        a.Transform.SetParent(null);
        Assert.Equal(["b", "c", "a"], engine.Scenes.Active.Roots.Select(r => r.Name));
        // Keeping a root moves it out of the active scene's list into the KeepAlive list, and the
        // roots left behind hold their order.
        b.KeepAcrossScenes();
        Assert.Equal(["c", "a"], engine.Scenes.Active.Roots.Select(r => r.Name));
        Assert.Equal(["b"], engine.Scenes.KeepAlive.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Components_removed_one_by_one_between_frames_stop_ticking_and_the_others_go_on()
    {
        var engine = GameEngine.Reset();
        var host = engine.CreateObject("host");
        var tickers = Enumerable.Range(0, 6).Select(_ => host.AddComponent<Ticker>()).ToList();
        engine.Tick(0.02f);
        SceneObject.DestroyComponent(tickers[0]);
        SceneObject.DestroyComponent(tickers[3]);
        engine.Tick(0.02f);
        SceneObject.DestroyComponent(tickers[5]);
        engine.Tick(0.02f);
        engine.Tick(0.02f);
        // A removed component still runs in the tick after its removal. Tickers 0 and 3 go after
        // one tick and reach 2, ticker 5 goes after two and reaches 3, and the untouched ones see
        // all 4.
        Assert.Equal([2, 4, 4, 2, 4, 3], tickers.Select(t => t.Frames));
        Assert.Equal(3, host.Components.Count);
    }

    [Fact]
    public void After_most_colliders_go_the_rest_still_block_rays_and_fire_triggers()
    {
        var engine = GameEngine.Reset();
        var walls = new List<SceneObject>();
        for (var i = 0; i < 200; i++)
        {
            var wall = engine.CreateObject("wall" + i);
            // Walls are 1 wide and 3 apart, so wall i is centred on x = 3i with a gap of 2 to the
            // next, and a ray at x = 21 can meet wall7 alone.
            wall.Transform.Position = new Vector3(i * 3f, 0f, 10f);
            wall.AddComponent(new BoxCollider(new Vector3(1f, 4f, 1f)));
            walls.Add(wall);
        }
        var zone = engine.CreateObject("zone");
        // The zone reaches from z = -1 to 1 while the walls start at z = 9.5, so no wall can set
        // off the trigger.
        zone.Transform.Position = new Vector3(301f, 0f, 0f);
        zone.AddComponent(new BoxCollider(new Vector3(2f, 2f, 2f)) { IsTrigger = true });
        var entered = zone.AddComponent<EnterCounter>();
        engine.Tick(0.02f);

        for (var i = 0; i < walls.Count; i++)
        {
            if (i != 7 && i != 150)
                walls[i].Destroy();
        }
        engine.Tick(0.02f);
        // Two walls and the zone remain.
        Assert.Equal(3, engine.Physics.ColliderCount);

        Assert.True(engine.Physics.Raycast(new Vector3(21f, 0f, 0f), Vector3.UnitZ, 20f, Layers.AllRaycastable, out var hit));
        Assert.Equal("wall7", hit.Collider.Object.Name);
        Assert.True(engine.Physics.Raycast(new Vector3(450f, 0f, 0f), Vector3.UnitZ, 20f, Layers.AllRaycastable, out hit));
        Assert.Equal("wall150", hit.Collider.Object.Name);
        // x = 30 is where wall10 stood; a hit here would mean that a destroyed collider is still
        // being found.
        Assert.False(engine.Physics.Raycast(new Vector3(30f, 0f, 0f), Vector3.UnitZ, 20f, Layers.AllRaycastable, out _));

        // A newcomer walking into the zone is still seen by the sweep.
        var walker = engine.CreateObject("walker");
        walker.Transform.Position = new Vector3(301f, 0f, 0f);
        walker.AddComponent(new SphereCollider(0.5f));
        engine.Tick(0.02f);
        engine.Tick(0.02f);
        // The walker stays inside the zone for both ticks, yet entering counts once.
        Assert.Equal(1, entered.Count);
    }

    private sealed class EnterCounter : Component
    {
        public int Count;

        protected internal override void OnTriggerEnter(Collider other) => Count++;
    }
}
