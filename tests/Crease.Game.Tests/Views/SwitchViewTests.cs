/*
 * Checks that SwitchView ties a clickable button to a saved bool and shows one of two child
 * objects to match. The switches made here share the `_music` value, so a tap on one travels
 * through the saved value to the others. Taps go through the host at screen positions, which works
 * because the canvas has no scaler.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.UiKit;
using Packs.DataManager;
using Packs.SwitchView;

namespace Crease.Game.Tests.Views;

public sealed class SwitchViewTests : IDisposable
{
    private static readonly Vector2 _at = new(270, 480);
    private readonly HeadlessHost _host = new();
    private readonly RectTransform _canvas = UiScene.Canvas();
    private readonly SavedDataBoolObject _music = UiScene.Bool("MusicOn", true);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds the view last, once the button and both state objects exist, so it can show the right
    /// state as soon as it is attached.
    /// </summary>
    private SwitchView Switch(string name, Vector2 at)
    {
        var button = UiScene.Button(_canvas, name, at);
        var on = RectTransform.NewObject("On", button);
        var off = RectTransform.NewObject("Off", button);
        return button.SceneObject.AddComponent<SwitchView>(s =>
        {
            s.boolObject = _music;
            s.onView = on.SceneObject;
            s.offView = off.SceneObject;
        });
    }

    private static (bool On, bool Off) Shows(SwitchView view) => (view.onView!.ActiveSelf, view.offView!.ActiveSelf);

    [Fact]
    public void A_click_flips_the_saved_value_and_every_switch_bound_to_it_follows()
    {
        var settings = Switch("Settings switch", _at);
        // Buttons are 100 pixels wide and high, and this one sits 280 pixels lower, so the tap
        // can't hit both.
        var pause = Switch("Pause switch", new Vector2(270, 200));
        Assert.Equal((true, false), Shows(settings));

        _host.Tap(_at);

        Assert.False(_music.Value);
        Assert.Equal((false, true), Shows(settings));
        Assert.Equal((false, true), Shows(pause));
        _host.Tap(_at);
        Assert.True(_music.Value);
    }

    [Fact]
    public void Clicking_a_switch_whose_widget_is_not_interactable_changes_nothing()
    {
        var view = Switch("Switch", _at);
        // The button widget is found through its Selectable base type; the tap still lands on it,
        // but the saved value must not change.
        view.GetComponent<Selectable>()!.Interactable = false;

        _host.Tap(_at);

        Assert.True(_music.Value);
        Assert.Equal((true, false), Shows(view));
    }

    [Fact]
    public void A_disabled_switch_stops_listening_and_catches_up_when_enabled()
    {
        var view = Switch("Switch", _at);
        view.Enabled = false;

        _music.Value = false;
        // The picture is stale on purpose here: the value is already false, and the view reads it
        // again only when enabled.
        Assert.Equal((true, false), Shows(view));

        view.Enabled = true;
        Assert.Equal((false, true), Shows(view));
    }
}
