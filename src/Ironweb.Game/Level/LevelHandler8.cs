/*
 * Passes the objective mark from the flame gun to the lever and on to the machine gun, one
 * checkpoint each, and releases the spider train with the last.
 */
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Level;

/// <summary>Level 8, the armoury yard: collect the flame gun.</summary>
[LevelNeeds(texts: 3, destinations: 2)]
public sealed class LevelHandler8 : LevelScript
{
    /// <summary>
    /// SharedParts lists this name as FlameGunOnTrain, so it binds to the shared piece, not to an
    /// object from the level file.
    /// </summary>
    public SceneObject FlameGun = null!;
    public SceneObject Lever = null!;
    public SceneObject MashineGun = null!;
    public SceneObject sparkle = null!;
    public SceneObject spiderTrain = null!;

    protected override void OnFirstFrame()
    {
        Mark(FlameGun);
        Show(FlameGun);
    }

    public override void CheckPoint(int checkpoint)
    {
        switch (checkpoint)
        {
            case 1:
                Clear(FlameGun);
                AdvanceObjective();
                AdvanceGuidance();
                Mark(Lever);
                Show(sparkle);
                break;
            case 2:
                Clear(Lever);
                Hide(sparkle);
                Mark(MashineGun);
                ReleaseSpider(spiderTrain);
                break;
        }
    }
}
