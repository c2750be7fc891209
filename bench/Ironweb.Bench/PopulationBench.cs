using System.Globalization;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Autoplay;
using Ironweb.Game.Content;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Bench;

/// <summary>
/// How hard each level is for people rather than for the bot: a population of sensible but
/// imperfect players, each its own reaction after the lever, aim, wasted shots and walking pace,
/// plays every train level once (its first attempt) at each difficulty; printed is the share that
/// lost. Also the players who do nothing after the lever, and (on Normal) the wanderers and the
/// careful ones against the countdown.
/// </summary>
internal static class PopulationBench
{
    private const float Step = 1f / 60f;

    /// <summary>Players per level and difficulty unless the command names another count.</summary>
    public const int DefaultPlayers = 60;

    /// <summary>One imperfect player, drawn from its own seed.</summary>
    internal sealed record Player(int Seed, float Reaction, float AimError, float Wasted, float Pace)
    {
        public static Player Draw(int seed)
        {
            var random = new Random(seed * 7919);
            float Between(float a, float b) => a + ((float)random.NextDouble() * (b - a));
            return new Player(seed, Between(0.5f, 3f), Between(2f, 10f), Between(0f, 0.3f), Between(0.7f, 1f));
        }

        /// <summary>The bot playing as this player.</summary>
        public AutoplayBot Bot(int level, GameSession session) => new(level, session)
        {
            HesitateAfterLever = Reaction,
            AimErrorDegrees = AimError,
            WastedShotShare = Wasted,
            WalkPace = Pace,
            Hand = new Random(Seed),
        };
    }

