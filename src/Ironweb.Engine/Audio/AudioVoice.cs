namespace Ironweb.Engine.Audio;

/// <summary>
/// One sounding clip: a player's main clip or one of its overlapping one-shots. The engine keeps
/// its position and its loudness; an output device follows what it says.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice() { }

    /// <summary>Unique for the life of the engine; a device tells voices apart by it.</summary>
    public long Id { get; internal set; }

    public AudioClip Clip { get; internal set; } = null!;

    public AudioPlayer? Player { get; internal set; }

    /// <summary>The voice's own volume (the one-shot's volume; 1 for a main clip).</summary>
    public float Volume { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    public bool IsOneShot { get; internal set; }

    public bool IsPaused { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    /// <summary>Master, bus, clip, player and voice volume with distance falloff, 0 when muted: what the device should play at.</summary>
    public float EffectiveVolume { get; internal set; }

    /// <summary>-1 (left) .. 1 (right).</summary>
    public float Pan { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    /// <summary>The low-pass the voice is heard through, in Hz (18 kHz and up: open); lower when its source is behind the ears.</summary>
    public float Cutoff { get; internal set; } = 20000f;

    /// <summary>Paused by <see cref="AudioSystem.PauseLevel"/>, to be resumed with the level.</summary>
    internal bool HeldByLevelPause { get; set; }

    /// <summary>True once it has ended or been stopped.</summary>
    public bool IsFinished { get; internal set; }
}
