using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Rendering;

/// <summary>How an emitter makes and moves its particles. Presets live in <see cref="ParticlePresets"/>; vary them with <c>with</c>.</summary>
public sealed record ParticleSettings
{
    /// <summary>Particles made at once by <see cref="ParticleEmitter.Play"/>.</summary>
    public int BurstCount { get; init; }

    /// <summary>Particles made per second while playing (0 = bursts only).</summary>
    public float Rate { get; init; }

    /// <summary>Seconds of continuous emission after <see cref="ParticleEmitter.Play"/>; 0 emits until stopped.</summary>
    public float Duration { get; init; }

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; init; } = 1f;

    /// <summary>Share (0..1) by which a particle's lifetime may be shorter.</summary>
    public float LifetimeVariation { get; init; }

    /// <summary>Starting speed in units per second, along the emitter's forward within the spread cone.</summary>
    public float Speed { get; init; } = 1f;

    /// <summary>Share (0..1) by which a particle's speed may be lower.</summary>
    public float SpeedVariation { get; init; }

    /// <summary>Half-angle in degrees of the cone around the emitter's forward (+Z) that particles leave in; 180 is every way.</summary>
    public float SpreadDegrees { get; init; } = 15f;

    /// <summary>Particles start anywhere within this distance of the emitter.</summary>
    public float SpawnRadius { get; init; }

    public float StartSize { get; init; } = 0.2f;

    public float EndSize { get; init; } = 0.05f;

    public ColorRgba StartColor { get; init; } = ColorRgba.White;

    public ColorRgba EndColor { get; init; } = ColorRgba.White.WithAlpha(0f);

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; init; }

    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; init; }

    /// <summary>Whether particles add their light to what is behind them (flashes, sparks) instead of covering it.</summary>
    public bool Additive { get; init; } = true;

    /// <summary>The size of the particle pool; emission beyond it is dropped.</summary>
    public int MaxParticles { get; init; } = 128;

    /// <summary>Whether the emitter starts playing when its object is shown.</summary>
    public bool PlayOnShow { get; init; }

    /// <summary>Whether live particles move along with the emitter (a glow riding on a moving thing) instead of staying where they were made.</summary>
    public bool FollowEmitter { get; init; }
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when made, 1 when it dies.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Makes, moves and ages particles on scaled time (so they pause with the game and exist headless
/// too). The pool is made once; playing, emitting and simulating allocate nothing.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _pool = [];
    private int _count;
    private float _emitDebt;
    private float _emittingFor;
    private bool _playedOnShow;
    private SparkRandom _random;
    private bool _seeded;
    private Vector3 _lastOrigin;
    private bool _hasOrigin;

    /// <summary>How the particles look and move; the pool is made as they are given, while the scene is built.</summary>
    public ParticleSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            EnsurePool();
        }
    }

    private ParticleSettings _settings = ParticlePresets.Sparkle;

    /// <summary>True while continuous emission runs.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => IsEmitting || _count > 0;

    /// <summary>Live particles.</summary>
    public int LiveCount => _count;

    /// <summary>The live particles (valid until the next frame).</summary>
    public ReadOnlySpan<Particle> Particles => new(_pool, 0, _count);

    /// <summary>Emits a burst of <see cref="ParticleSettings.BurstCount"/> and starts continuous emission when the settings have a rate.</summary>
    public void Play()
    {
        EnsurePool();
        if (Settings.BurstCount > 0)
            Emit(Settings.BurstCount);
        if (Settings.Rate > 0f)
        {
            IsEmitting = true;
            _emittingFor = 0f;
        }
    }

    /// <summary>Stops emitting; live particles live out their lives.</summary>
    public void Stop() => IsEmitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Makes <paramref name="count"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var s = Settings;
        // The live ones catch up with the emitter first, so new and old share one origin.
        if (s.FollowEmitter)
            Carry();
        if (!_seeded)
        {
            _random = new SparkRandom(StableSeed(Object.Name));
            _seeded = true;
        }
        ref var random = ref _random;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var cosSpread = MathF.Cos(Math.Clamp(s.SpreadDegrees, 0f, 180f) * MathEx.Deg2Rad);
        for (var n = 0; n < count && _count < _pool.Length; n++)
        {
            // A direction uniformly spread over the cap of the cone around forward.
            var cosTheta = 1f - (random.NextSingle() * (1f - cosSpread));
            var sinTheta = MathF.Sqrt(Math.Max(0f, 1f - (cosTheta * cosTheta)));
            var phi = random.NextSingle() * MathF.Tau;
            var local = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
            var direction = Vector3.Transform(local, rotation);
            var speed = s.Speed * (1f - (random.NextSingle() * s.SpeedVariation));
            var offset = Vector3.Zero;
            if (s.SpawnRadius > 0f)
                offset = new Vector3((random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f) * s.SpawnRadius;
            _pool[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = direction * speed,
                Age = 0f,
                Lifetime = Math.Max(0.01f, s.Lifetime * (1f - (random.NextSingle() * s.LifetimeVariation))),
            };
        }
    }

    /// <summary>The size of a particle at its age.</summary>
    public float SizeOf(in Particle particle) => MathEx.Lerp(Settings.StartSize, Settings.EndSize, particle.LifeFraction);

    /// <summary>The colour of a particle at its age.</summary>
    public ColorRgba ColorOf(in Particle particle) => ColorRgba.Lerp(Settings.StartColor, Settings.EndColor, particle.LifeFraction);

    /// <summary>Advances every particle by <paramref name="deltaSeconds"/> and emits what the rate owes.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (deltaSeconds <= 0f)
            return;
        var s = Settings;
        if (s.FollowEmitter)
            Carry();
        if (IsEmitting)
        {
            _emittingFor += deltaSeconds;
            _emitDebt += s.Rate * deltaSeconds;
            var whole = (int)_emitDebt;
            if (whole > 0)
            {
                _emitDebt -= whole;
                Emit(whole);
            }
            if (s.Duration > 0f && _emittingFor >= s.Duration)
                IsEmitting = false;
        }

        var gravity = s.Gravity * deltaSeconds;
        var keep = Math.Max(0f, 1f - (s.Drag * deltaSeconds));
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _pool[i];
            p.Age += deltaSeconds;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live one into this slot.
                _pool[i] = _pool[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * deltaSeconds;
            i++;
        }
    }

    /// <summary>
    /// A small generator kept in the emitter itself (xorshift), so that an emitter's first burst
    /// makes no object; particles need spread, not statistical quality.
    /// </summary>
    private struct SparkRandom(int seed)
    {
        private uint _state = (uint)seed is 0 ? 0x9E3779B9u : (uint)seed;

        public float NextSingle()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (1f / (1 << 24));
        }
    }

    /// <summary>
    /// Each emitter scatters its particles from its own stream, seeded from its name: the look is
    /// the same run after run, and no spark or glow shifts what the game's own random draws decide.
    /// </summary>
    private static int StableSeed(string name)
    {
        var hash = 17;
        foreach (var c in name)
            hash = unchecked((hash * 31) + c);
        return hash;
    }

    /// <summary>Moves the live particles by as much as the emitter moved since the last step.</summary>
    private void Carry()
    {
        var origin = Transform.Position;
        if (_hasOrigin)
        {
            var moved = origin - _lastOrigin;
            for (var i = 0; i < _count; i++)
                _pool[i].Position += moved;
        }
        _lastOrigin = origin;
        _hasOrigin = true;
    }

    private void EnsurePool()
    {
        var size = Math.Max(1, Settings.MaxParticles);
        if (_pool.Length != size)
        {
            var pool = new Particle[size];
            _count = Math.Min(_count, size);
            Array.Copy(_pool, pool, _count);
            _pool = pool;
        }
    }

    /// <summary>Runs when the emitter is first created: the pool is made.</summary>
    protected internal override void OnCreate() => EnsurePool();

    /// <summary>Runs when the emitter becomes active: it starts when its settings say so.</summary>
    protected internal override void OnShown()
    {
        if (Settings.PlayOnShow && !_playedOnShow)
        {
            _playedOnShow = true;
            Play();
        }
    }

    /// <summary>Runs when the emitter stops being active: its particles vanish with it.</summary>
    protected internal override void OnHidden()
    {
        _count = 0;
        _hasOrigin = false;
        IsEmitting = false;
        _playedOnShow = false;
    }

    /// <summary>Runs every frame: particles move on scaled time.</summary>
    protected internal override void OnFrame() => Simulate(Clock.DeltaTime);
}

