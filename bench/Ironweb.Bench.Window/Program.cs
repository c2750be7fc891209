using Ironweb.Bench.Window;
using Ironweb.Desktop;
using Ironweb.Desktop.CommandLine;

// The real game, started as a player's start does, with its window watched frame by frame.
// Usage: Ironweb.Bench.Window --frames N [--meshes N] [--warm-up SECONDS] [--in-scene NAME] [the game's options]
// Prints the frame times and writes bench-scene.txt (what the last measured frame drew) into the
// data folder, for the plain raylib reference program to draw the same.
// Or: Ironweb.Bench.Window --chase-shots DIR --autoplay N [the game's options], pictures of the chase from the gun.
var shotsAt = Array.IndexOf(args, "--chase-shots");
if (shotsAt >= 0 && shotsAt + 1 < args.Length)
{
    var folder = args[shotsAt + 1];
    var rest = args.Where((_, i) => i != shotsAt && i != shotsAt + 1).ToArray();
    var levelAt = Array.IndexOf(rest, "--autoplay");
    var level = levelAt >= 0 && levelAt + 1 < rest.Length && int.TryParse(rest[levelAt + 1], out var n) ? n : 0;
    Directory.CreateDirectory(folder);
    return CommandLineParser.Run(rest, options => GameLauncher.Run(options, new ChaseShots(folder, level)));
}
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
