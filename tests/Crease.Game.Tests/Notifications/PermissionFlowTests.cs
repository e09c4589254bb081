/*
 * Follows the notification permission from unanswered to a kept yes or no, and checks what each
 * state does to the invitation popup and to pending reminders. A test builds a rig, gives an
 * invite popup and a controller the same PopupEvent asset, steps the host so that the controller
 * can poll, and then reads the popup, the manager's status and the service's list. Two rigs over
 * one data directory play two launches, which shows that the answer outlives a run.
 */
using Crease.Engine;
using Crease.Services.Notifications;
using Packs.DataManager;
using Packs.NotificationManager;
using Packs.Popup;

namespace Crease.Game.Tests.Notifications;

public sealed class PermissionFlowTests
{
    private static ScheduledNotification Reminder(DateTime at) => new(DailyReminderSettings.PushId, DailyReminderSettings.ChannelId, "Old", "", "", "", at, TimeSpan.FromDays(1));

    [Fact]
    public void With_a_reachable_desktop_service_a_start_registers_the_channel_once_and_clears_earlier_reminders()
    {
        using var rig = new NotificationRig();
        // Scheduled before the controller exists, so the empty list further down is the work of
        // the controller's start.
        rig.Service.Schedule(Reminder(rig.Now.AddHours(3)));
        var channel = SharedAsset.Create<PopupEvent>("PopupEvent");

        rig.AddController(channel);

        Assert.Empty(rig.Service.Pending);
        var registered = Assert.Single(rig.Service.Channels);
        Assert.Equal(new NotificationChannel(DailyReminderSettings.ChannelId, "Daily reminders", NotificationImportance.Default, rig.Channel.description), registered);
        Assert.Equal(1, Preferences.GetInt("CreatedAndroidChannelNotification"));

        // Renamed after the first registration: if a permission request registered the channel
        // again, the new name would turn up in the list.
        rig.Channel.chanelName = "Renamed";
        var answers = new List<PermissionStatus>();
        rig.Manager.RequestPermissions(answers.Add);
        // A null callback is accepted; the answers list holds one entry because only the call
        // before this one passed a callback.
        rig.Manager.RequestPermissions(null);

        Assert.Equal("Daily reminders", Assert.Single(rig.Service.Channels).Name);
        Assert.Equal([PermissionStatus.Authorized], answers);
    }

    [Theory]
    [InlineData(null, 0.5)]
    [InlineData(2.0, 2.0)]
    public void Before_an_answer_the_invitation_opens_one_frame_after_the_half_second_poll_that_finds_the_flag_true(double? flagTrueAt, double earliest)
    {
        using var rig = new NotificationRig(granted: false);
        var channel = SharedAsset.Create<PopupEvent>("PopupEvent");
        var popup = rig.AddInvitePopup(channel);
        // Without a flag asset the first poll may open the popup, hence the earliest time of 0.5;
        // with one, the popup waits for the flag.
        var flag = flagTrueAt is null ? null : SharedAsset.Create<SavedDataBoolObject>("CanAskForNotifications", f => f.sourceData = new(rig.Storage));
        Assert.Equal(PermissionStatus.NotDetermined, rig.Manager.PermissionStatus);

        rig.AddController(channel, flag: flag);
        var opened = rig.Host.StepUntil(() =>
        {
            // Set from inside the stepping loop so that the flag turns true at a given game time;
            // the check on its value keeps it to a single write.
            if (flag is not null && Time.GameTime >= flagTrueAt && !flag.Value)
                flag.Value = true;
            return popup.Showing;
        }, maxFrames: 600);

        Assert.True(opened);
        // The slack is one poll of 0.5 seconds plus a little for the extra frame: a flag set at
        // 2.0 must open the popup between 2.0 and 2.55.
        Assert.InRange(Time.GameTime, earliest, earliest + 0.55);
    }

