namespace PoolerPack;

/// <summary>Clones views once from their templates and hands hidden ones out again; one store per template.</summary>
/// <remarks>
/// A plain object owned by the component that uses it. It never destroys a clone: hiding is deactivating.
/// Main thread only.
/// </remarks>
public sealed class Pooler
{
    private readonly Dictionary<int, PoolerStore> _dict = [];
    private readonly List<PoolerStore> _storesInOrder = [];

    /// <summary>Number of stores made so far, one per template asked for.</summary>
    public int StoreCount => _storesInOrder.Count;

    /// <summary>A hidden or new clone of <paramref name="template"/>, moved under <paramref name="parent"/>; null when the template is missing.</summary>
    public T? GetObj<T>(T? template, Transform? parent) where T : class, IObjPooler
    {
        if (!IsPresent(template))
            return null;
        var store = GetPooler(template.SceneObject.InstanceId);
        return store.GetObj(template, parent) as T;
    }

    /// <summary>Hides every clone of every template, store by store in the order the stores were made.</summary>
    public void InActiveAll()
    {
        for (var i = 0; i < _storesInOrder.Count; i++)
            _storesInOrder[i].InactiveAll();
    }

    /// <summary>The store for a template's scene object id, made on first use.</summary>
    public PoolerStore GetPooler(int id)
    {
        if (!_dict.TryGetValue(id, out var store))
        {
            store = new PoolerStore();
            _dict.Add(id, store);
            _storesInOrder.Add(store);
        }
        return store;
    }

    /// <summary>False for no template and for one whose object no longer exists.</summary>
    internal static bool IsPresent([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] IObjPooler? template)
        => template is not null && (template is not EngineObject engineObject || EngineObject.Exists(engineObject))
           && EngineObject.Exists(template.SceneObject);
}
