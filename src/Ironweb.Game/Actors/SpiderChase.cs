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

    /// <summary>How far to its own side of the line it keeps while it swings in behind (drawn within 2 either side).</summary>
    public const float FallInWidth = 8f;

    /// <summary>Farther than its pacing distance and this much more, the spider closes at least this much faster than the prey moves.</summary>
    public const float StalkMargin = 1.5f;

    public const float CloseBoost = 3f;

    /// <summary>
    /// A hit never puts the spider's pacing distance (root to root) farther back than this. Where it
    /// starts to pace is the level's, drawn up to <see cref="PaceSpread"/> nearer for each hunt: far
    /// enough that the place stays in view round it. It creeps nearer by its speed over the prey's.
    /// </summary>
    public const float PaceFar = 24.5f;
    public const float PaceSpread = 2.5f;

    /// <summary>It creeps nearer no faster than this, however slowly its prey goes: it stalks a standing train.</summary>
    public const float CreepMax = 1.5f;

    /// <summary>How hard it holds its pacing distance: units a second of speed per unit off it.</summary>
    public const float PaceSpring = 1.2f;

    /// <summary>
    /// A lunge goes at the level's lunge speed over the prey's until it has won the level's reach
    /// (drawn within this share either side; each lunge reaches the level's growth farther than the
    /// one before), or for this long at most.
    /// </summary>
    public const float LungeSecondsMax = 3f;
    public const float LungeSpread = 0.15f;

    /// <summary>
    /// A hit during a lunge or this soon after it answers the lunge: the spider falls back from all
    /// the ground it won. Unanswered, it keeps the level's share of it.
    /// </summary>
    public const float AnswerAfter = 0.2f;

    /// <summary>It falls back from the ground a lunge won (all but the level's share it keeps) this much slower than its prey, at most this long.</summary>
    public const float FallBackSlow = 5f;
    public const float FallBackSeconds = 1.6f;

    /// <summary>Seconds of pacing between two lunges, drawn from this range.</summary>
    public const float LungeGapMin = 1.4f;
    public const float LungeGapMax = 2.6f;

    /// <summary>Seconds of the train under way before the first lunge (drawn from this range): the gunner has a moment to see it come.</summary>
    public const float FirstLungeMin = 0.8f;
    public const float FirstLungeMax = 1.8f;

    /// <summary>How fast the spider's pace changes, units a second per second: a lunge is a leap, a knock a jolt.</summary>
    public const float Acceleration = 30f;

    /// <summary>A lunge comes this far (units) before a hit can break it off.</summary>
    public const float LungeCommitted = 8f;

    /// <summary>A lunge heads for a point this far out beside the prey's root: it runs up the flank.</summary>
    public const float LungeWide = 2.5f;

    /// <summary>The prey counts as under way above this ground speed.</summary>
    public const float UnderWay = 1f;

    /// <summary>A prey that stands still this long into the hunt (seconds) is lunged at as if it moved.</summary>
    public const float StandingPatience = 8f;

    /// <summary>A lunge starts only this near its prey.</summary>
    public const float LungeFrom = 27f;

    /// <summary>While it paces it weaves from side to side, this far at most (drawn per hunt), a sway every so many seconds.</summary>
    public const float WeaveMin = 1f;
    public const float WeaveMax = 3.5f;
    public const float WeaveSecondsMin = 3f;
    public const float WeaveSecondsMax = 6f;

    /// <summary>A hit: the ground lost is given over this many seconds, and the spider goes this much slower than its prey for this long.</summary>
    public const float KnockSeconds = 0.35f;
    public const float StaggerSeconds = 0.6f;
    public const float StaggerSlow = 2f;

    /// <summary>A knock never carries the spider this far from its prey, so the hunt goes on.</summary>
    public const float KnockReach = 25f;

    /// <summary>An arrival point counts as reached within this (ground distance).</summary>
    public const float ArrivalReached = 2.5f;

    /// <summary>How much faster than the prey it hurries along its arrival, at least (drawn per hunt up to this much more).</summary>
    public const float ArrivalHurrySpread = 1.5f;

    private readonly List<Vector3> _arrival = [];

    /// <summary>How much faster than its prey the spider goes in a lunge (level tuning).</summary>
    public float LungeBoost { get; set; } = 6f;

    /// <summary>Where it starts to pace behind its prey, root to root (level tuning).</summary>
    public float PaceGap { get; set; } = 23f;

    /// <summary>How far the first lunge reaches, units (level tuning).</summary>
    public float LungeReach { get; set; } = 10f;

    /// <summary>How much farther each lunge reaches than the one before, units (level tuning): the longer the fight, the bolder the spider.</summary>
    public float LungeGrowth { get; set; } = 3f;

    /// <summary>The share of the ground a lunge won that the spider keeps (level tuning).</summary>
    public float LungeKeeps { get; set; } = 1f;

    private int _arrivalNext;
    private float _beatLeft;
    private float _nextLunge = float.NaN;
    private float _knockLeft;
    private float _knockSpeed;
    private Vector3 _lastPrey;
    private bool _hasLastPrey;
    private bool _drawn;
    private bool _answered;
    private float _hunted;
    private float _lungeTo;
    private float _lungeFrom;
    private float _lungeDistance;
    private float _knockOwed;
    private float _answerLeft;
    private float _lungeWon;
    private bool _sweptRound;
    private float _pace = float.NaN;
    private float _hurry;
    private float _fallInWidth;
    private float _weave;
    private float _weaveRate;
    private float _weavePhase;

    /// <summary>The beat the chase is in.</summary>
    public Beat Current { get; private set; } = Beat.Closing;

    /// <summary>The prey's ground speed, smoothed over a few frames.</summary>
    public float PreySpeed { get; private set; }

    /// <summary>Lunges started since the hunt began.</summary>
    public int Lunges { get; private set; }

    /// <summary>Arrival points reached so far.</summary>
    public int ArrivalReachedCount => _arrivalNext;

    /// <summary>The distance (root to root) the spider paces at now; NaN before it has caught up.</summary>
    public float PaceDistance => _pace;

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
    /// A hit: the spider loses <paramref name="ground"/> units and staggers, and paces that much
    /// farther off; a lunge it is in is broken off (once it has come <see cref="LungeCommitted"/>).
    /// </summary>
    public void Knock(float ground)
    {
        if (Current == Beat.Arriving)
            return;
        ground = MathF.Max(0f, ground);
        if (Current == Beat.Lunging || _answerLeft > 0f)
            _answered = true;
        if (!float.IsNaN(_pace))
            _pace = MathF.Min(PaceFar, _pace + ground);
        // A hit answers a lunge: the spider breaks it off, once it has come its first few units.
        if (Current == Beat.Lunging && _lungeDistance > _lungeFrom - LungeCommitted)
        {
            _lungeTo = MathF.Max(_lungeTo, _lungeFrom - LungeCommitted);
            _knockOwed += ground;
            return;
        }
        StartKnock(ground);
        Current = Beat.Staggered;
        _beatLeft = StaggerSeconds;
    }

    private void StartKnock(float ground)
    {
        _knockLeft = KnockSeconds;
        _knockSpeed = ground / KnockSeconds;
    }

    /// <summary>
    /// One frame of the hunt: where the spider heads, and the factor on its cruising speed
    /// (<paramref name="cruise"/>, the agent's own top speed) for the pace of the beat. Moves the
    /// spider back itself while a knock lasts. Its timing and its weave draw on <paramref name="random"/>
    /// (the level's stream), so each game's chase is its own and a seeded one repeats.
    /// </summary>
    public Vector3 Step(Transform spider, Transform prey, float cruise, float dt, Random random, Func<float, float, float> groundAt, out float speedScale)
    {
        ArgumentNullException.ThrowIfNull(spider);
        ArgumentNullException.ThrowIfNull(prey);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(groundAt);
        DrawHunt(random);
        TrackPrey(prey.Position, dt);
        _hunted += dt;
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
        var fast = MathF.Max(cruise, PreySpeed + CloseBoost);
        var pace = cruise;
        if (Current == Beat.Arriving)
        {
            while (_arrivalNext < _arrival.Count && Flat(_arrival[_arrivalNext] - position).Length() < ArrivalReached)
                _arrivalNext++;
            if (_arrivalNext < _arrival.Count)
            {
                // It hurries in: at least as much faster than its prey as when it closes from afar.
                speedScale = cruise > 1e-4f ? (fast + _hurry) / cruise : 0f;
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
            goal = prey.TransformPoint(new Vector3(side * _fallInWidth, 0f, -FallInGap));
        }
        else if (Current == Beat.FallingIn)
        {
            Current = Beat.Closing;
        }

        // Once it has caught up it paces: never farther back than where it came up from behind,
        // but after a swing round from the side it drops back to its distance.
        if (Current == Beat.FallingIn)
            _sweptRound = true;
        else if (float.IsNaN(_pace) && distance < PaceFar + StalkMargin)
        {
            var drawn = MathF.Min(PaceFar, PaceGap) - ((float)random.NextDouble() * PaceSpread);
            _pace = _sweptRound ? drawn : MathF.Min(distance, drawn);
        }
        if (_answerLeft > 0f && (_answerLeft -= dt) <= 0f && !_answered && !float.IsNaN(_pace))
            _pace -= _lungeWon * LungeKeeps;
        if (!float.IsNaN(_pace) && Current is Beat.Closing or Beat.Staggered or Beat.FallingBack)
            _pace = MathF.Max(0f, _pace - (Math.Clamp(cruise - PreySpeed, 0f, CreepMax) * dt));

        switch (Current)
        {
            case Beat.FallingIn:
                break;
            case Beat.Closing:
                // It lunges at a train under way, the first a moment after it sets off; a train
                // that stands too long gets lunged at all the same.
                if (PreySpeed > UnderWay || _hunted > StandingPatience)
                    _nextLunge -= dt;
                pace = float.IsNaN(_pace) || distance > _pace + StalkMargin ? fast : Hold(distance, fast);
                goal = Weave(prey, dt);
                if (_nextLunge <= 0f && distance < LungeFrom)
                {
                    Current = Beat.Lunging;
                    _beatLeft = LungeSecondsMax;
                    Lunges++;
                    _lungeFrom = distance;
                    _lungeTo = distance - ((LungeReach + (LungeGrowth * (Lunges - 1))) * (1f + (LungeSpread * (((float)random.NextDouble() * 2f) - 1f))));
                    _nextLunge = LungeGapMin + ((float)random.NextDouble() * (LungeGapMax - LungeGapMin));
                    _answered = false;
                    _answerLeft = 0f;
                }
                break;
            case Beat.Lunging:
                _lungeDistance = distance;
                pace = MathF.Max(cruise, PreySpeed + LungeBoost);
                // Up the prey's flank on its own side, not into its back.
                goal = Beside(prey, position, LungeWide);
                if ((_beatLeft -= dt) <= 0f || distance <= _lungeTo)
                {
                    // Unless a hit answers it soon, it keeps part of the ground it won.
                    _lungeWon = !float.IsNaN(_pace) && distance < _pace && !_answered ? _pace - distance : 0f;
                    _answerLeft = AnswerAfter;
                    Current = _knockOwed > 0f ? Beat.Staggered : Beat.FallingBack;
                    _beatLeft = _knockOwed > 0f ? StaggerSeconds : FallBackSeconds;
                    if (_knockOwed > 0f)
                        StartKnock(_knockOwed);
                    _knockOwed = 0f;
                }
                break;
            case Beat.FallingBack:
                pace = distance < KnockReach ? MathF.Max(0f, PreySpeed - FallBackSlow) : PreySpeed;
                if ((_beatLeft -= dt) <= 0f || float.IsNaN(_pace) || distance >= _pace)
                    Current = Beat.Closing;
                break;
            case Beat.Staggered:
                // Staggering never carries it out of the hunt: past the knock's reach it closes again.
                pace = distance < KnockReach ? MathF.Max(0f, PreySpeed - StaggerSlow) : fast;
                // The next lunge keeps its time: hits delay it by no more than the stagger.
                if ((_beatLeft -= dt) <= 0f)
                    Current = !float.IsNaN(_pace) && distance < _pace - StalkMargin ? Beat.FallingBack : Beat.Closing;
                if (Current == Beat.FallingBack)
                    _beatLeft = FallBackSeconds;
                break;
        }
        speedScale = cruise > 1e-4f ? pace / cruise : 0f;
        return goal;
    }

    /// <summary>The pace that holds the spider at its pacing distance: the prey's, plus a pull towards the distance.</summary>
    private float Hold(float distance, float fast) => Math.Clamp(PreySpeed + ((distance - _pace) * PaceSpring), 0f, fast);

    /// <summary>A point level with the prey's root, this far out on the spider's own side.</summary>
    private static Vector3 Beside(Transform prey, Vector3 position, float wide)
    {
        var side = prey.InverseTransformPoint(position).X < 0f ? -1f : 1f;
        return prey.TransformPoint(new Vector3(side * wide, 0f, 0f));
    }

    /// <summary>Where it heads while it paces: at its prey, off to one side and the other in turn.</summary>
    private Vector3 Weave(Transform prey, float dt)
    {
        _weavePhase += dt * MathF.Tau / _weaveRate;
        var right = prey.TransformPoint(Vector3.UnitX) - prey.Position;
        right = Flat(right);
        var length = right.Length();
        if (length < 1e-4f)
            return prey.Position;
        return prey.Position + (right / length * (_weave * MathF.Sin(_weavePhase)));
    }

    /// <summary>The hunt's own draws from the level's stream, once, on its first frame.</summary>
    private void DrawHunt(Random random)
    {
        if (_drawn)
            return;
        _drawn = true;
        float Between(float a, float b) => a + ((float)random.NextDouble() * (b - a));
        _nextLunge = Between(FirstLungeMin, FirstLungeMax);
        _hurry = Between(0f, ArrivalHurrySpread);
        _fallInWidth = Between(FallInWidth - 2f, FallInWidth + 2f);
        _weave = Between(WeaveMin, WeaveMax);
        _weaveRate = Between(WeaveSecondsMin, WeaveSecondsMax);
        _weavePhase = Between(0f, MathF.Tau);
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
