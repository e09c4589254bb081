namespace Crease.Engine;

/// <summary>How a read of a data file ended.</summary>
public enum DataFileStatus
{
    /// <summary>The file was read; its bytes are in <see cref="DataFileRead.Content"/>.</summary>
    Read,

    /// <summary>There is no such file (or the run has no data directory).</summary>
    Missing,

    /// <summary>The file exists but could not be opened or read (locked, no permission, an I/O error).</summary>
    Unreadable,

    /// <summary>The file is longer than the reader accepts; it was not read.</summary>
    TooLarge,
}

/// <summary>The outcome of reading a data file.</summary>
/// <param name="Status">How the read ended.</param>
/// <param name="Content">The file's bytes when <paramref name="Status"/> is <see cref="DataFileStatus.Read"/>.</param>
/// <param name="Error">Why the file could not be read, for the log.</param>
public readonly record struct DataFileRead(DataFileStatus Status, byte[]? Content = null, string? Error = null);

/// <summary>Save files in the data directory, named by plain file names, written so that a crash never damages them.</summary>
/// <remarks>
/// A write goes to a temporary file in the same folder, is flushed to disk and then replaces the file in one
/// step, while the file it replaces is kept as the last good copy (<see cref="ReadLastGood"/>). One process
/// writes a data directory at a time (<see cref="DataDirectoryLock"/>). Main thread only.
/// </remarks>
public static class DataFiles
{
    /// <summary>What is appended to a file name for its last good copy.</summary>
    public const string LastGoodSuffix = ".bak";

    private const string TemporarySuffix = ".tmp";

    /// <summary>The data directory of the run, or null when it keeps everything in memory.</summary>
    public static string? Directory => Application.PersistentDataPath;

    /// <summary>True when <paramref name="fileName"/> names a file directly inside the data directory: not empty, no folder part, no "..", not rooted.</summary>
    public static bool IsPlainFileName(string? fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName is "." or "..")
            return false;
        if (fileName.Contains('/') || fileName.Contains('\\') || fileName.Contains(Path.DirectorySeparatorChar)
            || fileName.Contains(Path.AltDirectorySeparatorChar) || fileName.Contains('\0'))
            return false;
        return !Path.IsPathRooted(fileName) && fileName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>The full path of <paramref name="fileName"/> in the data directory (the name alone when there is none).</summary>
    public static string PathOf(string fileName) => Directory is { } directory ? Path.Combine(directory, fileName) : fileName;

    /// <summary>True when the file exists.</summary>
    public static bool Exists(string fileName) => Full(fileName) is { } path && File.Exists(path);

    /// <summary>Reads the whole file unless it is longer than <paramref name="maxLength"/> bytes; never throws.</summary>
    public static DataFileRead Read(string fileName, long maxLength = int.MaxValue) => ReadPath(Full(fileName), maxLength);

    /// <summary>Reads the last good copy kept by the latest <see cref="Write"/>, like <see cref="Read"/>.</summary>
    public static DataFileRead ReadLastGood(string fileName, long maxLength = int.MaxValue)
        => ReadPath(Full(fileName) is { } path ? path + LastGoodSuffix : null, maxLength);

    /// <summary>Creates an empty file when there is none; false when that failed.</summary>
    public static bool CreateIfMissing(string fileName)
    {
        var path = Full(fileName);
        if (path is null)
            return false;
        try
        {
            using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Replaces the file's content in one step, keeping what it held before as the last good copy.</summary>
    /// <exception cref="IOException">The file could not be written; the old content and its copy are untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    /// <exception cref="InvalidOperationException">The run has no data directory, or the name is not a plain file name.</exception>
    public static void Write(string fileName, ReadOnlySpan<byte> content)
    {
        var path = Full(fileName) ?? throw new InvalidOperationException(
            Directory is null ? "This run keeps its data in memory: it has no data directory." : $"'{fileName}' is not a plain file name.");
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + TemporarySuffix);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path) && new FileInfo(path).Length > 0)
                File.Replace(temporary, path, path + LastGoodSuffix, ignoreMetadataErrors: true);
            else
                File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Deletes the file and its last good copy; a missing file is no error. False when a file could not be deleted.</summary>
    public static bool Delete(string fileName)
    {
        var path = Full(fileName);
        if (path is null)
            return Directory is null;
        return TryDelete(path) & TryDelete(path + LastGoodSuffix);
    }

    private static string? Full(string fileName)
        => Directory is { } directory && IsPlainFileName(fileName) ? Path.Combine(directory, fileName) : null;

    private static DataFileRead ReadPath(string? path, long maxLength)
    {
        if (path is null)
            return new DataFileRead(DataFileStatus.Missing);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = stream.Length;
            if (length > Math.Min(maxLength, Array.MaxLength))
                return new DataFileRead(DataFileStatus.TooLarge, Error: $"the file holds {length} bytes");
            var content = new byte[length];
            stream.ReadExactly(content);
            return new DataFileRead(DataFileStatus.Read, content);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new DataFileRead(DataFileStatus.Missing);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFileRead(DataFileStatus.Unreadable, Error: ex.Message);
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
