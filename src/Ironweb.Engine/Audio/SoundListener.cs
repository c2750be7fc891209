using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Audio;

/// <summary>
/// The ears of the scene (put it on the camera): spatial players are heard from here. The most
/// recently shown one counts. A listener switched off (its component disabled) silences every
/// voice while its scene lasts, as having no ears at all would.
/// </summary>
public sealed class SoundListener : Component
{
    /// <summary>Switches the ears off: nothing is heard until the listener is enabled again or its scene goes. Works before the listener's object is first shown.</summary>
    public void SwitchOff()
    {
        Enabled = false;
        AudioSystem.For(Object.Engine).SwitchedOffListener = this;
    }

    /// <summary>Runs when the listener becomes active: it becomes the one that hears.</summary>
    protected internal override void OnShown() => AudioSystem.For(Engine).Listener = this;

    /// <summary>Runs when the listener stops being active.</summary>
    protected internal override void OnHidden()
    {
        var audio = AudioSystem.For(Engine);
        if (ReferenceEquals(audio.Listener, this))
            audio.Listener = null;
        if (!Enabled)
            audio.SwitchedOffListener = this;
    }
}
