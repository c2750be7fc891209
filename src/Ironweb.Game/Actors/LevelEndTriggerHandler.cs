using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Game.Level;

namespace Ironweb.Game.Actors;

/// <summary>The level's end zone: the train arriving here wins the level.</summary>
public sealed class LevelEndTriggerHandler : Component
{
    public const string TrainTag = "Train";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == TrainTag)
            UIManager.instance!.OnLevelComplete();
    }
}
