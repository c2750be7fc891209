using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Game.Actors;

/// <summary>
/// The boarding zone that travels with the train: stepping in puts the player aboard (riding
/// with the train, the lever in reach); stepping out puts them back on foot.
/// </summary>
public sealed class EnterTrainHandler : Component, ItemsInteractableInterface
{
    public const string OnFootTag = "Player";
    public const string AboardTag = "Dirt";

    public SceneObject FPS_Player = null!;
    public SceneObject TrainLeverCollider = null!;

    public void OnInteract()
    {
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != OnFootTag)
            return;
        other.Tag = AboardTag;
        FPS_Player.Transform.SetParent(Transform);
        TrainLeverCollider.GetComponent<BoxCollider>()!.Enabled = true;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Tag != AboardTag)
            return;
        other.Tag = OnFootTag;
        FPS_Player.Transform.SetParent(null);
        TrainLeverCollider.GetComponent<BoxCollider>()!.Enabled = false;
        Log.Info("Player Died....");
    }
}
