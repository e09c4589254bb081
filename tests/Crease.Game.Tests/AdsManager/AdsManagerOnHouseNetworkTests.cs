/*
 * Runs the ads manager against the simulated house network, where loads and shows take time and
 * events start on the network's own thread. SimulatedAdsRig steps the frames, its presenter stands
 * for the screen, and EventRecorder notes both the name and the thread of each callback. The tests
 * cover a full session over the ad formats, a rewarded card closed early, and a network on which
 * each request fails.
 */
using Crease.Engine;
using Crease.Game.Tests.Ads;

namespace Crease.Game.Tests.AdsManagerTests;

using Packs.AdsManager;

/// <summary>The manager on the house network, whose events all come on its own thread.</summary>
public sealed class AdsManagerOnHouseNetworkTests
{
    private static AdsManager CreateManager(SimulatedAdsRig rig) => AdsManager.ForNetwork(rig.Network);

    [Fact]
    public void Events_from_the_network_thread_change_state_and_run_callbacks_only_on_the_main_thread()
    {
        // A card is watched for 3 s, so the steps of 3.5 s below outlast one show and let its
        // closing events arrive.
        using var rig = new SimulatedAdsRig(watchSeconds: 3);
        var manager = CreateManager(rig);
        var seen = new EventRecorder();
        manager.OnBannerShowingChanged += showing => seen.Add("banner " + showing);
        manager.OnRewardLoaded += seen.For("reward loaded");
        manager.OnRewardOpen += seen.For("reward open");

        manager.Init();
        manager.ShowBanner();
        // Five seconds cover the four queued loads, which start one second apart.
        rig.Seconds(5);
        Assert.True(manager.BannerShowing && manager.InterstitialReady() && manager.RewardVideoReady() && manager.AppOpenAdsAvailable);
        Assert.True(rig.Presenter.BannerVisible);

        manager.ShowReward(seen.For("open"), seen.For("failed"), seen.For("close"), seen.For("cancel"), seen.For("success"));
        rig.Seconds(3.5);
        manager.ShowInterstitial(seen.For("interstitial open"), seen.For("interstitial failed"), seen.For("interstitial close"));
        rig.Seconds(3.5);
        // Pausing and resuming the host is enough to bring up the app-open ad; the test makes no
        // show call for it.
        rig.Host.Pause();
        rig.Seconds(0.1);
        rig.Host.Resume();
        rig.Seconds(0.5);
        Assert.True(manager.AppOpenAdsShowing);
        // The app-open ad is still on screen, so this second request runs its failed callback and
        // shows nothing.
        manager.ShowAppOpenAds(seen.For("app-open busy"));
        rig.Seconds(3);
        Assert.False(manager.AppOpenAdsShowing);
        manager.ShowRewardedInterstitialAd(r => seen.Add("interstitial reward " + r.Amount));
        rig.Seconds(3.5);

        // "banner False" comes from asking for the banner before it has loaded, "banner True" from
        // the load. Reward loads are filtered out here because their place among the other events
        // depends on load timing.
        Assert.Equal(
            [
                "banner False", "banner True",
                "reward open", "open", "success", "close",
                "interstitial open", "interstitial close",
                "app-open busy", "interstitial reward 1",
            ],
            seen.Names.Where(n => n != "reward loaded"));
        // One load belongs to the start, the other to the replacement requested after the rewarded
        // show.
        Assert.Equal(2, seen.Names.Count(n => n == "reward loaded"));
        Assert.Equal([rig.MainThreadId], seen.Threads);
        Assert.Contains("Mobile Ads Initialized[HouseAds: Ready]", rig.Logs.Messages);
        // The four are the rewarded, interstitial, app-open and rewarded interstitial shows.
        Assert.Equal(4, rig.Presenter.FullScreenShownCount);
    }

    [Fact]
    public void A_rewarded_card_closed_before_its_end_cancels_and_grants_nothing()
    {
        using var rig = new SimulatedAdsRig(watchSeconds: 2);
        rig.Presenter.WatchToEnd = false;
        var manager = CreateManager(rig);
        var seen = new EventRecorder();
        manager.Init();
        rig.Seconds(5);

        manager.ShowReward(seen.For("open"), seen.For("failed"), seen.For("close"), seen.For("cancel"), seen.For("success"));
        rig.Seconds(3);

        // An early close reports the cancel before the close, and "success" is missing because no
        // reward was earned.
        Assert.Equal(["open", "cancel", "close"], seen.Names);
        Assert.Equal([rig.MainThreadId], seen.Threads);
    }

    [Fact]
    public void On_a_network_that_always_fails_the_failures_are_logged_and_nothing_is_ever_ready()
    {
        using var rig = new SimulatedAdsRig(SimulatedAdsRig.Reliable with { FailureRate = 1 });
        var manager = CreateManager(rig);
        var failed = 0;
        manager.Init();
        manager.ShowBanner();
        rig.Seconds(40);
        // App-open loads at 0 s, then after waits of 4, 8 and 16 s plus a second in the queue: four failures by now.

        manager.ShowReward(null, () => failed++, null, null, null);
        manager.ShowInterstitial(null, () => failed++, null);
        Assert.Equal(2, failed);
        Assert.False(manager.BannerShowing || manager.AppOpenAdsAvailable);
        // The "Code" form is how a failed rewarded interstitial load is logged; the app-open
        // failures counted below have their own wording.
        Assert.Contains((LogLevel.Error, "Code 2: The request did not reach the ad network."), rig.Logs.Entries);
        var appOpenErrors = rig.Logs.Entries.Count(e => e == (LogLevel.Error, "Failed to load the ad. (reason: The request did not reach the ad network.)"));
        Assert.Equal(4, appOpenErrors);
    }
}
