/*
 * Tests the hint button against a headless game: what a request shows, when it costs a rewarded
 * ad, and when the count of used hints starts over. The constructor joins the ad manager, the
 * reward button and the pulse view to one hint, with a fake network in place of real ads. Tests
 * then act through taps, hint requests and raised ad events, step frames so the game can react,
 * and read the result from the pulse view, the hint count and the list of heard events.
 */
using System.Numerics;
using AdsManager;
using Crease.Engine;
using GameComponents.AdsController;
using GameComponents.Hint;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.Game.Tests.PlayAids;

public sealed class HintTests : IDisposable
{
    /// <summary>
    /// Must come first: field initializers run in order before the constructor body, and the rig
    /// creates the host that the engine objects made there need. Two levels let a test move on from
    /// index 0 to index 1.
    /// </summary>
    private readonly AidsRig _rig = new(Levels.TwoLines(), Levels.ThreeFree());
    private readonly FakeAdNetwork _network = new();
    private readonly Packs.AdsManager.AdsManager _ads;
    private readonly ButtonReward _reward;
    private readonly HintPulseView _pulse;
    private readonly Hint _hint;
    /// <summary>
    /// Keeps "free" and "paid" in the order raised, so a test can check the sequence as well as the
    /// count.
    /// </summary>
    private readonly List<string> _heard = [];

    public HintTests()
    {
        _ads = SharedAsset.Create<Packs.AdsManager.AdsManager>("Ads", m =>
        {
            m.network = _network;
            m.androidRewardId = "rewarded-unit";
            m.androidInterstitialId = "interstitial-unit";
            m.androidBannerId = "banner-unit";
        });
        _ads.Init();
        _rig.Host.StepSeconds(4.1);

        var pulseObject = new SceneObject("Hint Pulse");
        var line = AidsRig.Strip("Hint Line", pulseObject.Transform);
        var spot = AidsRig.Strip("Hint Spot", pulseObject.Transform);
        // Both strips start inactive, so a strip found active later was switched on by a hint.
        line.SceneObject.SetActive(false);
        spot.SceneObject.SetActive(false);
        _pulse = pulseObject.AddComponent<HintPulseView>(p =>
        {
            p.lineStrip = line;
            p.spotStrip = spot;
        });

        var button = new SceneObject("Hint Button");
        _reward = button.AddComponent<ButtonReward>(b => b.adsManager = _ads);
        _hint = button.AddComponent<Hint>(h =>
        {
            h.levelGenerator = _rig.Generator;
            h.pulseView = _pulse;
            h.buttonReward = _reward;
            h.onFreeHintReady.AddListener(() => _heard.Add("free"));
            h.onPaidHintReady.AddListener(() => _heard.Add("paid"));
        });
        // A granted reward leads back to the hint here; without this binding a watched ad would
        // show nothing.
        _reward.onRewardSuccess.Bind(_hint, static h => h.GrantHint());
        // Comes last, so the listeners and the reward binding are in place before the first level
        // is generated.
        _rig.Started();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows the newest ad in the network's list; an empty list
    /// throws, so the ad manager must have requested one first.
    /// </summary>
    private FakeRewardedAd Rewarded => _network.Rewardeds[^1];

    private void LoadRewarded()
    {
        Rewarded.RaiseLoaded();
        _rig.Host.Step();
    }

    [Fact]
    public void The_free_hint_pulses_the_next_line_where_it_lies_and_goes_when_the_player_folds()
    {
        _hint.RequestHint();
        _rig.Host.Step(10);

        Assert.Equal(HintChoice.Fold(0), _pulse.Current);
        var strip = _pulse.lineStrip!;
        Assert.True(strip.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0.5f, -1, -_pulse.lift), strip.Transform.Position); // line 0 runs from (0.5, −1) to (0.5, 1)
        // Widths are rounded to two decimals so that float noise does not count as a pulse; a
        // still strip would leave one entry, and the check needs at least six.
        var widths = new HashSet<float>();
        for (var i = 0; i < 30; i++)
        {
            _rig.Host.Step();
            widths.Add(MathF.Round(strip.Transform.LocalScale.X, 2));
        }
        Assert.True(widths.Count > 5, "the strip pulses");

        _rig.TapAndSettle(0.8f, 0);

        Assert.False(_pulse.Showing);
        Assert.False(strip.SceneObject.ActiveSelf);
        Assert.Equal(1, _hint.HintsUsed);
    }

