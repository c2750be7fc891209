using Ironweb.Bench.Window;
using Ironweb.Desktop;
using Ironweb.Desktop.CommandLine;

// The real game, started as a player's start does, with its window watched frame by frame.
// Usage: Ironweb.Bench.Window --frames N [--meshes N] [--warm-up SECONDS] [the game's options]
// Prints the frame times and writes bench-scene.txt (what the last measured frame drew) into the
// data folder, for the plain raylib reference program to draw the same.
var bench = BenchWindowOptions.Read(args, out var gameArgs, out var problems);
if (problems.Count > 0)
{
    foreach (var problem in problems)
        Console.Error.WriteLine($"bench window: {problem}");
    return CommandLineParser.BadArgumentsExitCode;
}
return CommandLineParser.Run([.. gameArgs], options =>
{
    if (options.Headless)
    {
        Console.Error.WriteLine("bench window: the window is what is measured; --headless cannot be used.");
        return CommandLineParser.BadArgumentsExitCode;
    }
    var measurement = new WindowMeasurement(bench, options.DataDirectory);
    var exitCode = GameLauncher.Run(options, measurement);
    measurement.Print(options.Scene ?? "launch");
    return exitCode;
});
