using System.Diagnostics;
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Tweening;

namespace Ironweb.Bench;

/// <summary>
/// One headless frame of a busy scene: 1,000 objects, each turning itself every frame and carrying
/// a tween that never ends (half of them a back-and-forth move, half a long scale).
/// </summary>
internal static class FrameBench
{
    private const int Objects = 1000;
    private const int WarmUpFrames = 500;
    private const int MeasuredFrames = 2000;
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);

    public static void Run()
    {
        var engine = GameEngine.Reset(seed: 1);
        var host = new HeadlessHost(engine);
        for (var i = 0; i < Objects; i++)
        {
            var o = engine.CreateObject($"Spinner {i}");
            o.Transform.LocalPosition = new Vector3(i % 40, 0, i / 40);
            o.AddComponent<Spinner>().DegreesPerSecond = 30f + (i % 7);
            if (i % 2 == 0)
                Tween.LocalMoveTo(o.Transform, o.Transform.LocalPosition + Vector3.UnitY, 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, backAndForth: true);
            else
                Tween.ScaleTo(o.Transform, new Vector3(2f), 3600f).SetEase(Ease.Linear);
        }

        // Long enough by the clock on the wall for the JIT to finish its second, optimised pass over the frame code.
        var warmUp = Stopwatch.StartNew();
        for (var i = 0; i < WarmUpFrames || warmUp.Elapsed < WarmUpTime; i++)
            host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var times = new double[MeasuredFrames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"# frame: {Objects} objects, each turning every frame and tweened; {MeasuredFrames} frames after warm-up");
        Array.Sort(times);
        var median = times[MeasuredFrames / 2];
        var p99 = times[(int)(MeasuredFrames * 0.99)];
        Console.WriteLine($"frame: median {median:F4} ms, p99 {p99:F4} ms, bytes/op {(double)allocated / MeasuredFrames:F1}");
        if (engine.Scheduler.TaskCount != Objects || engine.ErrorCount != 0)
            Console.WriteLine($"frame: unexpected state: {engine.Scheduler.TaskCount} tasks, {engine.ErrorCount} errors");
    }

    private sealed class Spinner : Component
    {
        public float DegreesPerSecond { get; set; }

        protected override void OnFrame() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Clock.DeltaTime, 0f));
    }
}
