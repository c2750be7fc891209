/*
 * Completes GunMount.OnInteract with shootBtn and view child 0, which is looked up only under the
 * objective tag.
 */
using Ironweb.Engine.Objects;
using Ironweb.Game.Level;

namespace Ironweb.Game.Actors;

/// <summary>The machine gun's mount.</summary>
public sealed class GunScript : GunMount
{
    protected override int ViewNodeIndex => 0;

    protected override SceneObject ShootButton(UIManager ui) => ui.shootBtn;
}
