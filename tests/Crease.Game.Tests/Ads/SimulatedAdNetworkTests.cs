/*
 * Checks when, in what order and on which thread the simulated ad network reports loads, shows,
 * rewards, banners and app state. SimulatedAdsRig supplies the network with a headless presenter,
 * and its Seconds method steps frames and waits after each one for the event thread to go idle, so
 * assertions read settled results. Handlers run on that event thread, which is why events go into
 * thread-safe collections. Unless a test changes them, the rig's settings fill every load after 1
 * s, so 1.05 s is enough to complete one.
 */
using Crease.Engine;
using Crease.Services.Ads;

namespace Crease.Game.Tests.Ads;

public sealed class SimulatedAdNetworkTests
{
    /// <summary>
    /// A null code means success. The rows show the order of precedence: a certain failure beats a
    /// certain fill, no fill is a separate error, and an unknown or empty unit id is rejected even
    /// when every load would succeed.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0, "house-interstitial", null)]
    [InlineData(1.0, 1.0, "house-interstitial", AdError.NetworkError)]
    [InlineData(0.0, 0.0, "house-interstitial", AdError.NoFill)]
    [InlineData(0.0, 1.0, "someone-elses-unit", AdError.InvalidRequest)]
    [InlineData(0.0, 1.0, "", AdError.InvalidRequest)]
    public void A_load_reports_after_the_load_time_on_the_event_thread(double failureRate, double fillRate, string unitId, int? errorCode)
    {
        using var rig = new SimulatedAdsRig(SimulatedAdsRig.Reliable with { FailureRate = failureRate, FillRate = fillRate });
        var events = new EventRecorder();
        var ad = rig.Network.CreateInterstitial(unitId);
        ad.Loaded += events.For("loaded");
        ad.FailedToLoad += e => events.Add("failed " + e.Code);

        ad.Load(new AdRequest());
        // The steps of 0.95 s and 0.1 s bracket the 1 s load time, so a report that comes early or
        // late fails the test.
        rig.Seconds(0.95);
        Assert.Empty(events.Names);
        rig.Seconds(0.1);

        Assert.Equal([errorCode is null ? "loaded" : "failed " + errorCode], events.Names);
        Assert.Equal([rig.Network.EventThreadId], events.Threads);
        // Confirms that the event thread is a different one from the test's, without which the
        // check above would say little.
        Assert.NotEqual(rig.MainThreadId, rig.Network.EventThreadId);
        Assert.Equal(errorCode is null, ad.IsLoaded());
    }

    [Fact]
    public void The_fill_and_failure_rates_hold_over_many_loads()
    {
        using var rig = new SimulatedAdsRig(SimulatedAdsRig.Reliable with { FailureRate = 0.1, FillRate = 0.7 });
        // The handlers add from the event thread, hence the concurrent bag. A fill is recorded as
        // 0 and a failure as its error code.
        var outcomes = new System.Collections.Concurrent.ConcurrentBag<int>();
        for (var i = 0; i < 2000; i++)
        {
            var ad = rig.Network.CreateRewarded("house-rewarded");
            ad.Loaded += () => outcomes.Add(0);
            ad.FailedToLoad += e => outcomes.Add(e.Code);
            ad.Load(new AdRequest());
        }
        rig.Seconds(1.05);

        Assert.Equal(2000, outcomes.Count);
        // Failure is drawn first: 2000 × 0.1 gives about 200 network errors, with 60 allowed
        // either way. Fills come from the remaining 90 percent: 2000 × 0.9 × 0.7 = 1260, give or
        // take 110. The rig seeds its random source.
        Assert.InRange(outcomes.Count(o => o == AdError.NetworkError), 140, 260);
        Assert.InRange(outcomes.Count(o => o == 0), 2000 * 0.9 * 0.7 - 110, 2000 * 0.9 * 0.7 + 110);
    }

