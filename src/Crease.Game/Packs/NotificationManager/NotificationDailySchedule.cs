using Packs.DataManager;
using Packs.InterfaceObject;

namespace Packs.NotificationManager;

/// <summary>Learns the times of day at which the player plays and schedules a daily reminder at the most-played ones.</summary>
/// <remarks>
/// <para>Each launch is one play session, recorded under "Sessions" when the app goes to the background: the first
/// pause of a launch adds it, later pauses of the same launch replace it with the longer length (its start time
/// matches). Before there is a history, two sessions at 12:30 and 20:30 stand in for one.</para>
/// <para>Every pause then merges the sessions by time of day, takes the longest-played times at least
/// <see cref="differentMin"/> minutes apart, at most <see cref="noticePerDay"/> of them, and schedules one
/// notification repeating every 24 hours for each. The pass first cancels the reminders of its setting's id,
/// so a shift of the usual times never leaves old reminders behind.</para>
/// <para>The session list is changed in place in the storage; it reaches the file with the next save pass. To
/// have the session of a pause in the save pass of that same pause, bind the data manager's before-save
/// event to <see cref="AddSessionData"/>. All times are local; main thread only.</para>
/// </remarks>
public class NotificationDailySchedule : Component
{
    /// <summary>The storage key of the session list.</summary>
    public const string SessionsKey = "Sessions";

    /// <summary>Name of the small icon of the reminders.</summary>
    public const string SmallIcon = "icon_small_0";

    /// <summary>Name of the large icon of the reminders.</summary>
    public const string LargeIcon = "icon_large_0";

    private const int CombineMinutes = 60;
    private static readonly TimeSpan _sameSession = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan _day = TimeSpan.FromHours(24);
    private static readonly TimeSpan _hour = TimeSpan.FromHours(1);
    private static readonly TimeSpan _sameLength = TimeSpan.FromSeconds(1);

    public InterfaceObject<IDataStorage> dataStore = new();
    public NotificationManager? notificationManager;
    public CustomNotificationSetting? notificationSetting;
    public NotificationDailyScheduleInstance? instanceObject;
    public int noticePerDay = 2;
    public int differentMin = 120;

    private SessionData? _currentData;
    private List<SessionData>? _unsavedSessions;
    private string? _loggedPlan;

    /// <summary>The session of the running launch, or null once the history was cleared.</summary>
    public SessionData? CurrentSession => _currentData;

    /// <summary>The stored session list, changed in place; an absent key or an empty reference stores a new list.</summary>
    private List<SessionData> Sessions
    {
        get
        {
            var storage = dataStore?.Value;
            if (storage is null)
                return _unsavedSessions ??= [];
            var sessions = storage.GetData<List<SessionData>?>(SessionsKey, []);
            if (sessions is null)
            {
                // A stored empty reference is read as no history at all, not as a list that cannot be added to.
                sessions = [];
                storage.SetData(SessionsKey, sessions);
            }
            return sessions;
        }
    }

    protected override void Awake()
    {
        if (EngineObject.Exists(instanceObject))
            instanceObject.Instance = this;
        _currentData = new SessionData(LocalNow(), TimeSpan.Zero);
        if (Sessions.Count == 0)
            AddDefaultSessionData();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            return;
        AddSessionData();
        ScheduleNotice();
    }

    /// <summary>Adds the two assumed sessions of a player without history: today at 12:30 and at 20:30, 3 minutes each.</summary>
    public void AddDefaultSessionData()
    {
        var midnight = LocalNow().Date;
        AddData(new SessionData(midnight + TimeSpan.FromHours(12.5), TimeSpan.FromMinutes(3)));
        AddData(new SessionData(midnight + TimeSpan.FromHours(20.5), TimeSpan.FromMinutes(3)));
    }

    /// <summary>Adds a copy of <paramref name="data"/>, or puts it in place of the first session that started less than 10 s from it, keeping the longer length.</summary>
    public void AddData(SessionData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var record = data.Clone();
        var sessions = Sessions;
        for (var i = 0; i < sessions.Count; i++)
        {
            var existing = sessions[i];
            if (existing is null || (record.time - existing.time).Duration() >= _sameSession)
                continue;
            var longest = Math.Max((long)existing.length.TotalMilliseconds, (long)record.length.TotalMilliseconds);
            record.length = TimeSpan.FromMilliseconds(longest);
            var changed = record.time != existing.time || (record.length - existing.length).Duration() >= _sameLength;
            sessions[i] = record;
            // A pause records the launch twice (before its save and in its own hook): the second, a moment later, says nothing.
            if (changed)
                Log.Info($"NT Replace Data: {record.time}=>{record.length}");
            return;
        }
        sessions.Add(record);
        Log.Info($"NT Add Data: {record.time}=>{record.length}");
    }

