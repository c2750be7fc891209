using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Audio;

namespace Ironweb.Game.Scenes;

/// <summary>
/// What the intro's ram does besides the push: the wreck keeps the speed it was running at and
/// rolls over as it is thrown, dust and sparks burst where the spider struck and trail behind the
/// sliding wreck, and the camera jolts.
/// </summary>
internal sealed class IntroImpact : Component
{
    /// <summary>The wreck: the train's copy with a body, shown at the impact.</summary>
    public SceneObject Wreck = null!;

    /// <summary>The train it replaces, whose speed it carries on with.</summary>
    public Vector3 TrainVelocity;

    /// <summary>Radians per second the wreck rolls over onto its side with.</summary>
    public float Roll = 6f;

    /// <summary>Metres per second the blow lifts the wreck off the rails with.</summary>
    public float Lift = 5f;

    public ParticleEmitter Sparks = null!;
    public ParticleEmitter Dust = null!;
    public ParticleEmitter Trail = null!;
    public CameraJolt Jolt = null!;

    /// <summary>Seconds after the push (and its slam into the ground) that the wreck bounces up and over.</summary>
    public const float Delay = 0.1f;

    /// <summary>Called by the cinematic at the ram, just after the push.</summary>
    public void Strike()
    {
        var tail = Wreck.Transform.Position - (Wreck.Transform.Forward * 7f) + new Vector3(0f, 1.5f, 0f);
        Sparks.Transform.Position = tail;
        Dust.Transform.Position = tail with { Y = Wreck.Transform.Position.Y + 0.3f };
        Sparks.Play();
        Dust.Play();
        Trail.Play();
        Jolt.Begin();
        Engine.Audio.PlayGlobal(SoundLibrary.Get(SoundLibrary.Ram));
        InvokeLater(nameof(Overturn), Delay);
    }

    /// <summary>
    /// The wreck, slammed down and sideways by the push, goes over onto its side the way it slides:
    /// from here its fall is laid down (a roll about its lower edge, then a slide to rest), so it
    /// comes down the same way every time.
    /// </summary>
    public void Overturn()
    {
        var body = Wreck.GetComponent<PhysicsBody>()!;
        var slide = body.Velocity with { Y = 0f };
        var right = Wreck.Transform.Right with { Y = 0f };
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        var side = Vector3.Dot(slide, right) >= 0f ? 1f : -1f;
        body.IsKinematic = true;
        Wreck.AddComponent(new Overturning { Side = right * side, HalfWidth = HalfWidth });
    }

    /// <summary>Half the wreck's width: the roll turns it about the edge this far out from its middle.</summary>
    public float HalfWidth = 1.45f;
}

/// <summary>Rolls its object over onto its side about the lower edge towards <see cref="Side"/>, then slides it to rest.</summary>
internal sealed class Overturning : Component
{
    public const float RollTime = 0.8f;
    public const float SlideTime = 1.6f;
    public const float SlideDistance = 4f;

    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private Vector3 _pivot;
    private Vector3 _axis;
    private float _sign;
    private float _time;

    /// <summary>The unit direction it falls and slides towards, on the ground.</summary>
    public Vector3 Side;

    public float HalfWidth = 1.45f;

    protected override void OnFirstFrame()
    {
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
        _pivot = _startPosition + (Side * HalfWidth);
        _axis = Vector3.Normalize(Vector3.Cross(Side, Vector3.UnitY));
        // Whichever way about the axis carries the top towards the side.
        var trial = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(_axis, 0.5f));
        _sign = Vector3.Dot(trial, Side) > 0f ? 1f : -1f;
    }

    protected override void OnFrame()
    {
        _time += Clock.DeltaTime;
        // A fall speeds up: the roll goes as the square of time, to a little past a quarter turn.
        var roll = Math.Clamp(_time / RollTime, 0f, 1f);
        var angle = roll * roll * 1.62f * _sign;
        var slide = Math.Clamp(_time / SlideTime, 0f, 1f);
        var travel = Side * (SlideDistance * (1f - ((1f - slide) * (1f - slide))));
        var turn = Quaternion.CreateFromAxisAngle(_axis, angle);
        Transform.Position = _pivot + travel + Vector3.Transform(_startPosition - _pivot, turn);
        Transform.Rotation = Quaternion.Normalize(turn * _startRotation);
        if (_time >= SlideTime && _time >= RollTime)
            Enabled = false;
    }
}

/// <summary>A sharp shake of the camera it rides on that dies away: a sum of fixed sines, so it draws no random numbers.</summary>
internal sealed class CameraJolt : Component
{
    private float _left = -1f;

    public float Duration = 0.9f;

    /// <summary>The largest offset, metres.</summary>
    public float Strength = 0.35f;

    /// <summary>The largest tilt, degrees.</summary>
    public float Tilt = 2.5f;

    public bool Shaking => _left > 0f;

    public void Begin() => _left = Duration;

    protected override void OnAfterFrame()
    {
        if (_left <= 0f)
            return;
        _left -= Clock.DeltaTime;
        var t = Duration - _left;
        var fade = MathF.Max(0f, _left / Duration);
        fade *= fade * State.PcSettings.Of(Engine).Controls.ShakeScale;
        var offset = new Vector3(MathF.Sin(t * 71f), MathF.Sin((t * 53f) + 1.3f), MathF.Sin((t * 37f) + 2.1f) * 0.5f) * (Strength * fade);
        Transform.LocalPosition = _left > 0f ? offset : Vector3.Zero;
        Transform.LocalRotation = _left > 0f ? MathEx.Euler(MathF.Sin((t * 47f) + 0.7f) * Tilt * fade, 0f, MathF.Sin(t * 61f) * Tilt * fade) : Quaternion.Identity;
    }
}
