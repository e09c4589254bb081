namespace Crease.Services.Notifications;

/// <summary>Shows a notification on the desktop, through whatever notification service the desktop offers.</summary>
public interface INotificationPresenter
{
    /// <summary>Looks for the desktop's notification service; true when one answers. May take up to a second or two.</summary>
    bool Probe();

    /// <summary>Hands a notification to the desktop; false when it could not be handed over.</summary>
    /// <param name="notification">What to show.</param>
    /// <param name="channel">Its channel, when registered.</param>
    bool Show(ScheduledNotification notification, NotificationChannel? channel);
}
