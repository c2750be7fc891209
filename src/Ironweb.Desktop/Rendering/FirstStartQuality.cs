using Ironweb.Engine.Hosting;
using Ironweb.Game.State;

namespace Ironweb.Desktop.Rendering;

/// <summary>
/// Chooses the quality on the first start, once the stored settings have been read: a software
/// renderer at once, any other after timing a short run of the first frames (drawn at Medium
/// meanwhile). Later starts find the choice stored and this does nothing.
/// </summary>
internal sealed class FirstStartQuality(string rendererName, double budgetMs)
{
    /// <summary>The first frames load shaders and fonts; they are not counted.</summary>
    public const int SkippedFrames = 20;

    public const int MeasuredFrames = 30;

    private readonly double[] _work = new double[MeasuredFrames];
    private int _seen;
    private int _measured;
    private bool _done;
    private bool _storeAfterFrame;

    public string RendererName { get; } = rendererName;

    /// <summary>
    /// Call once before the first frame: a software renderer's choice needs no frames, so even the
    /// first one is drawn at it; writing it down waits until that frame has been shown.
    /// </summary>
    public void BeforeFirstFrame(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_done || !PcSettings.IsLoaded(engine) || !GraphicsPresetPicker.IsSoftwareRenderer(RendererName))
            return;
        _done = true;
        _storeAfterFrame = PcSettings.ChooseGraphicsIfUnset(engine, RendererName, null, budgetMs, storeNow: false);
    }

    /// <summary>Call after every frame with its work in milliseconds.</summary>
    public void AfterFrame(GameEngine engine, double workMs)
    {
        if (_storeAfterFrame)
        {
            _storeAfterFrame = false;
            PcSettings.Store(engine);
        }
        if (_done || !PcSettings.IsLoaded(engine))
            return;
        if (PcSettings.Of(engine).Graphics is not null)
        {
            _done = true;
            return;
        }
        if (GraphicsPresetPicker.IsSoftwareRenderer(RendererName))
        {
            Choose(engine, null);
            return;
        }
        if (++_seen <= SkippedFrames)
            return;
        _work[_measured++] = workMs;
        if (_measured < _work.Length)
            return;
        Array.Sort(_work);
        Choose(engine, _work[_work.Length / 2]);
    }

    private void Choose(GameEngine engine, double? medianMs)
    {
        _done = true;
        PcSettings.ChooseGraphicsIfUnset(engine, RendererName, medianMs, budgetMs);
    }
}
