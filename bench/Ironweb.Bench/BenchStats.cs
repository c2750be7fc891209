/*
 * Shared timing loop: an untimed warm-up, then one clock reading per call, sorted to pick the
 * percentiles.
 */
using System.Diagnostics;

namespace Ironweb.Bench;

/// <summary>Times an operation many times and prints its median, 99th percentile and bytes per call.</summary>
internal static class BenchStats
{
    public static void Measure(string name, int iterations, Action operation)
    {
        for (var i = 0; i < Math.Min(iterations, 50); i++)
            operation();
        var times = new double[iterations];
        // Read after the array is allocated, so that is not counted; allocations on other threads
        // are not counted either.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < iterations; i++)
        {
            var start = Stopwatch.GetTimestamp();
            operation();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)iterations;
        Array.Sort(times);
        var median = times[iterations / 2];
        // With 7 iterations the index is (int)6.93 = 6, the slowest call.
        var p99 = times[Math.Min(iterations - 1, (int)(iterations * 0.99))];
        Console.WriteLine($"{name}: median {median:F4} ms, p99 {p99:F4} ms, bytes/op {bytes:F0}");
    }
}
