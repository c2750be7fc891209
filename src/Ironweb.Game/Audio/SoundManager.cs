using Ironweb.Engine.Audio;
using Ironweb.Game.State;

namespace Ironweb.Game.Audio;

/// <summary>
/// All music and effects go through here: one looping music player and one effects player.
/// The player's switches in the saved record are applied by the screens, which choose what to
/// call; the manager's own flags stay on unless its setters are used.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string SoundSettingsKey = "sounds_settings_key";

    private AudioClip? _defaultBGClip;
    private bool _soundEnabled = true;
    private bool _effectEnabled = true;
    private bool _musicEnabled = true;
    private AudioPlayer _BGAudioSource = null!;
    private AudioPlayer _FGAudioSource = null!;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;

    protected override void OnCreate()
    {
        _FGAudioSource = Object.AddComponent<AudioPlayer>();
        Object.Name = Object.Name + " FG";
        _BGAudioSource = Object.AddComponent<AudioPlayer>();
        Object.Name = Object.Name.EndsWith(" FG", StringComparison.Ordinal) ? Object.Name[..^3] + " BG" : Object.Name + " BG";
        var stored = Engine.Prefs.GetString(SoundSettingsKey, _soundEnabled ? "True" : "False");
        // Anything but a boolean word leaves the master flag on.
        if (bool.TryParse(stored.Trim(), out var enabled))
            _soundEnabled = enabled;
    }

    /// <summary>Plays a clip once on the effects player, over whatever it is playing.</summary>
    public void PlayEffect(AudioClip? clip)
    {
        if (_effectEnabled && clip is not null)
            _FGAudioSource.PlayOneShot(clip);
    }

    /// <summary>Makes the effects player's own clip the given one, looping or not, and starts it.</summary>
    public void PlayEffect(AudioClip? clip, bool status)
    {
        _FGAudioSource.Clip = clip;
        _FGAudioSource.Loop = status;
        _FGAudioSource.Play();
    }

    public void PlayVocal(AudioClip? clip)
    {
        if (!_soundEnabled || clip is null)
            return;
        _FGAudioSource.Stop();
        _FGAudioSource.Clip = clip;
        _FGAudioSource.Play();
    }

    /// <summary>Stops the effects player and every one-off sound on it.</summary>
    public void StopEffect(AudioClip? clip = null)
    {
        _FGAudioSource.Stop();
    }

    /// <summary>Loops a clip on the music player from its start (also when it was already playing).</summary>
    public void PlayBackgroundMusic(AudioClip? clip)
    {
        if (!_musicEnabled || clip is null)
            return;
        _BGAudioSource.Clip = clip;
        _BGAudioSource.Loop = true;
        _BGAudioSource.Stop();
        _BGAudioSource.Play();
    }

    /// <summary>Loads a clip into the music player and stops it; guarded by the master flag.</summary>
    public void StopBackgroundMusic(AudioClip? clip)
    {
        if (!_soundEnabled || clip is null)
            return;
        _BGAudioSource.Clip = clip;
        _BGAudioSource.Loop = true;
        _BGAudioSource.Stop();
    }

    public bool IsEffectsPlaying => _FGAudioSource.IsPlaying;

    /// <summary>The music player (for tests and the audio device).</summary>
    public AudioPlayer MusicPlayer => _BGAudioSource;

    /// <summary>The effects player.</summary>
    public AudioPlayer EffectsPlayer => _FGAudioSource;

    public bool EnableSounds
    {
        get => _soundEnabled;
        set
        {
            _soundEnabled = value;
            _BGAudioSource.Enabled = value;
            _FGAudioSource.Enabled = value;
        }
    }

    public bool MusicEnabled
    {
        get => _musicEnabled;
        set
        {
            _musicEnabled = value;
            _BGAudioSource.Enabled = value;
        }
    }

    public bool EffectsEnabled
    {
        get => _effectEnabled;
        set
        {
            _effectEnabled = value;
            _FGAudioSource.Enabled = value;
        }
    }

    public float EffectsVolume
    {
        set
        {
            _effectsVolume = Math.Max(0f, value);
            _FGAudioSource.Volume = Math.Min(1f, _effectsVolume);
        }
    }

    public float MusicVolume
    {
        set
        {
            _musicVolume = Math.Max(0f, value);
            _BGAudioSource.Volume = Math.Min(1f, _musicVolume);
        }
    }

    public AudioClip? DefaultBGClip
    {
        get => _defaultBGClip;
        set => _defaultBGClip = value;
    }

    public void Play()
    {
        if (_defaultBGClip is null)
        {
            Log.Warning("Default Audio Clip is required for SoundManager ");
            return;
        }
        PlayBackgroundMusic(_defaultBGClip);
    }

    public void Pause() => EnableSounds = false;

    public void Resume() => EnableSounds = true;

    public void PauseAndResume()
    {
        var manager = GameManager.instance;
        _BGAudioSource.Enabled = manager?.musicStatus ?? false;
        _FGAudioSource.Enabled = manager?.soundStatus ?? false;
    }

    public void PersistSetting()
    {
        Engine.Prefs.SetString(SoundSettingsKey, _soundEnabled ? "True" : "False");
        Engine.Prefs.Flush();
    }
}
