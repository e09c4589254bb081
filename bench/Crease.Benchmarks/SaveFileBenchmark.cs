/*
 * Fills one data dictionary in memory, then times four operations on it: writing and reading with
 * the game's own writer and reader, and the same with BinaryFormatter. Setup also writes the graph
 * once each way, so that each read benchmark has bytes in its own writer's output to start from.
 * No disk is touched.
 */
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using Packs.DataManager;
using Packs.DataManager.BaseDataStorage;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.Benchmarks;

/// <summary>Writing and reading the binary save file of a long-played game, against the stock binary formatter on the same graph.</summary>
[MemoryDiagnoser]
public class SaveFileBenchmark
{
    private DataDict _data = null!;
    private byte[] _ours = null!;
    private byte[] _stock = null!;

    [Params(10_000)]
    public int Sessions { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark's generated host does not carry the project's runtime settings.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        _data = new DataDict();
        var start = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Local);
        var sessions = new List<SessionData>(Sessions);
        // Starts lie 97 minutes apart; lengths run from 60 to 959 seconds and then repeat.
        for (var i = 0; i < Sessions; i++)
            sessions.Add(new SessionData(start.AddMinutes(i * 97), TimeSpan.FromSeconds(60 + i % 900)));
        _data.SetData("Sessions", sessions);
        _data.SetData("ListOwnedThemeId", new HashSet<string> { "paper_white", "paper_blue", "paper_kraft" });
        for (var i = 0; i < 99; i++)
        {
            // The cast makes the whole switch an object, so each value is boxed in its own type: i
            // = 5 stays an int, 6 gives true, 7 gives 3.5f and 9 the string "value 9".
            _data.SetData($"Key{i}", (i % 5) switch
            {
                0 => i,
                1 => i % 2 == 0,
                2 => i * 0.5f,
                3 => i * 0.25,
                _ => (object)$"value {i}",
            });
        }
        _ours = BinarySaveWriter.Write(_data);
        _stock = StockWrite();
    }

    [Benchmark]
    public byte[] WriteOurs() => BinarySaveWriter.Write(_data);

    [Benchmark]
    public byte[] WriteStockFormatter() => StockWrite();

    [Benchmark]
    public DataDict ReadOurs() => BinarySaveReader.Read(_ours);

    /// <summary>
    /// A new stream for each call, because reading moves the position to the end.
    /// </summary>
    [Benchmark]
    public object ReadStockFormatter() => new BinaryFormatter().Deserialize(new MemoryStream(_stock));

    private byte[] StockWrite()
    {
        var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, _data);
        return stream.ToArray();
    }
}
