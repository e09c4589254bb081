using Crease.Engine;

namespace Crease.Services.Notifications;

/// <summary>Where the game finds the machine's notification service; empty when the run has none (tests, tools).</summary>
/// <remarks>The host hands its run a <see cref="DesktopNotificationService"/> at start; it lives in the run's <see cref="RunContext"/>. Callers look it up at every request.</remarks>
public static class NotificationServices
{
    /// <summary>The notification service of the calling run, or null.</summary>
    public static INotificationService? Current
    {
        get => RunContext.Existing?.Get<INotificationService>();
        set => RunContext.Current.Set(value);
    }
}
