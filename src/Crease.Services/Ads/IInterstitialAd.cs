namespace Crease.Services.Ads;

/// <summary>A full-screen card with a close button. Its events may arrive on any thread.</summary>
public interface IInterstitialAd
{
    /// <summary>The player closed the card.</summary>
    event Action? Closed;

    /// <summary>The card came on screen.</summary>
    event Action? Opening;

    /// <summary>A load ended without an ad.</summary>
    event Action<AdError>? FailedToLoad;

    /// <summary>A load brought an ad.</summary>
    event Action? Loaded;

    /// <summary>Asks the network for an ad.</summary>
    void Load(AdRequest request);

    /// <summary>Puts the loaded card on screen. Main thread.</summary>
    void Show();

    /// <summary>Releases the ad; it raises nothing more.</summary>
    void Destroy();

    /// <summary>True while the object holds an ad that has not been shown.</summary>
    bool IsLoaded();
}
