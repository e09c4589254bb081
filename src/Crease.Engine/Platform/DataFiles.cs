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

/// <summary>How a copy of a save file stands against the checksums kept beside it.</summary>
public enum ChecksumCheck
{
    /// <summary>Its content is the content the game wrote there.</summary>
    Matches,

    /// <summary>No checksum is kept for it (a save from elsewhere, or from before checksums): only decoding can judge it.</summary>
    NotKept,

    /// <summary>Its content is not what the game wrote: it was damaged after the write.</summary>
    Mismatch,
}

/// <summary>One copy of a save file: the file itself or one of its earlier good generations.</summary>
/// <param name="Path">The copy's full path.</param>
/// <param name="Generation">0 for the file, 1 for the last good copy, 2 for the one before.</param>
/// <param name="Read">How reading it went.</param>
/// <param name="Check">How its content stands against its checksum (meaningful when read).</param>
/// <param name="IsMovedFile">True for a copy that is the file itself, moved aside by a write that did not finish.</param>
public readonly record struct SaveCopy(string Path, int Generation, DataFileRead Read, ChecksumCheck Check, bool IsMovedFile);

/// <summary>Save files in the data directory, named by plain file names, written so that neither a crash nor later damage goes unnoticed.</summary>
/// <remarks>
/// A write goes to a temporary file in the same folder, is flushed to disk and then replaces the file in one
/// step. When the content it replaces was good, that content becomes the last good copy (".bak") and the
/// copy before it the older one (".bak2"), so two good generations stand behind the file. A SHA-256 of every
/// copy is kept in a checksum file beside them (".sum"); a copy whose content differs from its checksum was
/// damaged after it was written. While a write is under way the checksum file accepts the old and the new
/// content of every copy, so a kill at any step leaves copies that all check. A file without checksums (from
/// elsewhere) is judged by decoding alone. One process writes a data directory at a time
/// (<see cref="DataDirectoryLock"/>). Main thread only.
/// </remarks>
public static class DataFiles
{
    /// <summary>What is appended to a file name for its last good copy.</summary>
    public const string LastGoodSuffix = ".bak";

    /// <summary>What is appended to a file name for the good copy before the last.</summary>
    public const string OlderGoodSuffix = ".bak2";

    /// <summary>What is appended to a file name for the checksums of it and its copies.</summary>
    public const string ChecksumSuffix = ".sum";

    private const long MaxChecksumFileLength = 4096;
    private static readonly string[] _suffixes = ["", LastGoodSuffix, OlderGoodSuffix];

    /// <summary>The data directory of the run, or null when it keeps everything in memory.</summary>
    public static string? Directory => Application.PersistentDataPath;

    /// <summary>The folder the run reads saved data from: the data directory, else a folder it may read but not write; null when there is neither.</summary>
    public static string? ReadDirectory => Directory ?? EngineRuntime.Current.App.ReadOnlyDataDirectory;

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

    /// <summary>True when something is at the file's name (a file, a link, a directory...).</summary>
    public static bool Exists(string fileName) => FullForRead(fileName) is { } path && SafeFiles.KindOf(path) != FileEntryKind.Missing;

    /// <summary>Reads the whole file (from <see cref="ReadDirectory"/>) unless it is longer than <paramref name="maxLength"/> bytes or not a regular file; never throws.</summary>
    public static DataFileRead Read(string fileName, long maxLength = int.MaxValue) => ReadPath(FullForRead(fileName), maxLength);

    /// <summary>Reads the last good copy kept by the latest <see cref="Write"/>, like <see cref="Read"/>.</summary>
    public static DataFileRead ReadLastGood(string fileName, long maxLength = int.MaxValue)
        => ReadPath(FullForRead(fileName) is { } path ? path + LastGoodSuffix : null, maxLength);

    /// <summary>The file and its good copies (in <see cref="ReadDirectory"/>), newest first, each read and checked against its checksum; never throws.</summary>
    public static IReadOnlyList<SaveCopy> ReadCopies(string fileName, long maxLength)
    {
        var path = FullForRead(fileName);
        if (path is null)
            return [];
        var sums = ReadChecksums(path);
        var copies = new List<SaveCopy>(_suffixes.Length);
        var fileMissing = false;
        for (var generation = 0; generation < _suffixes.Length; generation++)
        {
            var read = ReadPath(path + _suffixes[generation], maxLength);
            var check = ChecksumCheck.NotKept;
            var moved = false;
            if (read.Status == DataFileStatus.Read && sums is not null)
            {
                var hash = Hash(read.Content!);
                var kept = sums[generation];
                check = kept.Count == 0 ? ChecksumCheck.NotKept : kept.Contains(hash) ? ChecksumCheck.Matches : ChecksumCheck.Mismatch;
                moved = fileMissing && generation == 1 && sums[0].Contains(hash);
            }
            if (generation == 0)
                fileMissing = read.Status == DataFileStatus.Missing;
            copies.Add(new SaveCopy(path + _suffixes[generation], generation, read, check, moved));
        }
        return copies;
    }

