/*
 * Drives the ads manager's rewarded interstitial format against a scripted fake network in a
 * headless host. Each test starts a rig, which steps the run until the load request exists, then
 * settles the latest load by hand as failed or succeeded. Frames stepped afterwards let the
 * manager handle what the fake raised.
 */
using Crease.Engine;
using Crease.Services.Ads;

namespace Crease.Game.Tests.AdsManagerTests;

public sealed class AdsManagerRewardedInterstitialTests
{
    [Fact]
    public void A_load_error_is_logged_with_its_description_and_never_retried()
    {
        using var rig = new FakeAdsRig().Started();
        rig.Network.RewardedInterstitialLoads[^1].Fail("No ad to show.");
        // A minute of game time gives a retry every chance to run, so the single load asserted
        // below means none was made.
        rig.Seconds(60);

        Assert.Contains((LogLevel.Information, "Code 3: No ad to show."), rig.Logs.Entries);
        Assert.Single(rig.Network.RewardedInterstitialLoads);
        rig.Manager.ShowRewardedInterstitialAd(_ => Assert.Fail("no ad, no reward"));
    }

    [Fact]
    public void A_loaded_ad_shows_logs_each_of_its_events_and_hands_the_reward_over_on_a_later_frame()
    {
        using var rig = new FakeAdsRig().Started();
        var ad = new FakeRewardedInterstitialAd();
        rig.Network.RewardedInterstitialLoads[^1].Succeed(ad);
        rig.Frame();
        var rewards = new List<AdReward>();

        rig.Manager.ShowRewardedInterstitialAd(rewards.Add);
        ad.RaiseAllEvents();
        ad.RaiseReward();
        // The reward was raised between frames, so the callback must still be waiting; only the
        // next frame delivers it.
        Assert.Empty(rewards);
        rig.Frame();

        Assert.Equal([new AdReward("Reward", 1)], rewards);
        Assert.Equal(1, ad.ShowCount);
        string[] lines =
        [
            "RewardedInterstitialAdOnOnAdDidPresentFullScreenContent",
            "RewardedInterstitialAdOnOnAdDidRecordImpression",
            "RewardedInterstitialAdOnOnPaidEvent",
            "RewardedInterstitialAdOnOnAdDidDismissFullScreenContent",
            "RewardedInterstitialAdOnOnAdFailedToPresentFullScreenContent",
        ];
        Assert.Equal(lines, rig.Logs.Messages.Where(m => m.StartsWith("RewardedInterstitialAd", StringComparison.Ordinal)));
    }
}