    [Theory]
    [InlineData(true, NotificationAccess.Granted, PermissionStatus.Authorized)]
    [InlineData(false, NotificationAccess.Denied, PermissionStatus.Denied)]
    public void The_answer_to_the_invitation_is_kept_and_it_is_never_asked_again(bool confirm, NotificationAccess kept, PermissionStatus status)
    {
        var directory = Directory.CreateTempSubdirectory("crease-permission-").FullName;
        try
        {
            // This rig is disposed at the end of the block, before the second one opens the same
            // directory.
            using (var first = new NotificationRig(dataDirectory: directory, granted: false))
            {
                var channel = SharedAsset.Create<PopupEvent>("PopupEvent");
                var popup = first.AddInvitePopup(channel);
                first.AddController(channel);
                Assert.True(first.Host.StepUntil(() => popup.Showing, maxFrames: 120));
                // Added while the popup is already showing, after the controller's start has done
                // its clearing, so only the player's answer can account for its removal.
                first.Service.Schedule(Reminder(first.Now.AddHours(3)));

                if (confirm)
                    popup.TriggerOkay();
                else
                    popup.Close(); // "Not now", Escape: the player's no

                Assert.False(popup.Showing);
                Assert.Equal(kept, first.Service.Access);
                Assert.Equal(status, first.Manager.PermissionStatus);
                // A yes clears the earlier reminders for the schedule to set anew; a no cancels them all.
                Assert.Empty(first.Service.Pending);
            }

            // A fresh rig with granted set to false reads NotDetermined, so the Authorized or
            // Denied found here must come from the directory.
            using var second = new NotificationRig(dataDirectory: directory, granted: false);
            var secondChannel = SharedAsset.Create<PopupEvent>("PopupEvent");
            var again = second.AddInvitePopup(secondChannel);
            second.AddController(secondChannel);
            // Three seconds cover several half-second polls, enough for an invitation that was
            // still going to open.
            second.Host.StepSeconds(3);

            Assert.False(again.Showing);
            Assert.Equal(status, second.Manager.PermissionStatus);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void Where_nothing_can_deliver_a_reminder_nothing_is_asked_and_nothing_is_scheduled()
    {
        using var rig = new NotificationRig(desktopReachable: false, granted: false);
        var channel = SharedAsset.Create<PopupEvent>("PopupEvent");
        var popup = rig.AddInvitePopup(channel);

        rig.AddController(channel);
        rig.Host.StepSeconds(3);
        // The call is dropped with a log message and without an exception; the empty list and the
        // message below are its only traces.
        rig.Manager.ScheduleNotification(rig.Setting, rig.Now.AddHours(2), TimeSpan.FromDays(1), "icon_small_0", "icon_large_0");

        Assert.False(popup.Showing);
        Assert.Equal(PermissionStatus.Unavailable, rig.Manager.PermissionStatus);
        Assert.Empty(rig.Service.Pending);
        Assert.Contains("User must be granted permission before schedule notification", rig.Logs.Messages);
    }

    [Fact]
    public void An_answer_given_in_the_settings_while_the_invitation_waits_stops_it()
    {
        using var rig = new NotificationRig(granted: false);
        var channel = SharedAsset.Create<PopupEvent>("PopupEvent");
        var popup = rig.AddInvitePopup(channel);
        var flag = SharedAsset.Create<SavedDataBoolObject>("CanAskForNotifications", f => f.sourceData = new(rig.Storage));
        rig.AddController(channel, flag: flag);
        rig.Host.StepSeconds(1);

        // The answer is in place before the flag turns true. Were the flag all that the waiting
        // controller looked at, the next poll would open the popup.
        rig.Manager.RequestPermissions(null);
        flag.Value = true;
        rig.Host.StepSeconds(2);

        Assert.False(popup.Showing);
        Assert.Equal(PermissionStatus.Authorized, rig.Manager.PermissionStatus);
    }

    [Fact]
    public void Confirming_an_invitation_opened_without_a_callback_only_closes_it()
    {
        using var rig = new NotificationRig();
        var popup = rig.AddInvitePopup(SharedAsset.Create<PopupEvent>("PopupEvent"));
        var closes = 0;
        popup.EventOnClose += () => closes++;

        // With no callback to run, confirming must still close the popup, raise the close event
        // exactly once and log no error.
        popup.Open(null);
        popup.TriggerOkay();

        Assert.False(popup.Showing);
        Assert.Equal(1, closes);
        Assert.Equal(0, rig.Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_run_without_a_notification_service_reads_unavailable_and_drops_every_call()
    {
        using var rig = new NotificationRig();
        // The rig lends only its channel, setting, logs and clock here; its own service is not
        // given to this manager and must stay empty.
        var manager = DailyReminderSettings.CreateManager(rig.Channel, service: null, "Manager Without A Service");
        var answers = new List<PermissionStatus>();

        manager.RequestPermissions(answers.Add);
        manager.ScheduleNotification(rig.Setting, rig.Now.AddHours(2), null, "s", "l");
        manager.CancelAllNotification();
        manager.DeclinePermissions();

        Assert.Equal(PermissionStatus.Unavailable, manager.PermissionStatus);
        // The request is still answered, with Unavailable, so a caller that waits for its callback
        // is not left hanging.
        Assert.Equal([PermissionStatus.Unavailable], answers);
        Assert.Empty(rig.Service.Pending);
        Assert.Equal(0, rig.Logs.Count(LogLevel.Error));
    }
}
