namespace Crease.Services.Notifications;

/// <summary>One notification waiting for its time.</summary>
/// <param name="Id">The id the game gave it; several notifications may share one.</param>
/// <param name="ChannelId">The channel it belongs to.</param>
/// <param name="Title">The first line.</param>
/// <param name="Body">The text below the title.</param>
/// <param name="SmallIcon">Name of the small icon.</param>
/// <param name="LargeIcon">Name of the large icon.</param>
/// <param name="FireTime">When it is shown next, in local wall-clock time.</param>
/// <param name="RepeatInterval">How long after each showing it is shown again; null for once.</param>
/// <param name="AutoCancel">True when it goes away as the player clicks it.</param>
/// <param name="HandedToDesktop">True when the desktop's scheduler shows it, so the running game does not.</param>
public sealed record ScheduledNotification(
    int Id,
    string ChannelId,
    string Title,
    string Body,
    string SmallIcon,
    string LargeIcon,
    DateTime FireTime,
    TimeSpan? RepeatInterval,
    bool AutoCancel = true,
    bool HandedToDesktop = false);
