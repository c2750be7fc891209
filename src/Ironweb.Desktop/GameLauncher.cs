using Ironweb.Engine.Audio;
using Ironweb.Desktop.CommandLine;
using Ironweb.Desktop.Window;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Hosting.Scripting;
using Ironweb.Engine.Rendering;
using Ironweb.Engine.Logging;
using Ironweb.Engine.Storage;
using Ironweb.Game.Autoplay;
using Ironweb.Game.Scenes;

namespace Ironweb.Desktop;

/// <summary>Starts the engine with the game installed and runs it in the host the options ask for.</summary>
public static class GameLauncher
{
    public const int StartFailedExitCode = 1;

    public static int Run(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var dataDirectory = options.DataDirectory ?? DataDirectory.Default();
        var engine = GameEngine.Reset(options.Seed ?? Environment.TickCount);
        var log = engine.Log;
        log.AddSink(new ConsoleLogSink(options.Verbose));
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ironweb: the data folder \"{dataDirectory}\" cannot be used: {ex.Message}");
            Console.Error.WriteLine("Choose another folder with --data-dir DIR.");
            engine.Dispose();
            return StartFailedExitCode;
        }
        try
        {
            log.AddSink(FileLogSink.Open(DataDirectory.Logs(dataDirectory)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No log file is kept: {ex.Message}");
        }
        engine.Prefs = OpenPreferences(dataDirectory, log);

        log.Info($"Ironweb starting; data folder: {dataDirectory}; seed {engine.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        if (DurabilityWriter.Requested)
        {
            var written = DurabilityWriter.Run(engine.Prefs);
            engine.Dispose();
            return written;
        }
        Script? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = Script.Load(scriptPath);
            }
            catch (ScriptParseException ex)
            {
                return Refuse(engine, ScriptRunner.FailedExitCode, $"script {scriptPath}: {ex.Message}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Refuse(engine, CommandLineParser.BadArgumentsExitCode, $"the script \"{scriptPath}\" cannot be read: {ex.Message}");
            }
        }

        using var cancel = new CancelOnInterrupt(engine);
        // The sounds are made in code, on worker threads while the window opens, so the first click
        // finds them ready; without sound nothing is made until something asks for a clip's length.
        if (!options.Mute && !options.Headless)
            SoundLibrary.WarmInBackground();
        var session = IronwebGame.Install(engine);
        session.AdsConfigUrl = options.AdsConfigUrl;
        session.AdsOnScreen = !options.Headless;
        if (options.Scene is { } sceneName)
        {
            if (!engine.Scenes.IsRegistered(sceneName))
                return Refuse(engine, CommandLineParser.BadArgumentsExitCode, $"there is no scene called \"{sceneName}\". Scenes: {string.Join(", ", engine.Scenes.Names)}.");
            IronwebGame.LaunchInto(engine, sceneName, options.Level);
        }
        else
        {
            IronwebGame.Launch(engine);
        }

        // ---- Autoplay: the bot drives the input before every frame, as a script would ----
        var bot = options.Autoplay is { } autoplayLevel ? new AutoplayBot(autoplayLevel, session) : null;
        if (bot is not null)
            log.Info($"autoplay: playing level {bot.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        // ---- end of autoplay ----

        int exitCode;
        if (options.Headless)
        {
            var runner = script is null ? null : new ScriptRunner(script);
            var renderer = new NullRenderer();
            renderer.Attach(engine);
            var host = new HeadlessHost(engine, options.FixedStep);
            Action<GameEngine>? beforeFrame = bot is not null ? bot.BeforeFrame : runner is null ? null : runner.BeforeFrame;
            host.Run(options.QuitAfter, beforeFrame);
            exitCode = bot?.ExitCode ?? runner?.ExitCode ?? 0;
        }
        else
        {
            if (options.BenchFrames is not null)
                BenchScenery.FillTo(engine, options.BenchMeshes);
            var window = new WindowHost(engine, options, script, bot);
            // A failed script line has been logged as an error, which the console shows.
            exitCode = window.Run();
        }
        log.Info("Ironweb stopped.");
        engine.Dispose();
        return exitCode;
    }

    /// <summary>
    /// The store in the data folder. A folder that exists but cannot be written (a full disk, no
    /// permission) still gives the player the saved record; the game says that it cannot save, and
    /// each save tries again.
    /// </summary>
    private static PreferenceStore OpenPreferences(string dataDirectory, Log log)
    {
        try
        {
            return PreferenceStore.Open(dataDirectory, log);
        }
        catch (StorageException ex)
        {
            log.Warning($"{ex.Message} The game runs, but progress is not saved until the folder can be written (or choose another with --data-dir DIR).");
        }
        try
        {
            return PreferenceStore.OpenUnwritable(dataDirectory, log);
        }
        catch (StorageException ex)
        {
            log.Warning($"{ex.Message} The game starts from a fresh record that is not saved.");
            return PreferenceStore.InMemory(log);
        }
    }

    /// <summary>Stops before the game starts: says why in the log, whose errors the console shows.</summary>
    private static int Refuse(GameEngine engine, int exitCode, string problem)
    {
        engine.Log.Error(problem);
        engine.Dispose();
        return exitCode;
    }

    /// <summary>Ctrl+C quits the way the window's close button does: the game is saved.</summary>
    private sealed class CancelOnInterrupt : IDisposable
    {
        private readonly GameEngine _engine;

        public CancelOnInterrupt(GameEngine engine)
        {
            _engine = engine;
            Console.CancelKeyPress += OnCancel;
        }

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            _engine.Quit();
        }

        public void Dispose() => Console.CancelKeyPress -= OnCancel;
    }

    // ---- Developer tool: the save-durability writer -------------------------------------------
    // Not for players. With IRONWEB_DURABILITY_WRITER=1 the program opens the preference store the
    // way the game does, prints the record it found, then saves records with rising coins in a
    // tight loop until it is killed. The durability tests kill it at random moments and check that
    // the next start finds the record before or after the write it was cut off in.

    /// <summary>Saves numbered records in a loop; each record's number sits in three places so a mix shows.</summary>
    internal static class DurabilityWriter
    {
        public const string Variable = "IRONWEB_DURABILITY_WRITER";
        public const string LedgerKey = "DurabilityLedger";
        public const string PaddingKey = "DurabilityPadding";

        public static bool Requested => Environment.GetEnvironmentVariable(Variable) == "1";

        /// <summary>The record's number as the game's save text, the ledger key and the padding tell it; -1 where absent.</summary>
        public static (long Coins, long Ledger, long Padding) Read(PreferenceStore prefs)
        {
            var coins = -1L;
            var text = prefs.GetString(Ironweb.Game.State.PersistentDataManager.Key);
            const string Marker = "\"Coins\":";
            var at = text.IndexOf(Marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                var end = at + Marker.Length;
                while (end < text.Length && char.IsAsciiDigit(text[end]))
                    end++;
                coins = long.Parse(text.AsSpan(at + Marker.Length, end - at - Marker.Length), System.Globalization.CultureInfo.InvariantCulture);
            }
            var ledger = long.TryParse(prefs.GetString(LedgerKey, "-1"), System.Globalization.CultureInfo.InvariantCulture, out var l) ? l : -2;
            var padding = prefs.GetString(PaddingKey);
            var padded = padding.Length == 0 ? -1L : padding.Length == PaddingFor(ledger).Length && padding == PaddingFor(ledger) ? ledger : -2L;
            return (coins, ledger, padded);
        }

        public static int Run(PreferenceStore prefs)
        {
            var (coins, ledger, padding) = Read(prefs);
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"read {coins} {ledger} {padding}"));
            var next = Math.Max(0, Math.Max(coins, ledger)) + 1;
            while (true)
            {
                prefs.SetString(Ironweb.Game.State.PersistentDataManager.Key, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{{\"LevelsCompleted\":{next % 11},\"Coins\":{next},\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true,\"name\":\"GameData\",\"hideFlags\":0}}"));
                prefs.SetString(LedgerKey, next.ToString(System.Globalization.CultureInfo.InvariantCulture));
                prefs.SetString(PaddingKey, PaddingFor(next));
                if (!prefs.Flush())
                    return 1;
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"saved {next}"));
                next++;
            }
        }

        /// <summary>A few kilobytes that depend on the number, so that a write takes long enough to be cut.</summary>
        private static string PaddingFor(long number)
        {
            var digits = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var builder = new System.Text.StringBuilder(8192);
            while (builder.Length < 8000)
                builder.Append(digits).Append('.');
            return builder.ToString();
        }
    }
}
