/*
 * Tests the popup that asks for a rating, which must stay closed once a saved flag says the player
 * has rated. It is made the default of a real popup manager, so it is tried at start, through the
 * popup channel and by a direct call.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.UiKit;
using Packs.Popup;

namespace Crease.Game.Tests.Popup;

public sealed class PopupAskRateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PopupEvent _channel = SharedAsset.Create<PopupEvent>("PopupEvent");

    public void Dispose() => _host.Dispose();

    private PopupAskRate Manager(bool rated)
    {
        var flag = UiScene.Bool("Rated", rated);
        var root = new SceneObject("Popups");
        // The root stays inactive until the flag, channel and default are set, because switching
        // it on makes the manager open its default.
        root.SetActive(false);
        var child = new SceneObject("Rate");
        child.Transform.SetParent(root.Transform);
        var popup = child.AddComponent<PopupAskRate>(p => p.rated = flag);
        root.AddComponent<PopupManager>(m =>
        {
            m.popupEvent = _channel;
            m.defaultPopup = popup;
        });
        root.SetActive(true);
        return popup;
    }

    [Fact]
    public void Once_rated_the_request_stays_closed_whatever_opens_it_and_still_closes()
    {
        var popup = Manager(rated: true);
        Assert.False(popup.Showing); // the manager's default

        _channel.ShowPopup(popup.SceneObject);
        popup.Open();
        Assert.False(popup.Showing);

        // Switching the object on directly goes around Open, and Close must still be able to hide
        // it.
        popup.SceneObject.SetActive(true);
        popup.Close();
        Assert.False(popup.Showing);
    }

    [Fact]
    public void Before_rating_it_opens_as_any_popup()
    {
        var popup = Manager(rated: false);
        Assert.True(popup.Showing);
        popup.Close();
        _channel.ShowPopup(popup.SceneObject);
        Assert.True(popup.Showing);
    }
}
