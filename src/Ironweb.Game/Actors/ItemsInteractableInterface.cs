namespace Ironweb.Game.Actors;

/// <summary>Something the interact button acts on.</summary>
public interface ItemsInteractableInterface
{
    void OnInteract();
}
