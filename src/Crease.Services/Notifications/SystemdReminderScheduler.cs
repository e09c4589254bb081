using System.Globalization;
using Crease.Engine;

namespace Crease.Services.Notifications;

/// <summary>Reminders kept by the user's service manager: one timer per reminder, started with <c>systemd-run --user</c>, that runs <c>notify-send</c>.</summary>
/// <remarks>
/// <para>Each reminder is a transient timer named "crease-reminder-{id}-{HHmm}" (its id and time of day), so one
/// id can stand for a reminder at several times of day and the game can list and stop exactly its own. A
/// reminder repeating every day fires on a calendar expression for that time of day, from the date of its first
/// time on: it keeps the day's time through suspends and clock changes, and a first time put off to tomorrow
/// does not fire today. A one-off reminder fires at its date and time only.</para>
/// <para>The timer's service runs <c>notify-send</c> with the title, the text and the icon as separate arguments:
/// every program here is started with its arguments as a list, never through a shell, so the texts are never
/// read as code. The service manager itself expands "$NAME" and "${NAME}" in a service's command line, so every
/// "$" of the command it runs is doubled ("$$" stands for one "$"). A reminder without a title is refused: the
/// notification service would refuse it at the time it comes. Stopping a transient timer and its service removes them; "reset-failed" clears what a failed
/// run left. The service stays loaded while its timer lasts, so a day whose notification failed does not stop the next.</para>
/// <para>The scheduler is there only when <c>systemd-run</c>, <c>systemctl</c> and <c>notify-send</c> are installed,
/// a user session bus is reachable and the user's service manager answers.</para>
/// </remarks>
public sealed class SystemdReminderScheduler : IReminderScheduler
{
    /// <summary>The start of every unit name the game gives its reminders.</summary>
    public const string UnitPrefix = "crease-reminder-";

    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(5);

    private readonly ICommandRunner _runner;
    private readonly Func<string, string?> _environment;
    private readonly string? _iconDirectory;
    private readonly Func<DateTime> _now;
    private bool? _available;
    private string? _systemdRun;
    private string? _systemctl;
    private string? _notifySend;

    /// <summary>A scheduler that runs the desktop's programs through <paramref name="runner"/>.</summary>
    /// <param name="runner">Runs the programs.</param>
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

    /// <summary>The program and arguments that hand <paramref name="notification"/> to the service manager, or null when the scheduler is not there or the reminder has no title.</summary>
    public (string Program, IReadOnlyList<string> Arguments)? BuildCommand(ScheduledNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!IsAvailable || string.IsNullOrWhiteSpace(notification.Title))
            return null;
        var daily = notification.RepeatInterval == TimeSpan.FromDays(1);
        var unit = UnitName(notification.Id, notification.FireTime);
        var arguments = new List<string>
        {
            "--user",
            "--unit=" + unit,
            "--description=Crease reminder at " + notification.FireTime.ToString("HH:mm", CultureInfo.InvariantCulture),
            "--timer-property=AccuracySec=1min",
        };
        foreach (var calendar in CalendarFor(notification.FireTime, daily, _now()))
            arguments.Add("--on-calendar=" + calendar);
        arguments.Add("--");
        // From here on the service's own command line, which the service manager expands: each "$" doubled.
        arguments.Add(Literal(_notifySend!));
        arguments.Add(Literal("--app-name=" + FreedesktopNotificationPresenter.AppName));
        arguments.Add("--urgency=normal");
        if ((IconPath(notification.LargeIcon) ?? IconPath(notification.SmallIcon)) is { } icon)
            arguments.Add(Literal("--icon=" + icon));
        arguments.Add("--");
        arguments.Add(Literal(notification.Title));
        arguments.Add(Literal(notification.Body ?? ""));
        return (_systemdRun!, arguments);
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
        if (BuildCommand(notification) is not { } command)
            return false;
        Stop([UnitName(notification.Id, notification.FireTime)]);
        var result = _runner.Run(command.Program, command.Arguments, _timeout);
        if (result.Succeeded)
        {
            Log.Info($"Reminder handed to the desktop: {UnitName(notification.Id, notification.FireTime)} at {notification.FireTime:yyyy-MM-dd HH:mm}.");
            return true;
        }
        Log.Warning($"The desktop did not take the reminder {UnitName(notification.Id, notification.FireTime)} (systemd-run exit {result.ExitCode}): {result.Output.Trim()}");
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
        string[] arguments = ["--user", "list-units", "--all", "--plain", "--no-legend", "--no-pager", "--full", "--type=timer", UnitPrefix + "*"];
        var result = _runner.Run(_systemctl!, arguments, _timeout);
        if (!result.Succeeded)
        {
            Log.Warning($"The desktop's reminders could not be listed (systemctl exit {result.ExitCode}).");
            return [];
        }
        var units = new List<string>();
        foreach (var line in result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var name = line.Split(' ', 2)[0];
            if (name.StartsWith(UnitPrefix, StringComparison.Ordinal) && name.EndsWith(".timer", StringComparison.Ordinal))
                units.Add(name[..^".timer".Length]);
        }
        return units;
    }

    private void Stop(IReadOnlyList<string> units)
    {
        if (units.Count == 0 || !IsAvailable)
            return;
        var names = new List<string>();
        foreach (var unit in units)
        {
            names.Add(unit + ".timer");
            names.Add(unit + ".service");
        }
        // A unit that is not loaded is no error: there is nothing left of it to stop.
        _runner.Run(_systemctl!, ["--user", "stop", .. names], _timeout);
        _runner.Run(_systemctl!, ["--user", "reset-failed", .. names], _timeout);
        Log.Info($"Reminders removed from the desktop: {string.Join(", ", units)}.");
    }

    private bool Probe()
    {
        Missing = FindMissing(_runner, _environment);
        _systemdRun = _runner.FindProgram("systemd-run");
        _systemctl = _runner.FindProgram("systemctl");
        _notifySend = _runner.FindProgram("notify-send");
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
        var systemctl = runner.FindProgram("systemctl");
        var missing = (runner.FindProgram("systemd-run"), systemctl, runner.FindProgram("notify-send")) switch
        {
            (null, _, _) => "no systemd-run",
            (_, null, _) => "no systemctl",
            (_, _, null) => "no notify-send",
            _ when !HasSessionBus(environment) => "no user session bus",
            _ => null,
        };
        if (missing is not null)
            return missing;
        var state = runner.Run(systemctl!, ["--user", "is-system-running"], _timeout).Output.Trim();
        return state is "running" or "degraded" or "starting"
            ? null
            : "the user's service manager does not answer" + (state.Length > 0 ? $" ({state})" : "");
    }

    private static bool HasSessionBus(Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(environment("DBUS_SESSION_BUS_ADDRESS")))
            return true;
        var runtimeDirectory = environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDirectory) && Path.IsPathRooted(runtimeDirectory) && File.Exists(Path.Combine(runtimeDirectory, "bus"));
    }

    private string? IconPath(string name)
    {
        if (string.IsNullOrEmpty(_iconDirectory) || string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
            return null;
        var path = Path.Combine(_iconDirectory, name + ".png");
        return File.Exists(path) ? Path.GetFullPath(path) : null;
    }
}
