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
        var engine = GameEngine.Reset(Environment.TickCount);
        var log = engine.Log;
        log.AddSink(new ConsoleLogSink(options.Verbose));
        try
        {
            Directory.CreateDirectory(dataDirectory);
            log.AddSink(FileLogSink.Open(DataDirectory.Logs(dataDirectory)));
            engine.Prefs = PreferenceStore.Open(dataDirectory, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ironweb: the data folder \"{dataDirectory}\" cannot be used: {ex.Message}");
            Console.Error.WriteLine("Choose another folder with --data-dir DIR.");
            engine.Dispose();
            return StartFailedExitCode;
        }

        log.Info($"Ironweb starting; data folder: {dataDirectory}");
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
        // The sounds are made in code; making them all now keeps the first click from waiting for them.
        SoundLibrary.Warm();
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
}
