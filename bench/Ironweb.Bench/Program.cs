using Ironweb.Bench;

// Runs one benchmark by name, or all of them.
var table = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["render-list"] = RenderListGatherBench.Run,
};

if (args.Length == 0)
{
    foreach (var run in table.Values)
        run();
    return 0;
}
if (!table.TryGetValue(args[0], out var chosen))
{
    Console.Error.WriteLine($"No benchmark named \"{args[0]}\". Benchmarks: {string.Join(", ", table.Keys)}.");
    return 2;
}
chosen();
return 0;
