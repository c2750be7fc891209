using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Engine.Tests.Physics;

public class SteadyStateTests
{
    [Fact]
    public void Ray_casts_and_physics_steps_allocate_nothing_once_running()
    {
        var world = new World();
        var counters = new List<TriggerCounter>();
        for (var i = 0; i < 30; i++)
        {
            World.Box("static" + i, new Vector3(i * 2f, 0.5f, 5f), Vector3.One);
            World.Box("zone" + i, new Vector3(i * 2f, 1f, 0f), new Vector3(1.5f, 2f, 1.5f)).GetComponent<BoxCollider>()!.IsTrigger = true;
            var bag = World.Sphere("bag" + i, new Vector3(i * 2f, 3f + (i * 0.1f), 0f), 0.3f);
            bag.AddComponent<PhysicsBody>();
            counters.Add(bag.AddComponent<TriggerCounter>());
        }
        // Long enough for every bag to have fallen into its zone and settled: the trigger pairs
        // and contact lists have grown to their size, which is what steady state means here.
        world.Host.RunFrames(150);
        var physics = world.Physics;
        for (var i = 0; i < 50; i++)
            physics.Raycast(new Vector3(-1, 0.5f, 5f), Vector3.UnitX, 100f, Layers.AllRaycastable, out _);

        var hits = 0;
        var where = new List<int>(256);
        long before;
        for (var i = 0; i < 200; i++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            if (physics.Raycast(new Vector3(-1, 0.5f, 5f), Vector3.UnitX, 100f, Layers.AllRaycastable, out _))
                hits++;
            if (GC.GetAllocatedBytesForCurrentThread() != before)
                where.Add(i);
        }
        Assert.Equal(200, hits);
        Assert.Empty(where);

        // Each call is measured on its own: the test's own loop may be recompiled while it runs.
        for (var i = 0; i < 20; i++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            physics.Step(0.02f);
            if (GC.GetAllocatedBytesForCurrentThread() != before)
                where.Add(i);
        }
        Assert.Empty(where);
        Assert.True(counters.Sum(c => c.Count) > 0, "the bags went into the zones");
    }

    private sealed class TriggerCounter : Component
    {
        public int Count { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Count++;

        protected internal override void OnTriggerLeave(Collider other) => Count++;
    }
}
