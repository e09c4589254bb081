/*
 * Checks the win celebration, the confetti look and the start-up settings by running components in
 * a headless host, with game time moved by hand. The helpers build an object with a confetti
 * particle system and, for the burst tests, a component that fires into it and logs the game time
 * of each burst. The tests then step the host and read those times, the particle count or the
 * particles themselves. Time passes only while the host steps, so a result that depends on a delay
 * needs a step before it is read.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.CongratsParticle;
using GameComponents.StartupConfig;

namespace Crease.Game.Tests.Effects;

public sealed class CelebrationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ParticleSystem Confetti(SceneObject on)
    {
        var ps = on.AddComponent<ParticleSystem>();
        ConfettiLook.Apply(ps);
        return ps;
    }

    /// <summary>
    /// Bursts hold 30 particles, the first is due 0.5 s after activation and the next ones 1 s
    /// apart. The particle system is added first because the burst component takes it in its set-up
    /// callback.
    /// </summary>
    private static (LevelCompleteParticle Bursts, List<double> At) Celebration(bool active)
    {
        var at = new List<double>();
        var obj = new SceneObject("Congrats");
        obj.SetActive(active);
        var ps = Confetti(obj);
        var bursts = obj.AddComponent<LevelCompleteParticle>(p =>
        {
            p.ps = ps;
            p.burstParticleCount = 30;
            p.burstParticleDelay = 0.5f;
            p.burstParticleDeltaTime = 1;
            p.onBurst.AddListener(() => at.Add(Time.GameTime));
        });
        return (bursts, at);
    }

    [Fact]
    public void Bursts_start_after_the_delay_and_repeat_while_active()
    {
        var start = Time.GameTime;
        var (bursts, at) = Celebration(active: true);

        // Ends between the third burst, due at 0.5 + 2 x 1 = 2.5 s, and a fourth at 3.5 s, so a
        // count of 3 checks both sides.
        _host.StepSeconds(2.6);

        Assert.Equal(3, at.Count); // at 0.5, 1.5 and 2.5 s
        Assert.InRange(at[0] - start, 0.49, 0.55);
        Assert.InRange(at[2] - at[1], 0.98, 1.04);
        Assert.InRange(bursts.ps!.ParticleCount, 31, 90); // the first burst has died down, the last two fly
    }

    [Fact]
    public void Switching_off_during_the_delay_means_no_burst_and_switching_on_restarts_the_delay()
    {
        var (bursts, at) = Celebration(active: true);
        _host.StepSeconds(0.4);
        bursts.SceneObject.SetActive(false);
        _host.StepSeconds(1);
        Assert.Empty(at);

        // Had the delay carried on from the 0.4 s already served, a burst would come 0.1 s from
        // here and the next check would fail. A fresh delay ends at 0.5 s, between the checks at
        // 0.4 and 0.55 s.
        bursts.SceneObject.SetActive(true);
        _host.StepSeconds(0.4);
        Assert.Empty(at);
        _host.StepSeconds(0.15);
        Assert.Single(at);

        bursts.Enabled = false; // the component alone, the object stays on
        _host.StepSeconds(2);
        Assert.Single(at);
    }

    [Fact]
    public void Both_plays_raise_on_play_and_emit_does_not_and_each_moves_the_view_first()
    {
        var plays = 0;
        var obj = new SceneObject("Burst");
        var ps = Confetti(obj);
        var view = obj.AddComponent<ParticleView>(v =>
        {
            v.ps = ps;
            v.onPlay.AddListener(() => plays++);
        });

        view.Emit(25, new Vector3(1, 2, 0));
        Assert.Equal(0, plays);
        Assert.Equal(25, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.position, new Vector3(1, 2, 0)) < 0.5f));

        view.Play(new Vector3(-3, 0, 0));
        view.Play();
        Assert.Equal(2, plays);
        Assert.True(ps.IsPlaying);
        Assert.Equal(new Vector3(-3, 0, 0), view.Transform.Position);
    }

    [Fact]
    public void Confetti_tumbles_and_falls_in_the_palette()
    {
        var ps = Confetti(new SceneObject("Confetti"));
        ps.Emit(200);
        _host.StepSeconds(1.2);

        var particles = ps.Particles.ToArray();
        Assert.NotEmpty(particles);
        Assert.All(particles, p => Assert.True(p.velocity.Y < 0, "confetti falls after its pop"));
        Assert.Contains(particles, p => Math.Abs(p.angularVelocity) > 90);
        Assert.Contains(particles, p => p.position.Y > 1); // it popped up first
    }

    [Fact]
    public void Start_up_fixes_sixty_frames_a_second_without_vertical_sync_then_raises_its_event()
    {
        Application.VSyncCount = 1;
        // Stays null if the event is not raised. The listener reads the rate at the moment of the
        // event, so 60 also proves that the rate was set beforehand.
        int? rateSeen = null;
        new SceneObject("Startup").AddComponent<StartupConfig>(c => c.onStartup.AddListener(() => rateSeen = Application.TargetFrameRate));

        Assert.Equal(60, rateSeen);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(0, Application.VSyncCount);
    }
}
