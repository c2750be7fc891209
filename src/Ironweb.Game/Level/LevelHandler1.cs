/*
 * Moves one objective mark along a chain of objects as the checkpoint count rises. Each step
 * clears the old mark before setting the next, so the probe finds one objective of this script at
 * a time. The spider train's state becomes Chasing at checkpoint 2, one step before ReleaseSpider
 * moves it to the chase point.
 */
using Ironweb.Engine.Objects;
using Ironweb.Game.Actors;

namespace Ironweb.Game.Level;

/// <summary>Level 1, the signal box halt: two crates, the lever, the machine gun.</summary>
[LevelNeeds(texts: 4, destinations: 3)]
public sealed class LevelHandler1 : LevelScript
{
    public SceneObject interactable1 = null!;
    public SceneObject interactable2 = null!;
    public SceneObject GunLever = null!;
    public SceneObject MaschineGun = null!;
    public SceneObject spiderTrain = null!;
    public SceneObject sparkle = null!;

    protected override void OnFirstFrame()
    {
        Mark(interactable1);
        Show(interactable1);
    }

    public override void CheckPoint(int checkpoint)
    {
        switch (checkpoint)
        {
            case 1:
                Clear(interactable1);
                Hide(interactable1);
                AdvanceObjective();
                AdvanceGuidance();
                Show(interactable2);
                Mark(interactable2);
                break;
            case 2:
                Clear(interactable2);
                Hide(interactable2);
                // Third and last target, index 2: staging took 0 and checkpoint 1 took 1.
                AdvanceGuidance();
                SpiderTrainAI.instance!.state = SpiderTrainAI.State.Chasing;
                Mark(GunLever);
                Show(sparkle);
                break;
            case 3:
                Hide(sparkle);
                Clear(GunLever);
                AdvanceObjective();
                Mark(MaschineGun);
                ReleaseSpider(spiderTrain);
                break;
            case 4:
                Clear(MaschineGun);
                break;
        }
    }
}
