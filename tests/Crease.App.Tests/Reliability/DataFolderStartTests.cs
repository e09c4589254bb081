/*
 * Starts the game over data folders and content it cannot use normally and checks that it still
 * comes up. Most tests spoil a folder under a temporary root, run the built program on it through
 * Play, then pass the result to AssertPlayed before looking for the message that fits the cause.
 * The permission test builds its own command because it has to switch users, and the content test
 * runs the scene inside this process on a pool thread. A hang shows as a failed time limit, so
 * each start is bounded by the same timeout.
 */
using System.Diagnostics;
using Crease.Game.Tests.DataFolder;
using Crease.Game.Tests.Reliability;

namespace Crease.App.Tests.Reliability;

/// <summary>The game process over data folders it cannot fully use: it says so once, in words naming the folder and the cause, and plays.</summary>
public sealed class DataFolderStartTests : IDisposable
{
    /// <summary>
    /// Bounds a whole run, so an open that blocks forever ends as a failed test and not as a stuck
    /// suite.
    /// </summary>
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(90);

    private readonly string _root = Directory.CreateTempSubdirectory("crease-start-").FullName;

    public void Dispose()
    {
        try
        {
            // xUnit makes a new instance for each test, so this removes one test's folder only. An
            // IOException here must not turn a passed test into a failed one.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_data_folder_that_is_a_file_gets_one_message_and_the_game_plays_from_memory()
    {
        var folder = Path.Combine(_root, "data");
        File.WriteAllText(folder, "a file, not a folder");

        var result = Play(folder);

        AssertPlayed(result);
        // Single fails on zero matches and on two, which is what proves the message is given once.
        // Splitting by line lets the next check compare the whole line, so extra words before or
        // after it fail too.
        var message = Assert.Single(result.Error.Split('\n'), line => line.Contains("cannot use the data folder", StringComparison.Ordinal));
        Assert.Equal($"Crease: cannot use the data folder {folder}: it is a file, not a folder. Playing without saving: progress lasts until the game closes.", message);
        // The file standing in the folder's place belongs to the player: the game must neither
        // overwrite it nor swap it for a directory.
        Assert.Equal("a file, not a folder", File.ReadAllText(folder));
    }

    [Fact]
    public void Fifos_at_every_name_the_game_reads_or_writes_never_hang_the_start()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;
        // Opening a FIFO to read normally blocks until someone opens it to write, and the other
        // way round. Nobody opens the other end here, so one plain open at any of these names
        // would hold the game until the timeout.
        foreach (var name in (string[])["save.dat", "preferences.json", "notifications.json", "crease.log", "analytics.jsonl", "save.dat.bak", "save.dat.sum"])
            MakeFifo(Path.Combine(folder, name));

        var result = Play(folder);

        AssertPlayed(result);
        Assert.Contains("save.dat exists but cannot be read", result.Error, StringComparison.Ordinal);
    }

    [MountFact]
    public void A_full_disk_neither_stops_the_start_nor_the_play()
    {
        using var disk = ScratchMount.Create(256);
        // The disk is filled before the game starts, so its first write already finds no room.
        disk.Fill();

        var result = Play(disk.Path);

        AssertPlayed(result);
        Assert.Contains("Could not save data to " + disk.File("save.dat"), result.Error, StringComparison.Ordinal);
        // A full disk is a different case from an unusable folder: the folder is accepted and the
        // failure is reported by the save itself.
        Assert.DoesNotContain("cannot use the data folder", result.Error, StringComparison.Ordinal);
    }

    [MountFact]
    public void A_read_only_disk_is_named_as_the_cause_not_another_copy_of_the_game()
    {
        using var disk = ScratchMount.Create(256);
        disk.MakeReadOnly();
        // The finally block runs before the using declaration disposes of the mount, so the disk
        // is writable again by then even when an assertion throws.
        try
        {
            var result = Play(disk.Path);

            AssertPlayed(result);
            Assert.Contains($"Crease: cannot use the data folder {disk.Path}: files cannot be made in it (the disk is read-only).", result.Error, StringComparison.Ordinal);
            // A lock file cannot be made on a read-only disk either, and that failure must not be
            // reported as a lock held by a second copy.
            Assert.DoesNotContain("another copy", result.Error, StringComparison.Ordinal);
        }
        finally
        {
            disk.MakeWritable();
        }
    }

    [OtherUserFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // the attribute skips it off Linux
    public void A_folder_without_write_permission_is_named_as_such()
    {
        // Root may write anywhere, so the game runs as an ordinary user here, as a player would.
        var folder = Directory.CreateDirectory(Path.Combine(_root, "locked")).FullName;
        // A temporary directory is created for its owner alone, so the other user could not even
        // reach the folder inside it. Mode 755 on the root opens the way, leaving the folder's own
        // mode as the only obstacle.
        File.SetUnixFileMode(_root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // Mode 555: the folder can be listed and entered, but nothing can be created in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var start = new ProcessStartInfo("runuser") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Everything after "--" is the command run as that user. Both home variables point at /tmp
        // so that dotnet does not depend on a home directory this user may be unable to write.
        foreach (var arg in (string[])["-u", "nobody", "--", "env", "HOME=/tmp", "DOTNET_CLI_HOME=/tmp", "dotnet", Path.Combine(AppContext.BaseDirectory, "Crease.dll"), "--headless", "--frames", "120", "--data-dir", folder])
            start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        // Both pipes are drained while the game runs. If one filled up, the game would block on
        // writing and the wait for its exit would run into the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(_timeout), "the game did not exit");

        AssertPlayed(new AppProcess.Result(process.ExitCode, output.Result, error.Result));
        Assert.Contains($"Crease: cannot use the data folder {folder}: files cannot be made in it (no permission to write there).", error.Result, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Fifos_among_the_content_files_never_hang_the_start()
    {
        var content = Path.Combine(_root, "content");
        CopyDirectory(ProofRun.ContentDirectory(), content);
        // GetFiles promises no order, so the ordinal sort makes the choice the same on each
        // machine. Ordinal means by character: "10.json" sorts before "9.json", so the last name
        // need not be the highest number.
        var level = Directory.GetFiles(Path.Combine(content, "levels"), "*.json").Order(StringComparer.Ordinal).Last();
        var text = Directory.GetFiles(Path.Combine(content, "texts"), "*.json").Order(StringComparer.Ordinal).Last();
        foreach (var path in (string[])[level, text, Path.Combine(content, "settings.json"), Path.Combine(content, "themes", "themes.json")])
        {
            // mkfifo refuses a path that exists, so the file goes first. Only the copy under the
            // root is changed, never the content directory it came from.
            File.Delete(path);
            MakeFifo(path);
        }
        var data = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;

        // A blocked open cannot be cancelled, so the start runs on a pool thread and leaves the
        // test free to give up on it. The game is created, stepped and disposed inside the one
        // delegate.
        var start = Task.Run(() =>
        {
            using var game = GameInProcess.Start(data, content);
            return (game.Host.StepUntil(() => game.PlayingPaper is not null, 120), game.Problems.Exceptions.Count);
        });
        // WhenAny returns whichever task ended first, so this is true only when the start beat the
        // delay. Cancelling the test ends the delay too and gives false.
        var finished = await Task.WhenAny(start, Task.Delay(_timeout, TestContext.Current.CancellationToken)) == start;

        Assert.True(finished, "the game did not start over FIFOs in its content");
        // WhenAny does not throw for a failed task; awaiting the start here brings out an
        // exception thrown inside it.
        var (playing, exceptions) = await start;
        Assert.True(playing);
        Assert.Equal(0, exceptions);
    }

    private static AppProcess.Result Play(string folder)
        => AppProcess.Run(["--headless", "--autoplay", "--autoplay-levels", "1", "--frames", "900", "--data-dir", folder], window: false, _timeout);

    /// <summary>
    /// The exit code is checked first so that a failure shows the game's own error output. A clean
    /// exit alone is not enough: the first interactive frame must also have been reached.
    /// </summary>
    private static void AssertPlayed(AppProcess.Result result)
    {
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains("First interactive frame", result.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies the tree depth by depth. File.Copy does not overwrite, so the target must not already
    /// hold files of the same names.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var directory in Directory.GetDirectories(from))
            CopyDirectory(directory, Path.Combine(to, Path.GetFileName(directory)));
    }

    private static void MakeFifo(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        process.WaitForExit();
        // Without this check a failed mkfifo would leave the name empty, and the test would pass
        // without having met a FIFO.
        Assert.Equal(0, process.ExitCode);
    }
}

/// <summary>A test that runs the game as an ordinary user: it needs root to switch users (as CI runs) and <c>runuser</c>.</summary>
internal sealed class OtherUserFactAttribute : FactAttribute
{
    /// <summary>
    /// The compiler fills both defaults in where the attribute is applied, and passing them on lets
    /// the runner point at the test and not at this constructor.
    /// </summary>
    public OtherUserFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        // A Skip text that is not null makes xUnit skip the test and show the text. The first
        // condition that holds gives the reason, so runuser is looked for only on Linux and as
        // root.
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
            Skip = "needs root to run the game as another user (CI runs as root)";
        else if (!File.Exists("/usr/sbin/runuser") && !File.Exists("/sbin/runuser"))
            Skip = "needs runuser to run the game as another user";
    }
}
