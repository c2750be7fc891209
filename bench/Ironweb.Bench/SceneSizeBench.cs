using System.Diagnostics;
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Bench;

/// <summary>
/// What building, unloading and thinning out a scene cost per object as the scene grows. Each
/// object is a root with one child, a frame-hooked component, a physics-step component and a box
/// collider, so the root list, every hook list and the collider table all take part. A cost that
/// stays flat per object down the table is linear in the scene's size. A second table does the
/// same for the children of one parent and the widgets of a screen.
/// </summary>
internal static class SceneSizeBench
{
    private static readonly int[] Counts = [1000, 2000, 5000, 10000, 20000];
    private const int Rounds = 7;

    public static void Run()
    {
        Console.WriteLine("scene-size: microseconds per object (median of 7 rounds)");
        Console.WriteLine($"{"objects",8} {"build",8} {"frame 1",8} {"unload",8} {"destroy",8}");
        double? unloadAtFirst = null;
        foreach (var count in Counts)
        {
            var (build, first, unload, destroy) = Measure(count);
            unloadAtFirst ??= unload;
            Console.WriteLine($"{count,8} {build,8:0.00} {first,8:0.00} {unload,8:0.00} {destroy,8:0.00}   unload x{unload / unloadAtFirst.Value:0.00} of {Counts[0]}'s");
        }
        Console.WriteLine("  (build: the scene's builder; frame 1: its first frame (creation hooks, first physics step);");
        Console.WriteLine("   unload: switching to an empty scene;");
        Console.WriteLine("   destroy: every other object destroyed one by one in a live scene, then one frame)");
        RunRemovals();
    }

    private static readonly int[] RemovalCounts = [1000, 10000, 50000];

    /// <summary>
    /// Removal from the lists that are not scene roots: the children of one parent and the widgets
    /// of a screen. A flat cost per object down the table means a removal does not search.
    /// </summary>
    private static void RunRemovals()
    {
        Console.WriteLine("scene-size: removal, microseconds per object (median of 7 rounds)");
        Console.WriteLine($"{"objects",8} {"children",9} {"widgets",8}");
        foreach (var count in RemovalCounts)
        {
            var children = MedianOf(() => ChildrenRemoval(count));
            var widgets = MedianOf(() => WidgetUnload(count));
            Console.WriteLine($"{count,8} {children,9:0.00} {widgets,8:0.00}");
        }
        Console.WriteLine("  (children: every other child of one parent destroyed one by one, then one frame;");
        Console.WriteLine("   widgets: a screen of that many panels, each with a label, switched to an empty scene)");
    }

    private static double MedianOf(Func<double> measure)
    {
        var values = new List<double>(Rounds);
        // The first round warms the code up and is not counted.
        for (var round = 0; round <= Rounds; round++)
        {
            var value = measure();
            if (round > 0)
                values.Add(value);
        }
        return Median(values);
    }

    private static double ChildrenRemoval(int count)
    {
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine, 0.02f);
        var parent = engine.CreateObject("yard");
        var children = new SceneObject[count];
        for (var i = 0; i < count; i++)
            children[i] = parent.AddChild("crate" + i);
        host.Step();
        GC.Collect();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < count; i += 2)
            children[i].Destroy();
        host.Step();
        var perObject = Stopwatch.GetElapsedTime(start).TotalMicroseconds / ((count + 1) / 2);
        if (parent.Transform.ChildCount != count / 2)
            throw new InvalidOperationException("The thinned parent kept the wrong number of children.");
        return perObject;
    }

    private static double WidgetUnload(int count)
    {
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine, 0.02f);
        engine.Scenes.Register("Screen", scene =>
        {
            for (var i = 0; i < count; i++)
            {
                var panel = Ui.Panel(scene, "panel" + i, Anchor.TopLeft, new Vector2(i % 1280, i % 720), new Vector2(40f, 20f));
                Ui.Text(panel.Object, "label", "x", Anchor.Center, Vector2.Zero, new Vector2(40f, 20f));
            }
        });
        engine.Scenes.Register("Empty", _ => { });
        engine.Scenes.LoadNow("Screen");
        host.Step();
        GC.Collect();
        var start = Stopwatch.GetTimestamp();
        engine.Scenes.LoadNow("Empty");
        host.Step();
        var perObject = Stopwatch.GetElapsedTime(start).TotalMicroseconds / count;
        if (engine.Interface.Widgets.Count != 0)
            throw new InvalidOperationException("The unloaded screen left widgets behind.");
        return perObject;
    }

    private static (double Build, double FirstFrame, double Unload, double Destroy) Measure(int count)
    {
        var builds = new List<double>(Rounds);
        var firsts = new List<double>(Rounds);
        var unloads = new List<double>(Rounds);
        var destroys = new List<double>(Rounds);
        // The first round warms the code up and is not counted.
        for (var round = 0; round <= Rounds; round++)
        {
            var engine = GameEngine.Reset();
            var host = new HeadlessHost(engine, 0.02f);
            engine.Scenes.Register("Crowd", scene => Populate(scene, count));
            engine.Scenes.Register("Empty", _ => { });
            GC.Collect();
            GC.WaitForPendingFinalizers();

            var start = Stopwatch.GetTimestamp();
            engine.Scenes.LoadNow("Crowd");
            var build = Stopwatch.GetElapsedTime(start).TotalMicroseconds / count;
            start = Stopwatch.GetTimestamp();
            host.Step();
            var first = Stopwatch.GetElapsedTime(start).TotalMicroseconds / count;

            start = Stopwatch.GetTimestamp();
            engine.Scenes.LoadNow("Empty");
            var unload = Stopwatch.GetElapsedTime(start).TotalMicroseconds / count;

            engine.Scenes.LoadNow("Crowd");
            host.Step();
            var roots = engine.Scenes.Active.Roots.ToArray();
            start = Stopwatch.GetTimestamp();
            for (var i = 0; i < roots.Length; i += 2)
                roots[i].Destroy();
            host.Step();
            var destroy = Stopwatch.GetElapsedTime(start).TotalMicroseconds / (count / 2);
            if (engine.Scenes.Active.Roots.Count != count - ((count + 1) / 2))
                throw new InvalidOperationException("The thinned scene kept the wrong number of objects.");

            if (round == 0)
                continue;
            builds.Add(build);
            firsts.Add(first);
            unloads.Add(unload);
            destroys.Add(destroy);
        }
        return (Median(builds), Median(firsts), Median(unloads), Median(destroys));
    }

    private static void Populate(Scene scene, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var o = scene.CreateObject("crate" + i);
            // Spread along the line, as a long level is: the sweep of the physics step stays short.
            o.Transform.Position = new Vector3(i * 2f, 0f, (i * 7) % 50);
            o.AddComponent<Spinner>();
            o.AddComponent<Settler>();
            o.AddComponent(new BoxCollider(Vector3.One));
            o.AddChild("lid").AddComponent<Spinner>();
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private sealed class Spinner : Component
    {
        public float Angle;

        protected override void OnFrame() => Angle += 1f;
    }

    private sealed class Settler : Component
    {
        public int Steps;

        protected override void OnPhysicsStep() => Steps++;
    }
}
