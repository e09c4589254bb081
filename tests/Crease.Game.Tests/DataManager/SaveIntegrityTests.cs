/*
 * Damages saves on disk, or their bytes in memory, and checks which level comes back and what the
 * storage and the log report. SaveGenerations writes several saves in a row, and each save moves
 * the older ones back: save.dat, then save.dat.bak, then save.dat.bak2. The tests then harm or
 * move those files and load through a new storage on the same directory. The generations hold
 * different levels, so the level read tells which file it came from.
 */
using System.Text;
using Crease.Engine;
using Crease.Game.Tests.Reliability;
using Packs.DataManager;
using Packs.DataManager.BaseDataStorage;

namespace Crease.Game.Tests.DataManager;

/// <summary>Damage that still decodes is caught: checksums beside the save, entries that vanished, and the good generations behind it.</summary>
public sealed class SaveIntegrityTests(ITestOutputHelper output) : IDisposable
{
    private readonly SaveDirectory _saves = new();

    public void Dispose() => _saves.Dispose();

    /// <summary>
    /// Level 5 is saved before level 6, so save.dat holds 6 and the backup 5. A load may give 6
    /// without a recovery warning or 5 with one. Any other pair is a failure, such as 5 in silence
    /// or the default -1.
    /// </summary>
    [Fact]
    public void Single_bit_flips_of_a_real_save_never_lose_or_change_the_level_silently()
    {
        using var run = new EngineRun(_saves.Path);
        SaveGenerations(run, 5, 6);
        var save = File.ReadAllBytes(_saves.File("save.dat"));
        var sums = File.ReadAllBytes(_saves.File("save.dat.sum"));
        var cases = ProofRun.CasesFullOnCi(1_000, 10_000);
        var random = new System.Random(ProofRun.Seed("save bit flips", 0));
        var tally = new Dictionary<string, int>(StringComparer.Ordinal);
        var failures = new List<string>();
        for (var index = 0; index < cases && failures.Count < 5; index++)
        {
            // One number picks a bit from both files laid end to end. With a save of 1,000 bytes,
            // bit 8,003 lies past its 8,000 bits and hits bit 3 of byte 0 of the checksums. The
            // save's bit count is a multiple of 8, so bit % 8 is right for either file.
            var bit = random.Next((save.Length + sums.Length) * 8);
            var inSave = bit < save.Length * 8;
            var damaged = (byte[])(inSave ? save : sums).Clone();
            var at = (inSave ? bit : bit - save.Length * 8) / 8;
            damaged[at] ^= (byte)(1 << (bit % 8));
            // Both files are written each round, which undoes the last round's flip and leaves one
            // wrong bit between them.
            File.WriteAllBytes(_saves.File("save.dat"), inSave ? damaged : save);
            File.WriteAllBytes(_saves.File("save.dat.sum"), inSave ? sums : damaged);
            // A recovery warning left from an earlier round would otherwise count for this load.
            run.Logs.Clear();

            var level = StorageForms.Create(StorageForms.Binary).GetData("LevelIndex", -1);

            var recovered = run.Logs.Entries.Contains((LogLevel.Warning, $"Recovered {_saves.File("save.dat")} from its last good copy."));
            var outcome = (level, recovered) switch
            {
                (6, false) => "read the right value",
                (5, true) => "damage detected, backup used",
                _ => null,
            };
            if (outcome is null)
                failures.Add($"flip of bit {bit % 8} of byte {at} of the {(inSave ? "save" : "checksum file")}: level {level}, recovered {recovered}");
            else
                tally[$"{(inSave ? "save" : "checksums")}: {outcome}"] = tally.GetValueOrDefault($"{(inSave ? "save" : "checksums")}: {outcome}") + 1;
        }
        output.WriteLine($"{cases} flips: " + string.Join(", ", tally.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t => $"{t.Value} {t.Key}")));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    public static TheoryData<string, string> DecodableDamage => new()
    {
        { "entries renamed", "the dictionary has a size of 3 but no entries" },
        { "entries without a size", "the dictionary has entries but no size" },
        { "entries set to null", "the dictionary's entries are missing" },
    };

