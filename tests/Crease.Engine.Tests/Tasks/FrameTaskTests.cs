/*
 * Pins when iterator tasks advance: after null yields, timed waits, nested iterators, other tasks,
 * conditions and the end of a frame, and when they stop together with their object. Most tests
 * start tasks on one TaskRunner, which the constructor adds once the field initialiser has created
 * the host. They then step frames of 0.1 s, and the frame counts in the tests rest on that length.
 * Progress shows in the shared journal or in IsDone of the task that Run returns.
 */
using System.Collections;
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Tasks;

public sealed class FrameTaskTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Step = 0.1 });
    private readonly List<string> _journal = [];
    private readonly TaskRunner _runner;

    public FrameTaskTests() => _runner = new SceneObject("Runner").AddComponent<TaskRunner>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_step_runs_at_once_and_a_null_yield_resumes_next_frame()
    {
        _runner.Run(Steps());
        // Run itself advances the iterator to its first yield before it returns; no frame has been
        // stepped yet.
        Assert.Equal(["one"], _journal);
        _host.Step();
        Assert.Equal(["one", "two"], _journal);

        IEnumerator Steps()
        {
            _journal.Add("one");
            yield return null;
            _journal.Add("two");
        }
    }

    [Fact]
    public void Seconds_are_game_time_which_stands_still_while_paused()
    {
        var task = _runner.Run(Wait(Crease.Engine.Wait.Seconds(0.5)));
        _host.Step(4); // 0.4 s
        Assert.False(task.IsDone);

        _host.Pause();
        _host.Step(20); // two seconds of real time, no game time
        Assert.False(task.IsDone);
        _host.Resume();

        // Four frames before the pause gave 0.4 s and the twenty paused ones added nothing, so
        // this fifth running frame reaches 0.5 s.
        _host.Step();
        Assert.True(task.IsDone);
        Assert.Equal(0.5, Time.GameTime, 6);
    }

    [Fact]
    public void Real_seconds_pass_while_paused_so_the_wait_is_over_at_the_first_frame_after_resuming()
    {
        var task = _runner.Run(Wait(Crease.Engine.Wait.RealSeconds(0.3)));
        _host.Pause();
        // 5 x 0.1 s of real time exceeds the 0.3 s awaited, yet the task can only go on in a frame
        // that runs tasks.
        _host.Step(5);
        Assert.False(task.IsDone); // nothing runs while paused
        _host.Resume();
        _host.Step();
        Assert.True(task.IsDone);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    public void A_wait_of_zero_or_less_still_lasts_one_frame(double seconds)
    {
        var task = _runner.Run(Wait(Crease.Engine.Wait.Seconds(seconds)));
        // Run stops at the yield even if the wait is already over; the task is resumed in the next
        // frame at the earliest.
        Assert.False(task.IsDone);
        _host.Step();
        Assert.True(task.IsDone);
    }

    [Fact]
    public void A_nested_iterator_runs_to_its_end_before_the_caller_goes_on()
    {
        _runner.Run(Outer());
        // More frames than the two null yields need: the test pins the order of the lines, not the
        // frame in which the outer iterator resumes.
        _host.Step(5);
        Assert.Equal(["outer start", "inner 1", "inner 2", "inner end", "outer end"], _journal);

        IEnumerator Outer()
        {
            _journal.Add("outer start");
            yield return Inner();
            _journal.Add("outer end");
        }

        IEnumerator Inner()
        {
            _journal.Add("inner 1");
            yield return null;
            _journal.Add("inner 2");
            yield return null;
            _journal.Add("inner end");
        }
    }

    [Fact]
    public void Yielding_a_task_waits_until_that_task_ends()
    {
        var slow = _runner.Run(Wait(Crease.Engine.Wait.Seconds(0.35)));
        var waiter = _runner.Run(WaitFor(slow));
        // Three steps reach 0.3 s, short of the 0.35 s awaited. The fourth passes it at 0.4 s, and
        // the fifth leaves the waiter a frame to notice that slow has ended.
        _host.Step(3);
        Assert.False(waiter.IsDone);
        _host.Step(2);
        Assert.True(slow.IsDone);
        Assert.True(waiter.IsDone);

        static IEnumerator WaitFor(FrameTask task)
        {
            yield return task;
        }
    }

    [Fact]
    public void Until_resumes_in_the_first_frame_its_condition_holds()
    {
        var flag = false;
        // The lambda captures the variable, not its value, so the later assignment is seen when
        // the condition is evaluated again.
        var task = _runner.Run(Wait(Crease.Engine.Wait.Until(() => flag)));
        _host.Step(3);
        Assert.False(task.IsDone);
        flag = true;
        _host.Step();
        Assert.True(task.IsDone);
    }

    [Fact]
    public void End_of_frame_resumes_after_drawing_in_the_same_frame()
    {
        var renderer = new JournalRenderer(_journal);
        _host.Runtime.Renderer = renderer;
        // Steps once with the renderer in place and drops its line, so the journal begins with the
        // new component's first frame.
        _host.Step();
        _journal.Clear();
        // The journal can be set after AddComponent because Start, the first to use it, waits for
        // the next Step.
        new SceneObject().AddComponent<StartsEndOfFrameTask>().journal = _journal;
        _host.Step(2);
        Assert.Equal(["task started", "draw", "end of frame", "draw"], _journal);
    }

    [Fact]
    public void Tasks_stop_when_their_object_is_deactivated_or_destroyed_but_not_when_the_component_is_disabled()
    {
        var counter = 0;
        var task = _runner.Run(Count());
        _runner.Enabled = false;
        _host.Step(2);
        // One count comes from Run and one from each of the two frames, all the while with the
        // component disabled.
        Assert.Equal(3, counter);

        _runner.SceneObject.SetActive(false);
        _host.Step(2);
        // A task that was stopped counts as done, although its loop has no end of its own.
        Assert.True(task.IsDone);
        Assert.Equal(3, counter);

        _runner.SceneObject.SetActive(true);
        var second = _runner.Run(Count());
        EngineObject.Destroy(_runner.SceneObject);
        _host.Step(2);
        Assert.True(second.IsDone);

        IEnumerator Count()
        {
            while (true)
            {
                counter++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Starting_a_task_on_an_inactive_object_throws_with_its_name()
    {
        _runner.SceneObject.SetActive(false);
        var error = Assert.Throws<InvalidOperationException>(() => _runner.Run(Wait(null)));
        Assert.Contains("'Runner'", error.Message);
    }

    [Fact]
    public void Tasks_run_after_updates_and_queued_actions_after_tasks()
    {
        var order = new SceneObject().AddComponent<OrderProbe>();
        order.journal = _journal;
        // Gets Start out of the way, so the measured frame holds one update and one resumed pass
        // of the loop.
        _host.Step();
        _journal.Clear();
        // The worker only queues the action, and Join makes sure that it is queued before the
        // step. The frame then runs it after updates and tasks.
        var worker = new Thread(() => MainThreadExecutor.Current.Enqueue(() => _journal.Add("queued")));
        worker.Start();
        worker.Join();
        _host.Step();
        Assert.Equal(["update", "task", "queued"], _journal);
    }

    /// <summary>
    /// Makes a task of a single yielded value, which is done once that value lets it resume. The
    /// method hides the engine's Wait class inside this class, hence the full name
    /// Crease.Engine.Wait in the calls.
    /// </summary>
    private static IEnumerator Wait(object? wait)
    {
        yield return wait;
    }

    private sealed class JournalRenderer(List<string> journal) : IRenderer
    {
        public void Render(EngineRuntime runtime) => journal.Add("draw");
    }

    private sealed class StartsEndOfFrameTask : Component
    {
        public List<string> journal = [];

        protected override void Start() => StartTask(Run());

        private IEnumerator Run()
        {
            journal.Add("task started");
            yield return Crease.Engine.Wait.EndOfFrame;
            journal.Add("end of frame");
        }
    }

    private sealed class OrderProbe : Component
    {
        public List<string> journal = [];

        protected override void Start() => StartTask(Loop());

        protected override void Update() => journal.Add("update");

        private IEnumerator Loop()
        {
            while (true)
            {
                // Yields before it writes, so the pass made by Start leaves no line in the
                // journal.
                yield return null;
                journal.Add("task");
            }
        }
    }
}
