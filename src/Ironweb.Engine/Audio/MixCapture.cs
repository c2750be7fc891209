using Ironweb.Engine.Hosting;

namespace Ironweb.Engine.Audio;

/// <summary>
/// Records what an engine's mixer makes, frame by frame, as a device with no sound card would
/// hear it: after each engine frame it renders that frame's unscaled time of signal. For tests,
/// benchmarks and tools; disposing it stops the recording.
/// </summary>
public sealed class MixCapture : IDisposable
{
    private readonly GameEngine _engine;
    private float[] _samples = new float[AudioMixer.SampleRate * 2 * 4];
    private int _count;
    private double _owed;

    public MixCapture(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        // Pulled from now on: voices started from here are followed.
        engine.Audio.Mixer.Render([]);
        engine.FrameEnded += OnFrameEnded;
    }

    /// <summary>Whether the recording keeps its samples (false: the mixer still runs, nothing is kept).</summary>
    public bool Keep { get; set; } = true;

    /// <summary>The recorded signal, interleaved stereo.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _count);

    /// <summary>Sample frames recorded so far.</summary>
    public int FrameCount => _count / 2;

    /// <summary>Forgets what was recorded (the mixer goes on where it was).</summary>
    public void Clear() => _count = 0;

    /// <summary>Renders a given number of frames now (for a quiet run-out after the last engine frame).</summary>
    public void RenderFrames(int frames)
    {
        if (frames <= 0)
            return;
        var need = frames * 2;
        if (!Keep)
        {
            if (_samples.Length < need)
                _samples = new float[need];
            _engine.Audio.Mixer.Render(_samples.AsSpan(0, need));
            return;
        }
        if (_count + need > _samples.Length)
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + need));
        _engine.Audio.Mixer.Render(_samples.AsSpan(_count, need));
        _count += need;
    }

    private void OnFrameEnded(GameEngine engine)
    {
        _owed += engine.Clock.UnscaledDeltaTime * AudioMixer.SampleRate;
        var frames = (int)_owed;
        _owed -= frames;
        RenderFrames(frames);
    }

    public void Dispose() => _engine.FrameEnded -= OnFrameEnded;
}
