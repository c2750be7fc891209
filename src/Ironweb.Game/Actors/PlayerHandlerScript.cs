using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Actors;

/// <summary>
/// The interaction probe: every frame it looks 2.5 units ahead of the camera for something on
/// the "ToInteract" layer and shows the interact button while something is in reach. When the
/// crosshair is on nothing, the nearest object carrying the objective mark within reach and
/// within <see cref="ConeDegrees"/> of the crosshair, in plain sight, is taken instead, so a
/// player need not lay the crosshair exactly on a small thing (an unmarked one never is). A
/// press acts on what the last frame found, and advances the level when that still carries the
/// objective mark afterwards.
/// </summary>
public sealed class PlayerHandlerScript : Component
{
    public const float Reach = 2.5f;

    /// <summary>How far from the crosshair (degrees) a marked object is still picked.</summary>
    public const float ConeDegrees = 10f;

    public static PlayerHandlerScript? instance;
    public int layer_mask;
    public SceneObject? item;

    private readonly List<Collider> _near = [];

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
        item = null;
        if (camera is not null)
        {
            if (Engine.Physics.Raycast(camera.Transform.Position, camera.Transform.Forward, Reach, layer_mask, out var hit))
                item = hit.Object;
            else
                item = NearestMarkedInCone(camera.Transform);
        }
        ui?.interactBtn.SetShown(item is not null);
    }

    /// <summary>The nearest object with the objective mark within reach and the cone, that nothing solid hides.</summary>
    private SceneObject? NearestMarkedInCone(Transform view)
    {
        _near.Clear();
        var eye = view.Position;
        var forward = view.Forward;
        var cosCone = MathF.Cos(ConeDegrees * MathEx.Deg2Rad);
        var toInteract = Layers.NameToLayer(IronwebGame.ToInteractLayer);
        Engine.Physics.OverlapSphere(eye, Reach, layer_mask, _near);
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var collider in _near)
        {
            var candidate = collider.AttachedBody?.Object ?? collider.Object;
            if (candidate.Tag != LevelScript.ObjectiveTag || candidate.Layer != toInteract || !candidate.ActiveInHierarchy)
                continue;
            var to = collider.WorldCenter - eye;
            var distance = to.Length();
            if (distance < 1e-4f || distance > Reach || distance >= bestDistance)
                continue;
            if (System.Numerics.Vector3.Dot(to / distance, forward) < cosCone)
                continue;
            // In plain sight: the first solid thing on the way to it is the object itself.
            if (Engine.Physics.Raycast(eye, to, distance, Layers.AllRaycastable, out var first)
                && first.Object != candidate && first.Distance < distance - 0.05f)
                continue;
            best = candidate;
            bestDistance = distance;
        }
        // The probe outlives its scene (it is the scene's instance): it keeps no collider past the frame.
        _near.Clear();
        return best;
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
