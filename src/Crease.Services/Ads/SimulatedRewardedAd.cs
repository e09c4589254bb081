/*
 * Runs a repeatable cycle of load, show and reward over one state object, which decides whether
 * each call goes ahead; a refused Show is reported through FailedToShow.
 */
namespace Crease.Services.Ads;

/// <summary>A house rewarded ad: a full-screen card that earns its reward only when watched to its end.</summary>
internal sealed class SimulatedRewardedAd(SimulatedAdNetwork network, string unitId) : IRewardedAd
{
    private readonly SimulatedAdState _state = new();

    public event Action? Closed;

    public event Action<AdError>? FailedToLoad;

    public event Action<AdError>? FailedToShow;

    public event Action? Opening;

    public event Action<AdReward>? UserEarnedReward;

    public event Action? Loaded;

    public event Action<AdValue>? Paid;

    /// <summary>
    /// Loading over an ad that is already loaded gives that ad up: IsLoaded is false until the load
    /// ends, and a failed load leaves nothing to show.
    /// </summary>
    public void Load(AdRequest request)
        => _state.Load(network, AdFormat.Rewarded, unitId, () => Loaded?.Invoke(), error => FailedToLoad?.Invoke(error));

    public void Show()
    {
        var outcome = _state.Show(
            network,
            AdFormat.Rewarded,
            () =>
            {
                Opening?.Invoke();
                Paid?.Invoke(HouseAds.ImpressionValue);
            },
            () => UserEarnedReward?.Invoke(HouseAds.Reward),
            () => Closed?.Invoke());
        // NotLoaded also covers a Show while this ad's own card is up, since the state has then
        // left loaded; Busy keeps the ad for another try.
        var error = outcome switch
        {
            SimulatedAdState.ShowOutcome.NotLoaded => new AdError(AdError.NotReady, "The rewarded ad is not loaded."),
            SimulatedAdState.ShowOutcome.Busy => new AdError(AdError.AlreadyShowing, "Another full-screen ad is on screen."),
            _ => null,
        };
        if (error is not null)
            network.Raise(() => FailedToShow?.Invoke(error));
    }

    public bool IsLoaded() => _state.IsLoaded;
}
