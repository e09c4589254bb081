using Crease.Engine;

namespace Crease.Services.Analytics;

/// <summary>Brings the result of a task back to the engine's main thread.</summary>
public static class MainThreadTasks
{
    /// <summary>Runs <paramref name="continuation"/> on the main thread, in the first frame after <paramref name="task"/> ends (however it ends).</summary>
    /// <remarks>Call it on the main thread: the executor of the current run is taken at the call.</remarks>
    public static void ContinueOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        var executor = MainThreadExecutor.Current;
        task.ContinueWith(
            done => executor.Enqueue(() => continuation(done)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
