/*
 * Checks that the help text's canvas is hidden while a popup is open and shown otherwise. The text
 * and the popup manager know each other only through a shared PopupEvent channel, so the tests
 * vary which is created first and what happens when either is disabled or destroyed.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.UiKit;
using GameComponents.HelpText;
using Packs.Popup;

namespace Crease.Game.Tests.Views;

public sealed class HelpTextTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PopupEvent _channel = SharedAsset.Create<PopupEvent>("PopupEvent");

    public void Dispose() => _host.Dispose();

    private HelpText Help(out Canvas canvas)
    {
        var help = UiScene.Canvas("Help");
        // A lambda can't capture an out parameter, so the canvas goes through a local.
        var shown = help.SceneObject.GetComponent<Canvas>()!;
        canvas = shown;
        return help.SceneObject.AddComponent<HelpText>(h =>
        {
            h.canvas = shown;
            h.popupEvent = _channel;
        });
    }

    private PopupManager Manager(out PopupSetting settings)
    {
        var root = new SceneObject("Popups");
        // The root stays inactive until the settings popup is its child and the manager has its
        // channel, so both are in place when the manager wakes.
        root.SetActive(false);
        var child = new SceneObject("Settings");
        child.Transform.SetParent(root.Transform);
        settings = child.AddComponent<PopupSetting>();
        var manager = root.AddComponent<PopupManager>(m => m.popupEvent = _channel);
        root.SetActive(true);
        return manager;
    }

    [Fact]
    public void The_text_hides_while_a_popup_shows_even_when_the_manager_registers_after_the_text()
    {
        Help(out var canvas); // enabled first, as scene order may have it: the slot is still empty
        Assert.True(canvas.Enabled);
        Manager(out var settings);
        _host.Step();

        settings.Open();
        Assert.False(canvas.Enabled);
        settings.Close();
        Assert.True(canvas.Enabled);
    }

    [Fact]
    public void A_destroyed_manager_leaves_the_text_visible_and_a_disabled_text_catches_up_when_enabled()
    {
        var manager = Manager(out var settings);
        var help = Help(out var canvas);
        help.Enabled = false;
        settings.Open();
        // While disabled the text ignores the opening popup; enabling it hides the canvas at once,
        // without a host step.
        Assert.True(canvas.Enabled);
        help.Enabled = true;
        Assert.False(canvas.Enabled);

        // The popup is still open at this point, so the canvas must come back because the manager
        // is gone, not because of a close.
        EngineObject.Destroy(manager.SceneObject);
        _host.Step(2);

        Assert.True(canvas.Enabled);
    }
}
