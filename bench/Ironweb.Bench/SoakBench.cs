using System.Diagnostics;
using System.Globalization;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Interface;
using Ironweb.Game.Autoplay;
using Ironweb.Game.Scenes;

namespace Ironweb.Bench;

/// <summary>
/// The soak: the bot plays level after level (0 to 9, round and round) in one running game for a
/// stretch of game time, going home to the main menu between levels. After each level the managed
/// heap (after a full collection), the working set, the live objects, components and timed tasks
/// are sampled; they should stay flat once the first round has warmed everything up.
/// </summary>
internal static class SoakBench
{
    private const string AllOpen = "{\"LevelsCompleted\":10,\"Coins\":0,\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true}";

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 3600.0;
        var engine = GameEngine.Reset(7);
        engine.Prefs.SetString("GameData", AllOpen);
        IronwebGame.Install(engine);
        IronwebGame.Launch(engine);
        var host = new HeadlessHost(engine, 1f / 60f);
        var wall = Stopwatch.StartNew();
        var played = 0;
        var won = 0;
        Console.WriteLine("soak: level  game-time  heap-MB  working-set-MB  objects  components  tasks  outcome");
        while (engine.Clock.UnscaledTime < seconds)
        {
            var level = played % 10;
            var bot = new AutoplayBot(level, GameSession.Of(engine), giveUpAfterSeconds: engine.Clock.UnscaledTime + 600) { QuitWhenDone = false };
            while (!bot.Finished && engine.Clock.UnscaledTime < seconds + 600)
            {
                bot.BeforeFrame(engine);
                host.Step();
            }
            played++;
            won += bot.ExitCode == AutoplayBot.WonExitCode ? 1 : 0;
            // Home to the main menu, as a player would, before the next level.
            Ui.TryClick(engine, "GoToMainMenu", out _);
            host.RunUntil(() => engine.Scenes.Active.Name == SceneNames.MainMenu, 30);
            host.RunFrames(30);
            Sample(engine, level, bot.ExitCode == AutoplayBot.WonExitCode ? "won" : "lost");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {played} levels played ({won} won) in {engine.Clock.UnscaledTime:0} s of game time, {wall.Elapsed.TotalSeconds:0} s of wall time, {engine.ErrorCount} errors"));
        return engine.ErrorCount == 0 ? 0 : 1;
    }

    private static void Sample(GameEngine engine, int level, string outcome)
    {
        var objects = 0;
        engine.ForEachObject(_ => objects++);
        var heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        var working = Environment.WorkingSet / (1024.0 * 1024.0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {level,5}  {engine.Clock.UnscaledTime,9:0}  {heap,7:0.0}  {working,14:0.0}  {objects,7}  {engine.ComponentCount,10}  {engine.Scheduler.TaskCount,5}  {outcome}"));
    }
}
