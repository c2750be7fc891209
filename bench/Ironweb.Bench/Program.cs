namespace Ironweb.Bench;

/// <summary>Runs the benchmarks named on the command line (all of them without a name).</summary>
internal static class Program
{
    private static readonly Dictionary<string, Action> Benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["world"] = WorldBench.Run,
    };

    private static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            foreach (var bench in Benches.Values)
                bench();
            return 0;
        }
        foreach (var name in args)
        {
            if (!Benches.TryGetValue(name, out var bench))
            {
                Console.Error.WriteLine($"Unknown benchmark \"{name}\"; known: {string.Join(", ", Benches.Keys)}");
                return 2;
            }
            bench();
        }
        return 0;
    }
}
