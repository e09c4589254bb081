using System.Runtime;
using Packs.DataManager;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.Game.Tests.DataManager;

/// <summary>A long-played save reads without the collector tracing its growing record graph over and over, and leaves the collector as it found it.</summary>
[Collection(WholeProcessCollection.Name)]
public sealed class LargeSaveReadTests
{
    private const int SessionCount = 200_000;

    [Fact]
    public void A_save_of_many_sessions_reads_whole_with_the_collector_held_off()
    {
        var content = BinarySaveWriter.Write(SaveSamples.Sessions(SessionCount, 20));
        BinarySaveReader.Read(content); // the first read compiles the reader

        var collections = GC.CollectionCount(0);
        var read = BinarySaveReader.Read(content);
        collections = GC.CollectionCount(0) - collections;

        var sessions = read.GetData<List<SessionData>>("Sessions", null!);
        Assert.Equal(SessionCount, sessions.Count);
        Assert.Equal(TimeSpan.FromSeconds(60 + (SessionCount - 1) % 900), sessions[^1].length);
        // Starting the hold counts as one; without it a read this size takes five or more.
        Assert.True(collections <= 2, $"{collections} collections during one read of {content.Length} bytes");
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void A_damaged_large_save_ends_the_hold_too()
    {
        var content = BinarySaveWriter.Write(SaveSamples.Sessions(SessionCount, 0));

        Assert.ThrowsAny<Exception>(() => BinarySaveReader.Read(content[..(content.Length / 2)]));

        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        // The next read holds the collector again: the first one gave its hold back.
        var collections = GC.CollectionCount(0);
        Assert.Equal(SessionCount, BinarySaveReader.Read(content).GetData<List<SessionData>>("Sessions", null!).Count);
        Assert.True(GC.CollectionCount(0) - collections <= 2);
    }
}
