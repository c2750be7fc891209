using System.Numerics;
using Ironweb.Engine.Controllers;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Game.Actors;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Level;

/// <summary>Where a level stood when its train's lever was pulled: what a retry from the train goes back to.</summary>
/// <param name="Level">The level's number.</param>
/// <param name="Checkpoint">The checkpoints reached before the lever (the lever was the objective).</param>
/// <param name="TimeLeft">The countdown's seconds then.</param>
/// <param name="Lives">The continues the countdown had left then.</param>
public sealed record LeverState(int Level, int Checkpoint, float TimeLeft, int Lives);

/// <summary>
/// A retry from the train: after a catch or a time-up, once the lever has been pulled, the level
/// can start again aboard at the lever with the errands done and the countdown where it was when
/// the lever was pulled. The lever's moment is noted in the run's session; a retry reloads the
/// level, skips its opening and plays the errands' presses again at once, as the player made them.
/// </summary>
public static class LeverRetry
{
    /// <summary>The most presses a retry plays again before it gives up on a level whose errands it cannot replay.</summary>
    private const int MostSteps = 64;

    /// <summary>How far from the lever's handle (ground distance) the player is stood.</summary>
    private const float LeverStandOff = 1.4f;

    /// <summary>Notes the level's state as its lever is pulled (before the press counts).</summary>
    public static void NoteLeverPulled(GameEngine engine)
    {
        var controller = GamePlayHandler.instance;
        var countdown = TimeHandler.instance;
        if (controller is null || countdown is null || GameManager.instance is null)
            return;
        GameSession.Of(engine).LeverPulled = new LeverState(GameManager.instance.LevelSelected, controller.CurrentCheckPoint, countdown.currentTime, countdown.lives);
    }

    /// <summary>True when the level being played may be retried from its train.</summary>
    public static bool Offered(GameEngine engine) =>
        GameSession.Of(engine).LeverPulled is { } state && GameManager.instance is { } manager && state.Level == manager.LevelSelected;

    /// <summary>Asks the next load of the level to start at the lever.</summary>
    public static void Ask(GameEngine engine) => GameSession.Of(engine).RetryFromTrain = Offered(engine);

    /// <summary>
    /// At a level's start: the state to go back to when a retry from the train was asked for this
    /// level (taken, so it is used once), else null; a plain start forgets the lever of the last attempt.
    /// </summary>
    public static LeverState? TakeRetry(GameEngine engine)
    {
        var session = GameSession.Of(engine);
        var asked = session.RetryFromTrain;
        session.RetryFromTrain = false;
        if (asked && Offered(engine))
            return session.LeverPulled;
        session.LeverPulled = null;
        return null;
    }

    /// <summary>Plays the errands' presses again until the lever is the objective, then puts the player aboard facing it.</summary>
    public static void ReplayErrands(GamePlayHandler controller, LeverState state)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(state);
        var engine = controller.Object.Engine;
        for (var step = 0; step < MostSteps && controller.CurrentCheckPoint < state.Checkpoint; step++)
        {
            var marked = MarkedObject(engine);
            if (marked?.GetComponent<ItemsInteractableInterface>() is { } interactable)
                interactable.OnInteract();
            controller.CheckPoint();
        }
        if (controller.CurrentCheckPoint != state.Checkpoint)
            engine.Log.Warning($"retry from the train: the errands stopped at checkpoint {controller.CurrentCheckPoint}, not {state.Checkpoint}");
        Board(controller);
        engine.Log.Info($"retry from the train: level {state.Level} aboard at the lever, checkpoint {state.Checkpoint}");
    }

    /// <summary>Sets the countdown back to the lever's moment (once the countdown has started).</summary>
    public static void RestoreCountdown(LeverState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (TimeHandler.instance is not { } countdown)
            return;
        countdown.currentTime = state.TimeLeft;
        countdown.lives = state.Lives;
        countdown.DisplayTime(state.TimeLeft);
    }

    private static SceneObject? MarkedObject(GameEngine engine)
    {
        var layer = Layers.NameToLayer(IronwebGame.ToInteractLayer);
        foreach (var o in engine.FindWithTag(LevelScript.ObjectiveTag))
        {
            if (o.Layer == layer && o.ActiveInHierarchy)
                return o;
        }
        return null;
    }

    /// <summary>Stands the player on the train's deck, in its boarding zone, looking at the lever.</summary>
    private static void Board(GamePlayHandler controller)
    {
        var train = controller.playerTrain;
        var zone = train.GetComponentInChildren<EnterTrainHandler>(includeHidden: true);
        var lever = train.GetComponentInChildren<TrainLever>(includeHidden: true);
        if (zone is null || lever is null)
            return;
        var deck = zone.GetComponent<BoxCollider>()!.WorldCenter;
        var handle = lever.Object.GetComponent<Collider>()?.WorldCenter ?? lever.Transform.Position;
        // A step from the lever towards the middle of the deck: in the boarding zone and within reach.
        var away = deck - handle;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -train.Transform.Forward;
        var stand = handle + (away * LeverStandOff);
        var player = controller.player;
        player.Transform.Position = new Vector3(stand.X, train.Transform.Position.Y + 1.3f, stand.Z);
        player.Transform.Rotation = Quaternion.Identity;
        if (player.GetComponent<FirstPersonController>() is { } walker)
        {
            var eye = player.Transform.Position + new Vector3(0f, 1.6f, 0f);
            var to = handle - eye;
            walker.Yaw = MathF.Atan2(to.X, to.Z) * MathEx.Rad2Deg;
            walker.Pitch = -MathF.Asin(Math.Clamp(to.Y / Math.Max(to.Length(), 1e-3f), -1f, 1f)) * MathEx.Rad2Deg;
        }
    }
}
