namespace Packs.NotificationManager;

/// <summary>Whether the game may notify the player.</summary>
public enum PermissionStatus
{
    /// <summary>Not asked yet.</summary>
    NotDetermined = 0,

    /// <summary>The player said no, or turned reminders off.</summary>
    Denied = 1,

    /// <summary>The player said yes.</summary>
    Authorized = 2,

    /// <summary>Nothing on this machine can deliver a notification; there is nothing to ask.</summary>
    Unavailable = 3,
}
