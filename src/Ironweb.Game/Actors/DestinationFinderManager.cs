using Ironweb.Engine.Objects;
using Ironweb.Engine.Tweening;
using Ironweb.Game.Level;

namespace Ironweb.Game.Actors;

/// <summary>Sends out the guidance marker that walks from the player to the current destination.</summary>
public sealed class DestinationFinderManager : Component
{
    public static DestinationFinderManager? instance;

    /// <summary>Builds a marker (hidden, with a navigation agent and a <see cref="Actors.DestinationFinder"/>).</summary>
    public Func<SceneObject> destinationFinderTemplate = null!;

    public SceneObject player = null!;
    public Transform? currentTarget;
    public SceneObject? finder;
    public SceneObject cameraForLookAt = null!;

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

    /// <summary>True while a marker is out walking to its destination.</summary>
    public bool IsMarkerOut => finder.IsAlive() && finder.ActiveSelf;

    /// <summary>
    /// Sends a marker out from one unit in front of where the player looks: the one that came back
    /// (hidden once its walk was done) goes out again; another is made only while one is out.
    /// </summary>
    public void DestinationFinder()
    {
        if (!finder.IsAlive() || finder.ActiveSelf)
            finder = destinationFinderTemplate();
        finder.Transform.Position = player.Transform.Position + InFront();
        finder.SetShown(true);
        UIManager.instance?.destinationFinderButton.SetShown(false);
    }

    /// <summary>
    /// The player's facing on the ground. The walker turns its view, not the player object, so the
    /// object's own forward is only the heading the level started with.
    /// </summary>
    private System.Numerics.Vector3 InFront()
    {
        if (player.GetComponent<Ironweb.Engine.Controllers.FirstPersonController>() is { } walker)
            return walker.GroundForward;
        var forward = player.Transform.Forward;
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-8f ? System.Numerics.Vector3.Normalize(forward) : System.Numerics.Vector3.UnitZ;
    }

    /// <summary>Turns a spare camera from the player's view towards the destination after the current one.</summary>
    public void RotationEffect()
    {
        var controller = GamePlayHandler.instance!;
        cameraForLookAt.Transform.Position = controller.playerCamera.Transform.Position;
        cameraForLookAt.Transform.Rotation = controller.playerCamera.Transform.Rotation;
        player.SetShown(false);
        UIManager.instance?.playerControlls.SetShown(false);
        cameraForLookAt.SetShown(true);
        var target = controller.CurrentLevel.DestinationObjects[controller.CurrentDestinationIndex];
        Tween.LookAt(cameraForLookAt.Transform, target.Transform.Position, 2f, System.Numerics.Vector3.UnitY);
    }
}
