/*
 * Request creates an ad, hooks its events and starts loading; Show stores the caller's callbacks
 * and presents the ad once it is ready. Opening clears the reward flag, earning sets it, and a
 * delayed step after closing reads it to decide whether the player cancelled. That same step then
 * queues the next Request.
 */
using Crease.Services.Ads;

namespace Packs.AdsManager;

/// <summary>The rewarded ad: shown with the caller's five callbacks, which hear whether the player earned the reward.</summary>
internal sealed class RewardedSlot(AdsManager owner, AdLoadQueue queue) : AdSlot(owner, queue)
{
    private const float CloseGraceSeconds = 0.2f;

    private IRewardedAd? _ad;
    private bool _gotReward;
    private Action? _onOpen;
    private Action? _onFailedToOpen;
    private Action? _onClose;
    private Action? _onCancel;
    private Action? _onSuccess;

    public bool OnScreen { get; private set; }

    public bool Ready => _ad is not null && _ad.IsLoaded();

    public void Show(Action? onOpen, Action? onFailedToOpen, Action? onClose, Action? onCancel, Action? onSuccess)
    {
        if (!Ready)
        {
            // The callbacks are not stored on this path, so only this one is invoked.
            onFailedToOpen?.Invoke();
            return;
        }
        _onOpen = onOpen;
        _onFailedToOpen = onFailedToOpen;
        _onClose = onClose;
        _onCancel = onCancel;
        _onSuccess = onSuccess;
        _ad!.Show();
    }

    public void Request()
    {
        var ad = Network.CreateRewarded(Owner.androidRewardId);
        _ad = ad;
        ad.Closed += () => OnMainThread(() =>
        {
            OnScreen = false;
            Owner.FullScreenAdLeft();
            // The reward may be reported just after the close: the callbacks wait a moment for it.
            Queue.After(CloseGraceSeconds, () =>
            {
                // A reward reported 0.1 seconds after the close sets the flag before this runs at
                // 0.2, so onSuccess is followed by onClose alone. With no reward by then, onCancel
                // runs first and onClose after it.
                if (!_gotReward)
                    _onCancel?.Invoke();
                _onClose?.Invoke();
                Queue.Enqueue(Request);
            });
        });
        ad.FailedToLoad += _ => OnMainThread(() => RetryLater(Request));
        ad.FailedToShow += _ => OnMainThread(() => _onFailedToOpen?.Invoke());
        ad.Opening += () => OnMainThread(() =>
        {
            OnScreen = true;
            Owner.RaiseRewardOpen();
            // Cleared at each opening, so a reward from an earlier ad cannot hide a cancel of this
            // one.
            _gotReward = false;
            _onOpen?.Invoke();
        });
        ad.UserEarnedReward += _ => OnMainThread(() =>
        {
            _gotReward = true;
            _onSuccess?.Invoke();
        });
        ad.Loaded += () => OnMainThread(() =>
        {
            Owner.RaiseRewardLoaded();
            Loaded();
        });
        ad.Paid += _ => OnMainThread(Owner.RaiseAdsClicked);
        ad.Load(CreateRequest());
    }
}
