/*
 * Gives the storage saves that are cut short, random, malformed or unreadable, and checks that the
 * game goes on with default data, the last good copy or memory alone. AssertLoadsDefault writes a
 * content to save.dat and loads it through LoadWithinLimits, which also holds the load to a time
 * and an allocation limit. MalformedSave makes its contents by patching the bytes of a real save,
 * or by serializing the private Wrong classes under names chosen by Renamer. In the recovery tests
 * each EngineRun on the same directory plays one start of the game, so its storage must be created
 * after it.
 */
using System.Diagnostics;
using System.Runtime.Serialization;
using System.Text;
using Crease.Engine;
using Packs.DataManager;
using Packs.DataManager.BaseDataStorage;

namespace Crease.Game.Tests.DataManager;

[Collection(WholeProcessCollection.Name)]
public sealed class DamagedSaveTests : IDisposable
{
    private const long TimeLimitMilliseconds = 100;
    /// <summary>
    /// Compared with what a single load allocates, not with the sum over the attempts.
    /// </summary>
    private const long MemoryLimitBytes = 64L * 1024 * 1024;

    private readonly SaveDirectory _saves = new();

    public void Dispose() => _saves.Dispose();

    [Fact]
    public void Every_truncation_of_a_real_save_loads_default_data()
    {
        var content = BinarySaveWriter.Write(SaveSamples.EveryKind());
        using var run = new EngineRun(_saves.Path);
        // The intact save goes first and is not expected to give default data; it warms up the
        // reader before the many short loads.
        LoadWithinLimits(content);
        // Runs from the empty file to one byte short of the whole; the full length is left out
        // because it is a good save.
        for (var length = 0; length < content.Length; length++)
            AssertLoadsDefault(run, content[..length]);
    }

    [Fact]
    public void Random_bytes_load_default_data()
    {
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new System.Random(1234);
        // Put in front of every second content, this genuine beginning lets the noise reach the
        // reader's later stages; the other contents are noise from the first byte.
        var header = BinarySaveWriter.Write(new DataDict())[..17];
        using var run = new EngineRun(_saves.Path);
        for (var i = 0; i < 60; i++)
        {
            // The first four contents are 1 MB each, two with the genuine beginning and two
            // without; the rest have random lengths below 64 KB.
            var content = new byte[i < 4 ? 1024 * 1024 : random.Next(1, 64 * 1024)];
            random.NextBytes(content);
            if (i % 2 == 0)
                header.CopyTo(content, 0);
            AssertLoadsDefault(run, content);
        }
    }

