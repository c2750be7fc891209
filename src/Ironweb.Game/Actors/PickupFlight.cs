using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Actors;

/// <summary>
/// A copy of a picked-up item's look that arcs into the player's hands and shrinks away, so the
/// pick-up is seen as well as heard. The real item is already hidden; the copy has no colliders.
/// </summary>
public sealed class PickupFlight : Component
{
    /// <summary>Seconds from the item's place to the player's hands.</summary>
    public const float FlightSeconds = 0.45f;

    /// <summary>How high the arc rises above the straight line, units.</summary>
    private const float ArcHeight = 0.7f;

    /// <summary>The size the copy has shrunk to when it arrives.</summary>
    private const float ArrivalScale = 0.2f;

    /// <summary>Where the hands are, in the view's own space.</summary>
    private static readonly Vector3 Hands = new(0f, -0.35f, 0.55f);

    private Transform _view = null!;
    private Vector3 _from;
    private float _age;
    private bool _arrived;

    /// <summary>Builds the copy of <paramref name="item"/> and sets it flying towards <paramref name="view"/>.</summary>
    public static SceneObject Launch(SceneObject item, Transform view)
    {
        var flight = Prepare(item);
        flight.Fly(view);
        return flight.Object;
    }

    /// <summary>
    /// Builds the copy of <paramref name="item"/>'s look, hidden, to fly when the item is picked: the
    /// level's build makes it, so that the pick makes nothing.
    /// </summary>
    public static PickupFlight Prepare(SceneObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var ghost = item.Scene.CreateObject($"{item.Name} (flying)");
        ghost.Transform.SetPositionAndRotation(item.Transform.Position, item.Transform.Rotation);
        var renderers = new List<MeshRenderer>();
        item.GetComponentsInChildren(renderers, includeHidden: true);
        foreach (var renderer in renderers)
        {
            if (!renderer.Visible || !renderer.Enabled)
                continue;
            var source = renderer.Transform;
            var part = item.Scene.CreateObject(renderer.Object.Name);
            part.Transform.SetPositionAndRotation(source.Position, source.Rotation);
            part.Transform.LocalScale = source.LossyScale;
            part.Transform.SetParent(ghost.Transform, keepWorldPose: true);
            part.AddComponent(new MeshRenderer { Shape = renderer.Shape, Material = renderer.Material });
        }
        var flight = ghost.AddComponent(new PickupFlight { _item = item });
        ghost.SetShown(false);
        return flight;
    }

    private SceneObject _item = null!;

    /// <summary>Sets the copy flying from where its item stands now towards <paramref name="view"/>.</summary>
    public void Fly(Transform view)
    {
        ArgumentNullException.ThrowIfNull(view);
        _view = view;
        _from = _item.Transform.Position;
        _age = 0f;
        _arrived = false;
        Transform.SetPositionAndRotation(_from, _item.Transform.Rotation);
        Transform.LocalScale = Vector3.One;
        Object.SetShown(true);
    }

    /// <summary>0 when launched, 1 on arrival.</summary>
    public float Progress => Math.Clamp(_age / FlightSeconds, 0f, 1f);

    protected override void OnFrame()
    {
        // Real seconds: the last pick of an errand can end the level, and the game stops behind its panel.
        _age += Clock.UnscaledDeltaTime;
        var t = Progress;
        // Fast at first, settling into the hands.
        var eased = 1f - ((1f - t) * (1f - t));
        var to = _view.TransformPoint(Hands);
        var position = Vector3.Lerp(_from, to, eased) + (Vector3.UnitY * (4f * t * (1f - t) * ArcHeight));
        Transform.Position = position;
        Transform.LocalScale = new Vector3(MathEx.Lerp(1f, ArrivalScale, eased));
        if (t >= 1f && !_arrived)
        {
            _arrived = true;
            Object.Destroy();
        }
    }
}
