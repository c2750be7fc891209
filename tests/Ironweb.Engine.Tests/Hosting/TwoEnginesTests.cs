/*
 * Runs the same work on two threads, each with its own GameEngine, and checks that neither
 * engine's state leaks into the other. OnTwoThreads starts both together and collects whatever
 * they throw, and each test expects an empty list. The work therefore reports a mistake by
 * throwing, not by asserting on the test's thread.
 */
using System.Numerics;
using Ironweb.Engine.Advertising;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Navigation;

namespace Ironweb.Engine.Tests.Hosting;

/// <summary>Two engines run at once on two threads, as the engine's test classes do: neither sees or disturbs the other.</summary>
public sealed class TwoEnginesTests
{
    /// <summary>Runs <paramref name="work"/> on two threads at once, each with an engine of its own; what either threw, or nothing.</summary>
    private static List<Exception> OnTwoThreads(Action<GameEngine, int> work)
    {
        var failures = new List<Exception>();
        // Both threads wait here until each has its engine, so that the work really overlaps.
        using var start = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(n => new Thread(() =>
        {
            try
            {
                var engine = GameEngine.Reset(n + 1);
                start.SignalAndWait();
                work(engine, n);
            }
            catch (Exception ex)
            {
                // An exception that escaped a thread would end the whole test process, so it is
                // kept for the caller. The lock is needed because both threads may add at once.
                lock (failures)
                    failures.Add(ex);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return failures;
    }

    [Fact]
    public void Each_engine_finds_only_its_own_walkable_surfaces_while_the_other_makes_and_destroys_its_own()
    {
        var failures = OnTwoThreads((engine, n) =>
        {
            var host = new HeadlessHost(engine);
            // Engine 0 works around x = 0 and engine 1 around x = 100. The surfaces reach 5 to
            // each side, so they never overlap.
            var point = new Vector3(n * 100f, 0f, 0f);
            for (var round = 0; round < 1500; round++)
            {
                var surface = engine.CreateObject($"ground {n}.{round}").AddComponent<NavSurface>();
                surface.AddWalkableRect(new Vector2(point.X - 5f, -5f), new Vector2(point.X + 5f, 5f));
                var found = NavSurface.Find(engine, point);
                if (!ReferenceEquals(found, surface))
                    throw new InvalidOperationException($"engine {n}, round {round}: found {found?.Object.Name ?? "nothing"}");
                surface.Object.Destroy();
                // The surface is looked for again only after a frame has passed since Destroy.
                host.Step();
                if (NavSurface.Find(engine, point) is { } left)
                    throw new InvalidOperationException($"engine {n}, round {round}: a destroyed surface is still found ({left.Object.Name})");
            }
        });
        Assert.Empty(failures);
    }

    [Fact]
    public void A_rewarded_videos_countdown_reads_its_own_seconds_while_another_engine_counts_down_at_once()
    {
        var failures = OnTwoThreads((engine, n) =>
        {
            // Long videos, so that both countdowns make their texts at the same time.
            var seconds = 150_000 + (n * 50_000);
            // The two videos last 150000 and 200000 seconds, so a text taken from the other engine
            // is easily told apart.
            var presenter = new WidgetAdPresenter(engine);
            presenter.ShowRewarded("Watch", seconds, () => { }, () => { });
            new HeadlessHost(engine).RunFrames(1);
            var countdown = engine.FindAll<Text>(includeHidden: true).Single(t => t.Object.Name == "AdCountdown");
            if (countdown.Content != $"Reward in {seconds} s")
                throw new InvalidOperationException($"engine {n}: \"{countdown.Content}\" for a video of {seconds} s");
        });
        Assert.Empty(failures);
    }
}
