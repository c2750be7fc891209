using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Actors;

#pragma warning disable CS8981 // The designers named this one in lower case; scene data uses the name.
/// <summary>Moves its object backwards along its own forward axis by a fixed step every frame.</summary>
public sealed class fly : Component
{
    public const float Step = 0.4f;

    protected override void OnFrame() => Transform.Position += Transform.TransformDirection(new Vector3(0f, 0f, -Step));
}
#pragma warning restore CS8981
