/*
 * Checks that an engine lent to another thread is current there only for the length of the lend.
 * OnWorker runs a piece of work on a fresh thread and waits for its result, so each test can
 * compare what the two threads see. The owner then ticks its engine or reads the current one, to
 * show that its own side is unchanged.
 */
using Ironweb.Engine.Hosting;

namespace Ironweb.Engine.Tests.Hosting;

/// <summary>An engine lent to a worker thread, as a windowed start builds its first scene while the window opens.</summary>
public sealed class EngineLendingTests
{
    private static T OnWorker<T>(Func<T> work)
    {
        // Join returns only after the worker has ended, so the default value is overwritten before
        // it is returned.
        T result = default!;
        var thread = new Thread(() => result = work());
        thread.Start();
        thread.Join();
        return result;
    }

    [Fact]
    public void A_worker_has_no_engine_until_one_is_lent_and_none_after()
    {
        var engine = GameEngine.Reset(3);
        var (before, during, after) = OnWorker(() =>
        {
            var had = GameEngine.HasCurrent;
            GameEngine? seen;
            using (engine.LendToThisThread())
                seen = GameEngine.Current;
            return (had, seen, GameEngine.HasCurrent);
        });
        Assert.False(before);
        Assert.Same(engine, during);
        Assert.False(after);
        Assert.Same(engine, GameEngine.Current);
    }

    [Fact]
    public void What_the_worker_builds_belongs_to_the_lent_engine_and_the_owner_runs_it()
    {
        var engine = GameEngine.Reset(3);
        var built = OnWorker(() =>
        {
            using (engine.LendToThisThread())
                return GameEngine.Current.CreateObject("made on the worker");
        });
        engine.Tick(1f / 60f);
        Assert.Same(built, engine.FindObject("made on the worker"));
        Assert.False(built.IsDestroyed);
    }

    [Fact]
    public void Ending_a_lend_gives_back_the_engine_the_thread_had()
    {
        var own = GameEngine.Reset(1);
        // Reset on the worker makes its engine current for that thread alone, so this thread still
        // holds its own engine until the lend.
        var other = OnWorker(() => GameEngine.Reset(2));
        using (other.LendToThisThread())
            Assert.Same(other, GameEngine.Current);
        Assert.Same(own, GameEngine.Current);
    }
}
