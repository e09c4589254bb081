using System.Collections;

namespace Crease.Engine;

/// <summary>Keeps the running frame tasks in start order and steps them once per frame.</summary>
internal sealed class TaskScheduler
{
    private readonly List<FrameTask> _tasks = new(256);

    public int Count => _tasks.Count;

    public FrameTask Start(Component owner, IEnumerator routine)
    {
        var task = new FrameTask(owner, routine);
        _tasks.Add(task);
        var runtime = EngineRuntime.Current;
        task.Step(runtime.Time.FrameCount, runtime.InEndOfFrame);
        return task;
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < _tasks.Count; i++)
        {
            if (_tasks[i].Owner == owner)
                _tasks[i].Stop();
        }
    }

    /// <summary>Steps every task that is ready, in start order; tasks started meanwhile wait for their own turn.</summary>
    public void Run(long frame, double gameTime, double realTime, bool endOfFrame)
    {
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var task = _tasks[i];
            if (task.IsReady(frame, gameTime, realTime, endOfFrame))
                task.Step(frame, endOfFrame);
        }
        Compact();
    }

    /// <summary>Seconds of real time until the first task could go on (see <see cref="FrameTask.SecondsUntilReady"/>); infinity with none.</summary>
    public double SecondsUntilReady(double gameTime, double realTime)
    {
        var soonest = double.PositiveInfinity;
        for (var i = 0; i < _tasks.Count && soonest > 0; i++)
            soonest = Math.Min(soonest, _tasks[i].SecondsUntilReady(gameTime, realTime));
        return soonest;
    }

    /// <summary>True when a task waits for the end of the frame now (it may read what the frame drew).</summary>
    public bool AnyWaitsForEndOfFrame()
    {
        for (var i = 0; i < _tasks.Count; i++)
        {
            if (!_tasks[i].IsDone && _tasks[i].WaitsForEndOfFrame)
                return true;
        }
        return false;
    }

    public void Clear()
    {
        foreach (var task in _tasks)
            task.Stop();
        _tasks.Clear();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tasks.Count; read++)
        {
            if (!_tasks[read].IsDone)
                _tasks[write++] = _tasks[read];
        }
        if (write < _tasks.Count)
            _tasks.RemoveRange(write, _tasks.Count - write);
    }
}
