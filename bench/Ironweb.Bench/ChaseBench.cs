using System.Globalization;
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Actors;
using Ironweb.Game.Autoplay;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;

namespace Ironweb.Bench;

/// <summary>
/// The chase as the gunner lives it, measured while the bot plays: how near the spider's front
/// comes to the gun and for how long, its lunges, and how much of the gun's view it covers.
/// </summary>
internal static class ChaseBench
{
    private const float Step = 1f / 60f;

    /// <summary>Front-to-gun distance counted as "close", and the depth a lunge must reach to count.</summary>
    private const float Close = 8f;
    private const float LungeDepth = 6f;

    private static readonly double PrintEvery = double.TryParse(Environment.GetEnvironmentVariable("CHASE_TRACE_EVERY"), CultureInfo.InvariantCulture, out var every) ? every : 0.5;

    /// <summary>
    /// <c>rhythm [SEEDS] [LEVEL...]</c>: each train level (or the ones named) played by the prompt bot
    /// over seeds 1 to SEEDS; per level, over the chase (first hunting frame to the outcome): the share
    /// of it with the spider's front within 8 units of the gun, the lunges that came within 6, and the
    /// share of the gun's view the spider covered (median and the share of frames over 40 %).
    /// </summary>
    public static int RunRhythm(string[] args)
    {
        if (!BenchArgs.TryParse("rhythm", args, 6, out var seeds, out var levels))
            return 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rhythm over seeds 1 to {seeds}, the prompt bot at 60 frames a second, difficulty {PcDifficultyName()}"));
        foreach (var level in levels)
        {
            var close = new List<float>();
            var lunges = new List<float>();
            var allLunges = new List<float>();
            var coverMedian = new List<float>();
            var coverOver = new List<float>();
            var nearest = new List<float>();
            var won = 0;
            for (var seed = 1; seed <= seeds; seed++)
            {
                var trace = Trace(level, seed, print: false);
                if (trace.Won)
                    won++;
                close.Add(trace.CloseShare);
                lunges.Add(trace.DeepLunges);
                allLunges.Add(trace.Lunges);
                coverMedian.Add(trace.CoverMedian);
                coverOver.Add(trace.CoverOverShare);
                nearest.Add(trace.Nearest);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rhythm level {level}: wins {won}/{seeds}; share of chase within {Close} units {BenchArgs.Spread(close, "0.00")}; lunges {BenchArgs.Spread(allLunges, "0")}, within {LungeDepth} {BenchArgs.Spread(lunges, "0")}; nearest front-to-gun {BenchArgs.Spread(nearest, "0.0")}; view covered, median {BenchArgs.Spread(coverMedian, "0.00")}, share of frames over 0.40 {BenchArgs.Spread(coverOver, "0.00")}"));
        }
        return 0;
    }

    private static string PcDifficultyName() => "Normal";

    /// <summary>
    /// <c>sighting [SEEDS] [LEVEL...]</c>: the prompt bot plays each train level over seeds 1 to SEEDS;
    /// where the spider first came into the manned gun's view: its distance from the train's root and
    /// its bearing off straight behind (degrees, the train's right positive).
    /// </summary>
    public static int RunSighting(string[] args)
    {
        if (!BenchArgs.TryParse("sighting", args, 6, out var seeds, out var levels))
            return 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sighting over seeds 1 to {seeds}: the prompt bot at 60 frames a second, Normal"));
        foreach (var level in levels)
        {
            var distances = new List<float>();
            var bearings = new List<float>();
            for (var seed = 1; seed <= seeds; seed++)
            {
                var engine = BenchArgs.Launch(seed, out var session);
                var bot = new AutoplayBot(level, session);
                var host = new HeadlessHost(engine, Step);
                var sighting = new SpiderSighting();
                while (!bot.Finished && engine.Clock.UnscaledTime < 900)
                {
                    bot.BeforeFrame(engine);
                    host.Step();
                    sighting.Watch(engine);
                }
                engine.Dispose();
                distances.Add(sighting.Distance);
                bearings.Add(sighting.Bearing);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sighting level {level}: distance {BenchArgs.Spread(distances, "0.0")}; bearing {BenchArgs.Spread(bearings, "0")}"));
        }
        return 0;
    }

    /// <summary>
    /// <c>seeds [SEEDS] [LEVEL...]</c>: the prompt bot plays each train level once for each seed 1 to
    /// SEEDS; printed is how many of those games differ (by the outcome, the frame it came on, the
    /// spider's lunges and where it stood then), and each seed run twice must give the same game.
    /// </summary>
    public static int RunSeeds(string[] args)
    {
        if (!BenchArgs.TryParse("seeds", args, 20, out var seeds, out var levels))
            return 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seeds 1 to {seeds}: the prompt bot at 60 frames a second, Normal; distinct games a level"));
        var repeated = true;
        foreach (var level in levels)
        {
            var games = new HashSet<string>(StringComparer.Ordinal);
            for (var seed = 1; seed <= seeds; seed++)
                games.Add(Game(level, seed));
            var again = Game(level, 1) == Game(level, 1);
            repeated &= again;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seeds level {level}: {games.Count} distinct games of {seeds}; seed 1 twice {(again ? "the same" : "DIFFERENT")}"));
        }
        return repeated ? 0 : 1;

        static string Game(int level, int seed)
        {
            var engine = BenchArgs.Launch(seed, out var session);
            var bot = new AutoplayBot(level, session);
            var host = new HeadlessHost(engine, Step);
            var frames = 0;
            while (!bot.Finished && engine.Clock.UnscaledTime < 900)
            {
                bot.BeforeFrame(engine);
                host.Step();
                if (!double.IsNaN(bot.LevelStartTime) && bot.LevelStartTime > 0)
                    frames++;
            }
            var spider = SpiderTrainAI.instance;
            var at = spider?.Transform.Position ?? Vector3.Zero;
            var game = string.Create(CultureInfo.InvariantCulture, $"{bot.ExitCode} {frames} {spider?.Chase.Lunges} {at.X:0.00} {at.Z:0.00}");
            engine.Dispose();
            return game;
        }
    }

    /// <summary><c>chase-trace LEVEL SEED</c>: one play, a line every half second of the chase.</summary>
    public static int RunTrace(string[] args)
    {
        if (args.Length is < 2 or > 3 || !int.TryParse(args[0], CultureInfo.InvariantCulture, out var level) || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var seed))
        {
            Console.Error.WriteLine("chase-trace: give LEVEL and SEED, and an imperfect player's seed to play as that player.");
            return 2;
        }
        // Player 0 does nothing after the lever.
        var player = args.Length == 3 ? PopulationBench.Player.Draw(int.Parse(args[2], CultureInfo.InvariantCulture)) : null;
        if (player is not null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"as player {player.Seed}: reaction {player.Reaction:0.0} s, aim error {player.AimError:0.0} degrees, wasted {player.Wasted:0.00}, pace {player.Pace:0.00}"));
        var trace = Trace(level, seed, print: true, player);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level} seed {seed}: {(trace.Won ? "won" : "lost")}; share within {Close} {trace.CloseShare:0.00}; lunges within {LungeDepth} {trace.DeepLunges}; cover median {trace.CoverMedian:0.00}, over 0.40 {trace.CoverOverShare:0.00}"));
        return 0;
    }

    /// <summary>
    /// <c>chase-hitch [LEVEL...]</c>: the bot plays each train level (seed 1); the five slowest frames
    /// from staging to the outcome, with the game time they fell at and the spider's mode then.
    /// </summary>
    public static int RunHitch(string[] args)
    {
        if (!BenchArgs.TryParse("chase-hitch", ["1", .. args], 1, out _, out var levels))
            return 2;
        Console.WriteLine("chase-hitch: the bot at 60 frames a second, seed 1; the slowest frames of play (wall time of the engine's frame)");
        foreach (var level in levels)
        {
            var engine = BenchArgs.Launch(1, out var session);
            var bot = new AutoplayBot(level, session);
            var host = new HeadlessHost(engine, Step);
            var frames = new List<(double Ms, double At, string Mode)>();
            while (!bot.Finished && engine.Clock.UnscaledTime < 900)
            {
                bot.BeforeFrame(engine);
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                host.Step();
                var ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (!double.IsNaN(bot.LevelStartTime) && bot.LevelStartTime > 0)
                    frames.Add((ms, engine.Clock.UnscaledTime - bot.LevelStartTime, SpiderTrainAI.instance?.state.ToString() ?? "-"));
            }
            engine.Dispose();
            var slowest = frames.OrderByDescending(f => f.Ms).Take(5).Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Ms:0.0} ms at {f.At:0.0} s ({f.Mode})"));
            var sorted = frames.Select(f => f.Ms).OrderBy(m => m).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"chase-hitch level {level}: {frames.Count} frames, median {sorted[sorted.Count / 2]:0.000} ms; slowest {string.Join(", ", slowest)}"));
        }
        return 0;
    }

    internal sealed record ChaseTrace(bool Won, float CloseShare, int DeepLunges, float CoverMedian, float CoverOverShare, float Nearest, int Lunges = 0);

    private static ChaseTrace Trace(int level, int seed, bool print, PopulationBench.Player? player = null)
    {
        var engine = BenchArgs.Launch(seed, out var session);
        var bot = player is null ? new AutoplayBot(level, session) : player.Seed == 0 ? new AutoplayBot(level, session) { DawdleAfterLever = true } : player.Bot(level, session);
        var host = new HeadlessHost(engine, Step);
        var gaps = new List<float>();
        var covers = new List<float>();
        var deep = 0;
        var lungesSeen = 0;
        var lungeNearest = float.PositiveInfinity;
        var nextPrint = 0.0;
        var hunting = false;
        while (!bot.Finished && engine.Clock.UnscaledTime < 900)
        {
            bot.BeforeFrame(engine);
            host.Step();
            var spider = SpiderTrainAI.instance;
            var controller = GamePlayHandler.instance;
            if (spider is null || controller is null || !spider.Object.ActiveInHierarchy || UIManager.instance!.LevelAlreadyPassedorFailed)
                continue;
            if (spider.state == SpiderTrainAI.State.Patrolling && !hunting)
                continue;
            hunting = true;
            var gap = FrontToGun(spider, controller);
            gaps.Add(gap);
            var cover = ViewCover(engine, spider);
            if (cover >= 0f)
                covers.Add(cover);
            // A lunge counts by the nearest it came before the next one began.
            if (spider.Chase.Lunges != lungesSeen)
            {
                if (lungesSeen > 0 && lungeNearest < LungeDepth)
                    deep++;
                lungesSeen = spider.Chase.Lunges;
                lungeNearest = float.PositiveInfinity;
            }
            if (lungesSeen > 0)
                lungeNearest = MathF.Min(lungeNearest, gap);
            if (print && engine.Clock.Time >= nextPrint)
            {
                nextPrint = engine.Clock.Time + PrintEvery;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{engine.Clock.Time,6:0.0} s {spider.state,-10} {spider.Chase.Current,-11} root {spider.DistanceFromObjectToChase,5:0.0} front-gun {gap,5:0.0} prey {spider.Chase.PreySpeed,4:0.0} speed {spider.Agent.Speed:0.00}x{spider.Agent.SpeedScale:0.00} hold {spider.Chase.PaceDistance,5:0.0} health {spider.health,4:0} cover {cover:0.00}"));
            }
        }
        if (lungesSeen > 0 && lungeNearest < LungeDepth)
            deep++;
        var won = bot.ExitCode == AutoplayBot.WonExitCode;
        engine.Dispose();
        covers.Sort();
        var closeShare = gaps.Count == 0 ? 0f : gaps.Count(g => g < Close) / (float)gaps.Count;
        var coverMedian = covers.Count == 0 ? 0f : covers[covers.Count / 2];
        var coverOver = covers.Count == 0 ? 0f : covers.Count(c => c > 0.4f) / (float)covers.Count;
        return new ChaseTrace(won, closeShare, deep, coverMedian, coverOver, gaps.Count == 0 ? float.NaN : gaps.Min(), lungesSeen);
    }

    /// <summary>Ground distance from the front of the spider's head to the nearer gun mount.</summary>
    internal static float FrontToGun(SpiderTrainAI spider, GamePlayHandler controller)
    {
        var front = spider.spiderhead.Transform.Position;
        var face = spider.Object.FindChild("Body/Head/HeadFront") ?? spider.spiderhead;
        front = face.Transform.Position;
        var best = float.PositiveInfinity;
        foreach (var name in new[] { "MachineGunMount", "FlameGunMount" })
        {
            var mount = controller.playerTrain.FindChild(name);
            if (mount is null)
                continue;
            var d = mount.Transform.Position - front;
            best = MathF.Min(best, new Vector2(d.X, d.Z).Length());
        }
        return best;
    }

    /// <summary>
    /// The share of the shown camera's view the spider's body box covers: its eight corners
    /// projected, the rectangle round them clipped to the view. -1 when no camera is shown.
    /// </summary>
    internal static float ViewCover(GameEngine engine, SpiderTrainAI spider)
    {
        var camera = Camera.FindMain(engine);
        var box = spider.GetComponent<BoxCollider>();
        if (camera is null || box is null)
            return -1f;
        var view = camera.Transform;
        var tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var tanX = tanY * (16f / 9f);
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        var half = box.Size * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var corner = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var world = spider.Transform.TransformPoint(corner);
            var local = view.InverseTransformPoint(world);
            // Anything behind the eye: the box reaches round the view, call it the whole width there.
            var depth = MathF.Max(local.Z, 0.05f);
            var x = local.X / (depth * tanX);
            var y = local.Y / (depth * tanY);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        var w = Math.Clamp(maxX, -1f, 1f) - Math.Clamp(minX, -1f, 1f);
        var h = Math.Clamp(maxY, -1f, 1f) - Math.Clamp(minY, -1f, 1f);
        return MathF.Max(0f, w) * MathF.Max(0f, h) / 4f;
    }
}

