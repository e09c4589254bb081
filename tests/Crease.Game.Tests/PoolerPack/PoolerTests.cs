/*
 * Tests the object pool by itself and through the fold line generator that draws with it. A pool
 * keeps one store per template: a request returns a hidden object from that store or clones a new
 * one. The caller has to activate what it gets, and hiding everything makes the objects available
 * again. The tests follow that cycle by identity and by count.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.SplitLineView;
using PoolerPack;

namespace Crease.Game.Tests.Pooling;

public sealed class PoolerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Transform _parent = new SceneObject("List").Transform;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_missing_template_gives_nothing_and_makes_no_store()
    {
        var pooler = new Pooler();
        var destroyed = Template("Gone");
        // The C# reference stays non-null after the engine object is destroyed, so this case is
        // separate from passing null.
        EngineObject.DestroyImmediate(destroyed.SceneObject);

        Assert.Null(pooler.GetObj<ObjPooler>(null, _parent));
        Assert.Null(pooler.GetObj(destroyed, _parent));
        Assert.Equal(0, pooler.StoreCount);
    }

    [Fact]
    public void Takes_clone_until_hidden_then_hand_out_the_hidden_ones_in_the_order_they_were_made()
    {
        var pooler = new Pooler();
        var template = Template("Item");

        var first = pooler.GetObj(template, _parent)!;
        // The first object has not been activated, yet it is not handed out again: a fresh clone
        // has the status DontKnow, and only Inactive ones are reused.
        var second = pooler.GetObj(template, _parent)!;
        Assert.NotSame(first, second);
        Assert.Equal(ObjPoolerStatus.DontKnow, first.PoolerStatus);
        Assert.Same(_parent, first.Transform.Parent);
        first.Active();

        // Only the first was activated, but both must end up hidden.
        pooler.InActiveAll();
        Assert.All(new[] { first, second }, o => Assert.Equal(ObjPoolerStatus.Inactive, o.PoolerStatus));
        Assert.All(new[] { first, second }, o => Assert.False(o.SceneObject.ActiveSelf));

        // Until it is activated, the same hidden object is handed out again.
        Assert.Same(first, pooler.GetObj(template, _parent));
        Assert.Same(first, pooler.GetObj(template, _parent));
        first.Active();
        Assert.Same(second, pooler.GetObj(template, _parent));
        second.Active();
        // Both earlier objects are active again, so the store has to grow to 3.
        var third = pooler.GetObj(template, _parent)!;
        Assert.NotSame(first, third);
        Assert.NotSame(second, third);
        Assert.Equal(3, pooler.GetPooler(template.SceneObject.InstanceId).Count);
    }

    [Fact]
    public void Identical_templates_get_stores_of_their_own_and_an_empty_pooler_hides_nothing()
    {
        var pooler = new Pooler();
        pooler.InActiveAll();
        // The two templates share a name, so only a key such as the instance id can keep their
        // stores apart.
        var a = Template("Item");
        var b = Template("Item");

        var fromA = pooler.GetObj(a, _parent)!;
        fromA.Active();
        var fromB = pooler.GetObj(b, _parent)!;
        fromB.Active();
        pooler.InActiveAll();

        Assert.Same(fromA, pooler.GetObj(a, _parent));
        Assert.Same(fromB, pooler.GetObj(b, _parent));
        Assert.Equal(1, pooler.GetPooler(a.SceneObject.InstanceId).Count);
        Assert.Equal(2, pooler.StoreCount);
    }

    [Fact]
    public void Redrawing_three_fold_lines_twice_keeps_three_strips()
    {
        var template = new SceneObject("Strip");
        template.SetActive(false);
        var filter = template.AddComponent<MeshFilter>();
        var strip = template.AddComponent<SplitLineView>(s => s.meshFilter = filter);
        var generator = new SceneObject("Lines").AddComponent<SplitLineViewGenerator>(g => g.template = strip);

        // The first round makes three strips and the second must reuse them. Without reuse the
        // generator would have 6 children.
        for (var round = 0; round < 2; round++)
        {
            generator.HideAll();
            for (var i = 0; i < 3; i++)
                generator.Get()!.Show(new Vector3(i, 0, 0), new Vector3(i, 1, 0));
            _host.Step();
        }

        Assert.Equal(3, generator.Transform.ChildCount);
        Assert.All(generator.Transform.Children, c => Assert.True(c.SceneObject.ActiveSelf));
    }

    private static ObjPooler Template(string name)
    {
        var obj = new SceneObject(name);
        // Switched off before the component is added, so the template itself never shows.
        obj.SetActive(false);
        return obj.AddComponent<ObjPooler>();
    }
}
