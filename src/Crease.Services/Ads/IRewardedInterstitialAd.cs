namespace Crease.Services.Ads;

/// <summary>A loaded rewarded interstitial. Its events may arrive on any thread.</summary>
public interface IRewardedInterstitialAd
{
    /// <summary>The impression earned something.</summary>
    event Action<AdValue>? Paid;

    /// <summary>The network counted the impression.</summary>
    event Action? ImpressionRecorded;

    /// <summary>The player closed the card.</summary>
    event Action? DismissedFullScreen;

    /// <summary>The card came on screen.</summary>
    event Action? PresentedFullScreen;

    /// <summary>The card could not come on screen.</summary>
    event Action<AdError>? FailedToPresentFullScreen;

    /// <summary>Puts the card on screen; <paramref name="onReward"/> hears the reward, on any thread. Main thread.</summary>
    void Show(Action<AdReward> onReward);
}
