using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Actors;

/// <summary>
/// The pace of a hunting spider: it walks a level's arrival path first, swings in behind its
/// prey when it meets it from the side or ahead, closes, lunges and falls back, and a hit knocks
/// it back and staggers it. It decides where the spider heads and how fast it goes for the
/// moment (as a factor on its navigation agent's speed); whether it hunts or catches stays with
/// <see cref="SpiderTrainAI"/>.
/// </summary>
public sealed class SpiderChase
{
    /// <summary>The beats of the chase.</summary>
    public enum Beat
    {
        Arriving,
        FallingIn,
        Closing,
        Lunging,
        FallingBack,
        Staggered,
    }

    /// <summary>How far behind its prey (root to root) the spider swings in to when it meets it from the side or ahead.</summary>
    public const float FallInGap = 22f;

    /// <summary>How far to its own side of the line it keeps while it swings in behind.</summary>
    public const float FallInWidth = 8f;

    /// <summary>Farther than this from its prey the spider closes at least this much faster than the prey moves.</summary>
    public const float StalkDistance = 22f;

    public const float CloseBoost = 3f;

    /// <summary>A lunge lasts this long, at the level's lunge speed over the prey's; then it falls back this much slower than the prey, for this long.</summary>
    public const float LungeSeconds = 1.3f;
    public const float FallBackSlow = 2.6f;
    public const float FallBackSeconds = 1.7f;

    /// <summary>Seconds of closing between two lunges, drawn from this range.</summary>
    public const float LungeGapMin = 3.2f;
    public const float LungeGapMax = 6.4f;

    /// <summary>Seconds of the hunt before the first lunge: the gunner has a moment to see it come.</summary>
    public const float FirstLungeAfter = 3.2f;

    /// <summary>A lunge starts only this near its prey.</summary>
    public const float LungeFrom = 27f;

    /// <summary>A hit: the ground lost is given over this many seconds, and the spider goes this much slower than its prey for this long.</summary>
    public const float KnockSeconds = 0.35f;
    public const float StaggerSeconds = 0.6f;
    public const float StaggerSlow = 2f;

    /// <summary>A knock never carries the spider this far from its prey, so the hunt goes on.</summary>
    public const float KnockReach = 25f;

    /// <summary>An arrival point counts as reached within this (ground distance).</summary>
    public const float ArrivalReached = 2.5f;

    private readonly List<Vector3> _arrival = [];

    /// <summary>How much faster than its prey the spider goes in a lunge (level tuning).</summary>
    public float LungeBoost { get; set; } = 6f;

    private int _arrivalNext;
    private float _beatLeft;
    private float _nextLunge = FirstLungeAfter;
    private float _knockLeft;
    private float _knockSpeed;
    private Vector3 _lastPrey;
    private bool _hasLastPrey;
    private bool _staggerAfterLunge;

    /// <summary>The beat the chase is in.</summary>
    public Beat Current { get; private set; } = Beat.Closing;

    /// <summary>The prey's ground speed, smoothed over a few frames.</summary>
    public float PreySpeed { get; private set; }

    /// <summary>Lunges started since the hunt began.</summary>
    public int Lunges { get; private set; }

    /// <summary>Arrival points reached so far.</summary>
    public int ArrivalReachedCount => _arrivalNext;

    /// <summary>The path the spider walks once let loose, before it hunts its prey directly.</summary>
    public void SetArrival(IEnumerable<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _arrival.Clear();
        _arrival.AddRange(points);
        _arrivalNext = 0;
        Current = _arrival.Count > 0 ? Beat.Arriving : Beat.Closing;
    }

    /// <summary>
    /// A hit: the spider loses <paramref name="ground"/> units and staggers; a lunge it is in goes
    /// on (it has committed to it) and it staggers when the lunge is spent.
    /// </summary>
    public void Knock(float ground)
    {
        if (Current == Beat.Arriving)
            return;
        _knockLeft = KnockSeconds;
        _knockSpeed = MathF.Max(0f, ground) / KnockSeconds;
        if (Current == Beat.Lunging)
        {
            _staggerAfterLunge = true;
            return;
        }
        Current = Beat.Staggered;
        _beatLeft = StaggerSeconds;
    }

