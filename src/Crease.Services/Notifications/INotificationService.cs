namespace Crease.Services.Notifications;

/// <summary>The machine's local notifications: channels, notifications scheduled by time, cancelling, and access.</summary>
/// <remarks>Main thread only.</remarks>
public interface INotificationService
{
    /// <summary>The player's answer where notifications can be delivered; <see cref="NotificationAccess.Unavailable"/> where they cannot.</summary>
    NotificationAccess Access { get; }

    /// <summary>The registered channels, in registration order.</summary>
    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>The notifications waiting for their time, in the order they were scheduled.</summary>
    IReadOnlyList<ScheduledNotification> Pending { get; }

    /// <summary>The player said yes: looks for a notification service again, keeps the answer where notifications can be delivered, and returns the access that follows.</summary>
    NotificationAccess RequestAccess();

    /// <summary>The player said no: keeps the answer and cancels every notification.</summary>
    void Decline();

    /// <summary>Registers a channel, replacing one with the same id.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification; one already waiting with the same id and the same time of day is replaced.</summary>
    void Schedule(ScheduledNotification notification);

    /// <summary>Cancels every notification with <paramref name="id"/>.</summary>
    void Cancel(int id);

    /// <summary>Cancels every notification.</summary>
    void CancelAll();
}