    /// <summary>Records the running launch: its length is set to the time since it started, then it is added or replaced.</summary>
    /// <remarks>Does nothing once the history was cleared in this launch. Bound to the data manager's before-save event, so that a pause's session is in that pause's save pass.</remarks>
    public void AddSessionData()
    {
        if (_currentData is null)
            return;
        _currentData.length = LocalNow() - _currentData.time;
        AddData(_currentData);
    }

    /// <summary>The stored sessions merged by time of day (within 60 minutes), sorted by time of day.</summary>
    public List<SessionData> GetCombinedSessions() => SimplerData(Sessions, CombineMinutes);

    /// <summary>The merged sessions as (time of day, length), longest first; equal lengths keep their time-of-day order.</summary>
    public (TimeSpan TimeOfDay, TimeSpan Length)[] GetTopTimeOfDay()
        => [.. SimplerData(Sessions, CombineMinutes)
            .OrderByDescending(s => s.length.TotalSeconds)
            .Select(s => (s.time.TimeOfDay, s.length))];

    /// <summary>Plans the day's reminders from the stored sessions and schedules them; nothing without sessions.</summary>
    /// <remarks>The sessions, the top times and the fire times are logged the first time and whenever the reminders' times change: a save pass that plans the same day says nothing.</remarks>
    public void ScheduleNotice()
    {
        var sessions = Sessions;
        if (sessions.Count == 0)
            return;
        var lines = new List<string>(sessions.Count + 8);
        foreach (var session in sessions)
        {
            if (session is not null)
                lines.Add($"Session: {session.time}=>{session.length.TotalMinutes}");
        }
        var top = GetTopTimeOfDay();
        foreach (var (timeOfDay, length) in top)
            lines.Add($"Top: {timeOfDay}=>{length}");

        var selected = new List<TimeSpan>();
        foreach (var (timeOfDay, _) in top)
        {
            if (selected.Count >= noticePerDay)
                break;
            if (CheckValid(selected, timeOfDay))
                selected.Add(timeOfDay);
        }

        var manager = EngineObject.Exists(notificationManager) ? notificationManager : null;
        var setting = EngineObject.Exists(notificationSetting) ? notificationSetting : null;
        // The reminders of the previous pass go first, so that only this pass's times remain.
        if (manager is not null && setting is not null)
            manager.CancelNotification(setting.PushId);

        var now = LocalNow();
        var midnight = now.Date;
        var soon = now <= DateTime.MaxValue - _hour ? now + _hour : DateTime.MaxValue;
        var fires = new List<DateTime>(selected.Count);
        foreach (var timeOfDay in selected)
        {
            // The last day of the calendar has no next day: its reminder is left on that day.
            var fire = midnight + timeOfDay;
            if (fire < soon && fire <= DateTime.MaxValue - _day)
                fire += _day;
            fires.Add(fire);
        }
        var plan = string.Join(' ', fires.Select(f => f.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var changed = plan != _loggedPlan;
        _loggedPlan = plan;
        if (changed)
        {
            foreach (var line in lines)
                Log.Info(line);
        }
        foreach (var fire in fires)
        {
            if (changed)
                Log.Info($"Start Schedule: {fire}");
            if (manager is not null && setting is not null)
                manager.ScheduleNotification(setting, fire, _day, SmallIcon, LargeIcon);
        }
    }

    /// <summary>Forgets this launch and every stored session, and starts again from the two assumed ones. Scheduled reminders stay.</summary>
    public void ClearAndStopNoticeData()
    {
        _currentData = null;
        Sessions.Clear();
        AddDefaultSessionData();
        Log.Info("Notification Data Cleared!");
    }

    /// <summary>Merges sessions closer than <paramref name="combineMinutes"/> in time of day into one, at the time of the longer; <paramref name="source"/> is not changed.</summary>
    private static List<SessionData> SimplerData(List<SessionData> source, int combineMinutes)
    {
        var list = source.Where(s => s is not null).OrderBy(s => s.time.TimeOfDay).ToList();
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i + 1 < list.Count; i++)
            {
                var a = list[i];
                var b = list[i + 1];
                if (Math.Abs((a.time.TimeOfDay - b.time.TimeOfDay).TotalMinutes) >= combineMinutes)
                    continue;
                list[i] = new SessionData(a.length > b.length ? a.time : b.time, a.length + b.length);
                list.RemoveAt(i + 1);
                merged = true;
                break;
            }
        }
        return list;
    }

    private bool CheckValid(List<TimeSpan> selected, TimeSpan timeOfDay)
        => !selected.Exists(t => Math.Abs((t - timeOfDay).TotalMinutes) < differentMin);

    private static DateTime LocalNow() => DateTime.SpecifyKind(Time.Now, DateTimeKind.Local);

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
