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

    /// <summary>Prints the median and 99th percentile of samples in milliseconds and the bytes allocated per operation.</summary>
    public static void Report(string name, List<double> samplesMs, long bytes, int ops)
    {
        var sorted = new List<double>(samplesMs);
        sorted.Sort();
        var median = sorted[sorted.Count / 2];
        var p99 = sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * 0.99))];
        Console.WriteLine($"{name}: median {median:0.0000} ms, p99 {p99:0.0000} ms, bytes/op {(double)bytes / ops:0.#}");
    }

    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The machine's load averages (1, 5 and 15 minutes), the condition every figure is read with.</summary>
    public static string Load()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]} on {Environment.ProcessorCount} cores";
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
