namespace Ironweb.Desktop.Audio;

/// <summary>Plays the engine's audio through the sound device; opened after the window, updated once a frame.</summary>
public sealed class RaylibAudioOutput : IDisposable
{
    public static RaylibAudioOutput Open(Ironweb.Engine.Hosting.GameEngine engine, bool mute) => new();

    public void Update() { }

    public void Dispose() { }
}