    /// <summary>
    /// The bytes go straight to the reader, with no file or checksum in play, so its own checks
    /// must refuse them.
    /// </summary>
    [Theory]
    [MemberData(nameof(DecodableDamage))]
    public void A_dictionary_whose_entries_went_missing_is_damage_not_an_empty_save(string which, string reason)
    {
        var data = new DataDict();
        data.SetData("LevelIndex", 6);
        var content = Damage(BinarySaveWriter.Write(data), which);

        Assert.Equal(reason, Assert.Throws<InvalidDataException>(() => BinarySaveReader.Read(content)).Message);
    }

    [Fact]
    public void A_save_without_checksums_from_elsewhere_still_loads()
    {
        var data = SaveSamples.EveryKind();
        File.WriteAllBytes(_saves.File("save.dat"), BinarySaveWriter.Write(data));
        using var run = new EngineRun(_saves.Path);

        var storage = StorageForms.Create(StorageForms.Binary);

        SaveSamples.AssertSame(data, storage.CurrentData!);
        Assert.Null(storage.Notice);
        Assert.Equal(0, run.Logs.Count(LogLevel.Warning));
    }

    /// <summary>
    /// After levels 1 and 2 the backup holds 1, and the load falls back to it. Two more saves are
    /// needed: the first puts 3 in front of 1, the second pushes 1 back to save.dat.bak2. Had the
    /// damaged file moved along too, it would end up there and the byte comparison would fail.
    /// </summary>
    [Fact]
    public void A_damaged_file_never_replaces_a_good_backup_and_the_player_is_told()
    {
        using (var run = new EngineRun(_saves.Path))
            SaveGenerations(run, 1, 2);
        var goodBackup = File.ReadAllBytes(_saves.File("save.dat.bak"));
        FlipByte("save.dat", 40);

        using (var run = new EngineRun(_saves.Path))
        {
            var storage = StorageForms.Create(StorageForms.Binary);
            Assert.Equal(1, storage.GetData("LevelIndex", 0));
            Assert.Equal(DataNotices.RestoredFromDamaged, storage.Notice);
            Assert.Contains(run.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("does not match its checksum", StringComparison.Ordinal));
            storage.SetData("LevelIndex", 3);
            storage.SaveData(true);
            storage.SaveData(true);
        }

        // The damaged content went nowhere: the next two generations are 3 and 3, the old good one still stands behind.
        Assert.Equal(goodBackup, File.ReadAllBytes(_saves.File("save.dat.bak2")));
        Assert.Equal(3, LoadFrom("save.dat.bak"));
        using (var run = new EngineRun(_saves.Path))
        {
            var storage = StorageForms.Create(StorageForms.Binary);
            Assert.Equal(3, storage.GetData("LevelIndex", 0));
            Assert.Null(storage.Notice);
        }
    }

