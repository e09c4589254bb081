using System.Globalization;
using Crease.Engine;

namespace Crease.Services.Notifications;

/// <summary>Reminders kept by the user's service manager: one transient timer per reminder, started over the session bus, whose service runs <c>notify-send</c>.</summary>
/// <remarks>
/// <para>Each reminder is a transient timer named "crease-reminder-{id}-{HHmm}" (its id and time of day), so one
/// id can stand for a reminder at several times of day and the game can list and stop exactly its own. A
/// reminder repeating every day fires on a calendar expression for that time of day, from the date of its first
/// time on: it keeps the day's time through suspends and clock changes, and a first time put off to tomorrow
/// does not fire today. A one-off reminder fires at its date and time only.</para>
/// <para>The timer and its service are handed to the manager's own interface on the session bus
/// (<see cref="DBusServiceManager"/>): the service's command line, <c>notify-send</c> with the title, the text and the
/// icon as separate arguments, travels as a list of D-Bus strings and no shell ever reads it. The service manager
/// itself expands "$NAME" and "${NAME}" in a service's command line, so every "$" of it is doubled ("$$" stands
/// for one "$"). A reminder without a title is refused: the notification service would refuse it at the time it
/// comes. Stopping a transient timer and its service removes them, and what a failed run left is cleared with them.
/// The service stays loaded while its timer lasts, so a day whose notification failed does not stop the next.</para>
/// <para>The scheduler is there only when <c>notify-send</c> is installed, a user session bus is reachable and the
/// user's service manager answers on it. A runner that is itself an <see cref="IUserServiceManager"/> (the
/// recording one of tests and automated play) stands for the manager.</para>
/// </remarks>
public sealed class SystemdReminderScheduler : IReminderScheduler, IDisposable
{
    /// <summary>The start of every unit name the game gives its reminders.</summary>
    public const string UnitPrefix = "crease-reminder-";

    private readonly ICommandRunner _runner;
    private readonly Func<string, string?> _environment;
    private readonly string? _iconDirectory;
    private readonly Func<DateTime> _now;
    private bool? _available;
    private string? _notifySend;
    private IUserServiceManager? _manager;
    private DBusServiceManager? _bus;

    /// <summary>A scheduler that finds the desktop's programs through <paramref name="runner"/> and its service manager on the session bus.</summary>
    /// <param name="runner">Finds the programs; when it is an <see cref="IUserServiceManager"/>, it stands for the service manager.</param>
    /// <param name="environment">Reads environment variables (the session bus).</param>
    /// <param name="iconDirectory">Folder holding the icons as "{name}.png"; icons not found there are left out.</param>
    /// <param name="now">The local date and time; by default the engine's <see cref="Time.Now"/>.</param>
    public SystemdReminderScheduler(ICommandRunner runner, Func<string, string?> environment, string? iconDirectory, Func<DateTime>? now = null)
    {
        _runner = runner ?? throw new ArgumentNullException(nameof(runner));
        _environment = environment ?? throw new ArgumentNullException(nameof(environment));
        _iconDirectory = iconDirectory;
        _now = now ?? (static () => Time.Now);
    }

    /// <summary>A scheduler over the machine's own programs and environment.</summary>
    public static SystemdReminderScheduler ForDesktop(string? iconDirectory)
        => new(new ProcessCommandRunner(), Environment.GetEnvironmentVariable, iconDirectory);

    /// <summary>How long a call to the service manager waits for its answer.</summary>
    public TimeSpan BusTimeout { get; init; } = DBusServiceManager.DefaultTimeout;

    /// <inheritdoc/>
    public bool IsAvailable => _available ??= Probe();

    /// <summary>Why the scheduler is not there, or null when it is.</summary>
    public string? Missing { get; private set; }

    /// <summary>The unit name of a reminder: its id and its time of day.</summary>
    public static string UnitName(int id, DateTime time)
        => string.Create(CultureInfo.InvariantCulture, $"{UnitPrefix}{id}-{time:HHmm}");

