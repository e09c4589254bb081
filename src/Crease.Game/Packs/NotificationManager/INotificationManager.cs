namespace Packs.NotificationManager;

/// <summary>Schedules and cancels the game's local notifications and asks for permission to show them.</summary>
/// <remarks>Main thread only.</remarks>
public interface INotificationManager
{
    /// <summary>The permission the game has now.</summary>
    PermissionStatus PermissionStatus { get; }

    /// <summary>Asks for permission; <paramref name="resultRequest"/>, when given, hears the answer.</summary>
    void RequestPermissions(Action<PermissionStatus>? resultRequest);

    /// <summary>The player refused (or turned reminders off): keeps the answer and cancels every notification.</summary>
    void DeclinePermissions();

    /// <summary>Schedules a notification of <paramref name="setting"/> at <paramref name="time"/>, repeating every <paramref name="repeatInterval"/> when given.</summary>
    void ScheduleNotification(ICustomNotificationSetting setting, DateTime time, TimeSpan? repeatInterval, string smallIcon, string largeIcon);

    /// <summary>Cancels every notification with <paramref name="pushId"/>.</summary>
    void CancelNotification(int pushId);

    /// <summary>Cancels all of the game's notifications.</summary>
    void CancelAllNotification();
}
