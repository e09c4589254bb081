/*
 * Uses a Probe's journal to check the order and number of the hooks sent when the host pauses,
 * resumes and closes.
 */
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Platform;

public sealed class PauseAndQuitTests
{
    [Fact]
    public void Closing_pauses_first_then_tears_the_scene_down()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        new SceneObject().AddComponent<Probe>(p => p.journal = journal);
        host.Step();
        // Drops the start-up and first-frame entries, so the journal holds only what closing
        // causes.
        journal.Clear();

        host.Close();

        Assert.Equal(["probe.Pause(True)", "probe.OnDisable", "probe.OnDestroy"], journal);
        Assert.True(host.Runtime.IsShutDown);
    }

    [Fact]
    public void Pause_and_resume_reach_every_enabled_component_once_and_the_game_clock_stands_still()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        new SceneObject().AddComponent<Probe>(p => p.journal = journal);
        host.Step();
        var before = Time.GameTime;
        journal.Clear();

        host.Pause();
        host.Pause();
        // Ten frames run while paused, yet the exact journal below allows no Update entry and only
        // one entry for the two Pause calls.
        host.Step(10);
        host.Resume();

        Assert.Equal(["probe.Pause(True)", "probe.Pause(False)"], journal);
        Assert.Equal(before, Time.GameTime);
        Assert.True(Time.RealTime > before);
    }
}
