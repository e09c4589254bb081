/*
 * Pins the order in which component hooks run as scene objects are created, stepped, disabled,
 * reactivated and destroyed. xUnit builds a new instance for each test, so the field initialiser
 * gives it a fresh host before the test body makes a scene object, and Dispose ends that host.
 * Probes made through Add write lines such as "p.Awake" into the shared journal. Tests step frames
 * by hand and clear the journal between phases, so that an assertion covers only what came after.
 */
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Scene;

public sealed class HookOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The callback runs before Awake, so journal and label are set by the time the first hook
    /// writes its line.
    /// </summary>
    private Probe Add(SceneObject obj, string label) => obj.AddComponent<Probe>(p =>
    {
        p.journal = _journal;
        p.label = label;
    });

    [Fact]
    public void A_component_lives_through_awake_enable_start_update_disable_destroy_in_that_order()
    {
        var obj = new SceneObject("Thing");
        var probe = Add(obj, "p");
        Assert.Equal(["p.Awake", "p.OnEnable"], _journal);

        _host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], _journal);

        _journal.Clear();
        EngineObject.Destroy(obj);
        Assert.True(EngineObject.Exists(probe)); // until the end of the frame
        // An object marked for destruction still gets this frame's Update; its disable and destroy
        // hooks follow at the end of the frame.
        _host.Step();
        Assert.Equal(["p.Update", "p.OnDisable", "p.OnDestroy"], _journal);
        Assert.False(EngineObject.Exists(probe));
        Assert.False(EngineObject.Exists(obj));
    }

    [Fact]
    public void Fields_set_by_the_configure_callback_are_in_place_before_awake()
    {
        var obj = new SceneObject();
        string? seen = null;
        // Awake runs inside AddComponent, so both assignments must come first: with onAwake still
        // null, seen would stay null.
        obj.AddComponent<ConfiguredProbe>(p =>
        {
            p.setting = "from the editor";
            p.onAwake = s => seen = s;
        });
        Assert.Equal("from the editor", seen);
    }

    [Fact]
    public void Updates_run_in_creation_order_and_a_component_added_during_a_frame_starts_in_the_next()
    {
        var obj = new SceneObject();
        Add(obj, "a");
        Add(new SceneObject(), "b");
        // Uses up the Start calls of a and b, so that the next frame's journal shows only that of
        // c.
        _host.Step();
        _journal.Clear();

        // Awake and OnEnable run inside this call, while Start waits for the next Step and comes
        // before the updates there. c shares its object with a but still updates after b, so the
        // order follows the creation of components, not of objects.
        Add(obj, "c");
        _host.Step();
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "a.Update", "b.Update", "c.Update"], _journal);
    }

    [Fact]
    public void Objects_under_an_inactive_parent_are_templates_that_wake_only_when_activated()
    {
        var templates = new SceneObject("Templates");
        // The parent is inactive before the probe is added below it, which holds Awake back.
        // SetActive(true) later runs Awake and OnEnable at once, without a Step; Start is missing
        // from the journal because no frame is stepped while the item is active.
        templates.SetActive(false);
        var item = new SceneObject("Item");
        item.Transform.SetParent(templates.Transform);
        Add(item, "t");
        _host.Step(3);
        Assert.Empty(_journal);

        templates.SetActive(true);
        Assert.Equal(["t.Awake", "t.OnEnable"], _journal);
        templates.SetActive(false);
        Assert.Equal(["t.Awake", "t.OnEnable", "t.OnDisable"], _journal);
    }

    [Fact]
    public void Disabling_a_component_stops_its_update_but_not_its_object()
    {
        var probe = Add(new SceneObject(), "p");
        _host.Step();
        _journal.Clear();
        // Setting Enabled runs the hook at once. Start ran in the first step and is not repeated
        // when the component is enabled again.
        probe.Enabled = false;
        _host.Step(2);
        probe.Enabled = true;
        _host.Step();
        Assert.Equal(["p.OnDisable", "p.OnEnable", "p.Update"], _journal);
    }

    [Fact]
    public void Destroy_immediate_runs_the_hooks_at_once_children_included()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        Add(parent, "parent");
        Add(child, "child");
        _journal.Clear();

        // The hooks run in two passes over the subtree, parent before child in each, so both
        // OnDisable calls come before the first OnDestroy.
        EngineObject.DestroyImmediate(parent);
        Assert.Equal(["parent.OnDisable", "child.OnDisable", "parent.OnDestroy", "child.OnDestroy"], _journal);
        Assert.False(EngineObject.Exists(child));
        Assert.DoesNotContain(parent.Transform, _host.Runtime.RootTransforms);
    }

    [Fact]
    public void A_component_that_never_woke_gets_no_destroy_hook()
    {
        var templates = new SceneObject();
        templates.SetActive(false);
        Add(templates, "sleeping");
        EngineObject.DestroyImmediate(templates);
        Assert.Empty(_journal);
    }

    [Fact]
    public void Misuse_of_a_destroyed_object_throws_with_its_name()
    {
        var obj = new SceneObject("Gone");
        EngineObject.DestroyImmediate(obj);
        // The message quotes the name, so it must still be readable after the object is destroyed.
        var error = Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Probe>());
        Assert.Contains("'Gone'", error.Message);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_frame_goes_on()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // Created first, so its Update throws before the probe's turn; the probe's entry then
            // proves that the loop went on. One frame gives exactly one logged error.
            new SceneObject("Broken").AddComponent<Thrower>();
            Add(new SceneObject(), "after");
            _host.Step();
            Assert.Contains("after.Update", _journal);
            Assert.Equal(1, log.Count(LogLevel.Error));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Component_lookups_search_the_object_its_parents_and_its_children()
    {
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle");
        var leaf = new SceneObject("Leaf");
        middle.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(middle.Transform);
        var top = root.AddComponent<TaskRunner>();
        var bottom = leaf.AddComponent<Thrower>();

        Assert.Same(top, leaf.GetComponentInParent<TaskRunner>());
        Assert.Same(bottom, root.GetComponentInChildren<Thrower>());
        Assert.Null(leaf.GetComponent<TaskRunner>());
        // An inactive object is skipped by the search unless includeInactive is set, though its
        // component still exists.
        leaf.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Thrower>());
        Assert.Same(bottom, root.GetComponentInChildren<Thrower>(includeInactive: true));
    }

    private sealed class ConfiguredProbe : Component
    {
        public string setting = "";
        public Action<string>? onAwake;

        protected override void Awake() => onAwake?.Invoke(setting);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}
