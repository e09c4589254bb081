using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.Game.Tests.Notifications;

/// <summary>Stands in for a save file across launches: what the last save pass wrote under "Sessions".</summary>
public sealed class SessionSaveFile
{
    public List<SessionData>? Sessions { get; set; }

    public int Writes { get; set; }
}
