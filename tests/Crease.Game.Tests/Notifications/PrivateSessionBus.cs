using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Crease.Game.Tests.Notifications;

/// <summary>A session bus of the test's own (<c>dbus-daemon --session</c>), optionally with a notification service on it that records what it is shown, and a user service manager that records the timers it is handed.</summary>
internal sealed class PrivateSessionBus : IDisposable
{
    private const string Daemon = "/usr/bin/dbus-daemon";

    // The connection's steps run on the thread pool, which the suite's other tests keep busy: ten seconds was seen to pass
    // under the whole suite's load; a bus that never answers still fails the test.
    private static readonly TimeSpan _busWait = TimeSpan.FromSeconds(60);
    private readonly Process _daemon;
    private DBusConnection? _service;

    private PrivateSessionBus(bool withNotifications, bool withServiceManager)
    {
        var start = new ProcessStartInfo(Daemon) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in (string[])["--session", "--nofork", "--print-address=1"])
            start.ArgumentList.Add(arg);
        _daemon = Process.Start(start)!;
        try
        {
            Address = _daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
            if (withNotifications || withServiceManager)
                Serve(Address, withNotifications, withServiceManager);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private void Serve(string address, bool withNotifications, bool withServiceManager)
    {
        var service = new DBusConnection(address);
        _service = service;
        service.ConnectAsync().AsTask().WaitAsync(_busWait).GetAwaiter().GetResult();
        if (withNotifications)
        {
            service.AddMethodHandler(Server);
            service.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default).WaitAsync(_busWait).GetAwaiter().GetResult();
        }
        if (withServiceManager)
        {
            service.AddMethodHandler(Manager);
            service.RequestNameAsync("org.freedesktop.systemd1", RequestNameOptions.Default).WaitAsync(_busWait).GetAwaiter().GetResult();
        }
    }

    /// <summary>Whether this machine has the bus daemon the tests start.</summary>
    public static bool Available => File.Exists(Daemon);

    /// <summary>A bus with the notification service on it, or without (a desktop whose service is missing).</summary>
    public static PrivateSessionBus Start(bool withNotifications, bool withServiceManager = false) => new(withNotifications, withServiceManager);

    /// <summary>The bus's address, as <c>DBUS_SESSION_BUS_ADDRESS</c> gives it.</summary>
    public string Address { get; }

    /// <summary>The notification service on the bus.</summary>
    public RecordingNotificationServer Server { get; } = new();

    /// <summary>The user service manager on the bus.</summary>
    public RecordingServiceManager Manager { get; } = new();

    public void Dispose()
    {
        _service?.Dispose();
        if (!_daemon.HasExited)
            _daemon.Kill();
        _daemon.WaitForExit();
        _daemon.Dispose();
    }
}

/// <summary>An <c>org.freedesktop.Notifications</c> service that keeps each notification it is given.</summary>
internal sealed class RecordingNotificationServer : IPathMethodHandler
{
    private readonly Lock _lock = new();
    private readonly List<(string App, string Icon, string Title, string Body, byte Urgency)> _shown = [];

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public IReadOnlyList<(string App, string Icon, string Title, string Body, byte Urgency)> Shown
    {
        get
        {
            lock (_lock)
                return [.. _shown];
        }
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        switch (request.MemberAsString)
        {
            case "GetServerInformation":
            {
                using var writer = context.CreateReplyWriter("ssss");
                foreach (var value in (string[])["Test notifications", "Crease tests", "1.0", "1.2"])
                    writer.WriteString(value);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "Notify":
            {
                var reader = request.GetBodyReader();
                var app = reader.ReadString();
                reader.ReadUInt32();
                var icon = reader.ReadString();
                var title = reader.ReadString();
                var body = reader.ReadString();
                reader.ReadArrayOfString();
                var hints = reader.ReadDictionaryOfStringToVariantValue();
                lock (_lock)
                    _shown.Add((app, icon, title, body, hints.TryGetValue("urgency", out var urgency) ? urgency.GetByte() : (byte)255));
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(1);
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }
}
