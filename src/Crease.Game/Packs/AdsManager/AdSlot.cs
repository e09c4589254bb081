using Crease.Services.Ads;

namespace Packs.AdsManager;

/// <summary>What every ad format of the <see cref="AdsManager"/> shares: its manager, the load queue and its own place in the retry policy.</summary>
internal abstract class AdSlot(AdsManager owner, AdLoadQueue queue)
{
    private readonly AdRetry _retry = new();

    protected AdsManager Owner => owner;

    protected AdLoadQueue Queue => queue;

    /// <summary>The manager's network; the loads run only after <see cref="AdsManager.Init"/> found one.</summary>
    protected IAdNetwork Network => owner.network ?? throw new InvalidOperationException("The ads manager has no ad network.");

    protected static AdRequest CreateRequest() => new();

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame.</summary>
    protected void OnMainThread(Action action) => queue.Post(action);

    /// <summary>A load failed: it is queued again after the next delay of the retry policy.</summary>
    protected void RetryLater(Action load) => queue.After(_retry.Next(owner.RetryPolicy), () => queue.Enqueue(load));

    /// <summary>A load succeeded: the next failure starts from the policy's first delay.</summary>
    protected void Loaded() => _retry.Reset();
}
