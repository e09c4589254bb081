namespace Crease.Services.Notifications;

/// <summary>Whether the game can reach the player with notifications.</summary>
public enum NotificationAccess
{
    /// <summary>Not known yet: nothing was asked and no notification service was found.</summary>
    NotDetermined = 0,

    /// <summary>Asked, and no notification service could be reached.</summary>
    Denied = 1,

    /// <summary>A notification service is reachable.</summary>
    Granted = 2,
}