    /// <summary>
    /// <c>population [PLAYERS] [LEVEL...]</c>: PLAYERS imperfect players (seeds 1 to PLAYERS) on each
    /// train level (or the ones named), at Easy, Normal and Hard.
    /// </summary>
    public static int Run(string[] args)
    {
        if (!BenchArgs.TryParse("population", args, DefaultPlayers, out var players, out var levels))
            return 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"population: {players} players a level and difficulty (reaction 0.5-3 s after the lever, aim error 2-10 degrees, 0-30 % wasted shots, walking at 70-100 %; each its own seed), first attempts at 60 frames a second"));
        foreach (var difficulty in Enum.GetValues<Difficulty>())
        {
            foreach (var level in levels)
            {
                var lost = 0;
                var caught = 0;
                var timedOut = 0;
                var times = new List<float>();
                for (var seed = 1; seed <= players; seed++)
                {
                    var p = Player.Draw(seed);
                    var bot = Play(p.Bot(level, Session(out var engine, seed, difficulty)), engine);
                    if (bot.Bot.ExitCode != AutoplayBot.WonExitCode)
                    {
                        lost++;
                        if (bot.Caught)
                            caught++;
                        else if (bot.TimedOut)
                            timedOut++;
                    }
                    times.Add((float)(bot.Bot.OutcomeTime - bot.Bot.LevelStartTime));
                }
                var idle = Play(new AutoplayBot(level, Session(out var idleEngine, 1, difficulty)) { DawdleAfterLever = true }, idleEngine);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"population {difficulty} level {level}: first attempts lost {lost}/{players} ({100.0 * lost / players:0} %; caught {caught}, out of time {timedOut}); time from staging {BenchArgs.Spread(times, "0")} s; doing nothing after the lever {(idle.Bot.ExitCode == AutoplayBot.WonExitCode ? "WINS" : "loses")}"));
            }
        }
        return 0;
    }

    /// <summary>
    /// <c>countdown [PLAYERS] [LEVEL...]</c>: on Normal, careful players (prompt, steady walk, a fair
    /// aim) and wanderers (half pace, a detour doubling each errand's walk) against each level's clock.
    /// </summary>
    public static int RunCountdown(string[] args)
    {
        if (!BenchArgs.TryParse("countdown", args, 10, out var players, out var levels))
            return 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"countdown on Normal: {players} careful players and {players} wanderers a level, first attempts at 60 frames a second"));
        foreach (var level in levels)
        {
            var carefulOut = 0;
            var wanderOut = 0;
            var carefulTimes = new List<float>();
            var wanderTimes = new List<float>();
            for (var seed = 1; seed <= players; seed++)
            {
                var careful = Play(new AutoplayBot(level, Session(out var e1, seed, Difficulty.Normal)) { HesitateAfterLever = 1f, AimErrorDegrees = 3f, Hand = new Random(seed) }, e1);
                var wanderer = Play(new AutoplayBot(level, Session(out var e2, seed, Difficulty.Normal)) { HesitateAfterLever = 1f, AimErrorDegrees = 3f, WalkPace = 0.5f, Wanders = true, Hand = new Random(seed) }, e2);
                if (careful.TimedOut)
                    carefulOut++;
                if (wanderer.TimedOut)
                    wanderOut++;
                carefulTimes.Add((float)(careful.Bot.OutcomeTime - careful.Bot.LevelStartTime));
                wanderTimes.Add((float)(wanderer.Bot.OutcomeTime - wanderer.Bot.LevelStartTime));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"countdown level {level} ({LevelCatalog.Shipped[level].Time:0} s): careful out of time {carefulOut}/{players}, {BenchArgs.Spread(carefulTimes, "0")} s; wanderers out of time {wanderOut}/{players}, {BenchArgs.Spread(wanderTimes, "0")} s"));
        }
        return 0;
    }

    /// <summary>
    /// <c>sweep LEVEL PLAYERS FIELD VALUE...</c>: for tuning by hand, the Normal loss rate of one level with
    /// one tuning value (knockBack, lungeBoost, paceGap, lungeKeeps, lungeGrowth, lungeReach, closing: the spider's speed over the train's, spiderHealth)
    /// set to each VALUE in turn, in this process only.
    /// </summary>
    public static int RunSweep(string[] args)
    {
        if (args.Length < 4 || !int.TryParse(args[0], CultureInfo.InvariantCulture, out var level) || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var players))
        {
            Console.Error.WriteLine("sweep: give LEVEL PLAYERS FIELD VALUE...");
            return 2;
        }
        var tuning = LevelCatalog.Shipped[level].Tuning;
        // FIELD=VALUE arguments after the field name hold another value fixed for the whole sweep.
        foreach (var text in args[3..].Where(a => a.Contains('=', StringComparison.Ordinal)))
        {
            var parts = text.Split('=');
            if (!Set(parts[0], float.Parse(parts[1], CultureInfo.InvariantCulture)))
                return 2;
        }
        foreach (var text in args[3..].Where(a => !a.Contains('=', StringComparison.Ordinal)))
        {
            var value = float.Parse(text, CultureInfo.InvariantCulture);
            if (!Set(args[2], value))
                return 2;
            var lost = 0;
            for (var seed = 1; seed <= players; seed++)
            {
                var p = Player.Draw(seed);
                var outcome = Play(p.Bot(level, Session(out var engine, seed, Difficulty.Normal)), engine);
                if (outcome.Bot.ExitCode != AutoplayBot.WonExitCode)
                    lost++;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sweep level {level} {args[2]} {value} ({string.Join(' ', args[3..].Where(a => a.Contains('=', StringComparison.Ordinal)))}): lost {lost}/{players}"));
        }
        return 0;

        bool Set(string field, float value)
        {
            switch (field)
            {
                case "knockBack": tuning.KnockBack = value; break;
                case "lungeBoost": tuning.LungeBoost = value; break;
                case "paceGap": tuning.PaceGap = value; break;
                case "lungeKeeps": tuning.LungeKeeps = value; break;
                case "lungeGrowth": tuning.LungeGrowth = value; break;
                case "lungeReach": tuning.LungeReach = value; break;
                case "closing": tuning.SpiderSpeed = tuning.TrainSpeed + value; break;
                case "spiderHealth": tuning.SpiderHealth = value; break;
                default:
                    Console.Error.WriteLine($"sweep: no field \"{field}\"");
                    return false;
            }
            return true;
        }
    }

    private static GameSession Session(out GameEngine engine, int seed, Difficulty difficulty)
    {
        engine = BenchArgs.Launch(seed, out var session);
        if (difficulty != Difficulty.Normal)
            PcSettings.Change(engine, s => s.Difficulty = difficulty);
        return session;
    }

    private sealed record Outcome(AutoplayBot Bot, bool Caught, bool TimedOut);

    private static Outcome Play(AutoplayBot bot, GameEngine engine)
    {
        var host = new HeadlessHost(engine, Step);
        while (!bot.Finished && engine.Clock.UnscaledTime < 900)
        {
            bot.BeforeFrame(engine);
            host.Step();
        }
        var caught = engine.Log.Capture.CountOf("Attacked.....") > 0;
        var timedOut = !caught && Ironweb.Game.Level.TimeHandler.instance is { } clock && clock.currentTime <= 0f;
        engine.Dispose();
        return new Outcome(bot, caught, timedOut);
    }
}
