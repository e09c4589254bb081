/*
 * Builds a real saved bool object on top of a private dictionary storage, so vibration tests can
 * flip the switch without touching disk. Create wires the storage and key first and assigns the
 * value last, because the write goes through that storage.
 */
using Crease.Engine;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.Game.Tests.Vibration;

/// <summary>A saved vibration switch over a storage that keeps its values in memory.</summary>
internal static class VibrationSwitch
{
    public static SavedDataBoolObject Create(bool on)
    {
        var storage = SharedAsset.Create<MemoryStorage>("Settings");
        var saved = SharedAsset.Create<SavedDataBoolObject>("Vibration", s =>
        {
            s.sourceData = new InterfaceObject<IDataStorage>(storage);
            s.dataKey = "VibrationOn";
            s.defaultValue = true;
        });
        saved.Value = on;
        return saved;
    }

    private sealed class MemoryStorage : SharedAsset, IDataStorage
    {
        private readonly Dictionary<string, object?> _values = [];

        /// <summary>
        /// Values live only in the dictionary, so there is nothing to write out or read back.
        /// </summary>
        public void SaveData(bool forceSave)
        {
        }

        public void LoadData()
        {
        }

        public void DeleteAllData()
        {
        }

        public void DeleteData(string key) => _values.Remove(key);

        public T GetData<T>(string dataKey, T defaultValue)
        {
            if (_values.TryGetValue(dataKey, out var value) && value is T typed)
                return typed;
            // A missing key, or a value that isn't a T, is replaced by the default, so later reads
            // find the default stored.
            _values[dataKey] = defaultValue;
            return defaultValue;
        }

        public void SetData(string key, object? data) => _values[key] = data;
    }
}
