using System.Collections.Concurrent;

namespace Ironweb.Engine.Advertising;

/// <summary>
/// The thread on which the first simulated network raises its events, as its real counterpart
/// does: one background thread for the process, taking work in the order it was posted.
/// </summary>
public static class AdEventThread
{
    private static readonly BlockingCollection<Action> Work = [];
    private static readonly Lock Gate = new();
    private static Thread? _thread;

    /// <summary>The managed id of the event thread, or -1 before it has started.</summary>
    public static int ThreadId => _thread?.ManagedThreadId ?? -1;

    internal static void Post(Action work)
    {
        EnsureStarted();
        Work.Add(work);
    }

    /// <summary>Blocks until everything posted before this call has run; false when <paramref name="timeout"/> passed first.</summary>
    public static bool WaitUntilIdle(TimeSpan timeout)
    {
        using var done = new ManualResetEventSlim();
        Post(done.Set);
        return done.Wait(timeout);
    }

    private static void EnsureStarted()
    {
        if (_thread is not null)
            return;
        lock (Gate)
        {
            if (_thread is not null)
                return;
            var thread = new Thread(Run) { IsBackground = true, Name = "first ad network events" };
            thread.Start();
            _thread = thread;
        }
    }

    private static void Run()
    {
        foreach (var work in Work.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (ObjectDisposedException)
            {
                // A waiter that gave up has gone; the thread carries on.
            }
        }
    }
}
