using GameComponents.LevelView;

namespace Crease.App.Scene;

/// <summary>The level files of a folder, read and checked on the thread pool, each on its own and side by side.</summary>
/// <remarks>
/// The game starts the reading as soon as it knows the folder, so that it runs beside the window's opening and the
/// first areas of the scene; the paper area takes the result when it makes the level templates, and writes the
/// lines for the files that were refused then, in file-name order, as if it had read them itself.
/// </remarks>
internal sealed class LevelFileReading
{
    private readonly Task<LevelFileReadout> _reading;

    private LevelFileReading(string directory, Task<LevelFileReadout> reading)
    {
        Directory = directory;
        _reading = reading;
    }

    /// <summary>The folder the files are read from.</summary>
    public string Directory { get; }

    /// <summary>Starts reading the level files of <paramref name="directory"/> on the thread pool.</summary>
    public static LevelFileReading Start(string directory) => new(directory, Task.Run(() => Read(directory)));

    /// <summary>What the reading found, once it is done.</summary>
    public LevelFileReadout Take() => _reading.GetAwaiter().GetResult();

    /// <summary>Reads the level files of <paramref name="directory"/> here and now.</summary>
    public static LevelFileReadout Read(string directory)
    {
        if (!System.IO.Directory.Exists(directory))
            return new([], [], null);
        string[] paths;
        try
        {
            paths = System.IO.Directory.GetFiles(directory, "*.json");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new([], [], $"Cannot read the levels folder {directory}: {ex.Message}");
        }
        // Each file is read and checked on its own, side by side (each check is bounded, but a folder of damaged files
        // would still add up on one core); the levels and the faults come out in file-name order.
        var ordered = paths.Order(StringComparer.Ordinal).ToArray();
        var results = new (LevelFile? Level, string? Fault)[ordered.Length];
        Parallel.For(0, ordered.Length, i =>
        {
            var name = Path.GetFileName(ordered[i]);
            var read = ReadContent(ordered[i], name);
            results[i] = read.Content is { } content
                ? (LevelFile.Load(name, content, out var fault), fault is null ? null : "Cannot load level file " + fault)
                : (null, read.Fault);
        });
        var loaded = new List<(string, LevelFile)>();
        var refused = new List<(string, string)>();
        for (var i = 0; i < ordered.Length; i++)
        {
            var name = Path.GetFileName(ordered[i]);
            if (results[i].Level is { } level)
                loaded.Add((name, level));
            else
                refused.Add((name, results[i].Fault ?? $"Cannot load level file {name}"));
        }
        return new(loaded, refused, null);
    }

    // A file that cannot be read is refused with one line naming it and why.
    private static (byte[]? Content, string? Fault) ReadContent(string path, string name)
    {
        // The runtime reads file names as UTF-8 and puts U+FFFD for bytes that are not: such a name opens nothing.
        if (name.Contains('\uFFFD', StringComparison.Ordinal))
            return (null, $"Cannot load level file {name}: its name is not UTF-8 text, so it cannot be opened; give it a name in UTF-8.");
        try
        {
            return (Crease.Engine.SafeFiles.ReadAllBytes(path, Crease.Engine.SafeFiles.MaxSettingsLength), null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, $"Cannot load level file {name}: {ex.Message}");
        }
    }
}

/// <summary>What reading a folder of level files found.</summary>
/// <param name="Loaded">The files that load, in file-name order, each with its file name.</param>
/// <param name="Refused">The files refused, in file-name order, each with the line that says why.</param>
/// <param name="FolderFault">Why the folder itself could not be read; null when it could (or does not exist).</param>
internal sealed record LevelFileReadout(List<(string FileName, LevelFile File)> Loaded, List<(string FileName, string Fault)> Refused, string? FolderFault);
