using System.Numerics;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Controllers;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Engine.Scheduling;
using Ironweb.Engine.Timeline;
using Ironweb.Engine.Tweening;
using Ironweb.Game.Actors;
using Ironweb.Game.State;

namespace Ironweb.Game.Level;

/// <summary>
/// Runs one level: the opening cinematic, staging, the checkpoint count, the guidance hand-off,
/// the catch and the death sequence, and the closing cinematic. Outcomes belong to
/// <see cref="UIManager"/>.
/// </summary>
public sealed class GamePlayHandler : Component
{
    public static GamePlayHandler? instance;

    public SceneObject player = null!;
    public SceneObject playerCamera = null!;
    public SceneObject playerTrain = null!;
    public SceneObject spiderTrain = null!;
    public List<GameLevels> gameLevels = [];
    public int CurrentCheckPoint;
    /// <summary>
    /// Index of the next target to hand out. Staging takes 0, so a script's first AdvanceGuidance
    /// takes 1.
    /// </summary>
    public int CurrentDestinationIndex;
    /// <summary>
    /// Seconds; written by the opening sequence and overwritten by the closing one, 0 when that
    /// cinematic is absent.
    /// </summary>
    public double timeLine__length;
    public SceneObject gun = null!;
    public SceneObject PlayerCamera = null!;
    public SceneObject CameraShakeEffect = null!;
    public Vector3 rotatecamera = new(-70f, 0f, 25f);
    public SceneObject FadeImage = null!;
    public List<Material> trains_mat = [];
    public List<Material> Gun_mat = [];
    public SceneObject gun_polysurface = null!;

    /// <summary>The record of the level being played, looked up afresh each time.</summary>
    public GameLevels CurrentLevel => gameLevels[GameManager.instance!.LevelSelected];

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

    protected override void OnFirstFrame() => PlayStartTimeLine();

    public void PlayStartTimeLine() => StartSequence(OpeningSequence());

    private IEnumerator<Wait> OpeningSequence()
    {
        var opening = CurrentLevel.starttimeline;
        if (opening is not null)
        {
            var director = opening.GetComponent<TimelineDirector>()!;
            director.Play();
            timeLine__length = director.Duration;
        }
        else
        {
            timeLine__length = 0;
        }
        ActivateStartTimeLine();
        // The same wait as a plain wait of the cinematic's length, but one a skip can cut short.
        var due = Clock.Time + (float)timeLine__length;
        _openingSkipped = false;
        // A PC player may cut any opening short, the first time too; untouched it plays out whole.
        OpeningSkippable = opening is not null;
        var retry = LeverRetry.TakeRetry(Engine);
        if (retry is not null)
            SkipOpening();
        yield return Wait.Until(() => _openingSkipped || Clock.Time >= due);
        OpeningSkippable = false;
        DeactivateStartTimeLine();
        OnGamePlayStart();
        if (retry is null)
            yield break;
        // A retry from the train: once the staged level's script and countdown have started (a frame on),
        // the errands are done again at once, the player stands at the lever and the clock is set back.
        yield return Wait.NextFrame;
        LeverRetry.ReplayErrands(this, retry);
        LeverRetry.RestoreCountdown(retry);
    }

    private bool _openingSkipped;

    /// <summary>True while the opening cinematic plays: Esc, the pad's B or SKIP ends it.</summary>
    public bool OpeningSkippable { get; private set; }

    /// <summary>Ends the opening cinematic now, in the state its end would have left: its last pose, its signals fired, the level staged.</summary>
    public void SkipOpening()
    {
        if (!OpeningSkippable)
            return;
        OpeningSkippable = false;
        CurrentLevel.starttimeline?.GetComponent<TimelineDirector>()?.SkipToEnd();
        // Set after SkipToEnd, so the director is at its end before the waiting sequence hides the
        // timeline and stages the level.
        _openingSkipped = true;
        Log.Info("gameplay: the opening cinematic was skipped");
    }

    public void ActivateStartTimeLine() => CurrentLevel.starttimeline?.SetShown(true);

    public void DeactivateStartTimeLine() => CurrentLevel.starttimeline?.SetShown(false);

    public void ActivateEndTimeLine() => CurrentLevel.endtimeline?.SetShown(true);

    public void DeactivateEndTimeLine() => CurrentLevel.endtimeline?.SetShown(false);

