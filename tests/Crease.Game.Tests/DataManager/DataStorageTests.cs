/*
 * Exercises the binary and JSON storages against real files in a temporary directory that lasts
 * for one test. A relaunch is imitated by disposing one EngineRun and starting another over the
 * same directory with a new storage instance, so whatever is read afterwards must come from disk.
 * Theories take their form from StorageForms and run the same steps for both formats; facts cover
 * what is specific to one. Log lines serve as evidence of when a file was actually read or
 * written.
 */
using Crease.Engine;
using Packs.DataManager;

namespace Crease.Game.Tests.DataManager;

public sealed class DataStorageTests : IDisposable
{
    private readonly SaveDirectory _saves = new();

    public void Dispose() => _saves.Dispose();

    /// <summary>
    /// Runs started here share one data directory, which is how files pass from one launch to the
    /// next.
    /// </summary>
    private EngineRun Launch() => new(_saves.Path);

    [Fact]
    public void First_binary_launch_creates_an_empty_file_and_the_first_save_fills_it()
    {
        using var run = Launch();
        var storage = StorageForms.Create(StorageForms.Binary);

        storage.LoadData();

        Assert.Equal(["Call Load Data", "Loaded Default Data!"], run.Logs.Messages);
        Assert.Equal(0, storage.CurrentData!.Count);
        // Loading creates the file with zero bytes, and no content is written until a save.
        Assert.Equal(0, new FileInfo(_saves.File("save.dat")).Length);

        // This save is unforced and no value was set, yet it writes: data that fell back to the
        // default counts as changed.
        storage.SaveData(false);
        Assert.Equal("Saved Data:" + _saves.File("save.dat"), run.Logs.Messages[^1]);
        Assert.True(new FileInfo(_saves.File("save.dat")).Length > 0);
    }

    [Theory]
    [MemberData(nameof(StorageForms.Both), MemberType = typeof(StorageForms))]
    public void Values_survive_a_relaunch_in_both_forms(string form)
    {
        using (var run = Launch())
        {
            var storage = StorageForms.Create(form);
            foreach (var (key, value) in SaveSamples.EveryKind().Entries)
                storage.SetData(key, value);
            // An unforced save is enough because the SetData calls marked the data as changed.
            storage.SaveData(false);
        }
        using (var run = Launch())
        {
            var storage = StorageForms.Create(form);
            storage.LoadData();

            SaveSamples.AssertSame(SaveSamples.EveryKind(), storage.CurrentData!);
            // The exact list also rules out error lines for any of the sample kinds.
            Assert.Equal(["Call Load Data", StorageForms.Loaded(form) + _saves.File("save.dat")], run.Logs.Messages);
        }
    }

    [Theory]
    [MemberData(nameof(StorageForms.Both), MemberType = typeof(StorageForms))]
    public void A_counter_written_every_second_saves_its_latest_value(string form)
    {
        using (var run = Launch())
        {
            var storage = StorageForms.Create(form);
            for (var second = 1; second <= 3; second++)
            {
                // The same key and kind are rewritten on each pass, and each rewrite must still
                // mark the data as changed. If it didn't, the unforced saves would skip 2 and 3
                // and the file would keep 1.
                storage.SetData("PlayedSeconds", (float)second);
                storage.SaveData(false);
            }
        }
        using (var run = Launch())
        {
            var storage = StorageForms.Create(form);
            // No LoadData call is needed here, since the first read loads the file.
            Assert.Equal(3f, storage.GetData("PlayedSeconds", 0f));
        }
    }

