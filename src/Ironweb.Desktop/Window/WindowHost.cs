using System.Diagnostics;
using Ironweb.Desktop.Audio;
using Ironweb.Desktop.CommandLine;
using Ironweb.Desktop.Input;
using Ironweb.Desktop.Interface;
using Ironweb.Desktop.Rendering;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Rendering;
using Ironweb.Engine.Hosting.Scripting;
using Ironweb.Game.Autoplay;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironweb.Desktop.Window;

/// <summary>
/// Runs the engine in a window: 60 frames a second, the real frame time as the step. Each frame:
/// keyboard and mouse, scripted input, one engine frame, audio, then the 3D picture and the widgets
/// over it. Esc belongs to the game; the window's close button quits the application (the game is saved).
/// </summary>
internal sealed class WindowHost
{
    public const int WindowFailedExitCode = 1;
    private const int TargetFps = 60;
    private const float LongestFrame = 0.1f;

    private readonly GameEngine _engine;
    private readonly LaunchOptions _options;
    private ScriptRunner? _script;
    private string? _pendingScreenshot;
    private long _launchedAt;
    private bool _heapKept;

    /// <summary>The bot playing in front of whoever watches the window (null when a person plays).</summary>
    private AutoplayBot? _autoplay;

    /// <summary>The replay being watched (null when a person plays).</summary>
    private ReplayViewer? _replay;

    private readonly IWindowFrameObserver? _observer;

    public WindowHost(GameEngine engine, LaunchOptions options, IWindowFrameObserver? observer = null)
    {
        _engine = engine;
        _options = options;
        _observer = observer;
    }

    /// <summary>
    /// Opens the window, hidden, while <paramref name="prepare"/> (the data folder, the content, the
    /// first scene; see <see cref="StartOutcome"/>) runs on a worker; shows it once the game is ready
    /// and runs until the game quits, shuts the engine down and closes the window; returns an exit code.
    /// <paramref name="launchedAt"/> is the launch's first timestamp, which the first frame is logged against.
    /// </summary>
    public int Run(Func<StartOutcome> prepare, long launchedAt)
    {
        _launchedAt = launchedAt;
        _heapKept = NativeHeap.KeepFreedMemory();
        SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // The window has one sample a pixel whatever the quality: multisampling is the 3D view's own
        // off-screen target, so the interface never pays for it and it can be switched at once.
        Task<FontSet.PreparedFaces>? faces = null;
        var backdrop = Color.Black;
        var preparing = StartWorker.Begin(_engine, () =>
        {
            // The interface fonts are rasterised on threads of their own while the window opens.
            faces = FontSet.PrepareInBackground();
            var outcome = prepare();
            // The scene's first frame (its objects' first-frame hooks; no time passes) and a first walk
            // over it for the picture run here rather than in the window's first frame; the walk also
            // gives the colour the 3D view fades in from.
            if (outcome.IsReady)
            {
                _engine.Tick(0f);
                var list = new RenderList();
                list.Gather(_engine);
                backdrop = SceneRenderer.ToColor(list.Camera?.ClearColor ?? list.Lighting.FogColor);
            }
            return outcome;
        });
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        RaylibTrace.Install(_engine.Log);
        if (RaylibTrace.OpenWindow(_options.WindowWidth, _options.WindowHeight, "Ironweb", preparing.JoinRefusal) is { } failure)
        {
            // A start the worker refused has said why already; that there is no window is beside the point.
            if (preparing.Finish().RefusedWith is { } refusedFirst)
                return refusedFirst;
            _engine.Log.Error(RaylibTrace.NoWindowMessage(failure));
            if (IsWindowReady())
                CloseWindow();
            return WindowFailedExitCode;
        }
        ScenePresenter? presenter = null;
        WidgetRenderer? widgets = null;
        try
        {
            presenter = new ScenePresenter();
            var outcome = preparing.Finish();
            if (outcome.RefusedWith is { } refused)
                return refused;
            ClearWindowState(ConfigFlags.HiddenWindow);
            // Esc is the game's pause key, not a way out.
            SetExitKey(KeyboardKey.Null);
            // The loop paces itself, so that it knows how long each frame worked apart from waiting.
            SetTargetFPS(0);
            if (_options.Fullscreen)
                ToggleFullscreenOnMonitor();
            if (outcome.ShownReason is { } reason)
            {
                ErrorScreen.Show(_engine, _options, reason);
                return WindowFailedExitCode;
            }
            _autoplay = outcome.Bot;
            _replay = outcome.Replay;
            if (outcome.Script is { } script)
                _script = new ScriptRunner(script, path => _pendingScreenshot = path);
            widgets = new WidgetRenderer(faces!);
            var input = new WindowInput();
            var quality = new FirstStartQuality(GpuInfo.RendererName(), ScenePresenter.FrameBudgetSeconds * 1000.0);
            Loop(new Frame(presenter, widgets, quality), input, new ViewFadeIn(backdrop));
            // The save is written before the window goes; after an error nothing is saved over the record.
            _engine.Shutdown();
        }
        finally
        {
            // Nothing may be left building the scene once the engine goes.
            preparing.Join();
            widgets?.Dispose();
            _watchedWidgets?.Dispose();
            presenter?.Dispose();
            _renderer?.Dispose();
            _audio?.Dispose();
            CloseWindow();
        }
        return _autoplay?.ExitCode ?? _script?.ExitCode ?? 0;
    }

