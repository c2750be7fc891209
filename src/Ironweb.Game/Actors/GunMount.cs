using Ironweb.Engine.Objects;
using Ironweb.Game.Level;

namespace Ironweb.Game.Actors;

/// <summary>
/// Manning a mounted gun: the player takes the shooting position, the gun joins the player's
/// view, the fire button appears and the gun can fire. The mount then leaves the probe's sight.
/// </summary>
public abstract class GunMount : Component, ItemsInteractableInterface
{
    public SceneObject player = null!;
    public SceneObject positionToShoot = null!;
    public SceneObject Gun = null!;
    public SceneObject GunNewPosition = null!;
    public SceneObject? joystick;
    public SceneObject? jumpbutton;

    /// <summary>Which of the view's two attachment points the gun goes to.</summary>
    protected abstract int ViewNodeIndex { get; }

    protected abstract SceneObject ShootButton(UIManager ui);

    public void OnInteract()
    {
        Object.Layer = Layers.IgnoreRaycast;
        var ui = UIManager.instance!;
        ui.interactBtn.SetShown(false);
        joystick?.SetShown(false);
        jumpbutton?.SetShown(false);
        player.Transform.Position = positionToShoot.Transform.Position;
        player.Transform.Rotation = positionToShoot.Transform.Rotation;
        // The view takes the gun's heading at once, where its first drag would snap it, instead of
        // keeping however far aside the player was looking when walking up.
        if (player.GetComponent<Ironweb.Engine.Controllers.FirstPersonController>() is { } walker)
        {
            walker.Yaw = 0f;
            walker.Pitch = 0f;
            // A manned gun holds its gunner: the walker stops moving the body, so nothing it meets
            // (the spider's body pressed against the train) can push the player off the mount.
            walker.Enabled = false;
        }
        GetComponent<GunCameraMovement>()?.AimAlong(positionToShoot.Transform.Forward);
        if (Object.Tag == LevelScript.ObjectiveTag)
        {
            var view = player.Transform.GetChild(0).GetChild(0).GetChild(ViewNodeIndex);
            Gun.Transform.SetParent(view);
            Gun.Transform.Position = GunNewPosition.Transform.Position;
            Gun.Transform.Rotation = GunNewPosition.Transform.Rotation;
        }
        ShootButton(ui).SetShown(true);
        GetComponent<ShootingHandler>()!.Enabled = true;
        if (GetComponent<GunCameraMovement>() is { } aim)
            aim.Enabled = true;
    }
}
