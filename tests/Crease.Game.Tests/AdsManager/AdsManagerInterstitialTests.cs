/*
 * Checks how the ads manager shows an interstitial and passes its events to the caller's
 * callbacks. FakeAdsRig puts the manager on a scripted network, so each test raises the load, open
 * and close events itself. A load shows up in InterstitialReady without a frame, while the open
 * and close callbacks are checked after a frame has been stepped.
 */
namespace Crease.Game.Tests.AdsManagerTests;

public sealed class AdsManagerInterstitialTests
{
    [Fact]
    public void Without_a_loaded_interstitial_only_the_failed_callback_runs_at_once()
    {
        using var rig = new FakeAdsRig().Started();
        var calls = new List<string>();

        rig.Manager.ShowInterstitial(() => calls.Add("open"), () => calls.Add("failed"), () => calls.Add("close"));
        // Null callbacks must be accepted on the failing path too, so this call passes by not
        // throwing.
        rig.Manager.ShowInterstitial(null, null, null);

        Assert.Equal(["failed"], calls);
        Assert.Equal(0, rig.Interstitial.ShowCount);
    }

    [Fact]
    public void A_shown_interstitial_runs_its_callbacks_and_a_new_one_is_requested_after_it_closes()
    {
        using var rig = new FakeAdsRig().Started();
        var calls = new List<string>();
        rig.Interstitial.RaiseLoaded();
        Assert.True(rig.Manager.InterstitialReady());

        rig.Manager.ShowInterstitial(() => calls.Add("open"), () => calls.Add("failed"), () => calls.Add("close"));
        // The rig's property returns the newest interstitial, so the shown one is held here to
        // raise its events and check it after its replacement is created.
        var shown = rig.Interstitial;
        Assert.Equal(1, shown.ShowCount);
        Assert.False(rig.Manager.InterstitialReady());

        shown.RaiseOpening();
        rig.Frame();
        Assert.Equal(["open"], calls);
        shown.RaiseClosed();
        rig.Frame();
        Assert.Equal(["open", "close"], calls);

        var wait = rig.SecondsUntilCall("CreateInterstitial", 1);
        Assert.InRange(wait, 0, 1.02);
        Assert.True(shown.Destroyed);
    }

    [Fact]
    public void A_later_show_replaces_the_stored_callbacks()
    {
        using var rig = new FakeAdsRig().Started();
        var calls = new List<string>();
        rig.Interstitial.RaiseLoaded();
        rig.Manager.ShowInterstitial(() => calls.Add("first open"), null, () => calls.Add("first close"));
        rig.Interstitial.RaiseLoaded();
        // The null close replaces "first close" as well, so closing adds nothing to the list.
        rig.Manager.ShowInterstitial(() => calls.Add("second open"), null, null);

        rig.Interstitial.RaiseOpening();
        rig.Interstitial.RaiseClosed();
        rig.Frame();

        Assert.Equal(["second open"], calls);
    }
}
