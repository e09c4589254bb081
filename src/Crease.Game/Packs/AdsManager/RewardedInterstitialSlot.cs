/*
 * Request asks the network for an ad, and its answer reaches OnLoaded on the main thread, which
 * keeps the ad or logs the failure. Show presents the kept ad and passes the reward to the caller,
 * also on the main thread.
 */
using Crease.Services.Ads;

namespace Packs.AdsManager;

/// <summary>The rewarded interstitial: loaded once, shown on request; its events are only logged.</summary>
internal sealed class RewardedInterstitialSlot(AdsManager owner, AdLoadQueue queue) : AdSlot(owner, queue)
{
    private IRewardedInterstitialAd? _ad;

    public void Show(Action<AdReward>? onReward)
    {
        // Without an ad the call ends silently and onReward does not run, so a caller cannot take
        // it as a sign of completion.
        if (_ad is null)
            return;
        _ad.Show(reward => OnMainThread(() => onReward?.Invoke(reward)));
    }

    public void Request()
        => Network.LoadRewardedInterstitial(Owner.androidRewardInterstitialId, CreateRequest(), (ad, error) => OnMainThread(() => OnLoaded(ad, error)));

    private void OnLoaded(IRewardedInterstitialAd? ad, AdError? error)
    {
        if (error is not null || ad is null)
        {
            // No fill is logged as information. An answer with neither ad nor error has a null
            // code, so it is logged as an error with the fixed text.
            Log.Write(error?.Code == AdError.NoFill ? LogLevel.Information : LogLevel.Error, error?.Description ?? "The rewarded interstitial loaded without an ad.");
            return;
        }
        _ad = ad;
        ad.Paid += _ => Log.Info("RewardedInterstitialAdOnOnPaidEvent");
        ad.ImpressionRecorded += () => Log.Info("RewardedInterstitialAdOnOnAdDidRecordImpression");
        ad.DismissedFullScreen += () => Log.Info("RewardedInterstitialAdOnOnAdDidDismissFullScreenContent");
        ad.PresentedFullScreen += () => Log.Info("RewardedInterstitialAdOnOnAdDidPresentFullScreenContent");
        ad.FailedToPresentFullScreen += _ => Log.Info("RewardedInterstitialAdOnOnAdFailedToPresentFullScreenContent");
    }
}
