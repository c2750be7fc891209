using System.Diagnostics.CodeAnalysis;
using Ironweb.Engine.Hosting;

namespace Ironweb.Engine.Objects;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, a shown/hidden switch, a transform, components and
/// children. Objects are made by a scene (<see cref="Objects.Scene.CreateObject"/>), by the engine
/// (<see cref="GameEngine.CreateObject"/>: into the scene being built, else the active one) or as
/// children of another object, and go with their scene unless kept across scene changes.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Scene scene, string name, SceneObject? parent)
    {
        Engine = scene.Engine;
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.Scene ?? scene;
        ActiveInHierarchy = true;
        if (parent is not null)
        {
            Transform.SetParent(parent.Transform, keepWorldPose: false);
        }
        else
        {
            Scene.AddRoot(this);
        }
        ActiveInHierarchy = ComputeActiveInHierarchy();
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    /// <summary>The object's tag; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's layer number (0 to 31); see <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or >= Layers.Count)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are numbered 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>The layer by name; setting an unknown name fails.</summary>
    public string LayerName
    {
        get => Layers.LayerToName(_layer);
        set
        {
            var layer = Layers.NameToLayer(value);
            if (layer < 0)
                throw new ArgumentException($"There is no layer named \"{value}\".", nameof(value));
            _layer = layer;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to (the keep-alive scene for kept objects).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The object's own shown flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its parents are shown.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object has been destroyed; it then counts as none.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>Where the object sits in its scene's root list; -1 while it has a parent.</summary>
    internal int RootSlot { get; set; } = -1;

    public SceneObject? Parent => Transform.Parent?.Object;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows or hides the object (and so its children in the hierarchy).</summary>
    public void SetShown(bool shown)
    {
        if (_activeSelf == shown)
            return;
        _activeSelf = shown;
        RefreshActivity();
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller (for components that need set-up before creation, set its fields first).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed || DestroyRequested)
            throw new InvalidOperationException($"\"{Name}\" is destroyed; nothing can be added to it.");
        if (component.Object is not null)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to \"{component.Object.Name}\".");
        component.Object = this;
        component.BindHooks();
        _components.Add(component);
        Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>Creates a child object under this one.</summary>
    public SceneObject AddChild(string name) => new(Scene, name, this);

    /// <summary>The first component of a type, or implementing an interface; null when there is none.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Adds every component of a type on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>The first component of a type on this object or its descendants, depth first; hidden ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Object.GetComponentInChildren<T>(includeHidden);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Adds every component of a type on this object and its descendants to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy)
            return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.GetComponentsInChildren(results, includeHidden);
    }

    /// <summary>The first component of a type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The descendant reached by a path of child names, such as "Rig/Camera"; null when missing.</summary>
    public SceneObject? FindChild(string namePath)
    {
        // A single name (the usual case, asked every frame by some) is looked up without splitting, which would allocate.
        if (!namePath.Contains('/', StringComparison.Ordinal))
            return namePath.Length == 0 ? this : Transform.Find(namePath)?.Object;
        var current = Transform;
        foreach (var part in namePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = current.Find(part);
            if (next is null)
                return null;
            current = next;
        }
        return current.Object;
    }

    /// <summary>The first descendant (depth first, this object included) with this name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        if (Name == name)
            return this;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Object.FindDescendant(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of this frame, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Destroy(float delaySeconds = 0f) => Engine.Lifecycle.RequestDestroy(this, delaySeconds);

    /// <summary>Destroys one component at the end of this frame.</summary>
    public static void DestroyComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Object.Engine.Lifecycle.RequestDestroy(component);
    }

    /// <summary>Keeps this object (a root object; a child takes its root along) alive across scene changes.</summary>
    public void KeepAcrossScenes()
    {
        var root = Transform.Root.Object;
        Engine.Scenes.Keep(root);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void OnParentChanged()
    {
        var newScene = Parent?.Scene;
        if (Parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            if (newScene is not null && newScene != Scene)
                SetSceneRecursive(newScene);
        }
        RefreshActivity();
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.SetSceneRecursive(scene);
    }

    private bool ComputeActiveInHierarchy() => _activeSelf && (Parent?.ActiveInHierarchy ?? true);

    internal void RefreshActivity()
    {
        var now = !IsDestroyed && ComputeActiveInHierarchy();
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            // Take a copy: a hook may add components to this object.
            var count = _components.Count;
            for (var i = 0; i < count && i < _components.Count; i++)
                Engine.Lifecycle.OnActivityMaybeChanged(_components[i]);
            for (var i = 0; i < Transform.ChildCount; i++)
                Transform.GetChild(i).Object.RefreshActivity();
        }
    }

    internal void MarkInactiveForDestroyRecursive()
    {
        DestroyRequested = true;
        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            var count = _components.Count;
            for (var i = 0; i < count && i < _components.Count; i++)
                Engine.Lifecycle.OnActivityMaybeChanged(_components[i]);
        }
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.MarkInactiveForDestroyRecursive();
    }

    public override string ToString() => $"SceneObject \"{Name}\"";
}
