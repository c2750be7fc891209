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

    /// <summary>From now on the signals quit <paramref name="engine"/> (until this is disposed); call once.</summary>
    public void Listen(GameEngine engine)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // The default would end the process at once; the frame loop ends instead, on its own thread.
                context.Cancel = true;
                engine.Log.Info($"{context.Signal} received; quitting.");
                engine.Quit();
            }));
        }
    }

    /// <summary>Ends the listening; a start that never began it has nothing to end.</summary>
    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
