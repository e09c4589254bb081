/*
 * Takes the place of a file storage in tests: each interface call appends its name and argument to
 * Calls, and the keyed ones then go on to the in-memory Data.
 */
using Crease.Engine;
using Packs.DataManager;
using Packs.DataManager.BaseDataStorage;

namespace Crease.Game.Tests.DataManager;

/// <summary>An in-memory storage that records the calls it gets, in order.</summary>
public sealed class RecordingStorage : SharedAsset, IDataStorage
{
    /// <summary>
    /// Tests reach into Data directly to plant or check values without adding to Calls.
    /// </summary>
    public DataDict Data { get; } = new();

    public List<string> Calls { get; } = [];

    public void SaveData(bool forceSave) => Calls.Add($"SaveData({forceSave})");

    public void LoadData() => Calls.Add("LoadData");

    /// <summary>
    /// Only recorded; Data keeps its entries.
    /// </summary>
    public void DeleteAllData() => Calls.Add("DeleteAllData");

    public void DeleteData(string key)
    {
        Calls.Add($"DeleteData({key})");
        Data.DeleteData(key);
    }

    public T GetData<T>(string dataKey, T defaultValue)
    {
        Calls.Add($"GetData({dataKey})");
        return Data.GetData(dataKey, defaultValue);
    }

    public void SetData(string key, object? data)
    {
        Calls.Add($"SetData({key})");
        Data.SetData(key, data);
    }
}
