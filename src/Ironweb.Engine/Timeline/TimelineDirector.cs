using System.Reflection;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Timeline;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on scaled time (at a time scale of 0 it stands still).
/// Every frame it poses the tracks at the current moment and fires the signals that time has
/// passed, each exactly once per play, in time order, even when one frame jumps over several;
/// a signal at the very end fires as the timeline ends.
/// </summary>
public sealed class TimelineDirector : Component
{
    private int _nextSignal;

    public TimelineAsset? Asset { get; set; }

    /// <summary>Starts playing from the beginning whenever the director becomes active.</summary>
    public bool PlayOnShown { get; set; }

    /// <summary>Seconds into the timeline.</summary>
    public float Time { get; private set; }

    public bool IsPlaying { get; private set; }

    public float Duration => Asset?.Duration ?? 0f;

    /// <summary>Raised when play reaches the end (not on <see cref="Stop"/>).</summary>
    public event Action<TimelineDirector>? Finished;

    /// <summary>Plays from the beginning (starting over when already playing).</summary>
    public void Play()
    {
        if (Asset is null)
            throw new InvalidOperationException($"The timeline director on \"{Object.Name}\" has no asset to play.");
        if (IsPlaying)
            EndTracks();
        Time = 0f;
        _nextSignal = 0;
        IsPlaying = true;
        foreach (var track in Asset.Tracks)
            track.Begin();
        Advance(0f);
    }

    /// <summary>Stops where it is; the camera gives the view back. Signals not reached do not fire.</summary>
    public void Stop()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        EndTracks();
    }

    /// <summary>
    /// Jumps to the end as if the rest had played at once: the tracks take their last pose, the
    /// signals not reached yet fire in order, and the director finishes. Nothing when not playing.
    /// </summary>
    public void SkipToEnd()
    {
        if (IsPlaying && Asset is not null)
            Advance(Asset.Duration - Time + 1f);
    }

    /// <summary>Starts playing when asked to play on being shown.</summary>
    protected internal override void OnShown()
    {
        if (PlayOnShown && Asset is not null)
            Play();
    }

    /// <summary>A hidden director stops.</summary>
    protected internal override void OnHidden() => Stop();

    /// <summary>Every frame: moves on by this frame's scaled time.</summary>
    protected internal override void OnFrame()
    {
        if (!IsPlaying)
            return;
        var dt = Clock.DeltaTime;
        if (dt > 0f)
            Advance(dt);
    }

    private void Advance(float dt)
    {
        var asset = Asset!;
        var duration = asset.Duration;
        Time = MathF.Min(duration, Time + dt);
        // An indexed loop: a foreach over the read-only list would box its enumerator every frame.
        var tracks = asset.Tracks;
        for (var i = 0; i < tracks.Count; i++)
            tracks[i].Evaluate(Time);
        var ended = Time >= duration;
        var signals = asset.Signals;
        while (IsPlaying && _nextSignal < signals.Count && (signals[_nextSignal].Time <= Time || ended))
        {
            var signal = signals[_nextSignal++];
            Fire(signal);
        }
        if (ended && IsPlaying && Asset == asset)
        {
            IsPlaying = false;
            EndTracks();
            Finished?.Invoke(this);
        }
    }

    private void Fire(TimelineSignal signal)
    {
        if (signal.Target.IsDestroyed)
            return;
        try
        {
            signal.Method.Invoke(signal.Target, null);
        }
        catch (TargetInvocationException ex)
        {
            Log.Error($"{this}: signal \"{signal.Operation}\" at {signal.Time}s: {ex.InnerException ?? ex}");
            Engine.CountError();
        }
    }

    private void EndTracks()
    {
        if (Asset is null)
            return;
        foreach (var track in Asset.Tracks)
            track.End();
    }
}
