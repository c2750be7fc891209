/*
 * Splits the first checkpoint around a cinematic: CheckPoint hides the player, train and interface
 * and starts it, and Restore, run by the base class when its length has passed, brings them back
 * with the player at the respawn point. Checkpoint 2 then moves the mark from lever to machine gun
 * and releases the spider train.
 */
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Level;

/// <summary>Level 3, the wrecked caravan: reach the injured man, who is carried aboard in a short cinematic.</summary>
[LevelNeeds(texts: 3, destinations: 1)]
public sealed class LevelHandler3 : LevelScript
{
    public SceneObject InjuredMan = null!;
    public SceneObject Lever = null!;
    public SceneObject MashineGun = null!;
    public SceneObject sparkle = null!;
    public SceneObject spiderTrain = null!;
    public SceneObject midCutCam = null!;
    public float cutcamdur;
    public SceneObject player = null!;
    public SceneObject playerrespawn = null!;
    public SceneObject? playercontrolls;
    public SceneObject? objectivepanel;
    public SceneObject playertrain = null!;
    public SceneObject injuredmanrespawn = null!;
    public SceneObject? intercatbtn;

    protected override void OnFirstFrame()
    {
        Mark(InjuredMan);
        Show(InjuredMan);
    }

    public override void CheckPoint(int checkpoint)
    {
        switch (checkpoint)
        {
            case 1:
                Log.Info("working....");
                Hide(InjuredMan);
                Clear(InjuredMan);
                Hide(player);
                UIManager.instance!.DeactivateItems();
                Hide(playertrain);
                // Returns at once with the length in seconds, so the lever is marked and its
                // sparkle shown while the cinematic is still playing.
                cutcamdur = StartMidCinematic(midCutCam, Restore);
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

    private void Restore()
    {
        // StartMidCinematic only shows this object, so hiding it falls to the callback.
        Hide(midCutCam);
        Show(player);
        player.Transform.Position = playerrespawn.Transform.Position;
        player.Transform.Rotation = playerrespawn.Transform.Rotation;
        // InjuredMan stays hidden; this separate object takes his place.
        Show(injuredmanrespawn);
        AdvanceObjective();
        Show(playertrain);
        UIManager.instance!.ActivateItems();
    }
}
