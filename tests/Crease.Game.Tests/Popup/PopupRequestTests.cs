/*
 * Drives a PopupManager on a headless host with four popups and checks what is on screen after
 * requests, direct opens, closes and a hold. The constructor builds the scene anew for each test,
 * since xUnit makes one instance per test, and Dispose ends the host. Requests reach the manager
 * directly or through the shared channel. The tests then close popups, step frames and compare
 * Showing, WaitingRequestCount and _opened.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.UiKit;
using Packs.InterfaceObject;
using Packs.Popup;

namespace Crease.Game.Tests.Popup;

/// <summary>Requests to the popup manager: popups the game asks for unprompted, opened one at a time in the order asked.</summary>
public sealed class PopupRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PopupEvent _channel = SharedAsset.Create<PopupEvent>("PopupEvent");
    private readonly List<string> _opened = [];
    private readonly PopupManager _manager;
    private readonly Hold _hold;

    public PopupRequestTests()
    {
        // The root stays inactive until the popups, the channel and the hold are in place;
        // SetActive(true) at the end then brings them up together.
        var root = new SceneObject("Popups");
        root.SetActive(false);
        // This order is the registration order, which Showing follows whichever popup opened
        // first.
        foreach (var name in new[] { "Settings", "Rate", "Invite", "Offer" })
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(root.Transform);
            var popup = name == "Rate"
                ? child.AddComponent<PopupAskRate>(p => p.rated = UiScene.Bool("Rated", false))
                : (Packs.Popup.Popup)child.AddComponent<PopupSetting>();
            popup.EventOnOpen += () => _opened.Add(name);
        }
        _hold = new SceneObject("Hold").AddComponent<Hold>();
        _manager = root.AddComponent<PopupManager>(m =>
        {
            m.popupEvent = _channel;
            m.requestHolds = [new InterfaceObject<IPopupRequestHold>(_hold)];
        });
        root.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The lookup gets a new scene object that shares only its name with the popup's own, so popups
    /// are found by name and the four names must stay distinct.
    /// </summary>
    private Packs.Popup.Popup Popup(string name) => _manager.GetPopup(new SceneObject(name))!;

    private string[] Showing => [.. _manager.GetShowingPopup.Select(p => p.SceneObject.Name)];

    private void CloseAndStep(string name)
    {
        Popup(name).Close();
        _host.Step();
    }

    [Fact]
    public void Requests_open_one_at_a_time_in_the_order_asked_each_once_the_one_before_has_closed()
    {
        // One request goes through the channel and two straight to the manager, yet they share one
        // queue: Rate opens at once, which leaves two waiting.
        _channel.RequestPopup(Popup("Rate").SceneObject);
        _manager.RequestPopup(Popup("Invite"));
        _manager.RequestPopup(Popup("Offer"));

        Assert.Equal(["Rate"], Showing);
        Assert.Equal(2, _manager.WaitingRequestCount);
        _host.Step(3);
        Assert.Equal(["Rate"], Showing);

        CloseAndStep("Rate");
        Assert.Equal(["Invite"], Showing);
        CloseAndStep("Invite");
        Assert.Equal(["Offer"], Showing);
        CloseAndStep("Offer");
        Assert.Empty(Showing);
        Assert.Equal(["Rate", "Invite", "Offer"], _opened);
    }

    [Fact]
    public void Two_requests_for_one_popup_each_open_it_with_what_they_were_made_with()
    {
        var shown = new List<string>();
        var offer = Popup("Offer");
        // The callback takes the place of the plain opening, so it has to call Open itself; the
        // second must not run until the first showing has closed.
        _manager.RequestPopup(offer, () => { shown.Add("kraft"); offer.Open(); });
        _manager.RequestPopup(offer, () => { shown.Add("night"); offer.Open(); });

        Assert.Equal(["kraft"], shown);
        CloseAndStep("Offer");
        Assert.Equal(["kraft", "night"], shown);
        Assert.Equal(["Offer"], Showing);
    }

    [Fact]
    public void A_request_that_opens_nothing_lets_the_next_one_through_at_once()
    {
        var rate = (PopupAskRate)Popup("Rate");
        // With the rated flag set, Rate's turn passes without a popup, so Invite must open in the
        // same step.
        rate.rated!.Value = true;
        _manager.RequestPopup(Popup("Settings")); // asked as a request here, to have one on screen
        _manager.RequestPopup(rate);
        _manager.RequestPopup(Popup("Invite"));

        CloseAndStep("Settings");

        Assert.Equal(["Invite"], Showing);
        Assert.Equal(0, _manager.WaitingRequestCount);
    }

    [Fact]
    public void What_the_player_opens_is_not_held_back_and_the_requests_wait_for_it()
    {
        _manager.RequestPopup(Popup("Rate"));
        _manager.RequestPopup(Popup("Invite"));

        _channel.ShowPopup(Popup("Settings").SceneObject); // over the request on screen
        Assert.Equal(["Settings", "Rate"], Showing); // registration order

        // Invite stays queued after this because Settings is still open, although the popup that
        // was itself a request has closed.
        CloseAndStep("Rate");
        Assert.Equal(["Settings"], Showing);
        CloseAndStep("Settings");
        Assert.Equal(["Invite"], Showing);
    }

    [Fact]
    public void Requests_wait_while_a_hold_holds_and_open_in_order_in_the_frame_after_it_lets_go()
    {
        _hold.holds = true;
        _manager.RequestPopup(Popup("Rate"));
        _manager.RequestPopup(Popup("Invite"));
        _host.Step(5);
        Assert.Empty(Showing);

        _channel.ShowPopup(Popup("Settings").SceneObject);
        Assert.Equal(["Settings"], Showing);
        CloseAndStep("Settings");
        Assert.Empty(Showing);

        _hold.holds = false;
        _host.Step();
        Assert.Equal(["Rate"], Showing);
        Assert.Equal(1, _manager.WaitingRequestCount);
    }

    [Fact]
    public void A_hold_that_is_gone_holds_nothing()
    {
        _hold.holds = true;
        // The hold's flag is still true and the manager's list still refers to it, so the test
        // passes only if a destroyed hold is ignored.
        EngineObject.DestroyImmediate(_hold.SceneObject);

        _manager.RequestPopup(Popup("Rate"));

        Assert.Equal(["Rate"], Showing);
    }

    /// <summary>A hold the test switches.</summary>
    public sealed class Hold : Component, IPopupRequestHold
    {
        public bool holds;

        public bool HoldsRequests => holds;
    }
}
