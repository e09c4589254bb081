namespace Packs.AdsManager;

/// <summary>What the banner views need of the ads manager: whether the banner shows, its height, and when that changes.</summary>
public interface IAdsManager
{
    /// <summary>Raised, on the main thread, when <see cref="BannerShowing"/> may have changed; the argument is its new value.</summary>
    event Action<bool>? OnBannerShowingChanged;

    /// <summary>True when the banner has an ad and the game wants it visible.</summary>
    bool BannerShowing { get; }

    /// <summary>The banner view's height in screen pixels, shown or hidden; 0 when there is no banner view.</summary>
    float GetBannerHeightInPixels();
}
