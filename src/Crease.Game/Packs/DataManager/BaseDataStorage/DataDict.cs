using System.Runtime.CompilerServices;

namespace Packs.DataManager.BaseDataStorage;

/// <summary>The whole content of one storage: text keys mapped to typed values.</summary>
/// <remarks>
/// Values are never converted between kinds: a value asked for as another kind than the stored one is an
/// error line (once per key until it is set again) and the caller gets its default, while the stored value stays untouched. Only the kinds of
/// <see cref="SavedValueKinds"/> are kept, so that every value can be written to a save file.
/// </remarks>
[Serializable]
public sealed class DataDict
{
    private readonly Dictionary<string, object?> _dict = [];

    // Keys whose value is a box this map made in SetData<T> and handed to no one else but its writers, so that
    // a value written again and again (a counter, every second) reuses its box instead of making a new one.
    private HashSet<string>? _ownBoxes;

    // Keys whose value of the wrong kind was reported: a value read every frame must not fill the log.
    private HashSet<string>? _reportedKinds;

    /// <summary>Number of keys.</summary>
    public int Count => _dict.Count;

    /// <summary>The keys and values, for writers and inspection.</summary>
    public IReadOnlyDictionary<string, object?> Entries => _dict;

    /// <summary>True when <paramref name="key"/> holds a value (an empty reference included).</summary>
    public bool ContainsKey(string key) => key is not null && _dict.ContainsKey(key);

    /// <summary>The value under <paramref name="dataKey"/> if it is a <typeparamref name="T"/>; on a miss <paramref name="defaultValue"/> is stored and returned.</summary>
    public T GetData<T>(string dataKey, T defaultValue)
    {
        if (dataKey is null)
        {
            Log.Error($"A saved {SavedValueKinds.Describe(typeof(T))} was asked for without a key.");
            return defaultValue;
        }
        if (_dict.TryGetValue(dataKey, out var stored))
        {
            if (stored is T typed)
            {
                if (!typeof(T).IsValueType)
                    _ownBoxes?.Remove(dataKey); // the caller now holds the box itself, so it must not change under them
                return typed;
            }
            if (stored is null && default(T) is null)
                return default!;
            if ((_reportedKinds ??= new HashSet<string>(StringComparer.Ordinal)).Add(dataKey))
                Log.Error($"Saved value \"{dataKey}\" is {SavedValueKinds.Describe(stored)}, not {SavedValueKinds.Describe(typeof(T))}; the default is used and the stored value kept.");
            return defaultValue;
        }
        if (defaultValue is not null && !SavedValueKinds.IsStorable(defaultValue.GetType()))
        {
            Log.Error($"Saved value \"{dataKey}\" cannot be kept: {SavedValueKinds.Describe(defaultValue)} is not a saved kind.");
            return defaultValue;
        }
        _dict[dataKey] = defaultValue;
        return defaultValue;
    }

    /// <summary>Puts <paramref name="data"/> under <paramref name="key"/>, replacing any earlier value; values of kinds that cannot be saved are refused with an error line.</summary>
    public void SetData(string key, object? data)
    {
        if (key is null)
        {
            Log.Error($"A saved {SavedValueKinds.Describe(data)} was given without a key.");
            return;
        }
        if (data is not null && !SavedValueKinds.IsStorable(data.GetType()))
        {
            Log.Error($"Saved value \"{key}\" cannot be kept: {SavedValueKinds.Describe(data)} is not a saved kind.");
            return;
        }
        _ownBoxes?.Remove(key);
        _reportedKinds?.Remove(key);
        _dict[key] = data;
    }

    /// <summary>Puts the plain value <paramref name="data"/> under <paramref name="key"/> like <see cref="SetData(string, object?)"/>, without a new box when the key already holds one this method made for a value of the same kind.</summary>
    public void SetData<T>(string key, T data)
        where T : struct
    {
        if (key is not null && _ownBoxes is not null && _ownBoxes.Contains(key) && _dict.TryGetValue(key, out var stored) && stored is T)
        {
            Unsafe.Unbox<T>(stored) = data;
            return;
        }
        object box = data;
        SetData(key!, box);
        if (key is not null && _dict.TryGetValue(key, out var kept) && ReferenceEquals(kept, box))
            (_ownBoxes ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);
    }

    /// <summary>Removes <paramref name="key"/>; an absent key is no error.</summary>
    public void DeleteData(string key)
    {
        if (key is null)
            return;
        _ownBoxes?.Remove(key);
        _reportedKinds?.Remove(key);
        _dict.Remove(key);
    }
}