    public void OnGamePlayStart()
    {
        var level = CurrentLevel;
        level.LevelHandler.SetShown(true);
        player.Transform.Position = level.playerPosition.Transform.Position;
        player.Transform.Rotation = level.playerPosition.Transform.Rotation;
        player.SetShown(true);
        ItemsToActivate();
        DestinationFinder();
        // Levels without a train stop here: the player, the interface and the first target are
        // already set, while the train, the gun material and the spider are left untouched.
        if (level.playerTrainPosition is null)
            return;
        playerTrain.Transform.Position = level.playerTrainPosition.Transform.Position;
        playerTrain.Transform.Rotation = level.playerTrainPosition.Transform.Rotation;
        var manager = GameManager.instance!;
        // The renderer is looked up by position in the hierarchy, so it must stay on the first
        // child of the train's first child.
        playerTrain.Transform.GetChild(0).GetChild(0).Object.GetComponent<MeshRenderer>()!.Material = trains_mat[manager.train_selected];
        gun_polysurface.GetComponent<MeshRenderer>()!.Material = Gun_mat[manager.Gun_selected];
        playerTrain.SetShown(true);
        spiderTrain.Transform.Position = level.spiderPosition.Transform.Position;
        spiderTrain.SetShown(true);
    }

    public void ItemsToActivate() => UIManager.instance!.ActivateItems();

    public void ItemsToDeactivate()
    {
        player.SetShown(false);
        playerTrain.SetShown(false);
        spiderTrain.SetShown(false);
        UIManager.instance!.DeactivateItems();
    }

    public void CheckPoint()
    {
        Log.Info("//// check ////");
        // Raised before the script runs, so scripts count from 1. With Checkpoints at 4, the
        // fourth call runs the script's case 4 and then completes the level; a fifth passes 5 and,
        // as the test is for equality, completes nothing.
        CurrentCheckPoint++;
        var level = CurrentLevel;
        level.LevelHandler.GetComponent<LevelHandlerInterface>()!.CheckPoint(CurrentCheckPoint);
        if (CurrentCheckPoint == level.Checkpoints)
        {
            UIManager.instance!.DeactivateItems();
            UIManager.instance.OnLevelComplete();
        }
    }

    public void DestinationFinder()
    {
        Log.Info("Destination ....");
        var destinations = CurrentLevel.DestinationObjects;
        if (destinations.Count == 0)
            return;
        var manager = DestinationFinderManager.instance!;
        // Past the end of the list the last target stays; the level files hold one per hand-off.
        manager.currentTarget = destinations[Math.Min(CurrentDestinationIndex, destinations.Count - 1)].Transform;
        // With two targets, successive calls pick index 0, 1, 1: the counter keeps growing and
        // only the lookup is capped.
        CurrentDestinationIndex++;
        if (!manager.IsMarkerOut)
            manager.DestinationFinder();
    }

    public void ObjectCaught()
    {
        playerTrain.GetComponent<AudioPlayer>()!.Enabled = false;
        PlayerTrainAI.instance!.state = PlayerTrainAI.State.idle;
        player.GetComponent<FirstPersonController>()!.Enabled = false;
        gun.GetComponent<ShootingHandler>()!.Enabled = false;
        UIManager.instance!.DeactivateItems();
    }

    /// <summary>The death sequence: the camera shakes, falls turning, the screen goes black, the level is lost.</summary>
    public void CameraShake()
    {
        PlayerCamera.SetShown(false);
        CameraShakeEffect.SetShown(true);
        // The player's shake setting scales the shake and the fall's tilt; with all of it taken away the view only fades.
        var scale = PcSettings.Of(Engine).Controls.ShakeScale;
        // Nothing may knock the view about either: it holds still where it is.
        CameraShakeEffect.GetComponent<PhysicsBody>()!.IsKinematic = scale <= 0f;
        Tween.ShakePosition(CameraShakeEffect.Transform, 1f, 1f * scale, 10, 90f, false, true).OnComplete(() =>
        {
            CameraShakeEffect.GetComponent<PhysicsBody>()!.UseGravity = scale > 0f;
            Tween.LocalRotateTo(CameraShakeEffect.Transform, rotatecamera * scale, 1.7f).OnComplete(() =>
            {
                player.GetComponent<AudioPlayer>()!.Enabled = true;
                FadeImage.SetShown(true);
                var fade = FadeImage.GetComponent<Image>()!;
                Tween.Color(() => fade.Color, value => fade.Color = value, new Vector4(0f, 0f, 0f, 255f), 3f, FadeImage).OnComplete(() =>
                {
                    FadeImage.SetShown(false);
                    ItemsToDeactivate();
                    UIManager.instance!.OnLevelFail();
                });
            });
        });
    }

    public void PlayEndTimeLine() => StartSequence(ClosingSequence());

    private IEnumerator<Wait> ClosingSequence()
    {
        // Play objects and interface go before the cinematic is shown; completion is reported only
        // after its full length, as this wait has no skip.
        ItemsToDeactivate();
        var closing = CurrentLevel.endtimeline;
        if (closing is not null)
        {
            var director = closing.GetComponent<TimelineDirector>()!;
            director.Play();
            timeLine__length = director.Duration;
        }
        else
        {
            timeLine__length = 0;
        }
        ActivateEndTimeLine();
        yield return Wait.Seconds((float)timeLine__length);
        DeactivateEndTimeLine();
        UIManager.instance!.OnLevelComplete();
    }
}
