using System.Collections.Concurrent;

namespace Ironweb.Game.Ads;

/// <summary>
/// The thread on which the first simulated network raises its events, as its real counterpart
/// does: one background thread for the process, taking work in the order it was posted. Posting
/// and waiting make no garbage, so an ad event costs the frame that raises it nothing.
/// </summary>
public static class AdEventThread
{
    private static readonly BlockingCollection<PostedWork> Work = [];
    private static readonly Lock Gate = new();
    private static readonly object IdleGate = new();
    private static Thread? _thread;
    private static long _posted;
    private static long _finished;

    /// <summary>The managed id of the event thread, or -1 before it has started.</summary>
    public static int ThreadId => _thread?.ManagedThreadId ?? -1;

    /// <summary>Runs <paramref name="work"/> on the event thread, then <paramref name="onDone"/> with what it threw (null when nothing).</summary>
    internal static void Post(Action work, Action<Exception?> onDone)
    {
        EnsureStarted();
        Interlocked.Increment(ref _posted);
        Work.Add(new PostedWork(work, onDone));
    }

    /// <summary>Blocks until everything posted before this call has run; false when <paramref name="timeout"/> passed first.</summary>
    public static bool WaitUntilIdle(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _posted);
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (IdleGate)
        {
            while (_finished < target)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(IdleGate, TimeSpan.FromMilliseconds(left)))
                    return _finished >= target;
            }
        }
        return true;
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
        foreach (var posted in Work.GetConsumingEnumerable())
        {
            Exception? failure = null;
            try
            {
                posted.Work();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            posted.OnDone(failure);
            lock (IdleGate)
            {
                _finished++;
                Monitor.PulseAll(IdleGate);
            }
        }
    }

    private readonly record struct PostedWork(Action Work, Action<Exception?> OnDone);
}
