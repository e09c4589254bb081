/*
 * Checks the rewarded ad from load to close: which callbacks run, in which order, and when a new
 * ad is requested. ShownReward brings the rig to an open ad, and the tests then raise the reward
 * and close events in different orders. A close is not settled at once, because the manager waits
 * a short grace time for a late reward before it decides between success and cancel.
 */
namespace Crease.Game.Tests.AdsManagerTests;

public sealed class AdsManagerRewardTests
{
    /// <summary>
    /// Returns with the ad open and both open callbacks already in the list, the manager's event
    /// before the show's own. The caller has to dispose the rig.
    /// </summary>
    private static (FakeAdsRig Rig, List<string> Calls) ShownReward()
    {
        var rig = new FakeAdsRig().Started();
        var calls = new List<string>();
        rig.Manager.OnRewardOpen += () => calls.Add("OnRewardOpen");
        rig.Rewarded.RaiseLoaded();
        rig.Frame();
        rig.Manager.ShowReward(() => calls.Add("open"), () => calls.Add("failed"), () => calls.Add("close"), () => calls.Add("cancel"), () => calls.Add("success"));
        rig.Rewarded.RaiseOpening();
        rig.Frame();
        return (rig, calls);
    }

    /// <summary>When the reward arrives relative to the closed event (null: never), and the callbacks that follow the open.</summary>
    public static TheoryData<double?, string[]> RewardTimings => new()
    {
        { -1, ["success", "close"] },
        { 0.1, ["success", "close"] },
        { 0.5, ["cancel", "close", "success"] },
        { null, ["cancel", "close"] },
    };

    [Theory]
    [MemberData(nameof(RewardTimings))]
    public void The_reward_counts_when_it_comes_before_the_close_or_within_its_grace_time(double? rewardAfterClose, string[] expected)
    {
        var (rig, calls) = ShownReward();
        using var _ = rig;
        var ad = rig.Rewarded;
        // Comparing a null timing gives false here and in the later check, so the null row raises
        // no reward.
        if (rewardAfterClose < 0)
        {
            ad.RaiseUserEarnedReward();
            rig.Frame();
        }
        ad.RaiseClosed();
        rig.Frame();
        if (rewardAfterClose >= 0)
        {
            rig.Seconds(rewardAfterClose.Value);
            ad.RaiseUserEarnedReward();
            rig.Frame();
        }
        // The extra second lets the grace time run out, so a pending cancel or close has arrived
        // before the check. At 0.5 s the cancel and close have already run, yet the late reward
        // still reports success.
        rig.Seconds(1);

        Assert.Equal(["OnRewardOpen", "open", .. expected], calls);
    }

    [Fact]
    public void A_closed_rewarded_ad_is_followed_by_a_new_request_after_the_grace_time()
    {
        var (rig, _) = ShownReward();
        using var __ = rig;
        rig.Rewarded.RaiseClosed();
        rig.Frame();

        var wait = rig.SecondsUntilCall("CreateRewarded", 1);
        // The lower bound shows that the request waits for the grace time; the upper one adds up
        // to a second in the queue.
        Assert.InRange(wait, 0.2, 1.25);
    }

    [Fact]
    public void Without_a_loaded_ad_only_the_failed_callback_runs_and_events_of_the_earlier_show_keep_its_callbacks()
    {
        var (rig, calls) = ShownReward();
        using var _ = rig;
        var stale = new List<string>();

        // The first ad has been shown and no other has loaded, so this show fails at once and must
        // not take over the stored callbacks.
        rig.Manager.ShowReward(() => stale.Add("open"), () => stale.Add("failed"), () => stale.Add("close"), () => stale.Add("cancel"), () => stale.Add("success"));
        Assert.Equal(["failed"], stale);

        rig.Rewarded.RaiseUserEarnedReward();
        rig.Frame();
        Assert.Equal(["OnRewardOpen", "open", "success"], calls);
        Assert.Equal(["failed"], stale);
    }

    [Fact]
    public void A_failed_show_runs_the_failed_callback_and_requests_nothing()
    {
        using var rig = new FakeAdsRig().Started();
        var calls = new List<string>();
        rig.Rewarded.RaiseLoaded();
        rig.Frame();
        rig.Manager.ShowReward(null, () => calls.Add("failed"), null, null, null);

        rig.Rewarded.RaiseFailedToShow();
        // Ten seconds would be enough for the 4 s retry wait plus the queue, so a single rewarded
        // ad means that no retry was planned.
        rig.Seconds(10);

        Assert.Equal(["failed"], calls);
        Assert.Single(rig.Network.Rewardeds);
    }

    [Fact]
    public void Loads_and_paid_impressions_raise_the_manager_events()
    {
        using var rig = new FakeAdsRig().Started();
        var loaded = 0;
        var clicked = 0;
        rig.Manager.OnRewardLoaded += () => loaded++;
        rig.Manager.OnAdsClicked += () => clicked++;

        rig.Rewarded.RaiseLoaded();
        // OnAdsClicked is raised by a paid impression; no click is simulated here.
        rig.Rewarded.RaisePaid();
        Assert.Equal((0, 0), (loaded, clicked));
        rig.Frame();

        Assert.Equal((1, 1), (loaded, clicked));
        Assert.True(rig.Manager.RewardVideoReady());
    }
}
