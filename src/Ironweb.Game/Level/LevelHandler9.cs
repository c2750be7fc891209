using Ironweb.Engine.Objects;

namespace Ironweb.Game.Level;

/// <summary>
/// Level 9, the spider's lair: the lever at once, then the flame gun. The spider waits in its lair
/// until the lever is pulled, then comes out behind the train: the guns face back along the line,
/// and a spider met from ahead could not be fought at all.
/// </summary>
[LevelNeeds(texts: 2, destinations: 1)]
public sealed class LevelHandler9 : LevelScript
{
    public SceneObject MashineGun = null!;
    public SceneObject FlameGun = null!;
    public SceneObject Lever = null!;
    public SceneObject Flamegun = null!;
    public SceneObject sparkle = null!;
    public SceneObject spiderTrain = null!;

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
                ReleaseSpider(spiderTrain);
                break;
            case 2:
                Clear(Flamegun);
                break;
        }
    }
}
