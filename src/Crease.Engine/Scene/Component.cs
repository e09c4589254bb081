using System.Collections;

namespace Crease.Engine;

/// <summary>Behaviour attached to a scene object; the engine calls its hooks and runs its frame tasks.</summary>
/// <remarks>
/// Hook order for one component: <see cref="Awake"/> once, the first time its object is active in the
/// hierarchy; <see cref="OnEnable"/> whenever it becomes enabled and active; <see cref="Start"/> once, in the
/// frame after the first enable, before its first <see cref="Update"/>; <see cref="Update"/> each frame while
/// enabled; <see cref="OnDisable"/> when it stops being enabled and active; <see cref="OnDestroy"/> once when
/// destroyed, if it was ever awake. All hooks run on the main thread.
/// </remarks>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    internal bool IsAwake { get; set; }
    internal bool IsEnabledCalled { get; set; }
    internal bool IsStarted { get; set; }
    internal bool HasUpdate { get; set; }

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <inheritdoc/>
    public override string Name
    {
        get => SceneObject?.Name ?? "";
        set
        {
            if (SceneObject is not null)
                SceneObject.Name = value;
        }
    }

    /// <summary>The component's own enabled flag; it runs only while enabled and its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsDestroyed || SceneObject is null || !SceneObject.ActiveInHierarchy)
                return;
            if (value)
                CallEnable();
            else
                CallDisable();
        }
    }

    /// <summary>True while the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledCalled;

    /// <summary>The first component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first <typeparamref name="T"/> on this object or a parent.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>The first <typeparamref name="T"/> on this object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a frame task: it runs at once up to its first yield, then on later frames.</summary>
    /// <remarks>Tasks stop when the object is deactivated or destroyed, not when the component is disabled.</remarks>
    public FrameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || SceneObject is null || SceneObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot start a task on '{Name}': the object no longer exists.");
        if (!SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a task on '{Name}': the object is inactive.");
        return EngineRuntime.Current.Tasks.Start(this, routine);
    }

    /// <summary>Stops one task started by this component; a finished or null task is ignored.</summary>
    public void StopTask(FrameTask? task)
    {
        if (task is not null && task.Owner == this)
            task.Stop();
    }

    /// <summary>Stops every task started by this component.</summary>
    public void StopAllTasks() => EngineRuntime.Current.Tasks.StopAll(this);

    /// <summary>Called once when the component first becomes active in the hierarchy.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once, in the frame after the first enable, before the first Update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called once per frame while enabled, in creation order.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called each time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once when destroyed, if the component was ever awake.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called when the app is paused (true: the player left, the window closes or is minimised) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Called on a fresh clone, after its editor-set fields were copied from <paramref name="source"/> and before its Awake.</summary>
    /// <remarks>For state an editor stores that is not a plain field (a renderer's property block, say).</remarks>
    protected internal virtual void OnCloned(Component source)
    {
    }

    /// <summary>Called when the size of the UI rectangle of this object changes (the window was resized, say).</summary>
    protected internal virtual void OnRectTransformDimensionsChange()
    {
    }

    internal void Activate()
    {
        if (IsDestroyed)
            return;
        if (!IsAwake)
        {
            IsAwake = true;
            EngineRuntime.Current.Invoke(this, static c => c.Awake());
            if (IsDestroyed || !SceneObject.ActiveInHierarchy)
                return;
        }
        if (_enabled)
            CallEnable();
    }

    internal void Deactivate()
    {
        EngineRuntime.Current.Tasks.StopAll(this);
        if (IsEnabledCalled)
            CallDisable();
    }

    private void CallEnable()
    {
        if (IsEnabledCalled)
            return;
        IsEnabledCalled = true;
        if (!IsStarted)
            EngineRuntime.Current.QueueStart(this);
        EngineRuntime.Current.Invoke(this, static c => c.OnEnable());
    }

    private void CallDisable()
    {
        if (!IsEnabledCalled)
            return;
        IsEnabledCalled = false;
        EngineRuntime.Current.Invoke(this, static c => c.OnDisable());
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        Deactivate();
        DestroyOwned();
        SceneObject.RemoveComponent(this);
    }

    /// <summary>Destroys the component as part of its object, which is already inactive.</summary>
    internal void DestroyOwned()
    {
        if (IsDestroyed)
            return;
        EngineRuntime.Current.Tasks.StopAll(this);
        if (IsAwake)
            EngineRuntime.Current.Invoke(this, static c => c.OnDestroy());
        EngineRuntime.Current.Tasks.StopAll(this);
        IsDestroyed = true;
        EngineRuntime.Current.Unregister(this);
    }
}
