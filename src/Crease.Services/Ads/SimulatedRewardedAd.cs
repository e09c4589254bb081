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

    public void Load(AdRequest request)
    {
        if (!_state.TryBeginLoad())
            return;
        network.After(network.Settings.LoadSeconds, () =>
        {
            var error = network.DrawLoadOutcome(AdFormat.Rewarded, unitId);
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
            var notReady = new AdError(AdError.NotReady, "The rewarded ad is not loaded.");
            network.Raise(() => FailedToShow?.Invoke(notReady));
            return;
        }
        var shown = network.Present(
            AdFormat.Rewarded,
            () => network.Raise(() =>
            {
                Opening?.Invoke();
                Paid?.Invoke(HouseAds.ImpressionValue);
            }),
            () => network.Raise(() => UserEarnedReward?.Invoke(HouseAds.Reward)),
            () =>
            {
                _state.EndShow();
                network.Raise(() => Closed?.Invoke());
            });
        if (!shown)
        {
            // The ad stays loaded, so a failed show never leaves the game without one.
            _state.CancelShow();
            var busy = new AdError(AdError.AlreadyShowing, "Another full-screen ad is on screen.");
            network.Raise(() => FailedToShow?.Invoke(busy));
        }
    }

    public bool IsLoaded() => _state.IsLoaded;
}
