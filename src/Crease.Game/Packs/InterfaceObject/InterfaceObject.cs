namespace Packs.InterfaceObject;

/// <summary>An editor-set reference to an asset, scene object or component that its owner uses only through <typeparamref name="T"/>.</summary>
/// <remarks>
/// <see cref="Value"/> is resolved on every read, never cached: the target itself when it provides
/// <typeparamref name="T"/>; else, for a scene object, its first component that does; else empty, with an
/// error line in the log.
/// </remarks>
/// <typeparam name="T">The interface the owner needs.</typeparam>
[Serializable]
public sealed class InterfaceObject<T> : AbstractInterfaceObject where T : class
{
    public EngineObject? objTarget;

    public InterfaceObject()
    {
    }

    public InterfaceObject(EngineObject? target) => objTarget = target;

    /// <summary>The target as <typeparamref name="T"/>, or null (with an error line) when it is missing or provides no <typeparamref name="T"/>.</summary>
    public T? Value
    {
        get
        {
            var target = objTarget;
            if (!EngineObject.Exists(target))
            {
                Log.Error(typeof(T).Name + " cannot be null!");
                return null;
            }
            if (target is T provided)
                return provided;
            if (target is SceneObject sceneObject && sceneObject.GetComponent<T>() is { } component)
                return component;
            Log.Error($"Can't cast {target.GetType().FullName} to {typeof(T).FullName}");
            return null;
        }
    }
}
