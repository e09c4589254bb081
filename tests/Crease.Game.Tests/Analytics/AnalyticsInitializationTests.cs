/*
 * Checks the component that asks the analytics service whether its dependencies are ready and then
 * raises an event that sets up the controller. The passing check finishes on another thread, so
 * tests wait with StepUntilHandedBack, which steps frames while real time passes. The Check helper
 * wires component, controller and service together; tests then look at the raised event, the
 * controller's state and the log.
 */
using System.Text.Json;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Services.Analytics;
using Packs.Analytics;

namespace Crease.Game.Tests.Analytics;

public sealed class AnalyticsInitializationTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly HeadlessHost _host = new();
    private readonly AnalyticController _controller;

    public AnalyticsInitializationTests()
    {
        Log.AddSink(_log);
        _host.Runtime.App.IsDevelopmentBuild = false;
        _controller = SharedAsset.Create<AnalyticController>("AnalyticController");
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    /// <summary>
    /// Gives the same service to the controller and the component, and binds the controller's Setup
    /// to the event as a scene would. Tests add their own listeners to the returned component
    /// before stepping the host, so they do not miss the event. A null service is allowed and leads
    /// to the failing path.
    /// </summary>
    private AnalyticsInitialization Check(IAnalytics? analytics)
    {
        _controller.analytics = analytics;
        return new SceneObject("Analytics").AddComponent<AnalyticsInitialization>(c =>
        {
            c.analytics = analytics;
            c.onInitialized.Bind(_controller, t => t.Setup());
        });
    }

    [Fact]
    public void A_passing_check_raises_onInitialized_once_on_the_main_thread_in_a_later_frame()
    {
        var sdk = new RecordingAnalytics();
        var mainThread = Environment.CurrentManagedThreadId;
        var raisedOn = new List<int>();
        var check = Check(sdk);
        check.onInitialized.AddListener(() => raisedOn.Add(Environment.CurrentManagedThreadId));

        // A single frame is enough to start the check; its result comes back later.
        _host.Step();
        Assert.Equal(1, sdk.DependencyChecks);
        Assert.True(_host.StepUntilHandedBack(() => raisedOn.Count > 0));
        // Thirty more frames would show a second raise or a repeated check, which the exact
        // comparisons below would catch.
        _host.Step(30);

        Assert.Equal([mainThread], raisedOn);
        // The check itself must run off the main thread, while its listeners run on it.
        Assert.NotEqual(mainThread, sdk.CheckThreadId);
        Assert.Equal(1, sdk.DependencyChecks);
        Assert.True(_controller.Initialized);
        Assert.Equal("event app_open", $"{sdk.Calls[0].Kind} {sdk.Calls[0].Name}");
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(AnalyticsDependencyStatus.Missing)]
    [InlineData(AnalyticsDependencyStatus.UpdateRequired)]
    public void A_failing_check_logs_one_error_with_the_status_and_raises_nothing(AnalyticsDependencyStatus status)
    {
        var sdk = new RecordingAnalytics { DependencyStatus = status };
        var raised = 0;
        Check(sdk).onInitialized.AddListener(() => raised++);

        Assert.True(_host.StepUntilHandedBack(() => _log.Count(LogLevel.Error) > 0));
        // Extra frames after the error give a late event or a second error time to appear.
        _host.Step(30);

        Assert.Equal(0, raised);
        Assert.False(_controller.Initialized);
        Assert.Empty(sdk.Calls);
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.EndsWith(status.ToString(), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_service_the_check_fails_with_an_error()
    {
        var raised = 0;
        Check(null).onInitialized.AddListener(() => raised++);

        _host.Step(10);

        Assert.Equal(0, raised);
        Assert.Equal(1, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void After_the_check_the_app_open_event_and_passed_levels_land_in_the_analytics_file()
    {
        // A batch of 50 is far more than the four lines written here, so nothing reaches the file
        // by count; the Pause below is what writes them.
        using var sink = new JsonLinesAnalytics(new AnalyticsSettings { BatchSize = 50 });
        Check(sink);
        Assert.True(_host.StepUntilHandedBack(() => _controller.Initialized));

        for (var level = 0; level < 3; level++)
            _controller.LogPassedLevel(level);
        _host.Pause();

        var lines = File.ReadAllLines(sink.FilePath!).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["app_open", "passed_level_0", "passed_level_1", "passed_level_2"], lines.Select(l => l.GetProperty("name").GetString()));
        var parameters = lines[0].GetProperty("parameters");
        // Only the shape is matched, since this test sets no start time for its host.
        Assert.Matches(@"^\d\d/\d\d/\d{4} \d\d:\d\d:\d\d$", parameters.GetProperty(AnalyticController.ParamLocalTime).GetString());
        Assert.Equal(Application.Version, parameters.GetProperty("app_version_name").GetString());
    }
}
