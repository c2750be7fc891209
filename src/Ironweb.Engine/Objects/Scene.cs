using Ironweb.Engine.Hosting;

namespace Ironweb.Engine.Objects;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    // A removed root leaves a hole that is closed up the next time the roots are read, so that
    // taking away thousands of roots (a scene being unloaded) costs the same per root as taking one.
    private readonly List<SceneObject> _roots = [];
    private int _holes;

    internal Scene(GameEngine engine, string name, bool isKeepAlive = false)
    {
        Engine = engine;
        Name = name;
        IsKeepAlive = isKeepAlive;
    }

    /// <summary>The engine the scene belongs to.</summary>
    public GameEngine Engine { get; }

    public string Name { get; }

    /// <summary>True for the scene that holds the objects kept across scene changes.</summary>
    public bool IsKeepAlive { get; }

    /// <summary>Whether ray casts and overlap queries report trigger colliders while this scene is loaded; true unless the scene says otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>True once the scene has been replaced.</summary>
    public bool IsUnloaded { get; internal set; }

    /// <summary>The engine's frame count when the scene became the active one; its first frame is the next.</summary>
    public long ActivatedAtFrame { get; internal set; }

    /// <summary>True once a whole frame has run in this scene, so its first-frame work (its buttons, its texts) is done.</summary>
    public bool HasRunAFrame => !Engine.InFrame ? Engine.Clock.FrameCount > ActivatedAtFrame : Engine.Clock.FrameCount > ActivatedAtFrame + 1;

    /// <summary>The root objects, in the order they became roots.</summary>
    public IReadOnlyList<SceneObject> Roots
    {
        get
        {
            if (_holes > 0)
                CloseHoles();
            return _roots;
        }
    }

    internal void AddRoot(SceneObject sceneObject)
    {
        if (sceneObject.RootSlot >= 0)
            return;
        sceneObject.RootSlot = _roots.Count;
        _roots.Add(sceneObject);
    }

    internal void RemoveRoot(SceneObject sceneObject)
    {
        var slot = sceneObject.RootSlot;
        if (slot < 0 || slot >= _roots.Count || !ReferenceEquals(_roots[slot], sceneObject))
            return;
        _roots[slot] = null!;
        sceneObject.RootSlot = -1;
        _holes++;
    }

    private void CloseHoles()
    {
        var kept = 0;
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (root is null)
                continue;
            root.RootSlot = kept;
            _roots[kept++] = root;
        }
        _roots.RemoveRange(kept, _roots.Count - kept);
        _holes = 0;
    }

    /// <summary>Creates a root object in this scene.</summary>
    public SceneObject CreateObject(string name) => new(this, name, parent: null);

    /// <summary>The first root object with this name, or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var root in Roots)
        {
            if (root.Name == name && !root.IsDestroyed)
                return root;
        }
        return null;
    }

    public override string ToString() => $"Scene \"{Name}\"";
}
