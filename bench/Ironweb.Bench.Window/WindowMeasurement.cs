using System.Diagnostics;
using Ironweb.Desktop.Window;
using Ironweb.Engine.Objects;
using Ironweb.Game.State;

namespace Ironweb.Bench.Window;

/// <summary>
/// Watches the game's window: fills the scene up to a mesh count on the first frame, lets the scene
/// settle, writes what the first timed frame drew for the plain raylib reference, then times frames
/// run back to back until it has enough or the scene it found has given way to another (a cinematic
/// or a loading screen running out: the next scene's loading and frames are not this one's), and
/// asks the game to quit.
/// </summary>
internal sealed class WindowMeasurement(BenchWindowOptions bench, string? dataDirectory) : IWindowFrameObserver
{
    private readonly FrameTimes _times = new(bench.Frames);
    private bool _filled;
    private Scene? _scene;
    private long _lastFrameEnd;

    // What the first measured frame showed (the frame the reference draws), kept as plain values: the
    // game is gone by the time they are printed.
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
        var first = _scene is null;
        _scene ??= frame.Engine.Scenes.Active;
        if (!ReferenceEquals(frame.Engine.Scenes.Active, _scene))
            return true;
        if (first)
        {
            var list = frame.Renderer.List;
            (_meshes, _particles, _culled, _drawCalls) = (list.MeshCount, list.ParticleCount, list.CulledCount, frame.Renderer.MeshDrawCalls);
            (_quality, _antialiasing, _scale) = (PcSettings.GraphicsOf(frame.Engine).Quality, frame.Presenter.LastAntialiasing, frame.Presenter.LastScale);
            if (dataDirectory is not null)
            {
                // The reference draws what this frame showed, with the same picture settings. The
                // writing is counted neither in a frame's time nor in the bytes, which start after it.
                BenchScenery.Dump(list, frame.Presenter, Path.Combine(dataDirectory, BenchScenery.DumpFileName), frame.Engine.Log);
                _lastFrameEnd = Stopwatch.GetTimestamp();
            }
        }
        _times.AddParts(frame.TickStart, frame.DrawStart, frame.PresentStart, frame.PresentEnd);
        _times.Add(Stopwatch.GetElapsedTime(since, frame.FrameEnd).TotalMilliseconds, _scene.Name);
        return _times.IsFull;
    }

    public void Print(string scene) =>
        _times.Print(scene, _meshes, _particles,
            $"{_quality} quality, {_antialiasing} antialiasing, render scale {_scale:0.00}, {_culled} culled, {_drawCalls} mesh draw calls");
}
