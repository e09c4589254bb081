using System.Globalization;
using System.Text;
using Crease.Engine;

namespace Crease.Services.Notifications;

/// <summary>Shows notifications through the desktop's freedesktop notification service, reached with <c>notify-send</c> or <c>gdbus</c>.</summary>
/// <remarks>
/// Both programs are run directly with their arguments as a list, so a title or text is never read by a
/// shell. <see cref="Probe"/> asks the notification service for its identity over the session bus (with
/// <c>gdbus</c>), or, with only <c>notify-send</c> installed, takes a session bus address as the sign of one.
/// Showing runs in the background, so a slow desktop never holds up a frame; a notification that cannot be
/// handed over is written to the log.
/// </remarks>
public sealed class FreedesktopNotificationPresenter : INotificationPresenter
{
    /// <summary>The application name the desktop shows with each notification.</summary>
    public const string AppName = "Crease";

    private const string Destination = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(3);

    private readonly ICommandRunner _runner;
    private readonly Func<string, string?> _environment;
    private readonly string? _iconDirectory;
    private readonly bool _showInBackground;
    private string? _notifySend;
    private string? _gdbus;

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

    /// <inheritdoc/>
    public bool Probe()
    {
        _notifySend = _runner.FindProgram("notify-send");
        _gdbus = _runner.FindProgram("gdbus");
        if (_gdbus is not null)
        {
            string[] arguments =
            [
                "call", "--session", "--timeout", "2", "--dest", Destination, "--object-path", ObjectPath,
                "--method", Destination + ".GetServerInformation",
            ];
            return _runner.Run(_gdbus, arguments, _timeout).Succeeded;
        }
        return _notifySend is not null && HasSessionBus();
    }

    /// <inheritdoc/>
    public bool Show(ScheduledNotification notification, NotificationChannel? channel)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var command = BuildCommand(notification, channel);
        if (command is null)
            return false;
        var (program, arguments) = command.Value;
        if (!_showInBackground)
            return Hand(program, arguments, notification);
        _ = Task.Run(() => Hand(program, arguments, notification));
        return true;
    }

    /// <summary>The program and arguments that show <paramref name="notification"/>, or null when neither program was found.</summary>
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
        if (_gdbus is not null)
        {
            string[] arguments =
            [
                "call", "--session", "--timeout", "2", "--dest", Destination, "--object-path", ObjectPath,
                "--method", Destination + ".Notify",
                QuoteVariantString(AppName), "0", QuoteVariantString(icon ?? ""), QuoteVariantString(notification.Title),
                QuoteVariantString(notification.Body), "[]", "{'urgency': <byte " + urgency.ToString(CultureInfo.InvariantCulture) + ">}", "-1",
            ];
            return (_gdbus, arguments);
        }
        return null;
    }

    /// <summary>A text as a GVariant string literal, the form <c>gdbus</c> reads its arguments in.</summary>
    public static string QuoteVariantString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var builder = new StringBuilder(text.Length + 2).Append('\'');
        foreach (var c in text)
        {
            switch (c)
            {
                case '\\': builder.Append(@"\\"); break;
                case '\'': builder.Append(@"\'"); break;
                case '\n': builder.Append(@"\n"); break;
                case '\r': builder.Append(@"\r"); break;
                case '\t': builder.Append(@"\t"); break;
                default:
                    if (char.IsControl(c))
                        builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    else
                        builder.Append(c);
                    break;
            }
        }
        return builder.Append('\'').ToString();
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

    private bool HasSessionBus()
    {
        if (!string.IsNullOrEmpty(_environment("DBUS_SESSION_BUS_ADDRESS")))
            return true;
        var runtimeDirectory = _environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDirectory) && Path.IsPathRooted(runtimeDirectory) && File.Exists(Path.Combine(runtimeDirectory, "bus"));
    }
}
