using Ironweb.Engine.Hosting;

namespace Ironweb.Engine.Audio;

/// <summary>The running engine's overall sound switches, for settings menus.</summary>
public static class SoundSettings
{
    /// <summary>Overall volume 0..1 of the running engine.</summary>
    public static float MasterVolume
    {
        get => AudioSystem.For(GameEngine.Current).MasterVolume;
        set => AudioSystem.For(GameEngine.Current).MasterVolume = value;
    }

    /// <summary>Silences every sound of the running engine (they keep their places).</summary>
    public static bool Muted
    {
        get => AudioSystem.For(GameEngine.Current).Muted;
        set => AudioSystem.For(GameEngine.Current).Muted = value;
    }
}
