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
        if (options.ReplayPath is { } replay)
        {
            return options.Headless
                ? ReplayRun.Run(engine, replay, () => ContentProblem(engine, content) is null)
                : ReplayRun.RunWindowed(engine, options, frameObserver, replay, () => ContentProblem(engine, content), launchedAt);
        }
        string dataDirectory;
        try
        {
            dataDirectory = options.DataDirectory ?? (options.Autoplay is null ? DataDirectory.Default() : AutoplayFolder());
        }
        catch (StorageException ex)
        {
            Console.Error.WriteLine($"ironweb: {ex.Message}");
            return StartFailedExitCode;
        }
        return options.Headless
            ? LaunchHeadless(engine, options, content, dataDirectory)
            : LaunchWindowed(engine, options, frameObserver, content, dataDirectory, launchedAt);
    }

    private static int LaunchHeadless(GameEngine engine, LaunchOptions options, ContentCheck content, string dataDirectory)
    {
        if (!DataFolder.TryPrepare(dataDirectory, engine.Log, out var folderLock, out var notSaved, out _))
            return StartFailedExitCode;
        KeepSounds(engine, dataDirectory, notSaved);
        using (folderLock)
        {
            if (!OpenLogAndStore(engine, dataDirectory, notSaved, out _))
                return StartFailedExitCode;
            if (!TryLoadScript(engine.Log, options.ScriptPath, options.Autoplay is not null, out var script, out var refused))
                return refused;
            using var signals = new QuitSignals();
            signals.Listen(engine);
            var session = Install(engine, options);
            if (!FirstSceneIsKnown(engine, options))
                return CommandLineParser.BadArgumentsExitCode;
            var bot = StartBot(engine.Log, options, session);
            if (ContentProblem(engine, content) is not null)
                return StartFailedExitCode;
            OpenFirstScene(engine, options);
            var exitCode = RunHeadless(engine, options, script, bot);
            TellOutcome(bot);
            engine.Log.Info("Ironweb stopped.");
            return session.StoppedBySceneFailure ? CrashedExitCode : exitCode;
        }
    }

    /// <summary>
    /// A windowed start does everything but opening the window on its worker while the window opens
    /// (the longest step of a start, and one the main thread must take): the data folder and its
    /// lock, the script, the game's install, the log file and the store, the content and the first
    /// scene. The window opens hidden and is shown only once the game is ready to draw, so a start
    /// refused on the way (a second copy on the same folder, a bad script or scene) shows nothing.
    /// </summary>
    private static int LaunchWindowed(GameEngine engine, LaunchOptions options, IWindowFrameObserver? frameObserver, ContentCheck content, string dataDirectory, long launchedAt)
    {
        DataFolderLock? folderLock = null;
        GameSession? session = null;
        AutoplayBot? bot = null;
        using var signals = new QuitSignals();
        try
        {
            var exitCode = new WindowHost(engine, options, frameObserver).Run(() =>
            {
                // Progress that is there but cannot be read is told on the screen too: a player who
                // started the game from a desktop sees no console.
                if (!DataFolder.TryPrepare(dataDirectory, engine.Log, out folderLock, out var notSaved, out var unreadable))
                    return unreadable is null ? StartOutcome.Refused(StartFailedExitCode) : StartOutcome.CannotStart(unreadable);
                KeepSounds(engine, dataDirectory, notSaved);
                if (!TryLoadScript(engine.Log, options.ScriptPath, options.Autoplay is not null, out var script, out var refused))
                    return RefusedBeforeWindow(engine, dataDirectory, refused);
                signals.Listen(engine);
                session = Install(engine, options);
                if (!FirstSceneIsKnown(engine, options))
                    return RefusedBeforeWindow(engine, dataDirectory, CommandLineParser.BadArgumentsExitCode);
                bot = StartBot(engine.Log, options, session);
                if (!OpenLogAndStore(engine, dataDirectory, notSaved, out var unreadableRecord))
                    return StartOutcome.CannotStart(unreadableRecord!);
                if (ContentProblem(engine, content) is { } problem)
                    return StartOutcome.CannotStart(problem);
                OpenFirstScene(engine, options);
                return StartOutcome.Ready(script, bot);
            }, launchedAt);
            if (session is null)
                return exitCode;
            TellOutcome(bot);
            engine.Log.Info("Ironweb stopped.");
            return session.StoppedBySceneFailure ? CrashedExitCode : exitCode;
        }
        finally
        {
            // Taken on the worker, given back once the window and the engine are gone.
            folderLock?.Dispose();
        }
    }

    /// <summary>
    /// The sounds made are kept in the data folder once it is this copy's own (a copy that plays
    /// without saving makes them again), so that later starts read them instead of making them.
    /// </summary>
    private static void KeepSounds(GameEngine engine, string dataDirectory, string? notSaved)
    {
        if (notSaved is null)
            Ironweb.Game.Audio.SoundLibrary.KeepIn(dataDirectory, engine.Log);
    }

    /// <summary>
    /// The bot plays on a record of its own, in a new folder, so that watching it never changes the
    /// player's progress; --data-dir gives it another.
    /// </summary>
    private static string AutoplayFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"ironweb-autoplay-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"autoplay: playing on a record of its own in {folder} (the player's record is not touched; --data-dir DIR plays on another)");
        return folder;
    }

    private static GameSession Install(GameEngine engine, LaunchOptions options)
    {
        var session = IronwebGame.Install(engine);
        session.AdsConfigUrl = options.AdsConfigUrl;
        session.MergesStandingScenery = !options.Unmerged;
        session.AdsOnScreen = !options.Headless;
        session.ReturnsToMenuOnSceneFailure = !options.Headless;
        // With no locale in the environment, Windows says which language its user reads.
        session.SystemLocale ??= WindowsLocale.Name();
        return session;
    }

    /// <summary>A windowed start refused before its window was shown still leaves its log file with the reason.</summary>
    private static StartOutcome RefusedBeforeWindow(GameEngine engine, string dataDirectory, int exitCode)
    {
        DataFolder.OpenLogFile(dataDirectory, engine.Log);
        return StartOutcome.Refused(exitCode);
    }

    /// <summary>False when the saved record is there but cannot be read (the reason printed): a first run over it would hide the player's progress.</summary>
    private static bool OpenLogAndStore(GameEngine engine, string dataDirectory, string? notSaved, out string? unreadable)
    {
        DataFolder.OpenLogFile(dataDirectory, engine.Log);
        engine.Log.Info($"Ironweb starting; data folder: {dataDirectory}; seed {engine.Seed.ToString(CultureInfo.InvariantCulture)}");
        if (DataFolder.OpenPreferences(dataDirectory, engine.Log, notSaved, out unreadable) is not { } store)
            return false;
        engine.Prefs = store;
        return true;
    }

    /// <summary>
    /// Loads the script. Beside the bot (<paramref name="besideBot"/>) it may only wait and take
    /// pictures of the bot's play: a key or click of its own would fight the bot's.
    /// </summary>
    private static bool TryLoadScript(Log log, string? scriptPath, bool besideBot, out Script? script, out int exitCode)
    {
        script = null;
        exitCode = 0;
        if (scriptPath is null)
            return true;
        try
        {
            script = Script.Load(scriptPath);
            if (besideBot && script.Commands.FirstOrDefault(c => c.Kind is not (ScriptCommandKind.Wait or ScriptCommandKind.WaitScene or ScriptCommandKind.WaitButton or ScriptCommandKind.Screenshot or ScriptCommandKind.Quit)) is { } input)
            {
                log.Error($"script {scriptPath}: line {input.Line.ToString(CultureInfo.InvariantCulture)}: beside --autoplay a script may only wait, take screenshots and quit; the bot plays");
                script = null;
                exitCode = CommandLineParser.BadArgumentsExitCode;
                return false;
            }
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
    internal static string? ContentProblem(GameEngine engine, ContentCheck content)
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
    private static AutoplayBot? StartBot(Log log, LaunchOptions options, GameSession session)
    {
        if (options.Autoplay is not { } played)
            return null;
        log.Info($"autoplay: playing level {played.ToString(CultureInfo.InvariantCulture)}");
        return new AutoplayBot(played, session) { OnRecordOfItsOwn = options.DataDirectory is null };
    }

    /// <summary>The bot's outcome goes to the console as well as the log: someone is watching for it.</summary>
    private static void TellOutcome(AutoplayBot? bot)
    {
        if (bot?.Outcome is { } outcome)
            Console.WriteLine(outcome);
    }

    private static int RunHeadless(GameEngine engine, LaunchOptions options, Script? script, AutoplayBot? bot)
    {
        var runner = script is null ? null : new ScriptRunner(script);
        new NullRenderer().Attach(engine);
        var host = new HeadlessHost(engine, options.FixedStep);
        // Beside the bot the script only watches; the bot's input, given after it, is what counts.
        Action<GameEngine>? beforeFrame = (runner, bot) switch
        {
            (null, null) => null,
            ({ } watching, { } playing) => e =>
            {
                watching.BeforeFrame(e);
                playing.BeforeFrame(e);
            },
            _ => bot is not null ? bot.BeforeFrame : runner!.BeforeFrame,
        };
        host.Run(options.QuitAfter, beforeFrame);
        return bot?.ExitCode ?? runner?.ExitCode ?? 0;
    }
}
