using System.Numerics;
using Ironweb.Engine.Animation;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Scheduling;
using Ironweb.Engine.Tweening;
using Ironweb.Game.Level;

namespace Ironweb.Game.Actors;

/// <summary>
/// The spider train: patrols among its points, chases its target inside 30 units, and catches
/// it inside 2.8. Hits from the mounted gun slow it, knock it back and wear its health down.
/// How it moves while it hunts (its arrival, lunges, falling back) is <see cref="Chase"/>'s.
/// </summary>
public sealed class SpiderTrainAI : Component
{
    public enum State
    {
        Patrolling = 0,
        Chasing = 1,
        Attacking = 2,
    }

    public const float CatchRange = 2.8f;
    public const float ChaseRange = 30f;
    public const float PointReached = 2f;

    public static SpiderTrainAI? instance;
    public State state = State.Patrolling;
    public Transform objectToChase = null!;
    public List<Transform> level_WayPoints = [];
    public Transform CurrentWaypoint = null!;
    public int WayPoint_Index;
    public float DistanceFromWaypoint;
    public float DistanceFromObjectToChase;
    public float WalkingSpeed = 0.5f;
    public float health = 50f;
    public SceneObject spiderhead = null!;
    public AudioPlayer PetrolAudio = null!;
    public AudioPlayer ChaseAudio = null!;
    public AudioPlayer AttackAudio = null!;
    /// <summary>
    /// True while the per-frame choice runs; Catch clears it, and nothing in this class sets it
    /// again.
    /// </summary>
    public bool chk = true;
    public int WalkingHashCode;

    /// <summary>Ground a hit knocks the spider back by (units); level tuning.</summary>
    public float KnockBack = 3f;

    private NavAgent _agent = null!;
    private AnimationController _animator = null!;

    // The ground's height under a point, made once: a method group passed each frame is a new delegate each frame.
    private Func<float, float, float> _groundAt = null!;

    /// <summary>The spider's navigation agent.</summary>
    public NavAgent Agent => _agent;

    /// <summary>The pace of the hunt: the arrival path, the lunges, the knocks.</summary>
    public SpiderChase Chase { get; } = new();

    protected override void OnCreate()
    {
        if (!instance.IsAlive())
            instance = this;
        _groundAt = Engine.Physics.GroundHeightAt;
    }

    // A handler of an unloaded scene must not keep that scene's objects alive until the next one.
    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstFrame()
    {
        var level = GamePlayHandler.instance!.CurrentLevel;
        objectToChase = level.ObjectToChase;
        level_WayPoints = level.spider_WayPoints;
        _agent = GetComponent<NavAgent>()!;
        _animator = GetComponent<AnimationController>()!;
        // Patrol starts at the first point, so the level needs at least one; an empty list throws
        // here.
        CurrentWaypoint = level_WayPoints[0];
        WalkingHashCode = AnimationController.ParameterId("WalkSpeed");
        var own = GetComponent<AudioPlayer>();
        if (own is not null)
            own.Enabled = false;
        PetrolAudio.Enabled = false;
        ChaseAudio.Enabled = false;
        AttackAudio.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (!chk)
            return;
        _animator.SetFloat(WalkingHashCode, WalkingSpeed);
        var position = Transform.Position;
        DistanceFromWaypoint = Vector3.Distance(position, CurrentWaypoint.Position);
        var d = DistanceFromObjectToChase = Vector3.Distance(position, objectToChase.Position);
        if (d < CatchRange)
        {
            Catch();
            return;
        }
        if (d < ChaseRange)
        {
            state = State.Chasing;
            var goal = Chase.Step(Transform, objectToChase, _agent.Speed, Clock.DeltaTime, Engine.Random, _groundAt, out var pace);
            _agent.SpeedScale = pace;
            _agent.SetDestination(goal);
            _animator.SetBool("isWalking", true);
            ChaseAudio.Enabled = true;
            PetrolAudio.Enabled = false;
            AttackAudio.Enabled = false;
            return;
        }
        state = State.Patrolling;
        _agent.SpeedScale = 1f;
        _animator.SetBool("isWalking", true);
        _agent.SetDestination(CurrentWaypoint.Position);
        PetrolAudio.Enabled = true;
        ChaseAudio.Enabled = false;
        AttackAudio.Enabled = false;
        if (DistanceFromWaypoint < PointReached)
        {
            WayPoint_Index = Engine.Random.Next(0, level_WayPoints.Count);
            CurrentWaypoint = level_WayPoints[WayPoint_Index];
        }
    }

    private void Catch()
    {
        state = State.Attacking;
        Log.Info("Attacked.....");
        // Without this the catch would run again on each later frame with the quarry still in
        // range.
        chk = false;
        GamePlayHandler.instance!.ObjectCaught();
        PlayerFeedback.instance?.ReportCatch(strike: false);
        _animator.SetBool("isWalking", false);
        // Replaces the last chase destination with the spider's own position.
        _agent.SetDestination(Transform.Position);
        Transform.LookAt(objectToChase.Position);
        // The turn takes 0.8 seconds, delay follows 1 second later and the shake 1 second after
        // that, so about 2.8 seconds after the catch.
        Tween.LookAt(objectToChase, spiderhead.Transform.Position, 0.8f, Vector3.UnitY)
            .OnComplete(() => InvokeLater(nameof(delay), 1f));
    }

    public void delay()
    {
        AttackAudio.Enabled = true;
        PetrolAudio.Enabled = false;
        ChaseAudio.Enabled = false;
        _animator.SetBool("isAttacking", true);
        PlayerFeedback.instance?.ReportCatch(strike: true);
        StartSequence(BloodImage());
    }

    public IEnumerator<Wait> BloodImage()
    {
        yield return Wait.Seconds(1f);
        UIManager.instance!.DeactivateItems();
        GamePlayHandler.instance!.CameraShake();
    }

    /// <summary>One hit from the mounted gun.</summary>
    public void ReduceSpiderSpeed(float AnimationSpeed, float AgentSpeed, float HealthAmount)
    {
        Log.Info("sdfghjkl;");
        // Enough hits must not drive the walk or the speed below zero and make the spider walk backwards.
        WalkingSpeed = Math.Max(0f, WalkingSpeed - AnimationSpeed);
        _agent.Speed = Math.Max(0f, _agent.Speed - AgentSpeed);
        Chase.Knock(KnockBack);
        if (health > 0f)
        {
            health -= HealthAmount;
            if (health <= 0f)
            {
                var controller = GamePlayHandler.instance!;
                controller.playerTrain.GetComponent<AudioPlayer>()!.Enabled = false;
                controller.spiderTrain.GetComponent<AudioPlayer>()!.Enabled = false;
                controller.PlayEndTimeLine();
            }
        }
    }
}
