/*
 * Tests the popup manager, which finds popups among its children, closes them at start, opens a
 * default and answers show requests sent over a shared channel. Most tests build a manager through
 * one helper that wires everything while the root is inactive and then switches it on, so the
 * start sequence runs with all fields set. Popups are opened directly or through the channel, and
 * the tests then check identity, sibling order, event counts and log lines.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using Packs.Popup;

namespace Crease.Game.Tests.Popup;

public sealed class PopupManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PopupEvent _channel = SharedAsset.Create<PopupEvent>("PopupEvent");

    public void Dispose() => _host.Dispose();

    private static T Child<T>(SceneObject parent, string name) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        return obj.AddComponent<T>();
    }

    /// <summary>A manager over the given children, built inactive and switched on as a scene load does.</summary>
    private PopupManager Manager(Action<SceneObject> addChildren, Func<SceneObject, Packs.Popup.Popup?>? pickDefault = null, Action? onChanged = null)
    {
        // Inactive while it is being built, so the change handler is attached before the manager
        // starts and the closes and opens of the start are counted too.
        var root = new SceneObject("Popups");
        root.SetActive(false);
        addChildren(root);
        var manager = root.AddComponent<PopupManager>(m =>
        {
            m.popupEvent = _channel;
            // Runs after the children were added, so the default can be looked up among them.
            m.defaultPopup = pickDefault?.Invoke(root);
            if (onChanged is not null)
                m.OnPopupShowChanged += onChanged;
        });
        root.SetActive(true);
        return manager;
    }

    [Fact]
    public void At_start_every_popup_closes_then_the_default_opens_and_children_without_a_popup_are_skipped()
    {
        var changes = 0;
        var manager = Manager(
            root =>
            {
                Child<PopupSetting>(root, "Settings");
                new SceneObject("Decoration").Transform.SetParent(root.Transform);
                Child<PopupSetting>(root, "Shop");
                Child<PopupSetting>(root, "Rate");
            },
            root => root.Transform.Find("Shop")!.SceneObject.GetComponent<PopupSetting>(),
            () => changes++);

        Assert.Equal(4, changes); // three closes, one open
        var showing = Assert.Single(manager.GetShowingPopup);
        Assert.Equal("Shop", showing.SceneObject.Name);
        // The manager registers itself with the channel at start, and this is how a show request
        // finds it.
        Assert.Same(manager, _channel.PopupManager);
        Assert.Equal("Shop", manager.Transform.GetChild(manager.Transform.ChildCount - 1).SceneObject.Name); // brought to the front
    }

    [Fact]
    public void A_template_shown_twice_through_the_channel_is_cloned_once_and_reopened()
    {
        var manager = Manager(_ => { });
        var templates = new SceneObject("Templates");
        // The template sits under an inactive parent outside the manager, so what shows afterwards
        // can only be a clone.
        templates.SetActive(false);
        var template = Child<PopupSetting>(templates, "Invite");

        _channel.ShowPopup(template.SceneObject);
        var clone = Assert.Single(manager.GetShowingPopup);
        clone.Close();
        _channel.ShowPopup(template.SceneObject);

        // The second request must find the closed clone and reopen it. A second clone would fail
        // this check and make the child count 2.
        Assert.Same(clone, Assert.Single(manager.GetShowingPopup));
        Assert.Equal("Invite", clone.SceneObject.Name);
        Assert.Same(manager.Transform, clone.Transform.Parent);
        Assert.Equal(1, manager.Transform.ChildCount);
    }

    [Fact]
    public void Lookups_return_the_first_match_by_name_or_by_type_and_log_when_a_type_is_missing()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            PopupSetting? first = null;
            var manager = Manager(root =>
            {
                first = Child<PopupSetting>(root, "Same");
                Child<PopupSetting>(root, "Same");
                Child<SpecialPopup>(root, "Special");
            });

            // The object passed in is a new one that only shares the name, so the match is by name
            // and not by identity. Of the two popups called "Same" the first child wins.
            Assert.Same(first, manager.GetPopup(new SceneObject("Same")));
            Assert.Same(first, manager.GetPopup<PopupSetting>());
            // Asking for a base type finds a popup of a derived type.
            Assert.IsType<SpecialPopup>(manager.GetPopup<BasePopup>());
            Assert.Null(manager.GetPopup<UnusedPopup>());
            Assert.Contains("Cannot Find PopupUnusedPopup", log.Messages);
            Assert.Null(manager.GetPopup(new SceneObject("No popup here")));
        }
        finally
        {
            // Runs even when an assertion fails, so the sink does not outlive the test.
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Opening_an_open_popup_brings_it_to_the_front_and_raises_the_events_again()
    {
        var changes = 0;
        var manager = Manager(root =>
        {
            Child<PopupSetting>(root, "A");
            Child<PopupSetting>(root, "B");
        }, onChanged: () => changes++);
        var a = manager.GetPopup<PopupSetting>()!;
        var opened = 0;
        a.EventOnOpen += () => opened++;
        // The manager's start has already closed both popups and raised changes, so the count
        // begins again from here.
        changes = 0;

        a.Open();
        a.Open();

        Assert.Equal(2, opened);
        Assert.Equal(2, changes);
        // Index 1 is the last of two children and so the front. "A" began at index 0.
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_show_request_with_no_manager_listening_does_nothing()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var gone = Manager(_ => { });
        // Having had a manager and lost it is the harder case, because the channel must not go on
        // using the destroyed one.
        EngineObject.DestroyImmediate(gone.SceneObject);
        var template = new SceneObject("Invite");
        template.SetActive(false);
        template.AddComponent<PopupSetting>();
        // Counted before the request, so a clone left at the root of the scene would be noticed.
        var roots = _host.Runtime.RootTransforms.Count;

        _channel.ShowPopup(template);
        _host.Step();

        Assert.Equal(roots, _host.Runtime.RootTransforms.Count);
        Assert.False(template.ActiveSelf);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Never added itself: it exists so that a lookup can ask for a base type and get the popup
    /// derived from it.
    /// </summary>
    public abstract class BasePopup : Packs.Popup.Popup;

    public sealed class SpecialPopup : BasePopup;

    /// <summary>
    /// Put under no manager, so looking it up has to fail and write the log line.
    /// </summary>
    public sealed class UnusedPopup : Packs.Popup.Popup;
}
