using Ironweb.Engine.Hosting;

namespace Ironweb.Engine.Physics;

/// <summary>The physics of the loaded scenes: bodies, colliders, triggers and ray casts.</summary>
public sealed class PhysicsWorld
{
    private readonly GameEngine _engine;

    internal PhysicsWorld(GameEngine engine) => _engine = engine;

    /// <summary>Whether ray casts report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>One fixed step: moves bodies, then delivers trigger enter and leave events.</summary>
    internal void Step(float step)
    {
        _ = _engine;
        _ = step;
    }
}
