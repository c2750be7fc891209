using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Actors;

/// <summary>
/// The interaction probe: every frame it looks 2.5 units ahead of the camera for something on
/// the "ToInteract" layer and shows the interact button while something is in reach. A press
/// acts on what the last frame found, and advances the level when that still carries the
/// objective mark afterwards.
/// </summary>
public sealed class PlayerHandlerScript : Component
{
    public const float Reach = 2.5f;

    public static PlayerHandlerScript? instance;
    public int layer_mask;
    public SceneObject? item;

    protected override void OnCreate()
    {
        if (!instance.IsAlive())
            instance = this;
    }

    // A handler of an unloaded scene must not keep that scene's objects alive until the next one.
    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstFrame() => layer_mask = Layers.Mask(IronwebGame.ToInteractLayer);

    protected override void OnFrame()
    {
        var camera = Camera.FindMain(Engine);
        var ui = UIManager.instance;
        if (camera is not null && Engine.Physics.Raycast(camera.Transform.Position, camera.Transform.Forward, Reach, layer_mask, out var hit))
        {
            ui?.interactBtn.SetShown(true);
            item = hit.Object;
        }
        else
        {
            ui?.interactBtn.SetShown(false);
            item = null;
        }
    }

    public void InteractBtnEvent()
    {
        if (!item.IsAlive())
        {
            Log.Info("Item is Null");
            return;
        }
        var interactable = item.GetComponent<ItemsInteractableInterface>();
        if (interactable is null)
        {
            Log.Info("Interactable is Null");
            return;
        }
        interactable.OnInteract();
        Log.Info("checkPointIncrease....");
        if (item.Tag == LevelScript.ObjectiveTag && item.Layer == Layers.NameToLayer(IronwebGame.ToInteractLayer))
            GamePlayHandler.instance!.CheckPoint();
    }
}
