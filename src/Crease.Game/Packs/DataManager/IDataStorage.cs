namespace Packs.DataManager;

/// <summary>A keyed store of saved values kept in memory and written to its save file when told to.</summary>
/// <remarks>Main thread only. No operation throws: failures are log lines, and reads fall back to the given default.</remarks>
public interface IDataStorage
{
    /// <summary>Writes the data to its file when <paramref name="forceSave"/> is true or something was set since the last write.</summary>
    void SaveData(bool forceSave);

    /// <summary>Loads the file into memory unless that already happened.</summary>
    void LoadData();

    /// <summary>Deletes the save file; the values in memory stay and the next save writes them back.</summary>
    void DeleteAllData();

    /// <summary>Removes one key; an absent key is no error.</summary>
    void DeleteData(string key);

    /// <summary>The value under <paramref name="dataKey"/>; on a miss <paramref name="defaultValue"/> is stored there and returned.</summary>
    T GetData<T>(string dataKey, T defaultValue);

    /// <summary>Puts <paramref name="data"/> under <paramref name="key"/>, replacing any earlier value.</summary>
    void SetData(string key, object? data);

    /// <summary>Puts the plain value <paramref name="data"/> under <paramref name="key"/>; storages that can, do it without boxing the value anew each time.</summary>
    void SetData<T>(string key, T data)
        where T : struct
        => SetData(key, (object)data);
}
