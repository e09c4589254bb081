namespace Crease.Services.Ads;

/// <summary>The ads SDK as the game sees it: initialisation, the five formats, the app-state notifier and a main-thread executor.</summary>
/// <remarks>
/// Call it from the main thread. Its events and result callbacks may arrive on any thread; bring them to the
/// main thread with <see cref="MainThreadExecutor"/> before touching game state.
/// </remarks>
public interface IAdNetwork
{
    /// <summary>Whether the app pauses while in the background on platforms that ask; set before <see cref="Initialize"/>.</summary>
    bool PauseAppInBackground { get; set; }

    /// <summary>Runs actions on the main thread and hosts frame tasks; null until <see cref="Initialize"/> has been called.</summary>
    AdsMainThreadExecutor? MainThreadExecutor { get; }

    /// <summary>Foreground and background reports.</summary>
    IAppStateNotifier AppState { get; }

    /// <summary>Starts the network; <paramref name="onComplete"/> hears its status later, on any thread.</summary>
    void Initialize(Action<AdInitializationStatus> onComplete);

    /// <summary>A banner view for <paramref name="unitId"/>, shown by default, not yet loaded.</summary>
    IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position);

    /// <summary>An interstitial for <paramref name="unitId"/>, not yet loaded.</summary>
    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>A rewarded ad for <paramref name="unitId"/>, not yet loaded.</summary>
    IRewardedAd CreateRewarded(string unitId);

    /// <summary>Loads a rewarded interstitial; <paramref name="onResult"/> gets the ad or the error, on any thread.</summary>
    void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onResult);

    /// <summary>Loads an app-open ad; <paramref name="onResult"/> gets the ad or the error, on any thread.</summary>
    void LoadAppOpen(string unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onResult);
}
