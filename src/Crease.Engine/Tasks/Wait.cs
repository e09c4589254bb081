namespace Crease.Engine;

/// <summary>What a frame task yields to wait. Yielding null waits one frame; yielding an iterator runs it to its end first.</summary>
public static class Wait
{
    /// <summary>Resumes after drawing, in the end-of-frame step.</summary>
    public static WaitEndOfFrame EndOfFrame { get; } = new();

    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed (at least one frame later).</summary>
    public static WaitSeconds Seconds(double seconds) => new(seconds, realTime: false);

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed (at least one frame later).</summary>
    public static WaitSeconds RealSeconds(double seconds) => new(seconds, realTime: true);

    /// <summary>Resumes in the first later frame in which <paramref name="condition"/> is true.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>A wait for an amount of game or real time. Reusable: a task may yield the same instance again.</summary>
public sealed class WaitSeconds(double seconds, bool realTime)
{
    /// <summary>The length of the wait in seconds.</summary>
    public double Duration { get; } = seconds;

    /// <summary>True for real time, false for game time (which stands still while paused).</summary>
    public bool RealTime { get; } = realTime;
}

/// <summary>A wait for a condition, checked once per frame in the task step.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>The condition to wait for.</summary>
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>A wait for the end of the frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame()
    {
    }
}