    [Theory]
    [InlineData(true, new[] { "opening", "paid", "reward", "closed" })]
    [InlineData(false, new[] { "opening", "paid", "closed" })]
    public void A_rewarded_card_grants_its_reward_only_when_watched_to_the_end(bool watchToEnd, string[] expected)
    {
        using var rig = new SimulatedAdsRig(watchSeconds: 6);
        rig.Presenter.WatchToEnd = watchToEnd;
        var events = new EventRecorder();
        // The ad is loaded before the handlers are attached, so the recorded events belong to the
        // show alone.
        var ad = Loaded(rig, rig.Network.CreateRewarded("house-rewarded"));
        ad.Opening += events.For("opening");
        ad.Paid += _ => events.Add("paid");
        ad.UserEarnedReward += _ => events.Add("reward");
        ad.Closed += events.For("closed");

        ad.Show();
        // Show uses up the loaded ad at once, before any frame has run.
        Assert.False(ad.IsLoaded());
        Assert.Equal(AdFormat.Rewarded, rig.Presenter.ShowingFormat);
        // The watch time is 6 s: at 5.9 s only the opening and the payment may have come, and 0.2
        // s later the card has ended. Both rows close at that time and differ only in the reward.
        rig.Seconds(5.9);
        Assert.Equal(["opening", "paid"], events.Names);
        rig.Seconds(0.2);

        Assert.Equal(expected, events.Names);
        Assert.Equal([rig.Network.EventThreadId], events.Threads);
        Assert.Null(rig.Presenter.ShowingFormat);
    }

    [Fact]
    public void A_show_refused_while_another_card_is_on_screen_keeps_the_ad_loaded()
    {
        using var rig = new SimulatedAdsRig(watchSeconds: 2);
        var first = Loaded(rig, rig.Network.CreateInterstitial("house-interstitial"));
        var second = Loaded(rig, rig.Network.CreateRewarded("house-rewarded"));
        var errors = new EventRecorder();
        second.FailedToShow += e => errors.Add("failed " + e.Code);

        // Both shows fall in the same frame, so the second must be refused on the state left by
        // the first call. Unlike a successful show, a refusal leaves the ad loaded for a later
        // try.
        first.Show();
        second.Show();
        rig.Seconds(0.1);
        Assert.Equal(["failed " + AdError.AlreadyShowing], errors.Names);
        Assert.True(second.IsLoaded());

        // With the 0.1 s already run this passes the first card's 2 s watch time, so the screen is
        // free again.
        rig.Seconds(2);
        second.Show();
        // The call just before has used up the ad, so this one fails as NotReady although a card
        // is on screen: a missing ad is reported ahead of a busy screen.
        second.Show();
        rig.Seconds(0.1);

        Assert.Equal(2, rig.Presenter.FullScreenShownCount);
        Assert.Equal(["failed " + AdError.AlreadyShowing, "failed " + AdError.NotReady], errors.Names);
    }

    [Fact]
    public void A_banner_strip_shows_once_filled_follows_show_and_hide_and_reloads_after_a_tap()
    {
        using var rig = new SimulatedAdsRig();
        rig.Network.Initialize(_ => { });
        var events = new EventRecorder();
        var size = AdSize.AnchoredAdaptive(ScreenOrientation.Portrait, 540);
        var banner = rig.Network.CreateBannerView("house-banner", size, AdPosition.Bottom);
        banner.Loaded += events.For("loaded");
        banner.Opening += events.For("opening");
        banner.Closed += events.For("closed");

        banner.Load(new AdRequest());
        // The height is 0 until the first fill; afterwards it stays at 81 even while the strip is
        // hidden, as the checks below show.
        Assert.Equal(0f, banner.GetHeightInPixels());
        rig.Seconds(1.05);
        Assert.True(rig.Presenter.BannerVisible);
        Assert.Equal((AdPosition.Bottom, size), (rig.Presenter.BannerPosition, rig.Presenter.BannerSize));
        Assert.Equal(81f, banner.GetHeightInPixels());

        // Hide and Show act within the call, so no frame is stepped before their checks.
        banner.Hide();
        Assert.False(rig.Presenter.BannerVisible);
        Assert.Equal(81f, banner.GetHeightInPixels());
        banner.Show();
        Assert.True(rig.Presenter.BannerVisible);

        // A tap takes the strip down and starts a new load. After 0.1 s it is still gone, and
        // after 1.1 s the 1 s load has filled and the strip returns by itself, giving the second
        // "loaded".
        rig.Presenter.ClickBanner();
        rig.Seconds(0.1);
        Assert.False(rig.Presenter.BannerVisible);
        rig.Seconds(1);
        Assert.True(rig.Presenter.BannerVisible);
        Assert.Equal(["loaded", "opening", "closed", "loaded"], events.Names);

        banner.Destroy();
        Assert.False(rig.Presenter.BannerVisible);
    }

