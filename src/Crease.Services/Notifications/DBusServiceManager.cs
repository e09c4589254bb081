using Tmds.DBus.Protocol;

namespace Crease.Services.Notifications;

/// <summary>The user's service manager (<c>org.freedesktop.systemd1</c>) reached over the session bus.</summary>
/// <remarks>
/// Every value travels as a D-Bus value written by the protocol library: unit names, calendar expressions and the
/// service's command line are never quoted by hand, and no program is started. Every call waits at most its
/// timeout, so a manager that hangs never holds the game up.
/// </remarks>
public sealed class DBusServiceManager : IUserServiceManager, IDisposable
{
    private const string Destination = "org.freedesktop.systemd1";
    private const string ObjectPath = "/org/freedesktop/systemd1";
    private const string Interface = "org.freedesktop.systemd1.Manager";
    private const string UnitExists = "org.freedesktop.systemd1.UnitExists";

    /// <summary>How long a call waits for its answer unless told otherwise.</summary>
    public static TimeSpan DefaultTimeout { get; } = TimeSpan.FromSeconds(5);

    private readonly DBusConnection _connection;
    private readonly TimeSpan _timeout;

    private DBusServiceManager(DBusConnection connection, TimeSpan timeout)
    {
        _connection = connection;
        _timeout = timeout;
    }

