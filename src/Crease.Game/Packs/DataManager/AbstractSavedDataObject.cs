using System.Globalization;
using Packs.InterfaceObject;

namespace Packs.DataManager;

/// <summary>A shared asset standing for one typed value kept in a storage under a text key.</summary>
/// <remarks>
/// Reads and writes go straight to the storage's memory; nothing touches a file here. Every write stores the
/// value and then tells <see cref="OnDataChanged"/> and <see cref="OnDataObjectChanged"/>, in that order,
/// even when the value did not change. A callback that throws is logged and the others still run.
/// </remarks>
/// <typeparam name="T">The kind of the value.</typeparam>
public abstract class AbstractSavedDataObject<T> : SharedAsset
{
    public InterfaceObject<IDataStorage> sourceData = new();
    public string dataKey = "";
    public T defaultValue = default!;

    private readonly List<Action> _onDataObjectChanged = [];
    private readonly List<Action<T>> _onDataChanged = [];

    /// <summary>Told after every write.</summary>
    public virtual event Action OnDataObjectChanged
    {
        add => _onDataObjectChanged.Add(value);
        remove => _onDataObjectChanged.Remove(value);
    }

    /// <summary>Told after every write, with the written value, before <see cref="OnDataObjectChanged"/>.</summary>
    public event Action<T> OnDataChanged
    {
        add => _onDataChanged.Add(value);
        remove => _onDataChanged.Remove(value);
    }

    /// <summary>The key in the storage: <see cref="dataKey"/>, or the asset's name when that is empty.</summary>
    public string DataKey => string.IsNullOrEmpty(dataKey) ? Name : dataKey;

    /// <summary>The stored value; a key never written yields (and from then on holds) <see cref="defaultValue"/>.</summary>
    public T Value
    {
        get
        {
            var storage = sourceData?.Value;
            if (storage is null)
                return Constrain(defaultValue);
            return Constrain(storage.GetData(DataKey, defaultValue));
        }
        set
        {
            var storage = sourceData?.Value;
            if (storage is null)
                return;
            value = Constrain(value);
            storage.SetData(DataKey, value);
            Notify(value);
        }
    }

    /// <summary>The current value as display text.</summary>
    public virtual string GetValueString() => Convert.ToString(Value, CultureInfo.InvariantCulture) ?? "";

    /// <summary>The current value, untyped.</summary>
    public virtual object? GetObjectValue() => Value;

    /// <summary>The value as this kind allows it, applied to every read and write; as it is by default.</summary>
    protected virtual T Constrain(T value) => value;

    private void Notify(T value)
    {
        foreach (var callback in _onDataChanged.ToArray())
            Run(() => callback(value));
        foreach (var callback in _onDataObjectChanged.ToArray())
            Run(callback);
    }

    private void Run(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Error($"A subscriber of saved value \"{DataKey}\" failed: {ex}");
        }
    }
}
