/*
 * Answers the few systemd manager calls that reminder tests need over D-Bus: reading the system
 * state, starting a transient unit, listing units by pattern, and stopping or resetting one.
 * HandleMethodAsync reads a request's values in the order of its signature, updates the loaded
 * units, the start history and the call log under one lock, and writes the reply. Tests read those
 * records as copies, since calls may arrive on another thread. StartedUnit keeps the raw variants
 * and unpacks the calendars and the command when asked.
 */
using Tmds.DBus.Protocol;

namespace Crease.Game.Tests.Notifications;

/// <summary>A small user service manager on a test's bus: it keeps the transient timers it is handed, as it read them off the bus, lists them by pattern and stops them.</summary>
/// <remarks>Like the real one, it refuses a second unit of a name already loaded and answers an unknown unit's stop with an error.</remarks>
internal sealed class RecordingServiceManager : IPathMethodHandler
{
    private const string Manager = "org.freedesktop.systemd1.Manager";
    private readonly Lock _lock = new();
    /// <summary>
    /// Maps a unit name to the start that loaded it. A timer with a service takes two keys, one for
    /// each name, and both lead to the same StartedUnit.
    /// </summary>
    private readonly Dictionary<string, StartedUnit> _loaded = new(StringComparer.Ordinal);
    private readonly List<StartedUnit> _started = [];
    private readonly List<string> _calls = [];

    public string Path => "/org/freedesktop/systemd1";

    public bool HandlesChildPaths => false;

    /// <summary>The state the manager reports ("running" unless told).</summary>
    public string State { get; set; } = "running";

    /// <summary>Every unit started, in order, whether or not it is still loaded.</summary>
    public IReadOnlyList<StartedUnit> Started
    {
        get
        {
            // Copied under the lock, because the handler may add to the list while a test walks
            // through the result.
            lock (_lock)
                return [.. _started];
        }
    }

    /// <summary>The names of the units loaded now, in order.</summary>
    public IReadOnlyList<string> Loaded
    {
        get
        {
            // Sorted because a dictionary promises no order and tests compare the whole list.
            lock (_lock)
                return [.. _loaded.Keys.Order(StringComparer.Ordinal)];
        }
    }

