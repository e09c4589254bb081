/*
 * Checks the desktop notification service: which notifications it holds, when it shows them, and
 * what it keeps in its file. Tests use either the rig's service, whose due notifications are
 * delivered as Jump runs a frame, or services built directly on the same file to play a later
 * launch. Those direct ones get their own presenter, and a test calls DeliverDue on them itself.
 * What one instance schedules or answers has to be readable by the next, so many assertions open
 * the file again.
 */
using System.Globalization;
using Crease.Engine;
using Crease.Services.Notifications;

namespace Crease.Game.Tests.Notifications;

public sealed class DesktopNotificationServiceTests
{
    private static DateTime At(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// Without a repeat the note is a one-off, which the service drops once it is due.
    /// </summary>
    private static ScheduledNotification Note(int id, string at, TimeSpan? repeat = null, string title = "Fold")
        => new(id, "daily", title, "Come back", "small", "large", At(at), repeat);

    /// <summary>
    /// The path of the file the rig's own service uses, so a second service opened on it sees what
    /// the first one saved.
    /// </summary>
    private static string FilePath(NotificationRig rig) => Path.Combine(rig.Host.DataDirectory, DesktopNotificationService.FileName);

    [Fact]
    public void One_id_holds_a_notification_per_time_of_day_and_cancelling_removes_every_one_with_the_id()
    {
        using var rig = new NotificationRig();
        var service = rig.Service;

        service.Schedule(Note(1, "2026-03-02 12:30", title: "first"));
        service.Schedule(Note(1, "2026-03-03 09:00"));
        service.Schedule(Note(1, "2026-03-03 12:30", title: "second")); // same time of day, a day later: replaces
        service.Schedule(Note(2, "2026-03-02 12:30"));

        // The slot is the id together with the time of day, so the 12:30 note of id 1 is replaced
        // although its date differs, while id 2 keeps its own 12:30. The replacement stands behind
        // 09:00 rather than in the place of the first.
        Assert.Equal([(1, At("2026-03-03 09:00")), (1, At("2026-03-03 12:30")), (2, At("2026-03-02 12:30"))],
            service.Pending.Select(n => (n.Id, n.FireTime)));
        Assert.Equal("second", service.Pending[1].Title);

        service.Cancel(1);
        Assert.Equal([2], service.Pending.Select(n => n.Id));
        service.CancelAll();
        Assert.Empty(service.Pending);
    }

    [Fact]
    public void The_schedule_and_channels_survive_in_the_data_directory()
    {
        using var rig = new NotificationRig();
        rig.Service.RegisterChannel(new NotificationChannel("daily", "Daily", NotificationImportance.Low, "Reminders"));
        // The umlaut and the quotation marks in the title have to survive being written to the
        // file and read back.
        rig.Service.Schedule(Note(1, "2026-03-02 12:30", TimeSpan.FromDays(1), title: "Zeit zum Falten! \"Ä\""));

        var reopened = new DesktopNotificationService(FilePath(rig), new RecordingNotificationPresenter());

        // The reopened service holds objects of its own, so this compares contents: a field lost
        // in the file, such as the repeat, would fail here.
        Assert.Equal(rig.Service.Pending, reopened.Pending);
        Assert.Equal(rig.Service.Channels, reopened.Channels);
    }

    [Fact]
    public void Due_notifications_are_shown_as_the_clock_reaches_them_also_while_paused_and_repeat_or_go()
    {
        using var rig = new NotificationRig(start: At("2026-03-02 09:00"));
        rig.Service.Schedule(Note(1, "2026-03-02 09:30", TimeSpan.FromDays(1)));
        rig.Service.Schedule(Note(2, "2026-03-02 09:40"));
        // The host stays paused for the rest of the test, so delivery must not depend on the game
        // running.
        rig.Host.Pause();

        // 09:29, one minute short of the first fire time.
        rig.Jump(TimeSpan.FromMinutes(29));
        Assert.Empty(rig.Presenter.Shown);
        rig.Jump(TimeSpan.FromMinutes(1));
        Assert.Equal([1], rig.Presenter.Shown.Select(n => n.Id));
        // The repeating note moves on by its interval and keeps its place in the list, ahead of
        // the one-off that is still waiting.
        Assert.Equal([At("2026-03-03 09:30"), At("2026-03-02 09:40")], rig.FireTimes);

        rig.Jump(TimeSpan.FromMinutes(10));
        Assert.Equal([1, 2], rig.Presenter.Shown.Select(n => n.Id));
        // The one-off leaves the list once shown, and the repeating note is not shown again before
        // the next day.
        Assert.Equal([At("2026-03-03 09:30")], rig.FireTimes);
        Assert.Contains("Notification shown: Fold", rig.Logs.Messages);
        // Delivery changes the file too; otherwise a restart would bring back the old times.
        Assert.Equal(rig.FireTimes, new DesktopNotificationService(FilePath(rig), new RecordingNotificationPresenter()).Pending.Select(n => n.FireTime));
    }

    [Fact]
    public void Without_a_desktop_notification_service_a_due_notification_is_written_to_the_log()
    {
        using var rig = new NotificationRig(start: At("2026-03-02 09:00"), desktopReachable: false);
        rig.Service.Schedule(Note(1, "2026-03-02 09:30"));

        rig.Jump(TimeSpan.FromMinutes(30));

        Assert.Empty(rig.Presenter.Shown);
        Assert.Contains("Notification: Fold — Come back", rig.Logs.Messages);
        // Writing to the log counts as delivery, so the note is removed and not tried again.
        Assert.Empty(rig.Service.Pending);
    }

    [Fact]
    public void Times_that_passed_while_the_game_was_closed_are_not_shown_late()
    {
        using var rig = new NotificationRig(start: At("2026-03-05 10:00"));
        var path = FilePath(rig);
        // This service gets a clock of its own, three days before the rig's, so all three times
        // still lie ahead when they are scheduled.
        var earlier = new DesktopNotificationService(path, new RecordingNotificationPresenter(), () => At("2026-03-02 08:00"));
        earlier.Schedule(Note(1, "2026-03-02 09:30", TimeSpan.FromDays(1)));
        earlier.Schedule(Note(2, "2026-03-02 09:40"));
        earlier.Schedule(Note(3, "2026-03-06 09:00"));
        var presenter = new RecordingNotificationPresenter();

        var reopened = new DesktopNotificationService(path, presenter);
        // This service was not attached to the run and no frame is stepped, so the look for due
        // notes is made by hand.
        reopened.DeliverDue();

        Assert.Empty(presenter.Shown);
        // The daily note skips every missed 09:30, including today's, which passed half an hour
        // ago, and lands on 6 March. The missed one-off is gone, and the one still ahead is
        // untouched.
        Assert.Equal([(1, At("2026-03-05 09:30") + TimeSpan.FromDays(1)), (3, At("2026-03-06 09:00"))], reopened.Pending.Select(n => (n.Id, n.FireTime)));
    }

    /// <summary>
    /// Three kinds of damage: text that does not parse, valid JSON whose entry lacks its fields,
    /// and JSON that parses to null.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"notifications\":[{\"id\":1}]}")]
    [InlineData("null")]
    public void A_damaged_schedule_file_starts_empty_and_is_replaced_at_the_next_change(string content)
    {
        using var rig = new NotificationRig();
        var path = FilePath(rig);
        // Written after the rig is built, so it replaces whatever the rig's own service may have
        // saved there.
        File.WriteAllText(path, content);

        var service = new DesktopNotificationService(path, new RecordingNotificationPresenter());
        Assert.Empty(service.Pending);
        service.Schedule(Note(4, "2026-03-09 10:00"));

        Assert.Equal([4], new DesktopNotificationService(path, new RecordingNotificationPresenter()).Pending.Select(n => n.Id));
        // A damaged file must not be logged as an error.
        Assert.Equal(0, rig.Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void Access_is_the_players_answer_kept_in_the_file_where_notifications_can_be_delivered()
    {
        using var rig = new NotificationRig(desktopReachable: false, granted: false);
        Assert.Equal(NotificationAccess.Unavailable, rig.Service.Access);
        // Asking where nothing can be delivered records no answer: the next service on the same
        // file still starts as not determined.
        Assert.Equal(NotificationAccess.Unavailable, rig.Service.RequestAccess());

        var presenter = new RecordingNotificationPresenter();
        var service = new DesktopNotificationService(FilePath(rig), presenter);
        Assert.Equal(NotificationAccess.NotDetermined, service.Access);
        Assert.Equal(NotificationAccess.Granted, service.RequestAccess());
        Assert.Equal(NotificationAccess.Granted, new DesktopNotificationService(FilePath(rig), presenter).Access);

        service.Schedule(Note(4, "2026-03-09 10:00"));
        service.Decline();
        // Declining also clears what was already scheduled, besides storing the refusal.
        Assert.Empty(service.Pending);
        Assert.Equal(NotificationAccess.Denied, new DesktopNotificationService(FilePath(rig), presenter).Access);
        // An answer kept on a machine that can no longer deliver reads unavailable there, and comes back with a service.
        Assert.Equal(NotificationAccess.Unavailable, new DesktopNotificationService(FilePath(rig), new RecordingNotificationPresenter { Available = false }).Access);
    }

    [Fact]
    public void Looking_for_due_notifications_each_frame_allocates_nothing()
    {
        using var rig = new NotificationRig(start: At("2026-03-02 09:00"));
        rig.Service.Schedule(Note(1, "2026-03-02 12:30", TimeSpan.FromDays(1)));
        rig.Service.Schedule(Note(1, "2026-03-02 20:30", TimeSpan.FromDays(1)));
        // A first call outside the measurement takes the one-time costs. Both notes lie hours
        // ahead, so each call finds nothing due.
        rig.Service.DeliverDue();

        // The fewest bytes of three windows: the runtime's own one-time work (a method compiled again at its
        // next tier while other tests keep the compiler busy) may land in one window; a per-call cost shows in all.
        var fewest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            // This counter covers the current thread alone, so tests running in parallel do not
            // add to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10_000; i++)
                rig.Service.DeliverDue();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Even one small object of 24 bytes per call would add up to 240,000 bytes in every
        // window.
        Assert.Equal(0, fewest);
    }
}