    [Theory]
    [MemberData(nameof(StorageForms.Both), MemberType = typeof(StorageForms))]
    public void The_changed_flag_decides_unforced_saves(string form)
    {
        using var run = Launch();
        var storage = StorageForms.Create(form);
        storage.LoadData();
        // Drops the loading lines so that the counts below are counts of saves.
        run.Logs.Clear();

        storage.SaveData(false);
        storage.SaveData(false);
        // Of two unforced saves the first writes and lowers the flag, so the second is skipped and
        // one line remains.
        Assert.Single(run.Logs.Messages);

        // Forcing ignores the lowered flag and brings the count to two.
        storage.SaveData(true);
        Assert.Equal(2, run.Logs.Messages.Count);

        // A miss stores 5 in memory but doesn't raise the flag, so the unforced save after it
        // writes nothing.
        storage.GetData("Missed", 5);
        storage.SaveData(false);
        Assert.Equal(2, run.Logs.Messages.Count);

        storage.SetData("Level", 2);
        storage.SaveData(false);
        // SetData does raise the flag, giving the third and last save line.
        Assert.Equal(3, run.Logs.Messages.Count);
        Assert.All(run.Logs.Messages, m => Assert.StartsWith("Saved Data:", m, StringComparison.Ordinal));
    }

    [Fact]
    public void A_default_stored_on_a_miss_is_written_by_the_next_save()
    {
        using (var run = Launch())
        {
            var storage = StorageForms.Create(StorageForms.Binary);
            Assert.Equal(5, storage.GetData("X", 5));
            // Has to be forced: a default stored on a miss doesn't mark the data as changed by
            // itself.
            storage.SaveData(true);
        }
        // The different default, 0, distinguishes a value found in the file from another miss.
        using (var run = Launch())
            Assert.Equal(5, StorageForms.Create(StorageForms.Binary).GetData("X", 0));
    }

    [Theory]
    [MemberData(nameof(StorageForms.Both), MemberType = typeof(StorageForms))]
    public void The_file_is_read_once_on_first_use_whatever_the_use(string form)
    {
        using (var run = Launch())
        {
            var storage = StorageForms.Create(form);
            storage.SetData("Level", 3);
            storage.SaveData(true);
        }
        using (var run = Launch())
        {
            var storage = StorageForms.Create(form);
            // Creating the storage must not touch the file; reading is put off until the first
            // operation.
            Assert.Empty(run.Logs.Messages);
            // Even deleting an absent key counts as first use and triggers the read. The two
            // explicit loads after it must not read again, or they would discard unsaved changes
            // in memory.
            storage.DeleteData("Nothing");
            storage.LoadData();
            storage.LoadData();

            Assert.Equal(3, storage.GetData("Level", 0));
            Assert.Single(run.Logs.Messages, m => m.StartsWith(StorageForms.Loaded(form), StringComparison.Ordinal));
        }
    }

    [Theory]
    [MemberData(nameof(StorageForms.Both), MemberType = typeof(StorageForms))]
    public void Deleting_all_data_removes_the_files_but_the_next_save_writes_memory_back(string form)
    {
        using (var run = Launch())
        {
            var storage = StorageForms.Create(form);
            storage.SetData("Level", 3);
            storage.SaveData(true);
            // The second save has an existing file to replace, and after it a .bak copy is
            // expected beside the new one.
            storage.SaveData(true);
            Assert.True(File.Exists(_saves.File("save.dat.bak")));

            storage.DeleteAllData();

            // The line is logged at error level even though the deletion succeeded.
            Assert.Equal((LogLevel.Error, "Deleted All Data From " + _saves.File("save.dat")), run.Logs.Entries[^1]);
            Assert.False(File.Exists(_saves.File("save.dat")));
            Assert.False(File.Exists(_saves.File("save.dat.bak")));
            // Only the files are gone; the values in memory remain readable.
            Assert.Equal(3, storage.GetData("Level", 0));
        }
        // Ending the previous run didn't save, so this launch finds no file and returns -1.
        using (var run = Launch())
            Assert.Equal(-1, StorageForms.Create(form).GetData("Level", -1));
        using (var run = Launch())
        {
            var storage = StorageForms.Create(form);
            storage.SetData("Level", 4);
            storage.DeleteAllData();
            // Saving after the deletion writes what memory still holds, so the next launch finds
            // 4.
            storage.SaveData(true);
        }
        using (var run = Launch())
            Assert.Equal(4, StorageForms.Create(form).GetData("Level", -1));
    }

