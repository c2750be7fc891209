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
    private const float Step = 1f / 60f;

    /// <summary>Seeds each level is played over unless the command names another count.</summary>
    public const int DefaultSeeds = 50;

    /// <summary>
    /// <c>balance [SEEDS] [LEVEL...]</c>: every level (or the ones named) played by the bot over seeds
    /// 1 to SEEDS, three ways: promptly, standing three seconds after the lever, and doing nothing
    /// after the lever. One line a level: the win rates, and the spread of times and of the
    /// spider's closest approach over the seeds.
    /// </summary>
    public static int RunBalance(string[] args)
    {
        var seeds = DefaultSeeds;
        var levels = new List<int>();
        for (var i = 0; i < args.Length; i++)
        {
            if (!int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                Console.Error.WriteLine($"balance: \"{args[i]}\" is not a number; give SEEDS and then level numbers.");
                return 2;
            }
            if (i == 0)
            {
                if (value < 1)
                {
                    Console.Error.WriteLine("balance: SEEDS must be 1 or more.");
                    return 2;
                }
                seeds = value;
            }
            else if (value is < 0 or > 9)
            {
                Console.Error.WriteLine($"balance: there is no level {value}; levels are 0 to 9.");
                return 2;
            }
            else
            {
                levels.Add(value);
            }
        }
        if (levels.Count == 0)
            levels.AddRange(Enumerable.Range(0, 10));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance over seeds 1 to {seeds}, the bot at 60 frames a second"));
        foreach (var level in levels)
            Console.WriteLine(BalanceOf(level, seeds));
        return 0;
    }

    private static string BalanceOf(int level, int seeds)
    {
        var prompt = new Tally();
        var slow = new Tally();
        var idle = new Tally();
        for (var seed = 1; seed <= seeds; seed++)
        {
            prompt.Add(Play(level, seed, hesitate: 0f, dawdle: false));
            if (level == 0)
                continue;
            slow.Add(Play(level, seed, hesitate: 3f, dawdle: false));
            idle.Add(Play(level, seed, hesitate: 0f, dawdle: true));
        }
        var line = string.Create(CultureInfo.InvariantCulture,
            $"balance level {level}: prompt play wins {prompt.Rate}, {prompt.Times} s from staging, spider closest {prompt.Closest}, chase {prompt.Chases} s, shots {prompt.Shots}, hits {prompt.HitCounts}");
        if (level > 0)
        {
            line += string.Create(CultureInfo.InvariantCulture,
                $"; standing 3 s after the lever wins {slow.Rate}, closest {slow.Closest}; doing nothing after the lever wins {idle.Rate}, its outcome {idle.TimesFromTrain} s after the train starts (the death sequence included)");
        }
        return line;
    }

    /// <summary>What a set of plays of one level came to.</summary>
    private sealed class Tally
    {
        private readonly List<double> _times = [];
        private readonly List<double> _fromTrain = [];
        private readonly List<float> _closest = [];
        private readonly List<float> _chases = [];
        private readonly List<float> _shots = [];
        private readonly List<float> _hits = [];
        private int _won;

        public void Add(AutoplayBot bot)
        {
            if (bot.ExitCode == AutoplayBot.WonExitCode)
                _won++;
            _times.Add(bot.OutcomeTime - bot.LevelStartTime);
            _fromTrain.Add(bot.OutcomeTime - bot.TrainStartTime);
            _closest.Add(bot.ClosestSpiderDistance);
            _chases.Add((float)bot.ChaseSeconds);
            _shots.Add(bot.ShotsFired);
            _hits.Add(bot.Hits);
        }

        public string Rate => string.Create(CultureInfo.InvariantCulture, $"{_won}/{_times.Count} ({100.0 * _won / Math.Max(1, _times.Count):0}%)");

        public string Times => Spread(_times.Select(t => (float)t).ToList(), "0.0");

        public string Chases => Spread(_chases, "0.0");

        public string Shots => Spread(_shots, "0");

        public string HitCounts => Spread(_hits, "0");

        public string TimesFromTrain => Spread(_fromTrain.Select(t => (float)t).ToList(), "0.0");

        // A level without a spider has no closest approach to show.
        public string Closest => Spread(_closest.Where(float.IsFinite).ToList(), "0.0");

        private static string Spread(List<float> values, string format)
        {
            if (values.Count == 0)
                return "none";
            values.Sort();
            var min = values[0].ToString(format, CultureInfo.InvariantCulture);
            var median = values[values.Count / 2].ToString(format, CultureInfo.InvariantCulture);
            var max = values[^1].ToString(format, CultureInfo.InvariantCulture);
            return $"{min}/{median}/{max} (min/median/max)";
        }
    }

    /// <summary>Level 5 at 60 frames a second: frames of the chase, between the train's start and the catch.</summary>
    public static void RunChase()
    {
        var engine = Launch(1, out var session);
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

    /// <summary>One play from launch, at the step the program's own autoplay runs at.</summary>
    private static AutoplayBot Play(int level, int seed, float hesitate, bool dawdle)
    {
        var engine = Launch(seed, out var session);
        var bot = new AutoplayBot(level, session) { HesitateAfterLever = hesitate, DawdleAfterLever = dawdle };
        var host = new HeadlessHost(engine, Step);
        while (!bot.Finished && engine.Clock.UnscaledTime < 900)
        {
            bot.BeforeFrame(engine);
            host.Step();
        }
        engine.Dispose();
        return bot;
    }

    private static GameEngine Launch(int seed, out GameSession session)
    {
        var engine = GameEngine.Reset(seed);
        engine.Prefs.SetString("GameData", AllOpen);
        session = IronwebGame.Install(engine);
        IronwebGame.Launch(engine);
        return engine;
    }

}
