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
    {
        if (!_state.TryBeginLoad())
            return;
        network.After(network.Settings.LoadSeconds, () =>
        {
            var error = network.DrawLoadOutcome(AdFormat.Interstitial, unitId);
            if (!_state.EndLoad(error is null))
                return;
            if (error is null)
                Loaded?.Invoke();
            else
                FailedToLoad?.Invoke(error);
        });
    }

    public void Show()
    {
        if (!_state.TryBeginShow())
        {
            Log.Warning("The interstitial has no ad to show.");
            return;
        }
        var shown = network.Present(AdFormat.Interstitial, () => network.Raise(() => Opening?.Invoke()), static () => { }, () =>
        {
            _state.EndShow();
            network.Raise(() => Closed?.Invoke());
        });
        if (!shown)
        {
            // The ad stays loaded, so the next show can still use it.
            _state.CancelShow();
            Log.Warning("The interstitial could not show: another full-screen ad is on screen.");
        }
    }

    public void Destroy() => _state.Destroy();

    public bool IsLoaded() => _state.IsLoaded;
}
