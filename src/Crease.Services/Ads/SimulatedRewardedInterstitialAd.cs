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
        ArgumentNullException.ThrowIfNull(onReward);
        if (!_state.TryBeginShow())
        {
            Fail(new AdError(AdError.NotReady, "The ad was shown before."));
            return;
        }
        var shown = network.Present(
            AdFormat.RewardedInterstitial,
            () => network.Raise(() =>
            {
                PresentedFullScreen?.Invoke();
                ImpressionRecorded?.Invoke();
                Paid?.Invoke(HouseAds.ImpressionValue);
            }),
            () => network.Raise(() => onReward(HouseAds.Reward)),
            () =>
            {
                _state.EndShow();
                network.Raise(() => DismissedFullScreen?.Invoke());
            });
        if (!shown)
        {
            _state.CancelShow();
            Fail(new AdError(AdError.AlreadyShowing, "Another full-screen ad is on screen."));
        }
    }

    private void Fail(AdError error) => network.Raise(() => FailedToPresentFullScreen?.Invoke(error));
}
