namespace Packs.AdsManager;

/// <summary>Disposes the ad network when the scene ends, so that its thread and timers stop with the game.</summary>
public sealed class AdNetworkLifetime : Component
{
    public IDisposable? network;

    protected override void OnDestroy()
    {
        network?.Dispose();
        network = null;
    }
}
