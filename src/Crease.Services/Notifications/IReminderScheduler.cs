namespace Crease.Services.Notifications;

/// <summary>The desktop's own scheduler: it shows a notification at its time even when the game is closed.</summary>
/// <remarks>Main thread only. Each call runs to its end (a few short programs), so the order of cancels and schedules holds.</remarks>
public interface IReminderScheduler
{
    /// <summary>True when the desktop can take notifications to show later (looked up once, at the first ask).</summary>
    bool IsAvailable { get; }

    /// <summary>Hands <paramref name="notification"/> to the desktop, replacing one of the same id at the same time of day; false when it did not take it.</summary>
    bool Schedule(ScheduledNotification notification);

    /// <summary>Removes every notification with <paramref name="id"/> that the game handed over.</summary>
    void Cancel(int id);

    /// <summary>Removes every notification the game handed over, from this run or any earlier one.</summary>
    void CancelAll();

    /// <summary>The names of the game's notifications waiting with the desktop.</summary>
    IReadOnlyList<string> List();
}
