using System.Diagnostics;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>
/// The X display window tests draw on: a private Xvfb started for the test run, never the
/// developer's own screen (DISPLAY is not used). Without Xvfb the window tests are reported
/// skipped (<see cref="WindowFactAttribute"/>), except under CI, where they fail: a machine meant
/// to test the window cannot pass without having done so. An installed Xvfb that will not start
/// fails them too.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{

    private readonly Process? _server;

    public XvfbDisplay()
    {
        var xvfb = XvfbProgram;
        if (xvfb is null)
        {
            Unavailable = NoXvfb;
            return;
        }
        for (var number = 90 + (Environment.ProcessId % 50); number < 250; number++)
        {
            if (!Free(number))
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
        throw new InvalidOperationException("Xvfb is installed but would not start on any display from :90 to :249");
    }

    /// <summary>
    /// Whether display <paramref name="number"/> can be taken: no lock, or a lock left by a server
    /// that is gone (its files are cleared, as the X server itself would).
    /// </summary>
    private static bool Free(int number)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        var socket = $"/tmp/.X11-unix/X{number}";
        if (!File.Exists(lockFile))
            return !File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && Directory.Exists($"/proc/{pid}"))
                return false;
            File.Delete(lockFile);
            File.Delete(socket);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The DISPLAY value to run the program with; null when none is available.</summary>
    public string? Display { get; }

    /// <summary>Why no display is available.</summary>
    public string? Unavailable { get; }

    /// <summary>Fails the test when there is no display (a window test runs without one only under CI, where that is a failure).</summary>
    public void Require()
    {
        if (Display is null)
            Assert.Fail($"No display for a window test: {Unavailable}.");
    }

    internal const string NoXvfb = "Xvfb is not installed (apt-get install -y xvfb), so the window cannot be tested here";

    /// <summary>Xvfb's path; null when it is not installed.</summary>
    internal static string? XvfbProgram => FindOnPath("Xvfb");

    /// <summary>Why window tests are skipped here; null when they run (Xvfb installed, or CI, where a missing display fails them).</summary>
    internal static string? SkipReason =>
        XvfbProgram is not null || string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase) ? null : NoXvfb;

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
            // Asked to stop, the server removes its lock and socket; killed outright it leaves
            // them behind and the display number stays taken for every later run.
            if (!AskToStop(_server.Id) || !_server.WaitForExit(5000))
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        _server?.Dispose();
    }

    private static bool AskToStop(int pid)
    {
        try
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false });
            if (kill is null)
                return false;
            kill.WaitForExit();
            return kill.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A test that needs a window: reported skipped where Xvfb is missing, and failed under CI instead.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = XvfbDisplay.SkipReason;

    /// <summary>The test also needs root (to hide system folders from the program in a mount namespace of its own); skipped otherwise.</summary>
    public bool NeedsRoot
    {
        get => false;
        set
        {
            if (value && Environment.UserName != "root")
                Skip ??= "needs root, to hide a system folder from the program";
        }
    }
}

/// <summary>A theory that needs a window: reported skipped where Xvfb is missing, and failed under CI instead.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = XvfbDisplay.SkipReason;
}
