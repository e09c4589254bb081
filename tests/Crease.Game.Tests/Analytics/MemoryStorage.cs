using Crease.Engine;
using Packs.DataManager;
using Packs.DataManager.BaseDataStorage;

namespace Crease.Game.Tests.Analytics;

/// <summary>A storage kept in a <see cref="DataDict"/> that a test may hand from one run to the next, as a save file would.</summary>
public sealed class MemoryStorage : SharedAsset, IDataStorage
{
    public DataDict data = new();

    public void SaveData(bool forceSave)
    {
    }

    public void LoadData()
    {
    }

    public void DeleteAllData()
    {
    }

    public void DeleteData(string key) => data.DeleteData(key);

    public T GetData<T>(string dataKey, T defaultValue) => data.GetData(dataKey, defaultValue);

    public void SetData(string key, object? data) => this.data.SetData(key, data);
}
