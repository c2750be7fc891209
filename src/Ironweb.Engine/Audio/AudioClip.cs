namespace Ironweb.Engine.Audio;

/// <summary>
/// A sound held in memory: 32-bit float PCM in -1..1, mono or stereo (interleaved left, right),
/// at a sample rate. Clips are immutable once made and can be shared by any number of players.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int channels, int sampleRate, bool seamlessLoop = false)
        : this(name, channels, sampleRate, seamlessLoop)
    {
        Check(samples, channels);
        _samples = new Lazy<float[]>(samples);
    }

    /// <summary>
    /// A clip whose samples are made the first time anything needs them (its length included),
    /// once, whichever thread asks first; the others wait for it.
    /// </summary>
    public AudioClip(string name, Func<float[]> make, int channels, int sampleRate, bool seamlessLoop = false)
        : this(name, channels, sampleRate, seamlessLoop)
    {
        ArgumentNullException.ThrowIfNull(make);
        _samples = new Lazy<float[]>(() => Check(make(), channels), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private AudioClip(string name, int channels, int sampleRate, bool seamlessLoop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono (1) or stereo (2).");
        if (sampleRate is < 8000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be 8000..192000 Hz.");
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        SeamlessLoop = seamlessLoop;
        _samples = null!;
    }

    private static float[] Check(float[] samples, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length < channels)
            throw new ArgumentException("A clip needs at least one sample frame.", nameof(samples));
        if (samples.Length % channels != 0)
            throw new ArgumentException("A stereo clip needs a whole number of left-right pairs.", nameof(samples));
        return samples;
    }

    /// <summary>Whether the samples have been made.</summary>
    public bool IsMade => _samples.IsValueCreated;

    /// <summary>Makes the samples now if they are not made yet.</summary>
    public void Make() => _ = _samples.Value;

    private Task? _making;

    /// <summary>
    /// Asks for the samples to be made on a worker thread if they are not made yet (once); the
    /// mixer starts a voice of this clip as soon as they are. Costs nothing when already made.
    /// </summary>
    public void Request()
    {
        if (_samples.IsValueCreated || _making is not null)
            return;
        lock (this)
            _making ??= Task.Run(Make);
    }

    /// <summary>
    /// How much louder or quieter than its samples the clip is played (1 = as made): the level
    /// that puts it beside the game's other sounds, from a measurement of its loudness.
    /// </summary>
    public float Gain { get; init; } = 1f;

    /// <summary>The bus the clip is summed in.</summary>
    public AudioBus Bus { get; init; } = AudioBus.Effects;

    /// <summary>While this clip sounds, the music bus steps back (stings, announcements).</summary>
    public bool DucksMusic { get; init; }

    /// <summary>The samples for the mixer (not copied).</summary>
    internal float[] Data => _samples.Value;

    public string Name { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => _samples.Value.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>True when the end runs into the start without a seam, so the clip can repeat.</summary>
    public bool SeamlessLoop { get; }

    /// <summary>The samples (interleaved for stereo); read only.</summary>
    public ReadOnlySpan<float> Samples => _samples.Value;

    public override string ToString() => $"AudioClip \"{Name}\" ({Length:F2} s, {Channels} ch, {SampleRate} Hz)";
}
