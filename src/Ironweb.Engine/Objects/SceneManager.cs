using Ironweb.Engine.Hosting;

namespace Ironweb.Engine.Objects;

/// <summary>An asynchronous scene load; poll <see cref="IsDone"/> once a frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>True once the new scene has replaced the old one.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>0 when requested, 0.9 while the scene waits to be switched in, 1 when done.</summary>
    public float Progress { get; internal set; }

    internal long ReadyFrame { get; set; }

    /// <summary>Whether the load has been asked for (made by <see cref="SceneManager.Prepare"/>, it waits for <see cref="SceneManager.Start"/>).</summary>
    public bool IsStarted { get; internal set; }
}

/// <summary>
/// The table of scenes by name and the switching between them. A scene is built by its builder,
/// which creates the scene's objects. Only one scene is loaded at a time, beside the keep-alive
/// scene that holds the objects kept across scene changes.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly GameEngine _engine;
    private Scene? _building;
    private string? _pendingDirect;
    private SceneLoad? _pendingAsync;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        KeepAlive = new Scene(engine, "KeepAcrossScenes", isKeepAlive: true);
        Active = new Scene(engine, "(none)");
    }

    /// <summary>The scene whose objects are kept across scene changes.</summary>
    public Scene KeepAlive { get; }

    /// <summary>The loaded scene.</summary>
    public Scene Active { get; private set; }

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>
    /// Raised when a scene's builder throws: the scene has been emptied (never left half-built)
    /// and stays the active, empty scene until the handler loads another.
    /// </summary>
    public event Action<string, Exception>? BuildFailed;

    /// <summary>How many scene builds have thrown since the engine started.</summary>
    public int BuildFailures { get; private set; }

    internal Scene SceneForNewObjects => _building ?? Active;

    /// <summary>Names of every registered scene.</summary>
    public IEnumerable<string> Names => _builders.Keys;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Registers the builder of a scene name; registering a name twice replaces its builder.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    /// <summary>
    /// Replaces the loaded scene with <paramref name="name"/> after the current frame: the caller's
    /// remaining steps run in the old scene. A later request in the same frame wins.
    /// </summary>
    public void Load(string name)
    {
        EnsureRegistered(name);
        _pendingDirect = name;
    }

    /// <summary>Starts loading a scene in the background; it replaces the loaded scene at the end of the frame after this one.</summary>
    public SceneLoad LoadAsync(string name)
    {
        var load = Prepare(name);
        Start(load);
        return load;
    }

    /// <summary>
    /// A background load of <paramref name="name"/> made ahead and not yet asked for: <see cref="Start"/>
    /// asks for it later without making anything in that frame.
    /// </summary>
    public SceneLoad Prepare(string name)
    {
        EnsureRegistered(name);
        return new SceneLoad(name);
    }

    /// <summary>Asks for a prepared load, as <see cref="LoadAsync"/> does; a load is started once.</summary>
    public void Start(SceneLoad load)
    {
        ArgumentNullException.ThrowIfNull(load);
        if (load.IsStarted)
            throw new InvalidOperationException($"The load of scene \"{load.SceneName}\" has already been started.");
        load.IsStarted = true;
        // Ready at the end of the frame after the one in which it was asked for.
        load.ReadyFrame = _engine.Clock.FrameCount + (_engine.InFrame ? 1 : 2);
        _pendingAsync = load;
    }

    /// <summary>Switches to a scene at once; used by hosts to open the first scene before the first frame.</summary>
    public void LoadNow(string name)
    {
        EnsureRegistered(name);
        Switch(name);
    }

    internal void Keep(SceneObject root)
    {
        if (root.Scene == KeepAlive)
            return;
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(KeepAlive);
        KeepAlive.AddRoot(root);
    }

    /// <summary>Commits a requested switch; runs at the end of the frame.</summary>
    internal void CommitPending()
    {
        if (_pendingDirect is { } direct)
        {
            _pendingDirect = null;
            _pendingAsync = null;
            Switch(direct);
            return;
        }
        if (_pendingAsync is { } load)
        {
            if (_engine.Clock.FrameCount < load.ReadyFrame)
            {
                load.Progress = 0.9f;
                return;
            }
            _pendingAsync = null;
            Switch(load.SceneName);
            load.Progress = 1f;
            load.IsDone = true;
        }
    }

    private void Switch(string name)
    {
        var old = Active;
        _engine.Lifecycle.DestroySceneNow(old);
        old.IsUnloaded = true;

        var scene = new Scene(_engine, name) { ActivatedAtFrame = _engine.Clock.FrameCount };
        Active = scene;
        _building = scene;
        try
        {
            _builders[name](scene);
        }
        catch (Exception ex)
        {
            _building = null;
            _engine.Log.Error($"Building scene \"{name}\" failed: {ex}");
            _engine.CountError();
            _engine.Lifecycle.DestroySceneNow(scene);
            BuildFailures++;
            _engine.Log.Info($"scene: {name} (left empty)");
            SceneActivated?.Invoke(scene);
            BuildFailed?.Invoke(name, ex);
            return;
        }
        finally
        {
            _building = null;
        }
        _engine.Log.Info($"scene: {name}");
        SceneActivated?.Invoke(scene);
    }

    private void EnsureRegistered(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"No scene is registered under the name \"{name}\".", nameof(name));
    }
}
