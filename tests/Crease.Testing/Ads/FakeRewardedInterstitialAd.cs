using Crease.Services.Ads;
namespace Crease.Testing.Ads;

/// <summary>A rewarded interstitial the test drives.</summary>
public sealed class FakeRewardedInterstitialAd : IRewardedInterstitialAd
{
    private Action<AdReward>? _onReward;

    /// <inheritdoc/>
    public event Action<AdValue>? Paid;

    /// <inheritdoc/>
    public event Action? ImpressionRecorded;

    /// <inheritdoc/>
    public event Action? DismissedFullScreen;

    /// <inheritdoc/>
    public event Action? PresentedFullScreen;

    /// <inheritdoc/>
    public event Action<AdError>? FailedToPresentFullScreen;

    /// <summary>Number of shows asked for.</summary>
    public int ShowCount { get; private set; }

    /// <inheritdoc/>
    public void Show(Action<AdReward> onReward)
    {
        ShowCount++;
        _onReward = onReward;
    }

    /// <summary>Reports the reward to the callback of the latest show.</summary>
    public void RaiseReward() => _onReward?.Invoke(new AdReward("Reward", 1));

    /// <summary>Raises every event of the ad once, in the order the network raises them for a show.</summary>
    public void RaiseAllEvents()
    {
        PresentedFullScreen?.Invoke();
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(new AdValue(1000, "USD"));
        DismissedFullScreen?.Invoke();
        FailedToPresentFullScreen?.Invoke(new AdError(AdError.NotReady, "The ad was shown before."));
    }
}
