using Ironweb.Engine.Objects;
using Ironweb.Game.Audio;
using Ironweb.Game.Level;

namespace Ironweb.Game.Actors;

/// <summary>An item the player picks up: it disappears with a pick-up sound.</summary>
public sealed class PickableItems : Component, ItemsInteractableInterface
{
    public SceneObject item = null!;

    public void OnInteract()
    {
        item.SetShown(false);
        UIManager.instance?.interactBtn.SetShown(false);
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.PickObject);
    }
}
