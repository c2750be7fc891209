using System.Runtime.InteropServices;
using Ironweb.Engine.Hosting;

namespace Ironweb.Desktop;

/// <summary>
/// Ctrl+C, a plain kill and a closed terminal or session (SIGINT, SIGTERM, SIGHUP) quit the way
/// the window's close button does: the frame loop ends, the game is saved and the log written out.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];

    private QuitSignals()
    {
    }

    public static QuitSignals Listen(GameEngine engine)
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            signals._registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // The default would end the process at once; the frame loop ends instead, on its own thread.
                context.Cancel = true;
                engine.Log.Info($"{context.Signal} received; quitting.");
                engine.Quit();
            }));
        }
        return signals;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
