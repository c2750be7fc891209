/*
 * Has one object carried to another before the lever and gun steps. Checkpoint 1 puts the bag on
 * the picked-object layer and marks the drop zone, checkpoint 2 lets the bag fall under physics
 * and marks the lever, and checkpoint 3 marks the machine gun and releases the spider train.
 */
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Level;

/// <summary>Level 4, the starving farm: carry the food bag to the family's table.</summary>
[LevelNeeds(texts: 4, destinations: 3)]
public sealed class LevelHandler4 : LevelScript
{
    public SceneObject father = null!;
    public SceneObject mother = null!;
    public SceneObject daughter = null!;
    public SceneObject FoodBag = null!;
    public SceneObject FoodDropZone = null!;
    public SceneObject Lever = null!;
    public SceneObject MashineGun = null!;
    public SceneObject sparkle = null!;
    public SceneObject foodSparkle = null!;
    public SceneObject spiderTrain = null!;

    protected override void OnFirstFrame()
    {
        Show(father);
        Show(mother);
        Show(daughter);
        Mark(FoodBag);
        Show(FoodBag);
    }

    public override void CheckPoint(int checkpoint)
    {
        switch (checkpoint)
        {
            case 1:
                FoodBag.Tag = ClearedTag;
                // Clear would put the bag on the default layer; here that waits until the drop at
                // checkpoint 2.
                FoodBag.LayerName = IronwebGame.PickedObjLayer;
                Log.Info("Foodbag Picked.....");
                Hide(foodSparkle);
                AdvanceObjective();
                AdvanceGuidance();
                Mark(FoodDropZone);
                Show(FoodDropZone);
                break;
            case 2:
                // The release, text and target advance only if the zone still carries both its tag
                // and its layer; the lever is marked in either case.
                if (FoodDropZone.Tag == ObjectiveTag && FoodDropZone.LayerName == IronwebGame.ToInteractLayer)
                {
                    // Detached before gravity is enabled and kinematic turned off, so the body
                    // falls freely instead of following a parent.
                    FoodBag.Transform.SetParent(null);
                    var body = FoodBag.GetComponent<PhysicsBody>()!;
                    body.UseGravity = true;
                    body.IsKinematic = false;
                    FoodBag.Layer = Layers.Default;
                    AdvanceObjective();
                    AdvanceGuidance();
                    Clear(FoodDropZone);
                    Hide(FoodDropZone);
                }
                Mark(Lever);
                Show(sparkle);
                break;
            case 3:
                Hide(sparkle);
                Clear(Lever);
                Mark(MashineGun);
                ReleaseSpider(spiderTrain);
                break;
        }
    }
}
