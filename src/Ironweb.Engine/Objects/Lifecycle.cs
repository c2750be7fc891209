/*
 * Tracks components from attachment to destruction and decides when each hook runs. Attaching a
 * component files it in the per-phase lists, and changes of activity drive its create, show and
 * hide hooks and queue it for its first frame. The phase runners call only components that
 * RunFirstFrames has marked as started, so that method must run before a new component gets
 * physics, frame or after-frame hooks. Destroy requests only fill queues, which CommitDestroys
 * empties before it compacts the lists. Hooks run through Call, which logs and counts what they
 * throw.
 */
using Ironweb.Engine.Hosting;

namespace Ironweb.Engine.Objects;

/// <summary>
/// Keeps the hook lists and runs the lifecycle hooks in the order written on <see cref="Component"/>.
/// Lists are walked by index up to the count at the start of a phase; entries of destroyed
/// components are cleared and the lists compacted after the frame, so hooks may create and
/// destroy freely. Each component remembers where it sits in each list, so clearing its entry
/// costs the same whatever the number of components.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly List<Component?> _physics = [];
    private readonly List<Component?> _frame = [];
    private readonly List<Component?> _afterFrame = [];
    /// <summary>
    /// Components shown but not yet started; their PendingStart flag keeps one from being queued
    /// twice while it waits.
    /// </summary>
    private readonly List<Component> _pendingStart = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    /// <summary>
    /// The batch of objects being destroyed, kept apart from _destroyQueue because hooks may add to
    /// that queue meanwhile.
    /// </summary>
    private readonly List<SceneObject> _destroyScratch = [];
    private bool _needsCompaction;

    public Lifecycle(GameEngine engine) => _engine = engine;

    public int LiveComponentCount { get; private set; }

    /// <summary>
    /// Expects Object and the hook set to be in place already. Each slot is the list's count before
    /// the add, so with 3 entries the new one gets slot 3. Hidden components are filed too, and
    /// RunList passes over them.
    /// </summary>
    public void OnComponentAdded(Component component)
    {
        LiveComponentCount++;
        var hooks = component.Hooks;
        if ((hooks & HookSet.PhysicsStep) != 0)
        {
            component.PhysicsSlot = _physics.Count;
            _physics.Add(component);
        }
        if ((hooks & HookSet.Frame) != 0)
        {
            component.FrameSlot = _frame.Count;
            _frame.Add(component);
        }
        if ((hooks & HookSet.AfterFrame) != 0)
        {
            component.AfterFrameSlot = _afterFrame.Count;
            _afterFrame.Add(component);
        }
        OnActivityMaybeChanged(component);
    }

    /// <summary>Creates, shows or hides a component whose activity may have changed.</summary>
    public void OnActivityMaybeChanged(Component component)
    {
        if (component.IsDestroyed)
            return;
        var objectActive = component.Object.ActiveInHierarchy;
        // Creation needs only an active object, while OnShown also waits for IsActiveAndEnabled.
        // The flag is set before the call so that a hook which changes activity cannot cause a
        // second OnCreate.
        if (objectActive && !component.Created)
        {
            component.Created = true;
            Call(component, static c => c.OnCreate());
            if (component.IsDestroyed)
                return;
        }

        // Read after OnCreate, which may have changed it. ActiveNotified holds what the component
        // was last told, so OnShown and OnHidden alternate.
        var active = component.IsActiveAndEnabled;
        if (active && !component.ActiveNotified)
        {
            component.ActiveNotified = true;
            Call(component, static c => c.OnShown());
            if (!component.Started && !component.PendingStart)
            {
                component.PendingStart = true;
                _pendingStart.Add(component);
            }
        }
        else if (!active && component.ActiveNotified)
        {
            component.ActiveNotified = false;
            Call(component, static c => c.OnHidden());
        }

        // Tests the object, not the component: disabling a component on an active object leaves
        // its sequences running.
        if (!component.Object.ActiveInHierarchy && component.HasScheduled)
            _engine.Scheduler.StopSequences(component);
    }

    public void RunFirstFrames()
    {
        // Components that become active during this phase start in it too.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var component = _pendingStart[i];
            // Cleared before the test, so that a component skipped here as inactive is queued
            // again by its next OnShown.
            component.PendingStart = false;
            if (component.Started || !component.IsActiveAndEnabled)
                continue;
            // Set even without a first-frame hook, because RunList skips whatever has not started.
            component.Started = true;
            if ((component.Hooks & HookSet.FirstFrame) != 0)
                Call(component, static c => c.OnFirstFrame());
        }
        // Those that were not active stay pending until they are shown again.
        _pendingStart.Clear();
    }

    public void RunPhysicsHooks() => RunList(_physics, static c => c.OnPhysicsStep());

    public void RunFrameHooks() => RunList(_frame, static c => c.OnFrame());

    public void RunAfterFrameHooks() => RunList(_afterFrame, static c => c.OnAfterFrame());

    /// <summary>
    /// The count is fixed first: with 5 entries, one added by a hook lands at index 5 and waits for
    /// the next run. The list must not shrink during the walk, which is why ClearEntry writes null
    /// instead of removing.
    /// </summary>
    private void RunList(List<Component?> list, Action<Component> hook)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            if (component is null || !component.Started || !component.IsActiveAndEnabled)
                continue;
            Call(component, hook);
        }
    }

    /// <summary>
    /// Stops an exception at the component that threw it, so the rest of the phase or teardown goes
    /// on. Flags set before the call stay set.
    /// </summary>
    public void Call(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"{component}: {ex}");
            _engine.CountError();
        }
    }

    public void RequestDestroy(SceneObject sceneObject, float delaySeconds)
    {
        if (sceneObject.IsDestroyed || sceneObject.DestroyRequested)
            return;
        // A delayed request leaves DestroyRequested false, so Destroy(2f) followed by Destroy()
        // still queues the object at once. Zero and negative delays go straight to the queue.
        if (delaySeconds > 0f)
        {
            _engine.Scheduler.AddDelayedDestroy(sceneObject, delaySeconds);
            return;
        }
        sceneObject.DestroyRequested = true;
        _destroyQueue.Add(sceneObject);
    }

    public void RequestDestroy(Component component)
    {
        if (component.IsDestroyed || component.DestroyRequested)
            return;
        component.DestroyRequested = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Takes away everything destroyed this frame.</summary>
    public void CommitDestroys()
    {
        // Destroying may queue more (a hook of a dying component destroys something else).
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            // Count is read again on each turn, so components queued by these hooks go in the same
            // pass.
            for (var i = 0; i < _componentDestroyQueue.Count; i++)
                DestroyComponentNow(_componentDestroyQueue[i]);
            _componentDestroyQueue.Clear();

            _destroyScratch.Clear();
            _destroyScratch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var sceneObject in _destroyScratch)
                DestroyObjectNow(sceneObject);
        }
        _destroyScratch.Clear();
        if (_needsCompaction)
        {
            Compact(_physics, static (c, slot) => c.PhysicsSlot = slot);
            Compact(_frame, static (c, slot) => c.FrameSlot = slot);
            Compact(_afterFrame, static (c, slot) => c.AfterFrameSlot = slot);
            _needsCompaction = false;
        }
    }

    /// <summary>Destroys every object of a scene at once (when it is replaced).</summary>
    public void DestroySceneNow(Scene scene)
    {
        // A copy, because DestroyObjectNow takes roots out of the scene's own list.
        var roots = new List<SceneObject>(scene.Roots);
        foreach (var root in roots)
            DestroyObjectNow(root);
        // Finishes what the hooks queued and compacts. The queues are shared, so requests waiting
        // for objects of other scenes are carried out too.
        CommitDestroys();
    }

    /// <summary>Runs the quit hook of every live component, then takes every object away.</summary>
    public void Quit(Scene active, Scene keepAlive)
    {
        // Collected from both scenes first, so the quit hooks run before this method starts
        // destroying. Hidden components are included, even those never created.
        var all = new List<Component>();
        CollectComponents(active, all);
        CollectComponents(keepAlive, all);
        foreach (var component in all)
        {
            if (!component.IsDestroyed)
                Call(component, static c => c.OnApplicationQuit());
        }
        DestroySceneNow(active);
        DestroySceneNow(keepAlive);
    }

    private static void CollectComponents(Scene scene, List<Component> into)
    {
        foreach (var root in scene.Roots)
            root.GetComponentsInChildren(into, includeHidden: true);
    }

    private void DestroyObjectNow(SceneObject sceneObject)
    {
        // A parent and its child may both be queued; destroying the parent has then already dealt
        // with the child.
        if (sceneObject.IsDestroyed)
            return;
        // Children first see themselves hidden, then everything goes.
        sceneObject.MarkInactiveForDestroyRecursive();
        DestroyTree(sceneObject);
        sceneObject.Scene.RemoveRoot(sceneObject);
        sceneObject.Transform.DetachAll();
    }

    /// <summary>
    /// Works from the deepest children up. An object is marked destroyed only after its components'
    /// OnDestroyed hooks, which therefore still see it as live.
    /// </summary>
    private void DestroyTree(SceneObject sceneObject)
    {
        for (var i = 0; i < sceneObject.Transform.ChildCount; i++)
            DestroyTree(sceneObject.Transform.GetChild(i).Object);
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            FinishComponent(components[i]);
        sceneObject.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        // The object may stay active, so OnHidden is called here directly, and only if OnShown
        // came before.
        if (component.ActiveNotified)
        {
            component.ActiveNotified = false;
            Call(component, static c => c.OnHidden());
        }
        FinishComponent(component);
        component.Object.RemoveComponent(component);
    }

    /// <summary>
    /// Shared end of both destroy paths. OnDestroyed goes only to components that were created, and
    /// the guard keeps LiveComponentCount from dropping twice for one component.
    /// </summary>
    private void FinishComponent(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component.Created)
            Call(component, static c => c.OnDestroyed());
        component.IsDestroyed = true;
        LiveComponentCount--;
        if (component.HasScheduled)
            _engine.Scheduler.ForgetOwner(component);
        ClearEntry(_physics, component, component.PhysicsSlot);
        component.PhysicsSlot = -1;
        ClearEntry(_frame, component, component.FrameSlot);
        component.FrameSlot = -1;
        ClearEntry(_afterFrame, component, component.AfterFrameSlot);
        component.AfterFrameSlot = -1;
    }

    private void ClearEntry(List<Component?> list, Component component, int slot)
    {
        // The identity check keeps an outdated slot from wiping another component's entry; -1
        // means not listed.
        if (slot >= 0 && slot < list.Count && ReferenceEquals(list[slot], component))
        {
            list[slot] = null;
            _needsCompaction = true;
        }
    }

    /// <summary>
    /// Closes the gaps in place and keeps the order: [A, null, B, null, C] gives slots 0, 1 and 2,
    /// then the last 2 entries are cut. Slots must be rewritten here, or ClearEntry would miss its
    /// component.
    /// </summary>
    private static void Compact(List<Component?> list, Action<Component, int> setSlot)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (component is null)
                continue;
            setSlot(component, kept);
            list[kept++] = component;
        }
        list.RemoveRange(kept, list.Count - kept);
    }
}