/// <summary>Ready-made particle settings.</summary>
public static class ParticlePresets
{
    /// <summary>A short bright burst of yellow-white sparks out of a gun's muzzle (along forward).</summary>
    public static ParticleSettings MuzzleFlash { get; } = new()
    {
        BurstCount = 14,
        Lifetime = 0.09f,
        LifetimeVariation = 0.4f,
        Speed = 7f,
        SpeedVariation = 0.6f,
        SpreadDegrees = 18f,
        StartSize = 0.4f,
        EndSize = 0.08f,
        StartColor = new ColorRgba(1f, 0.95f, 0.7f),
        EndColor = new ColorRgba(1f, 0.45f, 0.1f, 0f),
        Additive = true,
        MaxParticles = 48,
    };

    /// <summary>Orange sparks thrown back from a hit, falling under gravity.</summary>
    public static ParticleSettings ImpactSparks { get; } = new()
    {
        BurstCount = 24,
        Lifetime = 0.5f,
        LifetimeVariation = 0.5f,
        Speed = 5f,
        SpeedVariation = 0.7f,
        SpreadDegrees = 65f,
        StartSize = 0.09f,
        EndSize = 0.02f,
        StartColor = new ColorRgba(1f, 0.85f, 0.4f),
        EndColor = new ColorRgba(1f, 0.3f, 0.05f, 0f),
        Gravity = new Vector3(0f, -9.8f, 0f),
        Drag = 1.5f,
        Additive = true,
        MaxParticles = 96,
    };

    /// <summary>A slow, steady glitter around a pickup or reward.</summary>
    public static ParticleSettings Sparkle { get; } = new()
    {
        Rate = 14f,
        Lifetime = 1.4f,
        LifetimeVariation = 0.4f,
        Speed = 0.5f,
        SpeedVariation = 0.5f,
        SpreadDegrees = 180f,
        SpawnRadius = 0.6f,
        StartSize = 0.16f,
        EndSize = 0f,
        StartColor = new ColorRgba(1f, 0.95f, 0.6f),
        EndColor = new ColorRgba(0.6f, 0.8f, 1f, 0f),
        Gravity = new Vector3(0f, 0.4f, 0f),
        Additive = true,
        MaxParticles = 64,
        PlayOnShow = true,
    };
}
