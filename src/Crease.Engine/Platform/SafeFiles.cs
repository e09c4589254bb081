using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Crease.Engine;

/// <summary>What kind of entry a path names, seen without following a final link.</summary>
public enum FileEntryKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file.</summary>
    Regular,

    /// <summary>A directory.</summary>
    Directory,

    /// <summary>A symbolic link (whatever it points at).</summary>
    Link,

    /// <summary>A FIFO, socket or device: reading it may block for ever or never end.</summary>
    Special,
}

/// <summary>File access for the game's own files that never blocks on a special file and never writes through a link.</summary>
/// <remarks>
/// Reads open the file without waiting for a writer (a FIFO would otherwise hang the game at start) and
/// accept only a regular file, after links are followed. Writes make a new file with an exclusive create, which
/// never follows a link, and then move it into place: the move replaces a link itself, never its target.
/// On Linux the kind of a file is asked of the system directly; elsewhere the runtime's own view is used.
/// </remarks>
public static class SafeFiles
{
    private const int OpenReadOnly = 0;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int AtFileDescriptorCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;

    /// <summary>The kind of entry at <paramref name="path"/>, without following a final link; never throws.</summary>
    public static FileEntryKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
            return LinuxKind(path, follow: false);
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
                return FileEntryKind.Link;
            if (Directory.Exists(path))
                return FileEntryKind.Directory;
            return info.Exists ? FileEntryKind.Regular : FileEntryKind.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileEntryKind.Missing;
        }
    }

    /// <summary>Longest content file (a level, a text, a settings file, a picture, a sound) that is read.</summary>
    public const long MaxContentLength = 64L * 1024 * 1024;

    /// <summary>Longest JSON file of content or settings (a level, a text, the settings, a schedule) that is read.</summary>
    public const long MaxSettingsLength = 4L * 1024 * 1024;

    /// <summary>Reads the whole regular file at <paramref name="path"/>, like <see cref="File.ReadAllBytes(string)"/> but never waiting on a FIFO or device and never longer than <paramref name="maxLength"/>.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It is not a regular file, is too long, or cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadAllBytes(string path, long maxLength = MaxContentLength)
    {
        var read = Read(path, maxLength);
        return read.Status switch
        {
            DataFileStatus.Read => read.Content!,
            DataFileStatus.Missing => throw new FileNotFoundException($"{path} does not exist.", path),
            _ => throw new IOException($"{path} cannot be read: {read.Error}"),
        };
    }

    /// <summary>Reads the whole regular file at <paramref name="path"/> as text (UTF-8 unless a byte-order mark says otherwise), like <see cref="ReadAllBytes(string, long)"/>.</summary>
    public static string ReadAllText(string path, long maxLength = MaxContentLength)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxLength), writable: false), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>True when <paramref name="path"/> names a regular file, after following links.</summary>
    public static bool IsRegularFile(string path)
        => OperatingSystem.IsLinux() ? LinuxKind(path, follow: true) == FileEntryKind.Regular : File.Exists(path);

    /// <summary>Reads the whole regular file at <paramref name="path"/> unless it is longer than <paramref name="maxLength"/>; never throws.</summary>
    public static DataFileRead Read(string path, long maxLength)
    {
        try
        {
            using var stream = OpenRead(path);
            var length = stream.Length;
            if (length > Math.Min(maxLength, Array.MaxLength))
                return new DataFileRead(DataFileStatus.TooLarge, Error: $"the file holds {length} bytes, more than the {maxLength} accepted");
            var content = new byte[length];
            stream.ReadExactly(content);
            return new DataFileRead(DataFileStatus.Read, content);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return new DataFileRead(DataFileStatus.Missing);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFileRead(DataFileStatus.Unreadable, Error: ex.Message);
        }
    }

    /// <summary>Opens the regular file at <paramref name="path"/> for reading, without ever waiting on a FIFO or device.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It is not a regular file, or cannot be opened.</exception>
    public static FileStream OpenRead(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path))
                throw new IOException($"{path} is a directory, not a file.");
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        var before = LinuxKind(path, follow: true);
        if (before == FileEntryKind.Missing)
            throw new FileNotFoundException($"{path} does not exist.", path);
        if (before != FileEntryKind.Regular)
            throw new IOException($"{path} is {Describe(before)}, not a regular file.");
        var fd = NativeMethods.Open(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec, 0);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            throw error == 2 ? new FileNotFoundException($"{path} does not exist.", path) : new IOException($"{path} cannot be opened: {Marshal.GetPInvokeErrorMessage(error)}.");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // The entry may have been swapped between the look and the open: check what was opened.
            var opened = LinuxKind(handle);
            if (opened != FileEntryKind.Regular)
                throw new IOException($"{path} is {Describe(opened)}, not a regular file.");
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Makes a new, empty regular file at <paramref name="path"/> for writing, removing a file or link that is there first.</summary>
    /// <remarks>The create is exclusive, so it fails rather than follow a link that appears meanwhile.</remarks>
    /// <exception cref="IOException">A directory is in the way, or the file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static FileStream CreateNew(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        RemoveForReplace(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    /// <summary>Removes what is at <paramref name="path"/> so that a new file can take its place: a file, link or special file, never a directory.</summary>
    /// <exception cref="IOException">A directory is there, or the entry cannot be removed.</exception>
    public static void RemoveForReplace(string path)
    {
        switch (KindOf(path))
        {
            case FileEntryKind.Missing:
                return;
            case FileEntryKind.Directory:
                throw new IOException($"{path} is a directory, not a file.");
            default:
                File.Delete(path); // a link goes, not what it points at
                return;
        }
    }

    /// <summary>How a kind reads in a message: "a directory", "a FIFO, socket or device", ...</summary>
    public static string Describe(FileEntryKind kind) => kind switch
    {
        FileEntryKind.Missing => "missing",
        FileEntryKind.Regular => "a regular file",
        FileEntryKind.Directory => "a directory",
        FileEntryKind.Link => "a link",
        _ => "a FIFO, socket or device",
    };

    private static FileEntryKind LinuxKind(string path, bool follow)
    {
        var buffer = new byte[StatxSize];
        if (NativeMethods.Statx(AtFileDescriptorCwd, path, follow ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
            return FileEntryKind.Missing;
        return KindOfMode(buffer);
    }

    private static FileEntryKind LinuxKind(SafeFileHandle handle)
    {
        var buffer = new byte[StatxSize];
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (NativeMethods.Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, buffer) != 0)
                throw new IOException($"the opened file cannot be examined: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}.");
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
        return KindOfMode(buffer);
    }

    private static FileEntryKind KindOfMode(byte[] statx)
    {
        var mode = BinaryPrimitives.ReadUInt16LittleEndian(statx.AsSpan(StatxModeOffset)) & 0xF000;
        if (!BitConverter.IsLittleEndian)
            mode = BinaryPrimitives.ReadUInt16BigEndian(statx.AsSpan(StatxModeOffset)) & 0xF000;
        return mode switch
        {
            0x8000 => FileEntryKind.Regular,
            0x4000 => FileEntryKind.Directory,
            0xA000 => FileEntryKind.Link,
            _ => FileEntryKind.Special,
        };
    }

    private static class NativeMethods
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        public static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
    }
}
