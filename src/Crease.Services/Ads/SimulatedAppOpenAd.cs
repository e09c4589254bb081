/*
 * Wraps a state that starts out loaded, so there is no load step: Show either presents the ad
 * through the network or raises an error event.
 */
namespace Crease.Services.Ads;

/// <summary>A loaded house app-open ad; it can be shown once.</summary>
internal sealed class SimulatedAppOpenAd(SimulatedAdNetwork network) : IAppOpenAd
{
    private readonly SimulatedAdState _state = new(loaded: true);

    public event Action? DismissedFullScreen;

    public event Action<AdError>? FailedToPresentFullScreen;

    public event Action? PresentedFullScreen;

    public void Show()
    {
        var outcome = _state.Show(network, AdFormat.AppOpen, () => PresentedFullScreen?.Invoke(), null, () => DismissedFullScreen?.Invoke());
        // Busy puts the state back to loaded, so a later Show can still succeed; NotLoaded means
        // an earlier Show took the ad.
        if (outcome != SimulatedAdState.ShowOutcome.Shown)
            Fail(outcome);
    }

    private void Fail(SimulatedAdState.ShowOutcome outcome)
    {
        var error = SimulatedAdState.OnceOnlyError(outcome);
        network.Raise(() => FailedToPresentFullScreen?.Invoke(error));
    }
}
