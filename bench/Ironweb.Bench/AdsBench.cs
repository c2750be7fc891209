/*
 * Times two operations through Measure, which prints one line for each. Frame starts the whole
 * game without a window and measures single host steps once the ads are up; ReadDocument measures
 * parsing a text built beforehand. Both prepare everything before calling Measure, so the set-up
 * stays out of the figures.
 */
using System.Diagnostics;
using System.Text;
using Ironweb.Engine.Advertising;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Ads;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Bench;

/// <summary>The advertising layer's steady cost: a frame with the networks live and banners up, and reading a configuration document.</summary>
public static class AdsBench
{
    public static void Run()
    {
        Frame();
        ReadDocument();
    }

    private static void Frame()
    {
        var engine = GameEngine.Reset();
        IronwebGame.Install(engine);
        IronwebGame.Launch(engine);
        var manager = MonetizationManager.instance!;
        manager.FirstNetworkSettings = new AdNetworkSettings { FillRate = 1, LoadSeconds = 0.5f };
        var host = new HeadlessHost(engine);
        host.RunFrames(2);
        GameManager.instance!.LoadAds();
        GameManager.instance.GameplayStart();
        GameManager.instance.PausePanelAds();
        host.RunSeconds(3);
        AdEventThread.WaitUntilIdle(TimeSpan.FromSeconds(5));
        // Runs on past the start-up work, so the measured steps show the settled state.
        host.RunFrames(600);
        Measure("ads-frame", 5000, host.Step);
    }

    private static void ReadDocument()
    {
        var document = new StringBuilder("{");
        // Takes the names by reflection, so a property added to the class joins the document by
        // itself.
        foreach (var property in typeof(ServerIntegrationManager.ServerDataAds).GetProperties())
            document.Append('"').Append(property.Name).Append("\":\"true\",");
        // Each entry above ends in a comma, so this last one keeps the JSON valid.
        document.Append("\"extra\":\"x\"}");
        var text = document.ToString();
        Measure("ads-config-read", 20000, () => ServerIntegrationManager.ServerDataAds.Read(text));
    }

    private static void Measure(string name, int runs, Action op)
    {
        // An untimed tenth, 500 calls for 5000 runs, lets one-time costs such as JIT compilation
        // pass first.
        for (var i = 0; i < runs / 10; i++)
            op();
        // Allocated before the byte counter is read, so the array is not charged to the operation.
        var times = new double[runs];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            op();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // Read before the sorting and printing can allocate. It covers the calling thread only,
        // and whole-number division shows less than one byte a run as 0.
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / runs;
        Array.Sort(times);
        Console.WriteLine($"{name}: median {times[runs / 2]:0.0000} ms, p99 {times[(int)(runs * 0.99)]:0.0000} ms, bytes/op {bytes}");
    }
}
