using Ironweb.Engine.Controllers;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Actors;

/// <summary>
/// The player's movement and look controls: while this object is shown in the hierarchy the
/// walker takes the keys and the mouse; hidden (manning a gun, a cinematic, the catch) it does not.
/// </summary>
public sealed class ControlsGate : Component
{
    public FirstPersonController Controller = null!;

    /// <summary>Which control this gate holds: movement (the stick) or jumping and looking.</summary>
    public bool GatesMovement = true;

    protected override void OnShown() => Apply(true);

    protected override void OnHidden() => Apply(false);

    private void Apply(bool on)
    {
        if (!Controller.IsAlive())
            return;
        if (GatesMovement)
            Controller.MovementEnabled = on;
        else
            Controller.LookEnabled = on;
    }
}
