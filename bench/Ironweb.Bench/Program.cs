// Runs one benchmark by name, or every benchmark with no name.
var benches = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["ads"] = Ironweb.Bench.AdsBench.Run,
};

if (args.Length == 0)
{
    foreach (var run in benches.Values)
        run();
    return 0;
}
if (!benches.TryGetValue(args[0], out var bench))
{
    Console.Error.WriteLine($"No benchmark called \"{args[0]}\". Benchmarks: {string.Join(", ", benches.Keys)}.");
    return 2;
}
bench();
return 0;
