using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Logging;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Scheduling;
using Ironweb.Engine.Time;

namespace Ironweb.Engine.Objects;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>.
/// </summary>
/// <remarks>
/// The lifecycle hooks run in this order; tests lock it in.
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the component is added to an object that is shown in the
/// hierarchy, or else the first time its object becomes shown. Other objects of the same scene may
/// not have been created yet.</item>
/// <item><see cref="OnShown"/>: right after <see cref="OnCreate"/>, and again whenever the component
/// becomes active again (switched on while its object is shown, or its object shown while it is on).</item>
/// <item><see cref="OnFirstFrame"/>: once, in the first-frame phase of the first frame in which the
/// component is active, before any <see cref="OnPhysicsStep"/> or <see cref="OnFrame"/> of it.</item>
/// <item>Each frame, in this order: <see cref="OnPhysicsStep"/> (zero or more times, one per fixed
/// 50 Hz step of scaled time, with <see cref="OnTriggerEnter"/> and <see cref="OnTriggerLeave"/>
/// delivered after the step's movement), then <see cref="OnFrame"/>, then delayed invocations, timed
/// sequences and tweens advance, then <see cref="OnAfterFrame"/>. Only active components that have
/// had their first frame take part.</item>
/// <item><see cref="OnHidden"/>: when the component stops being active (switched off, its object
/// hidden, or its object destroyed).</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame in which its object (or the
/// component) was destroyed, after <see cref="OnHidden"/>; only for components that were created.</item>
/// <item><see cref="OnApplicationQuit"/>: on every live component when the application quits, before
/// the objects are torn down.</item>
/// </list>
/// A hook that throws is logged as an error and does not stop the frame.
/// </remarks>
public abstract class Component
{
    private static readonly Dictionary<Type, HookSet> HookCache = [];
    private static readonly Lock HookCacheGate = new();
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    public string Name => Object.Name;

    public string Tag
    {
        get => Object.Tag;
        set => Object.Tag = value;
    }

    /// <summary>Switches the component on or off; a switched-off component gets no frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (Object is not null && !IsDestroyed)
                Object.Engine.Lifecycle.OnActivityMaybeChanged(this);
        }
    }

    /// <summary>True while the component is switched on and its object is shown in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>True once the component or its object has been destroyed (at the end of that frame).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool ActiveNotified { get; set; }
    internal bool PendingStart { get; set; }
    internal bool DestroyRequested { get; set; }
    internal HookSet Hooks { get; private set; }

    // Where the component sits in the engine's hook lists (-1: not there).
    internal int PhysicsSlot { get; set; } = -1;
    internal int FrameSlot { get; set; } = -1;
    internal int AfterFrameSlot { get; set; } = -1;

    /// <summary>Set once anything was scheduled for this component, so that most components go without a search of the scheduler.</summary>
    internal bool HasScheduled { get; set; }

    protected GameEngine Engine => Object.Engine;

    protected GameClock Clock => Object.Engine.Clock;

    protected InputState Input => Object.Engine.Input;

    protected Log Log => Object.Engine.Log;

    /// <summary>Runs once when the component first becomes part of a shown object.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs when the component becomes active.</summary>
    protected internal virtual void OnShown() { }

    /// <summary>Runs once, before the component's first physics step or frame.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Runs on every fixed physics step while active.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Runs every frame while active.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Runs every frame while active, after timers and tweens have advanced.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>Runs when the component stops being active.</summary>
    protected internal virtual void OnHidden() { }

    /// <summary>Runs once when the component goes, at the end of the frame of its destruction.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Runs on every live component when the application quits.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs in the physics step when <paramref name="other"/> starts to overlap a trigger of this object (or this object's collider enters a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Runs in the physics step when <paramref name="other"/> stops overlapping.</summary>
    protected internal virtual void OnTriggerLeave(Collider other) { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => Object.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class => Object.GetComponentInChildren<T>(includeHidden);

    /// <summary>
    /// Calls the parameterless operation <paramref name="operation"/> of this component after
    /// <paramref name="seconds"/> of scaled time. The name must match an operation of the component's
    /// type: an unknown name fails here, at the call. The call dies with the component.
    /// </summary>
    public void InvokeLater(string operation, float seconds) =>
        Object.Engine.Scheduler.AddInvocation(this, ResolveOperation(operation), seconds, repeatEvery: 0f);

    /// <summary>Calls the operation after <paramref name="seconds"/> and then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string operation, float seconds, float interval)
    {
        if (!(interval > 0f))
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "The repeat interval must be above 0.");
        Object.Engine.Scheduler.AddInvocation(this, ResolveOperation(operation), seconds, interval);
    }

    /// <summary>Whether a delayed call of the operation (or of any operation) is waiting.</summary>
    public bool IsInvoking(string? operation = null) => Object.Engine.Scheduler.IsInvoking(this, operation);

    /// <summary>Cancels the waiting delayed calls of the operation (or all of them).</summary>
    public void CancelInvoke(string? operation = null) => Object.Engine.Scheduler.CancelInvocations(this, operation);

    /// <summary>
    /// Starts a timed sequence owned by this component. It runs at once up to its first wait; it
    /// stops when it ends, when the component is destroyed or when its object is hidden.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Object.Engine.Scheduler.StartSequence(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Object.Engine.Scheduler.StopSequences(this);

    private MethodInfo ResolveOperation(string operation)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        var method = Operations.Find(GetType(), operation);
        return method ?? throw new MissingMethodException(
            $"{GetType().Name} has no parameterless operation named \"{operation}\" to invoke.");
    }


    internal void BindHooks()
    {
        var type = GetType();
        lock (HookCacheGate)
        {
            if (!HookCache.TryGetValue(type, out var hooks))
            {
                hooks = DetectHooks(type);
                HookCache[type] = hooks;
            }
            Hooks = hooks;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Game components are kept whole.")]
    private static HookSet DetectHooks(Type type)
    {
        static bool Overrides(Type type, string name)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return method is not null && method.DeclaringType != typeof(Component);
        }

        var set = HookSet.None;
        if (Overrides(type, nameof(OnPhysicsStep)))
            set |= HookSet.PhysicsStep;
        if (Overrides(type, nameof(OnFrame)))
            set |= HookSet.Frame;
        if (Overrides(type, nameof(OnAfterFrame)))
            set |= HookSet.AfterFrame;
        if (Overrides(type, nameof(OnFirstFrame)))
            set |= HookSet.FirstFrame;
        return set;
    }

    public override string ToString() => $"{GetType().Name} on \"{Object?.Name}\"";
}

[Flags]
internal enum HookSet
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    AfterFrame = 4,
    FirstFrame = 8,
}

/// <summary>Helpers that treat destroyed objects and components as none.</summary>
public static class LivenessExtensions
{
    /// <summary>True when the component exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;
}
