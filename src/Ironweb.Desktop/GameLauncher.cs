using System.Diagnostics;
using System.Globalization;
using Ironweb.Desktop.CommandLine;
using Ironweb.Desktop.Window;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Hosting.Scripting;
using Ironweb.Engine.Logging;
using Ironweb.Engine.Rendering;
using Ironweb.Engine.Storage;
using Ironweb.Game.Autoplay;
using Ironweb.Game.Content;
using Ironweb.Game.Scenes;

namespace Ironweb.Desktop;

/// <summary>
/// Starts the engine with the game installed and runs it in the host the options ask for. A
/// launch is a short sequence of steps; each step that can refuse says why and gives the exit code.
/// </summary>
public static class GameLauncher
{
    public const int StartFailedExitCode = 1;

    /// <summary>The game stopped on an error it did not expect; the record was not saved over.</summary>
    public const int CrashedExitCode = 4;

    public static int Run(LaunchOptions options) => Run(options, frameObserver: null);

    /// <summary>Runs the game as a player's start does, with something watching the window's frames.</summary>
    internal static int Run(LaunchOptions options, IWindowFrameObserver? frameObserver)
    {
        ArgumentNullException.ThrowIfNull(options);
        var launchedAt = Stopwatch.GetTimestamp();
        var content = ContentCheck.Begin();
        var engine = GameEngine.Reset(options.Seed ?? Environment.TickCount);
        engine.Log.AddSink(new ConsoleLogSink(options.Verbose));
        using var crashes = new CrashReport(engine.Log);
        try
        {
            return Launch(engine, options, frameObserver, content, launchedAt);
        }
        catch (Exception ex)
        {
            // No quit hooks run: a record caught half-way through a change is not written.
            return crashes.Report(ex);
        }
        finally
        {
            engine.Dispose();
        }
    }

    private static int Launch(GameEngine engine, LaunchOptions options, IWindowFrameObserver? frameObserver, ContentCheck content, long launchedAt)
    {
        var dataDirectory = options.DataDirectory ?? DataDirectory.Default();
        if (!DataFolder.TryPrepare(dataDirectory, engine.Log, out var folderLock))
            return StartFailedExitCode;
        using (folderLock)
        {
            // A windowed start opens its log file and reads the store on its worker while the window
            // opens: nothing before the first scene needs the record or the settings (multisampling
            // is the 3D view's own), and the file is given the lines logged before it opened.
            if (options.Headless)
                OpenLogAndStore(engine, dataDirectory);
            if (!TryLoadScript(engine.Log, options.ScriptPath, out var script, out var refused))
                return RefusedBeforeWindow(engine, options, dataDirectory, refused);
            // A windowed start listens from its worker, as the window opens (setting up the listening
            // costs the start milliseconds); a signal before that ends the process as it would anyway.
            using var signals = new QuitSignals();
            if (options.Headless)
                signals.Listen(engine);
            var session = IronwebGame.Install(engine);
            session.AdsConfigUrl = options.AdsConfigUrl;
            session.AdsOnScreen = !options.Headless;
            session.ReturnsToMenuOnSceneFailure = !options.Headless;
            if (!FirstSceneIsKnown(engine, options))
                return RefusedBeforeWindow(engine, options, dataDirectory, CommandLineParser.BadArgumentsExitCode);
            var bot = StartBot(engine.Log, options.Autoplay, session);
            int exitCode;
            if (options.Headless)
            {
                if (ContentProblem(engine, content) is not null)
                    return StartFailedExitCode;
                OpenFirstScene(engine, options);
                exitCode = RunHeadless(engine, options, script, bot);
            }
            else
            {
                // The first scene is built while the window opens.
                exitCode = RunWindow(engine, options, script, bot, frameObserver, launchedAt, () =>
                {
                    signals.Listen(engine);
                    OpenLogAndStore(engine, dataDirectory);
                    // The sounds are made in code, on threads of their own, so the first click finds
                    // them ready; without sound nothing is made until something asks for a clip's length.
                    if (!options.Mute)
                        SoundLibrary.WarmInBackground();
                    if (ContentProblem(engine, content) is { } problem)
                        return problem;
                    OpenFirstScene(engine, options);
                    return null;
                });
            }
            engine.Log.Info("Ironweb stopped.");
            return session.StoppedBySceneFailure ? CrashedExitCode : exitCode;
        }
    }

