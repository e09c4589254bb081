using System.Collections;
using Crease.Services.Ads;

namespace Packs.AdsManager;

/// <summary>The ads manager's main-thread work: the queue that starts at most one load per second, delayed actions, and the hop from the network's threads to the main one.</summary>
/// <remarks>
/// The pump and the delays are frame tasks of the network's main-thread executor, since a shared asset cannot
/// run frame tasks itself. The network may raise its events on any thread; <see cref="Post"/> only queues work
/// on the executor, so all state of the formats changes on the main thread, without locks.
/// </remarks>
internal sealed class AdLoadQueue(Func<AdsMainThreadExecutor?> executor)
{
    private const float StepSeconds = 1.0f;

    private Queue<Action>? _loads;

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame, whatever thread an event came on.</summary>
    public void Post(Action action) => executor()?.Enqueue(action);

    /// <summary>Queues a load; the pump starts one a second, in order.</summary>
    public void Enqueue(Action load)
    {
        if (_loads is null)
        {
            _loads = new Queue<Action>();
            StartOnExecutor(IePump());
        }
        _loads.Enqueue(load);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public void After(float seconds, Action action) => StartOnExecutor(IeAfter(seconds, action));

    private void StartOnExecutor(IEnumerator routine)
    {
        var current = executor();
        if (!EngineObject.Exists(current) || !current.SceneObject.ActiveInHierarchy)
        {
            Log.Warning("The ad network's main-thread executor is gone; a delayed ad action is dropped.");
            return;
        }
        current.StartTask(routine);
    }

    private IEnumerator IePump()
    {
        var step = Wait.Seconds(StepSeconds);
        while (true)
        {
            if (_loads is { Count: > 0 })
            {
                var load = _loads.Dequeue();
                try
                {
                    load();
                }
                catch (Exception ex)
                {
                    // One failing request must not stop the pump, or no ad would load again this run.
                    Log.Error($"An ad request failed: {ex}");
                }
            }
            yield return step;
        }
    }

    private static IEnumerator IeAfter(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
