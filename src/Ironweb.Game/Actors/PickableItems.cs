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

    private PickupFlight? _flight;

    /// <summary>Makes the flying copy now, while the level is built (a no-op for an item that does not fly).</summary>
    public void PrepareFlight()
    {
        if (flies && _flight is null && item.IsAlive())
            _flight = PickupFlight.Prepare(item);
    }

    public void OnInteract()
    {
        item.SetShown(false);
        UIManager.instance?.interactBtn.SetShown(false);
        SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.PickObject);
        PlayerFeedback.instance?.ReportPick(item, note, flies, _flight);
    }
}
