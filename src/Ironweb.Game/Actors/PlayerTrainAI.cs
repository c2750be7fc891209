/*
 * Steers a NavAgent from one track point to the next, frame by frame. OnFirstFrame fetches the
 * agent that OnFrame needs, and the points come from GamePlayHandler's current level. Setting
 * state to idle makes the next frame switch the driving off; reaching the final point fails the
 * level.
 */
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Game.Level;

namespace Ironweb.Game.Actors;

/// <summary>The player's train driving itself along the level's track points; reaching the last one loses.</summary>
public sealed class PlayerTrainAI : Component
{
    public enum State
    {
        moving = 0,
        idle = 1,
    }

    public const float PointReached = 2f;

    public static PlayerTrainAI? instance;
    public State state = State.moving;
    public List<Transform> wayPoints = [];
    public int currentIndex;
    public float distance;

    private NavAgent _agent = null!;

    protected override void OnCreate()
    {
        if (!instance.IsAlive())
            instance = this;
    }

    // A handler of an unloaded scene must not keep that scene's objects alive until the next one.
    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstFrame() => _agent = GetComponent<NavAgent>()!;

    protected override void OnFrame()
    {
        if (state == State.idle)
        {
            Log.Info("Train  Not Moving....");
            // Setting state back to moving does not undo this: the component and the agent must be
            // enabled again too.
            GamePlayHandler.instance!.playerTrain.GetComponent<PlayerTrainAI>()!.Enabled = false;
            _agent.Enabled = false;
            return;
        }
        Log.Info("Train Moving....");
        // Read again each moving frame, so a list assigned elsewhere is overwritten. It must hold
        // at least one point, as it is indexed next.
        wayPoints = GamePlayHandler.instance!.CurrentLevel.playerTrain_WayPoints;
        var target = wayPoints[currentIndex].Position;
        distance = System.Numerics.Vector3.Distance(Transform.Position, target);
        _agent.SetDestination(target);
        if (distance < PointReached)
        {
            currentIndex++;
            // With three points, reaching index 2 makes it 3, the count; returning to 0 keeps
            // later lookups in range.
            if (currentIndex == wayPoints.Count)
            {
                currentIndex = 0;
                _agent.SetDestination(Transform.Position);
                UIManager.instance!.DeactivateItems();
                GamePlayHandler.instance.ItemsToDeactivate();
                UIManager.instance.OnLevelFail();
            }
        }
    }
}
