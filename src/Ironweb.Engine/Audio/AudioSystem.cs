using System.Numerics;
using System.Runtime.CompilerServices;
using Ironweb.Engine.Hosting;

namespace Ironweb.Engine.Audio;

/// <summary>
/// The audio of one engine: its players, the voices they sound, the master volume and the
/// listener. At the end of every frame voices advance on unscaled time, end when their clip runs
/// out, and get the loudness and pan a device should give them. Whatever device (or none, when
/// headless) is attached, the system keeps a record of what would be heard: <see cref="History"/>.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The record keeps at most this many recent events.</summary>
    public const int HistoryLimit = 4096;

    private readonly GameEngine _engine;
    private readonly List<AudioPlayer> _players = [];
    private readonly List<AudioVoice> _voices = [];
    private readonly Stack<AudioVoice> _spare = new();
    // Room for the whole record from the start: it grows with every sound played, never in play.
    private readonly List<AudioEvent> _history = new(HistoryLimit);
    private readonly Dictionary<string, int> _playCounts = new(StringComparer.Ordinal);
    private long _nextId = 1;
    private float _master = 1f;

    internal AudioSystem(GameEngine engine)
    {
        _engine = engine;
        engine.FrameEnded += OnFrameEnded;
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
        if (!_players.Contains(player))
            _players.Add(player);
    }

    internal void Unregister(AudioPlayer player) => _players.Remove(player);

    internal AudioVoice StartVoice(AudioPlayer? player, AudioClip clip, float volume, bool loop, bool oneShot)
    {
        var voice = _spare.Count > 0 ? _spare.Pop() : new AudioVoice();
        voice.Id = _nextId++;
        voice.Clip = clip;
        voice.Player = player;
        voice.Volume = volume;
        voice.Loop = loop;
        voice.IsOneShot = oneShot;
        voice.IsPaused = false;
        voice.IsFinished = false;
        voice.Position = 0f;
        voice.Pitch = player?.Pitch ?? 1f;
        Mix(voice);
        _voices.Add(voice);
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
            Finish(main);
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
                Finish(v);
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

    private static void Finish(AudioVoice voice) => voice.IsFinished = true;

    private void OnFrameEnded(GameEngine engine)
    {
        var dt = engine.Clock.UnscaledDeltaTime;
        foreach (var voice in _voices)
        {
            if (voice.IsFinished)
                continue;
            if (!voice.IsPaused && voice.Loop && !voice.Clip.IsMade)
            {
                // A loop never ends, so its samples need not be made for it to play on: it
                // wraps round once they are (made on a worker thread, or never without sound).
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
            Mix(voice);
        }
        Sweep();
    }

    /// <summary>Works out how loud and where a voice is heard now.</summary>
    private void Mix(AudioVoice voice)
    {
        var player = voice.Player;
        var volume = Muted || IsSilenced ? 0f : _master * voice.Volume;
        var pan = 0f;
        if (player is not null)
        {
            volume *= player.Mute ? 0f : player.Volume;
            voice.Pitch = player.Pitch;
            if (player.Spatial && Listener.IsAliveListener())
            {
                var ear = Listener!.Transform;
                var offset = player.Transform.Position - ear.Position;
                var distance = offset.Length();
                var min = Math.Max(0.01f, player.MinDistance);
                var max = Math.Max(min + 0.01f, player.MaxDistance);
                var reach = Math.Clamp((max - distance) / (max - min), 0f, 1f);
                volume *= distance <= min ? 1f : reach * reach;
                if (distance > 0.001f)
                    pan = Math.Clamp(Vector3.Dot(offset / distance, ear.Right), -1f, 1f) * 0.8f;
            }
        }
        voice.EffectiveVolume = volume;
        voice.Pan = pan;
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
