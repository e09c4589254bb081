/*
 * Checks the log text and the service request that the analytics controller produces for each
 * logging call. The constructor builds a headless host with a fixed clock, zone and version, and a
 * controller wired to a recording service, while a memory sink collects the log. Tests usually
 * call Setup first, which itself sends an app_open event, so that event comes before the others in
 * the recorded calls. xUnit builds a new instance for each test case, so the recorded calls start
 * empty.
 */
using System.Globalization;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Services.Analytics;
using Packs.Analytics;

namespace Crease.Game.Tests.Analytics;

public sealed class AnalyticControllerTests : IDisposable
{
    /// <summary>
    /// Attribute arguments must be constants and cannot hold delegates, so the theory rows name an
    /// operation and look it up here. A key must match its InlineData text exactly, or the lookup
    /// throws KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Action<AnalyticController>> _operations = new()
    {
        ["no parameters"] = c => c.LogEvent("x"),
        ["empty text list"] = c => c.LogEvent("x", Array.Empty<(string, string)>()),
        ["empty integer list"] = c => c.LogEvent("x", Array.Empty<(string, int)>()),
        ["text pairs"] = c => c.LogEvent("x", [("a", "1"), ("b", "two words")]),
        ["one text"] = c => c.LogEvent("x", "theme", "dark"),
        ["one integer"] = c => c.LogEvent("x", "level", 5),
        ["integer pairs"] = c => c.LogEvent("x", [("low", -3), ("high", int.MaxValue)]),
        ["user property"] = c => c.SetUserProperty("theme", "dark"),
        ["share"] = c => c.LogShare(),
        ["open rate link"] = c => c.LogOpenRateLink(),
        ["passed level"] = c => c.LogPassedLevel(12),
        ["passed level -1"] = c => c.LogPassedLevel(-1),
        ["background"] = c => c.LogUseBackground("paper_3"),
        ["empty background"] = c => c.LogUseBackground(""),
        ["played minutes"] = c => c.LogUserPlayed(30),
    };

    private readonly MemoryLogSink _log = new();
    private readonly RecordingAnalytics _sdk = new();
    /// <summary>
    /// Captured by the field initializer, before the constructor switches to Swedish, so that
    /// Dispose can put it back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly HeadlessHost _host;
    private readonly AnalyticController _controller;

    public AnalyticControllerTests()
    {
        // 2025-03-05 02:07:02 UTC is 09:07:02 at UTC+7; a culture with its own minus sign and date order
        // shows that the texts do not follow the player's language.
        _host = new HeadlessHost(new HeadlessOptions
        {
            ClockStart = new DateTime(2025, 3, 5, 2, 7, 2, DateTimeKind.Utc),
            TimeZone = TimeZoneInfo.CreateCustomTimeZone("UTC+7", TimeSpan.FromHours(7), "UTC+7", "UTC+7"),
        });
        _host.Runtime.App.Version = "1.4.2";
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        Log.AddSink(_log);
        _controller = SharedAsset.Create<AnalyticController>("AnalyticController", c => c.analytics = _sdk);
    }

