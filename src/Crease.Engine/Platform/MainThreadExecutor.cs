using System.Collections.Concurrent;

namespace Crease.Engine;

/// <summary>Runs actions queued from any thread on the main thread, during the next frame.</summary>
/// <remarks>Actions run in the order queued, after the frame tasks. An action that throws is logged and the rest still run.</remarks>
public sealed class MainThreadExecutor
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>The executor of the current engine run.</summary>
    public static MainThreadExecutor Current => EngineRuntime.Current.MainThread;

    /// <summary>Number of actions waiting.</summary>
    public int Pending => _queue.Count;

    /// <summary>Queues <paramref name="action"/>; safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Runs the actions queued before this call; ones queued meanwhile wait for the next frame.</summary>
    internal void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error($"Queued action failed: {ex}");
            }
        }
    }
}
