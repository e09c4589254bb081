/*
 * Checks the button component that offers a rewarded ad and reports its progress through events.
 * On enable it tells whether an ad is ready, while enabled it listens for loads, and ShowReward
 * passes the results of the show to its listeners. The Button helper writes each event to a list,
 * so the tests compare the exact order.
 */
using Crease.Engine;

namespace Crease.Game.Tests.AdsManagerTests;

using AdsManager;

public sealed class ButtonRewardTests
{
    private static ButtonReward Button(FakeAdsRig rig, List<string> heard, bool active = true)
    {
        var holder = new SceneObject("Reward Button");
        holder.SetActive(active);
        // The listeners are added in the configure callback, which runs before the component is
        // enabled; otherwise the "not ready" raised on enable would be missed.
        return holder.AddComponent<ButtonReward>(b =>
        {
            b.adsManager = rig.Manager;
            b.onRewardNotReady.AddListener(() => heard.Add("not ready"));
            b.onRewardReady.AddListener(() => heard.Add("ready"));
            b.onRewardOpen.AddListener(() => heard.Add("open"));
            b.onRewardFailedOpen.AddListener(() => heard.Add("failed"));
            b.onRewardClosed.AddListener(() => heard.Add("closed"));
            b.onRewardSuccess.AddListener(() => heard.Add("success"));
            b.onRewardCancel.AddListener(() => heard.Add("cancel"));
        });
    }

    [Fact]
    public void Enabled_before_any_load_it_reports_not_ready_then_ready_when_the_ad_loads()
    {
        using var rig = new FakeAdsRig().Started();
        var heard = new List<string>();
        Button(rig, heard);
        Assert.Equal(["not ready"], heard);

        rig.Rewarded.RaiseLoaded();
        rig.Frame();

        Assert.Equal(["not ready", "ready"], heard);
    }

    [Fact]
    public void A_watched_show_runs_open_success_and_close_and_not_ready_comes_only_from_a_new_enable()
    {
        using var rig = new FakeAdsRig().Started();
        var heard = new List<string>();
        rig.Rewarded.RaiseLoaded();
        rig.Frame();
        var button = Button(rig, heard);
        // Drops what enabling reported, so the list starts with the show.
        heard.Clear();

        button.ShowReward();
        var shown = rig.Rewarded;
        shown.RaiseOpening();
        shown.RaiseUserEarnedReward();
        shown.RaiseClosed();
        // Half a second covers the frames and the grace time after a close.
        rig.Seconds(0.5);
        Assert.Equal(["open", "success", "closed"], heard);

        // The shown ad is used up and its replacement has not loaded. Only this new enable reports
        // that; the close alone did not.
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);
        Assert.Equal(["open", "success", "closed", "not ready"], heard);
    }

    [Fact]
    public void Without_a_ready_ad_the_show_fails_at_once_and_a_disabled_button_stops_listening()
    {
        using var rig = new FakeAdsRig().Started();
        var heard = new List<string>();
        var button = Button(rig, heard);
        button.ShowReward();
        Assert.Equal(["not ready", "failed"], heard);

        // The load below would add "ready" if the button still listened after being disabled.
        button.Enabled = false;
        rig.Rewarded.RaiseLoaded();
        rig.Frame();

        Assert.Equal(["not ready", "failed"], heard);
    }
}
