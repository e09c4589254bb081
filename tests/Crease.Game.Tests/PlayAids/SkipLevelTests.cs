/*
 * Tests skipping a level in exchange for a rewarded ad. The skip button opens a confirmation
 * popup, the popup's reward button plays an ad from a fake network, and the reward event goes back
 * to the popup, which lets the level be skipped. The tests raise the ad's events by hand and then
 * step the host, because the outcome is only checked after frames have run. Level name and saved
 * index are compared together, so a change in just one of them fails.
 */
using AdsManager;
using Crease.Engine;
using GameComponents.LevelView;
using GameComponents.Replay;
using GameComponents.SkipLevel;
using Packs.InterfaceObject;

namespace Crease.Game.Tests.PlayAids;

public sealed class SkipLevelTests : IDisposable
{
    private readonly AidsRig _rig = new(Levels.TwoLines(), Levels.ThreeFree(), Levels.TwoLines());
    private readonly FakeAdNetwork _network = new();
    private readonly SkipLevel _skip;
    private readonly PopupSkipLevel _popup;
    private readonly LevelReplay _replay;
    private readonly List<int> _skipped = [];

    public SkipLevelTests()
    {
        var ads = SharedAsset.Create<Packs.AdsManager.AdsManager>("Ads", m =>
        {
            m.network = _network;
            m.androidRewardId = "rewarded-unit";
        });
        ads.Init();
        _rig.Host.StepSeconds(4.1);

        _replay = new SceneObject("Replay").AddComponent<LevelReplay>(r =>
        {
            r.levelGenerator = _rig.Generator;
            r.levelIndex = _rig.LevelIndex;
            r.levelStore = new InterfaceObject<ILevelStore>(_rig.Store);
        });
        var popupObject = new SceneObject("Skip Popup", new RectTransform());
        var watch = new SceneObject("Watch", new RectTransform());
        watch.Transform.SetParent(popupObject.Transform);
        var reward = watch.AddComponent<ButtonReward>(b => b.adsManager = ads);
        _popup = popupObject.AddComponent<PopupSkipLevel>(p => p.buttonReward = reward);
        // This link carries the reward from the ad button to the popup. Without it a watched ad
        // would skip nothing.
        reward.onRewardSuccess.Bind(_popup, static p => p.OnRewardSuccess());
        popupObject.SetActive(false);
        _skip = new SceneObject("Skip Button").AddComponent<SkipLevel>(s =>
        {
            s.levelGenerator = _rig.Generator;
            s.levelIndex = _rig.LevelIndex;
            s.levelReplay = _replay;
            s.confirmPopup = _popup;
            s.onLevelSkipped.AddListener(_skipped.Add);
        });
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The newest ad the network has made. It is read afresh at each use, because a later request
    /// may have added another.
    /// </summary>
    private FakeRewardedAd Rewarded => _network.Rewardeds[^1];

    /// <summary>Asks to skip and watches the ad, rewarded or not.</summary>
    private void AskAndWatch(bool rewarded)
    {
        _skip.AskSkip();
        Assert.True(_popup.Showing);
        // The fake ad loads only when told to, and the step lets the button take notice before
        // Watch is called.
        Rewarded.RaiseLoaded();
        _rig.Host.Step();
        _popup.Watch();
        Rewarded.RaiseOpening();
        if (rewarded)
            Rewarded.RaiseUserEarnedReward();
        // The ad closes in both cases, so the earned reward is the only difference between a skip
        // and no skip.
        Rewarded.RaiseClosed();
        _rig.Host.Step(2);
    }

    [Fact]
    public void Asking_opens_the_confirmation_and_only_a_watched_ad_skips_the_level()
    {
        _rig.Started();
        _skip.AskSkip();
        Assert.True(_popup.Showing);
        Assert.Equal(("Level 0", 0), (_rig.CurrentName, _rig.LevelIndex.Value));
        _popup.Cancel();
        Assert.False(_popup.Showing);
        Assert.Equal(("Level 0", 0), (_rig.CurrentName, _rig.LevelIndex.Value));

        AskAndWatch(rewarded: false);
        Assert.True(_popup.Showing); // the player may still watch or cancel
        Assert.Equal(("Level 0", 0), (_rig.CurrentName, _rig.LevelIndex.Value));
        _popup.Cancel();

        AskAndWatch(rewarded: true);
        Assert.False(_popup.Showing);
        Assert.Equal(("Level 1", 1), (_rig.CurrentName, _rig.LevelIndex.Value));
        // The event reports the level that was left, 0, and not the new one, 1.
        Assert.Equal([0], _skipped);
    }

    [Fact]
    public void A_reward_for_a_level_already_left_skips_nothing()
    {
        _rig.Started();
        _skip.AskSkip();
        // The popup was opened for level 0 and the game is now on level 1. If the reward were
        // applied to the current level, the index would end at 2 instead of 1.
        _rig.Generator.NextLevel(); // the level changed while the popup was open
        _rig.Host.Step();

        Rewarded.RaiseLoaded();
        _rig.Host.Step();
        _popup.Watch();
        Rewarded.RaiseUserEarnedReward();
        Rewarded.RaiseClosed();
        _rig.Host.Step(2);

        Assert.Equal(("Level 1", 1), (_rig.CurrentName, _rig.LevelIndex.Value));
        Assert.Empty(_skipped);
    }

    [Fact]
    public void Skipping_a_replayed_level_returns_to_the_saved_level_without_moving_the_progress()
    {
        _rig.LevelIndex.Value = 2;
        _rig.Started();
        // Level 0 is on screen while the saved index is 2. The skip ends the replay, so the index
        // stays at 2 and no skipped event is raised.
        _replay.Replay(0);
        _rig.Host.Step();

        AskAndWatch(rewarded: true);

        Assert.Equal(("Level 2", 2), (_rig.CurrentName, _rig.LevelIndex.Value));
        Assert.Empty(_skipped);
    }

    [Fact]
    public void A_won_level_offers_no_skip()
    {
        _rig.Started();
        // Both lines folded in their order win level 0, and after that the button must leave the
        // popup closed.
        _rig.TapAndSettle(0.8f, 0);
        _rig.TapAndSettle(0, 0.8f);

        _skip.AskSkip();

        Assert.False(_popup.Showing);
    }
}
