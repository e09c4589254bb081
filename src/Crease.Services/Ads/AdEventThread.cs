using System.Collections.Concurrent;
using Crease.Engine;

namespace Crease.Services.Ads;

/// <summary>The network's own thread: it raises every ad event, one at a time, in the order they were posted.</summary>
internal sealed class AdEventThread : IDisposable
{
    private readonly BlockingCollection<Action> _queue = [];
    private readonly Thread _thread;

    public AdEventThread()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Ad network events" };
        _thread.Start();
    }

    /// <summary>The managed id of the thread, for checks.</summary>
    public int ThreadId => _thread.ManagedThreadId;

    /// <summary>Queues <paramref name="action"/>; dropped once the thread has stopped.</summary>
    public void Post(Action action)
    {
        try
        {
            _queue.Add(action);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException)
        {
            // Stopped: the network was disposed and nothing listens any more.
        }
    }

    /// <summary>Blocks until everything posted before this call has run; false when <paramref name="timeout"/> passed first.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        if (Environment.CurrentManagedThreadId == ThreadId)
            return true;
        using var done = new ManualResetEventSlim();
        Post(done.Set);
        return _queue.IsAddingCompleted || done.Wait(timeout);
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(2));
        _queue.Dispose();
    }

    private void Run()
    {
        foreach (var action in _queue.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error($"An ad event handler failed: {ex}");
            }
        }
    }
}
