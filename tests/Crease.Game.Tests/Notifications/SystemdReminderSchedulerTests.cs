using Crease.Engine;
using Crease.Services.Notifications;

namespace Crease.Game.Tests.Notifications;

/// <summary>Reminders handed to the user's service manager: the units' names, calendars and commands, and the game removing its own.</summary>
public sealed class SystemdReminderSchedulerTests : IDisposable
{
    private readonly Crease.Engine.Headless.HeadlessHost _host = new(new Crease.Engine.Headless.HeadlessOptions());

    public void Dispose() => _host.Dispose();

    private static readonly DateTime _nine = new(2026, 3, 2, 9, 0, 0);

    private static Func<string, string?> Bus(bool present)
        => name => present && name == "DBUS_SESSION_BUS_ADDRESS" ? "unix:path=/run/user/1000/bus" : null;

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

        Assert.Equal(expected, SystemdReminderScheduler.CalendarFor(at, daily, _nine));
    }

    [Fact]
    public void A_reminder_becomes_a_named_timer_that_runs_notify_send_with_its_texts_as_arguments()
    {
        var desktop = RecordingCommandRunner.Desktop();
        var icons = Directory.CreateTempSubdirectory("crease-icons-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(icons, "icon_large_0.png"), [1]);
            var scheduler = new SystemdReminderScheduler(desktop, Bus(true), icons, () => _nine);
            var title = "It's \"time\"; $(rm -rf ~) `x`";
            var reminder = new ScheduledNotification(1001, "daily", title, "Body\nline", "icon_small_0", "icon_large_0", new DateTime(2026, 3, 2, 12, 30, 0), TimeSpan.FromDays(1));

            Assert.True(scheduler.Schedule(reminder));

            var run = Assert.Single(desktop.Runs, r => r.Program == "systemd-run");
            Assert.Equal(
                [
                    "--user", "--unit=crease-reminder-1001-1230", "--description=Crease reminder at 12:30",
                    "--timer-property=AccuracySec=1min", "--on-calendar=*-*-* 12:30:00", "--",
                    "/usr/bin/notify-send", "--app-name=Crease", "--urgency=normal", "--icon=" + Path.Combine(icons, "icon_large_0.png"), "--",
                    // The service manager reads "$" in its command line as the start of a variable: doubled, it stays one "$".
                    "It's \"time\"; $$(rm -rf ~) `x`", "Body\nline",
                ],
                run.Arguments);
            Assert.Equal(["crease-reminder-1001-1230"], desktop.Timers);
        }
        finally
        {
            Directory.Delete(icons, recursive: true);
        }
    }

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

        var run = Assert.Single(desktop.Runs, r => r.Program == "systemd-run");
        Assert.Equal([handedOver, handedOver], run.Arguments.TakeLast(2));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_reminder_without_a_title_is_refused_and_no_timer_is_made(string title)
    {
        var desktop = RecordingCommandRunner.Desktop();
        var scheduler = new SystemdReminderScheduler(desktop, Bus(true), null, () => _nine);

        Assert.False(scheduler.Schedule(new ScheduledNotification(1001, "daily", title, "Time to fold", "", "", new DateTime(2026, 3, 2, 12, 30, 0), TimeSpan.FromDays(1))));

        Assert.DoesNotContain(desktop.Runs, r => r.Program == "systemd-run");
        Assert.Empty(desktop.Timers);
    }

    [Fact]
    public void Scheduling_again_replaces_the_unit_and_cancelling_stops_only_the_games_units_of_that_id()
    {
        var desktop = RecordingCommandRunner.Desktop();
        var scheduler = new SystemdReminderScheduler(desktop, Bus(true), null, () => _nine);
        ScheduledNotification At(int id, int hour) => new(id, "daily", "T", "B", "", "", new DateTime(2026, 3, 2, hour, 0, 0), TimeSpan.FromDays(1));

        Assert.True(scheduler.Schedule(At(1001, 12)));
        Assert.True(scheduler.Schedule(At(1001, 12)));
        Assert.True(scheduler.Schedule(At(1001, 20)));
        Assert.True(scheduler.Schedule(At(7, 20)));
        Assert.Equal(["crease-reminder-1001-1200", "crease-reminder-1001-2000", "crease-reminder-7-2000"], scheduler.List());

        scheduler.Cancel(1001);
        Assert.Equal(["crease-reminder-7-2000"], desktop.Timers);
        var stop = desktop.Runs.Last(r => r.Arguments.Contains("stop"));
        Assert.Equal(["--user", "stop", "crease-reminder-1001-1200.timer", "crease-reminder-1001-1200.service", "crease-reminder-1001-2000.timer", "crease-reminder-1001-2000.service"], stop.Arguments);

        scheduler.CancelAll();
        Assert.Empty(desktop.Timers);
    }

    [Theory]
    [InlineData(new[] { "systemctl", "notify-send" }, true, "no systemd-run")]
    [InlineData(new[] { "systemd-run", "systemctl" }, true, "no notify-send")]
    [InlineData(new[] { "systemd-run", "systemctl", "notify-send" }, false, "no user session bus")]
    public void Without_a_program_or_a_session_bus_there_is_no_scheduler_and_nothing_runs(string[] installed, bool bus, string missing)
    {
        var desktop = new RecordingCommandRunner(installed);
        var scheduler = new SystemdReminderScheduler(desktop, Bus(bus), null, () => _nine);

        Assert.False(scheduler.IsAvailable);
        Assert.Equal(missing, scheduler.Missing);
        Assert.False(scheduler.Schedule(new ScheduledNotification(1, "c", "T", "B", "", "", _nine.AddHours(3), TimeSpan.FromDays(1))));
        scheduler.CancelAll();
        Assert.Empty(desktop.Runs);
    }

    /// <summary>A real run with the user's service manager: one reminder handed over, found in the list, and removed.</summary>
    [UserServiceManagerFact]
    public void On_a_desktop_with_a_user_service_manager_a_reminder_is_started_listed_and_removed()
    {
        var scheduler = new SystemdReminderScheduler(new ProcessCommandRunner(), Environment.GetEnvironmentVariable, null, () => DateTime.Now);
        var id = 900000 + Environment.ProcessId % 99999;
        var at = DateTime.Now.Date.AddDays(2).AddHours(3);
        try
        {
            Assert.True(scheduler.Schedule(new ScheduledNotification(id, "test", "Crease test reminder", "Removed at once", "", "", at, TimeSpan.FromDays(1))));
            Assert.Contains(SystemdReminderScheduler.UnitName(id, at), scheduler.List());
        }
        finally
        {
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
        var desktop = RecordingCommandRunner.Desktop();
        var directory = Directory.CreateTempSubdirectory("crease-scheduler-").FullName;
        try
        {
            using (var first = new NotificationRig(dataDirectory: directory, desktop: desktop))
            {
                first.AddController(SharedAsset.Create<Packs.Popup.PopupEvent>("PopupEvent"));
                var schedule = first.AddSchedule();
                first.Host.StepSeconds(1);
                first.Host.Runtime.SetPaused(true);
                first.Host.Step();

                // The first launch at 09:00 keeps the two assumed sessions: 12:30 today, 20:30 today.
                Assert.Equal(["crease-reminder-1001-1230", "crease-reminder-1001-2030"], desktop.Timers);
                Assert.All(first.Service.Pending, n => Assert.True(n.HandedToDesktop));
                first.Jump(TimeSpan.FromHours(4));
                Assert.Empty(first.Presenter.Shown);
            }

            // An earlier run's units go at the next start, even ones its file has lost track of.
            desktop.Run("/usr/bin/systemd-run", ["--user", "--unit=crease-reminder-1001-0700"], TimeSpan.Zero);
            File.Delete(Path.Combine(directory, DesktopNotificationService.FileName));
            using var second = new NotificationRig(dataDirectory: directory, desktop: desktop);
            second.AddController(SharedAsset.Create<Packs.Popup.PopupEvent>("PopupEvent"));

            Assert.Empty(desktop.Timers);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void A_reminder_the_desktop_refuses_stays_with_the_running_game_and_is_shown_when_due()
    {
        var desktop = RecordingCommandRunner.Desktop();
        desktop.ExitCode = (program, _) => program == "systemd-run" ? 1 : 0;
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
    public UserServiceManagerFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (SystemdReminderScheduler.FindMissing(new ProcessCommandRunner(), Environment.GetEnvironmentVariable) is { } missing)
            Skip = $"needs a user session bus with the user's service manager and notify-send: {missing}";
    }
}
