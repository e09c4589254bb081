/*
 * Raises wins on the level channel and checks what LevelController does about them, and in which
 * order. The callbacks, the saved index, the unlock offer and the clean-up of old levels all write
 * to one journal, so comparing lists shows their order. The constructor wires the controller; each
 * test then sets the level index, builds whichever of the generator, the fade and the offer it
 * needs, clears the journal and calls Win. A win that waits for the fade goes on only when the
 * rig's host is stepped.
 */
using Crease.Engine;
using GameComponents.LevelView;
using GameComponents.PaperView;
using GameComponents.Popups;
using GameComponents.SceneTransitionEffect;
using Packs.InterfaceObject;
using Packs.Popup;
using Crease.Game.Tests.Themes;
using GameLevelView = GameComponents.LevelView.LevelView;

namespace Crease.Game.Tests.LevelControllerTests;

using GameComponents.LevelController;
using GameComponents.ThemeManager;

public sealed class LevelControllerTests : IDisposable
{
    private readonly ThemeRig _rig = new();
    private readonly List<string> _journal = [];
    private readonly Theme _kraft;
    private readonly LevelGeneratorEvent _channel;
    private readonly SceneTransitionEffectEvent _fadeChannel;
    private readonly PopupEvent _popupEvent;
    private readonly LevelController _controller;

    public LevelControllerTests()
    {
        // The kraft theme belongs to level 5, so a win at level 4 leads to an offer and a win at
        // level 5 doesn't.
        _kraft = ThemeRig.Theme("kraft", 5);
        _rig.WithThemes(ThemeRig.Theme("paper", 0, preOwned: true), _kraft);
        _channel = SharedAsset.Create<LevelGeneratorEvent>("Level Generator Event");
        _fadeChannel = SharedAsset.Create<SceneTransitionEffectEvent>("Fade");
        _popupEvent = SharedAsset.Create<PopupEvent>("Popups");
        _controller = SharedAsset.Create<LevelController>("Level Controller", c =>
        {
            c.levelGeneratorEvent = _channel;
            c.sceneTransitionEffect = _fadeChannel;
            c.themeManager = _rig.Manager;
            c.popupEvent = _popupEvent;
            c.onNextToLevel!.AddListener(i => _journal.Add($"next to level {i}"));
            // Level 5 appears twice, around 6, to show that each matching entry runs, in list
            // order, and the others don't.
            c.callBackNextToLevel =
            [
                Entry(5, "first action for 5"),
                Entry(6, "action for 6"),
                Entry(5, "second action for 5"),
            ];
        });
        _channel.onGameWin.Bind(_controller, static (c, index) => c.CallOnGameWin(index));
        // Setting the index in a test is journaled as well, which is why the tests clear the
        // journal before they win.
        _rig.LevelIndex.OnDataChanged += v => _journal.Add($"saved index {v}");
    }

    public void Dispose() => _rig.Dispose();

    private LevelController.CallBackWhenNextToLevel Entry(int index, string text)
    {
        var entry = new LevelController.CallBackWhenNextToLevel { levelIndex = index };
        entry.action!.AddListener(() => _journal.Add(text));
        return entry;
    }

    /// <summary>A generator over levels whose paper writes its clean-up to the journal.</summary>
    private LevelGenerator Generator()
    {
        // The templates sit under an inactive object, so they are not active in the scene
        // themselves; the generator plays copies of them.
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var store = SharedAsset.Create<LevelStore>("Levels");
        for (var i = 0; i < 8; i++)
        {
            var level = new SceneObject($"Level {i}");
            level.Transform.SetParent(templates.Transform);
            var paper = level.AddComponent<JournalPaper>();
            store.levels.Add(level.AddComponent<GameLevelView>(v => v.paperView = new InterfaceObject<IPaperView>(paper)));
        }
        var generator = new SceneObject("Generator").AddComponent<LevelGenerator>(g =>
        {
            g.levelStore = new InterfaceObject<ILevelStore>(store);
            g.levelIndex = _rig.LevelIndex;
            g.levelGeneratorEvent = _channel;
        });
        // Builds the level of the current index, so a test must set the index before it calls this
        // method.
        generator.GenerateLevel(_rig.LevelIndex.Value);
        // The journal is static and may still point to an earlier test's list. It is set after the
        // first level is built, so nothing from that step is recorded here.
        JournalPaper.Journal = _journal;
        return generator;
    }

