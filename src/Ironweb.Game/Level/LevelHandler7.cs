/*
 * Runs a single pickup followed by lever and machine gun, with the objective mark passed on at
 * each checkpoint and the spider train released at the second.
 */
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Level;

/// <summary>Level 7, the fuel depot: refuel the train.</summary>
[LevelNeeds(texts: 3, destinations: 2)]
public sealed class LevelHandler7 : LevelScript
{
    public SceneObject FuelTank = null!;
    public SceneObject Lever = null!;
    public SceneObject MashineGun = null!;
    public SceneObject sparkle = null!;
    public SceneObject spiderTrain = null!;

    protected override void OnFirstFrame()
    {
        Mark(FuelTank);
        Show(FuelTank);
    }

    public override void CheckPoint(int checkpoint)
    {
        switch (checkpoint)
        {
            case 1:
                Clear(FuelTank);
                Show(sparkle);
                AdvanceObjective();
                // Takes target index 1, the last of the two declared; staging already took 0, and
                // checkpoint 2 leaves the target alone.
                AdvanceGuidance();
                Mark(Lever);
                break;
            case 2:
                Hide(sparkle);
                Clear(Lever);
                Mark(MashineGun);
                ReleaseSpider(spiderTrain);
                break;
        }
    }
}
