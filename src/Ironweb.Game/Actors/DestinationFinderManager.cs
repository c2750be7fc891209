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

    /// <summary>Sends a marker out from one unit in front of the player.</summary>
    public void DestinationFinder()
    {
        finder = destinationFinderTemplate();
        finder.Transform.Position = player.Transform.Position + player.Transform.Forward;
        finder.SetShown(true);
        UIManager.instance?.destinationFinderButton.SetShown(false);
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
