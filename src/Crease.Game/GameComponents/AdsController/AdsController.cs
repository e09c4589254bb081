namespace GameComponents.AdsController;

using Packs.AdsManager;
using Packs.DataManager;

/// <summary>The game's advertising policy: starts the ads at launch, keeps interstitials and banners out of the first session, and spaces interstitials apart.</summary>
/// <remarks>Its operations are targets of editor events in the scene; no game code calls them.</remarks>
public sealed class AdsController : SharedAsset
{
    public AdsManager? adsManager;
    public SavedDataIntObject? sessionIndex;
    public float deltaTimeShowAds;

    private float _lastTimeShowAds;

    /// <summary>True during the first launch: the saved launch counter is still below 2 (or not set).</summary>
    public bool IsFirstSession => sessionIndex is null || sessionIndex.Value < 2;

    /// <summary>Starts the ads manager.</summary>
    public void Init() => adsManager?.Init();

    /// <summary>Shows an interstitial if one is ready, outside the first session, and at least <see cref="deltaTimeShowAds"/> after the last one.</summary>
    /// <remarks>The clock is read and stored only when an interstitial is ready, so a request without one does not restart the interval.</remarks>
    public void ShowInterstitial()
    {
        if (IsFirstSession || adsManager is null || !adsManager.InterstitialReady())
            return;
        if (GetTime() - deltaTimeShowAds < _lastTimeShowAds)
            return;
        _lastTimeShowAds = GetTime();
        adsManager.ShowInterstitial(null, null, null);
    }

    /// <summary>The same as <see cref="ShowInterstitial()"/>, for events that carry a level index; the index is not consulted.</summary>
    public void ShowInterstitialInEvenLevelIndex(int levelIndex) => ShowInterstitial();

    /// <summary>Asks for the banner, outside the first session.</summary>
    public void ShowBanner()
    {
        if (!IsFirstSession)
            adsManager?.ShowBanner();
    }

    /// <summary>Takes the banner away, in every session.</summary>
    public void HideBanner() => adsManager?.HideBanner();

    /// <summary>Real (unscaled) seconds since the app started.</summary>
    public float GetTime() => (float)Time.RealTime;
}
