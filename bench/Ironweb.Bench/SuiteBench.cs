using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Storage;
using Ironweb.Game.Scenes;

namespace Ironweb.Bench;

/// <summary>
/// Every figure that matters for players in one table: headless frames and allocation of the menus
/// and three levels, window frames of every scene under X (Xvfb when no display is set) beside a
/// plain raylib program drawing the same meshes, cold start to the first frame, and scene loads.
/// </summary>
internal static partial class SuiteBench
{
    private const int HeadlessFrames = 1200;
    /// <summary>Frames a window row times in each round: enough that its p99 is the tenth-worst frame, not the worst.</summary>
    private const int WindowFrames = 1000;
    private const int ColdStarts = 11;

    private static readonly (string Name, string Scene, int? Level)[] HeadlessCases =
    [
        ("MainMenu", SceneNames.MainMenu, null),
        ("LevelSelection", SceneNames.LevelSelection, null),
        .. Enumerable.Range(0, 10).Select(level => ($"Gameplay level {level}", SceneNames.Gameplay, (int?)level)),
    ];

    /// <summary>
    /// Unscaled seconds a headless scene runs before its frames are measured: past a level's opening
    /// cinematic and the staging of play at its end (about 6 s in), well before its clock runs out.
    /// </summary>
    private const double HeadlessSettleSeconds = 10;

    private static readonly List<string[]> Rows = [];

    public static void Run()
    {
        Rows.Clear();
        var root = RepositoryRoot();
        Console.WriteLine($"# suite, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, .NET {Environment.Version}");
        HeadlessFramesAndLoads();
        if (!Build(root))
        {
            Print();
            return;
        }
        using var display = XDisplay.Open();
        if (display.Name is null)
        {
            Rows.Add(["window", "(not measured: no DISPLAY and no Xvfb)", "", "", "", ""]);
        }
        else
        {
            WindowFrames_(root, display.Name);
            ColdStart(root, display.Name);
        }
        Print();
    }

