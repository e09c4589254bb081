using System.Text.Json;

namespace GameComponents.LevelEditor;

/// <summary>
/// The levels the player made here and the codes they opened, kept in a file of their own in the data folder and
/// written as the save files are (<see cref="DataFiles"/>: one step, two good generations, a checksum), each with
/// its best result.
/// </summary>
/// <remarks>
/// Read on first use: the newest copy that matches its checksum and decodes is taken, so a damaged file falls
/// back to the last good one; an entry that is not a code of a bounded length is left out. Every change is
/// written at once. Main thread only.
/// </remarks>
public class MadeLevels : Component
{
    /// <summary>Most levels kept of each origin; the oldest goes when a new one comes.</summary>
    public const int MaxKept = 200;

    /// <summary>Longest file read.</summary>
    private const long MaxFileLength = 1024 * 1024;

    public string fileName = "made-levels.json";

    private List<MadeLevelEntry>? _levels;
    private bool _fileIsGood = true;

    /// <summary>Raised whenever the list changes.</summary>
    public event Action? OnChanged;

    /// <summary>The kept levels of one origin, newest last.</summary>
    public IReadOnlyList<MadeLevelEntry> Of(MadeLevelOrigin origin) => [.. Levels.Where(l => l.Origin == origin)];

    /// <summary>The kept entry of a code, if any.</summary>
    public MadeLevelEntry? Find(string code) => Levels.FirstOrDefault(l => l.Code == code);

    private List<MadeLevelEntry> Levels => _levels ??= Load();

    /// <summary>Keeps a code (once: a code kept already keeps its origin and best result) and writes the file.</summary>
    public MadeLevelEntry Keep(string code, MadeLevelOrigin origin, string icon)
    {
        if (Find(code) is { } known)
            return known;
        var entry = new MadeLevelEntry { Code = code, Origin = origin, Icon = icon };
        Levels.Add(entry);
        var same = Levels.Where(l => l.Origin == origin).ToList();
        if (same.Count > MaxKept)
            Levels.Remove(same[0]);
        Save();
        return entry;
    }

    /// <summary>Records a win of a kept code in <paramref name="seconds"/>; the best stays the fewest.</summary>
    public void RecordWin(string code, double seconds)
    {
        if (Find(code) is not { } entry || !(seconds >= 0))
            return;
        if (entry.BestSeconds is { } best && best <= seconds)
            return;
        entry.BestSeconds = Math.Round(seconds, 1);
        Save();
    }

    private List<MadeLevelEntry> Load()
    {
        foreach (var copy in DataFiles.ReadCopies(fileName, MaxFileLength))
        {
            if (copy.Read.Status != DataFileStatus.Read || copy.Check == ChecksumCheck.Mismatch)
                continue;
            try
            {
                var file = JsonSerializer.Deserialize(copy.Read.Content, MadeLevelsJsonContext.Default.MadeLevelsFile);
                if (file?.Levels is null)
                    continue;
                if (copy.Generation > 0)
                {
                    Log.Warning($"{fileName} was damaged; the made levels are taken from its copy {copy.Path}.");
                    _fileIsGood = false;
                }
                return [.. file.Levels.Where(l => l is not null && l.Code is { Length: > 0 and <= LevelCode.MaxCodeLength } && l.Icon is not null)];
            }
            catch (JsonException e)
            {
                Log.Warning($"{copy.Path} cannot be read as made levels: {e.Message}");
            }
        }
        return [];
    }

    private void Save()
    {
        OnChanged?.Invoke();
        if (DataFiles.Directory is null)
            return;
        try
        {
            DataFiles.Write(fileName, JsonSerializer.SerializeToUtf8Bytes(new MadeLevelsFile { Levels = Levels }, MadeLevelsJsonContext.Default.MadeLevelsFile), _fileIsGood);
            _fileIsGood = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"Could not save the made levels to {DataFiles.PathOf(fileName)}: {e.Message}");
        }
    }
}
