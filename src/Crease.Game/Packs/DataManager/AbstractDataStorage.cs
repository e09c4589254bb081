using Packs.DataManager.BaseDataStorage;

namespace Packs.DataManager;

/// <summary>A storage that keeps its values in memory and writes all of them to one file in the data directory.</summary>
/// <remarks>
/// The file is read the first time the data is needed (<see cref="LoadData"/>, a get, a set, a delete or a
/// save) and written only by <see cref="SaveData"/>. Writes replace the file in one step and keep two good
/// generations behind it, each with its checksum (see <see cref="DataFiles"/>). A file whose content fails its
/// checksum or cannot be decoded is damaged: the newest good copy is loaded instead, the player is told
/// (<see cref="Notice"/>), and the damaged file never becomes a copy. A file that exists but cannot be read,
/// or a <see cref="fileName"/> that is not a plain name in the data directory, leaves the storage in memory
/// for the run, so that its next save cannot write defaults over the player's progress. A save that fails
/// keeps the data marked changed, so the next save pass writes it once writing works again. No operation
/// throws. Main thread only.
/// </remarks>
public abstract class AbstractDataStorage : SharedAsset, IDataStorage
{
    /// <summary>Longest save file that is read by default; anything longer is treated as damaged.</summary>
    /// <remarks>A real save holds a few kilobytes; the bound keeps the decoder's memory and time small for any file.</remarks>
    public const long DefaultMaxFileLength = 4L * 1024 * 1024;

    public string fileName = "";

    private DataDict? _currentData;
    private bool _dataChanged = true;
    private string? _memoryOnlyReason;
    private bool _memoryOnlyReported;
    private bool _fileIsGood;
    private string? _saveError;

    /// <summary>The save file's full path, for log lines and the development menu.</summary>
    public string DataPath => Path.Combine(DataFiles.ReadDirectory ?? "", fileName ?? "");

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

    /// <summary>What the player should hear about the load (progress taken from a backup, a save that cannot be written this run), as
    /// one of the <see cref="DataNotices"/> text names; null when all went well.</summary>
    public string? Notice { get; private set; }

    /// <summary>Why the latest save failed; null once a save works.</summary>
    public string? SaveError => _saveError;

    /// <summary>Longest file this storage reads.</summary>
    protected virtual long MaxFileLength => DefaultMaxFileLength;