    /// <summary>The real fade: an animator playing the fade clip over a cover.</summary>
    private void Fade()
    {
        var obj = new SceneObject("Scene Transition");
        var cover = new SceneObject("Cover");
        cover.Transform.SetParent(obj.Transform);
        cover.AddComponent<CanvasGroup>();
        var anim = obj.AddComponent<Animator>(a => a.Controller = FadeAnimation.CreateController("Cover"));
        obj.AddComponent<SceneTransitionEffect>(e =>
        {
            e.transitionEffectEvent = _fadeChannel;
            e.anim = anim;
        });
    }

    private PopupInviteUnlockTheme Offer()
    {
        var managerObject = new SceneObject("Popup Manager");
        var offerObject = new SceneObject("Popup Invite Unlock Theme");
        offerObject.Transform.SetParent(managerObject.Transform);
        var offer = offerObject.AddComponent<PopupInviteUnlockTheme>(p => p.themeManager = _rig.Manager);
        offer.EventOnOpen += () => _journal.Add($"offer opens with {offer.TargetTheme?.Id}");
        // The offer is tied to the manager only by being its child, and it is in place before
        // PopupManager is added.
        managerObject.AddComponent<PopupManager>(m => m.popupEvent = _popupEvent);
        return offer;
    }

    private void Win(LevelGenerator generator) => _channel.TriggerOnGameWin(_rig.LevelIndex.Value);

    /// <summary>
    /// No time is stepped after the win, so the whole journal must be filled within the call
    /// itself. The old level is cleaned last, after the new index is saved.
    /// </summary>
    [Fact]
    public void A_win_with_no_theme_at_the_next_level_moves_on_at_once_in_order()
    {
        _rig.LevelIndex.Value = 5;
        var generator = Generator();
        Fade();
        var offer = Offer();
        _journal.Clear();

        Win(generator);

        Assert.Equal(["next to level 6", "action for 6", "saved index 6", "level 5 cleaned"], _journal);
        Assert.Equal("Level 6(Clone)", generator.CurrentLevel!.SceneObject.Name);
        Assert.False(offer.Showing);
    }