    /// <summary>Each call the manager took, as "Member unit" (or the member alone).</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_lock)
                return [.. _calls];
        }
    }

    /// <summary>Loads a unit as an earlier run of the game would have left it.</summary>
    public void Load(string name)
    {
        // Leaves Started and Calls untouched, and overwrites a name already present where a start
        // over the bus would be refused. The entry has no properties and no auxiliary unit.
        lock (_lock)
            _loaded[name] = new StartedUnit(name, "fail", new Dictionary<string, VariantValue>(), null, new Dictionary<string, VariantValue>());
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var member = request.MemberAsString;
        // Interface and member must match together; any other pair falls through to the
        // unknown-method error.
        switch (request.InterfaceAsString, member)
        {
            case ("org.freedesktop.DBus.Properties", "Get"):
            {
                var reader = request.GetBodyReader();
                var (iface, property) = (reader.ReadString(), reader.ReadString());
                if (iface != Manager || property != "SystemState")
                {
                    context.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", property);
                    break;
                }
                // A state query is not added to Calls, so a test can find that list empty even
                // after the scheduler has asked for the state.
                using var writer = context.CreateReplyWriter("v");
                writer.WriteVariantString(State);
                context.Reply(writer.CreateMessage());
                break;
            }
            case (Manager, "StartTransientUnit"):
            {
                var reader = request.GetBodyReader();
                var name = reader.ReadString();
                var mode = reader.ReadString();
                // Passed by reference so that the position moves on in this reader too; with a
                // copy, the auxiliary array would be read from the wrong place.
                var properties = ReadProperties(ref reader);
                string? auxiliaryName = null;
                var auxiliary = new Dictionary<string, VariantValue>();
                var end = reader.ReadArrayStart(DBusType.Struct);
                // An empty array leaves the name null. With several entries the last one wins.
                while (reader.HasNext(end))
                {
                    // D-Bus starts each struct on an eight-byte boundary, so the padding must be
                    // skipped before the first field is read.
                    reader.AlignStruct();
                    auxiliaryName = reader.ReadString();
                    auxiliary = ReadProperties(ref reader);
                }
                var unit = new StartedUnit(name, mode, properties, auxiliaryName, auxiliary);
                lock (_lock)
                {
                    // Recorded before the name is checked, so a refused start shows up in Calls
                    // and Started as well.
                    _calls.Add($"{member} {name}");
                    _started.Add(unit);
                    if (!_loaded.TryAdd(name, unit))
                    {
                        // The break leaves both the lock and the switch, so the error is the only
                        // reply and the unit loaded earlier stays as it was.
                        context.ReplyError("org.freedesktop.systemd1.UnitExists", $"Unit {name} was already loaded or has a fragment file.");
                        break;
                    }
                    // The service becomes a loaded unit of its own, which has to be stopped
                    // separately from its timer.
                    if (auxiliaryName is not null)
                        _loaded[auxiliaryName] = unit;
                }
                ReplyJob(context);
                break;
            }
            case (Manager, "ListUnitsByPatterns"):
            {
                var reader = request.GetBodyReader();
                // The first array holds the unit states to filter by; it is read only to reach the
                // patterns behind it and does not narrow the result.
                reader.ReadArrayOfString();
                var patterns = reader.ReadArrayOfString();
                List<string> names;
                lock (_lock)
                {
                    _calls.Add(member);
                    // Built inside the lock so that the reply can be written outside it. A name
                    // that fits several patterns is listed once.
                    names = [.. _loaded.Keys.Where(n => patterns.Any(p => Matches(p, n))).Order(StringComparer.Ordinal)];
                }
                // Each struct has ten fields: six strings, an object path, a number, a string and
                // a path. The writes below must keep to that order or the client cannot parse the
                // reply.
                using var writer = context.CreateReplyWriter("a(ssssssouso)");
                var array = writer.WriteArrayStart(DBusType.Struct);
                foreach (var name in names)
                {
                    writer.WriteStructureStart();
                    foreach (var value in (string[])[name, "Crease reminder", "loaded", "active", "waiting", ""])
                        writer.WriteString(value);
                    writer.WriteObjectPath("/org/freedesktop/systemd1/unit/x");
                    writer.WriteUInt32(0);
                    writer.WriteString("");
                    writer.WriteObjectPath("/");
                }
                writer.WriteArrayEnd(array);
                context.Reply(writer.CreateMessage());
                break;
            }
            case (Manager, "StopUnit" or "ResetFailedUnit"):
            {
                var name = request.GetBodyReader().ReadString();
                bool known;
                lock (_lock)
                {
                    _calls.Add($"{member} {name}");
                    // StopUnit removes the name, while ResetFailedUnit only looks it up. A reset
                    // that follows a stop of the same unit therefore gets the NoSuchUnit error.
                    known = member == "StopUnit" ? _loaded.Remove(name) : _loaded.ContainsKey(name);
                }
                if (!known)
                {
                    context.ReplyError("org.freedesktop.systemd1.NoSuchUnit", $"Unit {name} not loaded.");
                    break;
                }
                if (member == "StopUnit")
                {
                    ReplyJob(context);
                }
                else
                {
                    // ResetFailedUnit returns no value, so its reply has no signature and an empty
                    // body.
                    using var writer = context.CreateReplyWriter(null);
                    context.Reply(writer.CreateMessage());
                }
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    private static bool Matches(string pattern, string name)
    {
        // Understands one star: "crease-reminder-1001-*" becomes a prefix and an empty suffix and
        // fits "crease-reminder-1001-1230.timer". Without a star the names must be equal, and a
        // second star counts as a plain character.
        var star = pattern.IndexOf('*', StringComparison.Ordinal);
        return star < 0 ? pattern == name : name.StartsWith(pattern[..star], StringComparison.Ordinal) && name.EndsWith(pattern[(star + 1)..], StringComparison.Ordinal);
    }

    private static void ReplyJob(MethodContext context)
    {
        // Starting and stopping both return a job's object path; the same path serves each time,
        // as no job is tracked.
        using var writer = context.CreateReplyWriter("o");
        writer.WriteObjectPath("/org/freedesktop/systemd1/job/1");
        context.Reply(writer.CreateMessage());
    }

    private static Dictionary<string, VariantValue> ReadProperties(ref Reader reader)
    {
        var properties = new Dictionary<string, VariantValue>(StringComparer.Ordinal);
        var end = reader.ReadArrayStart(DBusType.Struct);
        while (reader.HasNext(end))
        {
            reader.AlignStruct();
            var name = reader.ReadString();
            // A property given twice keeps its later value.
            properties[name] = reader.ReadVariantValue();
        }
        return properties;
    }
}

/// <summary>One transient unit as the manager read it: its name, the job mode, its properties, and the auxiliary unit started with it.</summary>
internal sealed record StartedUnit(string Name, string Mode, IReadOnlyDictionary<string, VariantValue> Properties, string? AuxiliaryName, IReadOnlyDictionary<string, VariantValue> Auxiliary)
{
    /// <summary>
    /// The property is an array of pairs, so a plain daily timer yields one item such as
    /// ("OnCalendar", "*-*-* 12:30:00"). A unit put in by Load has no such property and yields an
    /// empty list.
    /// </summary>
    public IReadOnlyList<(string Base, string Expression)> Calendars
        => Properties.TryGetValue("TimersCalendar", out var value)
            ? [.. Enumerable.Range(0, value.Count).Select(i => (value.GetItem(i).GetItem(0).GetString(), value.GetItem(i).GetItem(1).GetString()))]
            : [];

    /// <summary>The service's command: its path and its command line.</summary>
    public (string Path, string[] CommandLine, bool IgnoreFailure) ExecStart
    {
        get
        {
            // Takes the first command of the array. A unit without an auxiliary service has no
            // such key, and the lookup throws.
            var command = Auxiliary["ExecStart"].GetItem(0);
            return (command.GetItem(0).GetString(), command.GetItem(1).GetArray<string>(), command.GetItem(2).GetBool());
        }
    }
}
