/*
 * Checks what Instantiate copies, what it redirects to the copy and what it leaves behind. Each
 * test builds a small template, often with a second object outside it, clones it and compares the
 * two. References into the template must lead to the matching part of the clone, while references
 * to other objects stay as they are. The small components at the end hold one field for each kind
 * of case.
 */
using Crease.Engine.Headless;

namespace Crease.Engine.Tests.Scene;

public sealed class CloneTests : IDisposable
{
    /// <summary>
    /// Created with the test instance, so a host is running before a test makes its first object,
    /// and shut down after the test.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void References_inside_the_clone_point_at_the_clones_and_references_outside_stay()
    {
        var outside = new SceneObject("Outside").AddComponent<Holder>();
        var template = new SceneObject("Template");
        var child = new SceneObject("Child");
        child.Transform.SetParent(template.Transform);
        var childHolder = child.AddComponent<Holder>();
        // The holder refers to its own child, to an outside object, and to both through a list, a
        // nested class and a private field, so each route is tested in one clone.
        var holder = template.AddComponent<Holder>(h =>
        {
            h.inside = childHolder;
            h.outside = outside;
            h.insideTransform = child.Transform;
            h.list = [childHolder, outside];
            h.settings = new Settings { target = childHolder, speed = 3 };
            h.SetSecret(childHolder);
        });

        // Cloning a component copies the whole object it sits on, children included, and returns
        // the matching component of the copy.
        var clone = EngineObject.Instantiate(holder);
        var clonedChild = clone.Transform.GetChild(0);

        Assert.Equal("Template(Clone)", clone.SceneObject.Name);
        Assert.Same(clonedChild.SceneObject.GetComponent<Holder>(), clone.inside);
        Assert.Same(clonedChild, clone.insideTransform);
        Assert.Same(outside, clone.outside);
        Assert.Equal([clone.inside!, outside], clone.list);
        // The list and the settings must be new instances; if they were shared, a change to the
        // clone would reach the template.
        Assert.NotSame(holder.list, clone.list);
        Assert.NotSame(holder.settings, clone.settings);
        Assert.Same(clone.inside, clone.settings!.target);
        Assert.Equal(3, clone.settings.speed);
        // The field is private, so it is copied because of its EditorField attribute.
        Assert.Same(clone.inside, clone.Secret);
        Assert.Null(clone.runtimeOnly); // not an editor-stored kind: keeps its constructor value
    }

    [Fact]
    public void Editor_event_bindings_follow_the_clone_and_runtime_listeners_stay_behind()
    {
        var outside = new SceneObject("Counter").AddComponent<Holder>();
        var template = new SceneObject("Button");
        var target = template.AddComponent<Holder>();
        var button = template.AddComponent<Clicker>();
        // The target is passed apart from the action, which takes it as an argument. That lets the
        // clone swap in its own Holder for the first binding and keep the outside one for the
        // second.
        button.onClick.Bind(target, h => h.clicks++);
        button.onClick.Bind(outside, h => h.clicks++);
        var listenerCalls = 0;
        // This listener closes over a local and names no target; it belongs to the template's
        // event alone and is not carried over.
        button.onClick.AddListener(() => listenerCalls++);

        var clone = EngineObject.Instantiate(button);
        clone.onClick.Invoke();

        Assert.Equal(0, target.clicks);
        Assert.Equal(1, clone.GetComponent<Holder>()!.clicks);
        Assert.Equal(1, outside.clicks);
        Assert.Equal(0, listenerCalls);
    }

    [Fact]
    public void A_binding_whose_target_no_longer_exists_is_skipped()
    {
        var target = new SceneObject("Target").AddComponent<Holder>();
        var button = new SceneObject("Button").AddComponent<Clicker>();
        button.onClick.Bind(target, h => h.clicks++);
        // The destroyed component is still a reachable C# object, so its counter can be read
        // afterwards to show that the binding did not run.
        EngineObject.DestroyImmediate(target.SceneObject);
        button.onClick.Invoke();
        Assert.Equal(0, target.clicks);
    }

    [Fact]
    public void A_clone_of_an_inactive_template_placed_under_an_active_parent_wakes_with_its_fields_set()
    {
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var template = new SceneObject("Level");
        // Placed under the inactive parent before the component is added, so the template's Awake
        // does not run and its seenInAwake stays 0. The 42 in the clone can then only come from
        // the clone's own Awake, after its fields were copied.
        template.Transform.SetParent(templates.Transform);
        template.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        template.AddComponent<AwakeReader>(r => r.value = 42);
        var parent = new SceneObject("Parent");

        var clone = EngineObject.Instantiate(template, parent.Transform);

        Assert.Equal(42, clone.GetComponent<AwakeReader>()!.seenInAwake);
        Assert.Equal(0, template.GetComponent<AwakeReader>()!.seenInAwake);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        // The local position is carried over as it stands under the new parent.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), clone.Transform.LocalPosition);
    }

    [Fact]
    public void A_renderer_clone_keeps_the_property_block_and_sorting_order_of_its_template()
    {
        var template = new SceneObject("Sprite");
        var renderer = template.AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Fade", 0.5f);
        renderer.SetPropertyBlock(block);
        renderer.SortingOrder = 7;

        var clone = EngineObject.Instantiate(renderer);

        // Set by name and read by id: PropertyToID must lead to the same entry.
        Assert.Equal(0.5f, clone.PropertyBlock.GetFloat(Shader.PropertyToID("_Fade")));
        Assert.Equal(7, clone.SortingOrder);
        // The clone needs a block of its own, or later changes to one renderer's properties would
        // show on the other.
        Assert.NotSame(renderer.PropertyBlock, clone.PropertyBlock);
    }

    [Fact]
    public void Instance_ids_are_unique_and_a_destroyed_template_cannot_be_cloned()
    {
        var template = new SceneObject("T");
        var clone = EngineObject.Instantiate(template);
        Assert.NotEqual(template.InstanceId, clone.InstanceId);
        EngineObject.DestroyImmediate(template);
        // Cloning a destroyed object throws rather than giving null or an empty copy.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(template));
    }

    public sealed class Holder : Component
    {
        public Holder? inside;
        public Holder? outside;
        public Transform? insideTransform;
        public List<Holder> list = [];
        public Settings? settings;
        public Dictionary<string, int>? runtimeOnly;
        public int clicks;

        [EditorField]
        private Holder? _secret;

        public Holder? Secret => _secret;

        public void SetSecret(Holder value)
        {
            _secret = value;
            // Makes the template's dictionary non-null, so a null in the clone proves that it was
            // not copied.
            runtimeOnly = [];
        }
    }

    /// <summary>
    /// A plain class, not a component: the clone gets its own instance, with the reference inside
    /// it redirected as well.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public Holder? target;
        public int speed;
    }

    public sealed class Clicker : Component
    {
        public EditorEvent onClick = new();
    }

    public sealed class AwakeReader : Component
    {
        public int value;
        /// <summary>
        /// Records what the field held at the moment of waking, which shows whether values were set
        /// before Awake ran.
        /// </summary>
        public int seenInAwake;

        protected override void Awake() => seenInAwake = value;
    }
}
