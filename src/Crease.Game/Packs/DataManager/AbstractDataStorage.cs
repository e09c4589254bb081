using Packs.DataManager.BaseDataStorage;

namespace Packs.DataManager;

/// <summary>A storage that keeps its values in memory and writes all of them to one file in the data directory.</summary>
/// <remarks>
/// The file is read the first time the data is needed (<see cref="LoadData"/>, a get, a set, a delete or a
/// save) and written only by <see cref="SaveData"/>. Writes replace the file in one step and keep the
/// content they replace as the last good copy, from which a damaged file is recovered. A file that exists
/// but cannot be read, or a <see cref="fileName"/> that is not a plain name in the data directory, leaves
/// the storage in memory for the run, so that its next save cannot write defaults over the player's
/// progress. No operation throws. Main thread only.
/// </remarks>
public abstract class AbstractDataStorage : SharedAsset, IDataStorage
{
    /// <summary>Longest save file that is read; anything longer is treated as damaged.</summary>
    public const long MaxFileLength = 256L * 1024 * 1024;

    public string fileName = "";

    private DataDict? _currentData;
    private bool _dataChanged = true;
    private string? _memoryOnlyReason;

    /// <summary>The save file's full path, for log lines and the development menu.</summary>
    public string DataPath => Path.Combine(Application.PersistentDataPath ?? "", fileName ?? "");

    /// <summary>The data in memory, read from the file first if this is its first use.</summary>
    public DataDict? CurrentData
    {
        get
        {
            _currentData ??= GetDataFromFile(DataPath);
            return _currentData;
        }
    }

    /// <summary>True when this run keeps the data in memory only and never writes the file.</summary>
    public bool IsMemoryOnly => _memoryOnlyReason is not null;

    public virtual void SaveData(bool forceSave)
    {
        if (!forceSave && !_dataChanged)
            return;
        var path = DataPath;
        var data = CurrentData ?? (_currentData = new DataDict());
        if (_memoryOnlyReason is not null)
        {
            Log.Warning($"{path} was not written: {_memoryOnlyReason}.");
            return;
        }
        try
        {
            WriteAllDataToFile(path, data);
        }
        catch (Exception ex)
        {
            Log.Error($"Could not save data to {path}: {ex.Message}");
            return;
        }
        _dataChanged = false;
        Log.Info("Saved Data:" + path);
    }

    public virtual void LoadData()
    {
        Log.Info("Call Load Data");
        if (CurrentData is null)
            Log.Warning("Call Loaded Current Data But It null!");
    }

    public virtual void DeleteAllData()
    {
        Log.Error("Deleted All Data From " + DataPath);
        if (DataFiles.IsPlainFileName(fileName) && !DataFiles.Delete(fileName))
            Log.Error($"{DataPath} could not be deleted.");
    }

    public virtual void DeleteData(string key) => CurrentData?.DeleteData(key);

    public virtual T GetData<T>(string dataKey, T defaultValue)
    {
        var data = CurrentData;
        return data is null ? defaultValue : data.GetData(dataKey, defaultValue);
    }

    public virtual void SetData(string key, object? data)
    {
        CurrentData?.SetData(key, data);
        _dataChanged = true;
    }

    /// <summary>Puts a plain value under <paramref name="key"/>; writing the same key again reuses the value's box, so a value written every second allocates nothing.</summary>
    public virtual void SetData<T>(string key, T data)
        where T : struct
    {
        CurrentData?.SetData(key, data);
        _dataChanged = true;
    }

    /// <summary>Development menu entry "Open Folder Store Data": shows the data directory in the desktop's file browser.</summary>
    public void OpenFolderStoreData()
    {
        if (Application.PersistentDataPath is { } directory)
            Application.OpenUrl(new Uri(Path.GetFullPath(directory) + Path.DirectorySeparatorChar).AbsoluteUri);
    }

    /// <summary>Reads the data of <paramref name="filePath"/> (which is <see cref="DataPath"/>); never throws.</summary>
    protected abstract DataDict? GetDataFromFile(string filePath);

    /// <summary>Writes <paramref name="currentData"/> as the whole content of <paramref name="filePath"/> (which is <see cref="DataPath"/>).</summary>
    protected abstract void WriteAllDataToFile(string filePath, DataDict currentData);

    /// <summary>How a form turns file content into data; it throws on content it cannot read.</summary>
    protected delegate DataDict SaveFileDecoder(byte[] content);

    /// <summary>The log lines a form writes when its file was loaded and when it starts from empty data.</summary>
    /// <param name="Loaded">Followed directly by the path.</param>
    /// <param name="Default">Logged alone.</param>
    /// <param name="CreateWhenMissing">Create an empty file when there is none.</param>
    protected readonly record struct SaveFileForm(string Loaded, string Default, bool CreateWhenMissing);

    /// <summary>Loads the save file with <paramref name="decode"/>, falling back to its last good copy, then to empty data.</summary>
    protected DataDict LoadSaveFile(string filePath, SaveFileDecoder decode, SaveFileForm form)
    {
        ArgumentNullException.ThrowIfNull(decode);
        if (!DataFiles.IsPlainFileName(fileName))
            return StartInMemory(form, $"the file name \"{fileName}\" of {Name} is not a plain file name in the data directory");
        if (DataFiles.Directory is null)
            return StartInMemory(form, "this run has no data directory", LogLevel.Information);

        var primary = DataFiles.Read(fileName, MaxFileLength);
        string? damage = null;
        if (primary.Status == DataFileStatus.Read && TryDecode(decode, primary.Content!, out var data, out damage))
        {
            Log.Info(form.Loaded + filePath);
            return data;
        }
        if (primary.Status == DataFileStatus.Missing && form.CreateWhenMissing)
            DataFiles.CreateIfMissing(fileName);
        var problem = primary.Status switch
        {
            DataFileStatus.Read => damage,
            DataFileStatus.Missing => null,
            _ => primary.Error,
        };
        var empty = primary.Status == DataFileStatus.Read && primary.Content!.Length == 0;
        if (problem is not null && primary.Status != DataFileStatus.Unreadable && !empty)
            Log.Warning($"{filePath} is damaged ({problem}).");

        var lastGood = DataFiles.ReadLastGood(fileName, MaxFileLength);
        if (lastGood.Status == DataFileStatus.Read && TryDecode(decode, lastGood.Content!, out data, out _))
        {
            Log.Warning($"Recovered {filePath} from its last good copy.");
            Log.Info(form.Loaded + filePath + DataFiles.LastGoodSuffix);
            return data;
        }
        if (primary.Status == DataFileStatus.Unreadable)
            return StartInMemory(form, $"{filePath} exists but cannot be read ({problem}), and there is no good copy of it");
        Log.Info(form.Default);
        return new DataDict();
    }

    /// <summary>Writes <paramref name="content"/> as the save file, keeping the content it replaces as the last good copy.</summary>
    protected void WriteSaveFile(byte[] content) => DataFiles.Write(fileName, content);

    private DataDict StartInMemory(SaveFileForm form, string reason, LogLevel level = LogLevel.Error)
    {
        _memoryOnlyReason = reason;
        Log.Write(level, $"{Name} keeps its data in memory for this run: {reason}.");
        Log.Info(form.Default);
        return new DataDict();
    }

    private static bool TryDecode(SaveFileDecoder decode, byte[] content, out DataDict data, out string? damage)
    {
        try
        {
            data = decode(content);
            damage = null;
            return true;
        }
        catch (Exception ex)
        {
            data = null!;
            damage = content.Length == 0 ? "it is empty" : ex.Message;
            return false;
        }
    }
}
