using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Physics;

/// <summary>A collision shape on a scene object; a trigger only reports overlaps.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger does not block; it reports enter and leave events.</summary>
    public bool IsTrigger { get; set; }
}
