using System.Collections;
using Crease.Services.Ads;

namespace Packs.AdsManager;

/// <summary>The one place where the game talks to the ad network: it loads the five formats, retries failed loads with a growing delay, shows them on request, and turns the network's events into callbacks and events on the main thread.</summary>
/// <remarks>
/// Loads go through a queue that starts at most one of them per second. The network may raise its events on
/// any thread: every handler only queues its work on the network's main-thread executor, so all state below
/// changes on the main thread, without locks. The queue pump and the delayed reloads are frame tasks of that
/// executor, since a shared asset cannot run frame tasks itself.
/// </remarks>
public sealed class AdsManager : SharedAsset, IAdsManager
{
    private const float StartDelayTime = 4.0f;
    private const float MaxDoubledDelayTime = 30.0f;
    private const float QueueStepSeconds = 1.0f;
    private const float RewardCloseGraceSeconds = 0.2f;
    private const double AppOpenAdLifetimeHours = 3.0;
    private const string BannerKey = "Banner";
    private const string InterstitialKey = "Interstitial";
    private const string RewardKey = "Reward";
    private const string AppOpenAdsKey = "AppOpenAds";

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

    private readonly Dictionary<string, float> _dictionaryDelayTime = [];
    private Queue<Action?>? _queueDelayAction;
    private IBannerView? _bannerView;
    private bool _bannerNeedShowing;
    private bool _bannerLoaded;
    private IInterstitialAd? _interstitialAd;
    private Action? _callBackOpenInterstitial;
    private Action? _callBackCloseInterstitial;
    private IRewardedAd? _rewardedAd;
    private bool _gotReward;
    private Action? _callBackRewardOpen;
    private Action? _callBackRewardFailedToOpen;
    private Action? _callBackRewardClose;
    private Action? _callBackRewardCancel;
    private Action? _callBackRewardSuccess;
    private IAppOpenAd? _appOpenAd;
    private DateTime _appOpenAdsLoadTime = DateTime.MinValue;
    private bool _appOpenAdPresenting;
    private IRewardedInterstitialAd? _rewardedInterstitialAd;
    private bool _interstitialOnScreen;
    private bool _rewardedOnScreen;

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

    /// <summary>True from the moment an interstitial, rewarded or app-open ad comes on screen until it closes.</summary>
    public bool FullScreenAdShowing => _interstitialOnScreen || _rewardedOnScreen || AppOpenAdsShowing;

    /// <inheritdoc/>
    public bool BannerShowing => _bannerLoaded && _bannerNeedShowing;

    /// <summary>Whether <see cref="Init"/> loads app-open ads and listens for the app coming back; has effect only before it.</summary>
    public bool AppOpenAdsEnable
    {
        get => enableAppOpenAd;
        set => enableAppOpenAd = value;
    }

    /// <summary>True while an app-open ad is on screen.</summary>
    public bool AppOpenAdsShowing { get; private set; }

    /// <summary>True when an app-open ad is loaded and was loaded less than three hours ago.</summary>
    public bool AppOpenAdsAvailable
        => _appOpenAd is not null && (Time.UtcNow - _appOpenAdsLoadTime).TotalHours < AppOpenAdLifetimeHours;

    private string BannerId => androidBannerId;

    private string InterstitialId => androidInterstitialId;

    private string RewardId => androidRewardId;

    private string RewardInterstitialId => androidRewardInterstitialId;

    private string AppOpenAdId => androidAppOpenAdId;

    private bool BannerNeedShowing
    {
        set
        {
            _bannerNeedShowing = value;
            TriggerBannerShowingChanged();
        }
    }

    private bool BannerLoaded
    {
        set
        {
            _bannerLoaded = value;
            TriggerBannerShowingChanged();
        }
    }

    private AdsMainThreadExecutor? Executor => network?.MainThreadExecutor;

    /// <inheritdoc/>
    public float GetBannerHeightInPixels() => _bannerView?.GetHeightInPixels() ?? 0f;

