using Ironweb.Engine.Logging;

namespace Ironweb.Desktop;

/// <summary>An error nothing else caught: its stack goes to the log, which is written out before the process ends.</summary>
internal sealed class CrashReport : IDisposable
{
    private readonly Log _log;

    public CrashReport(Log log)
    {
        _log = log;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>Logs an error that reached the launch and gives the exit code for it.</summary>
    public int Report(Exception ex)
    {
        _log.Error($"The game stopped on an unexpected error; progress since the last save is not written. {ex}");
        _log.Flush();
        return GameLauncher.CrashedExitCode;
    }

    // Another thread's error ends the process whatever is done here; the log at least keeps it.
    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        _log.Error($"The game stopped on an unexpected error: {e.ExceptionObject}");
        _log.Flush();
    }

    public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
}
