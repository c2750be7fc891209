using Ironweb.Engine.Objects;

namespace Ironweb.Game.Actors;

/// <summary>The food bag: picked up, it rides at the carry point until the level puts it down.</summary>
public sealed class FoodItemHandler : Component, ItemsInteractableInterface
{
    public SceneObject FoodBag = null!;
    public SceneObject itemPos = null!;

    public void OnInteract()
    {
        FoodBag.Transform.Position = itemPos.Transform.Position;
        FoodBag.Transform.SetParent(itemPos.Transform);
    }
}