    [Fact]
    public void A_win_before_a_theme_level_waits_for_the_covered_screen_then_offers_the_theme_and_moves_on()
    {
        _rig.LevelIndex.Value = 4;
        var generator = Generator();
        Fade();
        var offer = Offer();
        _journal.Clear();

        Win(generator);
        // The two steps add up to 0.8 + 0.4 = 1.2 times the cover time. Nothing may happen by 0.8,
        // and everything must have happened once the screen is covered at 1.0.
        _rig.Host.StepSeconds(FadeAnimation.CoverSeconds * 0.8);
        Assert.Empty(_journal);
        Assert.Equal(4, _rig.LevelIndex.Value);

        _rig.Host.StepSeconds(FadeAnimation.CoverSeconds * 0.4);
        Assert.Equal(
            ["offer opens with kraft", "next to level 5", "first action for 5", "second action for 5", "saved index 5", "level 4 cleaned"],
            _journal);
        Assert.True(offer.Showing);
        Assert.Equal(ThemeStatus.CanBuy, _rig.Manager.GetThemeStatus(_kraft));

        // Running the rest of the fade must not repeat the move: the six entries stay six.
        _rig.Host.StepSeconds(FadeAnimation.Length);
        Assert.Equal(6, _journal.Count);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void An_ad_on_screen_when_the_fade_covers_it_holds_the_offer_back_until_it_closes_while_the_level_moves_on(string format)
    {
        _rig.LevelIndex.Value = 4;
        var generator = Generator();
        Fade();
        var offer = Offer();
        var network = new FakeAdNetwork();
        var ads = SharedAsset.Create<Packs.AdsManager.AdsManager>("Ads Manager", m =>
        {
            m.network = network;
            m.androidInterstitialId = "interstitial-unit";
            m.androidRewardId = "rewarded-unit";
        });
        _controller.adsManager = ads;
        ads.Init();
        // By the end of this step the network must have made an ad of the tested format, since
        // [^1] below throws on an empty list.
        _rig.Host.StepSeconds(4.1);
        _journal.Clear();

        Win(generator); // the paced interstitial, or a reward the player asked for, opens on the same win
        if (format == "interstitial")
            network.Interstitials[^1].RaiseOpening();
        else
            network.Rewardeds[^1].RaiseOpening();
        _rig.Host.StepSeconds(FadeAnimation.CoverSeconds + 0.2);

        Assert.True(ads.FullScreenAdShowing);
        Assert.False(offer.Showing);
        Assert.Contains("saved index 5", _journal);

        if (format == "interstitial")
            network.Interstitials[^1].RaiseClosed();
        else
            network.Rewardeds[^1].RaiseClosed();
        _rig.Host.Step(2);
        Assert.True(offer.Showing);
        // Here the offer is the last entry, after the level move; without an ad it is the first.
        Assert.Equal("offer opens with kraft", _journal[^1]);

        offer.Close();
        network.Interstitials[^1].RaiseOpening();
        network.Interstitials[^1].RaiseClosed();
        _rig.Host.Step(2);
        Assert.False(offer.Showing); // the wait was for that one win
    }

    /// <summary>
    /// Runs three wins on one rig, each lacking a different part, and reads the warnings of all
    /// three at the end.
    /// </summary>
    [Fact]
    public void Without_an_offer_a_fade_or_a_generator_the_win_logs_a_warning_and_goes_as_far_as_it_can()
    {
        _rig.LevelIndex.Value = 4;
        var generator = Generator();
        _journal.Clear();

        Win(generator); // no fade registered: the offer is skipped, the level still moves on
        Assert.Equal(["next to level 5", "first action for 5", "second action for 5", "saved index 5", "level 4 cleaned"], _journal);

        _rig.LevelIndex.Value = 4;
        Fade();
        _journal.Clear();
        Win(generator); // a fade but no offer in the popup manager
        _rig.Host.StepSeconds(FadeAnimation.CoverSeconds + 0.1);
        Assert.Contains("saved index 5", _journal);

        _rig.LevelIndex.Value = 6;
        EngineObject.DestroyImmediate(generator.SceneObject);
        _journal.Clear();
        Win(generator); // no generator: the callbacks still run
        // Index 6 leads to 7, which has no theme and no action. There is no saved index entry
        // either: without a generator the index stays at 6.
        Assert.Equal(["next to level 7"], _journal);

        var warnings = _rig.Logs.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, w => w.Contains("transition", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("unlock offer", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("generator", StringComparison.Ordinal));
    }

    /// <summary>
    /// A paper that never reports a win by itself: OnWin drops its handlers, so wins come only from
    /// the channel.
    /// </summary>
    private sealed class JournalPaper : Component, IPaperView
    {
        public static List<string>? Journal { get; set; }

        public event Action? OnWin
        {
            add { }
            remove { }
        }

        /// <summary>
        /// Turns the copy's name into its number: "Level 4(Clone)" loses both fixed parts and gives
        /// "level 4 cleaned".
        /// </summary>
        public void Clean() => Journal?.Add($"level {SceneObject.Name.Replace("Level ", "", StringComparison.Ordinal).Replace("(Clone)", "", StringComparison.Ordinal)} cleaned");

        public void SetBlackIcon(bool blackIconOn)
        {
        }
    }
}