    /// <summary>
    /// The files hold 3, 2 and 1 from newest to oldest. With the first two damaged, 1 can only come
    /// from save.dat.bak2.
    /// </summary>
    [Fact]
    public void Loading_falls_back_through_two_good_generations()
    {
        using (var run = new EngineRun(_saves.Path))
            SaveGenerations(run, 1, 2, 3);
        FlipByte("save.dat", 60);
        FlipByte("save.dat.bak", 60);

        using var again = new EngineRun(_saves.Path);
        var storage = StorageForms.Create(StorageForms.Binary);

        Assert.Equal(1, storage.GetData("LevelIndex", 0));
        Assert.NotNull(storage.Notice);
        Assert.Contains(again.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith(_saves.File("save.dat.bak") + " is damaged too", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_cut_off_between_its_steps_leaves_copies_that_all_check()
    {
        using (var run = new EngineRun(_saves.Path))
            SaveGenerations(run, 1, 2);
        var (newest, older) = (Sum("save.dat"), Sum("save.dat.bak"));

        // A third save killed between its steps: the checksums of the move written, the file moved aside as the
        // last good copy, the new content not yet in its place.
        File.WriteAllText(_saves.File("save.dat.sum"), $"0 {new string('0', 64)} {newest}\n1 {newest} {older}\n2 {older}\n");
        // The older copy moves first, because File.Move throws when the target exists. Afterwards
        // save.dat is missing, and the load must take 2 from the backup without reporting damage.
        File.Move(_saves.File("save.dat.bak"), _saves.File("save.dat.bak2"));
        File.Move(_saves.File("save.dat"), _saves.File("save.dat.bak"));

        using var again = new EngineRun(_saves.Path);
        var storage = StorageForms.Create(StorageForms.Binary);

        Assert.Equal(2, storage.GetData("LevelIndex", 0));
        Assert.Null(storage.Notice);
        Assert.Equal(0, again.Logs.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Saves one generation per level, oldest first, on top of the sample entries. The storage is
    /// given no path, so the caller must hold a run open on the directory.
    /// </summary>
    private void SaveGenerations(EngineRun run, params int[] levels)
    {
        Assert.NotNull(run);
        var storage = StorageForms.Create(StorageForms.Binary, name: "Writer");
        foreach (var (key, value) in SaveSamples.EveryKind().Entries)
            storage.SetData(key, value);
        foreach (var level in levels)
        {
            storage.SetData("LevelIndex", level);
            storage.SaveData(true);
        }
    }

    /// <summary>
    /// Loads one generation by itself: it is copied as save.dat into a directory without checksums
    /// or backups, so no other file can supply the level.
    /// </summary>
    private int LoadFrom(string name)
    {
        var copy = Path.Combine(_saves.Path, "copy");
        Directory.CreateDirectory(copy);
        File.Copy(_saves.File(name), Path.Combine(copy, "save.dat"), overwrite: true);
        using var run = new EngineRun(copy);
        return StorageForms.Create(StorageForms.Binary).GetData("LevelIndex", -1);
    }

    private string Sum(string name) => DataFiles.Hash(File.ReadAllBytes(_saves.File(name)));

    /// <summary>
    /// Flips one bit and keeps the length. A second call with the same offset would restore the
    /// file.
    /// </summary>
    private void FlipByte(string name, int at)
    {
        var content = File.ReadAllBytes(_saves.File(name));
        content[at] ^= 0x10;
        File.WriteAllBytes(_saves.File(name), content);
    }

    // The dictionary's values follow its member types: Version, the comparer's reference (0x09 and an id), HashSize, the entries' reference.
    private static int HashSizeAt(string text)
    {
        var pairType = text.IndexOf("System.Collections.Generic.KeyValuePair", text.IndexOf("KeyValuePairs", StringComparison.Ordinal), StringComparison.Ordinal);
        var comparerReference = text.IndexOf('\u0009', pairType);
        Assert.True(pairType > 0 && comparerReference > 0);
        // Skips the 0x09 byte and its four-byte id. With 0x09 at 300, HashSize fills 305 to 308
        // and the entries' reference starts at 309.
        return comparerReference + 5;
    }

    private static byte[] Damage(byte[] content, string which)
    {
        // Latin-1 maps each byte to one character of the same value, so text positions are byte
        // offsets and the text turns back into the same bytes.
        var text = Encoding.Latin1.GetString(content);
        switch (which)
        {
            case "entries renamed":
                // The new name has the same length, so the stored string length and all later
                // offsets still hold.
                return Encoding.Latin1.GetBytes(text.Replace("KeyValuePairs", "KeyValuePairz", StringComparison.Ordinal));
            case "entries without a size":
            {
                var damaged = (byte[])content.Clone();
                BitConverter.GetBytes(0).CopyTo(damaged, HashSizeAt(text));
                return damaged;
            }
            case "entries set to null":
            {
                var hashSize = HashSizeAt(text);
                var damaged = content.ToList();
                damaged[hashSize + 4] = 0x0A;
                // A reference takes five bytes and the null record one, so the id must go or the
                // reader would take it for the start of the next record.
                damaged.RemoveRange(hashSize + 5, 4);
                return [.. damaged];
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(which));
        }
    }
}
