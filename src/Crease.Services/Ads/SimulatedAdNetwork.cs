using System.Collections.Concurrent;
using Crease.Engine;

namespace Crease.Services.Ads;

/// <summary>The house ad network: ads served locally, loads that take time and fail at the configured rates, events raised on its own thread.</summary>
/// <remarks>
/// Loads and presenter timers run on the run's clock (or an injected <see cref="TimeProvider"/>), the dice on the injected random
/// source, so a test can advance time and fix the outcome. Every event and result callback is raised on the
/// network's event thread, never on the caller's. The presenter is only called on the main thread.
/// </remarks>
public sealed class SimulatedAdNetwork : IAdNetwork, IDisposable
{
    private readonly Lock _diceLock = new();
    private readonly System.Random _dice;
    private readonly AdEventThread _events = new();
    private readonly ConcurrentDictionary<object, ITimer> _timers = new();
    private readonly SimulatedAppStateNotifier _appState;
    private EngineRuntime? _runtime;
    private int _mainThreadId;
    private volatile bool _disposed;

    /// <summary>A network with <paramref name="settings"/>, drawing through <paramref name="presenter"/>.</summary>
    /// <param name="settings">Rates, times and unit ids.</param>
    /// <param name="presenter">What puts the ads on screen.</param>
    /// <param name="time">The clock of loads and timers; the current run's clock when null.</param>
    /// <param name="random">The dice of loads; seeded from <see cref="AdsSettings.Seed"/> when null.</param>
    public SimulatedAdNetwork(AdsSettings settings, IAdPresenter presenter, TimeProvider? time = null, System.Random? random = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        Time = time ?? EngineRuntime.Current.TimeProvider;
#pragma warning disable CA5394 // the dice choose house ads, not secrets
        _dice = random ?? (settings.Seed is { } seed ? new System.Random(seed) : new System.Random());
#pragma warning restore CA5394
        _appState = new SimulatedAppStateNotifier(this);
    }

    /// <summary>Rates, times and unit ids.</summary>
    public AdsSettings Settings { get; }

    /// <summary>The managed id of the thread that raises the events.</summary>
    public int EventThreadId => _events.ThreadId;

    /// <summary>True once <see cref="Initialize"/> has been called.</summary>
    public bool IsInitialized => MainThreadExecutor is not null;

    /// <inheritdoc/>
    public bool PauseAppInBackground { get; set; }

    /// <inheritdoc/>
    public AdsMainThreadExecutor? MainThreadExecutor { get; private set; }

    /// <inheritdoc/>
    public IAppStateNotifier AppState => _appState;

    internal IAdPresenter Presenter { get; }

    internal TimeProvider Time { get; }

    /// <inheritdoc/>
    public void Initialize(Action<AdInitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (MainThreadExecutor is null)
        {
            _runtime = EngineRuntime.Current;
            _mainThreadId = Environment.CurrentManagedThreadId;
            var host = new SceneObject("Ads Main Thread Executor");
            MainThreadExecutor = host.AddComponent<AdsMainThreadExecutor>();
            _appState.Attach(_runtime);
        }
        After(Settings.InitializeSeconds, () => onComplete(new AdInitializationStatus(new Dictionary<string, string>
        {
            ["HouseAds"] = "Ready",
        })));
    }

    /// <inheritdoc/>
    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
        => new SimulatedBannerView(this, unitId, size, position);

    /// <inheritdoc/>
    public IInterstitialAd CreateInterstitial(string unitId) => new SimulatedInterstitialAd(this, unitId);

    /// <inheritdoc/>
    public IRewardedAd CreateRewarded(string unitId) => new SimulatedRewardedAd(this, unitId);

    /// <inheritdoc/>
    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        After(Settings.LoadSeconds, () =>
        {
            var error = DrawLoadOutcome(AdFormat.RewardedInterstitial, unitId);
            if (error is null)
                onResult(new SimulatedRewardedInterstitialAd(this), null);
            else
                onResult(null, error);
        });
    }

    /// <inheritdoc/>
    public void LoadAppOpen(string unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        After(Settings.LoadSeconds, () =>
        {
            var error = DrawLoadOutcome(AdFormat.AppOpen, unitId);
            if (error is null)
                onResult(new SimulatedAppOpenAd(this), null);
            else
                onResult(null, error);
        });
    }

    /// <summary>Blocks until every event due so far has been raised; for tests that step the clock.</summary>
    public bool WaitForIdle(TimeSpan? timeout = null) => _events.WaitForIdle(timeout ?? TimeSpan.FromSeconds(10));

    /// <summary>Stops the event thread and the timers; nothing is raised afterwards.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _appState.Detach();
        foreach (var timer in _timers.Values)
            timer.Dispose();
        _timers.Clear();
        _events.Dispose();
    }

    /// <summary>Runs <paramref name="action"/> on the event thread after <paramref name="seconds"/> of the network's clock.</summary>
    internal void After(double seconds, Action action)
    {
        if (_disposed)
            return;
        if (seconds <= 0)
        {
            Raise(action);
            return;
        }
        var token = new object();
        var timer = Time.CreateTimer(_ =>
        {
            if (_timers.TryRemove(token, out var fired))
                fired.Dispose();
            Raise(action);
        }, null, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
        _timers[token] = timer;
    }

    /// <summary>Runs <paramref name="action"/> on the event thread.</summary>
    internal void Raise(Action action)
    {
        if (!_disposed)
            _events.Post(action);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread: at once when called there, else during the next frame.</summary>
    internal void OnMainThread(Action action)
    {
        var runtime = _runtime;
        if (runtime is null || Environment.CurrentManagedThreadId == _mainThreadId)
            action();
        else if (!runtime.IsShutDown)
            runtime.MainThread.Enqueue(action);
    }

    /// <summary>Puts a card on screen; the open event goes out before anything the presenter reports, whenever it reports.</summary>
    /// <returns>False when the presenter refused the card (another one is on screen).</returns>
    internal bool Present(AdFormat format, Action raiseOpened, Action onWatchedToEnd, Action onClosed)
    {
        var gate = new PresentGate();
        if (!Presenter.ShowFullScreen(format, () => gate.Run(onWatchedToEnd), () => gate.Run(onClosed)))
            return false;
        Log.Info($"House ads: {format} on screen");
        raiseOpened();
        gate.Open();
        return true;
    }

    /// <summary>Throws the dice for one load: null for an ad, else the error; the outcome goes to the log.</summary>
    internal AdError? DrawLoadOutcome(AdFormat format, string unitId)
    {
        var error = DrawDice(format, unitId);
        Log.Info(error is null ? $"House ads: {format} loaded" : $"House ads: {format} did not load ({error.Description})");
        return error;
    }

    private AdError? DrawDice(AdFormat format, string unitId)
    {
        if (string.IsNullOrEmpty(unitId) || !string.Equals(unitId, Settings.UnitIds.For(format), StringComparison.Ordinal))
            return new AdError(AdError.InvalidRequest, $"Ad unit '{unitId}' does not serve {format} ads.");
        double failure, fill;
        lock (_diceLock)
        {
#pragma warning disable CA5394 // see the constructor
            failure = _dice.NextDouble();
            fill = _dice.NextDouble();
#pragma warning restore CA5394
        }
        if (failure < Settings.FailureRate)
            return new AdError(AdError.NetworkError, "The request did not reach the ad network.");
        if (fill >= Settings.FillRate)
            return new AdError(AdError.NoFill, "No ad to show.");
        return null;
    }
}
