/*
 * Checks how reminders become systemd user timers, at three depths: calendars and texts against a
 * recording runner, D-Bus calls against a private session bus with a RecordingServiceManager on
 * it, and whole launches through NotificationRig. A fixed clock makes unit names and calendars
 * predictable in the scheduler's own tests. Tests that need dbus-daemon skip themselves where it
 * is absent, and the one that uses the real service manager is guarded by an attribute that asks
 * the scheduler what is missing. ProgramsOnly supplies program lookup alone, so the scheduler has
 * to reach a manager over the bus.
 */
using Crease.Engine;
using Crease.Services.Notifications;

namespace Crease.Game.Tests.Notifications;

/// <summary>Reminders handed to the user's service manager: the units' names, calendars and commands, and the game removing its own.</summary>
public sealed class SystemdReminderSchedulerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each gets its own host, which Dispose
    /// ends.
    /// </summary>
    private readonly Crease.Engine.Headless.HeadlessHost _host = new(new Crease.Engine.Headless.HeadlessOptions());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fixed "now" of these tests: 12:30 the same day is well ahead of it, while 09:30 lies
    /// within the hour.
    /// </summary>
    private static readonly DateTime _nine = new(2026, 3, 2, 9, 0, 0);

    /// <summary>
    /// Plays the process environment with one variable in it; with present false each name gives
    /// null, as on a machine without a session bus.
    /// </summary>
    private static Func<string, string?> Bus(bool present)
        => name => present && name == "DBUS_SESSION_BUS_ADDRESS" ? "unix:path=/run/user/1000/bus" : null;

    /// <summary>
    /// The plain daily form serves when its next match is the wanted first time, as for 12:30 today
    /// or 08:00 tomorrow. For 09:30 tomorrow it would already fire today, so the start is spelled
    /// out in three parts: the rest of March from the 3rd, April to December, and each day from
    /// 2027 on.
    /// </summary>
    [Theory]
    [InlineData("2026-03-02 12:30", true, new[] { "*-*-* 12:30:00" })]
    [InlineData("2026-03-03 08:00", true, new[] { "*-*-* 08:00:00" })]
    // Due within the hour today, so first tomorrow: today's time must not fire.
    [InlineData("2026-03-03 09:30", true, new[] { "2026-03-03..31 09:30:00", "2026-04..12-* 09:30:00", "2027/1-*-* 09:30:00" })]
    [InlineData("2026-12-31 09:30", true, new[] { "2026-12-31..31 09:30:00", "2027/1-*-* 09:30:00" })]
    [InlineData("2026-03-02 12:30", false, new[] { "2026-03-02 12:30:00" })]
    public void The_calendar_fires_first_at_the_chosen_time_and_then_daily(string first, bool daily, string[] expected)
    {
        var at = DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture);

        // A first day in December has no later month in its year, so the middle part drops out and
        // two expressions remain. A reminder that does not repeat gets a single dated one.
        Assert.Equal(expected, SystemdReminderScheduler.CalendarFor(at, daily, _nine));
    }

    private static readonly string _noBus = "needs dbus-daemon to start a session bus of the test's own";

    /// <summary>
    /// The environment it passes knows only the private bus's address, so the scheduler cannot end
    /// up on the real session bus of the machine.
    /// </summary>
    private static SystemdReminderScheduler OverBus(PrivateSessionBus bus, ICommandRunner programs, string? icons = null)
        => new(programs, name => name == "DBUS_SESSION_BUS_ADDRESS" ? bus.Address : null, icons, () => _nine)
        {
            // A loaded machine may take its time to answer; the game's own wait is shorter.
            BusTimeout = TimeSpan.FromSeconds(30),
        };

    [Fact]
    public void Over_the_session_bus_a_reminder_becomes_a_named_timer_whose_service_runs_notify_send_with_its_texts_as_separate_values()
    {
        // Has to come before Start, which launches the daemon and would throw where it is not
        // installed.
        Assert.SkipUnless(PrivateSessionBus.Available, _noBus);
        // Declared before the scheduler and so disposed after it: the scheduler shuts down while
        // the daemon still runs.
        using var bus = PrivateSessionBus.Start(withNotifications: false, withServiceManager: true);
        var icons = Directory.CreateTempSubdirectory("crease-icons-").FullName;
        try
        {
            // Only the large icon is written, and its single byte is no valid image, so the icon
            // path expected below rests on the file being there and not on its content.
            File.WriteAllBytes(Path.Combine(icons, "icon_large_0.png"), [1]);
            using var scheduler = OverBus(bus, new ProgramsOnly(["notify-send"]), icons);
            // Full of characters a shell would act on. They must arrive as one element of the
            // command line, which would fail if the texts were joined into a shell command.
            var title = "It's \"time\"; $(rm -rf ~) `x`";
            var reminder = new ScheduledNotification(1001, "daily", title, "Body\nline", "icon_small_0", "icon_large_0", new DateTime(2026, 3, 2, 12, 30, 0), TimeSpan.FromDays(1));

            Assert.True(scheduler.Schedule(reminder));

            var unit = Assert.Single(bus.Manager.Started);
            // The name is built from the id and the time of day, here 1001 and 12:30. The mode
            // "fail" tells systemd to refuse the start if it conflicts with a job already queued.
            Assert.Equal(("crease-reminder-1001-1230.timer", "fail", "crease-reminder-1001-1230.service"), (unit.Name, unit.Mode, unit.AuxiliaryName));
            Assert.Equal([("OnCalendar", "*-*-* 12:30:00")], unit.Calendars);
            // Counted in microseconds: 60,000,000 is one minute, the window within which systemd
            // may place the firing.
            Assert.Equal(60_000_000UL, unit.Properties["AccuracyUSec"].GetUInt64());
            // With this off, systemd unloads a timer that has no further firing ahead, which frees
            // its name.
            Assert.False(unit.Properties["RemainAfterElapse"].GetBool());
            Assert.Equal("Crease reminder at 12:30", unit.Properties["Description"].GetString());
            Assert.Equal("Crease reminder at 12:30", unit.Auxiliary["Description"].GetString());
            var (program, commandLine, ignoreFailure) = unit.ExecStart;
            Assert.Equal("/usr/bin/notify-send", program);
            Assert.False(ignoreFailure);
            // The "--" ends the options, so a title that begins with a dash is still read as text.
            Assert.Equal(
                [
                    "/usr/bin/notify-send", "--app-name=Crease", "--urgency=normal", "--icon=" + Path.Combine(icons, "icon_large_0.png"), "--",
                    // The service manager reads "$" in its command line as the start of a variable: doubled, it stays one "$".
                    "It's \"time\"; $$(rm -rf ~) `x`", "Body\nline",
                ],
                commandLine);
            // The list gives one name for each reminder, without the ".timer" ending, although a
            // timer and a service are loaded.
            Assert.Equal(["crease-reminder-1001-1230"], scheduler.List());
        }
        finally
        {
            Directory.Delete(icons, recursive: true);
        }
    }

    /// <summary>
    /// Each dollar is doubled by itself, wherever it stands and whatever follows, so "$$" becomes
    /// four. The percent sign passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("Fold at ${HOME}", "Fold at $${HOME}")]
    [InlineData("$HOME and $USER", "$$HOME and $$USER")]
    [InlineData("Only 1$ today", "Only 1$$ today")]
    [InlineData("$$", "$$$$")]
    [InlineData("No dollar, 100% paper", "No dollar, 100% paper")]
    public void A_dollar_in_a_reminders_texts_reaches_the_notification_as_written(string text, string handedOver)
    {
        var desktop = RecordingCommandRunner.Desktop();
        var scheduler = new SystemdReminderScheduler(desktop, Bus(true), null, () => _nine);

        Assert.True(scheduler.Schedule(new ScheduledNotification(1001, "daily", text, text, "", "", new DateTime(2026, 3, 2, 12, 30, 0), TimeSpan.FromDays(1))));

        var timer = Assert.Single(desktop.StartedTimers);
        // Title and body are the last two arguments; the same text is used for both, so one
        // comparison covers the two.
        Assert.Equal([handedOver, handedOver], timer.CommandLine.TakeLast(2));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_reminder_without_a_title_is_refused_and_no_timer_is_made(string title)
    {
        var desktop = RecordingCommandRunner.Desktop();
        var scheduler = new SystemdReminderScheduler(desktop, Bus(true), null, () => _nine);

        // The body, time and repeat are the same kind as in reminders that are accepted, so the
        // blank title alone explains the refusal.
        Assert.False(scheduler.Schedule(new ScheduledNotification(1001, "daily", title, "Time to fold", "", "", new DateTime(2026, 3, 2, 12, 30, 0), TimeSpan.FromDays(1))));

        Assert.Empty(desktop.StartedTimers);
        Assert.Empty(desktop.Timers);
    }

    [Fact]
    public void Over_the_session_bus_scheduling_again_replaces_the_unit_and_cancelling_stops_only_the_games_units_of_that_id()
    {
        Assert.SkipUnless(PrivateSessionBus.Available, _noBus);
        using var bus = PrivateSessionBus.Start(withNotifications: false, withServiceManager: true);
        // A unit that is not the game's, loaded from the start; it must outlast both Cancel and
        // CancelAll.
        bus.Manager.Load("other-app.timer");
        using var scheduler = OverBus(bus, new ProgramsOnly(["notify-send"]));
        // Only the id and the hour vary, and with them the unit name: At(7, 20) gives
        // "crease-reminder-7-2000".
        ScheduledNotification At(int id, int hour) => new(id, "daily", "T", "B", "", "", new DateTime(2026, 3, 2, hour, 0, 0), TimeSpan.FromDays(1));

        Assert.True(scheduler.Schedule(At(1001, 12)));
        // The manager refuses a name already loaded: the second hand-over only takes because the first was stopped.
        Assert.True(scheduler.Schedule(At(1001, 12)));
        // The same id at another time has another name, so this timer joins the 12:00 one and does
        // not replace it.
        Assert.True(scheduler.Schedule(At(1001, 20)));
        Assert.True(scheduler.Schedule(At(7, 20)));
        Assert.Equal(["crease-reminder-1001-1200", "crease-reminder-1001-2000", "crease-reminder-7-2000"], scheduler.List());

        // Marks where the calls made by scheduling end, so that the comparison sees only those of
        // Cancel.
        var before = bus.Manager.Calls.Count;
        scheduler.Cancel(1001);
        // One listing, then four calls for each of the two timers: stop and reset the timer, stop
        // and reset its service. The recording manager forgets a unit when it is stopped and
        // answers each reset with an error, so this order also shows that Cancel carries on past
        // such errors.
        Assert.Equal(
            [
                "ListUnitsByPatterns",
                "StopUnit crease-reminder-1001-1200.timer", "ResetFailedUnit crease-reminder-1001-1200.timer",
                "StopUnit crease-reminder-1001-1200.service", "ResetFailedUnit crease-reminder-1001-1200.service",
                "StopUnit crease-reminder-1001-2000.timer", "ResetFailedUnit crease-reminder-1001-2000.timer",
                "StopUnit crease-reminder-1001-2000.service", "ResetFailedUnit crease-reminder-1001-2000.service",
            ],
            bus.Manager.Calls.Skip(before));
        Assert.Equal(["crease-reminder-7-2000.service", "crease-reminder-7-2000.timer", "other-app.timer"], bus.Manager.Loaded);

        scheduler.CancelAll();
        Assert.Equal(["other-app.timer"], bus.Manager.Loaded);
        Assert.Empty(scheduler.List());
    }

    /// <summary>
    /// None has no address at all, NothingListening names a socket path that does not exist, and
    /// Silent names one that accepts and stays quiet. The other three use the private daemon:
    /// without a manager, with one that reports "stopping", or with one that runs.
    /// </summary>
    public enum SessionBus
    {
        None,
        NothingListening,
        Silent,
        WithoutServiceManager,
        WithStoppingServiceManager,
        WithServiceManager,
    }

    /// <summary>
    /// In the first row the bus and manager are in order, so the absent program alone must rule the
    /// scheduler out. The other rows have the program and fail at the bus.
    /// </summary>
    [Theory]
    [InlineData(new[] { "xdg-open" }, SessionBus.WithServiceManager, "no notify-send")]
    [InlineData(new[] { "notify-send" }, SessionBus.None, "no user session bus")]
    [InlineData(new[] { "notify-send" }, SessionBus.NothingListening, "the user's service manager does not answer")]
    [InlineData(new[] { "notify-send" }, SessionBus.Silent, "the user's service manager does not answer")]
    [InlineData(new[] { "notify-send" }, SessionBus.WithoutServiceManager, "the user's service manager does not answer (org.freedesktop.DBus.Error.")]
    [InlineData(new[] { "notify-send" }, SessionBus.WithStoppingServiceManager, "the user's service manager does not answer (stopping)")]
    public void Without_notify_send_a_session_bus_or_a_service_manager_there_is_no_scheduler_and_nothing_is_handed_over(string[] installed, SessionBus kind, string missing)
    {
        Assert.SkipUnless(PrivateSessionBus.Available, _noBus);
        // Started for each kind, even those whose scheduler is pointed elsewhere, so that the
        // manager's call list can be checked in the same way at the end.
        using var bus = PrivateSessionBus.Start(withNotifications: false, withServiceManager: kind is SessionBus.WithServiceManager or SessionBus.WithStoppingServiceManager);
        if (kind == SessionBus.WithStoppingServiceManager)
            bus.Manager.State = "stopping";
        var programs = new ProgramsOnly(installed);
        var socketDirectory = Directory.CreateTempSubdirectory("crease-bus-").FullName;
        var socket = Path.Combine(socketDirectory, "bus");
        // A socket that takes the connection and never says a word: the wait must end, not hang the game.
        using var silent = kind == SessionBus.Silent ? new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified) : null;
        // Listening without ever accepting is enough: the system completes the connection by
        // itself, and the client then waits for a handshake that does not come.
        if (silent is not null)
        {
            silent.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
            silent.Listen();
        }
        // NothingListening and Silent share one socket path, which only Silent has bound. Their
        // wait is cut to 300 milliseconds because the silent case has to run it out.
        using var scheduler = kind switch
        {
            SessionBus.None => new SystemdReminderScheduler(programs, Bus(false), null, () => _nine),
            SessionBus.NothingListening or SessionBus.Silent => new SystemdReminderScheduler(programs, name => name == "DBUS_SESSION_BUS_ADDRESS" ? "unix:path=" + socket : null, null, () => _nine)
            {
                BusTimeout = TimeSpan.FromMilliseconds(300),
            },
            _ => OverBus(bus, programs),
        };

        Assert.False(scheduler.IsAvailable);
        // Which error a bus without the manager answers with (no such name, or an activation that failed) is the bus's own.
        Assert.StartsWith(missing, scheduler.Missing, StringComparison.Ordinal);
        // An unavailable scheduler must still take each call: Schedule reports false, CancelAll
        // does not throw and the list is empty.
        Assert.False(scheduler.Schedule(new ScheduledNotification(1, "c", "T", "B", "", "", _nine.AddHours(3), TimeSpan.FromDays(1))));
        scheduler.CancelAll();
        Assert.Empty(scheduler.List());
        Assert.Empty(bus.Manager.Calls);
        // A launched program would be recorded here, so the empty list shows that nothing was
        // started in place of a timer.
        Assert.Empty(programs.Runs);
        // Closed ahead of its using declaration so that the socket is shut before its directory
        // goes; disposing it twice does no harm.
        silent?.Dispose();
        Directory.Delete(socketDirectory, recursive: true);
    }

    /// <summary>A real run with the user's service manager: one reminder handed over, found in the list, and removed.</summary>
    [UserServiceManagerFact]
    public void On_a_desktop_with_a_user_service_manager_a_reminder_is_started_listed_and_removed()
    {
        using var scheduler = new SystemdReminderScheduler(new ProcessCommandRunner(), Environment.GetEnvironmentVariable, null, () => DateTime.Now);
        // Lies between 900000 and 999998: process 123456 gives 123456 % 99999 = 23457 and so
        // 923457. Test runs side by side are then unlikely to remove each other's timers, and the
        // id stays clear of 1001.
        var id = 900000 + Environment.ProcessId % 99999;
        // Three in the morning two days ahead, so the real timer cannot fire while the test runs.
        var at = DateTime.Now.Date.AddDays(2).AddHours(3);
        try
        {
            Assert.True(scheduler.Schedule(new ScheduledNotification(id, "test", "Crease test reminder", "Removed at once", "", "", at, TimeSpan.FromDays(1))));
            Assert.Contains(SystemdReminderScheduler.UnitName(id, at), scheduler.List());
        }
        finally
        {
            // Runs even when an assertion fails, as otherwise a daily timer would stay behind in
            // the user's session.
            scheduler.Cancel(id);
        }
        Assert.DoesNotContain(SystemdReminderScheduler.UnitName(id, at), scheduler.List());
    }

}

