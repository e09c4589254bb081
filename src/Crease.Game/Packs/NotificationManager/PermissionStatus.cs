namespace Packs.NotificationManager;

/// <summary>Whether the game may notify the player.</summary>
public enum PermissionStatus
{
    NotDetermined = 0,
    Denied = 1,
    Authorized = 2,
}