    /// <summary>A start refused before its window opened still leaves its log file with the reason.</summary>
    private static int RefusedBeforeWindow(GameEngine engine, LaunchOptions options, string dataDirectory, int exitCode)
    {
        if (!options.Headless)
            DataFolder.OpenLogFile(dataDirectory, engine.Log);
        return exitCode;
    }

    private static void OpenLogAndStore(GameEngine engine, string dataDirectory)
    {
        DataFolder.OpenLogFile(dataDirectory, engine.Log);
        engine.Log.Info($"Ironweb starting; data folder: {dataDirectory}; seed {engine.Seed.ToString(CultureInfo.InvariantCulture)}");
        engine.Prefs = DataFolder.OpenPreferences(dataDirectory, engine.Log);
    }

    private static bool TryLoadScript(Log log, string? scriptPath, out Script? script, out int exitCode)
    {
        script = null;
        exitCode = 0;
        if (scriptPath is null)
            return true;
        try
        {
            script = Script.Load(scriptPath);
            return true;
        }
        catch (ScriptParseException ex)
        {
            log.Error($"script {scriptPath}: {ex.Message}");
            exitCode = ScriptRunner.FailedExitCode;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"the script \"{scriptPath}\" cannot be read: {ex.Message}");
            exitCode = CommandLineParser.BadArgumentsExitCode;
        }
        return false;
    }

    /// <summary>
    /// Every content file is read before the first scene; a damaged one stops the start naming the
    /// file and the field (logged here). Returns that message, or null when the content is usable.
    /// </summary>
    private static string? ContentProblem(GameEngine engine, ContentCheck content)
    {
        if (content.Result() is not { } ex)
            return null;
        var message = $"The content file \"{ex.File}\" cannot be used: field \"{ex.Field}\" {ex.Problem.TrimEnd('.')}. Reinstall the game to mend it.";
        engine.Log.Error(message);
        return message;
    }

    private static bool FirstSceneIsKnown(GameEngine engine, LaunchOptions options)
    {
        if (options.Scene is not { } sceneName || engine.Scenes.IsRegistered(sceneName))
            return true;
        engine.Log.Error($"there is no scene called \"{sceneName}\". Scenes: {string.Join(", ", engine.Scenes.Names)}.");
        return false;
    }

    private static void OpenFirstScene(GameEngine engine, LaunchOptions options)
    {
        if (options.Scene is { } sceneName)
            IronwebGame.LaunchInto(engine, sceneName, options.Level);
        else
            IronwebGame.Launch(engine);
    }

    /// <summary>The bot that drives the input before every frame, as a script would; null when a person plays.</summary>
    private static AutoplayBot? StartBot(Log log, int? level, GameSession session)
    {
        if (level is not { } played)
            return null;
        log.Info($"autoplay: playing level {played.ToString(CultureInfo.InvariantCulture)}");
        return new AutoplayBot(played, session);
    }

    private static int RunHeadless(GameEngine engine, LaunchOptions options, Script? script, AutoplayBot? bot)
    {
        var runner = script is null ? null : new ScriptRunner(script);
        new NullRenderer().Attach(engine);
        var host = new HeadlessHost(engine, options.FixedStep);
        Action<GameEngine>? beforeFrame = bot is not null ? bot.BeforeFrame : runner is null ? null : runner.BeforeFrame;
        host.Run(options.QuitAfter, beforeFrame);
        return bot?.ExitCode ?? runner?.ExitCode ?? 0;
    }

    private static int RunWindow(GameEngine engine, LaunchOptions options, Script? script, AutoplayBot? bot, IWindowFrameObserver? frameObserver, long launchedAt, Func<string?> prepare)
    {
        // A failed script line has been logged as an error, which the console shows.
        return new WindowHost(engine, options, script, bot, frameObserver).Run(prepare, launchedAt);
    }
}
