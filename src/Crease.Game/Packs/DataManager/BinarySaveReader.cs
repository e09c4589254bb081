using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.InteropServices;
using Packs.DataManager.BaseDataStorage;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Packs.DataManager;

/// <summary>Reads the binary save file: one MS-NRBF message whose root is a <see cref="DataDict"/>, decoded without creating any type by name.</summary>
/// <remarks>
/// Classes are matched by their names alone, whatever library a record names, so files written by the
/// stock formatter (older or current runtime library names, any name for the game's library) read alike.
/// Bytes after the end record are ignored. A value of a kind the game does not keep is skipped with a
/// warning and the rest of the file still loads; anything else unexpected makes the whole file unreadable.
/// </remarks>
public static class BinarySaveReader
{
    private static readonly PayloadOptions _options = new();

    /// <summary>The data in <paramref name="content"/>.</summary>
    /// <exception cref="InvalidDataException">The content is not a save file of this form.</exception>
    /// <remarks>Other exceptions from the decoder mean the same: damaged content.</remarks>
    public static DataDict Read(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (content.Length == 0)
            throw new InvalidDataException("the file is empty");
        using var hold = CollectionHold.For(content.Length);
        using var stream = new MemoryStream(content, writable: false);
        var root = NrbfDecoder.Decode(stream, _options, leaveOpen: true);
        return new GraphReader(MaxArrayLength(content.Length)).ReadRoot(root);
    }

    /// <summary>Longest array a file of <paramref name="contentLength"/> bytes may claim; runs of empty entries cost the writer almost nothing, so this bounds what a reader allocates.</summary>
    private static int MaxArrayLength(int contentLength) => (int)Math.Min(Array.MaxLength, 2L * contentLength + 16);

    private sealed class GraphReader(int maxArrayLength)
    {
        private readonly Dictionary<SerializationRecordId, object> _objects = [];

        public DataDict ReadRoot(SerializationRecord root)
        {
            if (root is not ClassRecord rootClass || rootClass.TypeName.FullName != BinarySaveWriter.DataDictClass)
                throw Damaged($"the root is {root.TypeName.FullName}, not a DataDict");
            if (Member(rootClass, "_dict") is not ClassRecord dictionary
                || !IsGeneric(dictionary.TypeName, "System.Collections.Generic.Dictionary`2", "System.String", "System.Object"))
                throw Damaged("\"_dict\" is not a dictionary of texts to values");

            var data = new DataDict();
            // The dictionary writes its entries exactly when it has buckets: a size without entries, or entries
            // without a size, is a damaged file that would otherwise read as a save with nothing in it.
            var hashSize = Member(dictionary, "HashSize") as int? ?? throw Damaged("the dictionary's size is not an integer");
            if (hashSize < 0)
                throw Damaged($"the dictionary claims a size of {hashSize}");
            if (!dictionary.HasMember("KeyValuePairs"))
                return hashSize == 0 ? data : throw Damaged($"the dictionary has a size of {hashSize} but no entries");
            if (hashSize == 0)
                throw Damaged("the dictionary has entries but no size");
            var pairs = Member(dictionary, "KeyValuePairs") switch
            {
                null => throw Damaged("the dictionary's entries are missing"),
                SZArrayRecord<SerializationRecord> array => Items(array),
                _ => throw Damaged("\"KeyValuePairs\" is not an array"),
            };
            foreach (var pair in pairs)
            {
                if (pair is not ClassRecord entry || !IsGeneric(entry.TypeName, "System.Collections.Generic.KeyValuePair`2", "System.String", "System.Object"))
                    throw Damaged("an entry of \"KeyValuePairs\" is not a key/value pair");
                if (Member(entry, "key") is not string key)
                    throw Damaged("a key is not a text");
                if (TryMapValue(Member(entry, "value"), out var value))
                    data.SetData(key, value);
                else
                    Log.Warning($"Saved value \"{key}\" is of a kind this game does not keep ({Describe(Member(entry, "value"))}); it is left out.");
            }
            return data;
        }