    /// <summary>What draws a frame besides the 3D renderer: how the view reaches the window, the interface, and the first start's quality choice.</summary>
    private sealed record Frame(ScenePresenter Presenter, WidgetRenderer Widgets, FirstStartQuality Quality);

    /// <summary>The 3D renderer, made once the first frame is up (that frame shows the backdrop, see <see cref="ViewFadeIn"/>).</summary>
    private SceneRenderer? _renderer;

    /// <summary>The sound card, opened once the first frame is up too: opening a device can take a start tens of milliseconds, and nothing sounds in the first frame's time.</summary>
    private RaylibAudioOutput? _audio;

    private SceneRenderer OpenRenderer()
    {
        var renderer = new SceneRenderer();
        if (!renderer.ShaderReady)
            _engine.Log.Warning("The lighting shader did not compile; meshes are drawn unlit.");
        else if (!renderer.InstancingReady)
            _engine.Log.Warning("The instanced lighting shader did not compile; repeated meshes are drawn one by one.");
        return renderer;
    }

    private void Loop(Frame parts, WindowInput input, ViewFadeIn fade)
    {
        var (presenter, widgets, quality) = parts;
        SceneRenderer? renderer = null;
        var paced = _observer?.Paced ?? true;
        var frameTicks = (long)(Stopwatch.Frequency / (double)TargetFps);
        var frameStart = Stopwatch.GetTimestamp();
        var multisamplingNoted = false;
        var firstFrame = true;
        var viewInSightLogged = false;
        quality.BeforeFirstFrame(_engine);
        while (true)
        {
            if (WindowShouldClose())
            {
                _engine.Log.Info("window: closed");
                _engine.Quit();
            }
            if (_engine.QuitRequested)
                break;
            if (_options.QuitAfter is { } limit && _engine.Clock.UnscaledTime >= limit)
                break;

            input.Poll(_engine);
            _script?.BeforeFrame(_engine);
            // ---- Autoplay: after the real keyboard and mouse, so the bot's input is what counts ----
            _autoplay?.BeforeFrame(_engine);
            // ---- end of autoplay ----
            TakeFullscreenChord();
            FollowFullscreenSetting();
            if (_engine.QuitRequested)
                break;

            var tickStart = Stopwatch.GetTimestamp();
            var step = Math.Clamp(GetFrameTime(), 0f, LongestFrame);
            if (_replay is not null)
                _replay.Frame(_engine, step);
            else
                _engine.Tick(step);
            // A replay watched from the level selection is what the window shows and plays; the
            // game's own interface (the watch's caption and controls) is laid over its picture.
            var watched = WatchedEngine();
            var shown = watched ?? _engine;
            _audio?.Update(watched);

            var drawStart = Stopwatch.GetTimestamp();
            BeginDrawing();
            var width = GetScreenWidth();
            var height = GetScreenHeight();
            var graphics = Ironweb.Game.State.PcSettings.GraphicsOf(_engine);
            if (!ReferenceEquals(watched, _lastWatched))
            {
                _lastWatched = watched;
                _watchedWidgets?.Forget();
            }
            var viewWidgets = watched is null ? widgets : _watchedWidgets ??= new WidgetRenderer { DrawsKeyCaps = false };
            // The watched player's heads-up display belongs to their view, so a free camera leaves it out.
            var heads = watched?.Spectator is null;
            // The interface's cached picture is brought up to date first, so that the view's copy to
            // the window can lay it over in the same pass.
            if (heads)
                viewWidgets.Prepare(shown, width, height);
            var seen = heads ? viewWidgets.ViewArea : new Ironweb.Engine.Interface.UiRect(0, 0, width, height);
            bool laidOver;
            fade.BeginFrame(step);
            var viewInSight = !fade.BackdropOnly && fade.Cover < 1f;
            if (fade.BackdropOnly)
            {
                ClearBackground(fade.Backdrop);
                laidOver = false;
            }
            else
            {
                laidOver = presenter.Draw(renderer!, shown, width, height, graphics, fade.Fading || !heads ? null : viewWidgets.Layer, seen);
                if (fade.Fading)
                    fade.DrawOver(width, height);
            }
            fade.EndFrame();
            if (!multisamplingNoted && presenter.MultisamplingProblem is { } problem)
            {
                multisamplingNoted = true;
                _engine.Log.Warning($"graphics: no multisampling here ({problem}); edges are smoothed by the cheaper pass instead");
            }
            if (heads)
                viewWidgets.Finish(laidOver);
            if (watched is not null)
            {
                widgets.Prepare(_engine, width, height);
                widgets.Finish(layerComposited: false);
            }
            if (_autoplay is not null)
                DrawAutoplayCaption(width);
            _replay?.DrawCaption(width);
            if (_pendingScreenshot is { } path)
            {
                _pendingScreenshot = null;
                SaveScreenshot(path);
            }
            var presentStart = Stopwatch.GetTimestamp();
            EndDrawing();

            var workEnd = Stopwatch.GetTimestamp();
            if (firstFrame)
            {
                firstFrame = false;
                LogFirstFrame();
                renderer = _renderer = OpenRenderer();
                _audio = RaylibAudioOutput.Open(_engine, _options.Mute);
                LogWindow(renderer, quality);
            }
            else if (viewInSight && !viewInSightLogged)
            {
                viewInSightLogged = true;
                LogStartMoment("3D view in sight");
            }
            var work = Stopwatch.GetElapsedTime(frameStart, workEnd);
            if (presenter.AddFrameWork((float)work.TotalSeconds, (float)Stopwatch.GetElapsedTime(drawStart, presentStart).TotalSeconds, (float)Stopwatch.GetElapsedTime(presentStart, workEnd).TotalSeconds))
                LogQuality(presenter);
            quality.AfterFrame(_engine, work.TotalMilliseconds);

            var deadline = frameStart + frameTicks;
            if (paced)
                WaitUntil(deadline);
            var now = Stopwatch.GetTimestamp();
            // On time, the next frame starts at the deadline and the cadence holds; a late frame
            // starts the next one now, without trying to catch up.
            frameStart = paced && now - deadline < Stopwatch.Frequency / 1000 ? deadline : now;
            if (_observer?.AfterFrame(new WindowFrame(_engine, renderer!, presenter, tickStart, drawStart, presentStart, workEnd, now, widgets)) == true)
                _engine.Quit();
        }
    }

