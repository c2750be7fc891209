using System.Numerics;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Tweening;
using Ironweb.Game.Level;

namespace Ironweb.Game.Actors;

/// <summary>A door that swings open over two seconds and then no longer counts as an objective.</summary>
public sealed class DoorOpenHandler : Component, ItemsInteractableInterface
{
    /// <summary>Local Euler angles of the open door, degrees.</summary>
    public Vector3 rotation = new(0f, 100f, 0f);

    public void OnInteract()
    {
        var sound = GetComponent<AudioPlayer>();
        if (sound is not null)
            sound.Enabled = true;
        Tween.LocalRotateTo(Transform, rotation, 2f).OnComplete(() =>
        {
            Object.Tag = LevelScript.ClearedTag;
            Object.Layer = Layers.Default;
        });
    }
}
