using Crease.Services.Ads;

namespace Packs.AdsManager;

/// <summary>The one place where the game talks to the ad network: it loads the five formats, retries failed loads with a growing delay, shows them on request, and turns the network's events into callbacks and events on the main thread.</summary>
/// <remarks>
/// Each format keeps its own state (<see cref="BannerSlot"/>, <see cref="InterstitialSlot"/>, <see cref="RewardedSlot"/>,
/// <see cref="RewardedInterstitialSlot"/>, <see cref="AppOpenSlot"/>). Loads go through one <see cref="AdLoadQueue"/>
/// that starts at most one of them per second, and a failed load comes back after the delay of the one
/// <see cref="RetryPolicy"/>. The network may raise its events on any thread: every handler only queues its work on
/// the network's main-thread executor, so all state changes on the main thread, without locks.
/// </remarks>
public sealed class AdsManager : SharedAsset, IAdsManager
{
    /// <summary>The ad network (the SDK) this manager drives.</summary>
    public IAdNetwork? network;

    public bool enableAds = true;
    public AdPosition bannerPosition;
    public bool enableRewardInterstitial = true;
    public bool enableAppOpenAd = true;
    public string androidBannerId = "";
    public string androidInterstitialId = "";
    public string androidRewardId = "";
    public string androidRewardInterstitialId = "";
    public string androidAppOpenAdId = "";
    public string iosBannerId = "";
    public string iosInterstitialId = "";
    public string iosRewardId = "";
    public string iosRewardInterstitialId = "";
    public string iosAppOpenAdId = "";

    /// <summary>A manager on <paramref name="network"/>, with the unit ids, banner position and on/off switch of the network's settings.</summary>
    public static AdsManager ForNetwork(SimulatedAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        var settings = network.Settings;
        var ids = settings.UnitIds;
        return Create<AdsManager>("Ads Manager", m =>
        {
            m.network = network;
            m.enableAds = settings.Enabled;
            m.bannerPosition = settings.BannerPosition;
            m.androidBannerId = m.iosBannerId = ids.Banner;
            m.androidInterstitialId = m.iosInterstitialId = ids.Interstitial;
            m.androidRewardId = m.iosRewardId = ids.Rewarded;
            m.androidRewardInterstitialId = m.iosRewardInterstitialId = ids.RewardedInterstitial;
            m.androidAppOpenAdId = m.iosAppOpenAdId = ids.AppOpen;
        });
    }

    private readonly AdLoadQueue _queue;
    private readonly BannerSlot _banner;
    private readonly InterstitialSlot _interstitial;
    private readonly RewardedSlot _rewarded;
    private readonly RewardedInterstitialSlot _rewardedInterstitial;
    private readonly AppOpenSlot _appOpen;

    /// <summary>A manager with no network yet; its formats share one load queue and the <see cref="RetryPolicy"/>.</summary>
    public AdsManager()
    {
        _queue = new AdLoadQueue(() => network?.MainThreadExecutor);
        _banner = new BannerSlot(this, _queue);
        _interstitial = new InterstitialSlot(this, _queue);
        _rewarded = new RewardedSlot(this, _queue);
        _rewardedInterstitial = new RewardedInterstitialSlot(this, _queue);
        _appOpen = new AppOpenSlot(this, _queue);
    }

    /// <summary>A rewarded ad has finished loading.</summary>
    public event Action? OnRewardLoaded;

    /// <summary>A rewarded ad came on screen (before the caller's open callback).</summary>
    public event Action? OnRewardOpen;

    /// <summary>The player tapped the banner, or a rewarded ad reported that it earned something.</summary>
    public event Action? OnAdsClicked;

    /// <inheritdoc/>
    public event Action<bool>? OnBannerShowingChanged;

    /// <summary>A full-screen ad (interstitial, rewarded or app-open) left the screen, and none is on it now.</summary>
    public event Action? OnFullScreenAdClosed;

    /// <summary>When a failed load is tried again; the same for every format.</summary>
    public AdRetryPolicy RetryPolicy { get; set; } = AdRetryPolicy.Default;

    /// <summary>True from the moment an interstitial, rewarded or app-open ad comes on screen until it closes.</summary>
    public bool FullScreenAdShowing => _interstitial.OnScreen || _rewarded.OnScreen || AppOpenAdsShowing;

    /// <inheritdoc/>
    public bool BannerShowing => _banner.Showing;

    /// <summary>Whether <see cref="Init"/> loads app-open ads and listens for the app coming back; has effect only before it.</summary>
    public bool AppOpenAdsEnable
    {
        get => enableAppOpenAd;
        set => enableAppOpenAd = value;
    }

