/*
 * Runs the lever in two stages: OnInteract first notes the pull, starts the lever's sound and
 * updates the objectives, then a two-second tween turns the lever and its completion callback sets
 * the train going.
 */
using System.Numerics;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Tweening;
using Ironweb.Game.Level;

namespace Ironweb.Game.Actors;

/// <summary>The train's lever: it swings for two seconds, then the train starts.</summary>
public sealed class TrainLever : Component, ItemsInteractableInterface
{
    public SceneObject lever = null!;

    /// <summary>The lever's local Euler angles once pulled, degrees.</summary>
    public Vector3 rotation = new(-55f, 0f, 0f);

    public SceneObject playerTrain = null!;
    public SceneObject TrainTrigger = null!;

    public void OnInteract()
    {
        LeverRetry.NoteLeverPulled(Engine);
        lever.GetComponent<AudioPlayer>()!.Enabled = true;
        UIManager.instance!.LevelObjectives();
        // The train's components are enabled only in this callback, so the lever finishes its
        // swing first. A component missing from its object throws here, and the ones after it stay
        // as they were.
        Tween.LocalRotateTo(lever.Transform, rotation, 2f).OnComplete(() =>
        {
            playerTrain.GetComponent<NavAgent>()!.Enabled = true;
            TrainTrigger.GetComponent<BoxCollider>()!.Enabled = true;
            playerTrain.GetComponent<PlayerTrainAI>()!.Enabled = true;
            playerTrain.GetComponent<AudioPlayer>()!.Enabled = true;
        });
    }
}