    /// <summary>The interface of a watched replay, drawn by a renderer of its own so that the game's own keeps its cached picture (without key caps: its keys are the watched player's, not the watcher's).</summary>
    private WidgetRenderer? _watchedWidgets;

    private Ironweb.Engine.Hosting.GameEngine? _lastWatched;

    /// <summary>The engine of the replay being watched from the level selection, or null.</summary>
    private Ironweb.Engine.Hosting.GameEngine? WatchedEngine() =>
        _engine.GameState is Ironweb.Game.Scenes.GameSession { Watch: { IsClosed: false } watch } ? watch.Engine : null;

    private void LogFirstFrame() => LogStartMoment("first frame shown");

    /// <summary>A line each time adaptive quality moves, so a player's log says what it did.</summary>
    private void LogQuality(ScenePresenter presenter)
    {
        var a = presenter.Adaptive;
        _engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"graphics: adaptive quality now scale {a.Scale:0.00}, draw distance x{a.DrawDistanceShare:0.00}, particles x{a.ParticleShare:0.00}, ground cover reach x{a.GroundCoverShare:0.00}, shadows {(a.ShadowsAllowed ? "allowed" : "off")}"));
    }

    /// <summary>
    /// How long the start took to a moment of it (the first frame; the first with the 3D view in
    /// sight), for whoever reads the log and for the cold-start benchmark, which waits for these lines
    /// in the log file. The lines reach the file now rather than with the next timed flush: whoever
    /// watches the file sees the moment when it comes.
    /// </summary>
    private void LogStartMoment(string what)
    {
        _engine.Log.Info($"window: {what}, {Stopwatch.GetElapsedTime(_launchedAt).TotalMilliseconds:0} ms after the launch began");
        _engine.Log.Flush();
    }

    /// <summary>What the window and the renderer are, written once the first frame is up rather than before it.</summary>
    private void LogWindow(SceneRenderer renderer, FirstStartQuality quality) =>
        _engine.Log.Info($"window: {GetScreenWidth()}x{GetScreenHeight()}, renderer \"{quality.RendererName}\"; mesh vertices: {renderer.VertexCounts}; C heap kept from trimming: {(_heapKept ? "yes" : "no")}");

    /// <summary>Sleeps most of the time left, then spins the last stretch, which sleeping overshoots.</summary>
    private static void WaitUntil(long deadline)
    {
        var spinTicks = Stopwatch.Frequency / 500;
        while (true)
        {
            var left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0)
                return;
            if (left > spinTicks)
                Thread.Sleep(1);
            else
                Thread.SpinWait(64);
        }
    }

    /// <summary>A small caption over the picture, so nobody watching takes the bot for a person.</summary>
    /// <remarks>The text goes to raylib as bytes made once: a string would be converted, and allocated, every frame.</remarks>
    private static unsafe void DrawAutoplayCaption(int width)
    {
        const int size = 22;
        fixed (byte* caption = "AUTOPLAY\0"u8)
        {
            var textWidth = MeasureText((sbyte*)caption, size);
            var x = (width - textWidth) / 2;
            DrawRectangle(x - 10, 8, textWidth + 20, size + 10, new Color(0, 0, 0, 150));
            DrawText((sbyte*)caption, x, 13, size, new Color(255, 214, 90, 255));
        }
    }

    private void SaveScreenshot(string path)
    {
        // Everything queued so far must reach the screen before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        string? problem = null;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (ExportImage(image, path))
                _engine.Log.Info($"screenshot: {path} ({image.Width}x{image.Height})");
            else
                problem = $"the screenshot \"{path}\" could not be written";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"the screenshot \"{path}\" could not be written: {ex.Message}";
        }
        finally
        {
            UnloadImage(image);
        }
        if (problem is not null)
            _script?.ScreenshotFailed(_engine, problem);
    }

    private bool? _fullscreenSetting;

    /// <summary>
    /// Each frame: when the player's fullscreen setting has changed (or on the first frame, when
    /// it asks for fullscreen), the window follows it. Alt+Enter and --fullscreen still work in between.
    /// </summary>
    private void FollowFullscreenSetting()
    {
        var wanted = Ironweb.Game.State.PcSettings.Of(_engine).Fullscreen;
        if (_fullscreenSetting == wanted)
            return;
        var first = _fullscreenSetting is null;
        _fullscreenSetting = wanted;
        if (first && !wanted)
            return;
        if (IsWindowFullscreen() != wanted)
            ToggleFullscreenOnMonitor();
    }

    private WindowPlacement? _placement;

    /// <summary>Alt+Enter from the keyboard or a script: the fullscreen setting flips, and the window follows it.</summary>
    private void TakeFullscreenChord()
    {
        // The flip lives in a method of its own: a lambda's captured local would otherwise be
        // allocated on entry, on every frame, chord or not.
        if (_engine.Input.AltChordPending(Ironweb.Engine.Input.Key.Enter))
            FlipFullscreen();
    }

    private void FlipFullscreen()
    {
        var wanted = !IsWindowFullscreen();
        if (Ironweb.Game.State.PcSettings.IsLoaded(_engine))
            Ironweb.Game.State.PcSettings.Change(_engine, s => s.Fullscreen = wanted);
        else
            ToggleFullscreenOnMonitor();
    }

    /// <summary>
    /// Into fullscreen at the monitor's size, remembering the window's place; out of it, back to
    /// that place (or the default size centred on the monitor when there was none).
    /// </summary>
    private void ToggleFullscreenOnMonitor()
    {
        _placement ??= new WindowPlacement(_options.WindowWidth, _options.WindowHeight);
        var monitor = GetCurrentMonitor();
        var monitorWidth = GetMonitorWidth(monitor);
        var monitorHeight = GetMonitorHeight(monitor);
        if (!IsWindowFullscreen())
        {
            var at = GetWindowPosition();
            _placement.Remember(new WindowBox((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight()));
            if (monitorWidth > 0 && monitorHeight > 0)
                SetWindowSize(monitorWidth, monitorHeight);
            ToggleFullscreen();
            _engine.Log.Info($"window: fullscreen at {GetScreenWidth()}x{GetScreenHeight()}");
            return;
        }
        ToggleFullscreen();
        var box = _placement.Restore(monitorWidth, monitorHeight);
        var origin = GetMonitorPosition(monitor);
        SetWindowSize(box.Width, box.Height);
        SetWindowPosition((int)origin.X + box.X, (int)origin.Y + box.Y);
        _engine.Log.Info($"window: fullscreen off, back to {box.Width}x{box.Height} at {box.X},{box.Y}");
    }
}
