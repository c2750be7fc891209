/*
 * Plays one seeded monkey run, prints its summary and wall time, and turns the result into an exit
 * code: 0 when it held, 1 when it failed.
 */
using System.Diagnostics;
using System.Globalization;
using Ironweb.Monkey;

namespace Ironweb.Bench;

/// <summary>A long monkey run: `monkey [SECONDS] [SEED]` (defaults 10000 s, seed 1).</summary>
internal static class MonkeyBench
{
    public static int Run(string[] args)
    {
        // Text that is not a number throws here, before the run starts.
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var run = new MonkeyRun(seed);
        var clock = Stopwatch.StartNew();
        var held = run.Play(seconds);
        Console.WriteLine(run.Summary());
        // Max keeps a run of zero frames from dividing by zero.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  wall time {clock.Elapsed.TotalSeconds:0.0} s ({clock.Elapsed.TotalMilliseconds / Math.Max(1, run.Frames):0.000} ms a frame)"));
        if (held)
        {
            Console.WriteLine("  every invariant held");
            return 0;
        }
        Console.WriteLine($"  FAILED: {run.Failure}");
        // Repeats the same seconds and seed, defaults included.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  replay: dotnet run -c Release --project bench/Ironweb.Bench -- monkey {seconds} {seed}"));
        return 1;
    }
}