    /// <summary>Creates an empty file when nothing is at the name (a link, even a dangling one, counts as something); false when that failed.</summary>
    public static bool CreateIfMissing(string fileName)
    {
        var path = Full(fileName);
        if (path is null || SafeFiles.KindOf(path) != FileEntryKind.Missing)
            return false;
        try
        {
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Replaces the file's content in one step, keeping what it held before as the last good copy when <paramref name="currentIsGood"/>.</summary>
    /// <param name="fileName">A plain file name in the data directory.</param>
    /// <param name="content">The new content.</param>
    /// <param name="currentIsGood">True when the file's present content was read and found good (or was written by this run); only then does it become a copy, so a damaged file never pushes a good copy out.</param>
    /// <exception cref="IOException">The file could not be written; the old content and its copies are untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    /// <exception cref="InvalidOperationException">The run has no data directory, or the name is not a plain file name.</exception>
    public static void Write(string fileName, ReadOnlySpan<byte> content, bool currentIsGood = true)
    {
        var path = Full(fileName) ?? throw new InvalidOperationException(
            Directory is null ? "This run keeps its data in memory: it has no data directory." : $"'{fileName}' is not a plain file name.");
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (SafeFiles.KindOf(path) == FileEntryKind.Directory)
            throw new IOException($"{path} is a directory, not a file.");

        var sums = ReadChecksums(path) ?? [[], [], []];
        var newHash = Hash(content);
        string? oldHash = null;
        if (currentIsGood && ReadPath(path, SafeFiles.MaxContentLength) is { Status: DataFileStatus.Read, Content.Length: > 0 } current)
            oldHash = Hash(current.Content!);
        var rotate = oldHash is not null && CanTakeCopy(path + LastGoodSuffix) && CanTakeCopy(path + OlderGoodSuffix);

        var temporary = AtomicFile.TemporaryPath(path);
        try
        {
            using (var stream = SafeFiles.CreateNew(temporary))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            if (rotate)
            {
                WriteChecksums(path, [[newHash, .. sums[0]], [oldHash!, .. sums[1]], [.. sums[1], .. sums[2]]]);
                if (SafeFiles.KindOf(path + LastGoodSuffix) != FileEntryKind.Missing)
                    File.Move(path + LastGoodSuffix, path + OlderGoodSuffix, overwrite: true);
                File.Move(path, path + LastGoodSuffix, overwrite: true);
                File.Move(temporary, path, overwrite: true);
                WriteChecksums(path, [[newHash], [oldHash!], sums[1]]);
            }
            else
            {
                WriteChecksums(path, [[newHash, .. sums[0]], sums[1], sums[2]]);
                File.Move(temporary, path, overwrite: true);
                WriteChecksums(path, [[newHash], sums[1], sums[2]]);
            }
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Deletes the file, its copies and its checksums; a missing file is no error. False when a file could not be deleted.</summary>
    public static bool Delete(string fileName)
    {
        var path = Full(fileName);
        if (path is null)
            return Directory is null;
        var deleted = true;
        foreach (var suffix in (string[])[.. _suffixes, ChecksumSuffix])
            deleted &= TryDelete(path + suffix);
        return deleted;
    }

    /// <summary>The hexadecimal SHA-256 of <paramref name="content"/>, as the checksum file keeps it.</summary>
    public static string Hash(ReadOnlySpan<byte> content) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(content));

    private static string? Full(string fileName)
        => Directory is { } directory && IsPlainFileName(fileName) ? Path.Combine(directory, fileName) : null;

    private static string? FullForRead(string fileName)
        => ReadDirectory is { } directory && IsPlainFileName(fileName) ? Path.Combine(directory, fileName) : null;

    private static bool CanTakeCopy(string path)
    {
        var kind = SafeFiles.KindOf(path);
        if (kind == FileEntryKind.Special)
            TryDelete(path);
        return kind != FileEntryKind.Directory;
    }

    // One line per copy, newest first: "<generation> <hash> [<hash>...]".
    private static List<string>[]? ReadChecksums(string path)
    {
        var read = ReadPath(path + ChecksumSuffix, MaxChecksumFileLength);
        if (read.Status != DataFileStatus.Read)
            return null;
        var sums = new List<string>[] { [], [], [] };
        string text;
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(read.Content!);
        }
        catch (ArgumentException)
        {
            return null;
        }
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 1 || parts[0].Length != 1 || parts[0][0] - '0' is not (>= 0 and < 3) || parts.Skip(1).Any(p => p.Length != 64))
                return null;
            sums[parts[0][0] - '0'].AddRange(parts.Skip(1));
        }
        return sums;
    }

    private static void WriteChecksums(string path, List<string>[] sums)
    {
        var text = new System.Text.StringBuilder();
        for (var generation = 0; generation < sums.Length; generation++)
            text.Append(generation).Append(' ').AppendJoin(' ', sums[generation].Distinct()).Append('\n');
        AtomicFile.WriteAllBytes(path + ChecksumSuffix, System.Text.Encoding.ASCII.GetBytes(text.ToString()));
    }

    private static DataFileRead ReadPath(string? path, long maxLength)
        => path is null ? new DataFileRead(DataFileStatus.Missing) : SafeFiles.Read(path, maxLength);

    private static bool TryDelete(string path)
    {
        try
        {
            if (SafeFiles.KindOf(path) == FileEntryKind.Directory)
                return false;
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
