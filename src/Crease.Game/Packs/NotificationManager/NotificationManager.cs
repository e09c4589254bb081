using Crease.Services.Notifications;

namespace Packs.NotificationManager;

/// <summary>The game's notification service: hands every call to the platform's adapter, created on first use.</summary>
public class NotificationManager : SharedAsset, INotificationManager
{
    /// <summary>
    /// Read once, when the adapter is built; assigning another setting after the first call does
    /// not reach the existing adapter.
    /// </summary>
    public AndroidChanelSetting? androidChanelSetting;

    /// <summary>The machine's notification service, given by the scene; with none, nothing can be delivered.</summary>
    public INotificationService? notificationService;

    private INotificationManager? _currentPlatformManager;

    private INotificationManager Platform => _currentPlatformManager ??= new DesktopNotificationManager(androidChanelSetting, notificationService);

    /// <inheritdoc/>
    public virtual PermissionStatus PermissionStatus => Platform.PermissionStatus;

    /// <inheritdoc/>
    public virtual void RequestPermissions(Action<PermissionStatus>? resultRequest)
        => Platform.RequestPermissions(status => resultRequest?.Invoke(status));

    /// <inheritdoc/>
    public virtual void DeclinePermissions() => Platform.DeclinePermissions();

    /// <inheritdoc/>
    public virtual void ScheduleNotification(ICustomNotificationSetting setting, DateTime time, TimeSpan? repeatInterval, string smallIcon, string largeIcon)
        => Platform.ScheduleNotification(setting, time, repeatInterval, smallIcon, largeIcon);

    /// <inheritdoc/>
    public virtual void CancelNotification(int pushId) => Platform.CancelNotification(pushId);

    /// <inheritdoc/>
    public virtual void CancelAllNotification() => Platform.CancelAllNotification();
}
