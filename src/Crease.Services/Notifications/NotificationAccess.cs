namespace Crease.Services.Notifications;

/// <summary>Whether the game may reach the player with notifications: the player's answer, where notifications can be delivered at all.</summary>
public enum NotificationAccess
{
    /// <summary>Notifications can be delivered, and the player has not answered yet.</summary>
    NotDetermined = 0,

    /// <summary>The player said no (or turned reminders off).</summary>
    Denied = 1,

    /// <summary>The player said yes, and notifications can be delivered.</summary>
    Granted = 2,

    /// <summary>Nothing here can deliver a notification: no desktop scheduler and no notification service.</summary>
    Unavailable = 3,
}
