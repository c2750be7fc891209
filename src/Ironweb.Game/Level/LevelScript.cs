using Ironweb.Engine.Objects;
using Ironweb.Engine.Scheduling;
using Ironweb.Engine.Timeline;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Level;

/// <summary>
/// What the ten level scripts share: the objective marks, showing and hiding, advancing the
/// objective and the guidance, releasing the spider train at the chase point, and the mid-level
/// cinematic of the levels that have one.
/// </summary>
public abstract class LevelScript : Component, LevelHandlerInterface
{
    public const string ObjectiveTag = "Level";
    public const string ClearedTag = "Untagged";

    public abstract void CheckPoint(int checkpoint);

    public virtual void BeforeStartCutCam() => throw new NotImplementedException($"{GetType().Name} has no start cut camera.");

    public virtual void AfterStartCutCam() => throw new NotImplementedException($"{GetType().Name} has no start cut camera.");

    public virtual void BeforeEndCutCam() => throw new NotImplementedException($"{GetType().Name} has no end cut camera.");

    public virtual void AfterEndCutCam() => throw new NotImplementedException($"{GetType().Name} has no end cut camera.");

    /// <summary>Gives an object the objective mark: the probe sees it and a press on it advances the level.</summary>
    protected static void Mark(SceneObject target)
    {
        target.Tag = ObjectiveTag;
        target.LayerName = IronwebGame.ToInteractLayer;
    }

    /// <summary>Gives an object the cleared mark: the probe no longer sees it.</summary>
    protected static void Clear(SceneObject target)
    {
        target.Tag = ClearedTag;
        target.Layer = Layers.Default;
    }

    protected static void Show(SceneObject target) => target.SetShown(true);

    protected static void Hide(SceneObject target) => target.SetShown(false);

    protected static void AdvanceObjective() => UIManager.instance!.LevelObjectives();

    protected static void AdvanceGuidance() => GamePlayHandler.instance!.DestinationFinder();

    /// <summary>Hides the spider train, moves it to the chase point, and shows it again there.</summary>
    protected static void ReleaseSpider(SceneObject spiderTrain)
    {
        var chase = GamePlayHandler.instance!.gameLevels[GameManager.instance!.LevelSelected].spiderChasingPosition!;
        spiderTrain.SetShown(false);
        spiderTrain.Transform.Position = chase.Position;
        spiderTrain.Transform.Rotation = chase.Rotation;
        spiderTrain.SetShown(true);
        spiderTrain.Engine.FindFirst<Audio.LevelSoundCues>()?.SpiderReleased();
    }

    /// <summary>Shows the cinematic, starts it, and runs <paramref name="restore"/> once when it has played.</summary>
    protected float StartMidCinematic(SceneObject midCutCam, Action restore)
    {
        midCutCam.SetShown(true);
        var director = midCutCam.GetComponent<TimelineDirector>()!;
        director.Play();
        var duration = (float)director.Duration;
        StartSequence(MidCutCam(duration, restore));
        return duration;
    }

    private static IEnumerator<Wait> MidCutCam(float duration, Action restore)
    {
        yield return Wait.Seconds(duration);
        restore();
    }
}
