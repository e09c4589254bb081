/*
 * Checks that reading and replacing files is not led astray by links, pipes, devices or great
 * size. The tests build an entry in a temporary directory, hand it to SafeFiles or AtomicFile, and
 * compare the reported kind, the status and the contents left on disk.
 */
using System.Diagnostics;

namespace Crease.Engine.Tests.Platform;

public sealed class SafeFilesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("crease-safe-files-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The kind describes the entry itself, so a link is a Link whatever it leads to, while the
    /// status comes from its target: a dangling link is Missing, one to a FIFO Unreadable.
    /// </summary>
    public static TheoryData<string, FileEntryKind, DataFileStatus> Entries => new()
    {
        { "regular file", FileEntryKind.Regular, DataFileStatus.Read },
        { "missing", FileEntryKind.Missing, DataFileStatus.Missing },
        { "directory", FileEntryKind.Directory, DataFileStatus.Unreadable },
        { "FIFO", FileEntryKind.Special, DataFileStatus.Unreadable },
        { "link to a regular file", FileEntryKind.Link, DataFileStatus.Read },
        { "link to a device", FileEntryKind.Link, DataFileStatus.Unreadable },
        { "link to a FIFO", FileEntryKind.Link, DataFileStatus.Unreadable },
        { "dangling link", FileEntryKind.Link, DataFileStatus.Missing },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task Only_regular_files_are_read_and_nothing_waits_on_a_writer(string which, FileEntryKind kind, DataFileStatus status)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "FIFOs, devices and symbolic links are made the Linux way here");
        var path = Path.Combine(_root, "entry");
        var target = Path.Combine(_root, "target");
        // The missing entry has no case here, so nothing is made at the path.
        switch (which)
        {
            case "regular file":
                File.WriteAllText(path, "content");
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            case "FIFO":
                MakeFifo(path);
                break;
            case "link to a regular file":
                File.WriteAllText(target, "content");
                File.CreateSymbolicLink(path, target);
                break;
            case "link to a device":
                // This device never runs out of bytes, so it has to be refused by its kind and not
                // by reaching the cap: the status expected is Unreadable, not TooLarge.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a FIFO":
                MakeFifo(target);
                File.CreateSymbolicLink(path, target);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, target);
                break;
        }

        // Opening a FIFO for reading normally waits for a writer, and none comes here. The read
        // runs as a task of its own and races a 20 s delay, so a blocked one fails the test
        // instead of hanging it.
        var read = Task.Run(() => SafeFiles.Read(path, 1024));
        var finished = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken)) == read;

        Assert.True(finished, $"reading a {which} did not return");
        Assert.Equal(kind, SafeFiles.KindOf(path));
        Assert.Equal(status, (await read).Status);
        if (status == DataFileStatus.Read)
            Assert.Equal("content"u8.ToArray(), (await read).Content);
    }

    [Fact]
    public void A_new_file_replaces_a_link_instead_of_writing_through_it()
    {
        var outside = Path.Combine(_root, "outside");
        File.WriteAllText(outside, "precious");
        var path = Path.Combine(_root, "file");
        File.CreateSymbolicLink(path, outside);

        using (var stream = SafeFiles.CreateNew(path))
            stream.Write("new"u8);
        // Nothing stands at this path; the call after it writes over a link, which must become a
        // regular file while its target stays as it was.
        AtomicFile.WriteAllBytes(Path.Combine(_root, "other"), "x"u8);
        File.CreateSymbolicLink(Path.Combine(_root, "linked"), outside);
        AtomicFile.WriteAllBytes(Path.Combine(_root, "linked"), "replaced"u8);

        Assert.Equal("precious", File.ReadAllText(outside));
        Assert.Equal(FileEntryKind.Regular, SafeFiles.KindOf(path));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(FileEntryKind.Regular, SafeFiles.KindOf(Path.Combine(_root, "linked")));
        // A directory is not replaced as a link is: CreateNew refuses it.
        Assert.Throws<IOException>(() => SafeFiles.CreateNew(Directory.CreateDirectory(Path.Combine(_root, "folder")).FullName));
    }

    [Fact]
    public void Reading_stops_at_the_cap_without_reading_the_file()
    {
        var path = Path.Combine(_root, "big");
        // The file gets its 10,000,000 bytes by length alone, without content being written. Over
        // the cap of 4096, Read answers with a status and ReadAllBytes throws.
        using (var stream = File.Create(path))
            stream.SetLength(10_000_000);

        var read = SafeFiles.Read(path, 4096);

        Assert.Equal(DataFileStatus.TooLarge, read.Status);
        Assert.Throws<IOException>(() => SafeFiles.ReadAllBytes(path, 4096));
    }

    private static void MakeFifo(string path)
    {
        // The path is passed as one argument without a shell, and the exit code is checked so that
        // a FIFO that was not made fails here and not later as a missing entry.
        using var process = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
