namespace Crease.Engine;

/// <summary>An exclusive lock on the data directory, so that two copies of the game never write the same save files.</summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>Name of the lock file inside the data directory.</summary>
    public const string FileName = "crease.lock";

    // What the runtime reports when another holder has the file's lock: the sharing violation on Windows, the
    // system's "would block" from the lock call elsewhere.
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LinuxWouldBlock = 11;
    private const int BsdWouldBlock = 35;

    private readonly FileStream _stream;

    private DataDirectoryLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the lock; null when another process holds it.</summary>
    /// <remarks>A link or special file in the lock file's place is removed first, so that the lock never truncates a file outside the folder.</remarks>
    /// <exception cref="IOException">The lock file cannot be made or opened for another reason (a read-only disk, a directory in its place).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static DataDirectoryLock? TryAcquire(string directory)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, FileName);
        if (SafeFiles.KindOf(path) is FileEntryKind.Link or FileEntryKind.Special)
            SafeFiles.RemoveForReplace(path);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return null;
        }
        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        catch (IOException)
        {
            // The process id is only a note for people; a full disk must not cost the lock.
        }
        return new DataDirectoryLock(stream);
    }

    private static bool IsHeldElsewhere(IOException ex)
        => ex.HResult == SharingViolation
            || (OperatingSystem.IsLinux() && ex.HResult == LinuxWouldBlock)
            || ((OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) && ex.HResult == BsdWouldBlock);

    /// <summary>Releases the lock.</summary>
    public void Dispose() => _stream.Dispose();
}