    /// <summary>
    /// The window rows of one scene (optionally a level) idle, <c>window SCENE [LEVEL]</c>, or of a
    /// level while the bot plays it, <c>window play LEVEL [WxH] [unmerged]</c>: at a window size other
    /// than 1280x720, and with a third run each round of the game drawing its scenery unmerged.
    /// </summary>
    public static int RunWindow(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("Usage: window SCENE [LEVEL] | window play LEVEL [WxH] [unmerged]");
            return 2;
        }
        int? level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : null;
        var played = string.Equals(args[0], "play", StringComparison.OrdinalIgnoreCase);
        if (played && level is null)
        {
            Console.Error.WriteLine("Usage: window play LEVEL [WxH] [unmerged]");
            return 2;
        }
        var size = args.Skip(2).FirstOrDefault(a => a.Contains('x', StringComparison.Ordinal));
        var unmerged = args.Skip(2).Any(a => string.Equals(a, "unmerged", StringComparison.OrdinalIgnoreCase));
        return RunWindowPart(root => WithDisplay(display =>
        {
            foreach (var (picture, settings) in Pictures)
            {
                if (played)
                    WindowPair(root, display, $"Gameplay level {level}" + (size is null ? "" : $" at {size}"), SceneNames.Gameplay, level, picture, settings, botPlays: true, size, unmerged);
                else
                    WindowPair(root, display, args[0] + (level is { } l ? $" level {l}" : ""), args[0], level, picture, settings);
            }
        }));
    }

    /// <summary>Only the rows of the bot playing each level headless (or the levels named).</summary>
    public static void RunHeadlessBot(IEnumerable<int> levels)
    {
        Rows.Clear();
        Console.WriteLine($"# suite, headless rows while the bot plays, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, load {BenchStats.Load()}, .NET {Environment.Version}");
        foreach (var level in levels)
            HeadlessBotRow(level);
        Print();
    }

    /// <summary>Only the headless rows: every menu case and level, frames and loads.</summary>
    public static void RunHeadless()
    {
        Rows.Clear();
        Console.WriteLine($"# suite, headless rows, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, .NET {Environment.Version}");
        HeadlessFramesAndLoads();
        Print();
    }

    /// <summary>Only the cold-start rows.</summary>
    public static int RunColdStart() => RunWindowPart(root => WithDisplay(display => ColdStart(root, display)));

    private static int RunWindowPart(Action<string> run)
    {
        Rows.Clear();
        var root = RepositoryRoot();
        if (Build(root))
            run(root);
        Print();
        return 0;
    }

    private static void WithDisplay(Action<string> run)
    {
        using var display = XDisplay.Open();
        if (display.Name is null)
            Rows.Add(["window", "(not measured: no DISPLAY and no Xvfb)", "", "", "", ""]);
        else
            run(display.Name);
    }

    // ---- headless --------------------------------------------------------------------------

    private static void HeadlessFramesAndLoads()
    {
        // One pass first so that every scene's code has been compiled before anything is timed.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var (_, scene, level) in HeadlessCases)
                Launch(scene, level).RunSeconds(30);
        }
        foreach (var (name, scene, level) in HeadlessCases)
        {
            var host = Launch(scene, level);
            host.RunSeconds(HeadlessSettleSeconds);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var times = new double[HeadlessFrames];
            // The frame's work all runs on this thread; what every thread allocated is shown beside it,
            // so that nothing done elsewhere (the first ad network's event thread) goes uncounted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var allBefore = GC.GetTotalAllocatedBytes(precise: true);
            for (var i = 0; i < HeadlessFrames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.Step();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            var total = GC.GetAllocatedBytesForCurrentThread() - before;
            var bytes = total / (double)HeadlessFrames;
            var allBytes = (GC.GetTotalAllocatedBytes(precise: true) - allBefore) / (double)HeadlessFrames;
            var errors = host.Engine.ErrorCount == 0 ? "" : $" ({host.Engine.ErrorCount} errors)";
            var state = host.Engine.Clock.TimeScale > 0f ? "running" : "paused";
            Rows.Add(["headless frame, idle", name + errors, Ms(Median(times)), Ms(P99(times)), bytes.ToString("0.0", CultureInfo.InvariantCulture),
                string.Create(CultureInfo.InvariantCulture, $"{host.Engine.ComponentCount} components, {state} at the end, no renderer; from {HeadlessSettleSeconds:0} s on; game thread {total} B in all; all threads {allBytes:0.0} B/frame")]);
            host.Engine.Shutdown();
        }
        for (var level = 0; level < LevelCount; level++)
            HeadlessBotRow(level);
        foreach (var (name, scene, level) in HeadlessCases)
        {
            var loads = new double[5];
            for (var i = 0; i < loads.Length; i++)
            {
                var engine = GameEngine.Reset(1);
                IronwebGame.Install(engine);
                var start = Stopwatch.GetTimestamp();
                IronwebGame.LaunchInto(engine, scene, level);
                engine.Tick(HeadlessHost.DefaultStep);
                loads[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                engine.Shutdown();
            }
            Rows.Add(["scene load + first frame", name, Ms(Median(loads)), Ms(loads.Max()), "", "of 5 loads"]);
        }
    }

    /// <summary>The levels the suite plays: as many as there are level files.</summary>
    private static int LevelCount => Ironweb.Game.Content.LevelCatalog.Count;

    /// <summary>The record the bot plays on: every level open, so it goes straight to the one asked for.</summary>
    public const string AllLevelsOpen = "{\"LevelsCompleted\":99,\"Coins\":0,\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true}";

    /// <summary>Seconds of a level measured while the bot plays, after its first second.</summary>
    private const double PlayedFirstSecond = 1;

    /// <summary>
    /// The bot plays a level from the main menu, as a player reaches it; from the level's first
    /// second on, every frame is timed until the outcome (or 1,200 frames): its median, p99 and
    /// worst frame, the frames over twice the 60 Hz budget, and what the frame and the bot allocated
    /// and in how many frames.
    /// </summary>
    private static void HeadlessBotRow(int level)
    {
        var engine = GameEngine.Reset(1);
        engine.Prefs.SetString("GameData", AllLevelsOpen);
        var session = IronwebGame.Install(engine);
        IronwebGame.Launch(engine);
        var bot = new Ironweb.Game.Autoplay.AutoplayBot(level, session);
        var host = new HeadlessHost(engine);
        Scene? gameplay = null;
        var openedAt = 0.0;
        while (!bot.Finished && engine.Clock.UnscaledTime < 300)
        {
            bot.BeforeFrame(engine);
            host.Step();
            var active = engine.Scenes.Active;
            if (active.Name != SceneNames.Gameplay)
                continue;
            if (!ReferenceEquals(active, gameplay))
                (gameplay, openedAt) = (active, engine.Clock.UnscaledTime);
            if (engine.Clock.UnscaledTime - openedAt >= PlayedFirstSecond)
                break;
        }
        var times = new List<double>(HeadlessFrames);
        long frameBytes = 0, botBytes = 0;
        int allocatingFrames = 0, botAllocatingFrames = 0;
        var (worst, worstAt) = (0.0, 0.0);
        while (!bot.Finished && times.Count < HeadlessFrames && ReferenceEquals(engine.Scenes.Active, gameplay))
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            bot.BeforeFrame(engine);
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var b2 = GC.GetAllocatedBytesForCurrentThread();
            // The frame that opens the next scene (a retry, the menus) belongs to that scene's loading, not to play.
            if (!ReferenceEquals(engine.Scenes.Active, gameplay))
                break;
            if (ms > worst)
                (worst, worstAt) = (ms, engine.Clock.UnscaledTime - openedAt);
            times.Add(ms);
            (botBytes, frameBytes) = (botBytes + (b1 - b0), frameBytes + (b2 - b1));
            if (b1 > b0)
                botAllocatingFrames++;
            if (b2 > b1)
                allocatingFrames++;

        }
        var all = times.ToArray();
        var over = times.Count(t => t > 2 * FrameBudgetMs);
        var outcome = bot.Finished ? "the level's outcome" : times.Count >= HeadlessFrames ? $"{HeadlessFrames} frames" : "the scene's end";
        Rows.Add(["headless frame, bot playing", $"Gameplay level {level}", Ms(Median(all)), Ms(P99(all)), (frameBytes / (double)Math.Max(1, all.Length)).ToString("0.0", CultureInfo.InvariantCulture),
            string.Create(CultureInfo.InvariantCulture, $"{all.Length} frames from the level's first second to {outcome}; worst {all.Max():0.00} ms at {worstAt:0.0} s; {over} over {2 * FrameBudgetMs:0.0} ms; frames allocated {frameBytes} B in {allocatingFrames} frames, the bot {botBytes} B in {botAllocatingFrames}; no renderer")]);
        engine.Shutdown();
    }

    /// <summary>A frame's time at 60 frames a second, milliseconds.</summary>
    private const double FrameBudgetMs = 1000.0 / 60.0;

    private static HeadlessHost Launch(string scene, int? level)
    {
        var engine = GameEngine.Reset(1);
        IronwebGame.Install(engine);
        IronwebGame.LaunchInto(engine, scene, level);
        return new HeadlessHost(engine);
    }

    // ---- window ----------------------------------------------------------------------------

    /// <summary>How the game's picture is set for a window run: as the first start picks it, or High held there.</summary>
    private static readonly (string Name, string? PcSettings)[] Pictures =
    [
        ("auto-picked", null),
        ("High", "{\"graphics\":{\"quality\":\"High\",\"antialiasing\":\"Msaa\",\"renderScale\":1,\"particleDensity\":1,\"drawDistance\":1000,\"shadows\":true,\"adaptiveScale\":false}}"),
    ];

    private static void WindowFrames_(string root, string display)
    {
        var cases = new List<(string Name, string Scene, int? Level)>();
        foreach (var scene in SceneNames.All)
        {
            if (scene != SceneNames.Gameplay)
                cases.Add((scene, scene, null));
        }
        cases.Add(("Gameplay level 0", SceneNames.Gameplay, 0));
        cases.Add(("Gameplay level 5", SceneNames.Gameplay, 5));
        cases.Add(("Gameplay level 9", SceneNames.Gameplay, 9));
        foreach (var (name, scene, level) in cases)
        {
            // The game and the plain program take turns, so a busy machine weighs on both alike.
            foreach (var (picture, settings) in Pictures)
                WindowPair(root, display, name, scene, level, picture, settings);
        }
        // Every level while the bot plays it, as a player does: walking, the lever, the gun, the chase.
        for (var level = 0; level < LevelCount; level++)
        {
            foreach (var (picture, settings) in Pictures)
                WindowPair(root, display, $"Gameplay level {level}", SceneNames.Gameplay, level, picture, settings, botPlays: true);
        }
    }

    /// <summary>
    /// The loading screen before play stands two seconds, so a start straight into it would measure
    /// the process's own first seconds (its code still being compiled, its shaders built, its sounds
    /// made) rather than the screen. It is reached as a player reaches it: from the main menu, with
    /// Enter pressed once the program has run as long as every other row lets it, and measured from
    /// a quarter into its wait until play opens.
    /// </summary>
    private static List<string> WindowStart(string scene, string data)
    {
        var warmUp = BenchWarmUpSeconds.ToString(CultureInfo.InvariantCulture);
        if (scene != SceneNames.SecondLoading)
            return ["--scene", scene, "--warm-up", warmUp];
        var script = Path.Combine(data, "bench-to-loading.script");
        File.WriteAllText(script, $"wait {warmUp}\npress Enter\n");
        var measuredFrom = (BenchWarmUpSeconds + (SecondLoadingScene.PlayWaitSeconds / 4.0)).ToString(CultureInfo.InvariantCulture);
        return ["--scene", SceneNames.MainMenu, "--script", script, "--warm-up", measuredFrom];
    }

    /// <summary>Seconds every window row lets the program run before measuring: past a level's opening and the staging of play.</summary>
    private const double BenchWarmUpSeconds = 8;

    /// <summary>
    /// Rounds of a window row: the game, then the plain program on the game's frames, and again. One
    /// round on this shared machine can swing 0.6-2.4x from the next; the row gives the median of the
    /// rounds and of their ratios, with the spread of the ratios beside it.
    /// </summary>
    private const int WindowRounds = 5;

    private static void WindowPair(string root, string display, string name, string scene, int? level, string picture, string? settings, bool botPlays = false, string? size = null, bool unmerged = false)
    {
        var measure = botPlays ? "window frame, bot playing" : "window frame, idle";
        var rounds = new List<WindowRound>();
        var unmergedRounds = new List<WindowRound>();
        var loads = new List<string>();
        for (var round = 0; round < WindowRounds; round++)
        {
            loads.Add(BenchStats.Load().Split(' ')[0]);
            var result = WindowRoundOf(root, display, scene, level, settings, botPlays, size);
            if (result.Problem is { } problem)
            {
                Rows.Add([measure, $"{name}, {picture}", "?", "?", "", problem]);
                return;
            }
            rounds.Add(result);
            // The same round drawn with the scenery piece by piece, against the same plain program's figures.
            if (unmerged)
                unmergedRounds.Add(WindowRoundOf(root, display, scene, level, settings, botPlays, size, unmerged: true) with { PlainMedian = result.PlainMedian, PlainP99 = result.PlainP99 });
        }
        if (unmergedRounds.Count > 0 && unmergedRounds.All(r => r.Problem is null))
            AddRow(measure, $"{name}, {picture}, scenery unmerged", unmergedRounds, loads);
        AddRow(measure, $"{name}, {picture}", rounds, loads);
    }

    private static void AddRow(string measure, string name, List<WindowRound> rounds, List<string> loads)
    {
        var first = rounds[0];
        var gameMedian = MedianOf(rounds.Select(r => r.GameMedian));
        var gameP99 = MedianOf(rounds.Select(r => r.GameP99));
        var bytes = rounds.Max(r => r.Bytes);
        var note = $"{first.Meshes} meshes, {first.Particles} particles; {first.Look}; bytes: {string.Join(" / ", rounds.Select(r => r.Allocation))}";
        if (rounds.All(r => r.PlainMedian is not null))
        {
            var ratios = rounds.Select(r => r.GameMedian / r.PlainMedian!.Value).ToList();
            var p99Ratios = rounds.Select(r => r.GameP99 / r.PlainP99!.Value).ToList();
            var each = string.Join(", ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)));
            note = string.Create(CultureInfo.InvariantCulture,
                $"plain Raylib-cs (same meshes instanced, backdrop, particles and interface picture): {MedianOf(rounds.Select(r => r.PlainMedian!.Value)):0.00} / {MedianOf(rounds.Select(r => r.PlainP99!.Value)):0.00} ms; game/plain median ratio {MedianOf(ratios):0.00} (spread {ratios.Min():0.00}-{ratios.Max():0.00}: {each}), p99 ratio {MedianOf(p99Ratios):0.00}; ") + note;
        }
        else
        {
            note = "(the plain program gave no figures) " + note;
        }
        Rows.Add([measure, name, Ms(gameMedian), Ms(gameP99), bytes.ToString(CultureInfo.InvariantCulture),
            string.Create(CultureInfo.InvariantCulture, $"median of {WindowRounds} rounds taking turns, {WindowFrames} frames each, load {string.Join("/", loads)}; ") + note]);
    }

    private static double MedianOf(IEnumerable<double> values) => Median(values.ToArray());

    /// <summary>One round of a window row: what the game measured, and the plain program drawing its frames (null when it gave nothing).</summary>
    private sealed record WindowRound(string? Problem, double GameMedian = 0, double GameP99 = 0, long Bytes = 0, string Meshes = "", string Particles = "", string Look = "", string Allocation = "", double? PlainMedian = null, double? PlainP99 = null);

    private static WindowRound WindowRoundOf(string root, string display, string scene, int? level, string? settings, bool botPlays, string? size = null, bool unmerged = false)
    {
        // A fresh data folder each round: every run is the player's first start.
        var data = Path.Combine(Path.GetTempPath(), "ironweb-suite-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(data);
            var prefs = new Dictionary<string, string>();
            if (settings is not null)
                prefs["pc_settings"] = settings;
            // The bot plays on a record with every level open, reaching the level through the menus.
            if (botPlays)
                prefs["GameData"] = AllLevelsOpen;
            if (prefs.Count > 0)
                File.WriteAllText(Path.Combine(data, "prefs.json"), System.Text.Json.JsonSerializer.Serialize(prefs));
            // Not muted, as a player runs it: the sounds are made on worker threads at start (this
            // machine has no sound card, so nothing is heard either way).
            List<string> arguments = ["--frames", WindowFrames.ToString(CultureInfo.InvariantCulture), "--meshes", "0", "--data-dir", data];
            if (size is not null)
                arguments.AddRange(["--window", size]);
            if (unmerged)
                arguments.Add("--unmerged");
            if (botPlays)
            {
                // From the level's first second until its outcome or the frames are counted.
                arguments.AddRange(["--in-scene", SceneNames.Gameplay, "--warm-up", PlayedFirstSecond.ToString(CultureInfo.InvariantCulture), "--autoplay", level!.Value.ToString(CultureInfo.InvariantCulture)]);
            }
            else
            {
                arguments.AddRange(WindowStart(scene, data));
                if (level is { } l)
                    arguments.AddRange(["--level", l.ToString(CultureInfo.InvariantCulture)]);
            }
            var game = RunDotnet(BenchWindowPath(root), arguments, display, out _);
            var gameMatch = WindowLine().Match(game);
            if (!gameMatch.Success)
                return new WindowRound("no figures: " + FirstLine(game));
            var look = PictureLine().Match(game) is { Success: true } m ? m.Groups["look"].Value : "";
            var dump = Path.Combine(data, "bench-scene.txt");
            var reference = File.Exists(dump) && !unmerged ? RunDotnet(ReferencePath(root), [dump, WindowFrames.ToString(CultureInfo.InvariantCulture)], display, out _) : "";
            var referenceMatch = ReferenceLine().Match(reference);
            return new WindowRound(null,
                double.Parse(gameMatch.Groups["median"].Value, CultureInfo.InvariantCulture),
                double.Parse(gameMatch.Groups["p99"].Value, CultureInfo.InvariantCulture),
                long.Parse(gameMatch.Groups["bytes"].Value, CultureInfo.InvariantCulture),
                gameMatch.Groups["meshes"].Value, gameMatch.Groups["particles"].Value, look, gameMatch.Groups["allocation"].Value,
                referenceMatch.Success ? double.Parse(referenceMatch.Groups["median"].Value, CultureInfo.InvariantCulture) : null,
                referenceMatch.Success ? double.Parse(referenceMatch.Groups["p99"].Value, CultureInfo.InvariantCulture) : null);
        }
        finally
        {
            TryDelete(data);
        }
    }

    private static void ColdStart(string root, string display)
    {
        // The game quits on its second frame; what is timed is the line it writes to its log file once
        // its first frame has been swapped to the screen, as the plain window prints one after its own.
        // The game runs as a player starts it: with its sound on (this machine has no sound card, but
        // the sounds are made all the same), without --verbose (raylib's start-up lines and every Info
        // line on the console are work a player's start does not do) and without a script (which is
        // read before the window opens), told only when to quit. The muted rows beside show what the
        // sound costs the start.
        List<string> game = ["--quit-after", "0.001"];
        List<string> muted = ["--mute", .. game];
        // The first frame shows the interface over the scene's backdrop and the 3D view fades in
        // after it; these runs go on until the first frame with the view in sight.
        List<string> gameToView = ["--quit-after", "0.5"];
        List<string> mutedToView = ["--mute", .. gameToView];
        var runs = new List<ColdRun>
        {
            new("first frame: dotnet Ironweb.dll, start-up screen, sound on", GamePath(root), game, ViaDotnet: true),
            new("first frame: dotnet Ironweb.dll, start-up screen, --mute", GamePath(root), muted, ViaDotnet: true),
            new("first frame: dotnet Ironweb.dll, MainMenu, sound on", GamePath(root), ["--scene", SceneNames.MainMenu, .. game], ViaDotnet: true),
            new("3D view shown: dotnet Ironweb.dll, start-up screen, sound on", GamePath(root), gameToView, ViaDotnet: true, Line: ViewInSightLine),
            new("3D view shown: dotnet Ironweb.dll, start-up screen, --mute", GamePath(root), mutedToView, ViaDotnet: true, Line: ViewInSightLine),
            new("3D view shown: dotnet Ironweb.dll, MainMenu, sound on", GamePath(root), ["--scene", SceneNames.MainMenu, .. gameToView], ViaDotnet: true, Line: ViewInSightLine),
            // The data folder fresh but for the sounds an earlier start made and kept there.
            new("first frame: dotnet Ironweb.dll, start-up screen, sound on, sounds kept by an earlier start", GamePath(root), game, ViaDotnet: true, SoundsKept: true),
            new("3D view shown: dotnet Ironweb.dll, start-up screen, sound on, sounds kept by an earlier start", GamePath(root), gameToView, ViaDotnet: true, Line: ViewInSightLine, SoundsKept: true),
        };
        var published = Path.Combine(root, "artifacts", "publish", "linux-x64", "Ironweb", "Ironweb");
        if (File.Exists(published))
        {
            runs.Add(new("first frame: published single file, start-up screen, sound on", published, game, ViaDotnet: false));
            runs.Add(new("3D view shown: published single file, start-up screen, sound on", published, gameToView, ViaDotnet: false, Line: ViewInSightLine));
        }
        runs.Add(new("dotnet plain Raylib-cs window", ReferencePath(root), ["--first-frame"], ViaDotnet: true, IsReference: true));
        // A machine's very first start: Mesa keeps the shaders it has compiled in a cache folder of
        // the user's, so every start after the first finds them there; an empty folder each run shows
        // what the first one costs.
        runs.Add(new("first frame: dotnet Ironweb.dll, start-up screen, sound on, empty shader cache", GamePath(root), game, ViaDotnet: true, EmptyShaderCache: true));
        runs.Add(new("dotnet plain Raylib-cs window, empty shader cache", ReferencePath(root), ["--first-frame"], ViaDotnet: true, IsReference: true, EmptyShaderCache: true));
        var times = new double[runs.Count][];
        for (var r = 0; r < runs.Count; r++)
            times[r] = new double[ColdStarts];
        // The sounds a start keeps, made once by a start that runs long enough to make the start-up screen's.
        var kept = Path.Combine(Path.GetTempPath(), "ironweb-suite-kept-" + Guid.NewGuid().ToString("N"));
        RunDotnet(GamePath(root), ["--quit-after", "3", "--data-dir", kept], display, out _);
        var keptSounds = Path.Combine(kept, Ironweb.Game.Audio.SoundLibrary.CacheFolderName);
        var coldLoad = BenchStats.Load();
        // Taking turns, so that the machine's load falls on each alike.
        for (var i = 0; i < ColdStarts; i++)
        {
            for (var r = 0; r < runs.Count; r++)
                times[r][i] = TimeColdRun(runs[r], display, keptSounds);
        }
        TryDelete(kept);
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var measure = run.IsReference ? "  raylib reference" : "cold start";
            var failed = times[r].Count(double.IsNaN);
            var shown = times[r].Where(t => !double.IsNaN(t)).ToArray();
            if (shown.Length == 0)
            {
                Rows.Add([measure, run.Name, "", "", "", "(no first frame was shown)"]);
                continue;
            }
            var reference = Median(times[runs.FindIndex(other => other.IsReference && other.EmptyShaderCache == run.EmptyShaderCache)]);
            var ratio = run.IsReference ? "" : string.Create(CultureInfo.InvariantCulture, $"; {Median(shown) / reference:0.00}x the plain window");
            var missing = failed > 0 ? $"; {failed} runs showed no frame" : "";
            var what = run.IsReference ? "one cleared frame, its console line" : run.SoundsKept ? "a start on a fresh data folder but for the sounds kept by an earlier start, its log file's line" : "a first start (fresh data folder), its log file's line";
            var until = run.Line == ViewInSightLine ? "the first frame with the 3D view in sight" : "the first frame";
            Rows.Add([measure, run.Name, Ms(Median(shown)), Ms(shown.Max()), "",
                $"process start to the line printed after {until} is swapped; {what}; {ColdStarts} runs taking turns, load {coldLoad} (max in p99 column){ratio}{missing}"]);
        }
    }

    /// <summary>One program started cold: the game (timed by its log file) or the plain window (by its console).</summary>
    private sealed record ColdRun(string Name, string Program, List<string> Arguments, bool ViaDotnet, bool IsReference = false, bool EmptyShaderCache = false, string Line = FirstFrameLine, bool SoundsKept = false);

    private static double TimeColdRun(ColdRun run, string display, string keptSounds)
    {
        var data = Path.Combine(Path.GetTempPath(), "ironweb-suite-" + Guid.NewGuid().ToString("N"));
        var shaderCache = Path.Combine(Path.GetTempPath(), "ironweb-suite-shaders-" + Guid.NewGuid().ToString("N"));
        try
        {
            List<string> arguments = run.IsReference ? run.Arguments : [.. run.Arguments, "--data-dir", data];
            if (run.SoundsKept && Directory.Exists(keptSounds))
            {
                var sounds = Path.Combine(data, Ironweb.Game.Audio.SoundLibrary.CacheFolderName);
                Directory.CreateDirectory(sounds);
                foreach (var file in Directory.GetFiles(keptSounds))
                    File.Copy(file, Path.Combine(sounds, Path.GetFileName(file)));
            }
            var logs = run.IsReference ? null : DataDirectory.Logs(data);
            var environment = new Dictionary<string, string> { ["DISPLAY"] = display };
            if (run.EmptyShaderCache)
                environment["MESA_SHADER_CACHE_DIR"] = shaderCache;
            return run.ViaDotnet
                ? MsToLine("dotnet", [run.Program, .. arguments], environment, logs, run.Line)
                : MsToLine(run.Program, arguments, environment, logs, run.Line);
        }
        finally
        {
            TryDelete(data);
            TryDelete(shaderCache);
        }
    }

    /// <summary>
    /// Milliseconds from starting the program to its first line holding <paramref name="wanted"/>
    /// (NaN when none comes): on its console, or in the newest log file of <paramref name="logsFolder"/>
    /// when one is given, looked at every millisecond; the program is then let run to its end.
    /// </summary>
    private static double MsToLine(string program, List<string> arguments, Dictionary<string, string> environment, string? logsFolder, string wanted)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        var shownAt = double.NaN;
        var began = Stopwatch.GetTimestamp();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not null && line.Data.Contains(wanted, StringComparison.Ordinal) && double.IsNaN(shownAt))
                shownAt = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (logsFolder is not null)
        {
            var giveUp = began + Stopwatch.Frequency * 60;
            while (double.IsNaN(shownAt) && !process.HasExited && Stopwatch.GetTimestamp() < giveUp)
            {
                if (LogShows(logsFolder, wanted))
                    shownAt = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
                else
                    Thread.Sleep(1);
            }
            if (double.IsNaN(shownAt) && LogShows(logsFolder, wanted))
                shownAt = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        }
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return shownAt;
    }

    private static bool LogShows(string logsFolder, string wanted)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(logsFolder, "*.log"))
            {
                using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                if (reader.ReadToEnd().Contains(wanted, StringComparison.Ordinal))
                    return true;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not made yet, or being made: the next look finds it.
        }
        return false;
    }

    /// <summary>What both the game (its log line) and the plain window print once their first frame is on the screen.</summary>
    private const string FirstFrameLine = "first frame shown";

    /// <summary>What the game logs once a frame with its 3D view in sight (past the backdrop it fades in from) is on the screen.</summary>
    private const string ViewInSightLine = "3D view in sight";

    // ---- plumbing --------------------------------------------------------------------------

    private static string GamePath(string root) => Path.Combine(root, "src", "Ironweb.Desktop", "bin", "Release", "net10.0", "Ironweb.dll");

    /// <summary>The real game hosted with a frame observer that measures the window.</summary>
    private static string BenchWindowPath(string root) => Path.Combine(root, "bench", "Ironweb.Bench.Window", "bin", "Release", "net10.0", "Ironweb.Bench.Window.dll");

    private static string ReferencePath(string root) => Path.Combine(root, "bench", "Ironweb.Bench.RaylibReference", "bin", "Release", "net10.0", "Ironweb.Bench.RaylibReference.dll");

    private static bool Build(string root)
    {
        foreach (var project in new[] { "src/Ironweb.Desktop", "bench/Ironweb.Bench.Window", "bench/Ironweb.Bench.RaylibReference" })
        {
            var output = RunProgram("dotnet", ["build", "-c", "Release", "--nologo", "-v", "q", Path.Combine(root, project)], null, out var exit);
            if (exit != 0)
            {
                Rows.Add(["window", $"(not measured: {project} did not build)", "", "", "", FirstLine(output)]);
                return false;
            }
        }
        return true;
    }

    private static string RunDotnet(string dll, List<string> arguments, string? display, out int exit) =>
        RunProgram("dotnet", [dll, .. arguments], display, out exit);

    private static string RunProgram(string program, List<string> arguments, string? display, out int exit)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        exit = process.ExitCode;
        return output + errors.Result;
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ironweb.slnx")))
                return folder.FullName;
        }
        return Directory.GetCurrentDirectory();
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string FirstLine(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            if (line.Length > 0 && !line.StartsWith("ALSA", StringComparison.Ordinal) && !line.StartsWith("WARNING: AUDIO", StringComparison.Ordinal))
                return line.Trim();
        }
        return "";
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static double P99(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
    }

    private static string Ms(double value) => value.ToString(value < 1 ? "0.000" : "0.00", CultureInfo.InvariantCulture);

    private static void Print()
    {
        string[] header = ["measure", "case", "median ms", "p99 ms", "bytes/frame", "note"];
        var widths = new int[header.Length];
        foreach (var row in Rows.Prepend(header))
        {
            for (var i = 0; i < row.Length; i++)
                widths[i] = Math.Max(widths[i], row[i].Length);
        }
        var text = new StringBuilder();
        void Line(string[] cells)
        {
            text.Append('|');
            for (var i = 0; i < cells.Length; i++)
                text.Append(' ').Append(i is 2 or 3 or 4 ? cells[i].PadLeft(widths[i]) : cells[i].PadRight(widths[i])).Append(" |");
            text.Append('\n');
        }
        Line(header);
        text.Append('|');
        foreach (var width in widths)
            text.Append(new string('-', width + 2)).Append('|');
        text.Append('\n');
        foreach (var row in Rows)
            Line(row);
        Console.Write(text.ToString());
    }

    [GeneratedRegex(@"window \S+ \((?<meshes>\d+) meshes, (?<particles>\d+) particles.*?\): median (?<median>[\d.]+) ms, p99 (?<p99>[\d.]+) ms, bytes/op (?<bytes>-?\d+) \((?<allocation>[^)]*)\)")]
    private static partial Regex WindowLine();

    [GeneratedRegex(@"window \S+ picture: (?<look>.*)")]
    private static partial Regex PictureLine();

    [GeneratedRegex(@"raylib reference \(.*?\): median (?<median>[\d.]+) ms, p99 (?<p99>[\d.]+) ms")]
    private static partial Regex ReferenceLine();

    /// <summary>The X display to draw on: the session's own, or a private Xvfb while the suite runs.</summary>
    private sealed class XDisplay : IDisposable
    {
        private Process? _server;

        public string? Name { get; private set; }

        public static XDisplay Open()
        {
            var display = new XDisplay();
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing))
            {
                display.Name = existing;
                return display;
            }
            for (var number = 150 + (Environment.ProcessId % 40); number < 240; number++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
                    continue;
                Process? server;
                try
                {
                    var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                    foreach (var argument in new[] { $":{number}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
                        start.ArgumentList.Add(argument);
                    server = Process.Start(start);
                }
                catch (System.ComponentModel.Win32Exception)
                {
                    return display;
                }
                if (server is null)
                    return display;
                server.BeginErrorReadLine();
                server.BeginOutputReadLine();
                var waited = Stopwatch.StartNew();
                while (!File.Exists($"/tmp/.X11-unix/X{number}") && !server.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10))
                    Thread.Sleep(50);
                if (!server.HasExited)
                {
                    display._server = server;
                    display.Name = $":{number}";
                    return display;
                }
                server.Dispose();
            }
            return display;
        }

        public void Dispose()
        {
            if (_server is { HasExited: false })
            {
                // Asked to stop, the server clears its lock and socket; killed, it leaves the
                // display number taken for every later run.
                if (!AskToStop(_server.Id) || !_server.WaitForExit(5000))
                {
                    _server.Kill();
                    _server.WaitForExit(5000);
                }
            }
            _server?.Dispose();
        }

        private static bool AskToStop(int pid)
        {
            try
            {
                using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", pid.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false });
                if (kill is null)
                    return false;
                kill.WaitForExit();
                return kill.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }
    }
}
