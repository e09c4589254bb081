namespace Crease.Engine;

/// <summary>Common part of editor events: bindings that name a target object and a call on it.</summary>
/// <remarks>
/// Bindings are scene data: when their owner is cloned they are copied and their targets remapped to the
/// clones. Plain runtime listeners are not scene data and are never cloned. A binding whose target no
/// longer exists is skipped.
/// </remarks>
public abstract class EditorEventBase
{
    /// <summary>The bound targets in call order, for inspection and cloning.</summary>
    public abstract IReadOnlyList<object> BoundTargets { get; }

    /// <summary>Number of bindings (not listeners).</summary>
    public int BindingCount => BoundTargets.Count;

    /// <summary>A copy with the same bindings, each target passed through <paramref name="map"/>, and no listeners.</summary>
    internal abstract EditorEventBase CloneRemapped(Func<object, object> map);

    private protected static bool TargetAlive(object target) => target is not EngineObject eo || !eo.IsDestroyed;
}

/// <summary>An editor event without an argument.</summary>
public sealed class EditorEvent : EditorEventBase
{
    private readonly List<(object Target, Action<object> Call)> _bindings = [];
    private readonly List<Action> _listeners = [];
    private Action[] _listenerSnapshot = [];
    private (object Target, Action<object> Call)[] _bindingSnapshot = [];
    private bool _dirty;

    /// <inheritdoc/>
    public override IReadOnlyList<object> BoundTargets => _bindings.ConvertAll(b => b.Target);

    /// <summary>Binds <paramref name="call"/> on <paramref name="target"/>, as the editor stores it.</summary>
    public void Bind<TTarget>(TTarget target, Action<TTarget> call) where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        _bindings.Add((target, t => call((TTarget)t)));
        _dirty = true;
    }

    /// <summary>Adds a runtime listener (never cloned).</summary>
    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes a runtime listener added before.</summary>
    public void RemoveListener(Action listener)
    {
        _dirty |= _listeners.Remove(listener);
    }

    /// <summary>Removes every runtime listener; bindings stay.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls the bindings in order, then the listeners.</summary>
    public void Invoke()
    {
        if (_dirty)
        {
            _bindingSnapshot = [.. _bindings];
            _listenerSnapshot = [.. _listeners];
            _dirty = false;
        }
        var bindings = _bindingSnapshot;
        for (var i = 0; i < bindings.Length; i++)
        {
            if (TargetAlive(bindings[i].Target))
                bindings[i].Call(bindings[i].Target);
        }
        var listeners = _listenerSnapshot;
        for (var i = 0; i < listeners.Length; i++)
            listeners[i]();
    }

    internal override EditorEventBase CloneRemapped(Func<object, object> map)
    {
        var clone = new EditorEvent();
        foreach (var (target, call) in _bindings)
            clone._bindings.Add((map(target), call));
        clone._dirty = true;
        return clone;
    }
}

/// <summary>An editor event with one argument.</summary>
public sealed class EditorEvent<T> : EditorEventBase
{
    private readonly List<(object Target, Action<object, T> Call)> _bindings = [];
    private readonly List<Action<T>> _listeners = [];
    private Action<T>[] _listenerSnapshot = [];
    private (object Target, Action<object, T> Call)[] _bindingSnapshot = [];
    private bool _dirty;

    /// <inheritdoc/>
    public override IReadOnlyList<object> BoundTargets => _bindings.ConvertAll(b => b.Target);

    /// <summary>Binds a call that receives the event's argument (a dynamic binding).</summary>
    public void Bind<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        _bindings.Add((target, (t, value) => call((TTarget)t, value)));
        _dirty = true;
    }

    /// <summary>Binds a call that ignores the argument (a static binding with its own values).</summary>
    public void Bind<TTarget>(TTarget target, Action<TTarget> call) where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        _bindings.Add((target, (t, _) => call((TTarget)t)));
        _dirty = true;
    }

    /// <summary>Adds a runtime listener (never cloned).</summary>
    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes a runtime listener added before.</summary>
    public void RemoveListener(Action<T> listener)
    {
        _dirty |= _listeners.Remove(listener);
    }

    /// <summary>Removes every runtime listener; bindings stay.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls the bindings in order, then the listeners, with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        if (_dirty)
        {
            _bindingSnapshot = [.. _bindings];
            _listenerSnapshot = [.. _listeners];
            _dirty = false;
        }
        var bindings = _bindingSnapshot;
        for (var i = 0; i < bindings.Length; i++)
        {
            if (TargetAlive(bindings[i].Target))
                bindings[i].Call(bindings[i].Target, value);
        }
        var listeners = _listenerSnapshot;
        for (var i = 0; i < listeners.Length; i++)
            listeners[i](value);
    }

    internal override EditorEventBase CloneRemapped(Func<object, object> map)
    {
        var clone = new EditorEvent<T>();
        foreach (var (target, call) in _bindings)
            clone._bindings.Add((map(target), call));
        clone._dirty = true;
        return clone;
    }
}
