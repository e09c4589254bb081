using Crease.Services.Ads;

namespace Packs.AdsManager;

/// <summary>The app-open ad: loaded at start, kept for three hours, shown when the app comes back to the foreground.</summary>
internal sealed class AppOpenSlot(AdsManager owner, AdLoadQueue queue) : AdSlot(owner, queue)
{
    private const double LifetimeHours = 3.0;

    private IAppOpenAd? _ad;
    private DateTime _loadTime = DateTime.MinValue;
    private bool _presenting;

    public bool Showing { get; private set; }

    public bool Available => _ad is not null && (Time.UtcNow - _loadTime).TotalHours < LifetimeHours;

    public void Show(Action? onDismiss)
    {
        var busy = Showing || _presenting;
        if (_ad is not null && !busy && !Available)
        {
            _ad = null;
            RetryLater(Load);
        }
        if (busy || !Available)
        {
            onDismiss?.Invoke();
            return;
        }
        var ad = _ad!;
        _presenting = true;
        ad.DismissedFullScreen += () => OnMainThread(() =>
        {
            End(ad);
            Showing = false;
            RetryLater(Load);
            onDismiss?.Invoke();
            Owner.FullScreenAdLeft();
        });
        ad.FailedToPresentFullScreen += _ => OnMainThread(() =>
        {
            End(ad);
            RetryLater(Load);
            onDismiss?.Invoke();
        });
        ad.PresentedFullScreen += () => OnMainThread(() => Showing = true);
        ad.Show();
    }

    public void Load()
        => Network.LoadAppOpen(Owner.androidAppOpenAdId, AdSize.CurrentOrientation(), CreateRequest(), (ad, error) => OnMainThread(() => OnLoaded(ad, error)));

    /// <summary>The app came back: shows the ad if one is there.</summary>
    public void OnAppStateChanged(AppState state)
    {
        if (state == AppState.Foreground)
            OnMainThread(() => Show(static () => { }));
    }

    private void OnLoaded(IAppOpenAd? ad, AdError? error)
    {
        if (error is not null || ad is null)
        {
            // The network having no ad to give is the ordinary run of things, not a fault.
            Log.Write(error?.Code == AdError.NoFill ? LogLevel.Information : LogLevel.Error, "Failed to load the ad. (reason: " + (error?.Message ?? "no ad") + ")");
            RetryLater(Load);
            return;
        }
        _ad = ad;
        _loadTime = Time.UtcNow;
    }

    private void End(IAppOpenAd ad)
    {
        _presenting = false;
        if (ReferenceEquals(_ad, ad))
            _ad = null;
    }
}
