using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Services.Notifications;
using GameComponents.Popups;
using Packs.DataManager;
using Packs.NotificationManager;
using Packs.Popup;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.Game.Tests.Notifications;

/// <summary>One launch of the game's notification side: a headless run, the desktop notification service over a recording presenter, the reminder assets and a storage.</summary>
/// <remarks>The run's local time zone is the headless host's, not UTC; <c>start</c> and every time the tests name are local wall times.</remarks>
public sealed class NotificationRig : IDisposable
{
    public NotificationRig(DateTime? start = null, string? dataDirectory = null, SessionSaveFile? file = null,
        Language language = Language.English, bool desktopReachable = true, bool granted = true, RecordingCommandRunner? desktop = null, SystemdReminderScheduler? scheduler = null)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            WallClock = WallClockAt(start ?? new DateTime(2026, 3, 2, 9, 0, 0)),
            DataDirectory = dataDirectory,
            Language = language,
        });
        Log.AddSink(Logs);
        Presenter = new RecordingNotificationPresenter { Available = desktopReachable };
        Desktop = desktop;
        Scheduler = scheduler ?? (desktop is null ? null : new SystemdReminderScheduler(desktop, name => name == "DBUS_SESSION_BUS_ADDRESS" ? "unix:path=/run/user/1000/bus" : null, null));
        Service = DesktopNotificationService.ForRun(Host.Runtime, Presenter, Scheduler);
        // Most launches come after the player said yes; the permission flow's tests start from no answer.
        if (granted)
            Service.RequestAccess();
        Storage = SharedAsset.Create<MemoryStorage>("Storage", s => s.File = file ?? new SessionSaveFile());
        Channel = DailyReminderSettings.CreateChannel();
        Setting = DailyReminderSettings.CreateNotificationSetting();
        Manager = DailyReminderSettings.CreateManager(Channel, Service);
        Instance = SharedAsset.Create<NotificationDailyScheduleInstance>("ScheduleInstance");
    }

    public HeadlessHost Host { get; }

    /// <summary>The wall clock the run starts from, in the headless host's zone; <see cref="Jump"/> advances it.</summary>
    public Microsoft.Extensions.Time.Testing.FakeTimeProvider WallClock { get; private set; } = null!;

    private Microsoft.Extensions.Time.Testing.FakeTimeProvider WallClockAt(DateTime localStart)
    {
        var utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(localStart, DateTimeKind.Unspecified), HeadlessOptions.DefaultTimeZone);
        WallClock = new(new DateTimeOffset(utc, TimeSpan.Zero));
        WallClock.SetLocalTimeZone(HeadlessOptions.DefaultTimeZone);
        return WallClock;
    }

    public MemoryLogSink Logs { get; } = new();

    public RecordingNotificationPresenter Presenter { get; }

    /// <summary>The desktop's programs, when the rig has a scheduler.</summary>
    public RecordingCommandRunner? Desktop { get; }

    /// <summary>The desktop's scheduler: the one given, else one over <see cref="Desktop"/>, or null.</summary>
    public SystemdReminderScheduler? Scheduler { get; }

    public DesktopNotificationService Service { get; }

    public MemoryStorage Storage { get; }

    public AndroidChanelSetting Channel { get; }

    public CustomNotificationSetting Setting { get; }

    public Packs.NotificationManager.NotificationManager Manager { get; }

    public NotificationDailyScheduleInstance Instance { get; }

    /// <summary>The local time the run's clock shows.</summary>
    public DateTime Now => Time.Now;

    /// <summary>The fire times of the pending notifications, in order.</summary>
    public List<DateTime> FireTimes => Service.Pending.Select(n => n.FireTime).ToList();

    public List<SessionData> StoredSessions => Storage.Data.GetData<List<SessionData>?>("Sessions", null) ?? [];

    /// <summary>Puts sessions in the storage before anything reads it, as an earlier launch would have left them.</summary>
    public void Seed(params (string Start, double Minutes)[] sessions)
        => Storage.SetData("Sessions", sessions.Select(s => Session(s.Start, s.Minutes)).ToList());

    public static SessionData Session(string start, double minutes)
        => new(DateTime.SpecifyKind(DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Local), TimeSpan.FromMinutes(minutes));

    public NotificationDailySchedule AddSchedule(Action<NotificationDailySchedule>? configure = null)
        => new SceneObject("Schedule").AddComponent<NotificationDailySchedule>(s =>
        {
            s.dataStore = new(Storage);
            s.notificationManager = Manager;
            s.notificationSetting = Setting;
            s.instanceObject = Instance;
            configure?.Invoke(s);
        });

    /// <summary>A popup manager with the invitation as its only popup, on <paramref name="channel"/>.</summary>
    public PopupInviteNotification AddInvitePopup(PopupEvent channel)
    {
        var root = new SceneObject("Popups");
        root.SetActive(false);
        var invite = new SceneObject("InviteNotification");
        invite.Transform.SetParent(root.Transform);
        var popup = invite.AddComponent<PopupInviteNotification>();
        root.AddComponent<PopupManager>(m => m.popupEvent = channel);
        root.SetActive(true);
        return popup;
    }

    public NotificationController AddController(PopupEvent channel, INotificationManager? manager = null, SavedDataBoolObject? flag = null)
        => new SceneObject("NotificationController").AddComponent<NotificationController>(c =>
        {
            c.notificationManager = new((EngineObject?)(manager as EngineObject) ?? Manager);
            c.popupEvent = channel;
            c.flagCanRequestPermission = flag;
        });

    /// <summary>Moves the wall clock on without running frames for the time between, as a long stay does.</summary>
    public void Jump(TimeSpan span)
    {
        WallClock.Advance(span);
        Host.Step();
    }

    public void Dispose()
    {
        Service.Detach();
        Log.RemoveSink(Logs);
        Host.Dispose();
    }
}