    /// <summary>Connects to the bus at <paramref name="address"/> and asks the service manager for its state; null, with the reason in <paramref name="missing"/>, when there is no bus there or no manager answers on it, or the manager is stopping.</summary>
    /// <param name="address">The bus's address, as <c>DBUS_SESSION_BUS_ADDRESS</c> gives it.</param>
    /// <param name="timeout">How long each call waits; <see cref="DefaultTimeout"/> when null.</param>
    /// <param name="missing">Why there is no manager, or null when there is one.</param>
    public static DBusServiceManager? Find(string address, TimeSpan? timeout, out string? missing)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        var wait = timeout ?? DefaultTimeout;
        var connection = new DBusConnection(address);
        string state;
        try
        {
            connection.ConnectAsync().AsTask().WaitAsync(wait).GetAwaiter().GetResult();
            state = connection.CallMethodAsync(SystemState(connection), static (Message m, object? _) => m.GetBodyReader().ReadVariantValue().GetString()).WaitAsync(wait).GetAwaiter().GetResult();
        }
        catch (Exception ex) when (IsBusFailure(ex) || ex is ArgumentException)
        {
            connection.Dispose();
            missing = ex is DBusErrorReplyException reply ? $"the user's service manager does not answer ({reply.ErrorName})" : "the user's service manager does not answer";
            return null;
        }
        if (state is not ("running" or "degraded" or "starting"))
        {
            connection.Dispose();
            missing = $"the user's service manager does not answer ({state})";
            return null;
        }
        missing = null;
        return new DBusServiceManager(connection, wait);
    }

    /// <inheritdoc/>
    public bool StartTimer(TransientTimer timer, out string error)
    {
        ArgumentNullException.ThrowIfNull(timer);
        // A timer just stopped may linger a moment before the manager lets its name go.
        var deadline = DateTime.UtcNow + _timeout;
        while (true)
        {
            try
            {
                Call(StartMessage(timer));
                error = "";
                return true;
            }
            catch (DBusErrorReplyException ex) when (ex.ErrorName == UnitExists && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(20);
            }
            catch (Exception ex) when (IsBusFailure(ex))
            {
                error = ex is DBusErrorReplyException reply ? $"{reply.ErrorName}: {reply.ErrorMessage}" : ex.Message;
                return false;
            }
        }
    }

    /// <inheritdoc/>
    public IReadOnlyList<string>? ListUnits(string pattern)
    {
        ArgumentException.ThrowIfNullOrEmpty(pattern);
        try
        {
            return _connection.CallMethodAsync(ListMessage(pattern), static (Message m, object? _) => ReadUnitNames(m)).WaitAsync(_timeout).GetAwaiter().GetResult();
        }
        catch (Exception ex) when (IsBusFailure(ex))
        {
            return null;
        }
    }

    /// <inheritdoc/>
    public void StopUnits(IReadOnlyList<string> units)
    {
        ArgumentNullException.ThrowIfNull(units);
        foreach (var unit in units)
        {
            foreach (var member in (string[])["StopUnit", "ResetFailedUnit"])
            {
                try
                {
                    Call(UnitMessage(member, unit));
                }
                catch (Exception ex) when (IsBusFailure(ex))
                {
                    // Not loaded, or nothing failed: nothing is left of it to stop.
                }
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose() => _connection.Dispose();

    private static bool IsBusFailure(Exception ex)
        => ex is DBusExceptionBase or TimeoutException or IOException or System.Net.Sockets.SocketException or InvalidOperationException;

    private void Call(MessageBuffer message) => _connection.CallMethodAsync(message).WaitAsync(_timeout).GetAwaiter().GetResult();

    private static List<string> ReadUnitNames(Message message)
    {
        var reader = message.GetBodyReader();
        var names = new List<string>();
        var end = reader.ReadArrayStart(DBusType.Struct);
        while (reader.HasNext(end))
        {
            reader.AlignStruct();
            names.Add(reader.ReadString());
            for (var i = 0; i < 5; i++)
                reader.ReadString();
            reader.ReadObjectPathAsString();
            reader.ReadUInt32();
            reader.ReadString();
            reader.ReadObjectPathAsString();
        }
        return names;
    }

    private static MessageBuffer SystemState(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: "org.freedesktop.DBus.Properties", member: "Get", signature: "ss");
        writer.WriteString(Interface);
        writer.WriteString("SystemState");
        return writer.CreateMessage();
    }

    private MessageBuffer ListMessage(string pattern)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Interface, member: "ListUnitsByPatterns", signature: "asas");
        writer.WriteArray(Array.Empty<string>());
        writer.WriteArray(new[] { pattern });
        return writer.CreateMessage();
    }

    private MessageBuffer UnitMessage(string member, string unit)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Interface, member: member, signature: member == "StopUnit" ? "ss" : "s");
        writer.WriteString(unit);
        if (member == "StopUnit")
            writer.WriteString("replace");
        return writer.CreateMessage();
    }

    private MessageBuffer StartMessage(TransientTimer timer)
    {
        var writer = _connection.GetMessageWriter();
        try
        {
            return StartBody(ref writer, timer);
        }
        finally
        {
            writer.Dispose();
        }
    }

    private static MessageBuffer StartBody(ref MessageWriter writer, TransientTimer timer)
    {
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Interface, member: "StartTransientUnit", signature: "ssa(sv)a(sa(sv))");
        writer.WriteString(timer.Name + ".timer");
        writer.WriteString("fail");

        var properties = writer.WriteArrayStart(DBusType.Struct);
        Property(ref writer, "Description");
        writer.WriteVariantString(timer.Description);
        Property(ref writer, "TimersCalendar");
        writer.WriteSignature("a(ss)");
        var calendars = writer.WriteArrayStart(DBusType.Struct);
        foreach (var calendar in timer.Calendars)
        {
            writer.WriteStructureStart();
            writer.WriteString("OnCalendar");
            writer.WriteString(calendar);
        }
        writer.WriteArrayEnd(calendars);
        Property(ref writer, "AccuracyUSec");
        writer.WriteVariantUInt64((ulong)(timer.Accuracy.Ticks / TimeSpan.TicksPerMicrosecond));
        // A one-off timer goes once it has fired, as a daily one goes once stopped.
        Property(ref writer, "RemainAfterElapse");
        writer.WriteVariantBool(false);
        writer.WriteArrayEnd(properties);

        var auxiliary = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString(timer.Name + ".service");
        var service = writer.WriteArrayStart(DBusType.Struct);
        Property(ref writer, "Description");
        writer.WriteVariantString(timer.Description);
        Property(ref writer, "ExecStart");
        writer.WriteSignature("a(sasb)");
        var commands = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString(timer.Program);
        writer.WriteArray(timer.CommandLine.ToArray());
        writer.WriteBool(false);
        writer.WriteArrayEnd(commands);
        writer.WriteArrayEnd(service);
        writer.WriteArrayEnd(auxiliary);
        return writer.CreateMessage();
    }

    private static void Property(ref MessageWriter writer, string name)
    {
        writer.WriteStructureStart();
        writer.WriteString(name);
    }
}
