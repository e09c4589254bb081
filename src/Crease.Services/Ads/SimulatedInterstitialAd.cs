/*
 * Binds a reusable ad state to the interstitial's events: Load fills it, Show uses it up so that
 * another Load must come before the next Show, and a refused Show only logs a warning.
 */
using Crease.Engine;

namespace Crease.Services.Ads;

/// <summary>A house interstitial: a full-screen card with a close button that appears after a few seconds.</summary>
internal sealed class SimulatedInterstitialAd(SimulatedAdNetwork network, string unitId) : IInterstitialAd
{
    private readonly SimulatedAdState _state = new();

    public event Action? Closed;

    public event Action? Opening;

    public event Action<AdError>? FailedToLoad;

    public event Action? Loaded;

    public void Load(AdRequest request)
        => _state.Load(network, AdFormat.Interstitial, unitId, () => Loaded?.Invoke(), error => FailedToLoad?.Invoke(error));

    public void Show()
    {
        switch (_state.Show(network, AdFormat.Interstitial, () => Opening?.Invoke(), null, () => Closed?.Invoke()))
        {
            case SimulatedAdState.ShowOutcome.NotLoaded:
                Log.Warning("The interstitial has no ad to show.");
                break;
            case SimulatedAdState.ShowOutcome.Busy:
                Log.Warning("The interstitial could not show: another full-screen ad is on screen.");
                break;
        }
    }

    /// <summary>
    /// Final: the state lets no later Load or Show through, and a load under way ends without
    /// raising Loaded or FailedToLoad.
    /// </summary>
    public void Destroy() => _state.Destroy();

    public bool IsLoaded() => _state.IsLoaded;
}
