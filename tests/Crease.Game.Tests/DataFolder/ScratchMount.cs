using System.Diagnostics;

namespace Crease.Game.Tests.DataFolder;

/// <summary>A small tmpfs of its own for one test, so that a full or read-only disk is the real one and not a simulation.</summary>
/// <remarks>Mounting needs root (CI runs as root); where it is refused, <see cref="MountFactAttribute"/> skips the test and says why.</remarks>
internal sealed class ScratchMount : IDisposable
{
    private static readonly Lazy<string?> _refused = new(ProbeRefusal);

    private ScratchMount(string path) => Path = path;

    /// <summary>Why this machine cannot mount a scratch tmpfs; null when it can.</summary>
    public static string? RefusedReason => _refused.Value;

    public string Path { get; }

    public static ScratchMount Create(int kilobytes)
    {
        var path = Directory.CreateTempSubdirectory("crease-mount-").FullName;
        var error = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", path);
        if (error is not null)
        {
            Directory.Delete(path);
            throw new InvalidOperationException("mount failed: " + error);
        }
        return new ScratchMount(path);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Remounts the disk read-only: writes fail with the real error whoever the user is.</summary>
    public void MakeReadOnly() => Check(Run("mount", "-o", "remount,ro", Path));

    public void MakeWritable() => Check(Run("mount", "-o", "remount,rw", Path));

    /// <summary>Fills every free block with one file; <see cref="Free"/> removes it.</summary>
    public void Fill()
    {
        using var stream = new FileStream(File(".filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[1024];
        try
        {
            while (true)
                stream.Write(block);
        }
        catch (IOException)
        {
        }
        // A part of a block may still fit.
        for (var size = 512; size > 0; size /= 2)
        {
            try
            {
                stream.Write(block, 0, size);
            }
            catch (IOException)
            {
            }
        }
    }

    public void Free() => System.IO.File.Delete(File(".filler"));

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? ProbeRefusal()
    {
        if (!OperatingSystem.IsLinux())
            return "needs Linux to mount a scratch tmpfs";
        try
        {
            using var probe = Create(64);
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return $"needs to mount a scratch tmpfs (run as root, as CI does): {ex.Message}";
        }
    }

    private static void Check(string? error)
    {
        if (error is not null)
            throw new InvalidOperationException(error);
    }

    private static string? Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : $"{command} {string.Join(' ', args)}: exit {process.ExitCode} {error.Trim()}";
    }
}

/// <summary>A test that needs a scratch tmpfs: skipped, with the reason, where mounting is refused.</summary>
internal sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (ScratchMount.RefusedReason is { } reason)
            Skip = reason;
    }
}
