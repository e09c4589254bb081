/*
 * Checks that engine state reached through static facades such as Log, Time, Random and Camera
 * belongs to the run of the calling flow rather than to the process. A run's context travels with
 * .NET's execution context, so it follows threads, tasks and timers started inside the run, and is
 * absent where that flow is suppressed. The tests cover runs side by side, a flow without a run,
 * contexts nested in one another, and one run after another.
 */
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Scene;

/// <summary>Runs side by side in one process: each sees its own run through the engine's facades, from its own threads too.</summary>
public sealed class RunContextTests
{
    [Fact]
    public async Task Two_runs_in_parallel_flows_keep_their_own_time_random_numbers_logs_and_fonts()
    {
        using var start = new Barrier(2);
        // Both runs end at 3 seconds, as 30 * 0.1 and 12 * 0.25, but after different numbers of
        // frames. A shared clock or frame count would show in the results.
        var results = await Task.WhenAll(Run(seed: 1, step: 0.1, frames: 30), Run(seed: 2, step: 0.25, frames: 12));

        // Compared to six decimals, since thirty additions of 0.1 do not give exactly 3 in binary
        // floating point.
        Assert.Equal(3.0, results[0].Time, 6);
        Assert.Equal(3.0, results[1].Time, 6);
        // Each run draws its own seeded sequence, untouched by the other run's draws in between.
        Assert.Equal(Expected(1, 30), results[0].Draws);
        Assert.Equal(Expected(2, 12), results[1].Draws);
        Assert.Equal(["run 1 frame 30"], results[0].Lines);
        Assert.Equal(["run 2 frame 12"], results[1].Lines);

        // Rebuilds the sequence independently of the engine: a System.Random with the run's seed,
        // one NextDouble per frame, narrowed to float.
        static float[] Expected(int seed, int count)
        {
            var source = new System.Random(seed);
            return [.. Enumerable.Range(0, count).Select(_ => (float)source.NextDouble())];
        }

        // Task.Run gives each run a flow of its own, so the host made inside it becomes current
        // there and not in the test's flow.
        Task<(double Time, float[] Draws, IReadOnlyList<string> Lines)> Run(int seed, double step, int frames) => Task.Run(() =>
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = seed, Step = step });
            var log = new MemoryLogSink();
            Log.AddSink(log);
            var font = new Font($"font {seed}", 20);
            host.Runtime.Context.DefaultFont = font;
            // Neither run steps until both have set up host, log and font. State held in common
            // would by now have been overwritten by the later one.
            start.SignalAndWait();
            var draws = new float[frames];
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                draws[i] = Random.Value;
                Assert.Same(font, Label.DefaultFont);
            }
            Log.Info($"run {seed} frame {Time.FrameCount}");
            return (Time.RealTime, draws, log.Messages);
        });
    }

    [Fact]
    public void A_flow_that_no_run_started_has_no_context_and_a_line_logged_there_is_refused_not_lost()
    {
        // The exception is carried out in a local, because one left unhandled on a plain thread
        // would end the process.
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            try
            {
                Log.Info("a line from nowhere");
            }
            catch (InvalidOperationException ex)
            {
                thrown = ex;
            }
        });
        // A thread started from a run carries the run's context; this one is started with nothing to carry.
        using (ExecutionContext.SuppressFlow())
            thread.Start();
        // The join must come before thrown is read.
        thread.Join();

        Assert.Contains("No game run in this flow", thrown?.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_line_logged_on_a_thread_or_timer_the_run_started_reaches_that_run_only()
    {
        // Gives the test's own flow a context, so there is an outer log to compare with. Leaving
        // the inner context below brings this one back.
        using var test = RunContext.Enter(new RunContext());
        var outside = new MemoryLogSink();
        Log.AddSink(outside);
        RunContext context = new();
        var inside = new MemoryLogSink();
        using (RunContext.Enter(context))
        {
            Log.AddSink(inside);
            // The thread picks up the context when it is started, not when it logs.
            var thread = new Thread(() => Log.Info("from a thread"));
            thread.Start();
            thread.Join();
            await Task.Run(() => Log.Info("from a task"), TestContext.Current.CancellationToken);
            // Due at once with no period, so it fires a single time.
            using var timer = new Timer(_ => Log.Info("from a timer"), null, 0, Timeout.Infinite);
            // Waits inside the block, while the timer is still alive. On a timeout the loop just
            // ends, and the comparison below fails on the missing line.
            SpinWait.SpinUntil(() => inside.Messages.Count == 3, TimeSpan.FromSeconds(10));
        }
        Log.Info("after the run");

        // Sorted, so the check does not depend on the order of arrival.
        Assert.Equal(["from a task", "from a thread", "from a timer"], inside.Messages.Order());
        Assert.Equal(["after the run"], outside.Messages);
    }

    [Fact]
    public void The_engine_facades_without_a_run_say_so_and_a_new_run_starts_with_no_cameras_or_renderers()
    {
        Assert.False(EngineRuntime.HasCurrent);
        Assert.Throws<InvalidOperationException>(() => EngineRuntime.Current);
        // Asking for the cameras without a run gives an empty list, whereas asking for the current
        // runtime throws.
        Assert.Empty(Camera.All);

        // The block disposes the first host before the checks that follow, which need its run to
        // be over.
        using (var first = new HeadlessHost())
        {
            new SceneObject("Camera").AddComponent<Camera>();
            Assert.Single(Camera.All);
        }
        Assert.False(EngineRuntime.HasCurrent);
        using var second = new HeadlessHost();
        Assert.Same(second.Runtime, EngineRuntime.Current);
        // The first run's camera was never destroyed by the test, so an empty list shows that it
        // did not pass into the new run.
        Assert.Empty(Camera.All);
        Assert.Empty(Renderer.All);
    }
}
