/*
 * Checks the binary save form in both directions. Content from BinarySaveWriter is decoded record
 * by record with NrbfDecoder and loaded with BinaryFormatter, while content from BinaryFormatter
 * goes through BinarySaveReader. StockFormatter makes those reference files, and its binder can
 * put other assembly names in them. SaveSamples supplies the expected values and the comparison,
 * so a change to its samples also changes the literals expected here.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Crease.Engine;
using Packs.DataManager;
using Packs.DataManager.BaseDataStorage;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.Game.Tests.DataManager;

public sealed class BinaryFormCompatibilityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the log starts afresh; the
    /// exact warning count in the last test relies on that.
    /// </summary>
    private readonly EngineRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_written_file_decodes_to_the_documented_classes_and_members()
    {
        var content = BinarySaveWriter.Write(SaveSamples.EveryKind());

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(content));
        Assert.Equal("Packs.DataManager.BaseDataStorage.DataDict", root.TypeName.FullName);
        // Binary serialization matches members by name, so the private field name is part of the
        // file format, and renaming it would break existing saves.
        Assert.Equal(["_dict"], root.MemberNames);
        var dictionary = root.GetClassRecord("_dict")!;
        Assert.Equal("System.Collections.Generic.Dictionary`2", dictionary.TypeName.GetGenericTypeDefinition().FullName);
        // Dictionary writes these four names through its own serialization code; they are not its
        // field names.
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], dictionary.MemberNames);
        Assert.Equal("System.Collections.Generic.GenericEqualityComparer`1", dictionary.GetClassRecord("Comparer")!.TypeName.GetGenericTypeDefinition().FullName);

        // ToDictionary throws on a repeated key, so this step also proves that the keys in the
        // file are unique.
        var pairs = ((SZArrayRecord<SerializationRecord>)dictionary.GetArrayRecord("KeyValuePairs")!).GetArray()
            .Cast<ClassRecord>().ToDictionary(p => p.GetString("key")!, p => p);
        Assert.All(pairs.Values, p => Assert.Equal(["key", "value"], p.MemberNames));
        Assert.Equal(41, pairs["LevelIndex"].GetRawValue("value"));
        Assert.Equal(true, pairs["Sound"].GetRawValue("value"));
        Assert.Equal(1234.5f, pairs["PlayedSeconds"].GetRawValue("value"));
        Assert.Equal(1000250.125, pairs["Money"].GetRawValue("value"));
        Assert.Equal("paper_blue", pairs["CurrentThemeId"].GetRawValue("value"));
        // The indexer throws for a missing key, so this shows that a null value is stored as an
        // entry and not dropped.
        Assert.Null(pairs["Nothing"].GetRawValue("value"));

        var set = pairs["ListOwnedThemeId"].GetClassRecord("value")!;
        Assert.Equal("System.Collections.Generic.HashSet`1", set.TypeName.GetGenericTypeDefinition().FullName);
        Assert.Equal(["Version", "Comparer", "Capacity", "Elements"], set.MemberNames);
        // The set must refer back to the comparer record the dictionary already uses instead of
        // carrying a second one.
        Assert.Same(dictionary.GetClassRecord("Comparer"), set.GetClassRecord("Comparer"));

        var list = pairs["Sessions"].GetClassRecord("value")!;
        // List has no serialization code of its own, so its private fields are what the file
        // holds. The array may be longer than the list; _size tells how many items count.
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(5, list.GetInt32("_size"));
        var session = (ClassRecord)((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray()[1]!;
        Assert.Equal("Packs.NotificationManager.NotificationDailySchedule+SessionData", session.TypeName.FullName);
        Assert.Equal(["time", "length"], session.MemberNames);
        // The kind is stored together with the ticks; a writer that stored the ticks alone would
        // lose it.
        Assert.Equal(DateTimeKind.Local, session.GetDateTime("time").Kind);
        Assert.Equal(TimeSpan.FromMinutes(3), session.GetTimeSpan("length"));
        // One session object sits under two keys, so the file must hold one record and a reference
        // to it, not two equal records.
        Assert.Same(session, pairs["LastSession"].GetClassRecord("value"));

        var colour = pairs["Colour"].GetClassRecord("value")!;
        Assert.Equal("Packs.DataManager.SerializedColor", colour.TypeName.FullName);
        Assert.Empty(colour.MemberNames);
    }

    [Fact]
    public void The_stock_formatter_reads_a_written_file_back_to_the_same_values()
    {
        var expected = SaveSamples.EveryKind();
#pragma warning disable SYSLIB0011
        // No binder is set, so the type and library names in the file must resolve as they stand;
        // a wrong one makes Deserialize throw.
        var read = (DataDict)new BinaryFormatter().Deserialize(new MemoryStream(BinarySaveWriter.Write(expected)));
#pragma warning restore SYSLIB0011

        SaveSamples.AssertSame(expected, read);
        var sessions = read.GetData<List<SessionData>>("Sessions", null!);
        Assert.Same(sessions[1], read.GetData<SessionData>("LastSession", null!));
    }

    [Fact]
    public void Shared_references_come_back_shared()
    {
        // Here the game's own reader has to resolve the reference to the object it already built,
        // not build an equal one.
        var read = BinarySaveReader.Read(BinarySaveWriter.Write(SaveSamples.EveryKind()));

        Assert.Same(read.GetData<List<SessionData>>("Sessions", null!)[1], read.GetData<SessionData>("LastSession", null!));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the name to write for the game's library and
    /// the name for the runtime's; null keeps the formatter's own name.
    /// </summary>
    public static TheoryData<string, string?, string?> Libraries => new()
    {
        { "stock names", null, null },
        { "another game library", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", null },
        { "current runtime library", "Game", "System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e" },
    };

    [Theory]
    [MemberData(nameof(Libraries))]
    public void Files_written_by_the_stock_formatter_load_with_their_values(string what, string? gameLibrary, string? runtimeLibrary)
    {
        var expected = SaveSamples.EveryKind();
        var content = StockFormatter.Write(expected, gameLibrary, runtimeLibrary);

        var read = BinarySaveReader.Read(content);
        // Comparing counts first makes a lost entry fail with the row's label and both numbers.
        Assert.True(read.Count == expected.Count, $"{what}: {read.Count} of {expected.Count} values read");
        SaveSamples.AssertSame(expected, read);
        // Checks the sample itself: if the binder had not put the name in the file, the test would
        // pass without trying it.
        if (gameLibrary is not null)
            Assert.Contains(gameLibrary, System.Text.Encoding.UTF8.GetString(content), StringComparison.Ordinal);
    }

    [Fact]
    public void A_stock_file_with_an_old_tail_after_its_end_record_loads()
    {
        var old = StockFormatter.Write(SaveSamples.Sessions(200, 30), null, null);
        var expected = SaveSamples.EveryKind();
        var content = StockFormatter.Write(expected, null, null);
        // The older file must be the longer one, or there would be no tail left to append.
        Assert.True(content.Length < old.Length);

        // Imitates a shorter save written over a longer one: with 3,000 new bytes over 9,000 old
        // ones, the last 6,000 are stale and the reader must stop at the end record.
        SaveSamples.AssertSame(expected, BinarySaveReader.Read([.. content, .. old.AsSpan(content.Length)]));
    }

    [Fact]
    public void An_empty_data_dict_from_the_stock_formatter_loads_as_empty()
    {
        Assert.Equal(0, BinarySaveReader.Read(StockFormatter.Write(new DataDict(), null, null)).Count);
        Assert.Equal(0, BinarySaveReader.Read(BinarySaveWriter.Write(new DataDict())).Count);
    }

    [Fact]
    public void A_value_of_a_kind_the_game_does_not_keep_is_left_out_with_a_warning()
    {
        // Only the int is of a kept kind. The long and the list of ints cost one warning each and
        // must not make the whole file fail.
        var dictionary = new Dictionary<string, object?> { ["Level"] = 3, ["Big"] = 5L, ["Points"] = new List<int> { 1 } };
        var content = StockFormatter.WriteDictionary(dictionary);

        var read = BinarySaveReader.Read(content);

        Assert.Equal(["Level"], read.Entries.Keys);
        Assert.Equal(2, _run.Logs.Count(LogLevel.Warning));
        Assert.Contains("Saved value \"Big\" is of a kind this game does not keep (Int64); it is left out.", _run.Logs.Messages);
    }
}

/// <summary>Writes reference files with the runtime's stock binary formatter, optionally under other library names.</summary>
internal static class StockFormatter
{
    /// <summary>
    /// The binder changes only names; layout and values remain the formatter's own work.
    /// </summary>
    public static byte[] Write(DataDict data, string? gameLibrary, string? runtimeLibrary)
    {
        var stream = new MemoryStream();
#pragma warning disable SYSLIB0011
        new BinaryFormatter { Binder = new LibraryNames(gameLibrary, runtimeLibrary) }.Serialize(stream, data);
#pragma warning restore SYSLIB0011
        return stream.ToArray();
    }

    /// <summary>A DataDict holding <paramref name="dictionary"/>, values of any kind included.</summary>
    public static byte[] WriteDictionary(Dictionary<string, object?> dictionary)
    {
        var data = new DataDict();
        // Setting the private field by reflection goes around SetData. If the field is renamed,
        // GetField returns null and this line throws.
        typeof(DataDict).GetField("_dict", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(data, dictionary);
        return Write(data, null, null);
    }

    private sealed class LibraryNames(string? gameLibrary, string? runtimeLibrary) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            // A name left null tells the formatter to write its default.
            assemblyName = null;
            typeName = null;
            var game = typeof(DataDict).Assembly;
            if (gameLibrary is not null && serializedType.Assembly == game)
                assemblyName = gameLibrary;
            else if (runtimeLibrary is not null && serializedType.Assembly != game)
            {
                assemblyName = runtimeLibrary;
                // A generic type's full name contains the assembly names of its arguments.
                // List<SessionData> belongs to the runtime library yet names the game's library
                // inside its brackets, so that part must be replaced too.
                typeName = serializedType.FullName!.Replace(game.FullName!, gameLibrary ?? game.FullName!, StringComparison.Ordinal);
            }
        }

        /// <summary>
        /// Used only when reading; null leaves the lookup to the formatter.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => null;
    }
}
