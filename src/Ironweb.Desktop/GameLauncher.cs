using Ironweb.Desktop.CommandLine;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Logging;
using Ironweb.Engine.Storage;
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
        using var cancel = new CancelOnInterrupt(engine);
        var session = IronwebGame.Install(engine);
        session.AdsConfigUrl = options.AdsConfigUrl;
        IronwebGame.Launch(engine);

        if (!options.Headless)
            log.Info("No window host is available yet; running headless.");
        var host = new HeadlessHost(engine, options.FixedStep);
        host.Run(options.QuitAfter);
        log.Info("Ironweb stopped.");
        engine.Dispose();
        return 0;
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
