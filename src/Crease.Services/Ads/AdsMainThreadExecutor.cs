using Crease.Engine;

namespace Crease.Services.Ads;

/// <summary>The ad network's scene component: it runs actions queued from any thread on the main thread and hosts frame tasks.</summary>
/// <remarks>Queued actions run during the next frame, after the frame tasks, in the order queued.</remarks>
public sealed class AdsMainThreadExecutor : Component
{
    private readonly MainThreadExecutor _mainThread = EngineRuntime.Current.MainThread;

    /// <summary>Queues <paramref name="action"/> for the next frame; safe from any thread.</summary>
    public void Enqueue(Action action) => _mainThread.Enqueue(action);
}
