namespace Crease.Engine;

/// <summary>A named data object shared by reference that lives for the whole run: services, settings, channels.</summary>
/// <remarks>Its <see cref="OnEnable"/> runs once, right after it is created and configured. Shared assets are never destroyed.</remarks>
public abstract class SharedAsset : EngineObject
{
    /// <summary>Creates an asset, lets <paramref name="configure"/> set its fields, then calls <see cref="OnEnable"/>.</summary>
    public static T Create<T>(string name, Action<T>? configure = null) where T : SharedAsset, new()
    {
        var asset = new T { Name = name };
        configure?.Invoke(asset);
        EngineRuntime.Current.RegisterAsset(asset);
        asset.OnEnable();
        return asset;
    }

    /// <summary>Called once when the asset is created (as when an engine loads it). Main thread.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called when the run ends. Main thread.</summary>
    protected internal virtual void OnDisable()
    {
    }

    internal override void DestroyNow() =>
        Log.Warning($"Shared asset '{Name}' was asked to be destroyed; shared assets live for the whole run.");
}