    [Fact]
    public void Initialising_creates_the_executor_at_once_and_reports_its_status_later_on_the_event_thread()
    {
        using var rig = new SimulatedAdsRig();
        var events = new EventRecorder();

        rig.Network.Initialize(status => events.Add(status.ToString()));

        // Checked before any frame has run, so the executor has to be created inside Initialize
        // and not when the status arrives at 0.5 s.
        Assert.True(EngineObject.Exists(rig.Network.MainThreadExecutor));
        rig.Seconds(0.45);
        Assert.Empty(events.Names);
        rig.Seconds(0.1);
        Assert.Equal(["[HouseAds: Ready]"], events.Names);
        Assert.Equal([rig.Network.EventThreadId], events.Threads);
    }

    [Fact]
    public void Pausing_and_resuming_the_app_are_reported_as_background_and_foreground()
    {
        using var rig = new SimulatedAdsRig();
        rig.Network.Initialize(_ => { });
        var events = new EventRecorder();
        rig.Network.AppState.StateChanged += s => events.Add(s.ToString());

        // The rig still steps frames while the host is paused, so the background report can arrive
        // before the app resumes.
        rig.Host.Pause();
        rig.Seconds(0.1);
        rig.Host.Resume();
        rig.Seconds(0.1);

        Assert.Equal(["Background", "Foreground"], events.Names);
        Assert.Equal([rig.Network.EventThreadId], events.Threads);
    }

    [Fact]
    public void App_open_and_rewarded_interstitial_ads_load_show_once_and_refuse_a_second_show()
    {
        using var rig = new SimulatedAdsRig(watchSeconds: 1);
        var events = new EventRecorder();
        IAppOpenAd? appOpen = null;
        IRewardedInterstitialAd? rewarded = null;
        // The callbacks hand over the ads by setting these locals; the rig's wait for the event
        // thread makes sure they are set before the test reads them.
        rig.Network.LoadAppOpen("house-app-open", ScreenOrientation.Portrait, new AdRequest(), (ad, _) => appOpen = ad);
        rig.Network.LoadRewardedInterstitial("house-rewarded-interstitial", new AdRequest(), (ad, _) => rewarded = ad);
        rig.Seconds(1.05);
        Assert.NotNull(appOpen);
        Assert.NotNull(rewarded);
        appOpen.PresentedFullScreen += events.For("app-open presented");
        appOpen.DismissedFullScreen += events.For("app-open dismissed");
        appOpen.FailedToPresentFullScreen += e => events.Add("app-open failed " + e.Code);
        rewarded.PresentedFullScreen += events.For("rewarded presented");
        rewarded.ImpressionRecorded += events.For("rewarded impression");
        rewarded.DismissedFullScreen += events.For("rewarded dismissed");

        appOpen.Show();
        rig.Seconds(1.05);
        // The first show was dismissed after its 1 s, so the ad is used up and this call fails as
        // NotReady. That refusal must not stand in the way of the rewarded ad shown right after
        // it.
        appOpen.Show();
        rewarded.Show(r => events.Add($"reward {r.Type} {r.Amount}"));
        rig.Seconds(1.05);

        Assert.Equal(
            ["app-open presented", "app-open dismissed", "app-open failed " + AdError.NotReady, "rewarded presented", "rewarded impression", "reward Reward 1", "rewarded dismissed"],
            events.Names);
        Assert.Equal([rig.Network.EventThreadId], events.Threads);
    }

    /// <summary>
    /// Loads an ad and runs past the 1 s load time before returning it. Only these two interfaces
    /// are handled: for another type no load would start and only time would pass, so a new ad type
    /// needs its own case.
    /// </summary>
    private static T Loaded<T>(SimulatedAdsRig rig, T ad) where T : class
    {
        switch (ad)
        {
            case IInterstitialAd interstitial: interstitial.Load(new AdRequest()); break;
            case IRewardedAd rewarded: rewarded.Load(new AdRequest()); break;
        }
        rig.Seconds(1.05);
        return ad;
    }
}
