/*
 * Runs a repeating cycle: Request creates an ad, hooks its events and starts loading, and Show
 * presents it once it is ready. Callbacks passed to Show wait in fields until the ad's opening and
 * closing events arrive. Closing clears the on-screen flag and queues the next Request before the
 * caller hears of it.
 */
using Crease.Services.Ads;

namespace Packs.AdsManager;

/// <summary>The interstitial: one loaded at a time, shown on request, the next one queued once it closes.</summary>
internal sealed class InterstitialSlot(AdsManager owner, AdLoadQueue queue) : AdSlot(owner, queue)
{
    private IInterstitialAd? _ad;
    private Action? _onOpen;
    private Action? _onClose;

    public bool OnScreen { get; private set; }

    public bool Ready => _ad is not null && _ad.IsLoaded();

    public void Show(Action? onOpen, Action? onFailedToOpen, Action? onClose)
    {
        if (!Ready)
        {
            onFailedToOpen?.Invoke();
            return;
        }
        // Stored before the ad is shown, because the handlers hooked in Request read these fields
        // when its events arrive.
        _onOpen = onOpen;
        _onClose = onClose;
        _ad!.Show();
    }

    public void Request()
    {
        _ad?.Destroy();
        var ad = Network.CreateInterstitial(Owner.androidInterstitialId);
        _ad = ad;
        ad.Closed += () => OnMainThread(() =>
        {
            OnScreen = false;
            Queue.Enqueue(Request);
            _onClose?.Invoke();
            Owner.FullScreenAdLeft();
        });
        ad.Opening += () => OnMainThread(() =>
        {
            OnScreen = true;
            _onOpen?.Invoke();
        });
        ad.FailedToLoad += _ => OnMainThread(() => RetryLater(Request));
        ad.Loaded += () => OnMainThread(Loaded);
        ad.Load(CreateRequest());
    }
}
