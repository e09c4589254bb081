namespace PoolerPack;

/// <summary>Every clone a pooler made from one template, in the order they were made.</summary>
public sealed class PoolerStore
{
    private readonly List<IObjPooler> _listObj = [];

    /// <summary>Number of clones made so far.</summary>
    public int Count => _listObj.Count;

    /// <summary>Takes an object as <see cref="GetObj(IObjPooler)"/> does and moves it under <paramref name="parent"/>, keeping its world placement.</summary>
    public IObjPooler? GetObj(IObjPooler? template, Transform? parent)
    {
        var obj = GetObj(template);
        obj?.SceneObject.Transform.SetParent(parent);
        return obj;
    }

    /// <summary>The first hidden clone, unchanged; or, when none is hidden, a new clone of the template.</summary>
    /// <remarks>
    /// A hidden clone stays hidden and <see cref="ObjPoolerStatus.Inactive"/> until the caller activates it, so
    /// two takes without an activation in between hand out the same object.
    /// </remarks>
    public IObjPooler? GetObj(IObjPooler? template)
    {
        if (!Pooler.IsPresent(template))
            return null;
        for (var i = 0; i < _listObj.Count; i++)
        {
            if (_listObj[i].PoolerStatus == ObjPoolerStatus.Inactive)
                return _listObj[i];
        }
        var clone = Clone(template);
        clone.PoolerStatus = ObjPoolerStatus.DontKnow;
        _listObj.Add(clone);
        return clone;
    }

    /// <summary>Hides every clone that is not hidden yet, including those never activated.</summary>
    public void InactiveAll()
    {
        for (var i = 0; i < _listObj.Count; i++)
        {
            if (_listObj[i].PoolerStatus != ObjPoolerStatus.Inactive)
                _listObj[i].Inactive();
        }
    }

    private static IObjPooler Clone(IObjPooler template)
    {
        // Cloning the component clones its whole scene object and hands back the clone of that very component.
        if (template is Component component)
            return (IObjPooler)EngineObject.Instantiate(component);
        var copy = EngineObject.Instantiate(template.SceneObject);
        return copy.GetComponent<IObjPooler>()
            ?? throw new InvalidOperationException($"Template '{template.SceneObject.Name}' carries no pooled view.");
    }
}
