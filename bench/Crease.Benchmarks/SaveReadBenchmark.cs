using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using Packs.DataManager;
using Packs.DataManager.BaseDataStorage;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.Benchmarks;

/// <summary>Reading the binary save file at growing sizes: the whole read, and the decoder's part of it alone.</summary>
/// <remarks>The save holds play sessions and a few other keys; a read should cost the same per session at every size.</remarks>
[MemoryDiagnoser]
public class SaveReadBenchmark
{
    private byte[] _content = null!;

    [Params(1_000, 10_000, 100_000)]
    public int Sessions { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var data = new DataDict();
        var start = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Local);
        var sessions = new List<SessionData>(Sessions);
        for (var i = 0; i < Sessions; i++)
            sessions.Add(new SessionData(start.AddMinutes(i * 97), TimeSpan.FromSeconds(60 + i % 900)));
        data.SetData("Sessions", sessions);
        data.SetData("ListOwnedThemeId", new HashSet<string> { "paper_white", "paper_blue", "paper_kraft" });
        data.SetData("LevelIndex", 12);
        data.SetData("PlayedSeconds", 3600f);
        _content = BinarySaveWriter.Write(data);
    }

    /// <summary>The whole read: decoding and the mapping to the game's data.</summary>
    [Benchmark]
    public DataDict Read() => BinarySaveReader.Read(_content);

    /// <summary>The decoder alone, which every read runs first.</summary>
    [Benchmark]
    public SerializationRecord Decode() => NrbfDecoder.Decode(new MemoryStream(_content, writable: false));
}
