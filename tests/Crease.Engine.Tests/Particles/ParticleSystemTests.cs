/*
 * Tests ParticleSystem under a headless host with steps of 0.1 s: motion and fading, timed
 * emission, the particle limit, and world-space positions. Confetti builds a system whose
 * particles all start alike, so the tests can work out exact counts and positions by hand.
 */
using System.Numerics;
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Step = 0.1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With no cone angle and no radius, particles leave (0, 2, 0) straight up at 5 units a second.
    /// configure runs last, so a test can replace these values.
    /// </summary>
    private static ParticleSystem Confetti(Action<ParticleSystem>? configure = null)
    {
        var obj = new SceneObject("Confetti");
        obj.Transform.Position = new Vector3(0, 2, 0);
        return obj.AddComponent<ParticleSystem>(ps =>
        {
            ps.StartLifetime = FloatRange.Constant(1);
            ps.StartSpeed = FloatRange.Constant(5);
            ps.Gravity = new Vector3(0, -10, 0);
            ps.ConeAngle = 0;
            ps.Radius = 0;
            configure?.Invoke(ps);
        });
    }

    [Fact]
    public void Emitted_particles_fly_under_gravity_change_over_their_life_and_die_at_its_end()
    {
        var ps = Confetti(p =>
        {
            p.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
            p.ColorOverLifetime = new Gradient((0, Color.White), (1, Color.White.WithAlpha(0)));
            p.StartSize = FloatRange.Constant(0.4f);
        });
        _host.Step();

        ps.Emit(30);
        Assert.Equal(30, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        _host.Step(5); // 0.5 s: up at 5 u/s against gravity of 10

        var p = ps.Particles[0];
        // 5 - 10 * 0.5 = 0, the top of the flight.
        Assert.Equal(0f, p.velocity.Y, 3);
        // The exact height is 2 + 2.5 - 1.25 = 3.25. Updating velocity before position gives 3.0
        // in five steps, which the range also allows.
        Assert.InRange(p.position.Y, 2.95f, 3.3f); // 1.25 above the start, less the stepping error
        // Half the life is gone, so the size is 0.4 * 0.5 and the alpha has fallen to 0.5.
        Assert.Equal(0.2f, p.size, 3);
        Assert.Equal(0.5f, p.color.A, 3);

        // Reaches 1.1 s, past the lifetime of 1 s.
        _host.Step(6);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Playing_emits_at_the_rate_for_the_duration_and_stop_ends_emission_but_not_the_particles()
    {
        var ps = Confetti(p =>
        {
            p.EmissionRate = 50;
            p.Duration = 0.4f;
            p.StartLifetime = FloatRange.Constant(5);
        });
        _host.Step();

        ps.Play();
        // Runs 1 s, but emission ends after 0.4 s: 50 * 0.4 = 20. The lifetime of 5 s keeps them
        // alive for counting.
        _host.Step(10);
        Assert.False(ps.IsPlaying);
        Assert.Equal(20, ps.ParticleCount);

        ps.Looping = true;
        ps.Play();
        // Two steps add 50 * 0.2 = 10 to the 20 already there; the three after Stop add none.
        _host.Step(2);
        ps.Stop();
        _host.Step(3);
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsAlive);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Emission_stops_at_the_particle_limit_and_play_on_start_plays_when_it_starts()
    {
        var ps = Confetti(p =>
        {
            p.MaxParticles = 25;
            p.PlayOnStart = true;
            p.Looping = true;
            p.EmissionRate = 10;
        });
        // PlayOnStart takes effect on the first step, not when the component is added.
        Assert.False(ps.IsPlaying);
        _host.Step();
        Assert.True(ps.IsPlaying);

        // Asks for far more than there is room for; the count is cut at 25 without an error.
        ps.Emit(100);

        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_system_moves()
    {
        // Without speed or gravity the particles have no motion of their own, so a changed
        // position could come only from moving the system.
        var ps = Confetti(p => p.StartSpeed = FloatRange.Constant(0));
        ps.Gravity = Vector3.Zero;
        ps.Emit(1);
        ps.Transform.Position = new Vector3(10, 0, 0);
        ps.Emit(1);
        _host.Step();

        Assert.Equal(new Vector3(0, 2, 0), ps.Particles[0].position);
        Assert.Equal(new Vector3(10, 0, 0), ps.Particles[1].position);
    }
}
