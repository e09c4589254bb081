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
        rig.Service.Schedule(Reminder(rig.Now.AddHours(3)));
        var channel = SharedAsset.Create<PopupEvent>("PopupEvent");

        rig.AddController(channel);

        Assert.Empty(rig.Service.Pending);
        var registered = Assert.Single(rig.Service.Channels);
        Assert.Equal(new NotificationChannel(DailyReminderSettings.ChannelId, "Daily reminders", NotificationImportance.Default, rig.Channel.description), registered);
        Assert.Equal(1, Preferences.GetInt("CreatedAndroidChannelNotification"));

        rig.Channel.chanelName = "Renamed";
        var answers = new List<PermissionStatus>();
        rig.Manager.RequestPermissions(answers.Add);
        rig.Manager.RequestPermissions(null);

        Assert.Equal("Daily reminders", Assert.Single(rig.Service.Channels).Name);
        Assert.Equal([PermissionStatus.Authorized], answers);
    }

    [Theory]
    [InlineData(null, 0.5)]
    [InlineData(2.0, 2.0)]
    public void Without_permission_the_invitation_opens_one_frame_after_the_half_second_poll_that_finds_the_flag_true(double? flagTrueAt, double earliest)
    {
        using var rig = new NotificationRig(desktopReachable: false);
        var channel = SharedAsset.Create<PopupEvent>("PopupEvent");
        var popup = rig.AddInvitePopup(channel);
        var flag = flagTrueAt is null ? null : SharedAsset.Create<SavedDataBoolObject>("CanAskForNotifications", f => f.sourceData = new(rig.Storage));
        Assert.Equal(PermissionStatus.NotDetermined, rig.Manager.PermissionStatus);

        rig.AddController(channel, flag: flag);
        var opened = rig.Host.StepUntil(() =>
        {
            if (flag is not null && Time.GameTime >= flagTrueAt && !flag.Value)
                flag.Value = true;
            return popup.Showing;
        }, maxFrames: 600);

        Assert.True(opened);
        Assert.InRange(Time.GameTime, earliest, earliest + 0.55);
    }

    [Theory]
    [InlineData(true, NotificationAccess.Granted, 0)]
    [InlineData(false, NotificationAccess.Denied, 1)]
    public void Confirming_the_invitation_asks_again_and_clears_the_reminders_only_when_granted(bool reachableByThen, NotificationAccess access, int remaining)
    {
        using var rig = new NotificationRig(desktopReachable: false);
        var channel = SharedAsset.Create<PopupEvent>("PopupEvent");
        var popup = rig.AddInvitePopup(channel);
        rig.AddController(channel);
        rig.Host.StepUntil(() => popup.Showing, maxFrames: 120);
        rig.Service.Schedule(Reminder(rig.Now.AddHours(3)));

        rig.Presenter.Available = reachableByThen;
        popup.TriggerOkay();

        Assert.False(popup.Showing);
        Assert.Equal(access, rig.Service.Access);
        Assert.Equal(remaining, rig.Service.Pending.Count);
        Assert.Single(rig.Service.Channels);
    }

    [Fact]
    public void Closing_the_invitation_without_confirming_asks_nothing()
    {
        using var rig = new NotificationRig(desktopReachable: false);
        var channel = SharedAsset.Create<PopupEvent>("PopupEvent");
        var popup = rig.AddInvitePopup(channel);
        rig.AddController(channel);
        rig.Host.StepUntil(() => popup.Showing, maxFrames: 120);

        popup.Close();
        rig.Host.StepSeconds(3);

        Assert.Equal(1, rig.Presenter.ProbeCount);
        Assert.Equal(NotificationAccess.NotDetermined, rig.Service.Access);
        Assert.Empty(rig.Service.Channels);
        Assert.False(Preferences.HasKey("CreatedAndroidChannelNotification"));
    }

    [Fact]
    public void Confirming_an_invitation_opened_without_a_callback_only_closes_it()
    {
        using var rig = new NotificationRig();
        var popup = rig.AddInvitePopup(SharedAsset.Create<PopupEvent>("PopupEvent"));
        var closes = 0;
        popup.EventOnClose += () => closes++;

        popup.Open(null);
        popup.TriggerOkay();

        Assert.False(popup.Showing);
        Assert.Equal(1, closes);
        Assert.Equal(0, rig.Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_run_without_a_notification_service_reads_denied_and_drops_every_call()
    {
        using var rig = new NotificationRig();
        NotificationServices.Current = null;
        var answers = new List<PermissionStatus>();

        rig.Manager.RequestPermissions(answers.Add);
        rig.Manager.ScheduleNotification(rig.Setting, rig.Now.AddHours(2), null, "s", "l");
        rig.Manager.CancelAllNotification();

        Assert.Equal(PermissionStatus.Denied, rig.Manager.PermissionStatus);
        Assert.Equal([PermissionStatus.Denied], answers);
        Assert.Empty(rig.Service.Pending);
        Assert.Equal(0, rig.Logs.Count(LogLevel.Error));
    }
}
