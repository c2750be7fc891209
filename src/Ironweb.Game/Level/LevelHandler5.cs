/*
 * Runs one pickup, then the lever and gun: each checkpoint clears the finished mark and sets the
 * next, and the second also brings the spider train to the chase point.
 */
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Level;

/// <summary>Level 5, the mine entrance: the oxygen cylinder for the trapped miners.</summary>
[LevelNeeds(texts: 3, destinations: 2)]
public sealed class LevelHandler5 : LevelScript
{
    public SceneObject OxygenCyilender = null!;
    public SceneObject Lever = null!;
    public SceneObject MashineGun = null!;
    public SceneObject sparkle = null!;
    public SceneObject spiderTrain = null!;

    protected override void OnFirstFrame()
    {
        Mark(OxygenCyilender);
        Show(OxygenCyilender);
    }

    public override void CheckPoint(int checkpoint)
    {
        switch (checkpoint)
        {
            case 1:
                Clear(OxygenCyilender);
                Show(sparkle);
                AdvanceObjective();
                AdvanceGuidance();
                Mark(Lever);
                break;
            case 2:
                Hide(sparkle);
                Clear(Lever);
                Mark(MashineGun);
                // Reads spiderChasingPosition of the selected level, which must therefore be set
                // before this step.
                ReleaseSpider(spiderTrain);
                break;
        }
    }
}
