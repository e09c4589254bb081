/*
 * Covers the two routes a desktop notification can take: a call over the D-Bus session bus, or a
 * run of notify-send when the bus gives no answer. A scripted runner records the programs that
 * would start, and a lambda stands in for the environment, so most tests touch nothing on the
 * desktop. Two tests start a private bus and are skipped where dbus-daemon is missing. Tests that
 * expect a notification call Probe before Show. The last test runs real processes.
 */
using Crease.Services.Notifications;

namespace Crease.Game.Tests.Notifications;

public sealed class FreedesktopNotificationPresenterTests
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly Crease.Engine.RunContext.Scope _run = Crease.Engine.RunContext.Enter(new Crease.Engine.RunContext());

    /// <summary>
    /// Finds only the programs named in the constructor, and answers each run with the current
    /// ExitCode and no output.
    /// </summary>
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

    /// <summary>
    /// Holds command substitution, backticks, both kinds of quote, a line break and a line that
    /// looks like an option, so any step that parses the text again would change it.
    /// </summary>
    private const string Hostile = "Fold $(rm -rf ~); `id` it's \"done\"\n--help";

    private static readonly ScheduledNotification _note = new(1, "daily", Hostile, "-v body", "icon_small_0", "icon_large_0", DateTime.MinValue, null);

    /// <summary>
    /// A null bus means the variable is unset; other variable names read as unset too.
    /// </summary>
    private static FreedesktopNotificationPresenter Presenter(ScriptedRunner runner, string? bus = null)
        => new(runner, name => name == "DBUS_SESSION_BUS_ADDRESS" ? bus : null, iconDirectory: null, showInBackground: false);

    /// <summary>A bus address where nothing listens: the session bus is named, but no service answers on it.</summary>
    private const string DeadBus = "unix:path=/nonexistent/crease-test-bus";

    /// <summary>
    /// Both signs are needed: the second row has the program without an address, the fourth an
    /// address without the program.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "notify-send" }, null, false)]
    [InlineData(new[] { "notify-send" }, DeadBus, true)]
    [InlineData(new string[0], DeadBus, false)]
    public void Without_an_answer_over_the_bus_notify_send_and_a_session_bus_address_are_the_sign_of_a_service(string[] installed, string? bus, bool available)
        => Assert.Equal(available, Presenter(new ScriptedRunner(installed), bus).Probe());

    [Fact]
    public void Over_the_session_bus_the_service_gets_the_texts_as_they_are_and_no_program_runs()
    {
        Assert.SkipUnless(PrivateSessionBus.Available, "needs dbus-daemon to start a session bus of the test's own");
        using var bus = PrivateSessionBus.Start(withNotifications: true);
        var runner = new ScriptedRunner();
        // A loaded machine may take its time to answer; the game's own wait is shorter.
        var presenter = new FreedesktopNotificationPresenter(runner, name => name == "DBUS_SESSION_BUS_ADDRESS" ? bus.Address : null, iconDirectory: null, showInBackground: false)
        {
            BusTimeout = TimeSpan.FromSeconds(30),
        };

        Assert.True(presenter.Probe());
        Assert.True(presenter.Show(_note, new NotificationChannel("daily", "Daily", NotificationImportance.Low, "")));
        Assert.True(presenter.Show(_note, null));

        // The last value is the urgency: a Low channel gives 0, and no channel gives 1, which is
        // normal in the freedesktop specification.
        Assert.Equal([("Crease", "", Hostile, "-v body", (byte)0), ("Crease", "", Hostile, "-v body", (byte)1)], bus.Server.Shown);
        Assert.Empty(runner.Runs);
    }

    [Fact]
    public void A_session_bus_without_the_notification_service_falls_back_to_notify_send()
    {
        Assert.SkipUnless(PrivateSessionBus.Available, "needs dbus-daemon to start a session bus of the test's own");
        using var bus = PrivateSessionBus.Start(withNotifications: false);
        var runner = new ScriptedRunner("notify-send");
        var presenter = new FreedesktopNotificationPresenter(runner, name => name == "DBUS_SESSION_BUS_ADDRESS" ? bus.Address : null, iconDirectory: null, showInBackground: false)
        {
            BusTimeout = TimeSpan.FromSeconds(30),
        };

        Assert.True(presenter.Probe());
        Assert.True(presenter.Show(_note, null));

        // The single run covers Probe as well, so probing looked the program up without starting
        // it.
        Assert.Equal("/usr/bin/notify-send", Assert.Single(runner.Runs).Program);
        Assert.Empty(bus.Server.Shown);
    }

    [Fact]
    public void Notify_send_gets_the_texts_as_single_arguments_after_the_end_of_options()
    {
        var runner = new ScriptedRunner("notify-send");
        var presenter = Presenter(runner, DeadBus);
        presenter.Probe();
        // Leaves only what Show runs for the check below.
        runner.Runs.Clear();

        Assert.True(presenter.Show(_note, new NotificationChannel("daily", "Daily", NotificationImportance.Low, "")));

        var (program, arguments) = Assert.Single(runner.Runs);
        Assert.Equal("/usr/bin/notify-send", program);
        // Without "--", notify-send would read the body "-v body" as an option. Each text stays
        // one list element, with its spaces and line break intact.
        Assert.Equal(["--app-name=Crease", "--urgency=low", "--", Hostile, "-v body"], arguments);
    }

    [Fact]
    public void A_notification_the_desktop_refuses_is_reported_and_none_is_shown_without_a_program()
    {
        // The program is found and runs, but a non-zero exit code must turn into false from Show.
        var runner = new ScriptedRunner("notify-send") { ExitCode = 2 };
        var presenter = Presenter(runner, "unix:path=/bus");
        presenter.Probe();

        Assert.False(presenter.Show(_note, null));
        // This presenter was never probed and has neither a program nor a bus address.
        Assert.False(Presenter(new ScriptedRunner()).Show(_note, null));
    }

    [Fact]
    public void The_process_runner_hands_arguments_to_the_program_untouched_by_any_shell()
    {
        var runner = new ProcessCommandRunner();
        var printf = runner.FindProgram("printf");
        Assert.NotNull(printf);

        // printf repeats its format for each remaining argument, so a bar closes every argument it
        // received. A shell would have run $(id), expanded * and split the text at the semicolon.
        var result = runner.Run(printf, ["%s|", "$(id)", "a b; exit 3", "*"], TimeSpan.FromSeconds(10));

        Assert.True(result.Succeeded);
        Assert.Equal("$(id)|a b; exit 3|*|", result.Output);
        Assert.Null(runner.FindProgram("no-such-program-here"));
        // A program that cannot start is reported as exit code -1, not as an exception.
        Assert.Equal(-1, runner.Run("/nonexistent/program", [], TimeSpan.FromSeconds(1)).ExitCode);
    }
}
