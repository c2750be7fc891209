/*
 * Pins down when the engine calls a component's hooks. Recorder appends a labelled entry to its
 * Calls list from the hooks it overrides, and the tests compare that list after ticking, hiding,
 * disabling, destroying or shutting down. Spawner and Thrower disturb a frame from the inside, one
 * by creating an object and the other by throwing. Where a test clears Calls midway, the next
 * comparison covers just what happened since.
 */
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Tests.Objects;

public sealed class HookOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];
        /// <summary>
        /// Has to be set in an object initializer, because AddComponent already runs OnCreate and
        /// OnShown, which write the label.
        /// </summary>
        public string Label { get; init; } = "r";

        protected internal override void OnCreate() => Calls.Add($"{Label}:create");
        protected internal override void OnShown() => Calls.Add($"{Label}:shown");
        protected internal override void OnFirstFrame() => Calls.Add($"{Label}:first");
        protected internal override void OnPhysicsStep() => Calls.Add($"{Label}:physics");
        protected internal override void OnFrame() => Calls.Add($"{Label}:frame");
        protected internal override void OnAfterFrame() => Calls.Add($"{Label}:after");
        protected internal override void OnHidden() => Calls.Add($"{Label}:hidden");
        protected internal override void OnDestroyed() => Calls.Add($"{Label}:destroyed");
        protected internal override void OnApplicationQuit() => Calls.Add($"{Label}:quit");

        /// <summary>
        /// Not a hook: the engine reaches it by name, through the string given to InvokeLater.
        /// </summary>
        public void Later() => Calls.Add($"{Label}:invoked");
    }

    [Fact]
    public void A_component_sees_its_hooks_in_the_documented_order()
    {
        var engine = GameEngine.Reset();
        var recorder = engine.CreateObject("thing").AddComponent<Recorder>();
        // A delay of zero still waits for a tick: the entry is missing from the list below and
        // turns up in the first tick, between the frame and after-frame hooks.
        recorder.InvokeLater(nameof(Recorder.Later), 0f);

        // Both hooks have run before AddComponent returned, without any tick.
        Assert.Equal(["r:create", "r:shown"], recorder.Calls);

        // 0.02 s of scaled time is exactly one physics step; a component takes part in physics
        // from the frame after its first frame, since physics runs before the first-frame phase.
        engine.Tick(0.02f);
        Assert.Equal(["r:create", "r:shown", "r:first", "r:frame", "r:invoked", "r:after"], recorder.Calls);
        recorder.Calls.Clear();
        engine.Tick(0.02f);
        // The delayed call does not come back, so InvokeLater fires once per request.
        Assert.Equal(["r:physics", "r:frame", "r:after"], recorder.Calls);

        recorder.Calls.Clear();
        recorder.Object.Destroy();
        // Destroy calls no hook by itself, and the component does not count as destroyed until the
        // tick has finished.
        Assert.Empty(recorder.Calls);
        Assert.False(recorder.IsDestroyed);
        // Half a physics step, so no physics entry is expected; the component gets a full last
        // frame, then is hidden, then destroyed.
        engine.Tick(0.01f);
        Assert.Equal(["r:frame", "r:after", "r:hidden", "r:destroyed"], recorder.Calls);
        Assert.True(recorder.IsDestroyed);
        Assert.False(recorder.Object.IsAlive());
    }

    [Fact]
    public void A_component_created_mid_frame_starts_in_the_next_frame()
    {
        var engine = GameEngine.Reset();
        Recorder? late = null;
        var spawner = engine.CreateObject("spawner").AddComponent<Spawner>();
        // Runs inside the spawner's OnFrame, so the new component arrives while the engine is in
        // the middle of a frame.
        spawner.Spawn = () => late = engine.CreateObject("late").AddComponent(new Recorder { Label = "late" });
        engine.Tick(0.02f);
        Assert.NotNull(late);
        // Creation hooks ran on the spot, but the frame that was under way did not pick the
        // newcomer up, not even for its after-frame hook.
        Assert.Equal(["late:create", "late:shown"], late.Calls);
        engine.Tick(0.02f);
        Assert.Equal(["late:create", "late:shown", "late:first", "late:frame", "late:after"], late.Calls);
        engine.Tick(0.02f);
        Assert.Equal(["late:create", "late:shown", "late:first", "late:frame", "late:after", "late:physics", "late:frame", "late:after"], late.Calls);
    }

    private sealed class Spawner : Component
    {
        public Action? Spawn { get; set; }

        protected internal override void OnFrame()
        {
            Spawn?.Invoke();
            // Cleared after the call so that later ticks do not spawn again and replace the
            // recorder under test.
            Spawn = null;
        }
    }

    [Fact]
    public void A_hidden_object_creates_its_components_when_first_shown()
    {
        var engine = GameEngine.Reset();
        var parent = engine.CreateObject("parent");
        parent.SetShown(false);
        var child = parent.AddChild("child");
        // Adding to an object hidden through its parent holds back even OnCreate, and ticking does
        // not bring it on.
        var recorder = child.AddComponent<Recorder>();
        engine.Tick(0.02f);
        Assert.Empty(recorder.Calls);
        // The child's own flag stays true; being hidden comes from the parent and shows in
        // ActiveInHierarchy.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetShown(true);
        Assert.Equal(["r:create", "r:shown"], recorder.Calls);
        engine.Tick(0.02f);
        // Hiding calls OnHidden straight away, with no tick needed before the check.
        parent.SetShown(false);
        Assert.Equal(["r:create", "r:shown", "r:first", "r:frame", "r:after", "r:hidden"], recorder.Calls);
    }

    [Fact]
    public void Switching_a_component_off_stops_its_frame_hooks_and_on_again_resumes_without_a_second_first_frame()
    {
        var engine = GameEngine.Reset();
        var recorder = engine.CreateObject("thing").AddComponent<Recorder>();
        engine.Tick(0.01f);
        recorder.Calls.Clear();
        recorder.Enabled = false;
        engine.Tick(0.01f);
        recorder.Enabled = true;
        engine.Tick(0.01f);
        // No r:first appears after switching back on: the first-frame hook belongs to the
        // component's lifetime, not to each time it is shown.
        Assert.Equal(["r:hidden", "r:shown", "r:frame", "r:after"], recorder.Calls);
    }

    [Fact]
    public void Application_quit_reaches_every_live_component_then_tears_down()
    {
        var engine = GameEngine.Reset();
        var kept = engine.CreateObject("kept");
        kept.KeepAcrossScenes();
        var a = kept.AddComponent(new Recorder { Label = "kept" });
        var hidden = engine.CreateObject("hidden");
        var b = hidden.AddComponent(new Recorder { Label = "hid" });
        // This component gets its OnHidden here, before the lists are cleared, which is why
        // shutdown gives it quit and destroyed but no second hidden.
        hidden.SetShown(false);
        engine.Tick(0.01f);
        a.Calls.Clear();
        b.Calls.Clear();
        engine.Shutdown();
        // Quit comes before any teardown hook, so a component is still whole when it hears of it.
        // The kept object is torn down as well.
        Assert.Equal(["kept:quit", "kept:hidden", "kept:destroyed"], a.Calls);
        Assert.Equal(["hid:quit", "hid:destroyed"], b.Calls);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        var engine = GameEngine.Reset();
        engine.CreateObject("bad").AddComponent<Thrower>();
        var recorder = engine.CreateObject("good").AddComponent<Recorder>();
        engine.Tick(0.01f);
        Assert.Contains("r:frame", recorder.Calls);
        // Thrower fails once per frame and there was one tick, so exactly one error is counted.
        Assert.Equal(1, engine.ErrorCount);
        Assert.True(engine.Log.Capture.ContainsPrefix("Thrower on \"bad\": System.InvalidOperationException: boom"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
