using System.Runtime.ExceptionServices;
using Ironweb.Engine.Hosting;

namespace Ironweb.Desktop.Window;

/// <summary>
/// The part of a windowed start that needs no window (the data folder, reading the content files,
/// building the first scene), run on a worker thread while the main thread opens the window, the longest step
/// of a start. The engine is lent to the worker; until <see cref="Finish"/> returns, the main
/// thread touches the engine only through its log.
/// </summary>
internal sealed class StartWorker
{
    private readonly Thread _thread;
    private StartOutcome? _outcome;
    private ExceptionDispatchInfo? _failure;

    private StartWorker(GameEngine engine, Func<StartOutcome> work)
    {
        _thread = new Thread(() =>
        {
            using var lent = engine.LendToThisThread();
            try
            {
                _outcome = work();
            }
            catch (Exception ex)
            {
                _failure = ExceptionDispatchInfo.Capture(ex);
            }
        })
        {
            Name = "Ironweb start",
            // A start that cannot get a window ends the process at once, worker or not.
            IsBackground = true,
        };
    }

    /// <summary>Starts <paramref name="work"/>, which says whether the game is ready to be shown.</summary>
    public static StartWorker Begin(GameEngine engine, Func<StartOutcome> work)
    {
        var worker = new StartWorker(engine, work);
        worker._thread.Start();
        return worker;
    }

    /// <summary>Waits for the work to end, whatever its outcome (which <see cref="Finish"/> gives).</summary>
    public void Join() => _thread.Join();

    /// <summary>Waits for the work to end; the exit code when it refused the start, else null (an error it met included: <see cref="Finish"/> throws that).</summary>
    public int? JoinRefusal()
    {
        _thread.Join();
        return _outcome?.RefusedWith;
    }

    /// <summary>Waits for the work and gives what it found. An error it did not expect is thrown here, on the caller's thread.</summary>
    public StartOutcome Finish()
    {
        _thread.Join();
        _failure?.Throw();
        return _outcome!;
    }
}
