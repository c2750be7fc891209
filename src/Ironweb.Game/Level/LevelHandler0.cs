/*
 * Runs a two-step pickup: the first frame marks and shows Item1, checkpoint 1 swaps it for Item2
 * and moves the text and target on, and checkpoint 2 puts Item2 away.
 */
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Level;

/// <summary>Level 0, the home depot: the lantern, then the toolbox.</summary>
[LevelNeeds(texts: 2, destinations: 2)]
public sealed class LevelHandler0 : LevelScript
{
    public SceneObject Item1 = null!;
    public SceneObject Item2 = null!;

    /// <summary>
    /// The base versions of the four cut camera hooks throw NotImplementedException, so these
    /// overrides, even the empty ones, make them callable on this level.
    /// </summary>
    public override void BeforeStartCutCam()
    {
    }

    public override void AfterStartCutCam()
    {
    }

    public override void BeforeEndCutCam() => Log.Info("Level 0 Completed, Award player with 50 coins");

    public override void AfterEndCutCam()
    {
    }

    protected override void OnFirstFrame()
    {
        Mark(Item1);
        Show(Item1);
    }

    public override void CheckPoint(int checkpoint)
    {
        switch (checkpoint)
        {
            case 1:
                Log.Info("Pick Other Interactable");
                Clear(Item1);
                Hide(Item1);
                AdvanceObjective();
                AdvanceGuidance();
                Show(Item2);
                Mark(Item2);
                break;
            case 2:
                Log.Info("GoTo Train");
                Clear(Item2);
                Hide(Item2);
                break;
        }
    }
}
