namespace Crease.Services.Ads;

/// <summary>A loaded app-open ad. Its events may arrive on any thread.</summary>
public interface IAppOpenAd
{
    /// <summary>The player closed the card.</summary>
    event Action? DismissedFullScreen;

    /// <summary>The card could not come on screen.</summary>
    event Action<AdError>? FailedToPresentFullScreen;

    /// <summary>The card came on screen.</summary>
    event Action? PresentedFullScreen;

    /// <summary>Puts the card on screen. Main thread.</summary>
    void Show();
}
