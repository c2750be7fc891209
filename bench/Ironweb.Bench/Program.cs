using Ironweb.Bench;

// Each benchmark prints "name: median X ms, p99 Y ms, bytes/op Z" lines.
var table = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["ui"] = InterfaceBench.Run,
    ["audio"] = AudioBench.Run,
};

if (args.Length == 0 || !table.TryGetValue(args[0], out var run))
{
    Console.WriteLine($"usage: Ironweb.Bench <{string.Join('|', table.Keys)}>");
    return args.Length == 0 ? 0 : 2;
}
run();
return 0;
