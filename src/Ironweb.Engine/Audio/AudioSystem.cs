using System.Numerics;
using System.Runtime.CompilerServices;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Audio;

/// <summary>
/// The audio of one engine: its players, the voices they sound, the master volume and the
/// listener. At the end of every frame voices advance on unscaled time, end when their clip runs
/// out, and get the loudness and pan a device should give them. Whatever device (or none, when
/// headless) is attached, the system keeps a record of what would be heard: <see cref="History"/>,
/// and its <see cref="Mixer"/> makes the signal itself.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The record keeps at most this many recent events.</summary>
    public const int HistoryLimit = 4096;

    /// <summary>At most this many voices of one clip sound at once; a further one takes the place of the quietest.</summary>
    public const int VoicesPerClip = 6;

    /// <summary>At most this many voices sound at once; a further one takes the place of the quietest one-shot.</summary>
    public const int VoiceLimit = 40;

    /// <summary>How much quieter a source straight behind the ears is heard (as a gain, about -3 dB).</summary>
    public const float BehindGain = 0.7f;

    /// <summary>The low-pass a source straight behind the ears is heard through.</summary>
    public const float BehindCutoffHz = 3000f;

    private readonly GameEngine _engine;
    private readonly List<AudioPlayer> _players = [];
    private readonly List<AudioVoice> _voices = [];
    private readonly Stack<AudioVoice> _spare = new();
    // Room for the whole record from the start: it grows with every sound played, never in play.
    private readonly List<AudioEvent> _history = new(HistoryLimit);
    // Room for every clip the game has, so a clip's first play makes nothing.
    private readonly Dictionary<string, int> _playCounts = new(64, StringComparer.Ordinal);
    private long _nextId = 1;
    private readonly float[] _buses = [1f, 1f, 1f, 1f];
    private float _master = 1f;

    internal AudioSystem(GameEngine engine)
    {
        _engine = engine;
        engine.FrameEnded += OnFrameEnded;
    }

    /// <summary>Makes the signal of what sounds; a device or an offline capture pulls it.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>A bus's volume 0..1.</summary>
    public float BusVolume(AudioBus bus) => _buses[(int)bus];

    public void SetBusVolume(AudioBus bus, float volume) => _buses[(int)bus] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>True between <see cref="PauseLevel"/> and <see cref="ResumeLevel"/>.</summary>
    public bool LevelPaused { get; private set; }

    /// <summary>
    /// Holds every sound of play where it is (effects, music, ambience; interface sounds go on,
    /// and sounds started meanwhile play), until <see cref="ResumeLevel"/>.
    /// </summary>
    public void PauseLevel()
    {
        if (LevelPaused)
            return;
        LevelPaused = true;
        foreach (var v in _voices)
        {
            if (v.IsFinished || v.IsPaused || v.Clip.Bus == AudioBus.Interface)
                continue;
            v.IsPaused = true;
            v.HeldByLevelPause = true;
            Record(AudioEventKind.Pause, v.Clip.Name, v.Player);
            Mix(v);
        }
    }

    /// <summary>Resumes what <see cref="PauseLevel"/> held.</summary>
    public void ResumeLevel()
    {
        if (!LevelPaused)
            return;
        LevelPaused = false;
        foreach (var v in _voices)
        {
            if (!v.HeldByLevelPause)
                continue;
            v.HeldByLevelPause = false;
            if (v.IsFinished || (v.Player is { IsPaused: true }))
                continue;
            v.IsPaused = false;
            Record(AudioEventKind.UnPause, v.Clip.Name, v.Player);
            Mix(v);
        }
    }

    /// <summary>The audio of an engine (<see cref="GameEngine.Audio"/>), made on first use.</summary>
    public static AudioSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Audio;
    }

    /// <summary>Overall volume 0..1.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Everything is heard at volume 0 (and keeps playing).</summary>
    public bool Muted { get; set; }

    public SoundListener? Listener { get; internal set; }

    /// <summary>The listener most recently switched off; while it stays off and its scene lasts, nothing is heard.</summary>
    internal SoundListener? SwitchedOffListener { get; set; }

    /// <summary>True while the scene's listener is switched off: every voice is mixed at volume 0 (and keeps playing).</summary>
    public bool IsSilenced => SwitchedOffListener is { IsDestroyed: false, Enabled: false };

    /// <summary>Players created and not yet destroyed.</summary>
    public IReadOnlyList<AudioPlayer> Players => _players;

    /// <summary>What sounds now, paused voices included.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>What has been played, stopped, paused and resumed, oldest first (the latest <see cref="HistoryLimit"/>).</summary>
    public IReadOnlyList<AudioEvent> History => _history;

    /// <summary>How many times a clip has been started (main or one-shot) since the engine began.</summary>
    public int PlayCount(string clipName) => _playCounts.TryGetValue(clipName, out var n) ? n : 0;

    /// <summary>Starts a clip with no player (interface sounds, stings), heard everywhere at full position.</summary>
    public AudioVoice PlayGlobal(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return StartVoice(null, clip, Math.Clamp(volume, 0f, 1f), loop: false, oneShot: true);
    }

    internal void Register(AudioPlayer player)
    {
        if (player.Slot >= 0)
            return;
        player.Slot = _players.Count;
        _players.Add(player);
    }

    /// <summary>Takes a player out of the list by its slot: the last one moves into it, nothing is searched.</summary>
    internal void Unregister(AudioPlayer player)
    {
        var slot = player.Slot;
        if (slot < 0 || slot >= _players.Count || !ReferenceEquals(_players[slot], player))
            return;
        var last = _players[^1];
        _players[slot] = last;
        last.Slot = slot;
        _players.RemoveAt(_players.Count - 1);
        player.Slot = -1;
    }

    internal AudioVoice StartVoice(AudioPlayer? player, AudioClip clip, float volume, bool loop, bool oneShot, float startAt = 0f)
    {
        MakeRoomFor(clip);
        // The first voice makes room for as many as can sound at once, so voices started in play make nothing.
        if (_nextId == 1)
        {
            _voices.Capacity = Math.Max(_voices.Capacity, VoiceLimit * 2);
            for (var i = 0; i < VoiceLimit * 2; i++)
                _spare.Push(new AudioVoice());
        }
        var voice = _spare.Count > 0 ? _spare.Pop() : new AudioVoice();
        voice.Id = _nextId++;
        voice.Clip = clip;
        voice.Player = player;
        voice.Volume = volume;
        voice.Loop = loop;
        voice.IsOneShot = oneShot;
        voice.IsPaused = false;
        voice.IsFinished = false;
        voice.Position = startAt;
        voice.Pitch = player?.Pitch ?? 1f;
        voice.HeldByLevelPause = false;
        Mix(voice);
        _voices.Add(voice);
        Mixer.Started(voice, crossfadeIn: clip.Bus == AudioBus.Music && Mixer.MusicIsFading);
        if (player is not null && !oneShot)
            player.Main = voice;
        _playCounts[clip.Name] = PlayCount(clip.Name) + 1;
        Record(oneShot ? AudioEventKind.OneShot : AudioEventKind.Play, clip.Name, player);
        return voice;
    }

    internal void StopMain(AudioPlayer player)
    {
        if (player.Main is { IsFinished: false } main)
        {
            Record(AudioEventKind.Stop, main.Clip.Name, player);
            Stop(main);
        }
        player.Main = null;
    }

    internal void StopAll(AudioPlayer player)
    {
        foreach (var v in _voices)
        {
            if (ReferenceEquals(v.Player, player) && !v.IsFinished)
            {
                Record(AudioEventKind.Stop, v.Clip.Name, player);
                Stop(v);
            }
        }
        player.Main = null;
        Sweep();
    }

    internal bool SetPaused(AudioPlayer player, bool paused)
    {
        var any = false;
        foreach (var v in _voices)
        {
            if (ReferenceEquals(v.Player, player) && !v.IsFinished && v.IsPaused != paused)
            {
                v.IsPaused = paused;
                any = true;
                Record(paused ? AudioEventKind.Pause : AudioEventKind.UnPause, v.Clip.Name, player);
            }
        }
        return any;
    }

    private void Record(AudioEventKind kind, string clip, AudioPlayer? player)
    {
        if (_history.Count >= HistoryLimit)
            _history.RemoveRange(0, HistoryLimit / 4);
        _history.Add(new AudioEvent(kind, clip, player?.Object.Name ?? "", _engine.Clock.UnscaledTime));
    }

    /// <summary>Cut short: the mixer fades it out.</summary>
    private void Stop(AudioVoice voice)
    {
        voice.IsFinished = true;
        Mixer.Ended(voice, stopped: true);
    }

    /// <summary>Ran to its end: the mixer plays it out to its last sample.</summary>
    private void Finish(AudioVoice voice)
    {
        voice.IsFinished = true;
        Mixer.Ended(voice, stopped: false);
    }

    /// <summary>
    /// Keeps the voices of one clip and of all clips within their limits: the quietest voice of
    /// the clip, or the quietest one-shot overall, gives way (fading out) to the new one.
    /// </summary>
    private void MakeRoomFor(AudioClip clip)
    {
        var sameClip = 0;
        var live = 0;
        AudioVoice? quietestSame = null;
        AudioVoice? quietestShot = null;
        foreach (var v in _voices)
        {
            if (v.IsFinished)
                continue;
            live++;
            if (ReferenceEquals(v.Clip, clip))
            {
                sameClip++;
                if (quietestSame is null || v.EffectiveVolume < quietestSame.EffectiveVolume)
                    quietestSame = v;
            }
            if (v.IsOneShot && (quietestShot is null || v.EffectiveVolume < quietestShot.EffectiveVolume))
                quietestShot = v;
        }
        var victim = sameClip >= VoicesPerClip ? quietestSame : live >= VoiceLimit ? quietestShot : null;
        if (victim is null)
            return;
        Record(AudioEventKind.Stop, victim.Clip.Name, victim.Player);
        Stop(victim);
        if (victim.Player is { } p && ReferenceEquals(p.Main, victim))
            p.Main = null;
    }

    private void OnFrameEnded(GameEngine engine)
    {
        var dt = engine.Clock.UnscaledDeltaTime;
        var ear = Ears;
        foreach (var voice in _voices)
        {
            if (voice.IsFinished)
                continue;
            if (!voice.IsPaused && !voice.Clip.IsMade)
            {
                // Its samples are being made on a worker thread (asked for when it started): the
                // frame does not wait for them; the voice runs on and ends once its length is known.
                voice.Position += dt * voice.Pitch;
            }
            else if (!voice.IsPaused)
            {
                var length = voice.Clip.Length;
                var pos = voice.Position + (dt * voice.Pitch);
                if (pos >= length)
                {
                    if (voice.Loop && length > 0f)
                    {
                        pos %= length;
                    }
                    else
                    {
                        Finish(voice);
                        if (voice.Player is { } p && ReferenceEquals(p.Main, voice))
                            p.Main = null;
                        continue;
                    }
                }
                voice.Position = pos;
            }
            Mix(voice, ear);
        }
        Sweep();
    }

    /// <summary>
    /// The ears spatial players are heard from: the scene's listener; while there is none (the
    /// player hidden behind a hint camera or a cinematic), the view that is shown.
    /// </summary>
    public Transform? Ears
    {
        get
        {
            if (Listener.IsAliveListener())
                return Listener!.Transform;
            if (_engine.Cinematic.Active is { } shot)
                return shot.Transform;
            return Camera.FindMain(_engine)?.Transform;
        }
    }

    /// <summary>Works out how loud, where and how dull a voice is heard now.</summary>
    private void Mix(AudioVoice voice) => Mix(voice, Ears);

    private void Mix(AudioVoice voice, Transform? ear)
    {
        var player = voice.Player;
        var volume = Muted || IsSilenced ? 0f : _master * _buses[(int)voice.Clip.Bus] * voice.Volume * voice.Clip.Gain;
        var pan = 0f;
        var cutoff = 20000f;
        if (player is not null)
        {
            volume *= player.Mute ? 0f : player.Volume;
            voice.Pitch = player.Pitch;
            if (player.Spatial && ear is not null)
            {
                var offset = player.Transform.Position - ear.Position;
                var distance = offset.Length();
                var min = Math.Max(0.01f, player.MinDistance);
                var max = Math.Max(min + 0.01f, player.MaxDistance);
                // Falls off by a power of the distance, and to nothing over the last quarter of the range.
                var edge = Math.Clamp((max - distance) / (0.25f * (max - min)), 0f, 1f);
                volume *= distance <= min ? 1f : MathF.Pow(min / distance, player.Rolloff) * edge * edge * (3f - (2f * edge));
                if (distance > 0.001f)
                {
                    var direction = offset / distance;
                    pan = Math.Clamp(Vector3.Dot(direction, ear.Right), -1f, 1f) * 0.8f;
                    // Behind: a little quieter and duller, growing from the side to straight behind.
                    var behind = Math.Clamp(-Vector3.Dot(direction, ear.Forward), 0f, 1f);
                    volume *= 1f - ((1f - BehindGain) * behind);
                    cutoff = 20000f * MathF.Pow(BehindCutoffHz / 20000f, behind);
                }
            }
        }
        voice.EffectiveVolume = volume;
        voice.Pan = pan;
        voice.Cutoff = cutoff;
    }

    private void Sweep()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.IsFinished)
                continue;
            _voices.RemoveAt(i);
            v.Player = null;
            _spare.Push(v);
        }
    }
}

internal static class ListenerLiveness
{
    public static bool IsAliveListener(this SoundListener? listener) => listener is not null && listener.IsActiveAndEnabled;
}