/// <summary>Two launches of the game's notification side with the desktop's scheduler (over recorded programs).</summary>
public sealed class DesktopSchedulerLaunchTests
{
    [Fact]
    public void With_a_scheduler_the_daily_pass_hands_its_reminders_over_the_running_game_shows_none_and_a_start_removes_them_all()
    {
        // One recorder serves both launches, just as the user's service manager outlives a single
        // run of the game.
        var desktop = RecordingCommandRunner.Desktop();
        var directory = Directory.CreateTempSubdirectory("crease-scheduler-").FullName;
        try
        {
            using (var first = new NotificationRig(dataDirectory: directory, desktop: desktop))
            {
                first.AddController(SharedAsset.Create<Packs.Popup.PopupEvent>("PopupEvent"));
                var schedule = first.AddSchedule();
                first.Host.StepSeconds(1);
                // The timers are expected only after this pause and the step that follows, which
                // bring on the pass that hands the reminders over.
                first.Host.Runtime.SetPaused(true);
                first.Host.Step();

                // The first launch at 09:00 keeps the two assumed sessions: 12:30 today, 20:30 today.
                Assert.Equal(["crease-reminder-1001-1230", "crease-reminder-1001-2030"], desktop.Timers);
                Assert.All(first.Service.Pending, n => Assert.True(n.HandedToDesktop));
                // Takes the clock from 09:00 to 13:00, past the 12:30 reminder, which the running
                // game would have shown had it not been handed over.
                first.Jump(TimeSpan.FromHours(4));
                Assert.Empty(first.Presenter.Shown);
            }

            // An earlier run's units go at the next start, even ones its file has lost track of.
            Assert.True(desktop.StartTimer(new TransientTimer("crease-reminder-1001-0700", "Crease reminder at 07:00", ["*-*-* 07:00:00"], TimeSpan.FromMinutes(1), "/usr/bin/notify-send", ["/usr/bin/notify-send", "--", "T", "B"]), out _));
            // Without this file the next launch has no record of what was handed over, so it can
            // find the units only by asking the desktop for them.
            File.Delete(Path.Combine(directory, DesktopNotificationService.FileName));
            using var second = new NotificationRig(dataDirectory: directory, desktop: desktop);
            second.AddController(SharedAsset.Create<Packs.Popup.PopupEvent>("PopupEvent"));

            // Three timers have to be gone: the two from the first launch and the one for 07:00
            // started by hand.
            Assert.Empty(desktop.Timers);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void Where_no_session_bus_answers_the_running_game_keeps_the_reminders_and_shows_them_when_due()
    {
        // The program is found and an address is set, but nothing listens there, so the failure
        // lies with the bus alone.
        using var scheduler = new SystemdReminderScheduler(new ProgramsOnly(["notify-send"]), name => name == "DBUS_SESSION_BUS_ADDRESS" ? "unix:path=/nonexistent/crease-test-session-bus" : null, null);
        using var rig = new NotificationRig(scheduler: scheduler);
        var at = rig.Now.AddHours(2);

        rig.Manager.ScheduleNotification(rig.Setting, at, TimeSpan.FromDays(1), "icon_small_0", "icon_large_0");
        rig.Jump(TimeSpan.FromHours(2));

        Assert.False(scheduler.IsAvailable);
        var pending = Assert.Single(rig.Service.Pending);
        Assert.False(pending.HandedToDesktop);
        // Once shown, a daily reminder moves on by its repeat of one day and stays pending, which
        // is why one entry remains.
        Assert.Equal(at.AddDays(1), pending.FireTime);
        Assert.Single(rig.Presenter.Shown);
    }

    [Fact]
    public void A_reminder_the_desktop_refuses_stays_with_the_running_game_and_is_shown_when_due()
    {
        var desktop = RecordingCommandRunner.Desktop();
        // Unlike an unreachable bus, the scheduler looks usable here and it is the hand-over
        // itself that fails, so the fall-back must also work at that point.
        desktop.RefusesTimers = true;
        using var rig = new NotificationRig(desktop: desktop);
        var at = rig.Now.AddHours(2);

        rig.Manager.ScheduleNotification(rig.Setting, at, TimeSpan.FromDays(1), "icon_small_0", "icon_large_0");
        rig.Jump(TimeSpan.FromHours(2));

        var pending = Assert.Single(rig.Service.Pending);
        Assert.False(pending.HandedToDesktop);
        Assert.Equal(at.AddDays(1), pending.FireTime);
        Assert.Single(rig.Presenter.Shown);
        Assert.Empty(desktop.Timers);
    }
}

/// <summary>A test that needs the user's service manager, a session bus and notify-send; skipped, with what is missing, elsewhere.</summary>
internal sealed class UserServiceManagerFactAttribute : FactAttribute
{
    /// <summary>
    /// The compiler fills in both arguments where the attribute is applied, so the base class gets
    /// the test's location and not this constructor's.
    /// </summary>
    public UserServiceManagerFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        // A null result means that everything was found; Skip then stays unset and the test runs.
        if (SystemdReminderScheduler.FindMissing(new ProcessCommandRunner(), Environment.GetEnvironmentVariable) is { } missing)
            Skip = $"needs a user session bus with the user's service manager and notify-send: {missing}";
    }
}

/// <summary>Programs found and runs recorded, and no service manager of its own (unlike the recording runner), so the scheduler must find one on the bus.</summary>
internal sealed class ProgramsOnly(string[] installed) : ICommandRunner
{
    /// <summary>
    /// Holds program names only, without their arguments, in the order they were run.
    /// </summary>
    public List<string> Runs { get; } = [];

    /// <summary>
    /// The path is put together and not looked up on disk, so results are the same on each machine;
    /// null means "not installed".
    /// </summary>
    public string? FindProgram(string name) => installed.Contains(name) ? "/usr/bin/" + name : null;

    public CommandResult Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        // The result is a success with empty output whatever was asked, so a caller sees no
        // failure and only this record tells that a program ran.
        Runs.Add(program);
        return new CommandResult(0, "");
    }
}