    /// <summary>The screen pixels the banner takes while the game wants it shown, loaded or not yet; 0 while it does not.</summary>
    /// <remarks>
    /// The banner's own height once it has one, before that the height the network gives a full-width banner on
    /// this screen: what lays out around the banner can make room for it before it arrives, and need not move when it does.
    /// </remarks>
    public float BannerRoomInPixels()
    {
        if (!enableAds || network is null || !_bannerNeedShowing)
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
        AddToDelayQueue(RequestBanner);
        AddToDelayQueue(RequestInterstitial);
        AddToDelayQueue(RequestReward);
        if (enableRewardInterstitial)
            AddToDelayQueue(RequestRewardedInterstitial);
        if (enableAppOpenAd)
        {
            LoadAppOpenAd();
            network.AppState.StateChanged += OnAppStateChanged;
        }
    }

    /// <summary>True when an interstitial is loaded and not yet shown.</summary>
    public bool InterstitialReady() => _interstitialAd is not null && _interstitialAd.IsLoaded();

    /// <summary>The game wants the banner visible; it appears once it has an ad.</summary>
    public void ShowBanner()
    {
        if (_bannerNeedShowing)
            return;
        _bannerView?.Show();
        BannerNeedShowing = true;
    }

    /// <summary>The game wants the banner off the screen.</summary>
    public void HideBanner()
    {
        if (!_bannerNeedShowing)
            return;
        _bannerView?.Hide();
        BannerNeedShowing = false;
    }

    /// <summary>True when a rewarded ad is loaded and not yet shown.</summary>
    public bool RewardVideoReady() => _rewardedAd is not null && _rewardedAd.IsLoaded();

    /// <summary>Shows the rewarded ad and keeps the five callbacks for its events; with no ad ready only <paramref name="callBackRewardFailedToOpen"/> runs, at once.</summary>
    public void ShowReward(Action? callBackRewardOpen, Action? callBackRewardFailedToOpen, Action? callBackRewardClose, Action? callBackRewardCancel, Action? callBackRewardSuccess)
    {
        if (!RewardVideoReady())
        {
            callBackRewardFailedToOpen?.Invoke();
            return;
        }
        _callBackRewardOpen = callBackRewardOpen;
        _callBackRewardFailedToOpen = callBackRewardFailedToOpen;
        _callBackRewardClose = callBackRewardClose;
        _callBackRewardCancel = callBackRewardCancel;
        _callBackRewardSuccess = callBackRewardSuccess;
        _rewardedAd!.Show();
    }

    /// <summary>Shows the interstitial and keeps the open and close callbacks; with none ready only <paramref name="callBackFailedToOpen"/> runs, at once.</summary>
    public void ShowInterstitial(Action? callBackOpen, Action? callBackFailedToOpen, Action? callBackClose)
    {
        if (!InterstitialReady())
        {
            callBackFailedToOpen?.Invoke();
            return;
        }
        _callBackOpenInterstitial = callBackOpen;
        _callBackCloseInterstitial = callBackClose;
        _interstitialAd!.Show();
    }

    /// <summary>Shows the app-open ad if one is available and none is on screen; otherwise <paramref name="callBackDismiss"/> runs at once.</summary>
    /// <remarks>An ad found three hours old or more is dropped and a new one loaded after the reload delay, so the format stays alive for the whole run.</remarks>
    public void ShowAppOpenAds(Action? callBackDismiss)
    {
        var busy = AppOpenAdsShowing || _appOpenAdPresenting;
        if (_appOpenAd is not null && !busy && !AppOpenAdsAvailable)
        {
            _appOpenAd = null;
            ReloadAdsOnFailed(AppOpenAdsKey, LoadAppOpenAd);
        }
        if (busy || !AppOpenAdsAvailable)
        {
            callBackDismiss?.Invoke();
            return;
        }
        var ad = _appOpenAd!;
        _appOpenAdPresenting = true;
        ad.DismissedFullScreen += () => OnMainThread(() =>
        {
            EndAppOpenAd(ad);
            AppOpenAdsShowing = false;
            ReloadAdsOnFailed(AppOpenAdsKey, LoadAppOpenAd);
            callBackDismiss?.Invoke();
            FullScreenAdLeft();
        });
        ad.FailedToPresentFullScreen += _ => OnMainThread(() =>
        {
            EndAppOpenAd(ad);
            ReloadAdsOnFailed(AppOpenAdsKey, LoadAppOpenAd);
            callBackDismiss?.Invoke();
        });
        ad.PresentedFullScreen += () => OnMainThread(() => AppOpenAdsShowing = true);
        ad.Show();
    }

