/*
 * Lets the stored sessions outlive a single launch in tests, since the save file object can be
 * handed from one storage to the next while the other keys last just as long as the dictionary.
 */
using Crease.Engine;
using Packs.DataManager;
using Packs.DataManager.BaseDataStorage;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.Game.Tests.Notifications;

/// <summary>A storage kept in memory that reads its sessions from a <see cref="SessionSaveFile"/> on first use and writes a copy back on every save.</summary>
public sealed class MemoryStorage : SharedAsset, IDataStorage
{
    private DataDict? _data;

    /// <summary>
    /// Has to be set before the first read of Data, because the sessions are loaded once and a
    /// later file is not read.
    /// </summary>
    public SessionSaveFile File { get; set; } = new();

    public DataDict Data
    {
        get
        {
            if (_data is null)
            {
                _data = new DataDict();
                if (File.Sessions is { } saved)
                    _data.SetData("Sessions", saved.ConvertAll(s => s.Clone()));
            }
            return _data;
        }
    }

    public void SaveData(bool forceSave)
    {
        // Cloned, so that later changes to the live sessions do not reach the file before the next
        // save.
        File.Sessions = Data.GetData<List<SessionData>?>("Sessions", null)?.ConvertAll(s => s.Clone());
        File.Writes++;
    }

    public void LoadData() => _ = Data;

    public void DeleteAllData() => File.Sessions = null;

    public void DeleteData(string key) => Data.DeleteData(key);

    public T GetData<T>(string dataKey, T defaultValue) => Data.GetData(dataKey, defaultValue);

    public void SetData(string key, object? data) => Data.SetData(key, data);
}
