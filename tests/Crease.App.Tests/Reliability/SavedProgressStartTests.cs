/*
 * Checks that a player's saved level and language survive a data folder the game can read but not
 * fully use. Seeded writes a known save, a test damages the folder or its permissions, the game
 * runs as a separate process, and its output and the files left behind are compared with what was
 * seeded. Other tests cover several copies on one folder, a folder deleted during play, blocked
 * temporary names and the amount of logging. The level shown is always one above the saved index,
 * and many assertions rest on that.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.DataFolder;
using Packs.DataManager;

namespace Crease.App.Tests.Reliability;

/// <summary>The game process over a data folder it can read but not fully use: the saved progress and language are never hidden, never
/// rolled back, and never replaced by an older copy.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed partial class SavedProgressStartTests : IDisposable
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(90);

    // The saved level index is 5: the game opens on "Level 6"; its last good copy holds 4.
    private const int SavedLevelIndex = 5;
    /// <summary>
    /// Written to the preferences by Seeded and looked for in the game's output as "==French".
    /// </summary>
    private const string SavedLanguage = "French";

    private readonly string _root = Directory.CreateTempSubdirectory("crease-progress-").FullName;

    /// <summary>
    /// Multiline because the whole output is searched at once: the caret must match at the start of
    /// any line, not only the first.
    /// </summary>
    [GeneratedRegex(@"^Level (\d+) '", RegexOptions.Multiline)]
    private static partial Regex LevelLine();

    public void Dispose()
    {
        try
        {
            // Runs after each test on that test's own root; an IOException during the clean-up
            // does not decide the test's outcome.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Each row is a name the game wants as a file and the cause it must give when a directory has
    /// that name.
    /// </summary>
    public static TheoryData<string, string> TakenNames => new()
    {
        { "crease.lock", "crease.lock in it is a directory, where the game keeps a file" },
        { "crease.log", "crease.log in it is a directory, where the game keeps a file" },
    };

    [Theory]
    [MemberData(nameof(TakenNames))]
    public void A_folder_whose_lock_or_log_cannot_be_opened_plays_the_saved_level_and_language(string name, string cause)
    {
        var folder = Seeded(Path.Combine(_root, "data"));
        // A directory cannot be opened as a file, so the game fails on this one name while the
        // rest of the folder stays readable and writable.
        Directory.CreateDirectory(Path.Combine(folder, name));
        var before = Snapshot(folder);

        var result = Play(folder);

        AssertPlaysFromDisk(result, folder, cause);
        // One level was played, yet no file may be added, removed or changed: a game that says it
        // plays without saving must not write. The directory made above is not part of either
        // snapshot.
        Assert.Equal(before, Snapshot(folder));
    }

    [MountFact]
    public void A_read_only_disk_plays_the_saved_level_and_language()
    {
        using var disk = ScratchMount.Create(256);
        // Seeding has to come before the disk is made read-only, since it writes the save and the
        // preferences.
        Seeded(disk.Path);
        disk.MakeReadOnly();
        try
        {
            var result = Play(disk.Path);

            AssertPlaysFromDisk(result, disk.Path, "files cannot be made in it (the disk is read-only)");
        }
        finally
        {
            // Restores writing before the mount is disposed of, even after a failed assertion.
            disk.MakeWritable();
        }
    }

    [OtherUserFact]
    public void A_folder_without_write_permission_plays_the_saved_level_and_language()
    {
        var folder = Seeded(Path.Combine(_root, "data"));
        OpenToOthers(_root, folder);
        // Mode 644 lets the other user read the save but not change it, so progress can be loaded
        // although nothing can be stored.
        foreach (var file in Directory.GetFiles(folder))
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var before = Snapshot(folder);

        var result = PlayAsOtherUser(folder);

        AssertPlaysFromDisk(result, folder, "files cannot be made in it (no permission to write there)");
        Assert.Equal(before, Snapshot(folder));
    }

    /// <summary>
    /// Either file may be the one closed to the game. The save has an older copy to fall back on,
    /// which is why the two cases expect different levels.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new() { "save.dat", "preferences.json" };

    [OtherUserTheory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_that_cannot_be_read_is_kept_and_never_replaced_by_an_older_copy(string name)
    {
        var folder = Seeded(Path.Combine(_root, "data"));
        OpenToOthers(_root, folder);
        // Folder 777 and files 666 remove every other obstacle. The user could even delete or
        // replace the closed file, since that takes write permission on the folder and not on the
        // file, so leaving it alone is up to the game.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
        foreach (var file in Directory.GetFiles(folder))
            File.SetUnixFileMode(file, (UnixFileMode)0b110_110_110);
        var path = Path.Combine(folder, name);
        // With no permission bits the other user cannot open the file, while this test, running as
        // root, still can and compares its bytes.
        File.SetUnixFileMode(path, UnixFileMode.None);
        var kept = File.ReadAllBytes(path);

        var result = PlayAsOtherUser(folder);

        AssertPlayed(result);
        Assert.Equal(kept, File.ReadAllBytes(path));
        // A file written anew would normally get ordinary permissions, so an unchanged mode of
        // none speaks against a replacement even with equal content.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(path));
        // The newest readable copy holds index 4, which the game shows as "Level 5". The expected
        // number therefore equals SavedLevelIndex itself, without the usual one added.
        if (name == "save.dat")
        {
            Assert.Contains($"{path} exists but cannot be read", result.Error, StringComparison.Ordinal);
            Assert.Contains("it is kept as it is", result.Error, StringComparison.Ordinal);
            Assert.DoesNotContain("Recovered", result.Error, StringComparison.Ordinal);
            // Play goes on from the newest copy that can be read, in memory.
            Assert.Equal(SavedLevelIndex, FirstLevel(result));
        }
        else
        {
            Assert.Contains($"Preferences file {path} is unreadable", result.Error, StringComparison.Ordinal);
            Assert.Contains("it is kept as it is", result.Error, StringComparison.Ordinal);
            // The save is readable here and only the preferences are not, so index 5 opens on
            // "Level 6" as usual.
            Assert.Equal(SavedLevelIndex + 1, FirstLevel(result));
        }
    }

    [Fact]
    public void Copies_started_at_the_same_moment_either_take_the_folder_or_hear_that_it_is_in_use()
    {
        var folder = Seeded(Path.Combine(_root, "data"));
        for (var round = 0; round < 10; round++)
        {
            // ToList starts all three before the first is waited for. Left lazy, the query would
            // start and finish them one after another and they would never compete.
            var copies = Enumerable.Range(0, 3).Select(_ => Start(["--headless", "--frames", "60", "--data-dir", folder])).ToList();
            var results = copies.Select(Finish).ToList();

            foreach (var result in results)
            {
                Assert.DoesNotContain("cannot use the data folder", result.Error, StringComparison.Ordinal);
                // Exit code 3 must come with the message about the other copy. Any other copy has
                // to end with 0 and show the saved level, so a half-started game fails either way.
                if (result.ExitCode == 3)
                    Assert.Contains($"Crease: another copy of the game is using {folder}; close it first.", result.Error, StringComparison.Ordinal);
                else
                    Assert.True(result.ExitCode == 0 && FirstLevel(result) == SavedLevelIndex + 1, $"round {round}: exit {result.ExitCode}: {result.Error}");
            }
            // At least one copy must get the folder, or all could turn each other away. More than
            // one may succeed, as a later copy can find the folder free again.
            Assert.Contains(results, r => r.ExitCode == 0);
            // The files with which the game tries whether it can write must not pile up, even when
            // several copies try at once.
            Assert.Empty(Directory.GetFiles(folder, ".crease-write-check*"));
        }
    }

    [Fact]
    public void A_data_folder_deleted_while_the_game_runs_is_made_again_with_its_lock_so_no_second_copy_starts()
    {
        var folder = Seeded(Path.Combine(_root, "data"));
        // No frame limit is given, so this copy keeps running and holding the folder until it is
        // told to stop.
        using var first = StartProcess(["--headless", "--data-dir", folder]);
        var output = new OutputLines(first);
        Assert.True(output.WaitFor("First interactive frame", _timeout), "the game did not start");

        // Takes away the save, the log and the lock while the first copy is still using them.
        Directory.Delete(folder, recursive: true);
        // The second copy may start only once the lock is back; started earlier it could take the
        // folder itself and prove nothing.
        Assert.True(Wait.Until(() => File.Exists(Path.Combine(folder, DataDirectoryLock.FileName)), _timeout), "the lock was not made again");
        var second = Finish(Start(["--headless", "--frames", "30", "--data-dir", folder]));

        Assert.Equal(3, second.ExitCode);
        Assert.Contains("another copy of the game is using", second.Error, StringComparison.Ordinal);
        // TERM asks the game to close, so it can save and exit with 0. A hard kill would give it
        // no chance to do either.
        Signal(first, "TERM");
        Assert.True(first.WaitForExit(_timeout), "the game did not stop");
        Assert.Equal(0, first.ExitCode);
        Assert.Contains("or its lock was removed while the game ran; both are made again", output.Error, StringComparison.Ordinal);
        // The deleted save must be on disk again with the progress the running game held. No level
        // was played, so it is still 5.
        Assert.Equal(SavedLevelIndex, ReadLevel(folder, "save.dat"));
        // The new log must hold a save line, which shows that logging moved on to the new file and
        // did not stay with the deleted one.
        Assert.Contains("Saved Data:", File.ReadAllText(Path.Combine(folder, DataFolder.LogFileName)), StringComparison.Ordinal);
    }

    public static TheoryData<string> TemporaryNames => new() { ".save.dat.tmp", ".save.dat.sum.tmp", ".preferences.json.tmp" };

    [Theory]
    [MemberData(nameof(TemporaryNames))]
    public void A_directory_at_a_temporary_name_never_blocks_a_save(string name)
    {
        var folder = Seeded(Path.Combine(_root, "data"));
        // The inner directory keeps the outer one from being empty, so neither a plain delete nor
        // a rename over it can clear the name. The save has to find another way.
        Directory.CreateDirectory(Path.Combine(folder, name, "inside"));

        var result = Finish(Start(["--headless", "--autoplay", "--autoplay-levels", "1", "--data-dir", folder]));

        AssertPlayed(result);
        Assert.DoesNotContain("Could not save", result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("could not be written", result.Error, StringComparison.Ordinal);
        // One level won takes the index from 5 to 6; an unchanged 5 would mean the save was
        // blocked.
        Assert.Equal(SavedLevelIndex + 1, ReadLevel(folder, "save.dat"));
        Assert.True(Directory.Exists(Path.Combine(folder, name, "inside")));
        // Only the planted directory may match the pattern: whatever temporary file the game used
        // must be gone.
        Assert.Equal([name], Directory.GetFileSystemEntries(folder, ".*.tmp").Select(Path.GetFileName));
    }

    [Fact]
    public void Save_passes_leave_the_log_quiet()
    {
        var folder = Seeded(Path.Combine(_root, "data"));

        // Many levels in one run give many save passes, so a line repeated on each pass stands out
        // from one said once.
        var result = Finish(Start(["--headless", "--autoplay", "--autoplay-levels", "40", "--autoplay-leave-rate", "1", "--data-dir", folder]));

        AssertPlayed(result);
        var log = File.ReadAllLines(Path.Combine(folder, DataFolder.LogFileName));
        var saves = log.Count(l => l.Contains("Saved Data:", StringComparison.Ordinal));
        // Also keeps the ratios below meaningful, since they would say little over a handful of
        // passes.
        Assert.True(saves >= 40, $"only {saves} save passes");
        // What a save pass says beside its own line and the session it lengthens is said once, or when it changes; never once a pass.
        foreach (var line in (string[])["Start Schedule:", "Session:", "Top:", "User must be granted permission", "=="])
        {
            // Over 40 passes the limit is 40 / 4 = 10, so a line may appear nine times at most;
            // one logged on each pass goes far beyond it.
            var count = log.Count(l => l.Contains(line, StringComparison.Ordinal));
            Assert.True(count < saves / 4, $"\"{line}\" logged {count} times over {saves} save passes");
        }
        var lengthened = log.Count(l => l.Contains("NT Replace Data:", StringComparison.Ordinal));
        Assert.True(lengthened <= saves, $"the session was lengthened {lengthened} times over {saves} save passes");
    }

    /// <summary>
    /// Makes the folder the other tests start from. It saves index 4 and then 5, so the second save
    /// leaves the first as the last good copy, and returns the path so that the call can be used in
    /// place.
    /// </summary>
    private static string Seeded(string folder)
    {
        Directory.CreateDirectory(folder);
        // The block ends the host before the files are tidied, so it no longer uses the folder
        // when its leftovers are deleted.
        using (var host = new HeadlessHost(new HeadlessOptions { DataDirectory = folder }))
        {
            var storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
            storage.SetData("LevelIndex", SavedLevelIndex - 1);
            storage.SaveData(true);
            storage.SetData("LevelIndex", SavedLevelIndex);
            storage.SaveData(true);
        }
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{\"CurrentLanguage\":{\"kind\":\"string\",\"text\":\"" + SavedLanguage + "\"}}");
        // Clears what the host left under these names, so that a test can put directories there
        // and the game starts as if nobody had used the folder.
        foreach (var leftover in Directory.GetFiles(folder, "crease.*"))
            File.Delete(leftover);
        return folder;
    }

    /// <summary>
    /// Decodes the bytes directly, without a host that would itself work in the folder. A missing
    /// key gives -1, which no expected level equals.
    /// </summary>
    private static int ReadLevel(string folder, string file)
        => BinarySaveReader.Read(File.ReadAllBytes(Path.Combine(folder, file))).GetData("LevelIndex", -1);

    /// <summary>
    /// Maps file names to contents as hex text, which compares by value. Directories are filtered
    /// out, and only the top level is read.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder)
        => Directory.GetFileSystemEntries(folder).Where(File.Exists).ToDictionary(p => Path.GetFileName(p), p => Convert.ToHexString(File.ReadAllBytes(p)), StringComparer.Ordinal);

    /// <summary>
    /// Combines the two halves of the promise: the cause is named and saving is off, yet level and
    /// language come from the files. The default-data check matters because a game that fell back
    /// would also start and exit cleanly.
    /// </summary>
    private static void AssertPlaysFromDisk(AppProcess.Result result, string folder, string cause)
    {
        AssertPlayed(result);
        Assert.Contains($"Crease: cannot use the data folder {folder}: {cause}. Playing without saving", result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Loaded Default Data!", result.Output, StringComparison.Ordinal);
        Assert.Contains("Loaded Data:" + Path.Combine(folder, "save.dat"), result.Output, StringComparison.Ordinal);
        Assert.Equal(SavedLevelIndex + 1, FirstLevel(result));
        Assert.Contains("==" + SavedLanguage, result.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("another copy", result.Error, StringComparison.Ordinal);
    }

    private static void AssertPlayed(AppProcess.Result result)
    {
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains("First interactive frame", result.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Takes the number from the first level line, so levels reached later do not count. Without
    /// such a line it gives -1, and the comparison fails instead of the parsing.
    /// </summary>
    private static int FirstLevel(AppProcess.Result result)
        => LevelLine().Match(result.Output) is { Success: true } match ? int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : -1;

    private static AppProcess.Result Play(string folder)
        => AppProcess.Run(["--headless", "--autoplay", "--autoplay-levels", "1", "--frames", "900", "--data-dir", folder], window: false, _timeout);

    /// <summary>
    /// Passes the same arguments as Play, so only the user differs. The result holds finished text
    /// and stays valid after the process is disposed.
    /// </summary>
    private static AppProcess.Result PlayAsOtherUser(string folder)
    {
        using var process = StartProcess(["--headless", "--autoplay", "--autoplay-levels", "1", "--frames", "900", "--data-dir", folder], asUser: "nobody");
        return Finish(process);
    }

    /// <summary>
    /// Mode 755 on both: the temporary root starts out closed to other users, and a readable folder
    /// beneath it would still be out of reach.
    /// </summary>
    private static void OpenToOthers(string root, string folder)
    {
        var open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(root, open);
        File.SetUnixFileMode(folder, open);
    }

    private static Process Start(IReadOnlyList<string> args) => StartProcess(args);

    /// <summary>
    /// Starts the game and returns at once with both outputs redirected. The caller must read them,
    /// through Finish or OutputLines, or a talkative game blocks on a full pipe.
    /// </summary>
    private static Process StartProcess(IReadOnlyList<string> args, string? asUser = null)
    {
        var start = new ProcessStartInfo(asUser is null ? "dotnet" : "runuser") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // These words have to come before the program's path: the command reads "runuser -u nobody
        // -- env … dotnet Crease.dll …", and without a user simply "dotnet Crease.dll …".
        if (asUser is not null)
        {
            foreach (var arg in (string[])["-u", asUser, "--", "env", "HOME=/tmp", "DOTNET_CLI_HOME=/tmp", "dotnet"])
                start.ArgumentList.Add(arg);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Crease.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    /// <summary>
    /// Reads both streams to the end and waits for the exit. It is not for a process already handed
    /// to OutputLines, because .NET refuses to mix the two ways of reading one stream.
    /// </summary>
    private static AppProcess.Result Finish(Process process)
    {
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(_timeout))
        {
            // Ends the whole tree before throwing, so that no game is left writing to a folder the
            // clean-up is about to delete.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {_timeout}.");
        }
        return new AppProcess.Result(process.ExitCode, output.Result, error.Result);
    }

    private static void Signal(Process process, string signal)
    {
        // Process.Kill ends a process by force on Linux, so a gentler signal goes through the kill
        // command, which takes it as "-TERM".
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit();
    }

    /// <summary>Collects a running process's output as it comes, so a test can wait for a line.</summary>
    private sealed class OutputLines
    {
        /// <summary>
        /// Each builder is also the lock for its own text: the process's events add to it on other
        /// threads while the test reads.
        /// </summary>
        private readonly System.Text.StringBuilder _output = new();
        private readonly System.Text.StringBuilder _error = new();

        public OutputLines(Process process)
        {
            // The handlers are attached before reading begins, so no early line is missed.
            process.OutputDataReceived += (_, e) => Append(_output, e.Data);
            process.ErrorDataReceived += (_, e) => Append(_error, e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Error
        {
            get
            {
                lock (_error)
                    return _error.ToString();
            }
        }

        /// <summary>
        /// Searches everything collected so far on each poll, so a line that arrived before the
        /// call is found as well.
        /// </summary>
        public bool WaitFor(string text, TimeSpan timeout) => Wait.Until(() =>
        {
            lock (_output)
                return _output.ToString().Contains(text, StringComparison.Ordinal);
        }, timeout);

        private static void Append(System.Text.StringBuilder to, string? line)
        {
            // The end of a stream arrives as a null line and adds nothing.
            if (line is null)
                return;
            lock (to)
                to.AppendLine(line);
        }
    }

    private static class Wait
    {
        /// <summary>
        /// Tests the condition before looking at the clock, so it is tried at least once even with
        /// a zero timeout. It returns false only after a failed try past the limit, with 20 ms
        /// between tries.
        /// </summary>
        public static bool Until(Func<bool> condition, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed > timeout)
                    return false;
                Thread.Sleep(20);
            }
            return true;
        }
    }
}

/// <summary>A theory that runs the game as an ordinary user: it needs root to switch users (as CI runs) and <c>runuser</c>.</summary>
internal sealed class OtherUserTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Hands the place where the attribute is used to xUnit, so that results lead to the theory
    /// itself.
    /// </summary>
    public OtherUserTheoryAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        // Decided once for the theory, so a machine that does not qualify skips it with all its
        // data rows, and the text says which requirement is missing.
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
            Skip = "needs root to run the game as another user (CI runs as root)";
        else if (!File.Exists("/usr/sbin/runuser") && !File.Exists("/sbin/runuser"))
            Skip = "needs runuser to run the game as another user";
    }
}