    /// <summary>Shows the rewarded interstitial if one has loaded; <paramref name="rewardCallBack"/> hears the reward on the main thread.</summary>
    public void ShowRewardedInterstitialAd(Action<AdReward>? rewardCallBack)
    {
        if (_rewardedInterstitialAd is null)
            return;
        _rewardedInterstitialAd.Show(reward => OnMainThread(() => rewardCallBack?.Invoke(reward)));
    }

    private static AdRequest CreateRequest() => new();

    private void FullScreenAdLeft()
    {
        if (!FullScreenAdShowing)
            OnFullScreenAdClosed?.Invoke();
    }

    private void TriggerBannerShowingChanged() => OnBannerShowingChanged?.Invoke(BannerShowing);

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame, whatever thread an event came on.</summary>
    private void OnMainThread(Action action) => Executor?.Enqueue(action);

    private void StartOnExecutor(IEnumerator routine)
    {
        var executor = Executor;
        if (!Exists(executor) || !executor.SceneObject.ActiveInHierarchy)
        {
            Log.Warning("The ad network's main-thread executor is gone; a delayed ad action is dropped.");
            return;
        }
        executor.StartTask(routine);
    }

    private void AddToDelayQueue(Action requestAction)
    {
        if (_queueDelayAction is null)
        {
            _queueDelayAction = new Queue<Action?>();
            StartOnExecutor(IeUpdateQueueDelayAction());
        }
        _queueDelayAction.Enqueue(requestAction);
    }

    private IEnumerator IeUpdateQueueDelayAction()
    {
        var step = Wait.Seconds(QueueStepSeconds);
        while (true)
        {
            if (_queueDelayAction is { Count: > 0 })
            {
                var action = _queueDelayAction.Dequeue();
                try
                {
                    action?.Invoke();
                }
                catch (Exception ex)
                {
                    // One failing request must not stop the pump, or no ad would load again this run.
                    Log.Error($"An ad request failed: {ex}");
                }
            }
            yield return step;
        }
    }

    private void InvokeDelay(float time, Action? callBack) => StartOnExecutor(IeInvokeDelay(time, callBack));

    private static IEnumerator IeInvokeDelay(float time, Action? callBack)
    {
        yield return Wait.Seconds(time);
        callBack?.Invoke();
    }

    private float GetDelayTime(string key)
    {
        if (_dictionaryDelayTime.TryGetValue(key, out var delay))
            return delay;
        _dictionaryDelayTime[key] = StartDelayTime;
        return StartDelayTime;
    }

    private void IncreaseDelayTime(string key)
    {
        var delay = GetDelayTime(key);
        if (delay < MaxDoubledDelayTime)
            _dictionaryDelayTime[key] = delay * 2;
    }

    private void ResetDelayTime(string key) => _dictionaryDelayTime[key] = StartDelayTime;

    private void ReloadAdsOnFailed(string key, Action method)
    {
        InvokeDelay(GetDelayTime(key), () => AddToDelayQueue(method));
        IncreaseDelayTime(key);
    }

    private void RequestBanner()
    {
        _bannerView?.Destroy();
        var view = network!.CreateBannerView(BannerId, AdSize.AnchoredAdaptiveFullWidth(), bannerPosition);
        _bannerView = view;
        view.Opening += () => OnMainThread(() => OnAdsClicked?.Invoke());
        view.FailedToLoad += _ => OnMainThread(() => ReloadAdsOnFailed(BannerKey, RequestBanner));
        view.Loaded += () => OnMainThread(() =>
        {
            ResetDelayTime(BannerKey);
            BannerLoaded = true;
        });
        view.Closed += () => OnMainThread(() => BannerLoaded = false);
        view.Load(CreateRequest());
        if (!_bannerNeedShowing)
            view.Hide();
    }

