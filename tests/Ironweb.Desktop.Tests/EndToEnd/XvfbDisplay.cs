using System.Diagnostics;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>
/// The X display window tests draw on: the session's own when DISPLAY is set, else a private Xvfb
/// started for the test run (when Xvfb is installed). Without either, window tests say why and stop.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _server;

    public XvfbDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Unavailable = "no DISPLAY is set and Xvfb is not installed (apt-get install -y xvfb), so the window cannot be tested here";
            return;
        }
        for (var number = 90 + (Environment.ProcessId % 50); number < 250; number++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
                continue;
            var start = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var argument in new[] { $":{number}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(argument);
            var server = Process.Start(start);
            if (server is null)
                continue;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{number}";
            var waited = Stopwatch.StartNew();
            while (!File.Exists(socket) && !server.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(50);
            if (File.Exists(socket) && !server.HasExited)
            {
                _server = server;
                Display = $":{number}";
                return;
            }
            if (!server.HasExited)
                server.Kill();
            server.Dispose();
        }
        Unavailable = "Xvfb is installed but would not start";
    }

    /// <summary>The DISPLAY value to run the program with; null when none is available.</summary>
    public string? Display { get; }

    /// <summary>Why no display is available.</summary>
    public string? Unavailable { get; }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server?.Dispose();
    }
}
