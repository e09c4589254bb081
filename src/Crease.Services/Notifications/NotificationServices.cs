namespace Crease.Services.Notifications;

/// <summary>Where the game finds the machine's notification service; empty when the run has none (tests, tools).</summary>
/// <remarks>The app puts a <see cref="DesktopNotificationService"/> here at start. Callers look it up at every request.</remarks>
public static class NotificationServices
{
    /// <summary>The notification service of this run, or null.</summary>
    public static INotificationService? Current { get; set; }
}
