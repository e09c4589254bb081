namespace Crease.Services.Ads;

/// <summary>A full-screen card that grants a reward when watched to its end. Its events may arrive on any thread.</summary>
public interface IRewardedAd
{
    /// <summary>The player closed the card.</summary>
    event Action? Closed;

    /// <summary>A load ended without an ad.</summary>
    event Action<AdError>? FailedToLoad;

    /// <summary>The card could not come on screen; the ad stays loaded.</summary>
    event Action<AdError>? FailedToShow;

    /// <summary>The card came on screen.</summary>
    event Action? Opening;

    /// <summary>The player watched the card to its end.</summary>
    event Action<AdReward>? UserEarnedReward;

    /// <summary>A load brought an ad.</summary>
    event Action? Loaded;

    /// <summary>The impression earned something.</summary>
    event Action<AdValue>? Paid;

    /// <summary>Asks the network for an ad.</summary>
    void Load(AdRequest request);

    /// <summary>Puts the loaded card on screen. Main thread.</summary>
    void Show();

    /// <summary>True while the object holds an ad that has not been shown.</summary>
    bool IsLoaded();
}
