using System.Diagnostics;
using System.Text;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>A finished run of the built program.</summary>
public sealed record ProgramResult(int ExitCode, string Output, string Errors);

/// <summary>Starts the built program (Ironweb.dll next to this test assembly) with <c>dotnet</c> and waits for it.</summary>
public static class ProgramRun
{
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Ironweb.dll");

    public static ProgramResult Run(IEnumerable<string> arguments, string? display = null, string? program = null)
    {
        // Disposing also covers the path where WaitForExit throws, so no child process outlives
        // the call.
        using var running = Start(arguments, display, program: program);
        return running.WaitForExit(Limit);
    }

    /// <summary>Starts the program and returns at once; its output is collected while it runs.</summary>
    public static RunningProgram Start(IEnumerable<string> arguments, string? display = null, IReadOnlyDictionary<string, string?>? environment = null, string? program = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(program ?? ProgramPath);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;
        // The program speaks the system's language at a first start: the tests' runs are English
        // whatever the machine's locale, unless a test gives one.
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES" })
            start.Environment.Remove(name);
        start.Environment["LANG"] = "C.UTF-8";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        return new RunningProgram(Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started."));
    }
}

/// <summary>A started run of the program.</summary>
public sealed class RunningProgram : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();

    public RunningProgram(Process process)
    {
        _process = process;
        // The handlers run on background threads, hence the locks. A null Data marks the end of
        // the stream and is not a line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_errors) _errors.AppendLine(e.Data); };
        // Reading starts only after the handlers are attached, so no line is missed. Both streams
        // are drained at once, since a child blocks when a pipe nobody reads fills up.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Sends a signal by name ("TERM", "HUP", "INT") with the system's kill command.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        // This waits for the kill command alone; the signalled program may still be running
        // afterwards.
        kill.WaitForExit();
    }

    public ProgramResult WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within {limit.TotalSeconds} s. Output so far:\n{_output}\n{_errors}");
        }
        // The timed wait can return while the last lines are still on their way to the handlers.
        // The wait without a limit also waits for both streams to end, so the result is complete.
        _process.WaitForExit();
        lock (_output)
        {
            lock (_errors)
                return new ProgramResult(_process.ExitCode, _output.ToString(), _errors.ToString());
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}

/// <summary>A folder for one run's data, scripts and screenshots, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// The initializer runs before the constructor's body, so the path is set by the time the
    /// folder is created. The new Guid keeps runs at the same time apart.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ironweb-e2e-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string name, string text)
    {
        var path = File(name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Every log file's text under the data folder's logs/.</summary>
    public string Logs(string dataFolder)
    {
        var logs = System.IO.Path.Combine(dataFolder, "logs");
        Assert.True(Directory.Exists(logs), $"no logs folder in {dataFolder}");
        var files = Directory.GetFiles(logs);
        Assert.NotEmpty(files);
        // The files are joined in the order the system lists them, so checks on the order of lines
        // are sound only with a single log file.
        return string.Join("\n", files.Select(System.IO.File.ReadAllText));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
