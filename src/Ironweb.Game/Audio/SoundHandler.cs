using Ironweb.Engine.Audio;
using Ironweb.Engine.Objects;
using Ironweb.Game.State;

namespace Ironweb.Game.Audio;

/// <summary>Silences a scene's listener when the player has switched both music and sound off.</summary>
public sealed class SoundHandler : Component
{
    public GameData GData = null!;

    /// <summary>The listener it switches off; by default the one on its own object.</summary>
    public SoundListener? Listener;

    protected override void OnShown() => Apply();

    // A scene opened straight from launch is built before the saved record is read (on the first
    // frame), so the rule is applied again then.
    protected override void OnFirstFrame() => Apply();

    private void Apply()
    {
        if (!GData.isSound && !GData.isMusic && (Listener ?? GetComponent<SoundListener>()) is { } listener)
            listener.SwitchOff();
    }
}
