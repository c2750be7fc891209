using Ironweb.Engine.Audio;
using Ironweb.Engine.Hosting;
using Raylib_cs;

namespace Ironweb.Desktop.Audio;

/// <summary>
/// Plays the engine's mix on the sound card through raylib: one stereo stream that the engine's
/// <see cref="AudioMixer"/> fills (voices, buses, the limiter are all the engine's), topped up once a
/// frame. Without a sound card (or with --mute) it stays silent and touches no audio call at all.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    /// <summary>Frames in each of the stream's two buffers (about 46 ms): room for a slow frame without a gap.</summary>
    public const int BufferFrames = 2048;

    private readonly AudioSystem _audio;
    private readonly float[] _block = new float[BufferFrames * 2];
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioOutput(GameEngine engine, bool ready)
    {
        _audio = AudioSystem.For(engine);
        IsReady = ready;
    }

    /// <summary>Voices the mixer is sounding (for checks and the debug overlay).</summary>
    public int PlayingCount => IsReady ? _audio.Mixer.SoundingCount : 0;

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
        SoundLibraryErrors.Capture();
        Raylib.InitAudioDevice();
        var libraryErrors = SoundLibraryErrors.TakeSummary();
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Warning(libraryErrors is null
                ? "No audio device is available; the game runs silent."
                : $"No audio device is available ({libraryErrors}); the game runs silent.");
            return new RaylibAudioOutput(engine, ready: false);
        }
        // The engine's mixer folds every volume in and limits the sum.
        Raylib.SetMasterVolume(1f);
        var output = new RaylibAudioOutput(engine, ready: true);
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        output._stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(output._stream))
        {
            engine.Log.Warning("The audio device refused the game's stream; the game runs silent.");
            Raylib.CloseAudioDevice();
            output.IsReady = false;
            return output;
        }
        Raylib.PlayAudioStream(output._stream);
        // The mixer follows voices from now on (a silent run keeps none).
        output._audio.Mixer.Render([]);
        engine.Log.Info(libraryErrors is null ? "Audio device open." : $"Audio device open ({libraryErrors}).");
        return output;
    }

    /// <summary>
    /// Tops the stream up with the mix; once a frame, after the engine's frame. While a replay is
    /// watched its engine is the one <paramref name="heard"/> (the player's waits, silent).
    /// </summary>
    public void Update(GameEngine? heard = null)
    {
        if (!IsReady || _disposed)
            return;
        // Each buffer the device has played is refilled; at most both per frame.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            (heard is null ? _audio : AudioSystem.For(heard)).Mixer.Render(_block);
            fixed (float* data = _block)
                Raylib.UpdateAudioStream(_stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!IsReady)
            return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
