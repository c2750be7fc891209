/*
 * Supplies what GunMount.OnInteract leaves open: the gun's parent is view child 1, the button
 * shootBtn1.
 */
using Ironweb.Engine.Objects;
using Ironweb.Game.Level;

namespace Ironweb.Game.Actors;

/// <summary>The flame gun's mount.</summary>
public sealed class FlameGun : GunMount
{
    protected override int ViewNodeIndex => 1;

    protected override SceneObject ShootButton(UIManager ui) => ui.shootBtn1;
}
