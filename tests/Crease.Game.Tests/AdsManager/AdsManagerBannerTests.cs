/*
 * Checks how the ads manager derives its banner state from two things: whether the banner is
 * wanted and whether an ad is loaded. ShowBanner and HideBanner act within the call, while events
 * raised on the fake banner take effect only once a frame has run, so tests step the rig between
 * raising an event and checking the result.
 */
namespace Crease.Game.Tests.AdsManagerTests;

public sealed class AdsManagerBannerTests
{
    [Fact]
    public void Showing_before_the_load_reports_false_then_true_when_the_ad_arrives_and_a_second_show_raises_nothing()
    {
        using var rig = new FakeAdsRig().Started();
        var raised = new List<bool>();
        rig.Manager.OnBannerShowingChanged += raised.Add;

        // The banner is wanted but not loaded, so the event reports false even though the view
        // itself is already set visible.
        rig.Manager.ShowBanner();
        Assert.Equal([false], raised);
        Assert.True(rig.Banner.Visible);

        rig.Banner.RaiseLoaded();
        // Still unchanged, because the load is handled on the next frame and not in the network's
        // callback.
        Assert.Equal([false], raised);
        rig.Frame();
        Assert.Equal([false, true], raised);

        rig.Manager.ShowBanner();
        Assert.Equal([false, true], raised);
        Assert.True(rig.Manager.BannerShowing);
    }

    [Fact]
    public void A_closed_banner_stops_showing_while_still_wanted_and_shows_again_on_its_next_load()
    {
        using var rig = new FakeAdsRig().Started();
        rig.Manager.ShowBanner();
        rig.Banner.RaiseLoaded();
        rig.Frame();
        var raised = new List<bool>();
        // Subscribed after the banner is up, so the list holds only what the close and the reload
        // raise. Closing clears the loaded state but not the wish to show, so no second ShowBanner
        // is needed.
        rig.Manager.OnBannerShowingChanged += raised.Add;

        rig.Banner.RaiseClosed();
        rig.Frame();
        Assert.False(rig.Manager.BannerShowing);
        rig.Banner.RaiseLoaded();
        rig.Frame();

        Assert.Equal([false, true], raised);
        Assert.True(rig.Manager.BannerShowing);
    }

    [Fact]
    public void Hiding_raises_false_once_and_hiding_again_raises_nothing()
    {
        using var rig = new FakeAdsRig().Started();
        rig.Banner.RaiseLoaded();
        rig.Frame();
        var raised = new List<bool>();
        rig.Manager.OnBannerShowingChanged += raised.Add;

        // Nothing is showing yet, so there is no change to report. The later show raises true at
        // once as the ad is already loaded, and of the two hides only the first raises false.
        rig.Manager.HideBanner();
        Assert.Empty(raised);
        rig.Manager.ShowBanner();
        rig.Manager.HideBanner();
        rig.Manager.HideBanner();

        Assert.Equal([true, false], raised);
        Assert.False(rig.Banner.Visible);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_new_banner_view_is_hidden_unless_the_banner_is_wanted(bool wanted, bool visible)
    {
        using var rig = new FakeAdsRig();
        // Asking before the start must be remembered and applied to the view created later. The ad
        // is loaded once in both rows, wanted or not.
        if (wanted)
            rig.Manager.ShowBanner();
        rig.Started();

        Assert.Equal(visible, rig.Banner.Visible);
        Assert.Equal(1, rig.Banner.LoadCount);
    }

    [Fact]
    public void A_tap_on_the_banner_raises_the_click_event_on_a_later_frame()
    {
        using var rig = new FakeAdsRig().Started();
        var clicks = 0;
        rig.Manager.OnAdsClicked += () => clicks++;

        rig.Banner.RaiseOpening();
        Assert.Equal(0, clicks);
        rig.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_failed_reload_keeps_the_loaded_flag_and_the_height_comes_from_the_current_view()
    {
        using var rig = new FakeAdsRig();
        // No view exists before the start, so the height is 0.
        Assert.Equal(0f, rig.Manager.GetBannerHeightInPixels());
        rig.Started();
        rig.Manager.ShowBanner();
        rig.Banner.HeightInPixels = 81;
        rig.Banner.RaiseLoaded();
        rig.Banner.RaiseFailedToLoad();
        // Long enough for the retry after the failed load, which creates a second view. The banner
        // still counts as showing, as the failure does not clear the earlier load.
        rig.Seconds(5.1);

        Assert.Equal(2, rig.Network.Banners.Count);
        Assert.True(rig.Manager.BannerShowing);
        // The rig's Banner is now the second view; reading 60 instead of 81 proves that the
        // manager asks the current one.
        rig.Banner.HeightInPixels = 60;
        Assert.Equal(60f, rig.Manager.GetBannerHeightInPixels());
    }
}
