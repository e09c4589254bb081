using Crease.Engine;
using Crease.Services.Notifications;
using Packs.DataManager;
using Packs.InterfaceObject;
using Packs.NotificationManager;

namespace Crease.App.Scene;

/// <summary>Daily reminders at the player's usual times: the desktop notification service, the schedule, the manager and the controller.</summary>
internal static class NotificationsScene
{
    public static NotificationsArea Build(EngineRuntime runtime, SceneOptions options, SavedDataArea saved, UiArea ui)
    {
        // Reminders go to the desktop's scheduler where there is one, so that they come while the game is closed;
        // where not, the running game shows them through the desktop's notification service.
        var commands = options.DesktopCommands ?? new ProcessCommandRunner();
        var environment = options.DesktopEnvironment ?? Environment.GetEnvironmentVariable;
        var icons = options.Content("ui");
        var presenter = new FreedesktopNotificationPresenter(commands, environment, icons, showInBackground: options.DesktopCommands is null);
        var scheduler = new SystemdReminderScheduler(commands, environment, icons);
        var service = DesktopNotificationService.ForRun(runtime, presenter, scheduler);

        var channel = DailyReminderSettings.CreateChannel();
        var setting = DailyReminderSettings.CreateNotificationSetting();
        var manager = DailyReminderSettings.CreateManager(channel, service);
        var instance = SharedAsset.Create<NotificationDailyScheduleInstance>("Notification Daily Schedule Instance");

        var obj = new SceneObject("Notifications");
        var schedule = obj.AddComponent<NotificationDailySchedule>(s =>
        {
            s.dataStore = new InterfaceObject<IDataStorage>(saved.Storage);
            s.notificationManager = manager;
            s.notificationSetting = setting;
            s.instanceObject = instance;
            s.noticePerDay = DailyReminderSettings.NoticePerDay;
            s.differentMin = DailyReminderSettings.DifferentMinutes;
        });
        // The session recorded at a pause must reach the file in the same save pass.
        saved.DataManager.callBackBeforeSaveData.Bind(schedule, static s => s.AddSessionData());

        var controller = obj.AddComponent<NotificationController>(c =>
        {
            c.notificationManager = new InterfaceObject<INotificationManager>(manager);
            c.flagCanRequestPermission = saved.CanRequestNotification;
            c.popupEvent = ui.PopupEvent;
        });
        ui.ReminderSwitch.SceneObject.AddComponent<NotificationPermissionView>(v =>
        {
            v.notificationManager = new InterfaceObject<INotificationManager>(manager);
            v.onView = ui.ReminderSwitch.Find("On")?.SceneObject;
            v.offView = ui.ReminderSwitch.Find("Off")?.SceneObject;
            v.unavailableView = ui.ReminderSwitch.Find("Unavailable")?.SceneObject;
        });
        // The house ad that invites to the reminders says "say yes when the game asks": it has nothing to say once
        // the player has answered, or where nothing can deliver a reminder.
        bool HouseAdShows(Crease.Services.Ads.HouseAd ad) =>
            ad.Art != Crease.Services.Ads.HouseAdArt.Reminders || manager.PermissionStatus == PermissionStatus.NotDetermined;
        return new NotificationsArea(service, scheduler, schedule, controller, HouseAdShows);
    }
}

/// <summary>What the notifications area made: the desktop service and its scheduler, the daily schedule, the controller that asks for permission, and whether a house ad has anything to say about the reminders here and now.</summary>
internal sealed record NotificationsArea(DesktopNotificationService Service, SystemdReminderScheduler Scheduler, NotificationDailySchedule Schedule, NotificationController Controller, Func<Crease.Services.Ads.HouseAd, bool> HouseAdShows);
