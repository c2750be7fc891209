/*
 * Runs a chain in which each checkpoint clears the finished object and marks the next, ending at
 * the machine gun with the spider train moved to the chase point.
 */
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Level;

/// <summary>Level 2, the quarry siding: the ammunition, the gun it feeds, the lever, the machine gun.</summary>
[LevelNeeds(texts: 4, destinations: 3)]
public sealed class LevelHandler2 : LevelScript
{
    public SceneObject bullets = null!;
    public SceneObject gun = null!;
    public SceneObject lever = null!;
    public SceneObject sparkle = null!;
    public SceneObject MaschineGun = null!;
    /// <summary>
    /// The nullable type makes IsOptional true, so binding may leave this null; check before use.
    /// </summary>
    public SceneObject? levelendzone;
    public SceneObject spiderTrain = null!;

    protected override void OnFirstFrame()
    {
        Mark(bullets);
        Show(bullets);
    }

    public override void CheckPoint(int checkpoint)
    {
        switch (checkpoint)
        {
            case 1:
                // Only the mark goes; unlike the crates of level 1, the object is not hidden here.
                Clear(bullets);
                AdvanceObjective();
                AdvanceGuidance();
                Show(gun);
                Mark(gun);
                break;
            case 2:
                Clear(gun);
                AdvanceGuidance();
                AdvanceObjective();
                Mark(lever);
                Show(sparkle);
                break;
            case 3:
                Hide(sparkle);
                Clear(lever);
                Mark(MaschineGun);
                ReleaseSpider(spiderTrain);
                break;
        }
    }
}
