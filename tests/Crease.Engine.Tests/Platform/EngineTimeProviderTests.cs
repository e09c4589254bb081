/*
 * Checks timers, delays and timestamps taken from the run's time provider against the frames of a
 * headless host. With a known frame length, a test steps the host and compares what has fired with
 * the frame that first reached the due time. Callbacks run while the host is stepping, so their
 * effect can be checked as soon as the step returns.
 */
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Platform;

/// <summary>The run's clock as a time provider: timers follow the frames, not the wall, and fire on the frame thread.</summary>
public sealed class EngineTimeProviderTests
{
    [Fact]
    public void A_timer_fires_in_the_first_frame_that_reaches_its_due_time_on_the_frame_thread_also_while_paused()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Step = 0.1 });
        var fired = new List<(long Frame, int Thread)>();
        // Three steps of 0.1 s bring the run to 0.3 s; the fourth, taken while paused, makes 0.4 s
        // and is the first to reach 0.35 s.
        using var timer = host.Runtime.TimeProvider.CreateTimer(_ => fired.Add((Time.FrameCount, Environment.CurrentManagedThreadId)), null, TimeSpan.FromSeconds(0.35), Timeout.InfiniteTimeSpan);

        host.Step(3);
        Assert.Empty(fired);
        host.Pause();
        host.Step();
        Assert.Equal([(4L, Environment.CurrentManagedThreadId)], fired);
        host.Step(20);
        Assert.Single(fired);
    }

    [Fact]
    public void Periodic_changed_and_disposed_timers_keep_to_the_frames()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Step = 0.1 });
        var time = host.Runtime.TimeProvider;
        var ticks = 0;
        var periodic = time.CreateTimer(_ => ticks++, null, TimeSpan.FromSeconds(0.2), TimeSpan.FromSeconds(0.2));
        var moved = 0;
        using var later = time.CreateTimer(_ => moved++, null, TimeSpan.FromSeconds(0.1), Timeout.InfiniteTimeSpan);
        // Change counts the new due time from now, so the timer first set for 0.1 s fires once, in
        // frame 10, when the periodic one has its fifth tick.
        Assert.True(later.Change(TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan));

        host.Step(10);
        Assert.Equal(5, ticks);
        Assert.Equal(1, moved);

        periodic.Dispose();
        Assert.False(periodic.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan));
        host.Step(10);
        Assert.Equal(5, ticks);
        // The one-shot that has fired is no longer pending, although it is not disposed until the
        // method ends.
        Assert.Equal(0, time.PendingTimers);
    }

    [Fact]
    public void Timestamps_and_delays_follow_the_run_not_the_wall()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Step = 0.5 });
        var time = host.Runtime.TimeProvider;
        var start = time.GetTimestamp();
        var utc = time.GetUtcNow();
        var delay = Task.Delay(TimeSpan.FromSeconds(30), time, TestContext.Current.CancellationToken);

        // 59 frames of 0.5 s are 29.5 s; the sixtieth makes the 30 s.
        host.Step(59);
        Assert.False(delay.IsCompleted);
        host.Step();
        Assert.True(delay.IsCompletedSuccessfully, "the delay did not end with the frame that reached it");
        Assert.Equal(TimeSpan.FromSeconds(30), time.GetElapsedTime(start));
        Assert.Equal(TimeSpan.FromSeconds(30), time.GetUtcNow() - utc);
    }

    [Fact]
    public async Task A_timer_made_on_another_thread_still_fires_on_the_frame_thread()
    {
        using var host = new HeadlessHost();
        var time = host.Runtime.TimeProvider;
        var firedOn = -1;
        var timer = await Task.Run(() => time.CreateTimer(_ => firedOn = Environment.CurrentManagedThreadId, null, TimeSpan.FromSeconds(0.05), Timeout.InfiniteTimeSpan));
        using (timer)
        {
            Assert.True(host.StepUntil(() => firedOn != -1, maxFrames: 10));
            // Nothing is awaited between StepUntil and this check, so both run on the same thread,
            // the one that steps the frames.
            Assert.Equal(Environment.CurrentManagedThreadId, firedOn);
        }
    }
}
