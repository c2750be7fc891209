using System.Diagnostics;
using Ironweb.Desktop.Window;
using Ironweb.Engine.Objects;
using Ironweb.Game.State;

namespace Ironweb.Bench.Window;

/// <summary>
/// Watches the game's window: fills the scene up to a mesh count on the first frame, lets the scene
/// settle, then times frames run back to back, recording what each drew, until it has enough or the
/// scene it found has given way to another (a cinematic or a loading screen running out: the next
/// scene's loading and frames are not this one's); then writes the recorded frames for the plain
/// raylib reference and asks the game to quit.
/// </summary>
internal sealed class WindowMeasurement(BenchWindowOptions bench, string? dataDirectory) : IWindowFrameObserver
{
    /// <summary>Meshes a recorded frame may hold: above any scene's count after culling.</summary>
    private const int MeshesPerFrame = 2048;

    /// <summary>The file in the data folder that lists every measured frame with its parts.</summary>
    public const string FramesFileName = "bench-frames.tsv";

    private readonly FrameTimes _times = new(bench.Frames);
    private readonly RecordedFrames _drawn = new(bench.Frames, MeshesPerFrame);
    private bool _filled;
    private Scene? _scene;
    private long _lastFrameEnd;

    // What the measured frames showed (the mesh count is their mean), kept as plain values: the game is
    // gone by the time they are printed.
    private int _meshes;
    private int _particles;
    private int _culled;
    private int _drawCalls;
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
        if (frame.Engine.Clock.UnscaledTime < bench.WarmUpSeconds || since == 0)
            return false;
        _scene ??= frame.Engine.Scenes.Active;
        if (!ReferenceEquals(frame.Engine.Scenes.Active, _scene))
            return Finish(frame);
        var list = frame.Renderer.List;
        _times.AddParts(frame.TickStart, frame.DrawStart, frame.PresentStart, frame.PresentEnd, list.MeshCount);
        _times.Add(Stopwatch.GetElapsedTime(since, frame.FrameEnd).TotalMilliseconds, _scene.Name);
        _drawn.Record(list);
        (_particles, _culled, _drawCalls) = (list.ParticleCount, list.CulledCount, frame.Renderer.MeshDrawCalls);
        (_quality, _antialiasing, _scale) = (PcSettings.GraphicsOf(frame.Engine).Quality, frame.Presenter.LastAntialiasing, frame.Presenter.LastScale);
        return _times.IsFull && Finish(frame);
    }

    /// <summary>The measuring is over: the reference is given the frames, drawn with the same picture settings.</summary>
    private bool Finish(in WindowFrame frame)
    {
        _meshes = (int)Math.Round(_drawn.MeanMeshes);
        if (_drawn.Truncated > 0)
            frame.Engine.Log.Warning($"bench: {_drawn.Truncated} frames drew more than {MeshesPerFrame} meshes; the reference draws the first {MeshesPerFrame} of each");
        if (dataDirectory is not null)
        {
            BenchScenery.Dump(_drawn, frame.Presenter, Path.Combine(dataDirectory, BenchScenery.DumpFileName), frame.Engine.Log);
            _times.WriteFrames(Path.Combine(dataDirectory, FramesFileName));
        }
        return true;
    }

    public void Print(string scene) =>
        _times.Print(scene, _meshes, _particles,
            $"{_quality} quality, {_antialiasing} antialiasing, render scale {_scale:0.00}, {_culled} culled, {_drawCalls} mesh draw calls");
}
