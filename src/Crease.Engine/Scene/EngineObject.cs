using System.Diagnostics.CodeAnalysis;

namespace Crease.Engine;

/// <summary>Base of everything the engine owns: scene objects, components, shared assets and run-time resources.</summary>
/// <remarks>
/// A destroyed object stays a valid C# reference but reports that it no longer exists; test references that
/// may have been destroyed with <see cref="Exists"/> before using them.
/// </remarks>
public abstract class EngineObject
{

    /// <summary>Creates the object with a fresh instance id.</summary>
    protected EngineObject()
    {
        InstanceId = RunContext.Current.NextInstanceId();
    }

    /// <summary>A number unique to this object for the whole run.</summary>
    public int InstanceId { get; }

    /// <summary>The object's name, as an editor would show it.</summary>
    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The "no longer exists" test: false for null and for destroyed objects.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Clones a scene object or component hierarchy under <paramref name="parent"/>.</summary>
    /// <remarks>
    /// New objects come from their constructors, then the editor-set fields are copied. References into the
    /// cloned hierarchy, editor-event bindings included, are remapped to the clones; references outside stay.
    /// When the clone is active in the hierarchy its components get <c>Awake</c> and <c>OnEnable</c> before
    /// this returns.
    /// </remarks>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(template, parent, worldPositionStays: false);

    /// <summary>Clones like <see cref="Instantiate{T}(T, Transform?)"/>, keeping the template's world placement.</summary>
    public static T Instantiate<T>(T template, Transform? parent, bool worldPositionStays) where T : EngineObject
        => Cloner.Instantiate(template, parent, worldPositionStays);

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        EngineRuntime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys the object at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.DestroyNow();
    }

    /// <summary>Does the work of destruction: hooks, detaching, releasing resources.</summary>
    internal virtual void DestroyNow() => IsDestroyed = true;

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({GetType().Name})";
}
