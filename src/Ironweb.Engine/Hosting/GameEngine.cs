using Ironweb.Engine.Audio;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Logging;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Engine.Scheduling;
using Ironweb.Engine.Storage;
using Ironweb.Engine.Time;
using Ironweb.Engine.Timeline;

namespace Ironweb.Engine.Hosting;

/// <summary>
/// The engine: the scenes and their objects, the clock, input, physics, the scheduler, the log and
/// the preference store, advanced one frame at a time by <see cref="Tick"/>. Hosts (the window, the
/// headless loop) own the pacing. There is one current engine per thread (the game's main thread
/// in a program, each test's thread in a test run); <see cref="Reset"/> is the one reset point
/// that gives a test a fresh one.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic]
    private static GameEngine? _current;

    private GameEngine(int seed)
    {
        Clock = new GameClock();
        Log = new Log { Clock = () => Clock.Time };
        Scheduler = new Scheduler(this);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Prefs = PreferenceStore.InMemory(Log);
        Random = new Random(seed);
        Seed = seed;
    }

    /// <summary>The running engine.</summary>
    public static GameEngine Current => _current ?? throw new InvalidOperationException("No engine is running; start one with GameEngine.Reset().");

    /// <summary>True when an engine is running.</summary>
    public static bool HasCurrent => _current is not null;

    /// <summary>
    /// Makes this engine the current one of the calling thread too, until the returned scope ends:
    /// a host may build the first scene on a worker while its own thread opens the window. Only
    /// one thread at a time may build scenes or run frames.
    /// </summary>
    public IDisposable LendToThisThread()
    {
        var lending = new Lending(_current);
        _current = this;
        return lending;
    }

    private sealed class Lending(GameEngine? before) : IDisposable
    {
        public void Dispose() => _current = before;
    }

    /// <summary>
    /// Throws away the current engine (its objects count as destroyed from then on) and starts a
    /// fresh one with an in-memory preference store and a log that only captures.
    /// </summary>
    public static GameEngine Reset(int seed = 12345)
    {
        _current?.Dispose();
        _current = new GameEngine(seed);
        return _current;
    }

    /// <summary>
    /// An engine of its own beside the current one, which it leaves current: one that runs inside
    /// another's frames (a replay watched while the player's game waits). Whoever runs it lends it
    /// to the thread for the time (<see cref="LendToThisThread"/>) and disposes of it.
    /// </summary>
    public static GameEngine CreateApart(int seed) => new(seed);

    /// <summary>
    /// A point of view shown in place of the main camera, or null: a spectator's free camera. The
    /// host's picture follows it; nothing of the run reads it, so a run watched from it plays exactly
    /// as it would have. It may belong to another engine.
    /// </summary>
    public Camera? Spectator { get; set; }

    public GameClock Clock { get; }

    // The input state and the physics world are made on first use: an engine is made on the very
    // first steps of a start, and what they load would keep the window from opening sooner.
    public InputState Input => _input ??= new InputState();

    public Log Log { get; }

    public Scheduler Scheduler { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>The key-value store of texts that outlives the run; in memory until a host opens a real one.</summary>
    public PreferenceStore Prefs { get; set; }

    /// <summary>The one source of randomness; seeded, so a headless run on a fixed step repeats exactly.</summary>
    public Random Random { get; private set; }

    public int Seed { get; private set; }

    internal Lifecycle Lifecycle { get; }

    private InputState? _input;
    private PhysicsWorld? _physics;
    private UiSystem? _interface;
    private AudioSystem? _audio;

    /// <summary>The interface: widget layout, pointer, keys and focus; made and hooked into the frames on first use.</summary>
    public UiSystem Interface => _interface ??= new UiSystem(this);

    internal UiSystem? InterfaceIfMade => _interface;

    /// <summary>What would be heard: players, voices, the listener and the master volume; made on first use.</summary>
    public AudioSystem Audio => _audio ??= new AudioSystem(this);

    /// <summary>The camera a playing cinematic has taken the view with, if any.</summary>
    public CinematicCamera Cinematic { get; } = new();

    /// <summary>The shown cameras, in the order they were shown; the main one is chosen from these.</summary>
    internal List<Camera> ShownCameras { get; } = [];

    /// <summary>The walkable surfaces of this engine's scenes, which agents find their way over.</summary>
    internal List<NavSurface> NavSurfaces { get; } = [];

    /// <summary>Anything a game keeps for one run of this engine (its records, settings and services), set once by the game.</summary>
    public object? GameState { get; set; }

    /// <summary>Hook failures (exceptions caught and logged) since start.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Set when the game asks the application to quit; the host ends its loop after the frame.</summary>
    public bool QuitRequested
    {
        get => Volatile.Read(ref _quitRequested);
        private set => Volatile.Write(ref _quitRequested, value);
    }

    private bool _quitRequested;

    /// <summary>True once <see cref="Shutdown"/> has run.</summary>
    public bool HasShutDown { get; private set; }

    /// <summary>Raised at the end of each frame, after the scene switch; hosts and tests watch frames through it.</summary>
    public event Action<GameEngine>? FrameEnded;

    /// <summary>Raised in each frame after the first-frame hooks and before the frame hooks (the interface handles its pointer and keys there).</summary>
    public event Action<GameEngine>? BeforeFrameHooks;

    /// <summary>Live components (created or waiting to be) in every scene.</summary>
    public int ComponentCount => Lifecycle.LiveComponentCount;

    public void Reseed(int seed)
    {
        Seed = seed;
        Random = new Random(seed);
    }

    /// <summary>Asks the application to quit at the end of the frame.</summary>
    public void Quit() => QuitRequested = true;

    internal void CountError() => ErrorCount++;

    /// <summary>True while <see cref="Tick"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// One frame: input; physics steps on a fixed 50 Hz step of scaled time (capped, the leftover
    /// dropped); first-frame hooks; every-frame hooks; delayed invocations, timed sequences and
    /// tweens; after-frame hooks; destroyed objects go; a requested scene switch happens.
    /// </summary>
    public void Tick(float unscaledDeltaSeconds)
    {
        if (HasShutDown)
            throw new InvalidOperationException("The engine has shut down.");
        InFrame = true;
        Clock.BeginFrame(unscaledDeltaSeconds);
        Input.BeginFrame(Clock.UnscaledDeltaTime);

        RunPhysics();
        Lifecycle.RunFirstFrames();
        BeforeFrameHooks?.Invoke(this);
        Lifecycle.RunFrameHooks();
        Scheduler.Advance();
        Lifecycle.RunAfterFrameHooks();
        Lifecycle.CommitDestroys();
        Scenes.CommitPending();
        Input.EndFrame();
        InFrame = false;
        FrameEnded?.Invoke(this);
    }

    private void RunPhysics()
    {
        var debt = Clock.PhysicsDebt + Clock.DeltaTime;
        var steps = 0;
        while (debt >= GameClock.PhysicsStep - 1e-6f && steps < GameClock.MaxPhysicsStepsPerFrame)
        {
            debt -= GameClock.PhysicsStep;
            steps++;
            Lifecycle.RunPhysicsHooks();
            Physics.Step(GameClock.PhysicsStep);
        }
        // A slow frame must not make the next ones slower still: what could not be caught up is dropped.
        Clock.PhysicsDebt = steps == GameClock.MaxPhysicsStepsPerFrame ? 0f : Math.Max(0f, debt);
    }

    /// <summary>The application quits: every live component's quit hook runs, the objects go, the store and the log are flushed.</summary>
    public void Shutdown()
    {
        if (HasShutDown)
            return;
        HasShutDown = true;
        Lifecycle.Quit(Scenes.Active, Scenes.KeepAlive);
        Prefs.Flush();
        Log.Flush();
    }

    /// <summary>Creates an object in the scene being built (or, between builds, the active scene), optionally under a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) =>
        parent is null ? new SceneObject(Scenes.SceneForNewObjects, name, null) : parent.AddChild(name);

    // ---- Finding things in the loaded scenes ----

    /// <summary>The first component of a type in the loaded scenes (shown objects only unless asked).</summary>
    public T? FindFirst<T>(bool includeHidden = false) where T : class
    {
        return FindIn(Scenes.Active) ?? FindIn(Scenes.KeepAlive);

        T? FindIn(Scene scene)
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeHidden);
                if (found is not null)
                    return found;
            }
            return null;
        }
    }

    /// <summary>Every component of a type in the loaded scenes.</summary>
    public List<T> FindAll<T>(bool includeHidden = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in Scenes.Active.Roots)
            root.GetComponentsInChildren(results, includeHidden);
        foreach (var root in Scenes.KeepAlive.Roots)
            root.GetComponentsInChildren(results, includeHidden);
        return results;
    }

    /// <summary>The first shown object with this name in the loaded scenes, searching the whole hierarchy.</summary>
    public SceneObject? FindObject(string name, bool includeHidden = false)
    {
        return FindIn(Scenes.Active) ?? FindIn(Scenes.KeepAlive);

        SceneObject? FindIn(Scene scene)
        {
            foreach (var root in scene.Roots)
            {
                var found = Search(root);
                if (found is not null)
                    return found;
            }
            return null;
        }

        SceneObject? Search(SceneObject o)
        {
            if (!includeHidden && !o.ActiveInHierarchy)
                return null;
            if (o.Name == name)
                return o;
            for (var i = 0; i < o.Transform.ChildCount; i++)
            {
                var found = Search(o.Transform.GetChild(i).Object);
                if (found is not null)
                    return found;
            }
            return null;
        }
    }

    /// <summary>Every shown object with this tag in the loaded scenes.</summary>
    public List<SceneObject> FindWithTag(string tag)
    {
        var results = new List<SceneObject>();
        FindWithTag(tag, results);
        return results;
    }

    /// <summary>Adds every shown object with this tag in the loaded scenes to <paramref name="results"/> (cleared first), allocating nothing once the list has grown.</summary>
    public void FindWithTag(string tag, List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // By index: a foreach over the read-only list would allocate its enumerator.
        var roots = Scenes.Active.Roots;
        for (var i = 0; i < roots.Count; i++)
            Collect(roots[i], tag, results);
        roots = Scenes.KeepAlive.Roots;
        for (var i = 0; i < roots.Count; i++)
            Collect(roots[i], tag, results);

        static void Collect(SceneObject o, string tag, List<SceneObject> results)
        {
            if (!o.ActiveInHierarchy)
                return;
            if (o.Tag == tag)
                results.Add(o);
            for (var i = 0; i < o.Transform.ChildCount; i++)
                Collect(o.Transform.GetChild(i).Object, tag, results);
        }
    }

    /// <summary>Visits every object (shown or hidden) of the loaded scenes.</summary>
    public void ForEachObject(Action<SceneObject> visit)
    {
        foreach (var root in Scenes.Active.Roots.ToArray())
            Visit(root);
        foreach (var root in Scenes.KeepAlive.Roots.ToArray())
            Visit(root);

        void Visit(SceneObject o)
        {
            visit(o);
            for (var i = 0; i < o.Transform.ChildCount; i++)
                Visit(o.Transform.GetChild(i).Object);
        }
    }

    public void Dispose()
    {
        if (_current == this)
            _current = null;
        // Whatever is left counts as none from now on.
        ForEachObject(static o =>
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components)
                c.IsDestroyed = true;
        });
        Log.Dispose();
    }
}
