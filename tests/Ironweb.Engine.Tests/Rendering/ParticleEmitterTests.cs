/*
 * Checks particle emitters by running them on a headless host at 60 frames a second and reading
 * their counts and particles. Start resets the engine, adds one emitter with the given settings
 * and runs one frame before handing everything over. Tests then emit through Play, Emit or being
 * shown, advance time with the host and compare the outcome with ranges worked out from rate,
 * speed and lifetime. Where a count matters, the lifetime is chosen so that deaths either cannot
 * interfere or are the thing being tested.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private const float Step = 1f / 60f;

    private static (GameEngine Engine, HeadlessHost Host, ParticleEmitter Emitter) Start(ParticleSettings settings)
    {
        var engine = GameEngine.Reset();
        var emitter = engine.CreateObject("Emitter").AddComponent(new ParticleEmitter { Settings = settings });
        var host = new HeadlessHost(engine, Step);
        // This frame runs before a test touches the emitter, so its own measurements begin one
        // frame after creation.
        host.Step();
        return (engine, host, emitter);
    }

    [Fact]
    public void A_burst_makes_its_count_and_every_particle_dies_after_its_lifetime()
    {
        // Without variation the particles share one lifetime of 0.5 s, so the whole burst must be
        // alive at 0.45 s and gone at 0.55 s.
        var settings = ParticlePresets.ImpactSparks with { LifetimeVariation = 0f, Lifetime = 0.5f };
        var (_, host, emitter) = Start(settings);

        emitter.Play();
        Assert.Equal(settings.BurstCount, emitter.LiveCount);
        Assert.True(emitter.IsPlaying);
        // A burst has nothing more to emit, so IsEmitting is false at once, while IsPlaying lasts
        // until the last particle dies.
        Assert.False(emitter.IsEmitting);

        host.RunSeconds(0.45);
        Assert.Equal(settings.BurstCount, emitter.LiveCount);
        host.RunSeconds(0.1);
        Assert.Equal(0, emitter.LiveCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Particles_stand_still_at_time_scale_zero()
    {
        var (engine, host, emitter) = Start(ParticlePresets.ImpactSparks);
        emitter.Play();
        // One frame at normal speed comes first, so the snapshot holds particles already in motion
        // and a later change could not be missed. ToArray copies them, which keeps the snapshot
        // apart from the emitter's own storage.
        host.Step();
        var before = emitter.Particles.ToArray();

        engine.Clock.TimeScale = 0f;
        host.RunSeconds(2);

        Assert.Equal(before, emitter.Particles.ToArray());
    }

    [Fact]
    public void A_rate_emits_about_rate_times_seconds_until_stopped_then_the_rest_live_out()
    {
        // 30 a second for 2 s gives about 60; the range 58 to 61 leaves room for frame rounding. A
        // lifetime of 10 s and a pool of 500 keep deaths and the cap out of the count.
        var settings = new ParticleSettings { Rate = 30f, Lifetime = 10f, MaxParticles = 500 };
        var (_, host, emitter) = Start(settings);

        emitter.Play();
        host.RunSeconds(2);
        Assert.InRange(emitter.LiveCount, 58, 61);
        Assert.True(emitter.IsEmitting);

        emitter.Stop();
        var count = emitter.LiveCount;
        // The oldest particle is only about 3 s into its 10 s here, so the count must stay exactly
        // the same once emission has stopped.
        host.RunSeconds(1);
        Assert.Equal(count, emitter.LiveCount);
        Assert.False(emitter.IsEmitting);
        Assert.True(emitter.IsPlaying);
    }

    [Fact]
    public void Emission_for_a_duration_ends_by_itself()
    {
        // 20 a second for 0.5 s gives 10 particles. They live 5 s, so those made in the first half
        // second are still there to be counted at 2 s.
        var (_, host, emitter) = Start(new ParticleSettings { Rate = 20f, Duration = 0.5f, Lifetime = 5f });
        emitter.Play();
        host.RunSeconds(2);
        Assert.False(emitter.IsEmitting);
        Assert.InRange(emitter.LiveCount, 9, 11);
    }

    [Fact]
    public void The_pool_caps_emission_and_is_never_regrown_by_emitting()
    {
        var (_, host, emitter) = Start(new ParticleSettings { MaxParticles = 8, Lifetime = 5f });
        emitter.Emit(5);
        // Only 3 of these 5 fit, because 5 of the 8 places are already taken; the excess is
        // dropped without an error.
        emitter.Emit(5);
        Assert.Equal(8, emitter.LiveCount);
        host.Step();
        Assert.Equal(8, emitter.Particles.Length);
    }

    [Fact]
    public void A_burst_repeats_for_an_emitter_of_the_same_name_spreads_over_its_whole_cone_and_varies_between_names()
    {
        var settings = new ParticleSettings { Speed = 3f, SpeedVariation = 0.5f, SpreadDegrees = 60f, Lifetime = 5f, MaxParticles = 400 };
        // The engine is reset for each call, so the emitter's name is the only thing that differs
        // between two bursts. Velocities are copied out before the next reset.
        Vector3[] Burst(string name)
        {
            var engine = GameEngine.Reset();
            var emitter = engine.CreateObject(name).AddComponent(new ParticleEmitter { Settings = settings });
            new HeadlessHost(engine, Step).Step();
            emitter.Emit(400);
            return [.. emitter.Particles.ToArray().Select(p => p.Velocity)];
        }

        var first = Burst("Sparks");
        Assert.Equal(first, Burst("Sparks"));
        Assert.NotEqual(first, Burst("Embers"));
        // Spread over the cone and the speeds, not bunched: some near the axis and some near the rim, slow and fast.
        var angles = first.Select(v => MathF.Acos(Math.Clamp(Vector3.Normalize(v).Z, -1f, 1f)) * MathEx.Rad2Deg).ToArray();
        // The emitter is not rotated, so forward is +Z and the arc cosine of the normalized Z is
        // the angle off the axis. The extra 0.01 degree absorbs rounding.
        Assert.All(angles, a => Assert.InRange(a, 0f, 60.01f));
        Assert.Contains(angles, a => a < 15f);
        Assert.Contains(angles, a => a > 50f);
        Assert.Contains(first, v => v.Length() < 1.8f);
        Assert.Contains(first, v => v.Length() > 2.8f);
    }

    [Fact]
    public void Particles_leave_along_forward_within_the_cone_and_fall_under_gravity()
    {
        var settings = new ParticleSettings
        {
            Speed = 4f,
            SpreadDegrees = 10f,
            Lifetime = 5f,
            Gravity = new Vector3(0f, -10f, 0f),
            MaxParticles = 64,
        };
        var (_, host, emitter) = Start(settings);
        emitter.Transform.Rotation = MathEx.Euler(0f, 90f, 0f); // forward is +X
        emitter.Emit(64);

        // The cosine falls as the angle grows, so a dot product at or above cos(10°) means the
        // particle is inside the cone. The small subtraction allows for rounding at the rim.
        var cosLimit = MathF.Cos(10f * MathEx.Deg2Rad) - 1e-4f;
        foreach (var p in emitter.Particles)
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX) >= cosLimit);
            Assert.Equal(4f, p.Velocity.Length(), 3);
        }

        host.RunSeconds(1);
        foreach (var p in emitter.Particles)
        {
            // After 1 s at speed 4, X lies between 4 * cos(10°) = 3.94 and 4. Gravity alone gives
            // Y = -5, and the steepest upward start adds 4 * sin(10°) = 0.69, so even the highest
            // particle is near -4.3.
            Assert.InRange(p.Position.X, 3.5f, 4.1f);
            Assert.True(p.Position.Y < -4f, $"a particle did not fall: {p.Position}");
        }
    }

    [Fact]
    public void Size_and_colour_follow_the_particles_age()
    {
        var settings = new ParticleSettings
        {
            StartSize = 1f,
            EndSize = 0f,
            StartColor = ColorRgba.White,
            EndColor = ColorRgba.Black.WithAlpha(0f),
            Lifetime = 1f,
        };
        var (_, host, emitter) = Start(settings);
        emitter.Emit(1);
        // Half of the 1 s lifetime has passed, so size, red and alpha, which run from 1 to 0,
        // should each be near 0.5.
        host.RunSeconds(0.5);

        var p = emitter.Particles[0];
        Assert.Equal(0.5f, emitter.SizeOf(p), 2);
        Assert.Equal(0.5f, emitter.ColorOf(p).R, 2);
        Assert.Equal(0.5f, emitter.ColorOf(p).A, 2);
    }

    [Fact]
    public void Play_on_show_starts_by_itself_and_hiding_clears_the_particles()
    {
        var (_, host, emitter) = Start(ParticlePresets.Sparkle);
        // Play is not called in this test, so any emission comes from the emitter being shown.
        host.RunSeconds(1);
        Assert.True(emitter.IsEmitting);
        Assert.True(emitter.LiveCount > 0);

        emitter.Object.SetShown(false);
        Assert.Equal(0, emitter.LiveCount);
        Assert.False(emitter.IsPlaying);

        emitter.Object.SetShown(true);
        host.RunSeconds(0.5);
        Assert.True(emitter.IsEmitting);
    }

    [Fact]
    public void The_presets_make_particles()
    {
        foreach (var preset in new[] { ParticlePresets.MuzzleFlash, ParticlePresets.ImpactSparks, ParticlePresets.Sparkle })
        {
            var (_, host, emitter) = Start(preset);
            emitter.Play();
            // The peak over 30 frames is kept instead of the last count, because short-lived
            // particles may be gone by the end of the half second.
            var most = 0;
            for (var i = 0; i < 30; i++)
            {
                host.Step();
                most = Math.Max(most, emitter.LiveCount);
                if (emitter.LiveCount > 0)
                    Assert.True(emitter.SizeOf(emitter.Particles[0]) >= 0f);
            }
            Assert.True(most > 0, $"{preset} made no particles");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_following_glow_moves_with_its_emitter_and_a_plain_burst_stays_where_it_was_made(bool follow)
    {
        // Still particles, so any movement is the emitter's.
        var settings = new ParticleSettings { BurstCount = 5, Speed = 0f, Lifetime = 5f, FollowEmitter = follow };
        var (_, host, emitter) = Start(settings);
        emitter.Play();
        host.Step();

        var moved = new Vector3(3f, 0f, -4f);
        emitter.Transform.Position += moved;
        host.Step();
        emitter.Play();

        // Particles are expected oldest first, so the first five belong to the burst before the
        // move. With a 5 s lifetime none has died and shifted the order.
        var particles = emitter.Particles.ToArray();
        Assert.Equal(10, particles.Length);
        foreach (var p in particles[..5])
            Assert.Equal(follow ? moved : Vector3.Zero, p.Position);
        // Those made after the move start at the emitter either way.
        foreach (var p in particles[5..])
            Assert.Equal(moved, p.Position);
    }
}
