using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;

namespace Ironweb.Game.Autoplay;

/// <summary>
/// Watches a level for the moment the spider first comes into the manned gun's view, and notes
/// where it was then: its ground distance from the train's root and its bearing off the line
/// straight behind the train (degrees; negative to the train's left, positive to its right).
/// </summary>
public sealed class SpiderSighting
{
    /// <summary>True once the spider has been in the gun's view.</summary>
    public bool Seen { get; private set; }

    public float Distance { get; private set; } = float.NaN;

    public float Bearing { get; private set; } = float.NaN;

    /// <summary>Call once a frame, after the frame has run.</summary>
    public void Watch(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Seen || SpiderTrainAI.instance is not { } spider || GamePlayHandler.instance is not { } controller)
            return;
        if (!spider.Object.ActiveInHierarchy || spider.Object.Engine != engine || !GunManned(engine))
            return;
        if (Camera.FindMain(engine) is not { } camera || !InView(camera, spider))
            return;
        var train = controller.playerTrain.Transform;
        var local = train.InverseTransformPoint(spider.Transform.Position);
        Seen = true;
        Distance = new Vector2(local.X, local.Z).Length();
        // Straight behind is 0; the train's right is positive.
        Bearing = MathF.Atan2(local.X, -local.Z) * 180f / MathF.PI;
    }

    private static bool GunManned(GameEngine engine) =>
        engine.FindAll<ShootingHandler>().Any(g => g.Enabled && g.Object.ActiveInHierarchy);

    /// <summary>The middle of the spider's body inside the camera's picture.</summary>
    private static bool InView(Camera camera, SpiderTrainAI spider)
    {
        var box = spider.GetComponent<BoxCollider>();
        var centre = box is null ? spider.Transform.Position : spider.Transform.TransformPoint(box.Center);
        var local = camera.Transform.InverseTransformPoint(centre);
        if (local.Z <= 0.1f)
            return false;
        var tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var tanX = tanY * (16f / 9f);
        return MathF.Abs(local.X / (local.Z * tanX)) <= 1f && MathF.Abs(local.Y / (local.Z * tanY)) <= 1f;
    }
}
