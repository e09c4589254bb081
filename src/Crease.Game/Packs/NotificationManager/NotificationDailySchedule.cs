namespace Packs.NotificationManager;

public class NotificationDailySchedule : Component
{
    /// <summary>One play session: when it started (local time) and how long it lasted.</summary>
    [Serializable]
    public sealed class SessionData
    {
        public DateTime time;
        public TimeSpan length;

        public SessionData(DateTime time, TimeSpan length)
        {
            this.time = time;
            this.length = length;
        }

        public SessionData Clone() => new(time, length);
    }
}
