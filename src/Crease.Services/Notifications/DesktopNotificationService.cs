using Crease.Engine;

namespace Crease.Services.Notifications;

/// <summary>The desktop's local notifications: handed to the desktop's own scheduler where there is one, else shown by the running game when they fall due.</summary>
/// <remarks>
/// <para>Every change (a channel, a notification scheduled or cancelled, one shown, the player's answer) is written
/// to the file at once. A notification scheduled with the id and the time of day of one already waiting replaces
/// it; others with the same id stay, so one id can stand for a reminder at several times of day.</para>
/// <para>With a scheduler (<see cref="IReminderScheduler"/>), each notification is handed to it and comes at its time
/// whether the game runs or not; cancelling removes it there too, and <see cref="CancelAll"/> removes whatever the
/// game left there in any earlier run. Without one, or when the scheduler refuses one, the running game shows it:
/// while attached to a run (<see cref="Attach"/>), each frame, paused or not, shows the notifications whose time has
/// come through the desktop's notification service, otherwise as a log line. A repeating one then moves on to its
/// next time, a single one is removed. Times that passed while the game was closed are not shown late: at load,
/// repeating notifications move on to their next time and single ones are dropped.</para>
/// <para>Access is the player's answer (<see cref="RequestAccess"/> yes, <see cref="Decline"/> no, kept in the file)
/// wherever notifications can be delivered: by the scheduler or, while the game runs, by the desktop's
/// notification service. Where neither is there it is <see cref="NotificationAccess.Unavailable"/>. Main thread only.</para>
/// </remarks>
public sealed class DesktopNotificationService : INotificationService
{
    /// <summary>Name of the schedule file in the data directory.</summary>
    public const string FileName = "notifications.json";

    private readonly string? _path;
    private readonly INotificationPresenter _presenter;
    private readonly Func<DateTime> _now;
    private readonly List<NotificationChannel> _channels;
    private readonly List<ScheduledNotification> _pending;
    private readonly IReminderScheduler? _scheduler;
    private bool? _allowed;
    private bool? _reachable;
    private EngineRuntime? _attached;

    /// <summary>A service over the schedule file at <paramref name="path"/> (null keeps it in memory).</summary>
    /// <param name="path">The schedule file.</param>
    /// <param name="presenter">Shows notifications on the desktop.</param>
    /// <param name="now">The local date and time; by default the engine's <see cref="Time.Now"/>.</param>
    /// <param name="scheduler">The desktop's own scheduler, when the desktop has one to offer.</param>
    public DesktopNotificationService(string? path, INotificationPresenter presenter, Func<DateTime>? now = null, IReminderScheduler? scheduler = null)
    {
        _path = path;
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _now = now ?? (static () => Time.Now);
        _scheduler = scheduler;
        var state = NotificationScheduleFile.Load(path);
        _allowed = state.Allowed;
        _channels = state.Channels;
        _pending = state.Notifications.ConvertAll(n => n with { FireTime = WallClock(n.FireTime) });
        SkipMissed();
    }

    /// <summary>A service whose file is in the run's data directory, attached to the run.</summary>
    public static DesktopNotificationService ForRun(EngineRuntime runtime, INotificationPresenter presenter, IReminderScheduler? scheduler = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var directory = runtime.App.DataDirectory;
        var service = new DesktopNotificationService(directory is null ? null : Path.Combine(directory, FileName), presenter, scheduler: scheduler);
        service.Attach(runtime);
        return service;
    }

    /// <inheritdoc/>
    public NotificationAccess Access
    {
        get
        {
            if (!CanDeliver)
                return NotificationAccess.Unavailable;
            return _allowed switch
            {
                true => NotificationAccess.Granted,
                false => NotificationAccess.Denied,
                null => NotificationAccess.NotDetermined,
            };
        }
    }

    /// <summary>True when a notification can reach the player: the desktop's scheduler takes them, or its notification service shows them while the game runs.</summary>
    public bool CanDeliver => _scheduler?.IsAvailable == true || Reachable;

    /// <summary>True when the desktop's scheduler takes the notifications, so they come while the game is closed.</summary>
    public bool ComesWhileClosed => _scheduler?.IsAvailable == true;

    private bool Reachable => _reachable ??= _presenter.Probe();

    /// <inheritdoc/>
    public IReadOnlyList<NotificationChannel> Channels => _channels;

    /// <inheritdoc/>
    public IReadOnlyList<ScheduledNotification> Pending => _pending;

