using Ironweb.Engine.Objects;

namespace Ironweb.Game.Level;

/// <summary>
/// Level 9, the spider's lair: the lever at once, then the flame gun. Nothing here lets the spider
/// loose: it waits at its lair's mouth beside the line and takes up the hunt as the train passes.
/// </summary>
[LevelNeeds(texts: 2, destinations: 1)]
public sealed class LevelHandler9 : LevelScript
{
    public SceneObject MashineGun = null!;
    public SceneObject FlameGun = null!;
    public SceneObject Lever = null!;
    public SceneObject Flamegun = null!;
    public SceneObject sparkle = null!;

    protected override void OnFirstFrame()
    {
        Hide(MashineGun);
        Show(FlameGun);
        Mark(Lever);
        Show(sparkle);
    }

    public override void CheckPoint(int checkpoint)
    {
        switch (checkpoint)
        {
            case 1:
                Clear(Lever);
                Hide(sparkle);
                Mark(Flamegun);
                break;
            case 2:
                Clear(Flamegun);
                break;
        }
    }
}
