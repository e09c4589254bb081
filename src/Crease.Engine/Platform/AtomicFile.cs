namespace Crease.Engine;

/// <summary>Writes files so that a crash leaves either the old or the new content, never a mix.</summary>
public static class AtomicFile
{
    /// <summary>The name of the temporary file beside <paramref name="path"/> that a write goes through; the data folder removes leftovers at start.</summary>
    /// <remarks>".NAME.tmp", unless a directory stands there (which no write may remove): then a name of this write's own, ".NAME.ID.tmp".</remarks>
    public static string TemporaryPath(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var fixedName = Path.Combine(directory, "." + Path.GetFileName(path) + ".tmp");
        if (SafeFiles.KindOf(fixedName) != FileEntryKind.Directory)
            return fixedName;
        return Path.Combine(directory, FormattableString.Invariant($".{Path.GetFileName(path)}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp"));
    }

    /// <summary>Writes <paramref name="content"/> to a temporary file beside <paramref name="path"/>, flushes it to disk, then replaces the file.</summary>
    /// <remarks>The temporary file is made with an exclusive create and moved over the old entry, so a link at <paramref name="path"/> is replaced, never written through.</remarks>
    /// <exception cref="IOException">The file could not be written (a directory in its place, a full disk); the old content is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        if (SafeFiles.KindOf(path) == FileEntryKind.Directory)
            throw new IOException($"{path} is a directory, not a file.");
        var temp = TemporaryPath(path);
        try
        {
            using (var stream = SafeFiles.CreateNew(temp))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
