/*
 * Measures what loading a save costs in time and allocations, with contents built to come close to
 * the size cap and with files one byte over it. WorstCase makes the contents, using Largest to
 * search for the biggest entry count that still fits where the size cannot be worked out
 * beforehand. The tests put the content at save.dat, start an EngineRun on that directory and
 * measure around the creation of the storage and its first read.
 */
using System.Diagnostics;
using Crease.Engine;
using Packs.DataManager;
using Packs.DataManager.BaseDataStorage;

namespace Crease.Game.Tests.DataManager;

/// <summary>Whatever a save file holds, reading it is bounded: a size cap before any decoding, then limits the decoder's work stays within.</summary>
[Collection(WholeProcessCollection.Name)]
public sealed class BoundedReadTests(ITestOutputHelper output) : IDisposable
{
    // The game's own limits for any input: its first frame within 2 s and under 300 MB at its peak. The load is
    // held to them alone, with the allocations it makes (a bound on its peak) rather than the process's size.
    private const long TimeLimitMilliseconds = 2_000;
    private const long MemoryLimitBytes = 300L * 1024 * 1024;

    private readonly SaveDirectory _saves = new();

    public void Dispose() => _saves.Dispose();

    public static TheoryData<string> WorstCases => new() { "nested arrays", "one long text", "many entries", "many sessions", "many small texts" };

    [Theory]
    [MemberData(nameof(WorstCases))]
    public void The_worst_files_just_under_the_cap_load_within_the_limits(string which)
    {
        var content = WorstCase(which, (int)AbstractDataStorage.DefaultMaxFileLength - 64);
        // The lower bound guards the test itself: a builder that came out far too small would meet
        // the limits without putting any strain on the reader.
        Assert.InRange(content.Length, AbstractDataStorage.DefaultMaxFileLength * 3 / 4, AbstractDataStorage.DefaultMaxFileLength);
        File.WriteAllBytes(_saves.File("save.dat"), content);
        using var run = new EngineRun(_saves.Path);

        // Clears the garbage left from building the content, so that collecting it is less likely
        // to fall into the timed part.
        GC.Collect();
        // This counter covers the current thread and does not go down when memory is collected, so
        // the difference is the sum of what the load allocated here, not what is still alive.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var data = StorageForms.Create(StorageForms.Binary).CurrentData;
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"{which}: {content.Length:N0} bytes, {clock.ElapsedMilliseconds} ms, {allocated / (1024 * 1024)} MB allocated, {data?.Count} keys");
        Assert.NotNull(data);
        Assert.True(clock.ElapsedMilliseconds < TimeLimitMilliseconds, $"{which}: {clock.ElapsedMilliseconds} ms");
        Assert.True(allocated < MemoryLimitBytes, $"{which}: {allocated} bytes allocated");
    }

    [Theory]
    [InlineData(StorageForms.Binary)]
    [InlineData(StorageForms.Json)]
    public void A_file_over_the_cap_is_not_read_and_its_backup_is_used(string form)
    {
        using (var run = new EngineRun(_saves.Path))
        {
            var storage = StorageForms.Create(form);
            storage.SetData("LevelIndex", 4);
            storage.SaveData(true);
            // The first save has no earlier file to copy; the second leaves a backup, which holds
            // 4 as well.
            storage.SaveData(true);
        }
        // The two forms have different caps, and cap + 1 is the smallest length that has to be
        // refused.
        var cap = form == StorageForms.Binary ? AbstractDataStorage.DefaultMaxFileLength : JsonDataStorage.JsonMaxFileLength;
        using (var huge = new FileStream(_saves.File("save.dat"), FileMode.Create))
            huge.SetLength(cap + 1);

        using var again = new EngineRun(_saves.Path);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var reloaded = StorageForms.Create(form);

        Assert.Equal(4, reloaded.GetData("LevelIndex", 0));
        // Covers the refused file and the loading of the backup together.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
        Assert.Contains(again.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"holds {cap + 1} bytes", StringComparison.Ordinal));
    }

    private static byte[] WorstCase(string which, int size)
    {
        switch (which)
        {
            case "nested arrays":
                // Estimates the depth from the size: 1000 bytes would give (1000 - 96) / 9 = 100
                // levels. The range check in the test catches an estimate that has drifted.
                return SaveSamples.NestedArrays((size - 96) / 9);
            case "one long text":
            {
                var data = new DataDict();
                data.SetData("LevelIndex", 1);
                // Each x takes one byte in the file, so the text nearly fills it; 4096 bytes are
                // held back for all the rest.
                data.SetData("Name", new string('x', size - 4096));
                return BinarySaveWriter.Write(data);
            }
            case "many entries":
                return Largest(size, count => SaveSamples.Sessions(0, count));
            case "many sessions":
                return Largest(size, count => SaveSamples.Sessions(count, 10));
            case "many small texts":
            {
                return Largest(size, count =>
                {
                    var data = new DataDict();
                    // Writing the index in hex keeps the texts short and distinct; equal ones
                    // would merge in the set and leave fewer than count.
                    data.SetData("Owned", new HashSet<string>(Enumerable.Range(0, count).Select(i => i.ToString("x", System.Globalization.CultureInfo.InvariantCulture))));
                    return data;
                });
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(which));
        }
    }

    // The largest content of the family made by make that stays within size.
    private static byte[] Largest(int size, Func<int, DataDict> make)
    {
        // Doubles high until its content no longer fits, then halves the gap, keeping low as a
        // count that fits and high as one that does not. If 100 is the most that fits, high stops
        // at 128 and the middles 64, 96, 112, 104, 100, 102 and 101 leave low at 100. It relies on
        // a count of 1 fitting and on the length growing with the count.
        var low = 1;
        var high = 1;
        while (BinarySaveWriter.Write(make(high)).Length <= size)
            high *= 2;
        while (high - low > 1)
        {
            var middle = (low + high) / 2;
            if (BinarySaveWriter.Write(make(middle)).Length <= size)
                low = middle;
            else
                high = middle;
        }
        return BinarySaveWriter.Write(make(low));
    }
}
