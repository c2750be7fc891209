using System.Runtime.InteropServices;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Hosting;
using Raylib_cs;

namespace Ironweb.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on the sound card through raylib. Each clip is uploaded once:
/// one-shots and clips that end play from a small pool of sound aliases (so they overlap), looping
/// clips stream as music that wraps without a gap. <see cref="Update"/> makes the device follow the
/// engine: new voices start, finished ones stop, volume, pan, pitch and pause follow along.
/// Without a sound card (or with --mute) it stays silent and touches no audio call at all.
/// </summary>
public sealed class RaylibAudioOutput : IDisposable
{
    /// <summary>At most this many copies of one clip sound at once; a further one cuts off the oldest.</summary>
    public const int MaxOverlapPerClip = 8;

    private readonly AudioSystem _audio;
    private readonly Dictionary<AudioClip, ClipOnDevice> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Playing> _playing = [];
    private readonly List<long> _gone = [];
    private long _frame;
    private bool _disposed;

    private RaylibAudioOutput(GameEngine engine, bool ready)
    {
        _audio = AudioSystem.For(engine);
        IsReady = ready;
    }

    /// <summary>Sounds started on the device and not yet stopped (for checks and the debug overlay).</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>True when a sound card is open and sounds are heard.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Opens the sound card (after the window is open); silent when muted or when there is no device.</summary>
    public static RaylibAudioOutput Open(GameEngine engine, bool mute)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (mute)
        {
            engine.Log.Info("Sound is off (--mute).");
            return new RaylibAudioOutput(engine, ready: false);
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Warning("No audio device is available; the game runs silent.");
            return new RaylibAudioOutput(engine, ready: false);
        }
        // The engine folds its master volume into every voice's volume.
        Raylib.SetMasterVolume(1f);
        engine.Log.Info("Audio device open.");
        return new RaylibAudioOutput(engine, ready: true);
    }

    /// <summary>Brings the device in line with the engine's voices; once a frame, after the engine's frame.</summary>
    public void Update()
    {
        if (!IsReady || _disposed)
            return;
        _frame++;

        var voices = _audio.Voices;
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.IsFinished)
                continue;
            if (!_playing.TryGetValue(voice.Id, out var playing))
            {
                // A loop whose samples are still being made joins in once they are, rather than
                // holding the frame up for them.
                if (voice.Loop && !voice.Clip.IsMade)
                    continue;
                playing = Start(voice);
                _playing[voice.Id] = playing;
            }
            playing.SeenFrame = _frame;
            Follow(playing, voice);
        }

        _gone.Clear();
        foreach (var (id, playing) in _playing)
        {
            if (playing.SeenFrame != _frame)
                _gone.Add(id);
        }
        foreach (var id in _gone)
        {
            Stop(_playing[id]);
            _playing.Remove(id);
        }

        // Streams are topped up by hand every frame.
        foreach (var playing in _playing.Values)
        {
            if (playing.IsMusic)
                Raylib.UpdateMusicStream(playing.Music);
        }
    }

    private Playing Start(AudioVoice voice)
    {
        var clip = Upload(voice.Clip);
        var playing = new Playing { Clip = clip, Volume = -1f, Pan = -2f, Pitch = -1f };
        if (voice.Loop)
        {
            var music = clip.OpenMusic();
            if (!Raylib.IsMusicValid(music))
            {
                // A clip the device cannot stream stays silent rather than stopping the game.
                playing.Evicted = true;
                return playing;
            }
            playing.IsMusic = true;
            playing.Music = music;
            playing.Music.Looping = true;
            Raylib.PlayMusicStream(playing.Music);
        }
        else
        {
            if (!clip.CanPlay)
            {
                playing.Evicted = true;
                return playing;
            }
            playing.AliasIndex = clip.TakeAlias(playing);
            playing.Alias = clip.AliasAt(playing.AliasIndex);
            Raylib.PlaySound(playing.Alias);
        }
        return playing;
    }

    private static void Follow(Playing playing, AudioVoice voice)
    {
        if (playing.Evicted)
            return;
        var volume = Math.Clamp(voice.EffectiveVolume, 0f, 1f);
        // raylib 5.5 pans from 1 (left) through 0.5 (centre) to 0 (right).
        var pan = Math.Clamp(0.5f - (voice.Pan * 0.5f), 0f, 1f);
        var pitch = voice.Pitch;
        if (playing.IsMusic)
        {
            if (MathF.Abs(volume - playing.Volume) > 0.002f)
                Raylib.SetMusicVolume(playing.Music, volume);
            if (MathF.Abs(pan - playing.Pan) > 0.002f)
                Raylib.SetMusicPan(playing.Music, pan);
            if (MathF.Abs(pitch - playing.Pitch) > 0.002f)
                Raylib.SetMusicPitch(playing.Music, pitch);
            if (voice.IsPaused != playing.Paused)
            {
                if (voice.IsPaused)
                    Raylib.PauseMusicStream(playing.Music);
                else
                    Raylib.ResumeMusicStream(playing.Music);
            }
        }
        else
        {
            if (MathF.Abs(volume - playing.Volume) > 0.002f)
                Raylib.SetSoundVolume(playing.Alias, volume);
            if (MathF.Abs(pan - playing.Pan) > 0.002f)
                Raylib.SetSoundPan(playing.Alias, pan);
            if (MathF.Abs(pitch - playing.Pitch) > 0.002f)
                Raylib.SetSoundPitch(playing.Alias, pitch);
            if (voice.IsPaused != playing.Paused)
            {
                if (voice.IsPaused)
                    Raylib.PauseSound(playing.Alias);
                else
                    Raylib.ResumeSound(playing.Alias);
            }
        }
        playing.Volume = volume;
        playing.Pan = pan;
        playing.Pitch = pitch;
        playing.Paused = voice.IsPaused;
    }

    private static void Stop(Playing playing)
    {
        if (playing.Evicted && !playing.IsMusic)
            return;
        if (playing.IsMusic)
        {
            Raylib.StopMusicStream(playing.Music);
            Raylib.UnloadMusicStream(playing.Music);
        }
        else
        {
            if (playing.Clip.Owner(playing.AliasIndex) == playing)
            {
                Raylib.StopSound(playing.Alias);
                playing.Clip.Release(playing.AliasIndex);
            }
        }
    }

    private ClipOnDevice Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var uploaded))
            return uploaded;
        uploaded = new ClipOnDevice(clip);
        _clips[clip] = uploaded;
        return uploaded;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!IsReady)
            return;
        foreach (var playing in _playing.Values)
        {
            if (playing.IsMusic)
            {
                Raylib.StopMusicStream(playing.Music);
                Raylib.UnloadMusicStream(playing.Music);
            }
        }
        _playing.Clear();
        foreach (var clip in _clips.Values)
            clip.Unload();
        _clips.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }

    internal sealed class Playing
    {
        public ClipOnDevice Clip = null!;
        public bool IsMusic;
        public Music Music;
        public Sound Alias;
        public int AliasIndex;
        public bool Paused;
        public float Volume;
        public float Pan;
        public float Pitch;
        public long SeenFrame;
        public long StartedOrder;

        /// <summary>Cut off to make room for a newer copy of its clip; it stays silent until its voice ends.</summary>
        public bool Evicted;
    }

    /// <summary>One clip on the device: its sound and aliases for one-shots, its WAV bytes for looping streams.</summary>
    internal sealed unsafe class ClipOnDevice
    {
        private static readonly byte[] WavType = ".wav\0"u8.ToArray();
        private readonly AudioClip _clip;
        private readonly List<Sound> _aliases = [];
        private readonly List<Playing?> _owners = [];
        private Sound _sound;
        private bool _soundLoaded;
        private byte* _wav;
        private int _wavLength;
        private long _order;

        public ClipOnDevice(AudioClip clip) => _clip = clip;

        public Playing? Owner(int index) => index >= 0 && index < _owners.Count ? _owners[index] : null;

        public void Release(int index) => _owners[index] = null;

        public Sound AliasAt(int index) => _aliases[index];

        /// <summary>False when the device refused the clip's sound.</summary>
        public bool CanPlay
        {
            get
            {
                EnsureSound();
                return Raylib.IsSoundValid(_sound);
            }
        }

        /// <summary>A copy of the sound for <paramref name="playing"/>: a free alias, a new one, or the oldest cut off.</summary>
        public int TakeAlias(Playing playing)
        {
            EnsureSound();
            var index = -1;
            for (var i = 0; i < _owners.Count; i++)
            {
                if (_owners[i] is null || !Raylib.IsSoundPlaying(_aliases[i]))
                {
                    index = i;
                    break;
                }
            }
            if (index < 0 && _aliases.Count < MaxOverlapPerClip)
            {
                _aliases.Add(Raylib.LoadSoundAlias(_sound));
                _owners.Add(null);
                index = _aliases.Count - 1;
            }
            if (index < 0)
            {
                index = 0;
                for (var i = 1; i < _owners.Count; i++)
                {
                    if (_owners[i]!.StartedOrder < _owners[index]!.StartedOrder)
                        index = i;
                }
                var victim = _owners[index]!;
                victim.Evicted = true;
                Raylib.StopSound(_aliases[index]);
            }
            else if (_owners[index] is { } previous)
            {
                // Its copy already ran out on the device; the voice will end in the engine shortly.
                previous.Evicted = true;
            }
            playing.StartedOrder = ++_order;
            _owners[index] = playing;
            return index;
        }

        public Music OpenMusic()
        {
            EnsureWav();
            fixed (byte* type = WavType)
                return Raylib.LoadMusicStreamFromMemory((sbyte*)type, _wav, _wavLength);
        }

        private void EnsureSound()
        {
            if (_soundLoaded)
                return;
            var samples = _clip.Samples;
            var data = (float*)NativeMemory.Alloc((nuint)(samples.Length * sizeof(float)));
            try
            {
                samples.CopyTo(new Span<float>(data, samples.Length));
                var wave = new Wave
                {
                    SampleCount = (uint)_clip.FrameCount, // raylib counts frames here, whatever the binding calls it
                    SampleRate = (uint)_clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)_clip.Channels,
                    Data = data,
                };
                _sound = Raylib.LoadSoundFromWave(wave);
                _soundLoaded = true;
            }
            finally
            {
                NativeMemory.Free(data);
            }
        }

        /// <summary>The clip as a 16-bit WAV file in native memory, kept while streams read it.</summary>
        private void EnsureWav()
        {
            if (_wav is not null)
                return;
            _wavLength = WavEncoder.SizeOf(_clip);
            _wav = (byte*)NativeMemory.Alloc((nuint)_wavLength);
            WavEncoder.Write(_clip, new Span<byte>(_wav, _wavLength));
        }

        public void Unload()
        {
            foreach (var alias in _aliases)
            {
                Raylib.StopSound(alias);
                Raylib.UnloadSoundAlias(alias);
            }
            _aliases.Clear();
            _owners.Clear();
            if (_soundLoaded)
            {
                Raylib.UnloadSound(_sound);
                _soundLoaded = false;
            }
            if (_wav is not null)
            {
                NativeMemory.Free(_wav);
                _wav = null;
            }
        }
    }
}
