/*
 * Gives the engine tests a resettable engine, shape builders and a recorder for trigger events.
 * The builders are static and work on the current engine, so a World has to be constructed before
 * they are called.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Engine.Tests.Physics;

/// <summary>A fresh engine with a headless host on a 50 Hz frame, so each frame is one physics step.</summary>
internal sealed class World
{
    public World(float frameStep = 0.02f)
    {
        // Replaces the current engine, so objects from an earlier World do not carry over.
        Engine = GameEngine.Reset();
        Host = new HeadlessHost(Engine, frameStep);
    }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    public PhysicsWorld Physics => Engine.Physics;

    public static SceneObject Box(string name, Vector3 position, Vector3 size, SceneObject? parent = null)
    {
        var o = parent?.AddChild(name) ?? GameEngine.Current.CreateObject(name);
        // Set through the world position even under a parent; tests that need a local offset
        // overwrite it afterwards.
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider(size));
        return o;
    }

    public static SceneObject Sphere(string name, Vector3 position, float radius, SceneObject? parent = null)
    {
        var o = parent?.AddChild(name) ?? GameEngine.Current.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new SphereCollider(radius));
        return o;
    }
}

/// <summary>Writes down the trigger events an object receives.</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// Names the collider's own object, not a body above it.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Object.Name);

    protected internal override void OnTriggerLeave(Collider other) => Events.Add("leave " + other.Object.Name);
}