    /// <summary>True while an app-open ad is on screen.</summary>
    public bool AppOpenAdsShowing => _appOpen.Showing;

    /// <summary>True when an app-open ad is loaded and was loaded less than three hours ago.</summary>
    public bool AppOpenAdsAvailable => _appOpen.Available;

    /// <inheritdoc/>
    public float GetBannerHeightInPixels() => _banner.HeightInPixels;

    /// <summary>The screen pixels the banner takes while the game wants it shown, loaded or not yet; 0 while it does not.</summary>
    /// <remarks>
    /// The banner's own height once it has one, before that the height the network gives a full-width banner on
    /// this screen: what lays out around the banner can make room for it before it arrives, and need not move when it does.
    /// </remarks>
    public float BannerRoomInPixels()
    {
        if (!enableAds || network is null || !_banner.Wanted)
            return 0;
        var height = GetBannerHeightInPixels();
        return height > 0 ? height : AdSize.AnchoredAdaptiveFullWidth().Height;
    }

    /// <summary>Starts the network and queues the first loads one second apart; the app-open ad loads at once. Call once, on the main thread.</summary>
    public void Init()
    {
        if (!enableAds)
            return;
        if (network is null)
        {
            Log.Error("The ads manager has no ad network; no ads this run.");
            return;
        }
        network.PauseAppInBackground = true;
        network.Initialize(status => Log.Info("Mobile Ads Initialized" + status));
        _queue.Enqueue(_banner.Request);
        _queue.Enqueue(_interstitial.Request);
        _queue.Enqueue(_rewarded.Request);
        if (enableRewardInterstitial)
            _queue.Enqueue(_rewardedInterstitial.Request);
        if (enableAppOpenAd)
        {
            _appOpen.Load();
            network.AppState.StateChanged += _appOpen.OnAppStateChanged;
        }
    }

    /// <summary>True when an interstitial is loaded and not yet shown.</summary>
    public bool InterstitialReady() => _interstitial.Ready;

    /// <summary>The game wants the banner visible; it appears once it has an ad.</summary>
    public void ShowBanner() => _banner.Show();

    /// <summary>The game wants the banner off the screen.</summary>
    public void HideBanner() => _banner.Hide();

    /// <summary>True when a rewarded ad is loaded and not yet shown.</summary>
    public bool RewardVideoReady() => _rewarded.Ready;

    /// <summary>Shows the rewarded ad and keeps the five callbacks for its events; with no ad ready only <paramref name="callBackRewardFailedToOpen"/> runs, at once.</summary>
    public void ShowReward(Action? callBackRewardOpen, Action? callBackRewardFailedToOpen, Action? callBackRewardClose, Action? callBackRewardCancel, Action? callBackRewardSuccess)
        => _rewarded.Show(callBackRewardOpen, callBackRewardFailedToOpen, callBackRewardClose, callBackRewardCancel, callBackRewardSuccess);

    /// <summary>Shows the interstitial and keeps the open and close callbacks; with none ready only <paramref name="callBackFailedToOpen"/> runs, at once.</summary>
    public void ShowInterstitial(Action? callBackOpen, Action? callBackFailedToOpen, Action? callBackClose)
        => _interstitial.Show(callBackOpen, callBackFailedToOpen, callBackClose);

    /// <summary>Shows the app-open ad if one is available and none is on screen; otherwise <paramref name="callBackDismiss"/> runs at once.</summary>
    /// <remarks>An ad found three hours old or more is dropped and a new one loaded after the retry delay, so the format stays alive for the whole run.</remarks>
    public void ShowAppOpenAds(Action? callBackDismiss) => _appOpen.Show(callBackDismiss);

    /// <summary>Shows the rewarded interstitial if one has loaded; <paramref name="rewardCallBack"/> hears the reward on the main thread.</summary>
    public void ShowRewardedInterstitialAd(Action<AdReward>? rewardCallBack) => _rewardedInterstitial.Show(rewardCallBack);

    internal void FullScreenAdLeft()
    {
        if (!FullScreenAdShowing)
            OnFullScreenAdClosed?.Invoke();
    }

    internal void RaiseBannerShowingChanged() => OnBannerShowingChanged?.Invoke(BannerShowing);

    internal void RaiseAdsClicked() => OnAdsClicked?.Invoke();

    internal void RaiseRewardOpen() => OnRewardOpen?.Invoke();

    internal void RaiseRewardLoaded() => OnRewardLoaded?.Invoke();
}