    public static TheoryData<string> Malformed => new()
    {
        "wrong root class", "dictionary root", "_dict of another kind", "keys of another kind",
        "session members of another kind", "absurd pair count", "absurd string array", "deep nesting", "megabyte prefix",
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_saves_load_default_data(string which)
    {
        using var run = new EngineRun(_saves.Path);
        LoadWithinLimits(BinarySaveWriter.Write(SaveSamples.EveryKind()));
        AssertLoadsDefault(run, MalformedSave(which));
    }

    [Fact]
    public void A_damaged_save_is_recovered_from_its_last_good_copy()
    {
        using (var run = new EngineRun(_saves.Path))
        {
            var storage = StorageForms.Create(StorageForms.Binary);
            storage.SetData("Level", 1);
            storage.SaveData(true);
            storage.SetData("Level", 2);
            storage.SaveData(true);
        }
        var primary = File.ReadAllBytes(_saves.File("save.dat"));
        // save.dat held level 2 and its copy level 1, so cutting the file in half costs one save:
        // the next run must find 1.
        File.WriteAllBytes(_saves.File("save.dat"), primary[..(primary.Length / 2)]);

        using (var run = new EngineRun(_saves.Path))
        {
            var storage = StorageForms.Create(StorageForms.Binary);
            Assert.Equal(1, storage.GetData("Level", 0));
            Assert.Contains((LogLevel.Warning, $"Recovered {_saves.File("save.dat")} from its last good copy."), run.Logs.Entries);
            // Recovery must leave the storage able to write: the third run finds 3 only if this
            // save reached the disk.
            storage.SetData("Level", 3);
            storage.SaveData(true);
        }
        using (var run = new EngineRun(_saves.Path))
            Assert.Equal(3, StorageForms.Create(StorageForms.Binary).GetData("Level", 0));
    }

    [Theory]
    [MemberData(nameof(StorageForms.Both), MemberType = typeof(StorageForms))]
    public void A_save_that_exists_but_cannot_be_read_is_never_overwritten(string form)
    {
        // A directory in the file's place cannot be read as a file by any user, whereas file
        // permissions would not stop root.
        Directory.CreateDirectory(_saves.File("save.dat"));
        using var run = new EngineRun(_saves.Path);
        var storage = StorageForms.Create(form);

        storage.SetData("Level", 5);
        // Must neither throw nor write: the value stays available in memory, and the log gets a
        // warning in place of "Saved Data:".
        storage.SaveData(true);

        Assert.True(storage.IsMemoryOnly);
        Assert.Equal(5, storage.GetData("Level", 0));
        Assert.True(Directory.Exists(_saves.File("save.dat")));
        Assert.Contains(run.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Main keeps its data in memory for this run:", StringComparison.Ordinal));
        Assert.Contains(run.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith(_saves.File("save.dat") + " was not written", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Logs.Messages, m => m.StartsWith("Saved Data:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_save_with_a_good_copy_plays_from_the_copy_and_keeps_the_file()
    {
        using (var run = new EngineRun(_saves.Path))
        {
            var storage = StorageForms.Create(StorageForms.Binary);
            storage.SetData("Level", 8);
            storage.SaveData(true);
            // Saving twice puts level 8 into the backup too, which is the only good copy once
            // save.dat is replaced.
            storage.SaveData(true);
        }
        File.Delete(_saves.File("save.dat"));
        Directory.CreateDirectory(_saves.File("save.dat"));

        using var again = new EngineRun(_saves.Path);
        var reloaded = StorageForms.Create(StorageForms.Binary);
        Assert.Equal(8, reloaded.GetData("Level", 0));
        Assert.True(reloaded.IsMemoryOnly);
        Assert.Equal(DataNotices.MemoryOnly, reloaded.Notice);
        // Even with good data loaded from the copy, a save must not put a file where the
        // unreadable entry is.
        reloaded.SaveData(true);
        Assert.True(Directory.Exists(_saves.File("save.dat")));
    }

    /// <summary>
    /// The name with a backslash is refused as well, even on systems where that is an ordinary
    /// character in a file name.
    /// </summary>
    [Theory]
    [InlineData("../escape.dat")]
    [InlineData("folder/save.dat")]
    [InlineData("folder\\save.dat")]
    [InlineData("/tmp/crease-rooted.dat")]
    [InlineData("..")]
    [InlineData("")]
    public void A_file_name_that_is_not_a_plain_name_keeps_the_storage_in_memory(string fileName)
    {
        // The run gets a folder one level down, so that "../escape.dat" would land in the outer
        // directory, where the test can look for it.
        var inner = Directory.CreateDirectory(Path.Combine(_saves.Path, "inner")).FullName;
        using var run = new EngineRun(inner);
        var storage = StorageForms.Create(StorageForms.Binary, fileName);

        storage.SetData("Level", 2);
        storage.SaveData(true);
        // Deleting could follow the bad name out of the folder just as saving could. The value 2
        // is still expected afterwards.
        storage.DeleteAllData();

        Assert.Equal(2, storage.GetData("Level", 0));
        Assert.True(storage.IsMemoryOnly);
        Assert.False(File.Exists(Path.Combine(_saves.Path, "escape.dat")));
        Assert.False(File.Exists("/tmp/crease-rooted.dat"));
        // The preferences are the one thing the run itself may leave in its folder.
        Assert.All(Directory.GetFileSystemEntries(inner), p => Assert.EndsWith("preferences.json", p, StringComparison.Ordinal));
        Assert.Contains(run.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is not a plain file name in the data directory", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_write_is_logged_keeps_the_old_file_and_is_retried()
    {
        using var run = new EngineRun(_saves.Path);
        var storage = StorageForms.Create(StorageForms.Binary);
        storage.SetData("Level", 1);
        storage.SaveData(true);
        var before = File.ReadAllBytes(_saves.File("save.dat"));
        File.Delete(_saves.File("save.dat.sum"));
        // A directory where the .sum file belongs makes the save fail part way, for root too,
        // while save.dat itself could still be replaced. That is why the old bytes are compared.
        Directory.CreateDirectory(_saves.File("save.dat.sum"));

        storage.SetData("Level", 2);
        storage.SaveData(false);

        Assert.Equal(before, File.ReadAllBytes(_saves.File("save.dat")));
        Assert.StartsWith("Could not save data to " + _saves.File("save.dat"), run.Logs.Messages[^1], StringComparison.Ordinal);
        Directory.Delete(_saves.File("save.dat.sum"));
        // Nothing is set in between, so this call succeeds only if the change to 2 was still
        // waiting to be written after the failure.
        storage.SaveData(false);
        Assert.Equal("Saved Data:" + _saves.File("save.dat"), run.Logs.Messages[^1]);
    }

    /// <summary>
    /// Expects a content to be refused without an exception. The log is emptied first, so that the
    /// last message belongs to this load. The callers have made no backup in the directory, which
    /// leaves default data as the only way out.
    /// </summary>
    private void AssertLoadsDefault(EngineRun run, byte[] content)
    {
        run.Logs.Clear();
        var data = LoadWithinLimits(content);
        Assert.Equal(0, data.Count);
        Assert.Equal("Loaded Default Data!", run.Logs.Messages[^1]);
    }

    private DataDict LoadWithinLimits(byte[] content)
    {
        File.WriteAllBytes(_saves.File("save.dat"), content);
        // The best of three loads: the limit is about the reader's work, not about a busy machine or a cold JIT.
        DataDict? data = null;
        var fastest = long.MaxValue;
        var allocated = 0L;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            // A fresh storage per attempt makes each one read the file anew; its creation stays
            // outside the measurement, and reading CurrentData is what is timed.
            var storage = StorageForms.Create(StorageForms.Binary);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            data = storage.CurrentData!;
            clock.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            fastest = Math.Min(fastest, clock.ElapsedMilliseconds);
            // Checked on each attempt, since allocations do not depend on how busy the machine is;
            // the time is judged by the best attempt alone.
            Assert.True(allocated < MemoryLimitBytes, $"{content.Length} bytes allocated {allocated} bytes");
            if (fastest < TimeLimitMilliseconds)
                break;
        }
        Assert.True(fastest < TimeLimitMilliseconds, $"{content.Length} bytes took {fastest} ms at best");
        return data!;
    }

    private static byte[] MalformedSave(string which)
    {
        switch (which)
        {
            case "wrong root class":
                // The stream is well formed, but its root carries a class name that is not the
                // save's.
                return WriteRenamed(new WrongRoot { level = 3 }, typeof(WrongRoot), "Packs.DataManager.BaseDataStorage.SomethingElse");
            case "dictionary root":
                // With a null type nothing is renamed, so the root is a bare dictionary without
                // the class around it.
                return WriteRenamed(new Dictionary<string, object> { ["Level"] = 1 }, null, null);
            case "_dict of another kind":
                // This and the next two cases carry the right root name, so the mismatch shows
                // only in the members: a number for the dictionary, numbers for its keys, or texts
                // in a session.
                return WriteRenamed(new WrongDict(), typeof(WrongDict), "Packs.DataManager.BaseDataStorage.DataDict");
            case "keys of another kind":
                return WriteRenamed(new WrongKeys(), typeof(WrongKeys), "Packs.DataManager.BaseDataStorage.DataDict");
            case "session members of another kind":
                return WriteRenamed(new WrongSessionHolder(), typeof(WrongSessionHolder), "Packs.DataManager.BaseDataStorage.DataDict");
            case "absurd pair count":
            {
                var data = new DataDict();
                data.SetData("a", 1);
                var content = BinarySaveWriter.Write(data);
                var marker = Encoding.UTF8.GetBytes("KeyValuePair`2");
                var arrayName = content.AsSpan().LastIndexOf(marker);
                // Goes back from the pair type's name to the nearest 0x07, the marker of an array
                // record. After the marker come 4 bytes of id, 1 of array kind and 4 of rank, so
                // the length starts 10 bytes on.
                var lengthAt = content.AsSpan(0, arrayName).LastIndexOf((byte)0x07) + 1 + 4 + 1 + 4;
                var nameEnd = FindStringEnd(content, lengthAt + 4 + 1);
                var bytes = new List<byte>(content[..lengthAt]);
                // Claims 2,147,483,647 pairs, then keeps the element type as it was. The 0x0E
                // record fills them all with one run of nulls and 0x0B ends the stream, so a tiny
                // file asks for a huge array.
                bytes.AddRange(BitConverter.GetBytes(int.MaxValue));
                bytes.AddRange(content[(lengthAt + 4)..nameEnd]);
                bytes.Add(0x0E);
                bytes.AddRange(BitConverter.GetBytes(int.MaxValue));
                bytes.Add(0x0B);
                return [.. bytes];
            }
            case "absurd string array":
            {
                var data = new DataDict();
                data.SetData("Owned", new HashSet<string> { "a" });
                var content = BinarySaveWriter.Write(data);
                // 0x11 marks an array of strings, followed by 4 bytes of id and then the length.
                // Keeping 5 bytes from the marker stops just before the length, which is replaced
                // as in the pair case.
                var at = content.AsSpan().LastIndexOf((byte)0x11);
                var bytes = new List<byte>(content[..(at + 5)]);
                bytes.AddRange(BitConverter.GetBytes(int.MaxValue));
                bytes.Add(0x0E);
                bytes.AddRange(BitConverter.GetBytes(int.MaxValue));
                bytes.Add(0x0B);
                return [.. bytes];
            }
            case "deep nesting":
                // A reader that called itself for each level could run out of stack, which ends
                // the process and cannot be caught.
                return SaveSamples.NestedArrays(115_000);
            case "megabyte prefix":
                // Genuine data up to the cut, so the reader can do much work before it finds the
                // end missing.
                return BinarySaveWriter.Write(SaveSamples.Sessions(60_000, 100))[..(1024 * 1024)];
            default:
                throw new ArgumentOutOfRangeException(nameof(which));
        }
    }

    /// <summary>
    /// Returns the position just after a string that starts with its length. The length is stored 7
    /// bits to a byte, lowest first, with the high bit set while more follow: the bytes AC 02 mean
    /// 44 + 2 * 128 = 300, so the result is start + 2 + 300.
    /// </summary>
    private static int FindStringEnd(byte[] content, int start)
    {
        var length = 0;
        var shift = 0;
        var at = start;
        byte b;
        do
        {
            b = content[at++];
            length |= (b & 0x7f) << shift;
            shift += 7;
        }
        while ((b & 0x80) != 0);
        return at + length;
    }

    /// <summary>
    /// Serializes graph with the type's name replaced by name, which lets a private class here pass
    /// for one of the game's own in the stream.
    /// </summary>
    private static byte[] WriteRenamed(object graph, Type? type, string? name)
    {
        var stream = new MemoryStream();
#pragma warning disable SYSLIB0011
        new System.Runtime.Serialization.Formatters.Binary.BinaryFormatter { Binder = new Renamer(type, name) }.Serialize(stream, graph);
#pragma warning restore SYSLIB0011
        return stream.ToArray();
    }

    private sealed class Renamer(Type? type, string? name) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            // Null keeps the formatter's own name, so types that match neither test below are
            // written as they are.
            assemblyName = null;
            typeName = null;
            if (serializedType == type)
                typeName = name;
            else if (serializedType == typeof(WrongSession))
                typeName = "Packs.NotificationManager.NotificationDailySchedule+SessionData";
        }

        /// <summary>
        /// The binder serves writing alone here, so the reading side has nothing to map.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => null;
    }

    [Serializable]
    private sealed class WrongRoot
    {
        public int level;
    }

    [Serializable]
    private sealed class WrongDict
    {
        /// <summary>
        /// The formatter stores fields under their names, private ones included, so _dict has to
        /// keep this name for the mismatch to be in its kind alone.
        /// </summary>
        private readonly int _dict = 12;

        public override string ToString() => _dict.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Serializable]
    private sealed class WrongKeys
    {
        private readonly Dictionary<int, object> _dict = new() { [1] = 2 };

        public override string ToString() => _dict.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Serializable]
    private sealed class WrongSession
    {
        /// <summary>
        /// Both members are texts; Renamer writes this class under the session's name wherever it
        /// occurs, whatever type it was given.
        /// </summary>
        public string time = "today";
        public string length = "long";
    }

    [Serializable]
    private sealed class WrongSessionHolder
    {
        /// <summary>
        /// The dictionary itself has the expected kind, with the mismatch one level further down,
        /// inside a value.
        /// </summary>
        private readonly Dictionary<string, object> _dict = new() { ["Last"] = new WrongSession() };

        public override string ToString() => _dict.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
