using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Game.Level;

namespace Ironweb.Game.Actors;

/// <summary>
/// The guidance marker: walks to its destination, waits a little over three seconds there, and
/// vanishes (hidden, to be sent out again).
/// </summary>
public sealed class DestinationFinder : Component
{
    public const float Arrived = 1f;
    public const float Linger = 3f;

    public Transform target = null!;
    public NavAgent agent = null!;
    public bool canDestroy;
    public float counter;

    // Each time it is sent out it walks afresh to the destination of the moment.
    protected override void OnShown()
    {
        agent = GetComponent<NavAgent>()!;
        target = DestinationFinderManager.instance!.currentTarget!;
        canDestroy = false;
        counter = 0f;
    }

    protected override void OnFrame()
    {
        if (agent.IsOnSurface)
        {
            agent.SetDestination(target.Position);
            if (System.Numerics.Vector3.Distance(Transform.Position, target.Position) < Arrived)
            {
                canDestroy = true;
                agent.SetDestination(Transform.Position);
            }
        }
        else
        {
            Object.SetShown(false);
        }
        if (canDestroy)
        {
            counter += Clock.DeltaTime;
            if (counter > Linger)
            {
                UIManager.instance?.destinationFinderButton.SetShown(true);
                Object.SetShown(false);
            }
        }
    }
}
