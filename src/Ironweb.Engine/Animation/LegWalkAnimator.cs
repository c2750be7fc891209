using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Animation;

/// <summary>
/// Swings a set of legs back and forth, faster the higher a float parameter ("WalkSpeed" unless
/// told otherwise) of the controller on its object or a parent, and lifts them all into an
/// attack pose while a bool parameter ("isAttacking") is true. Neighbouring legs swing in
/// opposite phase. Runs every frame on scaled time.
/// </summary>
public sealed class LegWalkAnimator : Component
{
    private readonly List<Transform> _legs = [];
    private readonly List<Quaternion> _rest = [];
    private AnimationController? _controller;
    private int _walkId = AnimationController.ParameterId("WalkSpeed");
    private int _attackId = AnimationController.ParameterId("isAttacking");
    private float _phase;
    private float _attack;

    /// <summary>The float parameter that drives the swing rate.</summary>
    public string WalkParameter
    {
        get => AnimationController.ParameterName(_walkId);
        set => _walkId = AnimationController.ParameterId(value);
    }

    /// <summary>The bool parameter that raises the attack pose.</summary>
    public string AttackParameter
    {
        get => AnimationController.ParameterName(_attackId);
        set => _attackId = AnimationController.ParameterId(value);
    }

    /// <summary>Swing cycles per second for each unit of the walk parameter.</summary>
    public float CyclesPerUnit { get; set; } = 1.5f;

    /// <summary>Largest swing either side, degrees about each leg's local X.</summary>
    public float SwingDegrees { get; set; } = 25f;

    /// <summary>How far the legs turn up in the attack pose, degrees about local X.</summary>
    public float AttackLiftDegrees { get; set; } = -60f;

    /// <summary>Attack pose blend speed (whole blends per second).</summary>
    public float AttackBlendRate { get; set; } = 6f;

    /// <summary>The current swing angle of the first leg, degrees.</summary>
    public float CurrentSwing { get; private set; }

    /// <summary>0 walking, 1 fully in the attack pose.</summary>
    public float AttackWeight => _attack;

    public IReadOnlyList<Transform> Legs => _legs;

    /// <summary>Adds a leg; its pose now is its rest pose.</summary>
    public void AddLeg(Transform leg)
    {
        ArgumentNullException.ThrowIfNull(leg);
        _legs.Add(leg);
        _rest.Add(leg.LocalRotation);
    }

    public AnimationController? Controller
    {
        get => _controller ??= Object.GetComponentInParent<AnimationController>();
        set => _controller = value;
    }

    /// <summary>Every frame: advances the swing and blends the attack pose.</summary>
    protected internal override void OnFrame()
    {
        var controller = Controller;
        if (controller is null || _legs.Count == 0)
            return;
        var dt = Clock.DeltaTime * controller.Speed;
        var walk = controller.GetFloat(_walkId);
        _phase += dt * walk * CyclesPerUnit * MathF.Tau;
        if (_phase > MathF.Tau * 1000f)
            _phase -= MathF.Tau * 1000f;
        var attacking = controller.GetBool(_attackId);
        _attack = MathEx.MoveTowards(_attack, attacking ? 1f : 0f, AttackBlendRate * dt);
        // Standing still leaves the legs at rest.
        var amplitude = SwingDegrees * MathF.Min(1f, MathF.Abs(walk));
        for (var i = 0; i < _legs.Count; i++)
        {
            var swing = amplitude * MathF.Sin(_phase + ((i & 1) == 0 ? 0f : MathF.PI));
            var angle = MathEx.Lerp(swing, AttackLiftDegrees, _attack);
            if (i == 0)
                CurrentSwing = angle;
            _legs[i].LocalRotation = _rest[i] * MathEx.Euler(angle, 0f, 0f);
        }
    }
}
