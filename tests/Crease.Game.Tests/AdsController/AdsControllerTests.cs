/*
 * Checks when AdsController lets interstitials and banners through, using an ads manager on a fake
 * network. Controller stores the session number, creates and initialises the controller and runs
 * the first seconds; RequestAt then moves to a given time and reports whether an interstitial was
 * shown. The two rules tested are the session threshold and the minimum interval.
 */
using Crease.Engine;
using Crease.Game.Tests.AdsManagerTests;
using Crease.Game.Tests.DataManager;

namespace Crease.Game.Tests.AdsControllerTests;

using GameComponents.AdsController;
using Packs.DataManager;
using Packs.InterfaceObject;

public sealed class AdsControllerTests : IDisposable
{
    /// <summary>
    /// Quarter-second frames are exact in binary, so times such as 119.75 and 120 fall precisely on
    /// neighbouring frames.
    /// </summary>
    private readonly FakeAdsRig _rig = new(step: 0.25);
    private readonly SavedDataIntObject _sessionIndex;

    public AdsControllerTests()
    {
        var storage = SharedAsset.Create<RecordingStorage>("Storage");
        _sessionIndex = SharedAsset.Create<SavedDataIntObject>("Session Index", s =>
        {
            s.sourceData = new InterfaceObject<IDataStorage>(storage);
            s.dataKey = "SessionIndex";
        });
    }

    public void Dispose() => _rig.Dispose();

    private AdsController Controller(int session, float deltaTimeShowAds = 60)
    {
        // The session is stored before Init, so the controller starts with the value under test
        // already in place.
        _sessionIndex.Value = session;
        var controller = SharedAsset.Create<AdsController>("Ads Controller", c =>
        {
            c.adsManager = _rig.Manager;
            c.sessionIndex = _sessionIndex;
            c.deltaTimeShowAds = deltaTimeShowAds;
        });
        controller.Init();
        // This start-up run uses 4.25 s of the clock, so the times passed to RequestAt must lie
        // beyond it.
        _rig.Seconds(4.25);
        return controller;
    }

    /// <summary>Runs until <paramref name="seconds"/> of real time since the start, then asks for an interstitial with one ready; true when it showed.</summary>
    private bool RequestAt(AdsController controller, double seconds, bool ready = true)
    {
        // The time is absolute, so only the difference is stepped: a request at 60 after one at 30
        // runs 30 s more. Calls must therefore come in rising order.
        _rig.Seconds(seconds - Time.RealTime);
        _rig.Interstitial.HasAd = ready;
        var before = _rig.Interstitial.ShowCount;
        controller.ShowInterstitial();
        return _rig.Interstitial.ShowCount > before;
    }

    /// <summary>
    /// An interval of 0 takes the spacing rule out, leaving the session to decide. Sessions 0 and 1
    /// both count as first; 2 and above may show ads.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void Interstitials_and_banners_wait_for_the_second_session_and_hiding_works_in_every_session(int session, bool acts)
    {
        var controller = Controller(session, deltaTimeShowAds: 0);
        _rig.Interstitial.RaiseLoaded();
        _rig.Banner.RaiseLoaded();
        _rig.Frame();

        controller.ShowInterstitial();
        controller.ShowBanner();
        Assert.Equal(acts ? 1 : 0, _rig.Interstitial.ShowCount);
        Assert.Equal(acts, _rig.Manager.BannerShowing);
        Assert.Equal(session < 2, controller.IsFirstSession);

        // Shown through the manager, past the controller's session rule, so that there is a banner
        // to hide in the early sessions too.
        _rig.Manager.ShowBanner();
        controller.HideBanner();
        Assert.False(_rig.Manager.BannerShowing);
    }

    [Fact]
    public void Interstitials_are_spaced_by_the_minimum_interval_counted_from_the_last_one_shown()
    {
        var controller = Controller(session: 2, deltaTimeShowAds: 60);

        // The first interstitial also waits out the interval. This refusal at 30 must not restart
        // it, or the request at 60 would come only 30 s later and fail.
        Assert.False(RequestAt(controller, 30));
        Assert.True(RequestAt(controller, 60));
        // One frame short of the interval since the show at 60: 59.75 s is refused, while exactly
        // 60 s on the next line is enough.
        Assert.False(RequestAt(controller, 119.75));
        Assert.True(RequestAt(controller, 120));
    }

    [Fact]
    public void A_request_without_a_ready_interstitial_does_not_restart_the_interval()
    {
        var controller = Controller(session: 2, deltaTimeShowAds: 60);

        Assert.False(RequestAt(controller, 60, ready: false));
        // Had the empty request at 60 counted as a show, the next chance would have come only at
        // 120.
        Assert.True(RequestAt(controller, 70));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void The_level_index_variant_behaves_like_the_plain_request_for_odd_and_even_levels(int levelIndex)
    {
        var controller = Controller(session: 2, deltaTimeShowAds: 0);
        _rig.Interstitial.RaiseLoaded();

        controller.ShowInterstitialInEvenLevelIndex(levelIndex);

        Assert.Equal(1, _rig.Interstitial.ShowCount);
    }

    [Fact]
    public void Init_starts_the_ads_manager()
    {
        Controller(session: 0);

        // Controller has already called Init, so a single matching call shows that start-up
        // reaches the network exactly once.
        Assert.Single(_rig.Network.CallsStartingWith("Initialize"));
        Assert.Single(_rig.Network.CallsStartingWith("CreateInterstitial"));
    }
}