/// <summary>What the balance benchmarks share: their arguments, a launch with every level open, a spread of values.</summary>
internal static class BenchArgs
{
    public const string AllOpen = "{\"LevelsCompleted\":10,\"Coins\":0,\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true}";

    /// <summary>A count (seeds or players), then level numbers; no levels means every train level.</summary>
    public static bool TryParse(string name, string[] args, int defaultCount, out int count, out List<int> levels)
    {
        count = defaultCount;
        levels = [];
        for (var i = 0; i < args.Length; i++)
        {
            if (!int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                Console.Error.WriteLine($"{name}: \"{args[i]}\" is not a number; give a count and then level numbers.");
                return false;
            }
            if (i == 0)
            {
                if (value < 1)
                {
                    Console.Error.WriteLine($"{name}: the count must be 1 or more.");
                    return false;
                }
                count = value;
            }
            else if (value is < 1 or > 9)
            {
                Console.Error.WriteLine($"{name}: there is no train level {value}; they are 1 to 9.");
                return false;
            }
            else
            {
                levels.Add(value);
            }
        }
        if (levels.Count == 0)
            levels.AddRange(Enumerable.Range(1, 9));
        return true;
    }

    public static GameEngine Launch(int seed, out GameSession session)
    {
        var engine = GameEngine.Reset(seed);
        engine.Prefs.SetString("GameData", AllOpen);
        session = IronwebGame.Install(engine);
        IronwebGame.Launch(engine);
        return engine;
    }

    public static string Spread(List<float> values, string format)
    {
        var sorted = values.Where(float.IsFinite).OrderBy(v => v).ToList();
        if (sorted.Count == 0)
            return "none";
        string F(float v) => v.ToString(format, CultureInfo.InvariantCulture);
        return $"{F(sorted[0])}/{F(sorted[sorted.Count / 2])}/{F(sorted[^1])} (min/median/max)";
    }
}
