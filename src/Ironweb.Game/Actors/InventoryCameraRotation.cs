using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Actors;

/// <summary>Spins its object by a fixed amount every physics step (the shop's display stand).</summary>
public sealed class InventoryCameraRotation : Component
{
    public Vector3 rotatevalue = new(0f, 0.4f, 0f);

    protected override void OnPhysicsStep() => Transform.Rotate(rotatevalue);
}