    /// <summary>The calendar expressions on which a reminder first at <paramref name="first"/> fires, repeating daily or not.</summary>
    /// <remarks>
    /// A daily reminder whose first time is the next time of day to come fires on "*-*-* HH:mm:ss". One put off
    /// past that (a time of day due within the hour fires first tomorrow) fires on the days from its first date on:
    /// the rest of that month, the rest of that year, and every later year.
    /// </remarks>
    public static IReadOnlyList<string> CalendarFor(DateTime first, bool daily, DateTime now)
    {
        var time = first.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        if (!daily)
            return [first.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)];
        var next = now.Date + first.TimeOfDay;
        if (next <= now)
            next = next.AddDays(1);
        if (first <= next)
            return ["*-*-* " + time];
        var d = first.Date;
        var expressions = new List<string> { string.Create(CultureInfo.InvariantCulture, $"{d.Year:0000}-{d.Month:00}-{d.Day:00}..31 {time}") };
        if (d.Month < 12)
            expressions.Add(string.Create(CultureInfo.InvariantCulture, $"{d.Year:0000}-{d.Month + 1:00}..12-* {time}"));
        expressions.Add(string.Create(CultureInfo.InvariantCulture, $"{d.Year + 1:0000}/1-*-* {time}"));
        return expressions;
    }

    /// <summary>The timer and service that hand <paramref name="notification"/> to the service manager, or null when the scheduler is not there or the reminder has no title.</summary>
    public TransientTimer? BuildTimer(ScheduledNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!IsAvailable || string.IsNullOrWhiteSpace(notification.Title))
            return null;
        var daily = notification.RepeatInterval == TimeSpan.FromDays(1);
        // The service's own command line, which the service manager expands: each "$" doubled.
        var commandLine = new List<string>
        {
            Literal(_notifySend!),
            Literal("--app-name=" + FreedesktopNotificationPresenter.AppName),
            "--urgency=normal",
        };
        if ((IconPath(notification.LargeIcon) ?? IconPath(notification.SmallIcon)) is { } icon)
            commandLine.Add(Literal("--icon=" + icon));
        commandLine.Add("--");
        commandLine.Add(Literal(notification.Title));
        commandLine.Add(Literal(notification.Body ?? ""));
        return new TransientTimer(
            UnitName(notification.Id, notification.FireTime),
            "Crease reminder at " + notification.FireTime.ToString("HH:mm", CultureInfo.InvariantCulture),
            CalendarFor(notification.FireTime, daily, _now()),
            TimeSpan.FromMinutes(1),
            _notifySend!,
            commandLine);
    }

    /// <summary><paramref name="text"/> as the service manager reads it back from a service's command line: "$" doubled.</summary>
    public static string Literal(string text) => text.Replace("$", "$$", StringComparison.Ordinal);

    /// <inheritdoc/>
    public bool Schedule(ScheduledNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (notification.RepeatInterval is { } interval && interval != TimeSpan.FromDays(1))
        {
            // The service manager's calendar repeats by the day; other intervals stay with the running game.
            return false;
        }
        if (string.IsNullOrWhiteSpace(notification.Title))
        {
            Log.Warning($"Reminder {notification.Id} has no title; it is not handed to the service manager.");
            return false;
        }
        if (BuildTimer(notification) is not { } timer)
            return false;
        Stop([timer.Name]);
        if (_manager!.StartTimer(timer, out var error))
        {
            Log.Info($"Reminder handed to the desktop: {timer.Name} at {notification.FireTime:yyyy-MM-dd HH:mm}.");
            return true;
        }
        Log.Warning($"The desktop did not take the reminder {timer.Name}: {error}");
        return false;
    }

    /// <inheritdoc/>
    public void Cancel(int id)
    {
        var prefix = string.Create(CultureInfo.InvariantCulture, $"{UnitPrefix}{id}-");
        Stop([.. List().Where(u => u.StartsWith(prefix, StringComparison.Ordinal))]);
    }

    /// <inheritdoc/>
    public void CancelAll() => Stop(List());

    /// <inheritdoc/>
    public IReadOnlyList<string> List()
    {
        if (!IsAvailable)
            return [];
        if (_manager!.ListUnits(UnitPrefix + "*.timer") is not { } loaded)
        {
            Log.Warning("The desktop's reminders could not be listed (the service manager did not answer).");
            return [];
        }
        return [.. loaded
            .Where(static name => name.StartsWith(UnitPrefix, StringComparison.Ordinal) && name.EndsWith(".timer", StringComparison.Ordinal))
            .Select(static name => name[..^".timer".Length])
            .Order(StringComparer.Ordinal)];
    }

    /// <inheritdoc/>
    public void Dispose() => _bus?.Dispose();

    private void Stop(IReadOnlyList<string> units)
    {
        if (units.Count == 0 || !IsAvailable)
            return;
        _manager!.StopUnits([.. units.SelectMany(static unit => (string[])[unit + ".timer", unit + ".service"])]);
        Log.Info($"Reminders removed from the desktop: {string.Join(", ", units)}.");
    }

    private bool Probe()
    {
        _notifySend = _runner.FindProgram("notify-send");
        if (_notifySend is null)
            Missing = "no notify-send";
        else if (SessionBusAddress(_environment) is not { } address)
            Missing = "no user session bus";
        else if (_runner is IUserServiceManager manager)
            _manager = manager;
        else
        {
            _manager = _bus = DBusServiceManager.Find(address, BusTimeout, out var missing);
            Missing = missing;
        }
        Log.Info(Missing is null
            ? "Reminders are handed to the desktop's service manager; they come while the game is closed."
            : $"Reminders stay with the running game: {Missing}.");
        return Missing is null;
    }

    /// <summary>What keeps reminders from the user's service manager on this desktop, or null when nothing does; writes no log line.</summary>
    public static string? FindMissing(ICommandRunner runner, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(environment);
        if (runner.FindProgram("notify-send") is null)
            return "no notify-send";
        if (SessionBusAddress(environment) is not { } address)
            return "no user session bus";
        using var manager = DBusServiceManager.Find(address, null, out var missing);
        return missing;
    }

    /// <summary>The session bus's address: the environment's, else the user's runtime folder's bus socket; null with neither.</summary>
    private static string? SessionBusAddress(Func<string, string?> environment)
    {
        if (environment("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } address)
            return address;
        var runtimeDirectory = environment("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtimeDirectory) || !Path.IsPathRooted(runtimeDirectory))
            return null;
        var socket = Path.Combine(runtimeDirectory, "bus");
        return File.Exists(socket) ? "unix:path=" + socket : null;
    }

    private string? IconPath(string name)
    {
        if (string.IsNullOrEmpty(_iconDirectory) || string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
            return null;
        var path = Path.Combine(_iconDirectory, name + ".png");
        return File.Exists(path) ? Path.GetFullPath(path) : null;
    }
}
