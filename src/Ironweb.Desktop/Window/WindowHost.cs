using System.Diagnostics;
using System.Globalization;
using Ironweb.Desktop.Audio;
using Ironweb.Desktop.CommandLine;
using Ironweb.Desktop.Input;
using Ironweb.Desktop.Interface;
using Ironweb.Desktop.Rendering;
using Ironweb.Engine.Hosting;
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
    private const int BenchWarmUpFrames = 60;

    private readonly GameEngine _engine;
    private readonly LaunchOptions _options;
    private readonly ScriptRunner? _script;
    private string? _pendingScreenshot;

    /// <summary>The bot playing in front of whoever watches the window (null when a person plays).</summary>
    private readonly AutoplayBot? _autoplay;

    public WindowHost(GameEngine engine, LaunchOptions options, Script? script, AutoplayBot? autoplay = null)
    {
        _engine = engine;
        _options = options;
        _autoplay = autoplay;
        if (script is not null)
            _script = new ScriptRunner(script, path => _pendingScreenshot = path);
    }

    public ScriptRunner? Script => _script;

    /// <summary>Opens the window, runs until the game quits, shuts the engine down and closes the window; returns an exit code.</summary>
    public int Run()
    {
        var heapKept = NativeHeap.KeepFreedMemory();
        SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(_options.WindowWidth, _options.WindowHeight, "Ironweb");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("ironweb: no window could be opened (is there a display?). Run with --headless to play without one.");
            _engine.Shutdown();
            return WindowFailedExitCode;
        }
        // Esc is the game's pause key, not a way out.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(_options.BenchFrames is null ? TargetFps : 0);
        if (_options.Fullscreen)
            ToggleFullscreenOnMonitor();

        var audio = RaylibAudioOutput.Open(_engine, _options.Mute);
        var renderer = new SceneRenderer();
        var widgets = new WidgetRenderer();
        var input = new WindowInput();
        if (!renderer.ShaderReady)
            _engine.Log.Warning("The lighting shader did not compile; meshes are drawn unlit.");
        _engine.Log.Info($"window: {GetScreenWidth()}x{GetScreenHeight()}; mesh vertices: {renderer.VertexCounts}; C heap kept from trimming: {(heapKept ? "yes" : "no")}");

        var bench = _options.BenchFrames is { } frames ? new FrameTimes(frames) : null;
        try
        {
            Loop(renderer, widgets, input, audio, bench);
            // The save is written before the window goes; after an error nothing is saved over the record.
            _engine.Shutdown();
        }
        finally
        {
            widgets.Dispose();
            renderer.Dispose();
            audio.Dispose();
            CloseWindow();
        }
        bench?.Print(_options.Scene ?? "launch", renderer.List.MeshCount, renderer.List.ParticleCount);
        return _autoplay?.ExitCode ?? _script?.ExitCode ?? 0;
    }

    private void Loop(SceneRenderer renderer, WidgetRenderer widgets, WindowInput input, RaylibAudioOutput audio, FrameTimes? bench)
    {
        var frame = 0L;
        var last = Stopwatch.GetTimestamp();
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

            if (IsKeyPressed(KeyboardKey.Enter) && (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)))
                ToggleFullscreenOnMonitor();
            FollowFullscreenSetting();
            input.Poll(_engine);
            _script?.BeforeFrame(_engine);
            // ---- Autoplay: after the real keyboard and mouse, so the bot's input is what counts ----
            _autoplay?.BeforeFrame(_engine);
            // ---- end of autoplay ----
            if (_engine.QuitRequested)
                break;

            var tickStart = Stopwatch.GetTimestamp();
            _engine.Tick(Math.Clamp(GetFrameTime(), 0f, LongestFrame));
            audio.Update();

            var drawStart = Stopwatch.GetTimestamp();
            BeginDrawing();
            var width = GetScreenWidth();
            var height = GetScreenHeight();
            renderer.Draw(_engine);
            widgets.Draw(_engine, width, height);
            if (_autoplay is not null)
                DrawAutoplayCaption(width);
            if (_pendingScreenshot is { } path)
            {
                _pendingScreenshot = null;
                SaveScreenshot(path);
            }
            var presentStart = Stopwatch.GetTimestamp();
            EndDrawing();
            if (bench is not null && frame >= BenchWarmUpFrames)
                bench.AddParts(tickStart, drawStart, presentStart, Stopwatch.GetTimestamp());

            frame++;
            if (bench is not null && frame == 1 && _options.DataDirectory is { } data)
                BenchScenery.Dump(renderer.List, Path.Combine(data, BenchScenery.DumpFileName), _engine.Log);
            var now = Stopwatch.GetTimestamp();
            if (bench is not null && frame > BenchWarmUpFrames)
            {
                bench.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                if (bench.IsFull)
                    _engine.Quit();
            }
            last = now;
        }
    }

    /// <summary>A small caption over the picture, so nobody watching takes the bot for a person.</summary>
    private static void DrawAutoplayCaption(int width)
    {
        const int size = 22;
        const string caption = "AUTOPLAY";
        var textWidth = MeasureText(caption, size);
        var x = (width - textWidth) / 2;
        DrawRectangle(x - 10, 8, textWidth + 20, size + 10, new Color(0, 0, 0, 150));
        DrawText(caption, x, 13, size, new Color(255, 214, 90, 255));
    }

    private void SaveScreenshot(string path)
    {
        // Everything queued so far must reach the screen before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (ExportImage(image, path))
                _engine.Log.Info($"screenshot: {path} ({image.Width}x{image.Height})");
            else
                _engine.Log.Error($"screenshot: {path} could not be written");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"screenshot: {path} could not be written: {ex.Message}");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private bool? _fullscreenSetting;

    /// <summary>
    /// Each frame: when the player's fullscreen setting has changed (or on the first frame, when
    /// it asks for fullscreen), the window follows it. Alt+Enter and --fullscreen still work in between.
    /// </summary>
    private void FollowFullscreenSetting()
    {
        var wanted = Ironweb.Game.State.PcSettings.Current.Fullscreen;
        if (_fullscreenSetting == wanted)
            return;
        var first = _fullscreenSetting is null;
        _fullscreenSetting = wanted;
        if (first && !wanted)
            return;
        if (IsWindowFullscreen() != wanted)
            ToggleFullscreenOnMonitor();
    }

    private static void ToggleFullscreenOnMonitor()
    {
        if (!IsWindowFullscreen())
        {
            var monitor = GetCurrentMonitor();
            var width = GetMonitorWidth(monitor);
            var height = GetMonitorHeight(monitor);
            if (width > 0 && height > 0)
                SetWindowSize(width, height);
        }
        ToggleFullscreen();
    }

    /// <summary>Frame times of the window's benchmark mode.</summary>
    private sealed class FrameTimes(int capacity)
    {
        private readonly double[] _ms = new double[capacity];
        private int _count;
        private long _startBytes = GC.GetAllocatedBytesForCurrentThread();

        public bool IsFull => _count >= _ms.Length;

        public void Add(double milliseconds)
        {
            if (_count == 0)
                _startBytes = GC.GetAllocatedBytesForCurrentThread();
            if (_count < _ms.Length)
                _ms[_count++] = milliseconds;
            if (IsFull)
                BytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - _startBytes) / Math.Max(1, _count - 1);
        }

        private long BytesPerFrame { get; set; }

        private double _tickMs;
        private double _drawMs;
        private double _presentMs;
        private int _parts;

        /// <summary>Splits a frame into the engine frame, the drawing calls and the presentation (where the software renderer finishes).</summary>
        public void AddParts(long tickStart, long drawStart, long presentStart, long end)
        {
            if (IsFull)
                return;
            _tickMs += Stopwatch.GetElapsedTime(tickStart, drawStart).TotalMilliseconds;
            _drawMs += Stopwatch.GetElapsedTime(drawStart, presentStart).TotalMilliseconds;
            _presentMs += Stopwatch.GetElapsedTime(presentStart, end).TotalMilliseconds;
            _parts++;
        }

        public void Print(string scene, int meshes, int particles)
        {
            if (_count == 0)
                return;
            var sorted = _ms[.._count];
            Array.Sort(sorted);
            var median = sorted[_count / 2];
            var p99 = sorted[Math.Min(_count - 1, (int)Math.Ceiling(_count * 0.99) - 1)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window {scene} ({meshes} meshes, {particles} particles, {_count} frames): median {median:0.00} ms, p99 {p99:0.00} ms, bytes/op {BytesPerFrame}"));
            if (_parts > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"window {scene} frame parts (mean): engine {_tickMs / _parts:0.00} ms, draw calls {_drawMs / _parts:0.00} ms, present {_presentMs / _parts:0.00} ms"));
            }
        }
    }
}
