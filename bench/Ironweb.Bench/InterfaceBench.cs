/*
 * Builds the widget gallery in a fresh engine and times layout alone, then a whole headless frame,
 * so the two rows can be compared.
 */
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Interface;

namespace Ironweb.Bench;

/// <summary>The interface's per-frame work on the widget gallery (about 70 widgets).</summary>
internal static class InterfaceBench
{
    public static void Run()
    {
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        WidgetGallery.Build(engine.Scenes.Active);
        // One frame runs before the draw list is counted and anything is timed.
        host.Step();
        var ui = UiSystem.For(engine);
        Console.WriteLine($"widgets drawn: {ui.DrawList.Count}");
        BenchStats.Measure("ui layout 1920x1080", 5000, () => ui.Layout(1920, 1080));
        BenchStats.Measure("ui frame (layout, pointer, keys) in engine tick", 5000, host.Step);
    }
}
