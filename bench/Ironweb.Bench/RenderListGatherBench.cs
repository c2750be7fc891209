/*
 * Launches the Showcase scene headless and times repeated gathers into one reused RenderList. The
 * scene is not stepped between gathers, so each timed call works on the same settled state.
 */
using System.Diagnostics;
using System.Globalization;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Scenes;

namespace Ironweb.Bench;

/// <summary>Gathering the Showcase scene into a render list, as the window does every frame.</summary>
public static class RenderListGatherBench
{
    public static void Run()
    {
        var engine = GameEngine.Reset();
        IronwebGame.Install(engine);
        IronwebGame.LaunchInto(engine, ShowcaseScene.Name);
        var host = new HeadlessHost(engine);
        host.RunFrames(30);
        var list = new RenderList();
        // An untimed first gather keeps the list's first fill out of the figures.
        list.Gather(engine);

        const int Rounds = 2000;
        var times = new double[Rounds];
        var startBytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            list.Gather(engine);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // Whole-number division: under 2000 bytes over all the rounds prints as 0.
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - startBytes) / Rounds;
        Array.Sort(times);
        // The p99 is index 1980 of the 2000 sorted times.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render-list gather ({list.MeshCount} meshes): median {times[Rounds / 2]:0.0000} ms, p99 {times[(int)(Rounds * 0.99)]:0.0000} ms, bytes/op {bytes}"));
        engine.Dispose();
    }
}