    public virtual void SaveData(bool forceSave)
    {
        if (!forceSave && !_dataChanged)
            return;
        var path = DataPath;
        var data = CurrentData ?? (_currentData = new DataDict());
        if (_memoryOnlyReason is not null)
        {
            // Said once: a save pass runs every minute and at every pause.
            if (!_memoryOnlyReported)
                Log.Warning($"{path} was not written: {_memoryOnlyReason}.");
            _memoryOnlyReported = true;
            return;
        }
        try
        {
            WriteAllDataToFile(path, data);
        }
        catch (Exception ex)
        {
            _saveError = ex.Message;
            Log.Error($"Could not save data to {path}: {ex.Message}");
            return;
        }
        if (_saveError is not null)
            Log.Info($"{path} is written again.");
        _saveError = null;
        _fileIsGood = true;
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

    /// <summary>Loads the save file with <paramref name="decode"/>, falling back through its good copies, then to empty data.</summary>
    /// <remarks>
    /// A file that is there but cannot be read is not a damaged one: it may hold newer progress than any copy.
    /// It is kept as it is, the newest good copy is played from, and the run never writes, so that an older copy
    /// never replaces it. A data folder that can be read but not written is played from the same way.
    /// </remarks>
    protected DataDict LoadSaveFile(string filePath, SaveFileDecoder decode, SaveFileForm form)
    {
        ArgumentNullException.ThrowIfNull(decode);
        if (!DataFiles.IsPlainFileName(fileName))
            return StartInMemory(form, $"the file name \"{fileName}\" of {Name} is not a plain file name in the data directory");
        if (DataFiles.ReadDirectory is not { } readDirectory)
            return StartInMemory(form, "this run has no data directory", LogLevel.Information, notify: false);

        var copies = DataFiles.ReadCopies(fileName, MaxFileLength);
        var primary = copies[0];
        string? keepReason = null;
        if (DataFiles.Directory is null)
            keepReason = $"the data folder {readDirectory} can be read but not written this run";
        else if (primary.Read.Status == DataFileStatus.Unreadable)
            keepReason = $"{filePath} exists but cannot be read ({primary.Read.Error}); it is kept as it is";
        string? problem = null;
        foreach (var copy in copies)
        {
            var damage = Judge(copy, decode, out var data);
            if (damage is null)
            {
                if (copy.Generation == 0)
                {
                    _fileIsGood = true;
                    Log.Info(form.Loaded + filePath);
                }
                else if (copy.IsMovedFile)
                {
                    Log.Info($"{filePath} was being replaced when the game stopped; its content is still whole in {copy.Path}.");
                    Log.Info(form.Loaded + copy.Path);
                }
                else if (keepReason is not null)
                {
                    Log.Info(form.Loaded + copy.Path);
                }
                else
                {
                    Log.Warning($"Recovered {filePath} from its last good copy.");
                    Log.Info(form.Loaded + copy.Path);
                    Notice = problem is null ? DataNotices.RestoredFromMissing : DataNotices.RestoredFromDamaged;
                }
                if (keepReason is not null)
                    KeepInMemory(keepReason, copy.Generation == 0 ? null : copy.Path);
                return data!;
            }
            if (copy.Generation == 0)
            {
                problem = damage;
                if (primary.Read.Status == DataFileStatus.Missing && form.CreateWhenMissing)
                    DataFiles.CreateIfMissing(fileName);
                var empty = primary.Read is { Status: DataFileStatus.Read, Content.Length: 0 };
                if (damage.Length > 0 && primary.Read.Status != DataFileStatus.Unreadable && !empty)
                    Log.Warning($"{filePath} is damaged ({damage}).");
                if (damage.Length == 0)
                    problem = null;
            }
            else if (damage.Length > 0)
            {
                Log.Warning($"{copy.Path} is damaged too ({damage}).");
            }
        }
        if (primary.Read.Status == DataFileStatus.Unreadable)
            return StartInMemory(form, $"{filePath} exists but cannot be read ({primary.Read.Error}), and there is no good copy of it; it is kept as it is");
        if (keepReason is not null)
            return StartInMemory(form, keepReason, LogLevel.Warning);
        if (problem is not null)
            Notice = DataNotices.StartedAnew;
        Log.Info(form.Default);
        return new DataDict();
    }

    /// <summary>Writes <paramref name="content"/> as the save file; the content it replaces becomes the last good copy only when it was good.</summary>
    protected void WriteSaveFile(byte[] content) => DataFiles.Write(fileName, content, _fileIsGood);

    // Null when the copy is good (data set); "" when it is simply not there or empty; otherwise what is wrong.
    private static string? Judge(SaveCopy copy, SaveFileDecoder decode, out DataDict? data)
    {
        data = null;
        switch (copy.Read.Status)
        {
            case DataFileStatus.Missing:
                return "";
            case DataFileStatus.Unreadable:
                return copy.Read.Error ?? "it cannot be read";
            case DataFileStatus.TooLarge:
                return copy.Read.Error ?? "it is too large";
        }
        if (copy.Read.Content!.Length == 0)
            return "";
        if (copy.Check == ChecksumCheck.Mismatch)
            return "its content does not match its checksum";
        return TryDecode(decode, copy.Read.Content, out data, out var damage) ? null : damage ?? "it cannot be decoded";
    }

    private void KeepInMemory(string reason, string? playedCopy)
    {
        _memoryOnlyReason = reason;
        Log.Warning(playedCopy is null
            ? $"{Name} keeps its data in memory for this run: {reason}."
            : $"{Name} keeps its data in memory for this run: {reason}. Playing from {playedCopy}.");
        Notice = DataNotices.MemoryOnly;
    }

    private DataDict StartInMemory(SaveFileForm form, string reason, LogLevel level = LogLevel.Error, bool notify = true)
    {
        _memoryOnlyReason = reason;
        Log.Write(level, $"{Name} keeps its data in memory for this run: {reason}.");
        if (notify)
            Notice = DataNotices.MemoryOnly;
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
