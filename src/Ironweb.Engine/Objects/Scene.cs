namespace Ironweb.Engine.Objects;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, bool isKeepAlive = false)
    {
        Name = name;
        IsKeepAlive = isKeepAlive;
    }

    public string Name { get; }

    /// <summary>True for the scene that holds the objects kept across scene changes.</summary>
    public bool IsKeepAlive { get; }

    /// <summary>True once the scene has been replaced.</summary>
    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject sceneObject)
    {
        if (!_roots.Contains(sceneObject))
            _roots.Add(sceneObject);
    }

    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    /// <summary>The first root object with this name, or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name && !root.IsDestroyed)
                return root;
        }
        return null;
    }

    public override string ToString() => $"Scene \"{Name}\"";
}
