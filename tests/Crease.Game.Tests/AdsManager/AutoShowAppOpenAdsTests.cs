/*
 * Checks when the auto-show component presents an app open ad, with the manager running on a fake
 * network in a headless host. Each test sets the stored launch flag before Init, adds the
 * component, and only then lets a load succeed, so the component has to wait for the ad.
 */
using Crease.Engine;

namespace Crease.Game.Tests.AdsManagerTests;

using Packs.AdsManager;

public sealed class AutoShowAppOpenAdsTests
{
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    public void An_app_open_ad_shows_once_available_except_on_the_first_launch_unless_asked(bool firstLaunch, bool triggerOnFirstOpen, bool shows)
    {
        using var rig = new FakeAdsRig();
        // A missing key stands for a first launch, so only the later-launch rows store 0.
        if (!firstLaunch)
            Preferences.SetInt("IsFirstOpen", 0);
        rig.Manager.Init();
        new SceneObject("Auto App Open").AddComponent<AutoShowAppOpenAds>(a =>
        {
            a.adsManager = rig.Manager;
            a.triggerOnFirstOpen = triggerOnFirstOpen;
        });
        rig.Seconds(2);
        // The fallback here is 1, so reading 0 means the run itself stored the flag, even on a
        // first launch.
        Assert.Equal(0, Preferences.GetInt("IsFirstOpen", 1));

        var ad = new FakeAppOpenAd();
        rig.Network.AppOpenLoads[^1].Succeed(ad);
        rig.Seconds(0.1);

        Assert.Equal(shows ? 1 : 0, ad.ShowCount);
    }

    [Fact]
    public void It_waits_past_an_expired_ad_for_its_replacement()
    {
        using var rig = new FakeAdsRig();
        Preferences.SetInt("IsFirstOpen", 0);
        rig.Manager.Init();
        var stale = new FakeAppOpenAd();
        rig.Network.AppOpenLoads[^1].Succeed(stale);
        rig.Frame();
        // Three hours make the loaded ad too old to show, so the call below leaves its show count
        // at 0 and the last load in the list becomes the replacement's.
        rig.WallClock.Advance(TimeSpan.FromHours(3));
        rig.Manager.ShowAppOpenAds(null);

        new SceneObject("Auto App Open").AddComponent<AutoShowAppOpenAds>(a => a.adsManager = rig.Manager);
        rig.Seconds(6);
        var fresh = new FakeAppOpenAd();
        rig.Network.AppOpenLoads[^1].Succeed(fresh);
        rig.Seconds(0.1);

        Assert.Equal((0, 1), (stale.ShowCount, fresh.ShowCount));
    }
}
