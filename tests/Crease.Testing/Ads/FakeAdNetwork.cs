using Crease.Services.Ads;
using Crease.Engine;

namespace Crease.Testing.Ads;

/// <summary>A scripted ad network for tests: it records every call and raises an event only when the test says so, on the test's thread.</summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    private readonly List<FakeAdCall> _calls = [];

    /// <summary>Every call so far, in order.</summary>
    public IReadOnlyList<FakeAdCall> Calls => _calls;

    /// <summary>The banner views created, oldest first.</summary>
    public List<FakeBannerView> Banners { get; } = [];

    /// <summary>The interstitials created, oldest first.</summary>
    public List<FakeInterstitialAd> Interstitials { get; } = [];

    /// <summary>The rewarded ads created, oldest first.</summary>
    public List<FakeRewardedAd> Rewardeds { get; } = [];

    /// <summary>The rewarded-interstitial loads asked for, oldest first.</summary>
    public List<FakeAdLoad<IRewardedInterstitialAd>> RewardedInterstitialLoads { get; } = [];

    /// <summary>The app-open loads asked for, oldest first.</summary>
    public List<FakeAdLoad<IAppOpenAd>> AppOpenLoads { get; } = [];

    /// <summary>The app-state notifier, which the test raises.</summary>
    public FakeAppStateNotifier AppStateNotifier { get; } = new();

    /// <summary>The completion callback of <see cref="Initialize"/>, if it was called.</summary>
    public Action<AdInitializationStatus>? InitializeCompletion { get; private set; }

    /// <inheritdoc/>
    public bool PauseAppInBackground { get; set; }

    /// <inheritdoc/>
    public AdsMainThreadExecutor? MainThreadExecutor { get; private set; }

    /// <inheritdoc/>
    public IAppStateNotifier AppState => AppStateNotifier;

    /// <summary>The calls whose text starts with <paramref name="prefix"/>.</summary>
    public IReadOnlyList<FakeAdCall> CallsStartingWith(string prefix)
        => _calls.FindAll(c => c.What.StartsWith(prefix, StringComparison.Ordinal));

    /// <inheritdoc/>
    public void Initialize(Action<AdInitializationStatus> onComplete)
    {
        Record($"Initialize PauseAppInBackground={PauseAppInBackground}");
        InitializeCompletion = onComplete;
        MainThreadExecutor ??= new SceneObject("Ads Main Thread Executor").AddComponent<AdsMainThreadExecutor>();
    }

    /// <summary>Reports that the network has started.</summary>
    public void CompleteInitialization(string state = "Ready")
        => InitializeCompletion?.Invoke(new AdInitializationStatus(new Dictionary<string, string> { ["Fake"] = state }));

    /// <inheritdoc/>
    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        Record($"CreateBannerView {unitId} {position}");
        var view = new FakeBannerView(this, unitId, size, position);
        Banners.Add(view);
        return view;
    }

    /// <inheritdoc/>
    public IInterstitialAd CreateInterstitial(string unitId)
    {
        Record($"CreateInterstitial {unitId}");
        var ad = new FakeInterstitialAd(this);
        Interstitials.Add(ad);
        return ad;
    }

    /// <inheritdoc/>
    public IRewardedAd CreateRewarded(string unitId)
    {
        Record($"CreateRewarded {unitId}");
        var ad = new FakeRewardedAd(this);
        Rewardeds.Add(ad);
        return ad;
    }

    /// <inheritdoc/>
    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onResult)
    {
        Record($"Load RewardedInterstitial {unitId}");
        RewardedInterstitialLoads.Add(new FakeAdLoad<IRewardedInterstitialAd>(unitId, onResult));
    }

    /// <inheritdoc/>
    public void LoadAppOpen(string unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onResult)
    {
        Record($"Load AppOpen {unitId} {orientation}");
        AppOpenLoads.Add(new FakeAdLoad<IAppOpenAd>(unitId, onResult));
    }

    internal void Record(string what) => _calls.Add(new FakeAdCall(what, EngineRuntime.HasCurrent ? Time.GameTime : 0));
}
