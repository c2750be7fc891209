/*
 * Times two workloads and prints the results: path searches over a baked navigation surface, then
 * whole engine ticks with falling bodies, static boxes and trigger zones. Each benchmark calls
 * GameEngine.Reset, builds its own scene from a fixed random seed so that runs use the same
 * layout, and warms up before its samples count. Both hand their timings and the bytes allocated
 * on the current thread to BenchStats, then print a line or more about what the workload actually
 * did.
 */
using System.Diagnostics;
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Bench;

/// <summary>Path finding and physics steps of a busy world.</summary>
internal static class WorldBench
{
    public static void Run()
    {
        // Ray casts are measured by PhysicsScaleBench (the "physics" rows), at three sizes.
        Path();
        PhysicsFrame();
    }

    private static void Path()
    {
        var engine = GameEngine.Reset();
        var random = new Random(11);
        // 100 m x 100 m at 0.5 m cells: a 200 x 200 grid, with walls and crates scattered over it.
        for (var i = 0; i < 160; i++)
        {
            var o = engine.CreateObject("obstacle" + i);
            o.Transform.Position = new Vector3((random.NextSingle() * 96f) - 48f, 1f, (random.NextSingle() * 96f) - 48f);
            // Every fourth obstacle is a wall 12 m long in X and 1 m thick; the others are crates
            // of 1 m to just under 4 m a side.
            var size = i % 4 == 0 ? new Vector3(12f, 2f, 1f) : new Vector3(1f + (random.NextSingle() * 3f), 2f, 1f + (random.NextSingle() * 3f));
            o.AddComponent(new BoxCollider(size));
        }
        var surface = engine.CreateObject("yard").AddComponent<NavSurface>();
        surface.AddWalkableRect(new Vector2(-50f, -50f), new Vector2(50f, 50f));
        // The colliders and the walkable rectangle are in place before the bake, because the
        // searches below run on its result.
        surface.Bake();
        // One list is handed to all the searches, so the benchmark itself adds no list per run to
        // the byte count.
        var corners = new List<Vector3>(64);
        var pairs = new (Vector3 From, Vector3 To)[]
        {
            (new Vector3(-49.5f, 0, -49.5f), new Vector3(49.5f, 0, 49.5f)),
            (new Vector3(-49.5f, 0, 49.5f), new Vector3(49.5f, 0, -49.5f)),
            (new Vector3(-49.5f, 0, 0), new Vector3(49.5f, 0, 0)),
            (new Vector3(0, 0, -49.5f), new Vector3(0, 0, 49.5f)),
        };
        // Counts warm-up and measured searches together, which is why the printed total is Runs +
        // warm.
        var found = 0;
        var warm = 0;
        // Long enough for the runtime to finish optimising the hot code.
        var warmUntil = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * 2);
        while (Stopwatch.GetTimestamp() < warmUntil)
        {
            if (surface.FindPath(pairs[warm % pairs.Length].From, pairs[warm % pairs.Length].To, corners))
                found++;
            warm++;
        }
        const int Runs = 400;
        // Sized in full before the allocation baseline is read, so adding samples does not grow
        // the list inside the measured span.
        var samples = new List<double>(Runs);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Runs; i++)
        {
            var (from, to) = pairs[i % pairs.Length];
            var t0 = Stopwatch.GetTimestamp();
            if (surface.FindPath(from, to, corners))
                found++;
            samples.Add(BenchStats.Ms(t0, Stopwatch.GetTimestamp()));
        }
        // Read before the copy below, which would otherwise count as path finding memory.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sample k belongs to pair k % 4 only while the samples stay in run order, so a copy is
        // taken before Report gets the list.
        var inOrder = new List<double>(samples);
        BenchStats.Report("world.path-200x200-grid", samples, bytes, Runs);
        Console.WriteLine($"  ({found} of {Runs + warm} found)");
        samples = inOrder;
        for (var p = 0; p < pairs.Length; p++)
        {
            var one = new List<double>();
            // Pair 1, for example, takes samples 1, 5, 9 and so on up to 397, which makes 100 of
            // its own.
            for (var k = p; k < samples.Count; k += pairs.Length)
                one.Add(samples[k]);
            one.Sort();
            // Searched once more, untimed, so that LastSearchVisited speaks of this pair and not
            // of the search that ran last.
            surface.FindPath(pairs[p].From, pairs[p].To, corners);
            Console.WriteLine($"  pair {p}: median {one[one.Count / 2]:0.000} ms, worst {one[^1]:0.000} ms, {surface.LastSearchVisited} cells visited");
        }
    }

    private static void PhysicsFrame()
    {
        var engine = GameEngine.Reset();
        var random = new Random(5);
        var level = engine.CreateObject("level");
        for (var i = 0; i < 40; i++)
        {
            var o = engine.CreateObject("static" + i, level);
            o.Transform.Position = new Vector3((random.NextSingle() * 60f) - 30f, 0.5f, (random.NextSingle() * 60f) - 30f);
            o.AddComponent(new BoxCollider(new Vector3(3f, 1f, 3f)));
        }
        for (var i = 0; i < 50; i++)
        {
            var o = engine.CreateObject("zone" + i, level);
            o.Transform.Position = new Vector3((random.NextSingle() * 60f) - 30f, 1f, (random.NextSingle() * 60f) - 30f);
            o.AddComponent(new BoxCollider(new Vector3(4f, 2f, 4f)) { IsTrigger = true });
        }
        var bodies = new List<PhysicsBody>();
        for (var i = 0; i < 200; i++)
        {
            var o = engine.CreateObject("body" + i, level);
            o.Transform.Position = new Vector3((random.NextSingle() * 60f) - 30f, 2f + (random.NextSingle() * 6f), (random.NextSingle() * 60f) - 30f);
            if (i % 2 == 0)
                o.AddComponent(new BoxCollider(new Vector3(0.6f, 0.4f, 0.8f)));
            else
                o.AddComponent(new SphereCollider(0.3f));
            bodies.Add(o.AddComponent<PhysicsBody>());
        }
        // One step per frame; the bodies fall, land, tumble and settle. The first run of frames warms up.
        const int Frames = 1000;
        var samples = new List<double>(Frames * 2);
        var before = 0L;
        for (var f = 0; f < Frames * 2; f++)
        {
            // Frames 0 to 999 are dropped here and the allocation baseline is taken, so times and
            // bytes both cover frames 1000 to 1999. Clear keeps the list's capacity.
            if (f == Frames)
            {
                samples.Clear();
                before = GC.GetAllocatedBytesForCurrentThread();
            }
            // The start index moves on by one each time: bodies 0, 4, 8 at frame 0, then 1, 5, 9
            // at frame 60, and back to the first group at frame 240.
            if (f % 60 == 0)
            {
                // Kick a quarter of them so the frame keeps a mix of moving and resting bodies.
                for (var b = f / 60 % 4; b < bodies.Count; b += 4)
                    bodies[b].AddForce(new Vector3(0f, 4f, 1f), ForceMode.VelocityChange);
            }
            // The clock starts after the kicks, so only the tick is timed.
            var t0 = Stopwatch.GetTimestamp();
            engine.Tick(0.02f);
            samples.Add(BenchStats.Ms(t0, Stopwatch.GetTimestamp()));
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        BenchStats.Report("world.physics-frame-200-bodies-50-triggers", samples, bytes, Frames);
        var awake = 0;
        foreach (var b in bodies)
        {
            if (!b.IsSleeping)
                awake++;
        }
        Console.WriteLine($"  ({awake} bodies awake at the end, {engine.Physics.TriggerOverlapCount} trigger overlaps)");
    }
}
