using Ironweb.Engine.Objects;

namespace Ironweb.Game.Actors;

/// <summary>Shows a help arrow when its object starts.</summary>
public sealed class HelpManager : Component
{
    public SceneObject Arrow = null!;

    protected override void OnFirstFrame() => AssignHelp();

    public void AssignHelp() => Arrow.SetShown(true);
}
