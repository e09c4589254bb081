using Crease.Engine;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.Game.Tests.DataManager;

public sealed class InterfaceObjectTests
{
    /// <summary>
    /// The operations do nothing because these tests compare which instance is returned and never
    /// store data.
    /// </summary>
    private sealed class StorageComponent : Component, IDataStorage
    {
        public void SaveData(bool forceSave)
        {
        }

        public void LoadData()
        {
        }

        public void DeleteAllData()
        {
        }

        public void DeleteData(string key)
        {
        }

        public T GetData<T>(string dataKey, T defaultValue) => defaultValue;

        public void SetData(string key, object? data)
        {
        }
    }

    /// <summary>
    /// Lacks the interface on purpose, for lookups that must skip it or fail on it.
    /// </summary>
    private sealed class PlainComponent : Component;

    [Fact]
    public void An_asset_that_provides_the_interface_is_returned_itself()
    {
        using var run = new EngineRun();
        var storage = SharedAsset.Create<RecordingStorage>("Main");

        Assert.Same(storage, new InterfaceObject<IDataStorage>(storage).Value);
        Assert.Empty(run.Logs.Entries);
    }

    [Fact]
    public void A_scene_object_resolves_to_its_first_component_that_provides_the_interface()
    {
        using var run = new EngineRun();
        var holder = new SceneObject("Holder");
        holder.AddComponent<PlainComponent>();
        var first = holder.AddComponent<StorageComponent>();
        // A second match is added so that the result depends on component order; the plain
        // component ahead of both must be passed over.
        holder.AddComponent<StorageComponent>();

        Assert.Same(first, new InterfaceObject<IDataStorage>(holder).Value);
    }

    [Fact]
    public void Empty_or_destroyed_targets_yield_null_with_the_cannot_be_null_line()
    {
        using var run = new EngineRun();
        var holder = new SceneObject("Gone");
        holder.AddComponent<StorageComponent>();
        // The reference below still holds a non-null object, but a destroyed one has to be treated
        // like an empty reference.
        EngineObject.DestroyImmediate(holder);

        Assert.Null(new InterfaceObject<IDataStorage>().Value);
        Assert.Null(new InterfaceObject<IDataStorage>(holder).Value);

        // Each read of Value logs its own line, so two reads give two.
        Assert.Equal(["IDataStorage cannot be null!", "IDataStorage cannot be null!"], run.Logs.Messages);
        Assert.All(run.Logs.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
    }

    [Fact]
    public void A_target_without_the_interface_yields_null_with_the_cast_line()
    {
        using var run = new EngineRun();
        var holder = new SceneObject("Holder");
        var plain = holder.AddComponent<PlainComponent>();
        var asset = SharedAsset.Create<SavedDataIntObject>("Level");

        // Covers the three kinds of target: a scene object with no matching component, a component
        // and an asset. The log names the type of the target itself, so the first line mentions
        // SceneObject and not the component on it.
        Assert.Null(new InterfaceObject<IDataStorage>(holder).Value);
        Assert.Null(new InterfaceObject<IDataStorage>(plain).Value);
        Assert.Null(new InterfaceObject<IDataStorage>(asset).Value);

        Assert.Equal(
        [
            "Can't cast Crease.Engine.SceneObject to Packs.DataManager.IDataStorage",
            $"Can't cast {typeof(PlainComponent).FullName} to Packs.DataManager.IDataStorage",
            "Can't cast Packs.DataManager.SavedDataIntObject to Packs.DataManager.IDataStorage",
        ], run.Logs.Messages);
    }

    [Fact]
    public void Resolution_is_not_cached()
    {
        using var run = new EngineRun();
        var holder = new SceneObject("Holder");
        var reference = new InterfaceObject<IDataStorage>(holder);
        // The failed lookup comes first deliberately: if null were remembered, the component added
        // next would never be found.
        Assert.Null(reference.Value);

        var added = holder.AddComponent<StorageComponent>();
        Assert.Same(added, reference.Value);
    }

    [Fact]
    public void A_cloned_owner_points_its_reference_at_the_cloned_target()
    {
        using var run = new EngineRun();
        var root = new SceneObject("Root");
        var storage = root.AddComponent<StorageComponent>();
        // The reference targets the scene object, not the component, so resolving it also needs a
        // component search on whichever root it points to.
        var owner = root.AddComponent<ReferenceOwner>(o => o.storage = new InterfaceObject<IDataStorage>(root));

        // Cloning one component brings along its scene object and the other components on it,
        // which is why the clone can find a storage of its own.
        var clone = EngineObject.Instantiate(owner);

        // The wrapper must be copied too. If both owners shared it, redirecting the clone's target
        // would redirect the original's as well.
        Assert.NotSame(owner.storage, clone.storage);
        Assert.Same(clone.GetComponent<StorageComponent>(), clone.storage.Value);
        // The original must keep resolving to its own storage after the cloning.
        Assert.Same(storage, owner.storage.Value);
    }

    private sealed class ReferenceOwner : Component
    {
        public InterfaceObject<IDataStorage> storage = new();
    }
}
