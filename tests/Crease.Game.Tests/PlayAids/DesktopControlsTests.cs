/*
 * Checks what the keyboard does in a running level: Escape, undo, hint, restart and full screen.
 * The constructor puts popups, a hint and a restart component beside the rig's level and hands
 * them to one DesktopControls. The tests press keys through the rig, which runs one frame per
 * press, and read the result from the popups, the paper, the pulse or the screen. What a key does
 * depends on what is showing above the game, so several tests press the same key in different
 * states.
 */
using Crease.Engine;
using GameComponents.DesktopControls;
using GameComponents.Hint;
using GameComponents.Restart;
using Packs.Popup;

namespace Crease.Game.Tests.PlayAids;

public sealed class DesktopControlsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so a level is already in play when the
    /// components below are given the generator.
    /// </summary>
    private readonly AidsRig _rig = new AidsRig(Levels.ThreeFree()).Started();
    private readonly PopupManager _popups;
    private readonly TestPopup _settings;
    private readonly TestPopup _shop;
    private readonly HintPulseView _pulse;

    public DesktopControlsTests()
    {
        var gameCanvas = RectTransform.NewObject("Game UI").SceneObject.AddComponent<Canvas>();
        RectTransform.NewObject("Fade").SceneObject.AddComponent<Canvas>(c => c.SortingOrder = 100); // always on, not an overlay
        var root = new SceneObject("Popups", new RectTransform());
        root.Transform.SetParent(gameCanvas.Transform);
        _settings = Popup(root, "Settings");
        _shop = Popup(root, "Shop");
        // Added once both popups hang under the root.
        _popups = root.AddComponent<PopupManager>();
        var pulseObject = new SceneObject("Hint Pulse");
        // A line strip is enough here, because the one hint these tests ask for is a fold.
        _pulse = pulseObject.AddComponent<HintPulseView>(p => p.lineStrip = AidsRig.Strip("Hint Line", pulseObject.Transform));
        var hint = new SceneObject("Hint").AddComponent<Hint>(h =>
        {
            h.levelGenerator = _rig.Generator;
            h.pulseView = _pulse;
            // No reward button is set, so the hint has to come from the free allowance.
            h.freeHintsPerLevel = 5;
        });
        var restart = new SceneObject("Restart").AddComponent<RestartLevel>(r => r.levelGenerator = _rig.Generator);
        new SceneObject("Keys").AddComponent<DesktopControls>(d =>
        {
            d.popupManager = _popups;
            d.settingsPopup = _settings;
            d.levelGenerator = _rig.Generator;
            d.hint = hint;
            d.restart = restart;
        });
        // Lets the new components run one frame before the first key press.
        _rig.Host.Step();
    }

    public void Dispose() => _rig.Dispose();

    private static TestPopup Popup(SceneObject root, string name)
    {
        var obj = new SceneObject(name, new RectTransform());
        obj.Transform.SetParent(root.Transform);
        return obj.AddComponent<TestPopup>();
    }

    [Fact]
    public void Escape_closes_the_popup_on_top_one_at_a_time_then_opens_the_settings()
    {
        _shop.Open();
        // The settings popup was created first but opened last, so this also shows that the
        // opening order decides which one is on top.
        _settings.Open(); // opened last: on top
        _rig.PressKey(Key.Escape);
        Assert.Equal((false, true), (_settings.Showing, _shop.Showing));

        _rig.PressKey(Key.Escape);
        Assert.Equal((false, false), (_settings.Showing, _shop.Showing));

        _rig.PressKey(Key.Escape);
        Assert.True(_settings.Showing);
    }

    [Fact]
    public void Escape_that_closes_an_overlay_above_the_game_leaves_the_popups_alone()
    {
        _settings.Open();
        var overlay = RectTransform.NewObject("Share Sheet").SceneObject;
        overlay.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = 900;
            c.OwnsBackKey = true;
        });
        // The overlay closes itself through the engine's back event, while DesktopControls acts in
        // its update. One press therefore reaches both, and the popup must survive it.
        Input.BackButtonPressed += Hide;
        _rig.Host.Step();

        _rig.PressKey(Key.Escape); // the overlay hides itself on the back key, before the frame's updates
        Assert.False(overlay.ActiveSelf);
        Assert.True(_settings.Showing);

        // With the overlay inactive, the same key reaches the popups again.
        _rig.PressKey(Key.Escape);
        Assert.False(_settings.Showing);
        // The event is static, so the handler has to be taken off or it would stay on after this
        // test.
        Input.BackButtonPressed -= Hide;

        void Hide() => overlay.SetActive(false);
    }

    [Fact]
    public void Escape_works_while_the_banner_shows_above_the_game()
    {
        var ads = new Crease.Services.Ads.CanvasAdPresenter(new Crease.Services.Ads.AdsSettings());
        ads.ShowBanner(this, Crease.Services.Ads.AdPosition.Bottom, Crease.Services.Ads.AdSize.AnchoredAdaptiveFullWidth(), static () => { });
        _rig.Host.Step();
        // Makes sure that the banner is really up; otherwise the key presses below would prove
        // nothing about it.
        Assert.True(ads.BannerVisible);

        _rig.PressKey(Key.Escape);
        Assert.True(_settings.Showing);
        _rig.PressKey(Key.Escape);
        Assert.False(_settings.Showing);
    }

    [Theory]
    [InlineData(Key.Backspace)]
    [InlineData(Key.Z)]
    public void Backspace_and_z_unfold_the_newest_fold_but_not_while_a_popup_shows(Key key)
    {
        _rig.TapAndSettle(0.8f, 0);
        _rig.TapAndSettle(0, 0.8f);

        _rig.PressKey(key);
        _rig.Settle();
        Assert.Equal([0], _rig.Paper.FoldedLines);

        _shop.Open();
        _rig.PressKey(key);
        _rig.Settle();
        Assert.Equal([0], _rig.Paper.FoldedLines);
    }

    [Fact]
    public void H_shows_a_hint_r_restarts_and_f11_toggles_full_screen()
    {
        _rig.PressKey(Key.H);
        Assert.Equal(HintChoice.Fold(0), _pulse.Current);

        _rig.TapAndSettle(0.8f, 0);
        _rig.TapAndSettle(0, 0.8f);
        _rig.PressKey(Key.R);
        // Two folds have to come undone, so the restart gets the time of two animations.
        _rig.Settle();
        _rig.Settle();
        Assert.Empty(_rig.Paper.FoldedLines);

        Assert.False(Screen.FullScreen);
        _rig.PressKey(Key.F11);
        Assert.True(Screen.FullScreen);
        _shop.Open(); // full screen is not a move on the paper: it works over popups too
        _rig.PressKey(Key.F11);
        Assert.False(Screen.FullScreen);
    }

    /// <summary>
    /// Adds nothing to the base popup; it gives the tests a concrete type to attach and open.
    /// </summary>
    private sealed class TestPopup : Packs.Popup.Popup;
}