    [Fact]
    public void A_shorter_binary_save_over_a_longer_one_loads_with_the_old_tail_ignored()
    {
        var longer = Persist(SaveSamples.Sessions(50, 20));
        var shorter = SaveSamples.EveryKind();
        var content = Packs.DataManager.BinarySaveWriter.Write(shorter);
        Assert.True(content.Length < longer.Length);
        // Builds the file an overwrite without truncation would leave. If the short content were
        // 100 bytes and the long one 400, the result is those 100 followed by the last 300 of the
        // long one.
        File.WriteAllBytes(_saves.File("save.dat"), [.. content, .. longer.AsSpan(content.Length)]);

        using var run = Launch();
        SaveSamples.AssertSame(shorter, StorageForms.Create(StorageForms.Binary).CurrentData!);
    }

    [Fact]
    public void A_json_file_holding_an_empty_object_reads_as_empty_data()
    {
        // A byte order mark followed by {}: valid JSON, but without the "_dict" member that a
        // normal save contains.
        File.WriteAllBytes(_saves.File("save.json"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        using var run = Launch();
        var storage = StorageForms.Create(StorageForms.Json, "save.json");

        Assert.Equal(0, storage.CurrentData!.Count);
        // Reading CurrentData loads without the "Call Load Data" line, which appears when LoadData
        // is called.
        Assert.Equal(["Json Loaded Data:" + _saves.File("save.json")], run.Logs.Messages);
    }

    [Fact]
    public void A_missing_json_file_is_default_data_and_is_not_created()
    {
        using var run = Launch();
        var storage = StorageForms.Create(StorageForms.Json, "save.json");
        storage.LoadData();

        Assert.Equal(["Call Load Data", "Json Loaded Default Data!"], run.Logs.Messages);
        // Unlike the binary form, which leaves an empty file after its first load.
        Assert.False(File.Exists(_saves.File("save.json")));
    }

    [Fact]
    public void The_json_file_starts_with_a_byte_order_mark_and_is_compact()
    {
        using var run = Launch();
        var storage = StorageForms.Create(StorageForms.Json, "save.json");
        storage.SetData("Level", 3);
        storage.SetData("Sound", true);
        storage.SaveData(true);

        var bytes = File.ReadAllBytes(_saves.File("save.json"));
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        // Each value is wrapped in an object whose member names its kind, so the reader can tell
        // an int from other numbers. Renaming a member would make existing files unreadable.
        Assert.Equal("{\"_dict\":{\"Level\":{\"int\":3},\"Sound\":{\"bool\":true}}}", System.Text.Encoding.UTF8.GetString(bytes[3..]));
    }

    [Fact]
    public void A_value_of_another_kind_is_an_error_line_and_the_default()
    {
        using var run = Launch();
        var storage = StorageForms.Create(StorageForms.Binary);
        storage.SetData("X", 1);

        Assert.Equal(7f, storage.GetData("X", 7f));
        // The mismatched read before this must not have replaced the stored 1 with its default.
        Assert.Equal(1, storage.GetData("X", 0));
        Assert.Equal((LogLevel.Error, "Saved value \"X\" is Int32, not Single; the default is used and the stored value kept."), run.Logs.Entries[^1]);
    }

    /// <summary>
    /// Writes the bytes directly, bypassing the storage, so no backup or log line arises. The name
    /// must match the file StorageForms.Create uses by default.
    /// </summary>
    private byte[] Persist(Packs.DataManager.BaseDataStorage.DataDict data)
    {
        var content = BinarySaveWriter.Write(data);
        File.WriteAllBytes(_saves.File("save.dat"), content);
        return content;
    }
}
