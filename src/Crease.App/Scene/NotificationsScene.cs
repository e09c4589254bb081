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
        NotificationServices.Current = DesktopNotificationService.ForRun(runtime, new FreedesktopNotificationPresenter(options.Content("ui")));

        var channel = DailyReminderSettings.CreateChannel();
        var setting = DailyReminderSettings.CreateNotificationSetting();
        var manager = DailyReminderSettings.CreateManager(channel);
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
        return new NotificationsArea(schedule, controller);
    }
}

/// <summary>What the notifications area made: the daily schedule and the controller that asks for permission.</summary>
internal sealed record NotificationsArea(NotificationDailySchedule Schedule, NotificationController Controller);
