using System.Diagnostics;
using System.Globalization;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Actors;
using Ironweb.Game.Autoplay;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;

namespace Ironweb.Bench;

/// <summary>
/// The game played by the bot headless: each train level's balance (how long a win takes, how
/// near the spider comes, how soon a player who stops after the lever is caught), and the frame
/// cost of level 5 during the chase.
/// </summary>
internal static class AutoplayBench
{
    private const string AllOpen = "{\"LevelsCompleted\":10,\"Coins\":0,\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true}";
    private const float Step = 1f / 30f;

    public static void RunBalance()
    {
        for (var level = 0; level <= 9; level++)
        {
            var prompt = Play(level, hesitate: 0f, dawdle: false, Step);
            var slow = Play(level, hesitate: 3f, dawdle: false, Step);
            var line = string.Create(CultureInfo.InvariantCulture,
                $"balance level {level}: {Outcome(prompt)} {prompt.OutcomeTime - prompt.LevelStartTime:0.0} s after staging ({prompt.OutcomeTime - prompt.TrainStartTime:0.0} s after the train starts), spider closest {prompt.ClosestSpiderDistance:0.0}; standing 3 s after the lever: {Outcome(slow)}, closest {slow.ClosestSpiderDistance:0.0}");
            if (level > 0)
            {
                var idle = Play(level, hesitate: 0f, dawdle: true, Step);
                line += string.Create(CultureInfo.InvariantCulture, $"; doing nothing after the lever: {Outcome(idle)}, the fail panel {idle.OutcomeTime - idle.TrainStartTime:0.0} s after the train starts (the death sequence included)");
            }
            Console.WriteLine(line);
        }
    }

    /// <summary>Level 5 at 60 frames a second: frames of the chase, between the train's start and the catch.</summary>
    public static void RunChase()
    {
        var engine = Launch(out var session);
        var bot = new AutoplayBot(5, session) { DawdleAfterLever = true };
        var host = new HeadlessHost(engine);
        while (!bot.Finished && double.IsNaN(bot.TrainStartTime) && engine.Clock.UnscaledTime < 300)
        {
            bot.BeforeFrame(engine);
            host.Step();
        }
        for (var i = 0; i < 60; i++)
        {
            bot.BeforeFrame(engine);
            host.Step();
        }
        const int frames = 300;
        var times = new double[frames];
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)frames;
        var chasing = SpiderTrainAI.instance?.state == SpiderTrainAI.State.Chasing && !UIManager.instance!.LevelAlreadyPassedorFailed;
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"chase level 5{(chasing ? "" : " (the chase was over before the end)")}: median {times[frames / 2]:F4} ms, p99 {times[(int)(frames * 0.99)]:F4} ms, bytes/op {bytes:F0}"));
        engine.Dispose();
    }

    private static AutoplayBot Play(int level, float hesitate, bool dawdle, float step)
    {
        var engine = Launch(out var session);
        var bot = new AutoplayBot(level, session) { HesitateAfterLever = hesitate, DawdleAfterLever = dawdle };
        var host = new HeadlessHost(engine, step);
        while (!bot.Finished && engine.Clock.UnscaledTime < 900)
        {
            bot.BeforeFrame(engine);
            host.Step();
        }
        engine.Dispose();
        return bot;
    }

    private static GameEngine Launch(out GameSession session)
    {
        var engine = GameEngine.Reset(seed: 1);
        engine.Prefs.SetString("GameData", AllOpen);
        session = IronwebGame.Install(engine);
        IronwebGame.Launch(engine);
        return engine;
    }

    private static string Outcome(AutoplayBot bot) => bot.ExitCode == AutoplayBot.WonExitCode ? "won" : "lost";
}
