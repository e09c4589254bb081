namespace Crease.Engine;

/// <summary>How a data folder turned out when the game tried to take it.</summary>
public enum DataFolderState
{
    /// <summary>The folder is the run's: locked, writable, its leftover temporary files removed.</summary>
    Ready,

    /// <summary>Another copy of the game holds the folder's lock.</summary>
    InUse,

    /// <summary>The folder cannot be used (see <see cref="DataFolder.Problem"/>); the run keeps everything in memory.</summary>
    Unusable,
}

/// <summary>Takes the data folder for one run: checks that it can be used, locks it and tidies what crashed runs left.</summary>
/// <remarks>
/// The checks give one reason in words for a folder that cannot be used: it is a file, it is on a read-only
/// disk, it may not be written, or one of the game's own names in it is taken by something that is not a
/// file. Only a lock held by another process counts as another copy of the game. A full disk is no reason:
/// the folder is taken, and writes that fail are tried again later.
/// </remarks>
public sealed class DataFolder : IDisposable
{
    /// <summary>Names the game writes directly (not through <see cref="DataFiles"/>), which must be free for files.</summary>
    public static IReadOnlyList<string> OwnNames { get; } = [DataDirectoryLock.FileName, LogFileName];

    /// <summary>The log file's name in the folder.</summary>
    public const string LogFileName = "crease.log";

    private DataFolder(string path, DataFolderState state, string? problem, DataDirectoryLock? folderLock)
    {
        Path = path;
        State = state;
        Problem = problem;
        Lock = folderLock;
    }

    /// <summary>The folder.</summary>
    public string Path { get; }

    /// <summary>How taking it went.</summary>
    public DataFolderState State { get; }

    /// <summary>Why the folder cannot be used, in words that name the cause; null when it can.</summary>
    public string? Problem { get; }

    /// <summary>The folder's lock while this run holds it.</summary>
    public DataDirectoryLock? Lock { get; private set; }

    /// <summary>The folder the run writes, or null when it keeps everything in memory.</summary>
    public string? DataDirectory => State == DataFolderState.Ready ? Path : null;

    /// <summary>Temporary files of earlier runs that were removed.</summary>
    public int RemovedTemporaryFiles { get; private init; }

    /// <summary>The one message for the player when the folder is not <see cref="DataFolderState.Ready"/>.</summary>
    public string? Message => State switch
    {
        DataFolderState.InUse => $"another copy of the game is using {Path}; close it first.",
        DataFolderState.Unusable => $"cannot use the data folder {Path}: {Problem}. Playing without saving: progress lasts until the game closes.",
        _ => null,
    };

    /// <summary>Takes <paramref name="path"/>; never throws for a folder that cannot be used.</summary>
    /// <remarks>The lock comes before the write probe, and the probe's name is the run's own, so copies started
    /// at the same moment never trip over one another's probe: one gets the folder, the others hear that it is in use.</remarks>
    public static DataFolder Take(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Check(path) is { } problem)
            return Unusable(path, problem);
        DataDirectoryLock? folderLock;
        try
        {
            folderLock = DataDirectoryLock.TryAcquire(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unusable(path, IsWriteRefusal(ex)
                ? $"files cannot be made in it ({Cause(ex)})"
                : $"its lock file {DataDirectoryLock.FileName} cannot be made ({ex.Message})");
        }
        if (folderLock is null)
            return new DataFolder(path, DataFolderState.InUse, null, null);
        if (Probe(path) is { } refused)
        {
            folderLock.Dispose();
            return Unusable(path, refused);
        }
        return new DataFolder(path, DataFolderState.Ready, null, folderLock) { RemovedTemporaryFiles = RemoveTemporaryFiles(path) };
    }

    /// <summary>A folder that can be read but not written: the run plays from what is on disk and keeps its changes in memory.</summary>
    public string? ReadOnlyDirectory => State == DataFolderState.Unusable && SafeFiles.KindOf(Path) is FileEntryKind.Directory or FileEntryKind.Link && Directory.Exists(Path) ? Path : null;

    /// <summary>Makes the folder and its lock again when they were removed while the run held them (the player deleted the folder, say), so
    /// that a second copy of the game cannot start beside this one and the next save has somewhere to go.</summary>
    /// <returns>What happened, for the log: null when the folder and lock were in place.</returns>
    public string? KeepHeld()
    {
        if (State != DataFolderState.Ready || Lock is null)
            return null;
        var lockPath = System.IO.Path.Combine(Path, DataDirectoryLock.FileName);
        if (SafeFiles.KindOf(lockPath) == FileEntryKind.Regular)
            return null;
        try
        {
            var fresh = DataDirectoryLock.TryAcquire(Path);
            if (fresh is null)
                return $"the data folder {Path} lost its lock while the game ran, and another copy of the game took it";
            Lock.Dispose();
            Lock = fresh;
            return $"the data folder {Path} or its lock was removed while the game ran; both are made again";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {Path} or its lock was removed while the game ran and cannot be made again ({ex.Message})";
        }
    }

    /// <summary>Releases the lock.</summary>
    public void Dispose() => Lock?.Dispose();

    private static DataFolder Unusable(string path, string problem) => new(path, DataFolderState.Unusable, problem, null);

    private static string? Check(string path)
    {
        switch (SafeFiles.KindOf(path))
        {
            case FileEntryKind.Regular:
                return "it is a file, not a folder";
            case FileEntryKind.Special:
                return "it is a FIFO, socket or device, not a folder";
            case FileEntryKind.Link when !Directory.Exists(path):
                return "it is a link to something that is not a folder";
        }
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be made ({Cause(ex)})";
        }
        foreach (var name in OwnNames)
        {
            var kind = SafeFiles.KindOf(System.IO.Path.Combine(path, name));
            if (kind is FileEntryKind.Directory)
                return $"{name} in it is a directory, where the game keeps a file";
        }
        return null;
    }

    private static string? Probe(string path)
    {
        var probe = System.IO.Path.Combine(path, FormattableString.Invariant($".crease-write-check-{Environment.ProcessId}-{Guid.NewGuid():N}.tmp"));
        try
        {
            using (SafeFiles.CreateNew(probe))
            {
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"files cannot be made in it ({Cause(ex)})";
        }
    }

    private static bool IsWriteRefusal(Exception ex) => ex is UnauthorizedAccessException || IsReadOnlyDisk(ex);

    private static bool IsReadOnlyDisk(Exception ex)
        => ex is IOException io && ((OperatingSystem.IsLinux() && io.HResult == 30) || io.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase));

    private static string Cause(Exception ex) => ex switch
    {
        UnauthorizedAccessException => "no permission to write there",
        // The runtime gives the system's error number on Linux: 30 is a read-only file system.
        IOException when IsReadOnlyDisk(ex) => "the disk is read-only",
        _ => ex.Message,
    };

    private static int RemoveTemporaryFiles(string path)
    {
        var removed = 0;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(path, ".*.tmp"))
            {
                if (SafeFiles.KindOf(entry) is FileEntryKind.Regular or FileEntryKind.Link)
                {
                    try
                    {
                        File.Delete(entry);
                        removed++;
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return removed;
    }
}