        private bool TryMapValue(object? raw, out object? value)
        {
            value = raw;
            switch (raw)
            {
                case null or int or bool or float or double or string:
                    return true;
                case ClassRecord record:
                    if (_objects.TryGetValue(record.Id, out var known))
                    {
                        value = known;
                        return true;
                    }
                    value = record switch
                    {
                        _ when IsGeneric(record.TypeName, "System.Collections.Generic.HashSet`1", "System.String") => ReadSet(record),
                        _ when IsGeneric(record.TypeName, "System.Collections.Generic.List`1", BinarySaveWriter.SessionDataClass) => ReadSessionList(record),
                        _ when record.TypeName.FullName == BinarySaveWriter.SessionDataClass => ReadSession(record),
                        _ when record.TypeName.FullName == BinarySaveWriter.SerializedColorClass => Remember(record, new SerializedColor()),
                        _ => null,
                    };
                    return value is not null;
                default:
                    return false;
            }
        }

        private HashSet<string> ReadSet(ClassRecord record)
        {
            var set = Remember(record, new HashSet<string>());
            if (!record.HasMember("Elements"))
                return set;
            switch (Member(record, "Elements"))
            {
                case null:
                    break;
                case SZArrayRecord<string> elements:
                    CheckLength(elements.Length);
                    foreach (var element in elements.GetArray())
                        set.Add(element!);
                    break;
                default:
                    throw Damaged("the elements of a set are not texts");
            }
            return set;
        }

        private List<SessionData> ReadSessionList(ClassRecord record)
        {
            if (Member(record, "_items") is not SZArrayRecord<SerializationRecord> itemsRecord)
                throw Damaged("the items of a session list are not an array");
            var items = Items(itemsRecord);
            var size = Member(record, "_size") as int? ?? throw Damaged("the size of a session list is not an integer");
            if (size < 0 || size > items.Length)
                throw Damaged($"a session list claims {size} of {items.Length} items");
            var list = Remember(record, new List<SessionData>(size));
            _objects.EnsureCapacity(_objects.Count + size + 1);
            for (var i = 0; i < size; i++)
            {
                list.Add(items[i] switch
                {
                    null => null!,
                    ClassRecord session when session.TypeName.FullName == BinarySaveWriter.SessionDataClass => ReadSession(session),
                    _ => throw Damaged("a session list holds something other than sessions"),
                });
            }
            return list;
        }

        private SessionData ReadSession(ClassRecord record)
        {
            // One look-up for both cases: a session met again (the same record in two places) is the same object.
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_objects, record.Id, out _);
            return (SessionData)(slot ??= new SessionData(record.GetDateTime("time"), record.GetTimeSpan("length")));
        }

        private SerializationRecord?[] Items(SZArrayRecord<SerializationRecord> array)
        {
            CheckLength(array.Length);
            return array.GetArray();
        }

        private void CheckLength(int length)
        {
            if (length > maxArrayLength)
                throw Damaged($"an array claims {length} items");
        }

        private T Remember<T>(ClassRecord record, T value) where T : class
        {
            _objects[record.Id] = value;
            return value;
        }
    }

    private static object? Member(ClassRecord record, string name)
        => record.HasMember(name) ? record.GetRawValue(name) : throw Damaged($"{record.TypeName.Name} has no member \"{name}\"");

    private static bool IsGeneric(TypeName type, string definition, params string[] arguments)
    {
        if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != definition)
            return false;
        var actual = type.GetGenericArguments();
        if (actual.Length != arguments.Length)
            return false;
        for (var i = 0; i < arguments.Length; i++)
        {
            if (actual[i].FullName != arguments[i])
                return false;
        }
        return true;
    }

    private static string Describe(object? raw) => raw switch
    {
        SerializationRecord record => record.TypeName.FullName,
        null => "null",
        _ => raw.GetType().Name,
    };

    private static InvalidDataException Damaged(string reason) => new(reason);
}
