using Ironweb.Engine.Audio;
using Ironweb.Engine.Objects;
using Ironweb.Game.State;

namespace Ironweb.Game.Audio;

/// <summary>Silences a scene's listener when the player has switched both music and sound off.</summary>
public sealed class SoundHandler : Component
{
    public GameData GData = null!;

    protected override void OnShown()
    {
        if (!GData.isSound && !GData.isMusic && GetComponent<SoundListener>() is { } listener)
            listener.Enabled = false;
    }
}
