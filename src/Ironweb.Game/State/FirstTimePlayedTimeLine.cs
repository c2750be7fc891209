/*
 * Swaps the player's train for a detached physics copy and pushes it, then loads the main menu
 * once the intro is over.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.State;

/// <summary>The first-play intro's two moments: the push that throws the train copy, and the end.</summary>
public sealed class FirstTimePlayedTimeLine : Component
{
    public SceneObject player_train = null!;
    public SceneObject player_train_Dummy = null!;
    public SceneObject evil_train = null!;
    public SceneObject boy = null!;
    public SceneObject girl = null!;
    public SceneObject boyplayer = null!;
    public float force_value = 900f;

    public void AddForce()
    {
        Log.Info("Working.....");
        player_train.SetShown(false);
        player_train_Dummy.Transform.SetParent(null);
        player_train_Dummy.SetShown(true);
        boy.Transform.SetParent(null);
        girl.Transform.SetParent(null);
        boyplayer.Transform.SetParent(null);
        // Only the fixed diagonal is scaled: a force_value of 900 gives -450 on each axis, and the
        // evil train's forward is added to that unscaled.
        var push = evil_train.Transform.Forward + (new Vector3(-0.5f, -0.5f, -0.5f) * force_value);
        player_train_Dummy.GetComponent<PhysicsBody>()!.AddForce(push);
    }

    /// <summary>
    /// Needs a registered GameManager; the scene is replaced after the current frame.
    /// </summary>
    public void OnTimeLineComplete() => GameManager.instance!.LoadNextScene(SceneNames.MainMenu);
}
