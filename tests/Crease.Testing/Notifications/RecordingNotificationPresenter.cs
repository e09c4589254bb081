using Crease.Services.Notifications;
namespace Crease.Testing.Notifications;

/// <summary>A presenter for tests: its availability is set by hand and it records what it was asked to show.</summary>
public sealed class RecordingNotificationPresenter : INotificationPresenter
{
    private readonly List<ScheduledNotification> _shown = [];

    /// <summary>What <see cref="Probe"/> answers and whether <see cref="Show"/> succeeds.</summary>
    public bool Available { get; set; } = true;

    /// <summary>Number of probes so far.</summary>
    public int ProbeCount { get; private set; }

    /// <summary>The notifications shown, in order.</summary>
    public IReadOnlyList<ScheduledNotification> Shown => _shown;

    /// <inheritdoc/>
    public bool Probe()
    {
        ProbeCount++;
        return Available;
    }

    /// <inheritdoc/>
    public bool Show(ScheduledNotification notification, NotificationChannel? channel)
    {
        if (!Available)
            return false;
        _shown.Add(notification);
        return true;
    }
}
