/*
 * Puts the data folder into bad states with real files, links, FIFOs and a small mounted disk,
 * then checks what the game leaves behind. A test prepares a folder, usually under the temporary
 * root, and either claims it with EngineDataFolder.Take or starts an EngineRun on it and saves
 * through a storage. The outcome is read from the files on disk, the log entries, and the notices
 * or messages meant for the player. The case names of the theories double as instructions: the
 * tests split them into words to learn which entry to spoil and how.
 */
using System.Diagnostics;
using Crease.Engine;
using Crease.Game.Tests.DataManager;
using Packs.DataManager;
using Packs.InterfaceObject;
using EngineDataFolder = Crease.Engine.DataFolder;

namespace Crease.Game.Tests.DataFolder;

/// <summary>The data folder under faults: full, read-only, occupied, special files and links. Nothing is lost, nothing crashes, nothing escapes the folder.</summary>
public sealed class DataFolderFaultTests : IDisposable
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly RunContext.Scope _run = RunContext.Enter(new RunContext());

    /// <summary>
    /// Generous for a start that takes moments, yet finite, so that a blocked read shows up as a
    /// failed test and not as a test run that never ends.
    /// </summary>
    private static readonly TimeSpan _hang = TimeSpan.FromSeconds(20);

    private readonly string _root = Directory.CreateTempSubdirectory("crease-faults-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test whose asserts have passed. Links
        // inside are removed as links; the recursive delete does not go through them.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [MountFact]
    public void A_full_disk_keeps_progress_in_memory_tells_the_player_once_and_saves_when_space_is_back()
    {
        // Small enough to be filled at once, with room for the save, its copy and the start of the
        // log.
        using var disk = ScratchMount.Create(128);
        var now = new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc);
        using var run = new EngineRun(disk.Path);
        // The sink asks for the time through the captured variable, so moving now forward lets its
        // retry interval pass without waiting.
        var fileLog = new FileLogSink(disk.File(EngineDataFolder.LogFileName), () => now);
        Log.AddSink(fileLog);
        try
        {
            var storage = StorageForms.Create(StorageForms.Binary);
            var notices = new List<string>();
            var manager = Manager(storage, notices);
            storage.SetData("LevelIndex", 3);
            manager.ForceSaveData();
            // These bytes are the last good save; the failing writes further down must leave them
            // exactly as they are.
            var saved = File.ReadAllBytes(disk.File("save.dat"));

            disk.Fill();
            // The log's last block still has room; once that is used up, lines are dropped.
            for (var line = 0; line < 100; line++)
                Log.Info($"Line {line} of a log that outgrows its last block on a full disk.");
            // This value is set once, while the disk is full, and not again. Finding 4 in the file
            // at the end therefore shows that it was kept in memory through the failed saves.
            storage.SetData("LevelIndex", 4);
            manager.ForceSaveData();
            now += TimeSpan.FromSeconds(1);
            // A second failing save one second later: the player must still have been told just
            // once.
            manager.ForceSaveData();

            Assert.NotNull(storage.SaveError);
            Assert.Equal(saved, File.ReadAllBytes(disk.File("save.dat")));
            // A failed write has to clear up its temporary file as well, or the half-written piece
            // would go on taking space on the full disk.
            Assert.False(File.Exists(disk.File(".save.dat.tmp")));
            Assert.True(fileLog.LostLines > 0);
            var notice = Assert.Single(notices);
            Assert.Equal(DataNotices.SaveFailed, notice);

            disk.Free();
            // The clock moves on by the sink's retry interval as well, so that the log is tried
            // again along with the save.
            now += FileLogSink.RetryInterval;
            manager.ForceSaveData();

            Assert.Null(storage.SaveError);
            Assert.Equal(4, BinarySaveReader.Read(File.ReadAllBytes(disk.File("save.dat"))).GetData("LevelIndex", 0));
            // The copy holds 3 because the good save from before the disk filled up becomes the
            // backup when 4 is written.
            Assert.Equal(3, BinarySaveReader.Read(File.ReadAllBytes(disk.File("save.dat.bak"))).GetData("LevelIndex", 0));
            Assert.Single(notices);
        }
        finally
        {
            // Runs even when an assert throws, so that no later line goes to a log file on a disk
            // that is about to be unmounted.
            Log.RemoveSink(fileLog);
        }
        var logText = File.ReadAllText(disk.File(EngineDataFolder.LogFileName));
        Assert.Contains("log lines were lost: the log file could not be written.", logText, StringComparison.Ordinal);
        Assert.Contains("Saved Data:" + disk.File("save.dat"), logText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pairs a case name, which the test's switch selects on, with the start of the expected
    /// problem text. The last cause ends at the open bracket, so the detail after it is left free.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "the folder is a file", "it is a file, not a folder" },
        { "crease.log is a directory", "crease.log in it is a directory, where the game keeps a file" },
        { "crease.lock is a directory", "crease.lock in it is a directory, where the game keeps a file" },
        { "the folder is a link to a file", "it is a link to something that is not a folder" },
        { "a parent is a file", "it cannot be made (" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_folder_the_game_cannot_use_gets_one_message_naming_it_and_the_cause(string which, string cause)
    {
        var folder = Path.Combine(_root, "data");
        switch (which)
        {
            case "the folder is a file":
                File.WriteAllText(folder, "not a folder");
                break;
            case "crease.log is a directory":
            case "crease.lock is a directory":
                // The first word of the case name is the entry to spoil: "crease.log is a
                // directory" makes data/crease.log a directory, and the data folder along with it.
                Directory.CreateDirectory(Path.Combine(folder, which.Split(' ')[0]));
                break;
            case "the folder is a link to a file":
                File.WriteAllText(Path.Combine(_root, "file"), "");
                File.CreateSymbolicLink(folder, Path.Combine(_root, "file"));
                break;
            case "a parent is a file":
                File.WriteAllText(folder, "");
                // The requested folder moves one level down, so that its parent is the file; the
                // message must then name the inner path.
                folder = Path.Combine(folder, "inner");
                break;
        }

        using var taken = EngineDataFolder.Take(folder);

        Assert.Equal(DataFolderState.Unusable, taken.State);
        Assert.StartsWith(cause, taken.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"cannot use the data folder {folder}: {cause}", taken.Message, StringComparison.Ordinal);
        Assert.Null(taken.DataDirectory);
    }

    [Fact]
    public void Only_a_lock_held_by_another_holder_counts_as_another_copy()
    {
        var folder = Path.Combine(_root, "data");
        using var first = EngineDataFolder.Take(folder);
        // Taken while the first is still held, and from the same process: the lock has to tell
        // holders apart, not just processes.
        using var second = EngineDataFolder.Take(folder);

        Assert.Equal(DataFolderState.Ready, first.State);
        Assert.Equal(DataFolderState.InUse, second.State);
        Assert.Equal($"another copy of the game is using {folder}; close it first.", second.Message);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_run_are_removed_when_the_folder_is_taken()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;
        // All four begin with a dot and end in .tmp; the last one also carries a number in
        // between, so a fixed list of the first three names would not be enough.
        foreach (var name in (string[])[".save.dat.tmp", ".save.dat.sum.tmp", ".preferences.json.tmp", ".notifications.json.4242.tmp"])
            File.WriteAllText(Path.Combine(folder, name), "half");
        File.WriteAllText(Path.Combine(folder, "save.dat"), "kept");
        // Fits the same name pattern but is a directory, so it must stay and must not be counted:
        // four removed, not five.
        Directory.CreateDirectory(Path.Combine(folder, ".a folder.tmp"));

        using var taken = EngineDataFolder.Take(folder);

        Assert.Equal(4, taken.RemovedTemporaryFiles);
        // The lock file is in the list because the folder is still held at this point.
        Assert.Equal([".a folder.tmp", DataDirectoryLock.FileName, "save.dat"], Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The first word is the kind of entry and the last is the name it gets; the test relies on
    /// both.
    /// </summary>
    public static TheoryData<string> SpecialFiles => new() { "FIFO at save.dat", "device behind save.dat", "FIFO at preferences.json", "directory at preferences.json", "FIFO at save.dat.bak", "directory at save.dat.bak" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task Special_files_are_never_read_and_never_hang_the_start(string which)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;
        var name = which.Split(' ')[^1];
        // Opening a FIFO for reading blocks until a writer comes, and /dev/zero has no end, so a
        // plain read of either would hang or eat memory.
        if (which.StartsWith("FIFO", StringComparison.Ordinal))
            MakeFifo(Path.Combine(folder, name));
        else if (which.StartsWith("device", StringComparison.Ordinal))
            File.CreateSymbolicLink(Path.Combine(folder, name), "/dev/zero");
        else
            Directory.CreateDirectory(Path.Combine(folder, name));

        // Runs on another thread because a blocked open cannot be cancelled; the test can then
        // stop waiting for it and report the case.
        var work = Task.Run(() =>
        {
            // The preferences are read as the run starts, before a run's own log would hear of them.
            var logs = new MemoryLogSink();
            Log.AddSink(logs);
            try
            {
                using var run = new EngineRun(folder);
                var storage = StorageForms.Create(StorageForms.Binary);
                storage.SetData("LevelIndex", 1);
                storage.SaveData(true);
                // The second save has an earlier one to keep as a copy, which brings the entry at
                // save.dat.bak into play.
                storage.SetData("LevelIndex", 2);
                storage.SaveData(true);
                Assert.Null(storage.SaveError);
                return (storage.IsMemoryOnly, storage.GetData("LevelIndex", 0), logs.Entries);
            }
            finally
            {
                Log.RemoveSink(logs);
            }
        });

        // WhenAny hands back whichever task ended first, so the comparison is false when the delay
        // won.
        var finished = await Task.WhenAny(work, Task.Delay(_hang, TestContext.Current.CancellationToken)) == work;
        Assert.True(finished, $"{which}: the start did not finish within {_hang}");
        // WhenAny does not rethrow, so this await is what brings out an exception or failed assert
        // from inside the task.
        var (memoryOnly, level, logs) = await work;
        // Holds for all the cases: whichever file is spoiled, the running game keeps the latest
        // value, if need be in memory alone.
        Assert.Equal(2, level);
        if (name == "save.dat")
        {
            Assert.True(memoryOnly);
            Assert.Contains(logs, e => e.Level == LogLevel.Error && e.Message.Contains("not a regular file", StringComparison.Ordinal));
        }
        else if (name == "preferences.json")
        {
            // Spoiled preferences bring a warning, not an error.
            Assert.Contains(logs, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Preferences file " + Path.Combine(folder, name) + " is unreadable", StringComparison.Ordinal));
        }
        else
        {
            // A special file where a copy goes is set aside; the save itself is written.
            Assert.False(memoryOnly);
            Assert.Equal(FileEntryKind.Regular, SafeFiles.KindOf(Path.Combine(folder, "save.dat")));
        }
    }

    /// <summary>
    /// Here too the last word is the name, so "dangling save.dat" takes the save.dat branch of the
    /// switch, but with a link whose target does not exist.
    /// </summary>
    public static TheoryData<string> Links => new() { "crease.log", "crease.lock", "save.dat", "dangling save.dat", "analytics.jsonl", "preferences.json" };

    [Theory]
    [MemberData(nameof(Links))]
    public void No_write_follows_a_link_out_of_the_folder(string which)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;
        var outside = Path.Combine(_root, "outside.txt");
        var name = which.Split(' ')[^1];
        // The two set-ups catch different slips: writing through a dangling link would create the
        // outside file, writing through the other would replace "precious".
        if (which.StartsWith("dangling", StringComparison.Ordinal))
            File.CreateSymbolicLink(Path.Combine(folder, name), outside);
        else
        {
            File.WriteAllText(outside, "precious");
            File.CreateSymbolicLink(Path.Combine(folder, name), outside);
        }

        switch (name)
        {
            case "crease.log":
                using (var sink = new FileLogSink(Path.Combine(folder, name)))
                    sink.Write(LogLevel.Information, "a line");
                break;
            case "crease.lock":
                // Taking and releasing the folder is all that is needed to touch the lock file,
                // hence the empty body.
                using (EngineDataFolder.Take(folder))
                {
                }
                break;
            case "save.dat":
                using (var run = new EngineRun(folder))
                {
                    var storage = StorageForms.Create(StorageForms.Binary);
                    storage.SetData("LevelIndex", 1);
                    storage.SaveData(true);
                    // The second save meets what the first one left at save.dat, so replacing the
                    // link and replacing a file written by the game are both tried.
                    storage.SaveData(true);
                }
                break;
            case "analytics.jsonl":
                using (var run = new EngineRun(folder))
                using (var analytics = new Crease.Services.Analytics.JsonLinesAnalytics(new Crease.Services.Analytics.AnalyticsSettings { FileName = name }, folder))
                {
                    analytics.LogEvent("level_start");
                    analytics.Flush();
                }
                break;
            case "preferences.json":
                using (var run = new EngineRun(folder))
                {
                    Preferences.SetInt("Key", 1);
                    Preferences.Save();
                }
                break;
        }

        if (which.StartsWith("dangling", StringComparison.Ordinal))
            Assert.False(File.Exists(outside), "a file was made outside the folder");
        else
            Assert.Equal("precious", File.ReadAllText(outside));
    }

    /// <summary>
    /// Builds a data manager around one storage and collects in notices what it tells the player.
    /// The storage must also be an engine object, or the cast fails.
    /// </summary>
    private static Packs.DataManager.DataManager Manager(IDataStorage storage, List<string> notices)
    {
        var manager = new SceneObject("Data").AddComponent<Packs.DataManager.DataManager>(m =>
        {
            // A timed save would blur which call wrote the file; with 1000 minutes between them,
            // only ForceSaveData saves during a test.
            m.deltaMinutesSaveData = 1000;
            m.dataSources = [new InterfaceObject<IDataStorage>((EngineObject)storage)];
        });
        manager.onNotice.Bind(notices, static (list, notice) => list.Add(notice));
        return manager;
    }

    /// <summary>
    /// The class library offers no call to make a FIFO, so this needs the mkfifo command. The exit
    /// code is checked because a case without its FIFO could pass while testing nothing.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
