using Crease.Services.Notifications;

namespace Packs.NotificationManager;

/// <summary>The adapter for the desktop's notification service.</summary>
/// <remarks>
/// The permission is the player's answer, kept by the service: not determined until asked, then authorized or
/// denied; unavailable where nothing can deliver a notification. Only an authorized game schedules: a schedule
/// asked for without permission is refused with a log line. The channel is registered once per installation,
/// by the first permission request. With no service in the run (tests, tools) calls are dropped and the
/// permission reads unavailable.
/// </remarks>
public class DesktopNotificationManager : INotificationManager
{
    /// <summary>Preferences key set to 1 once the channel has been registered.</summary>
    public const string ChannelCreatedKey = "CreatedAndroidChannelNotification";

    private readonly AndroidChanelSetting? _chanelSetting;
    private readonly INotificationService? _service;

    public DesktopNotificationManager(AndroidChanelSetting? chanelSetting, INotificationService? service)
    {
        _chanelSetting = chanelSetting;
        _service = service;
    }

    private INotificationService? Service => _service;

    /// <inheritdoc/>
    public virtual PermissionStatus PermissionStatus => Service is { } service ? ToPermission(service.Access) : PermissionStatus.Unavailable;

    /// <inheritdoc/>
    public virtual void RequestPermissions(Action<PermissionStatus>? resultRequest)
    {
        var service = Service;
        if (service is not null && Preferences.GetInt(ChannelCreatedKey) != 1 && CreateNotificationChanel(service))
            Preferences.SetInt(ChannelCreatedKey, 1);
        var answer = service is null ? PermissionStatus.Unavailable : ToPermission(service.RequestAccess());
        resultRequest?.Invoke(answer);
    }

    /// <inheritdoc/>
    public virtual void DeclinePermissions() => Service?.Decline();

    private bool _refusalLogged;

    /// <inheritdoc/>
    public virtual void ScheduleNotification(ICustomNotificationSetting setting, DateTime time, TimeSpan? repeatInterval, string smallIcon, string largeIcon)
    {
        if (setting is null || Service is not { } service)
            return;
        if (service.Access != NotificationAccess.Granted)
        {
            // Once a run: every save pass schedules again.
            if (!_refusalLogged)
                Log.Info("User must be granted permission before schedule notification");
            _refusalLogged = true;
            return;
        }
        var deviceLanguage = Application.SystemLanguage;
        if (setting.GetPushSetting(deviceLanguage)?.GetRandomSetting() is not { } texts)
            return;
        service.Schedule(new ScheduledNotification(
            setting.PushId,
            _chanelSetting?.chanelId ?? "",
            texts.title ?? "",
            texts.text ?? "",
            smallIcon ?? "",
            largeIcon ?? "",
            time,
            repeatInterval,
            AutoCancel: true));
    }

    /// <inheritdoc/>
    public virtual void CancelNotification(int pushId) => Service?.Cancel(pushId);

    /// <inheritdoc/>
    public virtual void CancelAllNotification() => Service?.CancelAll();

    private bool CreateNotificationChanel(INotificationService service)
    {
        if (_chanelSetting is null)
            return false;
        // The visible name is the channel's own field; the asset's name stands in while that is empty.
        var name = string.IsNullOrEmpty(_chanelSetting.chanelName) ? _chanelSetting.Name : _chanelSetting.chanelName;
        service.RegisterChannel(new NotificationChannel(_chanelSetting.chanelId ?? "", name, _chanelSetting.importance, _chanelSetting.description ?? ""));
        return true;
    }

    private static PermissionStatus ToPermission(NotificationAccess access) => access switch
    {
        NotificationAccess.Granted => PermissionStatus.Authorized,
        NotificationAccess.Denied => PermissionStatus.Denied,
        NotificationAccess.Unavailable => PermissionStatus.Unavailable,
        _ => PermissionStatus.NotDetermined,
    };
}
