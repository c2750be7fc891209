using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Audio;

/// <summary>The ears of the scene (put it on the camera): spatial players are heard from here. The most recently shown one counts.</summary>
public sealed class SoundListener : Component
{
    /// <summary>Runs when the listener becomes active: it becomes the one that hears.</summary>
    protected internal override void OnShown() => AudioSystem.For(Engine).Listener = this;

    /// <summary>Runs when the listener stops being active.</summary>
    protected internal override void OnHidden()
    {
        var audio = AudioSystem.For(Engine);
        if (ReferenceEquals(audio.Listener, this))
            audio.Listener = null;
    }
}
