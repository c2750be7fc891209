using System.Diagnostics;
using Ironweb.Desktop.Window;
using Ironweb.Engine.Objects;
using Ironweb.Game.State;

namespace Ironweb.Bench.Window;

/// <summary>
/// Watches the game's window: fills the scene up to a mesh count on the first frame, lets the scene
/// settle, then times frames run back to back, recording what every fourth drew, until it has enough
/// or the scene it found has given way to another (a cinematic or a loading screen running out: the
/// next scene's loading and frames are not this one's); then writes the recorded frames and the
/// interface's picture for the plain raylib reference and asks the game to quit.
/// </summary>
internal sealed class WindowMeasurement(BenchWindowOptions bench, string? dataDirectory) : IWindowFrameObserver
{
    /// <summary>Meshes a recorded frame may hold: above any scene's count after culling.</summary>
    private const int MeshesPerFrame = 2048;

    /// <summary>Particles a recorded frame may hold.</summary>
    private const int ParticlesPerFrame = 2048;

    /// <summary>One frame in this many is recorded for the reference: enough to follow the camera, without storage for every frame.</summary>
    private const int RecordEvery = 4;

    /// <summary>The file in the data folder that lists every measured frame with its parts.</summary>
    public const string FramesFileName = "bench-frames.tsv";

    private readonly FrameTimes _times = new(bench.Frames);
    private readonly RecordedFrames _drawn = new((bench.Frames + RecordEvery - 1) / RecordEvery, MeshesPerFrame, ParticlesPerFrame);
    private bool _filled;
    private Scene? _scene;
    private long _lastFrameEnd;
    private Scene? _waitedScene;
    private double _waitedSince;
    private int _measured;
    private bool _finished;
    private Ironweb.Desktop.Rendering.ScenePresenter? _presenter;

    // What the measured frames showed (the mesh count is their mean), kept as plain values: the game is
    // gone by the time they are printed.
    private int _meshes;
    private int _particles;
    private int _culled;
    private long _drawCalls;
    private int _drawCallFrames;
    private GraphicsQuality _quality;
    private Antialiasing _antialiasing;
    private float _scale;

    public bool Paced => false;

    public bool AfterFrame(in WindowFrame frame)
    {
        if (!_filled)
        {
            _filled = true;
            BenchScenery.FillTo(frame.Engine, bench.Meshes);
        }
        var since = _lastFrameEnd;
        _lastFrameEnd = frame.FrameEnd;
        // Play, not the scene's opening: levels fill in over their first seconds.
        if (since == 0 || !WarmedUp(frame))
            return false;
        _scene ??= frame.Engine.Scenes.Active;
        if (!ReferenceEquals(frame.Engine.Scenes.Active, _scene))
            return Finish(frame);
        // The bot has played the level out and the game is about to close: what was measured is the row.
        var quitting = frame.Engine.QuitRequested;
        var list = frame.Renderer.List;
        _times.AddParts(frame.TickStart, frame.DrawStart, frame.PresentStart, frame.PresentEnd, list.MeshCount);
        _times.Add(Stopwatch.GetElapsedTime(since, frame.FrameEnd).TotalMilliseconds, _scene.Name);
        var graphics = PcSettings.GraphicsOf(frame.Engine);
        if (_measured == 0 && dataDirectory is not null)
        {
            // The interface's picture as play begins, while the window (and its textures) are there.
            _presenter = frame.Presenter;
            BenchScenery.DumpInterface(frame.Interface, Path.Combine(dataDirectory, BenchScenery.InterfaceFileName), frame.Engine.Log);
        }
        if (_measured++ % RecordEvery == 0)
            _drawn.Record(list, frame.Renderer.LastBackdrop, Math.Clamp(frame.Presenter.LastParticleDensity, 0f, 1f));
        _culled = list.CulledCount;
        _drawCalls += frame.Renderer.MeshDrawCalls;
        _drawCallFrames++;
        (_quality, _antialiasing, _scale) = (graphics.Quality, frame.Presenter.LastAntialiasing, frame.Presenter.LastScale);
        // The next frame is timed from here, so what the bench itself did (the interface's picture
        // written to disk, a recorded frame) is not counted as the game's.
        _lastFrameEnd = Stopwatch.GetTimestamp();
        return (_times.IsFull || quitting) && Finish(frame);
    }

    /// <summary>Whether the warm-up is over: the seconds since the start, or since the scene named by --in-scene opened.</summary>
    private bool WarmedUp(in WindowFrame frame)
    {
        var now = frame.Engine.Clock.UnscaledTime;
        if (bench.InScene is null)
            return now >= bench.WarmUpSeconds;
        var active = frame.Engine.Scenes.Active;
        if (_scene is not null)
            return true;
        if (active.Name != bench.InScene)
        {
            _waitedScene = null;
            return false;
        }
        if (!ReferenceEquals(active, _waitedScene))
        {
            _waitedScene = active;
            _waitedSince = now;
        }
        return now - _waitedSince >= bench.WarmUpSeconds;
    }

    /// <summary>The measuring is over: the reference is given the frames, drawn with the same picture settings.</summary>
    private bool Finish(in WindowFrame frame)
    {
        FinishWith(frame.Engine.Log);
        return true;
    }

    /// <summary>Writes what was measured; without a log once the game is gone (the bot ended the level before the frames were counted).</summary>
    private void FinishWith(Ironweb.Engine.Logging.Log? log)
    {
        if (_finished)
            return;
        _finished = true;
        _meshes = (int)Math.Round(_drawn.MeanMeshes);
        _particles = (int)Math.Round(_drawn.MeanParticles);
        if (_drawn.Truncated > 0)
            Note(log, $"bench: {_drawn.Truncated} recorded frames drew more than {MeshesPerFrame} meshes or {ParticlesPerFrame} particles; the reference draws the first of each");
        if (dataDirectory is not null)
        {
            if (_presenter is not null)
                BenchScenery.Dump(_drawn, _presenter, Path.Combine(dataDirectory, BenchScenery.DumpFileName), text => Note(log, text));
            _times.WriteFrames(Path.Combine(dataDirectory, FramesFileName));
        }
    }

    private static void Note(Ironweb.Engine.Logging.Log? log, string text)
    {
        if (log is null)
            Console.WriteLine(text);
        else
            log.Info(text);
    }

    public void Print(string scene)
    {
        FinishWith(null);
        _times.Print(scene, _meshes, _particles,
            $"{_quality} quality, {_antialiasing} antialiasing, render scale {_scale:0.00}, {_culled} culled, {(double)_drawCalls / Math.Max(1, _drawCallFrames):0.0} mesh draw calls a frame");
    }
}