    /// <summary>Shows due notifications at every frame of <paramref name="runtime"/>, paused or not, until <see cref="Detach"/>.</summary>
    public void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Detach();
        _attached = runtime;
        runtime.FrameTimeAdvanced += OnFrame;
    }

    /// <summary>Stops showing due notifications.</summary>
    public void Detach()
    {
        if (_attached is not null)
            _attached.FrameTimeAdvanced -= OnFrame;
        _attached = null;
    }

    /// <inheritdoc/>
    public NotificationAccess RequestAccess()
    {
        _reachable = _presenter.Probe();
        if (CanDeliver && _allowed != true)
        {
            _allowed = true;
            Save();
        }
        return Access;
    }

    /// <inheritdoc/>
    public void Decline()
    {
        CancelAll();
        if (_allowed == false)
            return;
        _allowed = false;
        Save();
    }

    /// <inheritdoc/>
    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        var index = _channels.FindIndex(c => c.Id == channel.Id);
        if (index >= 0)
            _channels[index] = channel;
        else
            _channels.Add(channel);
        Save();
    }

    /// <inheritdoc/>
    public void Schedule(ScheduledNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var entry = notification with { FireTime = WallClock(notification.FireTime), HandedToDesktop = false };
        _pending.RemoveAll(n => n.Id == entry.Id && n.FireTime.TimeOfDay == entry.FireTime.TimeOfDay);
        if (_scheduler?.IsAvailable == true && _scheduler.Schedule(entry))
            entry = entry with { HandedToDesktop = true };
        _pending.Add(entry);
        Save();
    }

    /// <inheritdoc/>
    public void Cancel(int id)
    {
        if (_scheduler?.IsAvailable == true)
            _scheduler.Cancel(id);
        if (_pending.RemoveAll(n => n.Id == id) > 0)
            Save();
    }

    /// <inheritdoc/>
    public void CancelAll()
    {
        // What an earlier run handed over is removed too, even when this run's file has lost track of it.
        if (_scheduler?.IsAvailable == true)
            _scheduler.CancelAll();
        if (_pending.Count == 0)
            return;
        _pending.Clear();
        Save();
    }

    /// <summary>Shows every notification whose time has come and moves it on; returns how many fell due.</summary>
    public int DeliverDue()
    {
        var now = _now();
        var due = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var notification = _pending[i];
            if (notification.FireTime > now)
                continue;
            due++;
            if (!notification.HandedToDesktop)
                Present(notification);
            if (NextTime(notification, now) is { } next)
            {
                _pending[i] = notification with { FireTime = next };
            }
            else
            {
                _pending.RemoveAt(i);
                i--;
            }
        }
        if (due > 0)
            Save();
        return due;
    }

    private void OnFrame() => DeliverDue();

    private void Present(ScheduledNotification notification)
    {
        var channel = _channels.Find(c => c.Id == notification.ChannelId);
        if (channel?.Importance == NotificationImportance.None)
        {
            Log.Info($"Notification on the silenced channel \"{channel.Id}\" not shown: {notification.Title}");
            return;
        }
        if (Reachable && _presenter.Show(notification, channel))
        {
            Log.Info($"Notification shown: {notification.Title}");
            return;
        }
        Log.Info($"Notification: {notification.Title} — {notification.Body}");
    }

    private void SkipMissed()
    {
        var now = _now();
        var missed = 0;
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var notification = _pending[i];
            if (notification.FireTime > now)
                continue;
            missed++;
            if (NextTime(notification, now) is { } next)
                _pending[i] = notification with { FireTime = next };
            else
                _pending.RemoveAt(i);
        }
        if (missed > 0)
        {
            Log.Info($"{missed} notification(s) fell due while the game was closed and are not shown late.");
            Save();
        }
    }

    /// <summary>The first time after <paramref name="now"/> on the notification's repeat, or null for a single one.</summary>
    private static DateTime? NextTime(ScheduledNotification notification, DateTime now)
    {
        if (notification.RepeatInterval is not { } interval || interval <= TimeSpan.Zero)
            return null;
        var steps = ((now - notification.FireTime).Ticks / interval.Ticks) + 1;
        var room = DateTime.MaxValue.Ticks - notification.FireTime.Ticks;
        if (steps > room / interval.Ticks)
            return null;
        return new DateTime(notification.FireTime.Ticks + (steps * interval.Ticks), DateTimeKind.Unspecified);
    }

    private static DateTime WallClock(DateTime time) => DateTime.SpecifyKind(time, DateTimeKind.Unspecified);

    private void Save() => NotificationScheduleFile.Save(_path, new NotificationScheduleState(NotificationScheduleState.CurrentVersion, _allowed, _channels, _pending));
}
