/*
 * Offers two objects for a single objective, then hands over to a cinematic. Both children are
 * marked; checkpoint 1 clears both, hides the player, train and some interface items, and starts
 * the cinematic, whose end runs Restore to place the player and show a second pair of children.
 * Checkpoint 2 moves the mark from lever to machine gun and releases the spider train.
 */
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Level;

/// <summary>Level 6, the schoolyard at dusk: find either child; a cinematic brings both aboard.</summary>
[LevelNeeds(texts: 3, destinations: 1)]
public sealed class LevelHandler6 : LevelScript
{
    public SceneObject son = null!;
    public SceneObject daughter = null!;
    public SceneObject son1 = null!;
    public SceneObject daughter1 = null!;
    public SceneObject Lever = null!;
    public SceneObject MashineGun = null!;
    public SceneObject sparkle = null!;
    public SceneObject spiderTrain = null!;
    public SceneObject midCutCam = null!;
    public float cutcamdur;
    public SceneObject player = null!;
    public SceneObject playercontrolls = null!;
    public SceneObject objectivepanel = null!;
    public SceneObject playertrain = null!;
    public SceneObject playerRespawn = null!;

    protected override void OnFirstFrame()
    {
        Show(son);
        Show(daughter);
        Mark(son);
        Mark(daughter);
    }

    /// <summary>
    /// Both marks go together, so the child not chosen cannot be pressed for a second checkpoint
    /// that would run the lever's step early.
    /// </summary>
    public void changeTagLayer()
    {
        Clear(son);
        Clear(daughter);
        Hide(son);
        Hide(daughter);
    }

    public override void CheckPoint(int checkpoint)
    {
        switch (checkpoint)
        {
            case 1:
                changeTagLayer();
                Hide(player);
                Hide(playercontrolls);
                Hide(objectivepanel);
                Hide(playertrain);
                UIManager.instance!.destinationFinderButton.SetShown(false);
                UIManager.instance.HintButton.SetShown(false);
                // The countdown stands still while the cinematic plays.
                UIManager.instance.TimerImage.SetShown(false);
                // Does not block: the lines below run while the cinematic plays, and Restore
                // follows about cutcamdur seconds later.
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
        Hide(midCutCam);
        Show(player);
        player.Transform.Position = playerRespawn.Transform.Position;
        player.Transform.Rotation = playerRespawn.Transform.Rotation;
        Show(playercontrolls);
        Show(objectivepanel);
        AdvanceObjective();
        Show(playertrain);
        // son and daughter stay hidden from checkpoint 1 on; these are separate objects that take
        // their place.
        Show(son1);
        Show(daughter1);
        UIManager.instance!.HintButton.SetShown(true);
        UIManager.instance.TimerImage.SetShown(true);
    }
}
