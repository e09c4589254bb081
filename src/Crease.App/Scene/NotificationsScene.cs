using Crease.Engine;
using Crease.Services.Notifications;
using Packs.DataManager;
using Packs.InterfaceObject;
using Packs.NotificationManager;

namespace Crease.App.Scene;

/// <summary>Daily reminders at the player's usual times: the desktop notification service, the schedule, the manager and the controller.</summary>
internal static class NotificationsScene
{
    public static void Build(SceneContext scene, EngineRuntime runtime)
    {
        NotificationServices.Current = DesktopNotificationService.ForRun(runtime, new FreedesktopNotificationPresenter(scene.Content("ui")));

        var channel = DailyReminderSettings.CreateChannel();
        var setting = DailyReminderSettings.CreateNotificationSetting();
        var manager = DailyReminderSettings.CreateManager(channel);
        var instance = SharedAsset.Create<NotificationDailyScheduleInstance>("Notification Daily Schedule Instance");

        var obj = new SceneObject("Notifications");
        var schedule = obj.AddComponent<NotificationDailySchedule>(s =>
        {
            s.dataStore = new InterfaceObject<IDataStorage>(scene.SaveStorage);
            s.notificationManager = manager;
            s.notificationSetting = setting;
            s.instanceObject = instance;
            s.noticePerDay = DailyReminderSettings.NoticePerDay;
            s.differentMin = DailyReminderSettings.DifferentMinutes;
        });
        // The session recorded at a pause must reach the file in the same save pass.
        scene.DataManager.callBackBeforeSaveData.Bind(schedule, static s => s.AddSessionData());

        obj.AddComponent<NotificationController>(c =>
        {
            c.notificationManager = new InterfaceObject<INotificationManager>(manager);
            c.flagCanRequestPermission = scene.CanRequestNotification;
            c.popupEvent = scene.PopupEvent;
        });
    }
}
