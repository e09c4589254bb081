namespace Crease.Engine;

/// <summary>An object in the scene: a name, an active flag, a transform and the components attached to it.</summary>
/// <remarks>
/// Components get <c>Awake</c> the first time their object is active in the hierarchy, and <c>OnEnable</c> /
/// <c>OnDisable</c> each time it becomes active or inactive there. An object under an inactive parent is a
/// template: nothing on it runs until it is cloned or activated.
/// </remarks>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>Creates an active object at the root of the scene.</summary>
    public SceneObject(string name = "Object") : this(name, new Transform())
    {
    }

    /// <summary>Creates an active object whose placement is <paramref name="transform"/> (a UI rectangle, say).</summary>
    public SceneObject(string name, Transform transform)
    {
        Name = name;
        Transform = transform;
        transform.SceneObject = this;
        EngineRuntime.Current.AddRoot(transform);
        ActiveInHierarchy = true;
    }

    /// <summary>Creates a detached, inactive-in-hierarchy object for a clone; the cloner places it.</summary>
    internal SceneObject(string name, Transform transform, bool activeSelf)
    {
        Name = name;
        Transform = transform;
        transform.SceneObject = this;
        _activeSelf = activeSelf;
    }

    /// <summary>This object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Sets the active flag; activating runs Awake / OnEnable below, deactivating runs OnDisable and stops tasks.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed("change the active flag of");
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    /// <param name="configure">Sets the component's fields before its <c>Awake</c>, as an editor would.</param>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        ThrowIfDestroyed($"add {typeof(T).Name} to");
        var component = new T();
        Attach(component);
        configure?.Invoke(component);
        if (ActiveInHierarchy)
            component.Activate();
        return component;
    }

    /// <summary>Adds a component of a type known only at run time.</summary>
    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed($"add {type.Name} to");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        if (ActiveInHierarchy)
            component.Activate();
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
                return match;
        }
        return null;
    }

    /// <summary>Like <see cref="GetComponent{T}"/>, as a try-pattern.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy)
                continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    /// <summary>Adds every <typeparamref name="T"/> on this object and below it, depth first, to <paramref name="results"/>, without allocating.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.CollectInChildren(results, includeInactive);
    }

    internal void Attach(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
        EngineRuntime.Current.Register(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
            return;
        ActiveInHierarchy = now;
        if (now)
        {
            for (var i = 0; i < _components.Count; i++)
                _components[i].Activate();
        }
        else
        {
            for (var i = 0; i < _components.Count; i++)
                _components[i].Deactivate();
        }
        if (Transform.ChildCount == 0)
            return;
        // A hook above may reorder or reparent children; walk the children as they were.
        foreach (var child in Transform.Children.ToArray())
        {
            if (child.Parent == Transform)
                child.SceneObject.RefreshActiveInHierarchy();
        }
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        // Disable the whole subtree first, then destroy it, parents before children.
        if (ActiveInHierarchy)
        {
            _activeSelf = false;
            RefreshActiveInHierarchy();
        }
        DestroySubtree();
        Transform.DetachForDestroy();
    }

    private void DestroySubtree()
    {
        for (var i = 0; i < _components.Count; i++)
            _components[i].DestroyOwned();
        IsDestroyed = true;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            child.ActiveInHierarchy = false;
            child.DestroySubtree();
        }
    }

    private void ThrowIfDestroyed(string action)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot {action} '{Name}': the object no longer exists.");
    }
}
