using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Tweening;

namespace Ironweb.Game.Actors;

/// <summary>A pick-up as the feedback sees it: what was taken, where it was, and the note to show.</summary>
public readonly record struct PickedItem(SceneObject Item, Vector3 Position, string Note, bool Flies);

/// <summary>A shot that landed on the spider: where, the surface it struck, and the health left after it.</summary>
public readonly record struct SpiderHit(SpiderTrainAI Spider, Vector3 Point, Vector3 Normal, float HealthLeft);

/// <summary>
/// What the player learns without words. Each pick-up and each hit on the spider is announced
/// here once; the flying item, the note, the spider's flash and sparks and the hit marker listen.
/// A catch and the strike after it jolt the player's view before the death sequence takes over.
/// </summary>
public sealed class PlayerFeedback : Component
{
    /// <summary>The jolt at the moment of a catch: seconds and furthest offset in units.</summary>
    public const float CatchJoltSeconds = 0.45f;
    public const float CatchJoltStrength = 0.12f;

    /// <summary>The harder jolt when the spider strikes.</summary>
    public const float StrikeJoltSeconds = 0.6f;
    public const float StrikeJoltStrength = 0.3f;

    public static PlayerFeedback? instance;

    /// <summary>The player's view, which a catch shakes.</summary>
    public SceneObject View = null!;

    public event Action<PickedItem>? Picked;

    public event Action<SpiderHit>? SpiderHit;

    /// <summary>Raised at a catch (false) and at the strike that follows (true).</summary>
    public event Action<bool>? Jolted;

    public int Picks { get; private set; }

    public int Hits { get; private set; }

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

    /// <param name="flight">The item's flying copy made with the level, when it has one; else one is made now.</param>
    public void ReportPick(SceneObject item, string note, bool flies, PickupFlight? flight = null)
    {
        ArgumentNullException.ThrowIfNull(item);
        Picks++;
        if (flies && View.IsAlive())
        {
            if (flight.IsAlive() && !flight!.Object.ActiveSelf)
                flight.Fly(View.Transform);
            else
                PickupFlight.Launch(item, View.Transform);
        }
        Picked?.Invoke(new PickedItem(item, item.Transform.Position, note, flies));
    }

    public void ReportHit(SpiderTrainAI spider, Vector3 point, Vector3 normal)
    {
        ArgumentNullException.ThrowIfNull(spider);
        Hits++;
        SpiderHit?.Invoke(new SpiderHit(spider, point, normal, spider.health));
    }

    /// <summary>The spider has caught its prey (<paramref name="strike"/> false) or strikes (true).</summary>
    public void ReportCatch(bool strike)
    {
        var scale = State.PcSettings.Of(Engine).Controls.ShakeScale;
        if (View.IsAlive() && View.ActiveInHierarchy && scale > 0f)
        {
            Tween.ShakePosition(View.Transform, strike ? StrikeJoltSeconds : CatchJoltSeconds, (strike ? StrikeJoltStrength : CatchJoltStrength) * scale, vibrato: 24);
        }
        Jolted?.Invoke(strike);
    }
}
