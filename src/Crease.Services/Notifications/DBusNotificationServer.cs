using Tmds.DBus.Protocol;

namespace Crease.Services.Notifications;

/// <summary>The desktop's notification service (<c>org.freedesktop.Notifications</c>) reached over the session bus.</summary>
/// <remarks>
/// The texts travel as D-Bus string values, written by the protocol library: nothing is quoted by hand and no
/// program is started. Every call waits at most its timeout (three seconds unless told), so a bus that hangs never
/// holds the game up.
/// </remarks>
public sealed class DBusNotificationServer : IDisposable
{
    private const string Destination = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    /// <summary>How long a call waits for its answer unless told otherwise.</summary>
    public static TimeSpan DefaultTimeout { get; } = TimeSpan.FromSeconds(3);

    private readonly DBusConnection _connection;
    private readonly TimeSpan _timeout;

    private DBusNotificationServer(DBusConnection connection, string name, TimeSpan timeout)
    {
        _connection = connection;
        Name = name;
        _timeout = timeout;
    }

    /// <summary>The server's own name, as it answered.</summary>
    public string Name { get; }

    /// <summary>Connects to the bus at <paramref name="address"/> and asks the notification service who it is; null when there is no bus there or no service on it.</summary>
    /// <param name="address">The bus's address, as <c>DBUS_SESSION_BUS_ADDRESS</c> gives it.</param>
    /// <param name="timeout">How long each call waits; <see cref="DefaultTimeout"/> when null.</param>
    public static DBusNotificationServer? Find(string address, TimeSpan? timeout = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        var wait = timeout ?? DefaultTimeout;
        var connection = new DBusConnection(address);
        try
        {
            connection.ConnectAsync().AsTask().WaitAsync(wait).GetAwaiter().GetResult();
            var name = connection.CallMethodAsync(ServerInformation(connection), static (Message m, object? _) => m.GetBodyReader().ReadString()).WaitAsync(wait).GetAwaiter().GetResult();
            return new DBusNotificationServer(connection, name, wait);
        }
        catch (Exception ex) when (ex is DBusExceptionBase or TimeoutException or IOException or System.Net.Sockets.SocketException or InvalidOperationException or ArgumentException)
        {
            connection.Dispose();
            return null;
        }
    }

    /// <summary>Shows a notification; true when the service took it.</summary>
    /// <param name="appName">The application name the desktop shows with it.</param>
    /// <param name="icon">The icon's path, or empty for none.</param>
    /// <param name="title">The summary line.</param>
    /// <param name="body">The text under it.</param>
    /// <param name="urgency">0 low, 1 normal, 2 critical.</param>
    public bool Notify(string appName, string icon, string title, string body, byte urgency)
    {
        try
        {
            _connection.CallMethodAsync(NotifyMessage(appName, icon, title, body, urgency), static (Message m, object? _) => m.GetBodyReader().ReadUInt32()).WaitAsync(_timeout).GetAwaiter().GetResult();
            return true;
        }
        catch (Exception ex) when (ex is DBusExceptionBase or TimeoutException or IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <inheritdoc/>
    public void Dispose() => _connection.Dispose();

    private static MessageBuffer ServerInformation(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Destination, member: "GetServerInformation");
        return writer.CreateMessage();
    }

    private MessageBuffer NotifyMessage(string appName, string icon, string title, string body, byte urgency)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Destination, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString(icon);
        writer.WriteString(title);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(urgency);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

}