    /// <summary>
    /// The culture belongs to the running thread and outlives this instance, so without the restore
    /// a later test on the same thread could format its texts the Swedish way.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(_log);
        CultureInfo.CurrentCulture = _culture;
        _host.Dispose();
    }

    private bool DevelopmentBuild
    {
        set => _host.Runtime.App.IsDevelopmentBuild = value;
    }

    /// <summary>
    /// In the log text each parameter pair ends with its own line break, while an event without
    /// parameters has neither the arrow nor a break. An empty list must give the same text as no
    /// list. The two negative rows expect a plain ASCII minus, which fails if the controller
    /// formats numbers by the current culture.
    /// </summary>
    [Theory]
    [InlineData("no parameters", "[Analytics] EventName:x", "event x()")]
    [InlineData("empty text list", "[Analytics] EventName:x", "event x()")]
    [InlineData("empty integer list", "[Analytics] EventName:x", "event x()")]
    [InlineData("text pairs", "[Analytics] EventName:x => (a, 1)\n(b, two words)\n", "event x(a=\"1\", b=\"two words\")")]
    [InlineData("one text", "[Analytics] EventName:x => (theme, dark)\n", "event x(theme=\"dark\")")]
    [InlineData("one integer", "[Analytics] EventName:x => (level, 5)\n", "event x(level=5)")]
    [InlineData("integer pairs", "[Analytics] EventName:x => (low, -3)\n(high, 2147483647)\n", "event x(low=-3, high=2147483647)")]
    [InlineData("user property", "[Analytics] EventName:[SetProperty] => ([Property]theme, dark)\n", "user_property theme=dark")]
    [InlineData("share", "[Analytics] EventName:share", "event share()")]
    [InlineData("open rate link", "[Analytics] EventName:open_rate_link", "event open_rate_link()")]
    [InlineData("passed level", "[Analytics] EventName:passed_level_12", "event passed_level_12()")]
    [InlineData("passed level -1", "[Analytics] EventName:passed_level_-1", "event passed_level_-1()")]
    [InlineData("background", "[Analytics] EventName:use_background_paper_3", "event use_background_paper_3()")]
    [InlineData("empty background", "[Analytics] EventName:use_background_", "event use_background_()")]
    [InlineData("played minutes", "[Analytics] EventName:user_played_30_minutes", "event user_played_30_minutes()")]
    public void Each_operation_writes_its_log_line_and_sends_its_request_once_set_up(string operation, string logLine, string sent)
    {
        DevelopmentBuild = false;
        _controller.Setup();
        // Drops the lines Setup wrote, so the operation's single line can be compared with the
        // whole log.
        _log.Clear();

        _operations[operation](_controller);

        Assert.Equal([logLine], _log.Messages);
        Assert.Equal(sent, _sdk.Lines[^1]);
        // One call is the app_open event from Setup and the other is the operation's, so a request
        // sent twice would give 3.
        Assert.Equal(2, _sdk.Calls.Count);
    }

    [Fact]
    public void Integer_values_are_sent_as_64_bit_integers_and_text_values_as_text()
    {
        DevelopmentBuild = false;
        _controller.Setup();

        _controller.LogEvent("x", "level", 5);
        _controller.LogEvent("y", "level", "5");

        // Index 0 holds Setup's app_open event, so the two events logged here are at 1 and 2. The
        // same digit must keep its type: 5 arrives as a long, "5" as text.
        Assert.Equal([AnalyticsParameter.Of("level", 5L)], _sdk.Calls[1].Parameters);
        Assert.True(_sdk.Calls[1].Parameters[0].IsInteger);
        Assert.Equal([AnalyticsParameter.Of("level", "5")], _sdk.Calls[2].Parameters);
        Assert.False(_sdk.Calls[2].Parameters[0].IsInteger);
    }

    /// <summary>
    /// The rows combine build kind, setup order and switch. The build kind must not change the
    /// result, which is why it is missing from the expected-value choice below.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    public void Requests_reach_the_service_only_after_Setup_while_the_switch_is_on_and_every_line_is_logged(bool development, bool setupFirst, bool switchOn)
    {
        DevelopmentBuild = development;
        var storage = SharedAsset.Create<MemoryStorage>("Storage");
        // The switch is a saved flag that defaults to true, backed by a storage made for this case
        // alone. It is set before any Setup, so Setup's own app_open event is subject to it too.
        _controller.analyticsOn = SharedAsset.Create<Packs.DataManager.SavedDataBoolObject>("AnalyticsOn", f =>
        {
            f.sourceData = new(storage);
            f.defaultValue = true;
        });
        _controller.analyticsOn.Value = switchOn;
        if (setupFirst)
            _controller.Setup();

        _controller.LogEvent("x");
        _controller.LogPassedLevel(2);
        _controller.SetUserProperty("theme", "dark");
        // Setting up late shows that earlier requests are dropped and not queued: with the switch
        // on, only app_open arrives, although all three log lines were written.
        if (!setupFirst)
            _controller.Setup();

        // A development run sends as a release does: the service marks its lines.
        string[] expected = (switchOn, setupFirst) switch
        {
            (false, _) => [],
            (true, false) => ["event app_open"],
            (true, true) => ["event app_open", "event x", "event passed_level_2", "user_property theme"],
        };
        Assert.Equal(expected, _sdk.Calls.Select(c => $"{c.Kind} {c.Name}"));
        Assert.Contains("[Analytics] EventName:x", _log.Messages);
        Assert.Contains("[Analytics] EventName:passed_level_2", _log.Messages);
        Assert.Contains("[Analytics] EventName:[SetProperty] => ([Property]theme, dark)\n", _log.Messages);
        // Holds with the switch off as well: the switch stops requests, not the set-up.
        Assert.True(_controller.Initialized);
    }

    [Fact]
    public void Setup_sends_the_app_open_event_with_the_local_launch_time_and_the_version_each_time_it_runs()
    {
        DevelopmentBuild = false;

        _controller.Setup();
        _controller.Setup();

        // The launch time is the host's 02:07:02 UTC plus seven hours, written month first.
        // Swedish formatting would put the year first, so this text also shows that the culture is
        // ignored.
        var expected = "event app_open(local_time=\"03/05/2025 09:07:02\", app_version_name=\"1.4.2\")";
        Assert.Equal([expected, expected], _sdk.Lines);
        Assert.Equal(AnalyticsEventNames.AppOpen, _sdk.Calls[0].Name);
        // Setup runs twice and logs each time, so only the first run's three lines are compared.
        // They also fix the order: the app_open event is logged between the two progress lines.
        Assert.Equal(
            [
                "AnalyticController Initializing!",
                "[Analytics] EventName:app_open => (local_time, 03/05/2025 09:07:02)\n(app_version_name, 1.4.2)\n",
                "AnalyticController Initialized!",
            ],
            _log.Messages.Take(3));
    }

    [Fact]
    public void A_controller_without_a_service_only_logs()
    {
        DevelopmentBuild = false;
        // This controller gets no service, so its calls must pass without an error. The recording
        // service belongs to the other controller and must stay empty.
        var bare = SharedAsset.Create<AnalyticController>("Bare");

        bare.Setup();
        bare.LogShare();
        bare.SetUserProperty("theme", "dark");

        Assert.Contains("[Analytics] EventName:share", _log.Messages);
        Assert.Equal(0, _log.Count(LogLevel.Error));
        Assert.Empty(_sdk.Calls);
    }
}
