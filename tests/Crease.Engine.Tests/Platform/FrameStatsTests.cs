namespace Crease.Engine.Tests.Platform;

public sealed class FrameStatsTests
{
    /// <summary>Frame-time runs of different shapes, each made from a seed so that a failure can be run again.</summary>
    public static TheoryData<string, double[]> Runs()
    {
        // One generator feeds the runs in order, so adding or resizing a random run changes the
        // numbers of those after it. In the hitch run 75 of 3000 frames are slow, which puts p95
        // (rank 2850) among the fast frames and p99 (rank 2970) among the hitches.
        var random = new System.Random(7);
        return new TheoryData<string, double[]>
        {
            { "one frame", [16.7] },
            { "steady sub-millisecond frames", [.. Enumerable.Range(0, 5000).Select(_ => 0.2 + random.NextDouble() * 0.5)] },
            { "paced frames with a long tail", [.. Enumerable.Range(0, 20000).Select(_ => 16.6 - Math.Log(1 - random.NextDouble()) * 3)] },
            { "mostly fast, some hitches of seconds", [.. Enumerable.Range(0, 3000).Select(i => i % 40 == 0 ? 1500 + random.NextDouble() * 3000 : 0.9 + random.NextDouble() * 0.3)] },
            { "every millisecond from 1 to 100", [.. Enumerable.Range(1, 100).Select(i => (double)i)] },
        };
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Percentiles_match_the_exact_nearest_rank_within_a_fifth_of_a_percent(string run, double[] milliseconds)
    {
        var stats = new FrameStats();
        foreach (var ms in milliseconds)
            stats.Add(ms);

        var sorted = milliseconds.Order().ToArray();
        Assert.Equal(milliseconds.Length, stats.Count);
        foreach (var fraction in new[] { 0.0, 0.5, 0.95, 0.99, 1.0 })
        {
            // Nearest rank: for 100 values and 0.5, ceil(50) - 1 gives index 49, the 50th value.
            // Fraction 0 gives -1, which the clamp lifts to 0.
            var exact = sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
            var measured = stats.Percentile(fraction);
            // At 16.7 ms the allowed error is 0.0334 + 0.0005 ms; the fixed part matters mainly
            // for very short frames.
            Assert.True(Math.Abs(measured - exact) <= exact * 0.002 + 0.0005, $"{run}: the {fraction:P0} percentile is {measured} ms, exactly {exact} ms");
        }
    }

    [Fact]
    public void No_frames_a_stall_of_a_day_and_times_below_zero_give_sound_figures()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.Percentile(0.5));
        Assert.Equal("frames: 0, median: 0.00 ms, p95: 0.00 ms", stats.ToString());

        // A negative time and NaN are counted, but as zero: the sorted values are 0, 0 and the
        // stall, so the median is 0.
        stats.Add(-3);
        stats.Add(double.NaN);
        stats.Add(TimeSpan.FromDays(1).TotalMilliseconds);
        Assert.Equal(3, stats.Count);
        Assert.Equal(0, stats.Percentile(0.5));
        // Beyond what it tells apart, a frame counts as the longest time it knows: many hours.
        Assert.InRange(stats.Percentile(1), TimeSpan.FromHours(18).TotalMilliseconds, TimeSpan.FromDays(1).TotalMilliseconds);
    }

    [Fact]
    public void Recording_the_frames_of_a_long_session_takes_no_more_memory()
    {
        // Once through on another recorder first: the runtime's own work on a method it compiles again while the loop runs
        // (about a kilobyte, seen on a busy machine) is not the recorder's.
        var warm = new FrameStats();
        for (var i = 0; i < 200_000; i++)
            warm.Add(16 + (i % 97) * 0.01);
        var stats = new FrameStats();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Ten hours at 60 frames per second.
        for (var i = 0; i < 60 * 60 * 60 * 10; i++)
            stats.Add(16 + (i % 97) * 0.01);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 1024, $"recording {stats.Count:N0} frames allocated {allocated:N0} bytes");
        Assert.InRange(stats.Percentile(0.5), 16.45, 16.51);
    }
}
