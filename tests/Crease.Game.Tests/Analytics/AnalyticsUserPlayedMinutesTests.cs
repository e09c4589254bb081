/*
 * Tests a counter that adds one second per second of enabled, unpaused play, stores the total
 * under PlayedSeconds and reports each minute mark when the total crosses it. Counter builds the
 * component on a MemoryStorage over the shared dictionary and records each report with its game
 * time. Relaunch swaps the host but keeps that dictionary, so the next Counter call continues from
 * the saved total.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using GameComponents.AnalyticsUserPlayedMinutes;
using Packs.DataManager;
using Packs.DataManager.BaseDataStorage;
using Packs.InterfaceObject;

namespace Crease.Game.Tests.Analytics;

public sealed class AnalyticsUserPlayedMinutesTests : IDisposable
{
    // Quarter-second frames keep the one-second steps exact.
    private static readonly HeadlessOptions _options = new() { Step = 0.25 };

    private readonly DataDict _saved = new();
    private readonly List<(int Minutes, double At)> _reports = [];
    private HeadlessHost _host = new(_options);

    public void Dispose() => _host.Dispose();

    /// <summary>Starts the counter on a storage backed by <see cref="_saved"/>, as a launch with that save file would.</summary>
    private AnalyticsUserPlayedMinutes Counter(params int[] marks)
    {
        var storage = SharedAsset.Create<MemoryStorage>("Save", s => s.data = _saved);
        return new SceneObject("PlayedMinutes").AddComponent<AnalyticsUserPlayedMinutes>(c =>
        {
            c.dataStore = new InterfaceObject<IDataStorage>(storage);
            c.minutesToReport = [.. marks];
            c.actionReport.AddListener(m => _reports.Add((m, Time.GameTime)));
        });
    }

    /// <summary>
    /// The new host starts its game time at zero again, so times recorded after a relaunch are
    /// relative to that launch.
    /// </summary>
    private void Relaunch()
    {
        _host.Dispose();
        _host = new HeadlessHost(_options);
    }

    /// <summary>
    /// The default of -1 tells a total that was never saved from a saved zero.
    /// </summary>
    private float SavedSeconds => _saved.GetData("PlayedSeconds", -1f);

    /// <summary>
    /// A mark is reported when the total passes from below it to it: 59 becomes 60 and crosses
    /// minute 1, 58 becomes 59 and falls short, and 60 becomes 61 with the mark already behind it.
    /// </summary>
    [Theory]
    [InlineData(59f, new[] { 1 }, new[] { 1 })]
    [InlineData(59f, new[] { 5 }, new int[0])]
    [InlineData(58f, new[] { 1 }, new int[0])]
    [InlineData(60f, new[] { 1 }, new int[0])]
    public void The_first_step_on_enabling_adds_a_second_and_reports_a_mark_it_crosses(float saved, int[] marks, int[] reported)
    {
        _saved.SetData("PlayedSeconds", saved);

        // No frame is stepped after this, so the added second and the report must come from
        // enabling alone.
        Counter(marks);

        Assert.Equal(saved + 1, SavedSeconds);
        Assert.Equal(reported, _reports.Select(r => r.Minutes));
    }

    /// <summary>
    /// Unusable totals restart at zero: one second on enabling plus three steps gives 4.
    /// float.MaxValue is kept, since adding 1 to it is lost in rounding, and its minutes stop at
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 4f, 0)]
    [InlineData(-300f, 4f, 0)]
    [InlineData(float.PositiveInfinity, 4f, 0)]
    [InlineData(float.MaxValue, float.MaxValue, int.MaxValue)]
    public void A_saved_total_that_is_no_count_of_seconds_counts_from_zero_and_minutes_never_go_negative(float saved, float after, int minutes)
    {
        _saved.SetData("PlayedSeconds", saved);

        var counter = Counter(0, 1);
        _host.StepSeconds(3);

        Assert.Equal(after, SavedSeconds);
        Assert.Equal(minutes, counter.Minutes);
        Assert.Empty(_reports);
    }

    [Fact]
    public void A_fresh_player_is_reported_at_one_five_and_ten_minutes_of_counted_time()
    {
        var counter = Counter(1, 5, 10);

        _host.StepSeconds(700);

        // The first second is counted at time 0, so a total of 60 is reached at 59.0; 700 further
        // seconds end at 701, which is 11 whole minutes.
        Assert.Equal([(1, 59.0), (5, 299.0), (10, 599.0)], _reports);
        Assert.Equal(701f, counter.Seconds);
        Assert.Equal(11, counter.Minutes);
    }

    [Fact]
    public void A_player_with_400_saved_seconds_gets_only_the_ten_minute_report()
    {
        _saved.SetData("PlayedSeconds", 400f);
        Counter(1, 5, 10);

        // The total goes from 400 to 801, passing 600 on the way; the marks at 60 and 300 were
        // already behind it.
        _host.StepSeconds(400);

        Assert.Equal([10], _reports.Select(r => r.Minutes));
    }

    [Fact]
    public void Time_counts_only_while_enabled_and_not_paused_and_each_enabling_adds_a_second_at_once()
    {
        _saved.SetData("PlayedSeconds", 10f);
        var counter = Counter();
        Assert.Equal(11f, SavedSeconds);

        counter.Enabled = false;
        _host.StepSeconds(30);
        Assert.Equal(11f, SavedSeconds);

        counter.Enabled = true;
        Assert.Equal(12f, SavedSeconds);

        _host.StepSeconds(5);
        Assert.Equal(17f, SavedSeconds);

        _host.Pause();
        _host.StepSeconds(30);
        _host.Resume();
        // One quarter-second frame after resuming is too short for a new step, so any change here
        // would be paused time being made up.
        _host.Step();
        Assert.Equal(17f, SavedSeconds);
    }

    [Fact]
    public void The_saved_total_carries_over_launches_so_each_mark_is_reported_once_in_the_launch_that_crosses_it()
    {
        Counter(1, 5);
        _host.StepSeconds(50);
        Assert.Empty(_reports);
        Assert.Equal(51f, SavedSeconds);

        Relaunch();
        Counter(1, 5);
        _host.StepSeconds(20);
        // The second launch goes from 51 to 52 on enabling and needs 8 more seconds to reach 60.
        Assert.Equal([(1, 8.0)], _reports);

        Relaunch();
        _reports.Clear();
        Counter(1, 5);
        _host.StepSeconds(60);
        Assert.Empty(_reports);
        // The second launch ends at 72; enabling makes 73 and 60 seconds make 133, still short of
        // the 300 for minute 5.
        Assert.Equal(133f, SavedSeconds);
    }

    [Fact]
    public void Without_a_storage_the_counter_logs_once_and_stays_quiet()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            new SceneObject("PlayedMinutes").AddComponent<AnalyticsUserPlayedMinutes>(c => c.minutesToReport = [1]);
            _host.StepSeconds(120);

            Assert.Equal(1, log.Count(LogLevel.Error));
            Assert.Empty(_reports);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