    /// <summary>
    /// One frame of the hunt: where the spider heads, and the factor on its cruising speed
    /// (<paramref name="cruise"/>, the agent's own top speed) for the pace of the beat. Moves the
    /// spider back itself while a knock lasts.
    /// </summary>
    public Vector3 Step(Transform spider, Transform prey, float cruise, float dt, Random random, Func<float, float, float> groundAt, out float speedScale)
    {
        ArgumentNullException.ThrowIfNull(spider);
        ArgumentNullException.ThrowIfNull(prey);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(groundAt);
        TrackPrey(prey.Position, dt);
        var position = spider.Position;
        var away = Flat(position - prey.Position);
        var distance = away.Length();

        if (_knockLeft > 0f && dt > 0f)
        {
            _knockLeft -= dt;
            if (distance > 1e-3f && distance < KnockReach)
            {
                var step = away / distance * MathF.Min(_knockSpeed * dt, KnockReach - distance);
                var moved = position + step;
                spider.Position = moved with { Y = groundAt(moved.X, moved.Z) };
            }
        }

        var goal = prey.Position;
        var pace = cruise;
        if (Current == Beat.Arriving)
        {
            while (_arrivalNext < _arrival.Count && Flat(_arrival[_arrivalNext] - position).Length() < ArrivalReached)
                _arrivalNext++;
            if (_arrivalNext < _arrival.Count)
            {
                // It hurries in: at least as much faster than its prey as when it closes from afar.
                speedScale = cruise > 1e-4f ? MathF.Max(cruise, PreySpeed + CloseBoost) / cruise : 0f;
                return _arrival[_arrivalNext];
            }
            Current = Beat.Closing;
        }

        var behind = IsBehind(prey, position);
        if (!behind && Current is Beat.Closing or Beat.FallingIn)
        {
            // Round behind on its own side, wide of the train rather than across it.
            Current = Beat.FallingIn;
            var side = prey.InverseTransformPoint(position).X < 0f ? -1f : 1f;
            goal = prey.TransformPoint(new Vector3(side * FallInWidth, 0f, -FallInGap));
        }
        else if (Current == Beat.FallingIn)
        {
            Current = Beat.Closing;
        }

        switch (Current)
        {
            case Beat.FallingIn:
                break;
            case Beat.Closing:
                _nextLunge -= dt;
                if (distance > StalkDistance)
                    pace = MathF.Max(cruise, PreySpeed + CloseBoost);
                if (_nextLunge <= 0f && distance < LungeFrom)
                {
                    Current = Beat.Lunging;
                    _beatLeft = LungeSeconds;
                    Lunges++;
                }
                break;
            case Beat.Lunging:
                pace = MathF.Max(cruise, PreySpeed + LungeBoost);
                if ((_beatLeft -= dt) <= 0f)
                {
                    Current = _staggerAfterLunge ? Beat.Staggered : Beat.FallingBack;
                    _beatLeft = _staggerAfterLunge ? StaggerSeconds + FallBackSeconds : FallBackSeconds;
                    _staggerAfterLunge = false;
                }
                break;
            case Beat.FallingBack:
                pace = distance < KnockReach ? MathF.Max(0f, PreySpeed - FallBackSlow) : PreySpeed;
                if ((_beatLeft -= dt) <= 0f)
                    ResumeClosing(random);
                break;
            case Beat.Staggered:
                // Staggering never carries it out of the hunt: past the knock's reach it closes again.
                pace = distance < KnockReach ? MathF.Max(0f, PreySpeed - StaggerSlow) : MathF.Max(cruise, PreySpeed + CloseBoost);
                // The next lunge keeps its time: hits delay it by no more than the stagger.
                if ((_beatLeft -= dt) <= 0f)
                    Current = Beat.Closing;
                break;
        }
        speedScale = cruise > 1e-4f ? pace / cruise : 0f;
        return goal;
    }

    private void ResumeClosing(Random random)
    {
        Current = Beat.Closing;
        _nextLunge = LungeGapMin + ((float)random.NextDouble() * (LungeGapMax - LungeGapMin));
    }

    /// <summary>Behind the prey: inside the arc its rear guns cover, about 50° either side of straight back.</summary>
    public static bool IsBehind(Transform prey, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(prey);
        var local = prey.InverseTransformPoint(point);
        return local.Z < -4f && MathF.Abs(local.X) < -local.Z * 1.2f;
    }

    private void TrackPrey(Vector3 prey, float dt)
    {
        if (_hasLastPrey && dt > 0f)
        {
            var speed = Flat(prey - _lastPrey).Length() / dt;
            PreySpeed += (speed - PreySpeed) * MathF.Min(1f, dt * 4f);
        }
        _lastPrey = prey;
        _hasLastPrey = true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
