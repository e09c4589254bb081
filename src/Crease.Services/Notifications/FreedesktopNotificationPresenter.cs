using Crease.Engine;

namespace Crease.Services.Notifications;

/// <summary>Shows notifications through the desktop's freedesktop notification service: over the session bus, or with <c>notify-send</c> where the service does not answer there.</summary>
/// <remarks>
/// <see cref="Probe"/> asks the notification service for its identity over the session bus
/// (<see cref="DBusNotificationServer"/>); where it does not answer and <c>notify-send</c> is installed, a session bus
/// address is taken as the sign of one, and the program is run directly with its arguments as a list, so a title or
/// text is never read by a shell. Showing runs in the background, so a slow desktop never holds up a frame; a
/// notification that cannot be handed over is written to the log.
/// </remarks>
public sealed class FreedesktopNotificationPresenter : INotificationPresenter
{
    /// <summary>The application name the desktop shows with each notification.</summary>
    public const string AppName = "Crease";

    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(3);

    private readonly ICommandRunner _runner;
    private readonly Func<string, string?> _environment;
    private readonly string? _iconDirectory;
    private readonly bool _showInBackground;
    private string? _notifySend;
    private DBusNotificationServer? _server;

    /// <summary>A presenter that runs the desktop's programs as child processes.</summary>
    /// <param name="iconDirectory">Folder holding the icons as "{name}.png"; icons not found there are left out.</param>
    public FreedesktopNotificationPresenter(string? iconDirectory = null)
        : this(new ProcessCommandRunner(), Environment.GetEnvironmentVariable, iconDirectory, showInBackground: true)
    {
    }

    /// <summary>A presenter over the given runner and environment.</summary>
    /// <param name="runner">Runs the programs.</param>
    /// <param name="environment">Reads environment variables.</param>
    /// <param name="iconDirectory">Folder holding the icons as "{name}.png".</param>
    /// <param name="showInBackground">False to hand notifications over before <see cref="Show"/> returns (tests).</param>
    public FreedesktopNotificationPresenter(ICommandRunner runner, Func<string, string?> environment, string? iconDirectory, bool showInBackground)
    {
        _runner = runner ?? throw new ArgumentNullException(nameof(runner));
        _environment = environment ?? throw new ArgumentNullException(nameof(environment));
        _iconDirectory = iconDirectory;
        _showInBackground = showInBackground;
    }

    /// <summary>How long a call over the session bus waits for its answer.</summary>
    public TimeSpan BusTimeout { get; init; } = DBusNotificationServer.DefaultTimeout;

    /// <inheritdoc/>
    public bool Probe()
    {
        _notifySend = _runner.FindProgram("notify-send");
        _server?.Dispose();
        _server = SessionBusAddress() is { } address ? DBusNotificationServer.Find(address, BusTimeout) : null;
        return _server is not null || (_notifySend is not null && SessionBusAddress() is not null);
    }

    /// <inheritdoc/>
    public bool Show(ScheduledNotification notification, NotificationChannel? channel)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (_server is { } server)
        {
            var icon = IconPath(notification.LargeIcon) ?? IconPath(notification.SmallIcon) ?? "";
            var urgency = channel?.Importance == NotificationImportance.Low ? (byte)0 : (byte)1;
            bool HandOver()
            {
                if (server.Notify(AppName, icon, notification.Title, notification.Body, urgency))
                    return true;
                Log.Warning($"The desktop did not take the notification \"{notification.Title}\": {notification.Body} (the notification service did not answer)");
                return false;
            }
            if (!_showInBackground)
                return HandOver();
            _ = Task.Run(HandOver);
            return true;
        }
        var command = BuildCommand(notification, channel);
        if (command is null)
            return false;
        var (program, arguments) = command.Value;
        if (!_showInBackground)
            return Hand(program, arguments, notification);
        _ = Task.Run(() => Hand(program, arguments, notification));
        return true;
    }

    /// <summary>The <c>notify-send</c> run that shows <paramref name="notification"/>, or null when the program was not found.</summary>
    public (string Program, IReadOnlyList<string> Arguments)? BuildCommand(ScheduledNotification notification, NotificationChannel? channel)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var icon = IconPath(notification.LargeIcon) ?? IconPath(notification.SmallIcon);
        var urgency = channel?.Importance == NotificationImportance.Low ? 0 : 1;
        if (_notifySend is not null)
        {
            var arguments = new List<string> { "--app-name=" + AppName, "--urgency=" + (urgency == 0 ? "low" : "normal") };
            if (icon is not null)
                arguments.Add("--icon=" + icon);
            arguments.Add("--");
            arguments.Add(notification.Title);
            arguments.Add(notification.Body);
            return (_notifySend, arguments);
        }
        return null;
    }

    private bool Hand(string program, IReadOnlyList<string> arguments, ScheduledNotification notification)
    {
        var result = _runner.Run(program, arguments, _timeout);
        if (result.Succeeded)
            return true;
        Log.Warning($"The desktop did not take the notification \"{notification.Title}\": {notification.Body} ({Path.GetFileName(program)} exit {result.ExitCode})");
        return false;
    }

    private string? IconPath(string name)
    {
        if (string.IsNullOrEmpty(_iconDirectory) || string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
            return null;
        var path = Path.Combine(_iconDirectory, name + ".png");
        return File.Exists(path) ? Path.GetFullPath(path) : null;
    }

    /// <summary>The session bus's address: the environment's, else the user's runtime folder's bus socket; null with neither.</summary>
    private string? SessionBusAddress()
    {
        if (_environment("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } address)
            return address;
        var runtimeDirectory = _environment("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtimeDirectory) || !Path.IsPathRooted(runtimeDirectory))
            return null;
        var socket = Path.Combine(runtimeDirectory, "bus");
        return File.Exists(socket) ? "unix:path=" + socket : null;
    }
}
