using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, optionally looping) and any
/// number of overlapping one-shots. A player that is switched off or whose object is hidden is
/// silent: what it was playing stops, and it will not start anything until it is active again.
/// Sound runs on unscaled time (it goes on while the game is paused unless paused itself).
/// </summary>
public sealed class AudioPlayer : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioSystem? _system;

    /// <summary>The main clip; given one, its samples are made ahead on a worker thread if they are not yet.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            value?.Request();
        }
    }

    private AudioClip? _clip;

    /// <summary>Whether the main clip repeats.</summary>
    public bool Loop { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed (and so pitch), 0.1..4.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 4f);
    }

    /// <summary>Keeps playing but is heard at volume 0.</summary>
    public bool Mute { get; set; }

    /// <summary>Starts the main clip each time the player becomes active.</summary>
    public bool PlayOnShown { get; set; }

    /// <summary>Heard quieter with distance from the listener and panned to its side.</summary>
    public bool Spatial { get; set; }

    /// <summary>Within this distance a spatial player is heard at full volume.</summary>
    public float MinDistance { get; set; } = 2f;

    /// <summary>Beyond this distance a spatial player is not heard.</summary>
    public float MaxDistance { get; set; } = 30f;

    /// <summary>How fast a spatial player falls off past <see cref="MinDistance"/>: its volume is (min / distance) to this power (1: inverse distance).</summary>
    public float Rolloff
    {
        get => _rolloff;
        set => _rolloff = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 4f);
    }

    private float _rolloff = 1f;

    internal AudioVoice? Main { get; set; }

    /// <summary>Where the player sits in the engine's list of players (-1 when it is not in it).</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>True while the main clip sounds (not paused, not ended).</summary>
    public bool IsPlaying => Main is { IsFinished: false, IsPaused: false };

    /// <summary>True while paused with something to resume.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the main clip (0 when nothing plays).</summary>
    public float Time => Main is { IsFinished: false } main ? main.Position : 0f;

    private AudioSystem System => _system ??= AudioSystem.For(Engine);

    /// <summary>Starts the main clip from the beginning (stopping it first if it was playing).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip is null)
            return;
        System.StopMain(this);
        IsPaused = false;
        System.StartVoice(this, Clip, 1f, Loop, oneShot: false);
    }

    /// <summary>Starts the main clip at a time into it (wrapped for a loop): a layer joined on another's beat.</summary>
    public void PlayFrom(float seconds)
    {
        if (!IsActiveAndEnabled || Clip is null)
            return;
        System.StopMain(this);
        IsPaused = false;
        System.StartVoice(this, Clip, 1f, Loop, oneShot: false, Math.Max(0f, float.IsFinite(seconds) ? seconds : 0f));
    }

    /// <summary>Plays a clip once over whatever else this player is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
            return;
        System.StartVoice(this, clip, Math.Clamp(volume, 0f, 1f), loop: false, oneShot: true);
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        IsPaused = false;
        if (_system is not null)
            _system.StopAll(this);
    }

    /// <summary>Holds everything this player sounds where it is.</summary>
    public void Pause()
    {
        if (_system is null || IsPaused || !_system.SetPaused(this, true))
            return;
        IsPaused = true;
    }

    public void UnPause()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        _system?.SetPaused(this, false);
    }

    /// <summary>Runs when the player is first shown: it joins the engine's audio.</summary>
    protected internal override void OnCreate() => System.Register(this);

    /// <summary>Runs when the player becomes active: plays if asked to.</summary>
    protected internal override void OnShown()
    {
        if (PlayOnShown)
            Play();
    }

    /// <summary>Runs when the player stops being active: it falls silent.</summary>
    protected internal override void OnHidden() => Stop();

    /// <summary>Runs when the player goes: it leaves the engine's audio.</summary>
    protected internal override void OnDestroyed()
    {
        Stop();
        _system?.Unregister(this);
    }
}
