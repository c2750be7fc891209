using Ironweb.Engine.Objects;
using Ironweb.Game.Audio;
using Ironweb.Game.Level;

namespace Ironweb.Game.Actors;

/// <summary>An item the player picks up: it disappears with a pick-up sound.</summary>
public sealed class PickableItems : Component, ItemsInteractableInterface
{
    public SceneObject item = null!;

    /// <summary>The short note shown when it is taken ("Lantern"); empty for none.</summary>
    public string note = "";

    /// <summary>Whether a copy of the item flies into the player's hands as it disappears.</summary>
    public bool flies;

    public void OnInteract()
    {
        item.SetShown(false);
        UIManager.instance?.interactBtn.SetShown(false);
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.PickObject);
        PlayerFeedback.instance?.ReportPick(item, note, flies);
    }
}