    private void RequestInterstitial()
    {
        _interstitialAd?.Destroy();
        var ad = network!.CreateInterstitial(InterstitialId);
        _interstitialAd = ad;
        ad.Closed += () => OnMainThread(() =>
        {
            _interstitialOnScreen = false;
            AddToDelayQueue(RequestInterstitial);
            _callBackCloseInterstitial?.Invoke();
            FullScreenAdLeft();
        });
        ad.Opening += () => OnMainThread(() =>
        {
            _interstitialOnScreen = true;
            _callBackOpenInterstitial?.Invoke();
        });
        ad.FailedToLoad += _ => OnMainThread(() => ReloadAdsOnFailed(InterstitialKey, RequestInterstitial));
        ad.Loaded += () => OnMainThread(() => ResetDelayTime(InterstitialKey));
        ad.Load(CreateRequest());
    }

    private void RequestReward()
    {
        var ad = network!.CreateRewarded(RewardId);
        _rewardedAd = ad;
        ad.Closed += () => OnMainThread(() =>
        {
            _rewardedOnScreen = false;
            FullScreenAdLeft();
            InvokeDelay(RewardCloseGraceSeconds, () =>
            {
                if (!_gotReward)
                    _callBackRewardCancel?.Invoke();
                _callBackRewardClose?.Invoke();
                AddToDelayQueue(RequestReward);
            });
        });
        ad.FailedToLoad += _ => OnMainThread(() => ReloadAdsOnFailed(RewardKey, RequestReward));
        ad.FailedToShow += _ => OnMainThread(() => _callBackRewardFailedToOpen?.Invoke());
        ad.Opening += () => OnMainThread(() =>
        {
            _rewardedOnScreen = true;
            OnRewardOpen?.Invoke();
            _gotReward = false;
            _callBackRewardOpen?.Invoke();
        });
        ad.UserEarnedReward += _ => OnMainThread(() =>
        {
            _gotReward = true;
            _callBackRewardSuccess?.Invoke();
        });
        ad.Loaded += () => OnMainThread(() =>
        {
            OnRewardLoaded?.Invoke();
            ResetDelayTime(RewardKey);
        });
        ad.Paid += _ => OnMainThread(() => OnAdsClicked?.Invoke());
        ad.Load(CreateRequest());
    }

    private void RequestRewardedInterstitial()
        => network!.LoadRewardedInterstitial(RewardInterstitialId, CreateRequest(), (ad, error) => OnMainThread(() => OnLoadedRewardedInterstitial(ad, error)));

    private void OnLoadedRewardedInterstitial(IRewardedInterstitialAd? ad, AdError? error)
    {
        if (error is not null || ad is null)
        {
            Log.Error(error?.Description ?? "The rewarded interstitial loaded without an ad.");
            return;
        }
        _rewardedInterstitialAd = ad;
        ad.Paid += _ => Log.Info("RewardedInterstitialAdOnOnPaidEvent");
        ad.ImpressionRecorded += () => Log.Info("RewardedInterstitialAdOnOnAdDidRecordImpression");
        ad.DismissedFullScreen += () => Log.Info("RewardedInterstitialAdOnOnAdDidDismissFullScreenContent");
        ad.PresentedFullScreen += () => Log.Info("RewardedInterstitialAdOnOnAdDidPresentFullScreenContent");
        ad.FailedToPresentFullScreen += _ => Log.Info("RewardedInterstitialAdOnOnAdFailedToPresentFullScreenContent");
    }

    private void LoadAppOpenAd()
        => network!.LoadAppOpen(AppOpenAdId, AdSize.CurrentOrientation(), CreateRequest(), (ad, error) => OnMainThread(() => OnAppOpenAdLoaded(ad, error)));

    private void OnAppOpenAdLoaded(IAppOpenAd? ad, AdError? error)
    {
        if (error is not null || ad is null)
        {
            Log.Error("Failed to load the ad. (reason: " + (error?.Message ?? "no ad") + ")");
            ReloadAdsOnFailed(AppOpenAdsKey, LoadAppOpenAd);
            return;
        }
        _appOpenAd = ad;
        _appOpenAdsLoadTime = Time.UtcNow;
    }

    private void EndAppOpenAd(IAppOpenAd ad)
    {
        _appOpenAdPresenting = false;
        if (ReferenceEquals(_appOpenAd, ad))
            _appOpenAd = null;
    }

    private void OnAppStateChanged(AppState state)
    {
        if (state == AppState.Foreground)
            OnMainThread(() => ShowAppOpenAds(static () => { }));
    }
}
