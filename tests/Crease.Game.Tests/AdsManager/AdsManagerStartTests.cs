/*
 * Checks what the manager requests when it starts, and how its settings change that. Init calls
 * the network's initialisation and the app-open load directly, then a queue creates the banner,
 * interstitial, rewarded and rewarded interstitial one second apart. The rig's configure callback
 * changes settings before Init runs, and the tests compare the network's recorded calls. The last
 * test reads the banner through IAdsManager.
 */
using Crease.Services.Ads;

namespace Crease.Game.Tests.AdsManagerTests;

using Packs.AdsManager;

public sealed class AdsManagerStartTests
{
    [Fact]
    public void Init_queues_the_loads_one_second_apart_and_loads_the_app_open_ad_at_once()
    {
        using var rig = new FakeAdsRig();
        rig.Manager.Init();

        // No frame has been stepped yet, so both calls were made inside Init itself.
        Assert.Equal(["Initialize PauseAppInBackground=True", "Load AppOpen app-open-unit Portrait"], rig.Network.Calls.Select(c => c.What));
        rig.Seconds(4.5);

        var times = new[] { "CreateBannerView", "CreateInterstitial", "CreateRewarded", "Load RewardedInterstitial" }
            .Select(p => rig.Network.CallsStartingWith(p).Single().GameTime)
            .ToArray();
        // The entry at index 0 is due at 1 s and the one at index 3 at 4 s, with about one frame
        // of delay allowed. Single above also proves that each was requested once.
        for (var i = 0; i < times.Length; i++)
            Assert.InRange(times[i], i + 1 - 0.001, i + 1 + 0.02);
        Assert.Equal("CreateBannerView banner-unit Bottom", rig.Network.CallsStartingWith("CreateBannerView")[0].What);
    }

    [Fact]
    public void The_initialisation_status_is_logged_right_after_its_heading()
    {
        using var rig = new FakeAdsRig();
        rig.Manager.Init();
        rig.Network.CompleteInitialization();

        Assert.Contains("Mobile Ads Initialized[Fake: Ready]", rig.Logs.Messages);
    }

    [Theory]
    [InlineData(true, true, new[] { "CreateBannerView", "CreateInterstitial", "CreateRewarded", "Load RewardedInterstitial", "Load AppOpen" })]
    [InlineData(false, true, new[] { "CreateBannerView", "CreateInterstitial", "CreateRewarded", "Load AppOpen" })]
    [InlineData(true, false, new[] { "CreateBannerView", "CreateInterstitial", "CreateRewarded", "Load RewardedInterstitial" })]
    [InlineData(false, false, new[] { "CreateBannerView", "CreateInterstitial", "CreateRewarded" })]
    public void Optional_formats_load_only_when_enabled(bool rewardInterstitial, bool appOpen, string[] expected)
    {
        using var rig = new FakeAdsRig(m =>
        {
            m.enableRewardInterstitial = rewardInterstitial;
            m.AppOpenAdsEnable = appOpen;
        });
        rig.Started();

        // A listed call must appear exactly once and an unlisted one not at all, so a repeated
        // load fails too.
        foreach (var call in new[] { "CreateBannerView", "CreateInterstitial", "CreateRewarded", "Load RewardedInterstitial", "Load AppOpen" })
            Assert.Equal(expected.Contains(call) ? 1 : 0, rig.Network.CallsStartingWith(call).Count);

        // Coming to the foreground normally shows an app-open ad. None has finished loading in
        // these cases, so nothing may show even where the format is enabled.
        rig.Network.AppStateNotifier.Raise(AppState.Foreground);
        rig.Frame();
        Assert.False(rig.Manager.AppOpenAdsShowing);
    }

    [Fact]
    public void With_ads_disabled_nothing_reaches_the_network_and_the_banner_only_changes_its_wish()
    {
        using var rig = new FakeAdsRig(m => m.enableAds = false);
        var raised = new List<bool>();
        rig.Manager.OnBannerShowingChanged += raised.Add;
        var failed = 0;

        rig.Manager.Init();
        rig.Seconds(10);
        // Both banner calls still raise the event, but it carries whether a banner is really
        // showing, so the value is false both times.
        rig.Manager.ShowBanner();
        rig.Manager.HideBanner();
        rig.Manager.ShowInterstitial(null, () => failed++, null);
        rig.Manager.ShowReward(null, () => failed++, null, null, null);
        // The interstitial, rewarded and app-open requests each run their failed callback, which
        // makes the three counted below.
        rig.Manager.ShowAppOpenAds(() => failed++);

        Assert.Empty(rig.Network.Calls);
        Assert.Equal([false, false], raised);
        Assert.Equal(3, failed);
        Assert.Equal(0f, rig.Manager.GetBannerHeightInPixels());
        Assert.False(rig.Manager.InterstitialReady() || rig.Manager.RewardVideoReady() || rig.Manager.AppOpenAdsAvailable);
    }

    [Fact]
    public void A_manager_without_a_network_logs_and_stays_quiet()
    {
        // The configure callback runs after the rig has set its own network, so null wins.
        using var rig = new FakeAdsRig(m => m.network = null);
        rig.Manager.Init();
        rig.Seconds(5);

        Assert.Contains("The ads manager has no ad network; no ads this run.", rig.Logs.Messages);
        Assert.Empty(rig.Network.Calls);
    }

    [Fact]
    public void The_banner_views_reach_the_manager_through_its_interface()
    {
        using var rig = new FakeAdsRig(m => m.bannerPosition = AdPosition.Top).Started();
        IAdsManager banner = rig.Manager;
        // The height is set on the fake before its load is raised, and the manager must pass the
        // same value on.
        rig.Banner.HeightInPixels = 81;
        rig.Banner.RaiseLoaded();
        rig.Manager.ShowBanner();
        rig.Frame();

        Assert.True(banner.BannerShowing);
        Assert.Equal(81f, banner.GetBannerHeightInPixels());
        Assert.Equal(AdPosition.Top, rig.Banner.Position);
        // 540 is the screen width in pixels of the headless run, so the banner spans the screen.
        Assert.Equal(540, rig.Banner.Size.Width);
    }
}
