using System.Diagnostics;
using System.Text;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>A finished run of the built program.</summary>
public sealed record ProgramResult(int ExitCode, string Output, string Errors);

/// <summary>Starts the built program (Ironweb.dll next to this test assembly) with <c>dotnet</c> and waits for it.</summary>
public static class ProgramRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Ironweb.dll");

    public static ProgramResult Run(IEnumerable<string> arguments, string? display = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started.");
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within {Limit.TotalSeconds} s. Output so far:\n{output}\n{errors}");
        }
        process.WaitForExit();
        return new ProgramResult(process.ExitCode, output.ToString(), errors.ToString());
    }
}

/// <summary>A folder for one run's data, scripts and screenshots, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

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
