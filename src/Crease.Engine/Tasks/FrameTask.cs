using System.Collections;

namespace Crease.Engine;

/// <summary>A running frame task: an iterator owned by a component and stepped by the frame loop.</summary>
/// <remarks>
/// Yield another <see cref="FrameTask"/> to wait until it ends. A wait of zero or less still lasts one frame,
/// so a task can never spin inside a frame.
/// </remarks>
public sealed class FrameTask
{
    private readonly List<IEnumerator> _stack = new(4);
    private WaitKind _wait;
    private long _resumeFrame;
    private double _resumeTime;
    private Func<bool>? _condition;
    private FrameTask? _awaited;

    internal FrameTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Add(routine);
    }

    internal enum WaitKind { None, NextFrame, GameTime, RealTime, Condition, EndOfFrame, Task }

    /// <summary>The component that started the task.</summary>
    public Component Owner { get; }

    /// <summary>True once the task has ended, stopped or failed.</summary>
    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => _wait == WaitKind.EndOfFrame;

    /// <summary>Seconds of real time until the task could go on: 0 when it waits for the next frame or the end of one, the time left of a wait for time, infinity when it waits for a condition or another task.</summary>
    /// <remarks>A wait for game time counts as real time: the two run at the same pace while the game is not paused.</remarks>
    internal double SecondsUntilReady(double gameTime, double realTime)
    {
        if (IsDone)
            return double.PositiveInfinity;
        return _wait switch
        {
            WaitKind.NextFrame or WaitKind.EndOfFrame or WaitKind.None => 0,
            WaitKind.GameTime => Math.Max(0, _resumeTime - gameTime),
            WaitKind.RealTime => Math.Max(0, _resumeTime - realTime),
            _ => double.PositiveInfinity,
        };
    }

    /// <summary>Stops the task; it never resumes.</summary>
    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
        _condition = null;
        _awaited = null;
    }

    /// <summary>True when the task should be stepped now.</summary>
    internal bool IsReady(long frame, double gameTime, double realTime, bool endOfFrame)
    {
        if (IsDone)
            return false;
        if (endOfFrame)
            return _wait == WaitKind.EndOfFrame && frame >= _resumeFrame;
        return _wait switch
        {
            WaitKind.NextFrame => frame >= _resumeFrame,
            WaitKind.GameTime => frame >= _resumeFrame && gameTime + 1e-9 >= _resumeTime,
            WaitKind.RealTime => frame >= _resumeFrame && realTime + 1e-9 >= _resumeTime,
            WaitKind.Condition => frame >= _resumeFrame && _condition!(),
            WaitKind.Task => frame >= _resumeFrame && _awaited!.IsDone,
            _ => false,
        };
    }

    /// <summary>Runs the task to its next yield.</summary>
    /// <param name="frame">The current frame number.</param>
    /// <param name="inEndOfFrame">True while stepping in the end-of-frame step.</param>
    internal void Step(long frame, bool inEndOfFrame)
    {
        while (!IsDone)
        {
            var top = _stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Task on '{Owner.Name}' failed: {ex}");
                Stop();
                return;
            }
            if (IsDone)
                return; // the task stopped itself, or its object went away, during that step
            if (!moved)
            {
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0)
                {
                    IsDone = true;
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Add(nested);
                continue;
            }
            SetWait(yielded, frame, inEndOfFrame);
            return;
        }
    }

    private void SetWait(object? yielded, long frame, bool inEndOfFrame)
    {
        var runtime = EngineRuntime.Current;
        _resumeFrame = frame + 1;
        _condition = null;
        _awaited = null;
        switch (yielded)
        {
            case null:
                _wait = WaitKind.NextFrame;
                break;
            case WaitSeconds seconds:
                _wait = seconds.RealTime ? WaitKind.RealTime : WaitKind.GameTime;
                _resumeTime = (seconds.RealTime ? runtime.Time.RealTime : runtime.Time.GameTime) + seconds.Duration;
                break;
            case WaitUntil until:
                _wait = WaitKind.Condition;
                _condition = until.Condition;
                break;
            case WaitEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                _resumeFrame = inEndOfFrame ? frame + 1 : frame;
                break;
            case FrameTask task:
                _wait = WaitKind.Task;
                _awaited = task;
                break;
            default:
                Log.Warning($"Task on '{Owner.Name}' yielded {yielded.GetType().Name}, which is not a wait; it resumes next frame.");
                _wait = WaitKind.NextFrame;
                break;
        }
    }
}
