namespace Crease.Services.Notifications;

/// <summary>How insistently a channel's notifications are shown.</summary>
public enum NotificationImportance
{
    /// <summary>Not shown.</summary>
    None = 0,

    /// <summary>Shown quietly.</summary>
    Low = 2,

    /// <summary>Shown normally.</summary>
    Default = 3,

    /// <summary>Shown prominently.</summary>
    High = 4,
}
