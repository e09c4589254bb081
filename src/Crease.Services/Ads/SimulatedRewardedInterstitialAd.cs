/*
 * Starts out loaded and takes its one ad to the screen through the state object, handing the
 * reward to the callback given to Show rather than to an event.
 */
namespace Crease.Services.Ads;

/// <summary>A loaded house rewarded interstitial; it can be shown once.</summary>
internal sealed class SimulatedRewardedInterstitialAd(SimulatedAdNetwork network) : IRewardedInterstitialAd
{
    private readonly SimulatedAdState _state = new(loaded: true);

    public event Action<AdValue>? Paid;

    public event Action? ImpressionRecorded;

    public event Action? DismissedFullScreen;

    public event Action? PresentedFullScreen;

    public event Action<AdError>? FailedToPresentFullScreen;

    public void Show(Action<AdReward> onReward)
    {
        // Checked before the state moves, so a null callback throws without using up the ad.
        ArgumentNullException.ThrowIfNull(onReward);
        var outcome = _state.Show(
            network,
            AdFormat.RewardedInterstitial,
            () =>
            {
                PresentedFullScreen?.Invoke();
                ImpressionRecorded?.Invoke();
                Paid?.Invoke(HouseAds.ImpressionValue);
            },
            () => onReward(HouseAds.Reward),
            () => DismissedFullScreen?.Invoke());
        // After Busy the state is back to loaded, so Show can be tried again, with a different
        // callback if wanted.
        if (outcome != SimulatedAdState.ShowOutcome.Shown)
            Fail(outcome);
    }

    private void Fail(SimulatedAdState.ShowOutcome outcome)
    {
        var error = SimulatedAdState.OnceOnlyError(outcome);
        network.Raise(() => FailedToPresentFullScreen?.Invoke(error));
    }
}