    [Fact]
    public void After_a_wrong_first_fold_the_hint_marks_the_icon_side_to_unfold()
    {
        _rig.TapAndSettle(0, 0.8f); // line 1 before line 0: the order can no longer win

        _hint.RequestHint();

        Assert.Equal(HintChoice.Unfold, _pulse.Current);
        var spot = _pulse.spotStrip!;
        Assert.True(spot.SceneObject.ActiveSelf);
        // Centred on the icon's centre, in front of the flap that now lies two height steps nearer the viewer.
        var position = spot.Transform.Position;
        // The strip's position is the middle of its lower end, so with a side of 0.4 it sits at y
        // = −0.2 to be centred on 0.
        Assert.Equal(new Vector2(0, -_pulse.SpotSide(_rig.Paper) / 2), new Vector2(position.X, position.Y));
        Assert.Equal(0.4f, _pulse.SpotSide(_rig.Paper), 4); // a share of the 2-unit paper, the flap folded over it included
        // The rig's step height is 0.01, so two steps give 0.02, negative because the camera looks
        // from z = −10.
        Assert.Equal(-0.02f - _pulse.lift, position.Z, 4);
        Assert.False(_pulse.lineStrip!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void After_the_free_hint_a_hint_costs_a_watched_ad_and_a_new_level_is_free_again()
    {
        LoadRewarded();
        _hint.RequestHint();
        Assert.Equal(["free", "paid"], _heard);
        // Clears the free hint's pulse, so the checks below can only see a pulse that the second
        // request caused.
        _pulse.Hide();

        _hint.RequestHint(); // the ad opens; no hint until it pays
        Assert.Equal(1, Rewarded.ShowCount);
        Assert.False(_pulse.Showing);
        Rewarded.RaiseOpening();
        Rewarded.RaiseClosed(); // closed without the reward
        _rig.Host.Step(2);
        Assert.False(_pulse.Showing);
        Assert.Equal(1, _hint.HintsUsed);

        LoadRewarded();
        _hint.RequestHint();
        Rewarded.RaiseOpening();
        Rewarded.RaiseUserEarnedReward();
        Rewarded.RaiseClosed();
        _rig.Host.Step(2);
        Assert.Equal(HintChoice.Fold(0), _pulse.Current);
        Assert.Equal(2, _hint.HintsUsed);

        _rig.Generator.GenerateLevel(1);
        _rig.Host.Step();
        Assert.False(_pulse.Showing);
        Assert.Equal(0, _hint.HintsUsed);
        Assert.Equal(["free", "paid", "free"], _heard);
        _hint.RequestHint();
        Assert.Equal(HintChoice.Fold(0), _pulse.Current);
        // One show for the ad closed early and one for the ad that paid; the new level's free hint
        // adds none.
        Assert.Equal(2, _network.Rewardeds.Sum(r => r.ShowCount));
    }

    [Fact]
    public void In_the_first_session_every_hint_is_free_and_no_ad_opens()
    {
        var storage = (IDataStorage)_rig.LevelIndex.sourceData.Value!;
        var session = SharedAsset.Create<SavedDataIntObject>("SessionIndex", s =>
        {
            s.sourceData = new InterfaceObject<IDataStorage>((EngineObject)storage);
            s.dataKey = "SessionIndex";
        });
        session.Value = 1;
        _hint.adsController = SharedAsset.Create<AdsController>("Ads Controller", c =>
        {
            c.adsManager = _ads;
            c.sessionIndex = session;
        });
        // With an ad ready to show, the zero show counts below come from the session rule and not
        // from a missing ad.
        LoadRewarded();

        for (var i = 0; i < 3; i++)
        {
            _hint.RequestHint();
            Assert.Equal(HintChoice.Fold(0), _pulse.Current);
        }

        Assert.Equal(3, _hint.HintsUsed);
        Assert.All(_network.Rewardeds, r => Assert.Equal(0, r.ShowCount));
        // Three hints are already used on this level, so once the session is no longer the first,
        // the next request opens the ad.
        session.Value = 2;
        _hint.RequestHint();
        Assert.Equal(1, Rewarded.ShowCount);
    }

    [Fact]
    public void A_won_level_gets_no_hint_and_costs_nothing()
    {
        _rig.TapAndSettle(0.8f, 0);
        _rig.TapAndSettle(0, 0.8f);
        Assert.False(_rig.Paper.IsPlaying);

        _hint.RequestHint();

        Assert.False(_pulse.Showing);
        Assert.Equal(0, _hint.HintsUsed);
    }
}
