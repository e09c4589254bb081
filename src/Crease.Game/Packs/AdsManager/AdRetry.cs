namespace Packs.AdsManager;

/// <summary>One ad format's place in the <see cref="AdRetryPolicy"/>: the delay before its next retry.</summary>
internal sealed class AdRetry
{
    private float? _next;

    /// <summary>The delay before this retry; the one after it is doubled while under the policy's limit.</summary>
    public float Next(AdRetryPolicy policy)
    {
        var delay = _next ?? policy.StartSeconds;
        _next = delay < policy.MaxDoubledSeconds ? delay * 2 : delay;
        return delay;
    }

    /// <summary>A load succeeded: the next failure waits the policy's first delay again.</summary>
    public void Reset() => _next = null;
}
