using Crease.Services.Notifications;

namespace Crease.Game.Tests.Notifications;

public sealed class FreedesktopNotificationPresenterTests
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly Crease.Engine.RunContext.Scope _run = Crease.Engine.RunContext.Enter(new Crease.Engine.RunContext());

    private sealed class ScriptedRunner(params string[] installed) : ICommandRunner
    {
        public List<(string Program, IReadOnlyList<string> Arguments)> Runs { get; } = [];

        public int ExitCode { get; set; }

        public string? FindProgram(string name) => installed.Contains(name) ? "/usr/bin/" + name : null;

        public CommandResult Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
        {
            Runs.Add((program, arguments));
            return new CommandResult(ExitCode, "");
        }
    }

    private const string Hostile = "Fold $(rm -rf ~); `id` it's \"done\"\n--help";

    private static readonly ScheduledNotification _note = new(1, "daily", Hostile, "-v body", "icon_small_0", "icon_large_0", DateTime.MinValue, null);

    private static FreedesktopNotificationPresenter Presenter(ScriptedRunner runner, string? bus = null)
        => new(runner, name => name == "DBUS_SESSION_BUS_ADDRESS" ? bus : null, iconDirectory: null, showInBackground: false);

    [Theory]
    [InlineData(new string[0], null, 0, false)]
    [InlineData(new[] { "notify-send" }, null, 0, false)]
    [InlineData(new[] { "notify-send" }, "unix:path=/run/user/1000/bus", 0, true)]
    [InlineData(new[] { "gdbus" }, "unix:path=/run/user/1000/bus", 0, true)]
    [InlineData(new[] { "gdbus", "notify-send" }, "unix:path=/run/user/1000/bus", 1, false)]
    public void The_probe_asks_the_notification_service_over_the_session_bus_where_it_can(string[] installed, string? bus, int exitCode, bool available)
    {
        var runner = new ScriptedRunner(installed) { ExitCode = exitCode };

        Assert.Equal(available, Presenter(runner, bus).Probe());
        if (installed.Contains("gdbus"))
            Assert.Contains("org.freedesktop.Notifications.GetServerInformation", Assert.Single(runner.Runs).Arguments);
    }

    [Fact]
    public void Notify_send_gets_the_texts_as_single_arguments_after_the_end_of_options()
    {
        var runner = new ScriptedRunner("notify-send", "gdbus");
        var presenter = Presenter(runner);
        presenter.Probe();
        runner.Runs.Clear();

        Assert.True(presenter.Show(_note, new NotificationChannel("daily", "Daily", NotificationImportance.Low, "")));

        var (program, arguments) = Assert.Single(runner.Runs);
        Assert.Equal("/usr/bin/notify-send", program);
        Assert.Equal(["--app-name=Crease", "--urgency=low", "--", Hostile, "-v body"], arguments);
    }

    [Fact]
    public void Gdbus_gets_the_texts_as_quoted_string_values()
    {
        var runner = new ScriptedRunner("gdbus");
        var presenter = Presenter(runner);
        presenter.Probe();
        runner.Runs.Clear();

        Assert.True(presenter.Show(_note, null));

        var arguments = Assert.Single(runner.Runs).Arguments;
        Assert.Contains("org.freedesktop.Notifications.Notify", arguments);
        Assert.Contains(@"'Fold $(rm -rf ~); `id` it\'s ""done""\n--help'", arguments);
        Assert.Contains("'-v body'", arguments);
        Assert.Equal(@"'a\\b\u0007'", FreedesktopNotificationPresenter.QuoteVariantString("a\\b\a"));
    }

    [Fact]
    public void A_notification_the_desktop_refuses_is_reported_and_none_is_shown_without_a_program()
    {
        var runner = new ScriptedRunner("notify-send") { ExitCode = 2 };
        var presenter = Presenter(runner, "unix:path=/bus");
        presenter.Probe();

        Assert.False(presenter.Show(_note, null));
        Assert.False(Presenter(new ScriptedRunner()).Show(_note, null));
    }

    [Fact]
    public void The_process_runner_hands_arguments_to_the_program_untouched_by_any_shell()
    {
        var runner = new ProcessCommandRunner();
        var printf = runner.FindProgram("printf");
        Assert.NotNull(printf);

        var result = runner.Run(printf, ["%s|", "$(id)", "a b; exit 3", "*"], TimeSpan.FromSeconds(10));

        Assert.True(result.Succeeded);
        Assert.Equal("$(id)|a b; exit 3|*|", result.Output);
        Assert.Null(runner.FindProgram("no-such-program-here"));
        Assert.Equal(-1, runner.Run("/nonexistent/program", [], TimeSpan.FromSeconds(1)).ExitCode);
    }
}
