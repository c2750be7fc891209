using System.Diagnostics;
using System.Globalization;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Autoplay;
using Ironweb.Game.Content;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Bench;

/// <summary>
/// The soak: the bot plays level after level (every level in turn, round and round) in one running
/// game for a stretch of game time, going home to the main menu between levels. Every frame is
/// gathered for drawing as a window does (a 16:9 view at the default draw distance), so whatever
/// the render list holds on to counts. After each level the managed heap (after a full
/// collection), the working set, the live objects, components and timed tasks are sampled; they
/// should stay flat once the first round has warmed everything up.
/// </summary>
internal static class SoakBench
{
    private static string AllOpen => "{\"LevelsCompleted\":" + LevelCatalog.Count.ToString(CultureInfo.InvariantCulture) +
        ",\"Coins\":0,\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true}";

    public static int Run(string[] args)
    {
        // soak [game seconds] [rounds]: whichever runs out first ends it.
        var seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 3600.0;
        var rounds = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var r) ? r : int.MaxValue;
        var engine = GameEngine.Reset(7);
        engine.Prefs.SetString("GameData", AllOpen);
        IronwebGame.Install(engine);
        var renderer = new NullRenderer();
        renderer.List.DrawDistance = new GraphicsSettings().DrawDistance;
        renderer.Attach(engine);
        IronwebGame.Launch(engine);
        var host = new HeadlessHost(engine, 1f / 60f);
        var wall = Stopwatch.StartNew();
        var played = 0;
        var won = 0;
        var heapLow = double.MaxValue;
        var heapHigh = 0.0;
        Console.WriteLine("soak: level  game-time  heap-MB  working-set-MB  objects  components  tasks  outcome");
        while (engine.Clock.UnscaledTime < seconds && played < (long)rounds * LevelCatalog.Count)
        {
            var level = played % LevelCatalog.Count;
            var outcome = Play(host, level, seconds + 600);
            played++;
            won += outcome == AutoplayBot.WonExitCode ? 1 : 0;
            // Home to the main menu, as a player would, before the next level.
            Ui.TryClick(engine, "GoToMainMenu", out _);
            host.RunUntil(() => engine.Scenes.Active.Name == SceneNames.MainMenu, 30);
            host.RunFrames(30);
            var heap = Sample(engine, level, outcome == AutoplayBot.WonExitCode ? "won" : "lost");
            heapLow = Math.Min(heapLow, heap);
            heapHigh = Math.Max(heapHigh, heap);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {played} levels played ({won} won) in {engine.Clock.UnscaledTime:0} s of game time, {wall.Elapsed.TotalSeconds:0} s of wall time, {engine.ErrorCount} errors; heap after a full collection {heapLow:0.0} to {heapHigh:0.0} MB after each level"));
        return engine.ErrorCount == 0 ? 0 : 1;
    }

    /// <summary>The bot plays one level; its exit code. The bot lives only in here, so a sample taken after sees nothing it holds.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int Play(HeadlessHost host, int level, double until)
    {
        var engine = host.Engine;
        var bot = new AutoplayBot(level, GameSession.Of(engine), giveUpAfterSeconds: engine.Clock.UnscaledTime + 600) { QuitWhenDone = false };
        while (!bot.Finished && engine.Clock.UnscaledTime < until)
        {
            bot.BeforeFrame(engine);
            host.Step();
        }
        return bot.ExitCode;
    }

    private static double Sample(GameEngine engine, int level, string outcome)
    {
        var objects = 0;
        engine.ForEachObject(_ => objects++);
        var heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        var working = Environment.WorkingSet / (1024.0 * 1024.0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {level,5}  {engine.Clock.UnscaledTime,9:0}  {heap,7:0.0}  {working,14:0.0}  {objects,7}  {engine.ComponentCount,10}  {engine.Scheduler.TaskCount,5}  {outcome}"));
        return heap;
    }
}
