/*
 * Converts a storage's DataDict to the bytes of a JSON save file and back, leaving file access to
 * JsonDataStorage's base class. Write walks the entries and lets WriteValue choose a tag from each
 * value's runtime type; Read checks the outer structure and lets TryReadValue rebuild each value
 * from its tag. The two switches must agree on tags and value shapes, so a new kind needs a case
 * in both. No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using Packs.DataManager.BaseDataStorage;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Packs.DataManager;

/// <summary>The JSON save file: UTF-8 with a byte-order mark, one object whose "_dict" maps each key to its value tagged with its kind.</summary>
/// <remarks>
/// Each value is an object with exactly one property, named after the kind:
/// <code>
/// {"_dict":{
///   "Level":{"int":3}, "Sound":{"bool":true}, "Seconds":{"float":12.5}, "Total":{"double":2.5},
///   "Name":{"string":"Paper"}, "Owned":{"stringSet":["a","b"]}, "Colour":{"color":{}},
///   "Sessions":{"sessions":[{"time":639000000000000000,"timeKind":"Local","length":1800000000}]},
///   "Last":{"session":{...}}, "Nothing":{"null":null}}}
/// </code>
/// Times and lengths are 100-nanosecond ticks. A float or double that is not finite is written as the text
/// "NaN", "Infinity" or "-Infinity". A reference kind may hold null ({"string":null}). A file holding <c>{}</c>
/// is empty data; an entry of an unknown kind is skipped with a warning; anything else unexpected makes
/// the whole file unreadable. The kinds read back are exactly those of the binary form.
/// </remarks>
public static class JsonSaveFormat
{
    /// <summary>
    /// Write puts these bytes first and Read strips them if present, so a file without them loads
    /// too.
    /// </summary>
    private static readonly byte[] _byteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>The file content for <paramref name="data"/>, compact, with a leading byte-order mark.</summary>
    /// <exception cref="NotSupportedException">A value is of a kind outside <see cref="SavedValueKinds"/>.</exception>
    public static byte[] Write(DataDict data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var buffer = new MemoryStream();
        buffer.Write(_byteOrderMark);
        // The writer buffers its output. Leaving this block disposes and so flushes it, which must
        // happen before ToArray, or the end of the document could be missing from the result.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartObject("_dict");
            foreach (var (key, value) in data.Entries)
            {
                json.WritePropertyName(key);
                json.WriteStartObject();
                WriteValue(json, key, value);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The data in <paramref name="content"/>.</summary>
    /// <exception cref="InvalidDataException">The content is not a save file of this form.</exception>
    /// <exception cref="JsonException">The content is not JSON.</exception>
    public static DataDict Read(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        ReadOnlyMemory<byte> json = content;
        // The JSON parser refuses a leading byte-order mark, so the slice starts behind it: 5
        // bytes holding the mark and {} leave 2 to parse.
        if (content.AsSpan().StartsWith(_byteOrderMark))
            json = json[_byteOrderMark.Length..];
        // Elements are readable only until the document is disposed. The loop below builds
        // complete values, with sets and lists filled at once, so the returned data does not
        // depend on it.
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"the file holds {root.ValueKind}, not an object");
        var data = new DataDict();
        if (!root.TryGetProperty("_dict", out var entries))
            return data;
        // Only an absent "_dict" counts as empty data; {"_dict":null} throws.
        if (entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("\"_dict\" is not an object");
        foreach (var entry in entries.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the value of \"{entry.Name}\" is not a tagged value");
            using var properties = entry.Value.EnumerateObject();
            if (!properties.MoveNext())
                throw new InvalidDataException($"the value of \"{entry.Name}\" has no kind");
            // Taken before the second MoveNext, which moves Current on. For {"int":3} that call
            // returns false and the entry is accepted; for {"int":3,"bool":true} it returns true
            // and the read fails.
            var tagged = properties.Current;
            if (properties.MoveNext())
                throw new InvalidDataException($"the value of \"{entry.Name}\" has more than one kind");
            // False means an unknown tag only. A known tag with an unusable value throws and ends
            // the whole read, so callers get no partial data. An entry left out here is also
            // missing when the returned data is written again.
            if (TryReadValue(tagged.Name, tagged.Value, out var value))
                data.SetData(entry.Name, value);
            else
                Log.Warning($"Saved value \"{entry.Name}\" is of a kind this game does not keep ({tagged.Name}); it is left out.");
        }
        return data;
    }

    /// <summary>
    /// Writes one tagged property into the object Write has already opened; the key serves only the
    /// error message.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            // A null has no runtime type to name, so a null string is saved as {"null":null}, not
            // {"string":null}. Both read back as null.
            case null:
                json.WriteNull("null");
                break;
            case int i:
                json.WriteNumber("int", i);
                break;
            case bool b:
                json.WriteBoolean("bool", b);
                break;
            // JSON has no number for NaN or the infinities, and WriteNumberValue throws on them,
            // hence the text form. The invariant culture matches the one used for parsing.
            case float f:
                json.WritePropertyName("float");
                if (float.IsFinite(f))
                    json.WriteNumberValue(f);
                else
                    json.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                break;
            case double d:
                json.WritePropertyName("double");
                if (double.IsFinite(d))
                    json.WriteNumberValue(d);
                else
                    json.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                break;
            case string s:
                json.WriteString("string", s);
                break;
            case HashSet<string> set:
                json.WriteStartArray("stringSet");
                foreach (var item in set)
                    json.WriteStringValue(item);
                json.WriteEndArray();
                break;
            case List<SessionData> sessions:
                json.WriteStartArray("sessions");
                foreach (var session in sessions)
                    WriteSession(json, session);
                json.WriteEndArray();
                break;
            case SessionData session:
                json.WritePropertyName("session");
                WriteSession(json, session);
                break;
            case SerializedColor:
                json.WriteStartObject("color");
                json.WriteEndObject();
                break;
            // The bytes so far exist only in Write's local buffer, so this exception leaves the
            // caller with no partial content.
            default:
                throw new NotSupportedException($"Saved value \"{key}\" is {SavedValueKinds.Describe(value)}, which the save file cannot hold.");
        }
    }

    /// <summary>
    /// Writes a bare value, so the caller must first open an array or write a property name. Null
    /// can arrive only as a list item, since WriteValue handles a null value earlier.
    /// </summary>
    private static void WriteSession(Utf8JsonWriter json, SessionData? session)
    {
        if (session is null)
        {
            json.WriteNullValue();
            return;
        }
        json.WriteStartObject();
        // Ticks and kind are stored without conversion, so a Local time keeps its clock reading
        // even under another time zone. A length of 1800000000 ticks is 180 seconds.
        json.WriteNumber("time", session.time.Ticks);
        json.WriteString("timeKind", session.time.Kind.ToString());
        json.WriteNumber("length", session.length.Ticks);
        json.WriteEndObject();
    }

    /// <summary>
    /// A true result with a null value is a saved null, not a failure. Tags are case-sensitive:
    /// "Int" is unknown.
    /// </summary>
    private static bool TryReadValue(string kind, JsonElement element, out object? value)
    {
        value = null;
        var isNull = element.ValueKind == JsonValueKind.Null;
        switch (kind)
        {
            case "null":
                if (!isNull)
                    throw new InvalidDataException("a null value holds something");
                return true;
            // Numbers and switches have no null form: {"int":null} throws, as do 3.5 and
            // 3000000000, which exceeds Int32.
            case "int":
                value = element.GetInt32();
                return true;
            case "bool":
                value = element.GetBoolean();
                return true;
            case "float":
                // Quoted text goes through the parser, which restores "NaN" but also accepts
                // ordinary numbers such as "12.5".
                value = element.ValueKind == JsonValueKind.String
                    ? float.Parse(element.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : element.GetSingle();
                return true;
            case "double":
                value = element.ValueKind == JsonValueKind.String
                    ? double.Parse(element.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : element.GetDouble();
                return true;
            case "string":
                value = isNull ? null : element.GetString();
                return true;
            case "stringSet":
                // Null items are kept and repeats collapse: ["a","a",null] gives two items.
                value = isNull ? null : new HashSet<string>(element.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Null ? null! : e.GetString()!));
                return true;
            case "sessions":
                value = isNull ? null : element.EnumerateArray().Select(ReadSession).ToList();
                return true;
            case "session":
                value = ReadSession(element);
                return true;
            case "color":
                if (!isNull && element.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException("a colour is not an object");
                value = isNull ? null : new SerializedColor();
                return true;
            default:
                return false;
        }
    }

    private static SessionData ReadSession(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Null)
            return null!;
        var kind = Enum.Parse<DateTimeKind>(element.GetProperty("timeKind").GetString()!, ignoreCase: false);
        // Enum.Parse also accepts digits, so "7" would yield an undefined kind without this check,
        // while "1" passes as Utc.
        if (!Enum.IsDefined(kind))
            throw new InvalidDataException("a session's time has an unknown kind");
        // The DateTime constructor throws on ticks outside its range, which also ends the read.
        return new SessionData(new DateTime(element.GetProperty("time").GetInt64(), kind), new TimeSpan(element.GetProperty("length").GetInt64()));
    }
}
