/*
 * Turns the command line into benchmark runs and a process exit code. Main first compares the
 * first argument, ignoring case, with commands that take arguments of their own; a match gets the
 * rest of the line and ends the run. With no arguments the whole Benches table runs, and otherwise
 * each argument is looked up there as a name. The command checks come first, so a name in both
 * places, such as "balance", reaches the table only as a later argument or in a run of everything.
 */
namespace Ironweb.Bench;

/// <summary>Runs one named benchmark, or all of them when no name is given.</summary>
internal static class Program
{
    /// <summary>
    /// The order here is the order of a run without arguments. Each entry is an Action, so the exit
    /// code of the "balance" run is dropped.
    /// </summary>
    private static readonly (string Name, Action Run)[] Benches =
    [
        ("frame", FrameBench.Run),
        ("ads", AdsBench.Run),
        ("world", WorldBench.Run),
        ("physics", PhysicsScaleBench.Run),
        ("scene-size", SceneSizeBench.Run),
        ("ui", InterfaceBench.Run),
        ("audio", AudioBench.Run),
        ("render-list", RenderListGatherBench.Run),
        ("balance", () => AutoplayBench.RunBalance([])),
        ("chase", AutoplayBench.RunChase),
        ("suite", SuiteBench.Run),
    ];

    private static int Main(string[] args)
    {
        // Commands that take their own arguments.
        if (args.Length > 0 && string.Equals(args[0], "monkey", StringComparison.OrdinalIgnoreCase))
            return MonkeyBench.Run(args[1..]);
        if (args.Length > 0 && string.Equals(args[0], "balance", StringComparison.OrdinalIgnoreCase))
            return AutoplayBench.RunBalance(args[1..]);
        if (args.Length > 0 && string.Equals(args[0], "rhythm", StringComparison.OrdinalIgnoreCase))
            return ChaseBench.RunRhythm(args[1..]);
        if (args.Length > 0 && string.Equals(args[0], "sighting", StringComparison.OrdinalIgnoreCase))
            return ChaseBench.RunSighting(args[1..]);
        if (args.Length > 0 && string.Equals(args[0], "seeds", StringComparison.OrdinalIgnoreCase))
            return ChaseBench.RunSeeds(args[1..]);
        if (args.Length > 0 && string.Equals(args[0], "population", StringComparison.OrdinalIgnoreCase))
            return PopulationBench.Run(args[1..]);
        if (args.Length > 0 && string.Equals(args[0], "sweep", StringComparison.OrdinalIgnoreCase))
            return PopulationBench.RunSweep(args[1..]);
        if (args.Length > 0 && string.Equals(args[0], "countdown", StringComparison.OrdinalIgnoreCase))
            return PopulationBench.RunCountdown(args[1..]);
        if (args.Length > 0 && string.Equals(args[0], "chase-hitch", StringComparison.OrdinalIgnoreCase))
            return ChaseBench.RunHitch(args[1..]);
        if (args.Length > 0 && string.Equals(args[0], "chase-trace", StringComparison.OrdinalIgnoreCase))
            return ChaseBench.RunTrace(args[1..]);
        // Needs exactly two arguments, the second a whole number: "physics 10000" leaves out the
        // rows above 10,000 objects, while "physics" alone or "physics ui" falls through to the
        // table and runs uncapped.
        if (args.Length == 2 && string.Equals(args[0], "physics", StringComparison.OrdinalIgnoreCase) && int.TryParse(args[1], out var largest))
        {
            PhysicsScaleBench.Run(largest);
            return 0;
        }
        if (args.Length > 0 && string.Equals(args[0], "soak", StringComparison.OrdinalIgnoreCase))
            return SoakBench.Run(args[1..]);
        if (args.Length > 0 && string.Equals(args[0], "window", StringComparison.OrdinalIgnoreCase))
            return SuiteBench.RunWindow(args[1..]);
        if (args.Length > 0 && string.Equals(args[0], "headless", StringComparison.OrdinalIgnoreCase))
        {
            SuiteBench.RunHeadless();
            return 0;
        }
        if (args.Length > 0 && string.Equals(args[0], "headless-bot", StringComparison.OrdinalIgnoreCase))
        {
            // Levels count from 0, so the default is 0 to Count - 1. The parsing is lazy: a word
            // that is not a number throws only once the sequence is read.
            var levels = args.Length > 1 ? args[1..].Select(int.Parse) : Enumerable.Range(0, Ironweb.Game.Content.LevelCatalog.Count);
            SuiteBench.RunHeadlessBot(levels);
            return 0;
        }
        if (args.Length > 0 && string.Equals(args[0], "cold-start", StringComparison.OrdinalIgnoreCase))
            return SuiteBench.RunColdStart();
        if (args.Length == 0)
        {
            foreach (var (_, run) in Benches)
                run();
            return 0;
        }
        // Names run left to right as they are checked, so "frame nosuch ui" runs frame, then
        // returns 2 without reaching ui.
        foreach (var name in args)
        {
            var found = false;
            foreach (var (benchName, run) in Benches)
            {
                if (string.Equals(benchName, name, StringComparison.OrdinalIgnoreCase))
                {
                    run();
                    found = true;
                }
            }
            if (!found)
            {
                Console.Error.WriteLine($"No benchmark named \"{name}\". Known: {string.Join(", ", Benches.Select(b => b.Name))}.");
                return 2;
            }
        }
        return 0;
    }
}
