using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Bench;

/// <summary>
/// How physics scales with the size of a level: a step among 1k, 10k and 50k static colliders
/// laid out along X, along Z and on a square, with the same 100 moving bodies in each; and ray
/// casts among 100, 1,000 and 10,000 colliders at the same density. Each timed loop is a method
/// of its own, so what is measured does not depend on how the set-up around it is compiled.
/// </summary>
internal static class PhysicsScaleBench
{
    private const int Bodies = 100;
    private const int Frames = 300;
    private const int Casts = 20000;

    public static void Run() => Run(int.MaxValue);

    /// <summary>The rows up to <paramref name="largest"/> objects (a sweep that visits every pair takes minutes at 50k).</summary>
    public static void Run(int largest)
    {
        Console.WriteLine($"load: {BenchStats.Load()}");
        // One row unreported first, so the runtime has finished optimising the step before any row counts.
        StepRow("square", 1000, report: false);
        foreach (var layout in new[] { "along-x", "along-z", "square" })
        {
            foreach (var count in new[] { 1000, 10000, 50000 })
            {
                if (count <= largest)
                    StepRow(layout, count);
            }
        }
        foreach (var count in new[] { 100, 1000, 10000 })
        {
            if (count <= largest)
                RayRow(count);
        }
    }

    private static void StepRow(string layout, int count, bool report = true)
    {
        var engine = GameEngine.Reset();
        // Crates of 1 m packed 1.2 m apart, in rows of four across (a track's sleepers and walls), or a square.
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var o = engine.CreateObject("static" + i);
            var (a, b) = layout == "square" ? (i % side, i / side) : (i / 4, i % 4);
            o.Transform.Position = layout == "along-z" ? new Vector3(b * 1.2f, 0.5f, a * 1.2f) : new Vector3(a * 1.2f, 0.5f, b * 1.2f);
            o.AddComponent(new BoxCollider(Vector3.One));
        }
        var random = new Random(3);
        var bodies = new List<PhysicsBody>(Bodies);
        for (var i = 0; i < Bodies; i++)
        {
            var o = engine.CreateObject("body" + i);
            var along = random.NextSingle() * 40f;
            var across = random.NextSingle() * 4f;
            o.Transform.Position = layout == "along-z" ? new Vector3(across, 2f + (random.NextSingle() * 6f), along) : new Vector3(along, 2f + (random.NextSingle() * 6f), across);
            o.AddComponent(new SphereCollider(0.3f));
            bodies.Add(o.AddComponent<PhysicsBody>());
        }
        var host = new HeadlessHost(engine, 0.02f);
        // The first frames register and warm up; then the same mix of falling, landing and kicked bodies is timed.
        var warm = new List<double>(Frames);
        TimeSteps(host, bodies, Frames, warm);
        var samples = new List<double>(Frames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        TimeSteps(host, bodies, Frames, samples);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (report)
            BenchStats.Report($"physics.step-{count / 1000}k-{layout}-{Bodies}-bodies", samples, bytes, Frames);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TimeSteps(HeadlessHost host, List<PhysicsBody> bodies, int frames, List<double> samples)
    {
        for (var f = 0; f < frames; f++)
        {
            if (f % 60 == 0)
            {
                // Kick a quarter of them so the frame keeps a mix of moving and resting bodies.
                for (var b = f / 60 % 4; b < bodies.Count; b += 4)
                    bodies[b].AddForce(new Vector3(0f, 4f, 1f), ForceMode.VelocityChange);
            }
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(BenchStats.Ms(t0, Stopwatch.GetTimestamp()));
        }
    }

    private static void RayRow(int count)
    {
        var engine = GameEngine.Reset();
        var random = new Random(7);
        // The same density as 1,000 colliders on 200 m x 200 m.
        var half = 100f * MathF.Sqrt(count / 1000f);
        for (var i = 0; i < count; i++)
        {
            var o = engine.CreateObject("c" + i);
            o.Transform.Position = new Vector3(((random.NextSingle() * 2f) - 1f) * half, random.NextSingle() * 10f, ((random.NextSingle() * 2f) - 1f) * half);
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, 0f, 0f);
            switch (i % 3)
            {
                case 0:
                    o.AddComponent(new BoxCollider(new Vector3(1f + (random.NextSingle() * 3f))));
                    break;
                case 1:
                    o.AddComponent(new SphereCollider(0.5f + random.NextSingle()));
                    break;
                default:
                    o.AddComponent(new CapsuleCollider(0.4f, 2f));
                    break;
            }
        }
        engine.Tick(0.02f);
        var origins = new Vector3[Casts];
        var directions = new Vector3[Casts];
        for (var i = 0; i < Casts; i++)
        {
            origins[i] = new Vector3(((random.NextSingle() * 2f) - 1f) * half, 1.6f, ((random.NextSingle() * 2f) - 1f) * half);
            var angle = random.NextSingle() * MathF.Tau;
            directions[i] = new Vector3(MathF.Cos(angle), (random.NextSingle() * 0.2f) - 0.1f, MathF.Sin(angle));
        }
        var physics = engine.Physics;
        var samples = new List<double>(Casts);
        // Warm up for two seconds, so the runtime has finished optimising the timed method.
        var warmUntil = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * 2);
        while (Stopwatch.GetTimestamp() < warmUntil)
        {
            samples.Clear();
            TimeCasts(physics, origins, directions, samples);
        }
        samples.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var hits = TimeCasts(physics, origins, directions, samples);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        BenchStats.Report($"physics.raycast-100m-{count}-colliders", samples, bytes, Casts);
        Console.WriteLine($"  ({hits} of {Casts} rays hit)");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int TimeCasts(PhysicsWorld physics, Vector3[] origins, Vector3[] directions, List<double> samples)
    {
        var hits = 0;
        for (var i = 0; i < origins.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            if (physics.Raycast(origins[i], directions[i], 100f, Layers.AllRaycastable, out _))
                hits++;
            samples.Add(BenchStats.Ms(t0, Stopwatch.GetTimestamp()));
        }
        return hits;
    }
}
