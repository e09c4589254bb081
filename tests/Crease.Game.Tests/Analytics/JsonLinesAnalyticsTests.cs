/*
 * Checks the analytics sink that writes events and user properties as one JSON object per line in
 * the run's data folder. Lines are held in memory until a batch fills, a line grows old enough, or
 * the app pauses, closes, flushes or disposes the sink. Most tests log through a sink, cause one
 * of these writes and read the file back. The wall clock is a fake that moves only when a test
 * advances it, so times and ages are exact.
 */
using System.Text.Json;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Services.Analytics;

namespace Crease.Game.Tests.Analytics;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly Microsoft.Extensions.Time.Testing.FakeTimeProvider _wallClock = new(new DateTimeOffset(2026, 1, 1, 9, 0, 0, TimeSpan.Zero));
    private readonly HeadlessHost _host;

    /// <summary>
    /// The zone is set on the clock before the host receives it.
    /// </summary>
    public JsonLinesAnalyticsTests()
    {
        _wallClock.SetLocalTimeZone(HeadlessOptions.DefaultTimeZone);
        _host = new HeadlessHost(new HeadlessOptions { WallClock = _wallClock });
        // A Debug build of the tests is a development build; the lines' shape is a release run's unless a test says otherwise.
        _host.Runtime.App.IsDevelopmentBuild = false;
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    private string FilePath => Path.Combine(_host.DataDirectory, "analytics.jsonl");

    private static JsonLinesAnalytics Sink(AnalyticsSettings? settings = null) => new(settings ?? new AnalyticsSettings());

    /// <summary>
    /// A missing file reads as no lines, so callers need no check of their own. Clone detaches each
    /// element from its JsonDocument, so the element does not depend on that document's lifetime.
    /// </summary>
    private static List<JsonElement> ReadLines(string path)
        => File.Exists(path) ? [.. File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone())] : [];

    [Fact]
    public void Events_and_user_properties_become_json_lines_with_their_time_and_nothing_else()
    {
        using var sink = Sink();

        sink.LogEvent("app_open", [AnalyticsParameter.Of("local_time", "01/01/2026 09:00:00"), AnalyticsParameter.Of("level", 5L)]);
        // Moves the second line's time from 09:00:00.000 to 09:00:01.500, which shows that
        // milliseconds are written and that each line carries the time it was logged.
        _wallClock.Advance(TimeSpan.FromSeconds(1.5));
        sink.LogEvent("share");
        sink.SetUserProperty("theme", "dark \"paper\"");
        sink.Flush();

        var lines = ReadLines(FilePath);
        Assert.Equal(3, lines.Count);
        // Comparing the whole list of property names fixes their order and rules out extra fields,
        // such as the development mark.
        Assert.Equal(["time", "type", "name", "parameters"], lines[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal("2026-01-01T09:00:00.000Z", lines[0].GetProperty("time").GetString());
        Assert.Equal("event", lines[0].GetProperty("type").GetString());
        Assert.Equal("app_open", lines[0].GetProperty("name").GetString());
        Assert.Equal("01/01/2026 09:00:00", lines[0].GetProperty("parameters").GetProperty("local_time").GetString());
        Assert.Equal(JsonValueKind.Number, lines[0].GetProperty("parameters").GetProperty("level").ValueKind);
        Assert.Equal(5L, lines[0].GetProperty("parameters").GetProperty("level").GetInt64());
        Assert.Equal("2026-01-01T09:00:01.500Z", lines[1].GetProperty("time").GetString());
        Assert.Empty(lines[1].GetProperty("parameters").EnumerateObject());
        Assert.Equal(["time", "type", "name", "value"], lines[2].EnumerateObject().Select(p => p.Name));
        Assert.Equal("user_property", lines[2].GetProperty("type").GetString());
        Assert.Equal("dark \"paper\"", lines[2].GetProperty("value").GetString());
    }

    [Fact]
    public void A_development_run_marks_every_line_and_a_release_run_marks_none()
    {
        _host.Runtime.App.IsDevelopmentBuild = true;
        // Leaving this block disposes the sink, which writes its two waiting lines before the
        // release sink adds its own to the same file.
        using (var development = Sink())
        {
            development.LogEvent("share");
            development.SetUserProperty("theme", "dark");
        }
        _host.Runtime.App.IsDevelopmentBuild = false;
        using (var release = Sink())
            release.LogEvent("share");

        var lines = ReadLines(FilePath);
        // A release line has no development property at all, so TryGetProperty returning false
        // counts as unmarked.
        Assert.Equal([true, true, false], lines.Select(l => l.TryGetProperty("development", out var d) && d.GetBoolean()));
        Assert.Equal(["time", "development", "type", "name", "parameters"], lines[0].EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Lines_wait_for_a_full_batch_an_old_enough_line_or_a_pause()
    {
        using var sink = Sink(new AnalyticsSettings { BatchSize = 3, FlushSeconds = 10 });

        sink.LogEvent("a");
        sink.LogEvent("b");
        // Two lines are below the batch of 3, so the file does not exist yet; the third line fills
        // the batch and writes them all.
        Assert.False(File.Exists(FilePath));
        sink.LogEvent("c");
        Assert.Equal(3, ReadLines(FilePath).Count);

        sink.LogEvent("d");
        // Line d is now exactly 10 seconds old, which reaches the limit. Logging e then writes
        // both, although two lines do not fill a batch.
        _wallClock.Advance(TimeSpan.FromSeconds(10));
        sink.LogEvent("e");
        Assert.Equal(5, ReadLines(FilePath).Count);

        sink.LogEvent("f");
        // Line f is alone and new, so neither count nor age would write it; the pause does.
        _host.Pause();
        Assert.Equal(["a", "b", "c", "d", "e", "f"], ReadLines(FilePath).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(0, sink.WaitingLines);
    }

    [Fact]
    public void Closing_the_app_writes_what_waits()
    {
        var sink = Sink(new AnalyticsSettings { BatchSize = 100 });
        sink.LogEvent("passed_level_0");

        // The sink is not disposed and its batch of 100 is far from full, so closing the host is
        // the only thing that can write the line.
        _host.Close();

        Assert.Single(ReadLines(FilePath));
    }

    [Fact]
    public void A_full_file_is_moved_aside_and_only_the_configured_number_of_old_files_is_kept()
    {
        // With a batch of 1 each event is written at once, and 100 of them overflow the 1024-byte
        // limit often enough to push the oldest file out.
        using var sink = Sink(new AnalyticsSettings { BatchSize = 1, MaxFileBytes = 1024, RotatedFiles = 2 });

        for (var i = 0; i < 100; i++)
            sink.LogEvent("passed_level_" + i);

        var current = ReadLines(FilePath);
        var first = ReadLines(sink.RotatedPath(1));
        var second = ReadLines(sink.RotatedPath(2));
        Assert.False(File.Exists(sink.RotatedPath(3)));
        Assert.All(new[] { FilePath, sink.RotatedPath(1), sink.RotatedPath(2) }, p => Assert.InRange(new FileInfo(p).Length, 1, 1024));
        // Higher rotation numbers are older, so this order gives the events from oldest to newest.
        var names = second.Concat(first).Concat(current).Select(l => l.GetProperty("name").GetString()).ToList();
        // The number of events lost with dropped files. If 30 names survived, start would be 70
        // and the files would have to hold 70 to 99 without a gap or a repeat.
        var start = 100 - names.Count;
        Assert.Equal(Enumerable.Range(start, names.Count).Select(i => "passed_level_" + i), names);
        // At least one event must be gone, or the test never reached the point where an old file
        // is dropped.
        Assert.InRange(start, 1, 99);
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_one_warning_and_its_lines_wait_for_the_next_write()
    {
        using var sink = Sink(new AnalyticsSettings { BatchSize = 1 });
        // A folder with the file's name makes each write fail until it is deleted below.
        Directory.CreateDirectory(FilePath);

        sink.LogEvent("a");
        sink.LogEvent("b");
        // Both writes failed, but only the first one warns; the two lines stay in memory in their
        // order.
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.Equal(2, sink.WaitingLines);

        Directory.Delete(FilePath);
        sink.LogEvent("c");

        Assert.Equal(["a", "b", "c"], ReadLines(FilePath).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// A status may be given by name or by number, in the settings or in the environment variable,
    /// and the variable wins over the settings. A value that cannot be read, such as "nonsense",
    /// leaves the configured status in place.
    /// </summary>
    [Theory]
    [InlineData("{}", null, AnalyticsDependencyStatus.Available)]
    [InlineData("""{ "analytics": { "dependencyStatus": "Invalid" } }""", null, AnalyticsDependencyStatus.Invalid)]
    [InlineData("""{ "analytics": { "dependencyStatus": 2 } }""", null, AnalyticsDependencyStatus.Disabled)]
    [InlineData("""{ "ads": {}, "analytics": { "dependencyStatus": "Available" } }""", "Missing", AnalyticsDependencyStatus.Missing)]
    [InlineData("{}", "7", AnalyticsDependencyStatus.Unavailable)]
    [InlineData("{}", "nonsense", AnalyticsDependencyStatus.Available)]
    public async Task The_dependency_check_reports_the_configured_status(string settingsJson, string? variable, AnalyticsDependencyStatus expected)
    {
        var settings = AnalyticsSettings.FromJson(settingsJson)
            .WithEnvironment(name => name == AnalyticsSettings.DependencyStatusVariable ? variable : null);
        using var sink = Sink(settings);

        Assert.Equal(expected, await sink.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public async Task The_dependency_check_makes_a_missing_data_folder_and_fails_when_it_cannot()
    {
        var missing = Path.Combine(_host.DataDirectory, "new", "folder");
        var blocker = Path.Combine(_host.DataDirectory, "a-file");
        File.WriteAllText(blocker, "");
        using var fixable = new JsonLinesAnalytics(new AnalyticsSettings(), missing);
        // The parent of this folder is a plain file, so the folder cannot be created and the check
        // has to report NoPermission.
        using var broken = new JsonLinesAnalytics(new AnalyticsSettings(), Path.Combine(blocker, "analytics"));

        Assert.Equal(AnalyticsDependencyStatus.Available, await fixable.CheckAndFixDependenciesAsync());
        Assert.True(Directory.Exists(missing));
        Assert.Equal(AnalyticsDependencyStatus.NoPermission, await broken.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public void Settings_out_of_range_are_brought_back_and_malformed_settings_give_defaults_with_a_warning()
    {
        var odd = AnalyticsSettings.FromJson("""{ "analytics": { "batchSize": 0, "maxFileBytes": 5, "rotatedFiles": -1, "fileName": "../elsewhere.jsonl" } }""");
        var malformed = AnalyticsSettings.FromJson("""{ "analytics": { "batchSize": "many" } }""");

        // Each number goes to its nearest allowed value: 0 becomes 1, 5 becomes 1024 and -1
        // becomes 0. The file name with a folder in it is replaced by the default, which keeps the
        // file inside the data folder.
        Assert.Equal(new AnalyticsSettings { BatchSize = 1, MaxFileBytes = 1024, RotatedFiles = 0 }, odd);
        Assert.Equal(new AnalyticsSettings(), malformed);
        // The count covers both parses, so correcting out-of-range values logs no warning.
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }
}
