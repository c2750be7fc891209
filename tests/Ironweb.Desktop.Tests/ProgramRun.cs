/*
 * Launches the program with dotnet, waits for it to end and returns its exit code and both output
 * streams as one record. TempDataFolder gives a test the folder to pass as the data directory, and
 * reads back the preferences path and run logs found there.
 */
using System.Diagnostics;

namespace Ironweb.Desktop.Tests;

/// <summary>Runs the built program as a real process and collects what it printed.</summary>
internal sealed record ProgramRun(int ExitCode, string StandardOutput, string StandardError)
{
    public static string ProgramPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Ironweb.dll");
            Assert.True(File.Exists(path), $"The program was not built next to the tests: {path}");
            return path;
        }
    }

    /// <summary>
    /// Blocks until the program exits. Past the timeout, 60 seconds unless given, it kills the
    /// process and fails the test.
    /// </summary>
    public static ProgramRun Start(IEnumerable<string> arguments, TimeSpan? timeout = null, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
                start.Environment[key] = value;
        }
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs; a full pipe that nobody empties would
        // block it and end in the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            // Takes child processes along, so none outlives the test and holds its data folder.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The program did not finish in time: {string.Join(' ', arguments)}");
        }
        return new ProgramRun(process.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("ironweb-test-").FullName;

    public string Prefs => System.IO.Path.Combine(Path, "prefs.json");

    /// <summary>The text of every run log in the folder, oldest first.</summary>
    public string[] RunLogs()
    {
        var logs = System.IO.Path.Combine(Path, "logs");
        // A run that never got as far as logging gives an empty array, not an exception.
        if (!Directory.Exists(logs))
            return [];
        var files = Directory.GetFiles(logs, "ironweb-*.log");
        // Oldest first relies on the file names sorting in the order of the runs.
        Array.Sort(files, StringComparer.Ordinal);
        return files.Select(File.ReadAllText).ToArray();
    }

    public void Dispose()
    {
        // A file still in use must not turn a finished test into a failure, so the folder is then
        // left behind.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
