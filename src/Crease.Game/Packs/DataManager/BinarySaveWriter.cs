/*
 * Turns the in-memory save dictionary into the bytes of one MS-NRBF message, building them in
 * memory and returning an array. Write makes a fresh GraphWriter for each message. That writer
 * emits the fixed opening records under reserved ids, then the key/value pairs. Plain values and
 * strings go inline. Sets, lists, sessions and colours become references to numbered objects
 * placed in a queue. The queue is drained last, and writing one object may add more. Member values
 * carry no names in the output, so they must be written in exactly the order in which the class
 * header declares its members.
 */
using System.Text;
using Packs.DataManager.BaseDataStorage;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Packs.DataManager;

/// <summary>Writes a <see cref="DataDict"/> as one MS-NRBF message, record for record as a standard binary formatter writes that graph.</summary>
/// <remarks>
/// Layout: header; the game's library (and the hash set's library when a set is present); the root class
/// "Packs.DataManager.BaseDataStorage.DataDict" with its one member "_dict"; the dictionary with "Version",
/// "Comparer", "HashSize" and, when it has entries, "KeyValuePairs"; the shared string comparer; the pair
/// array with every key and primitive or text value inline; then the referenced objects (sets, lists of
/// sessions, sessions, colours, arrays) in the order they were first referenced, each written once; the end
/// record. Runtime types carry their classic library names, so the stock formatter reads the file too.
/// </remarks>
public static class BinarySaveWriter
{
    /// <summary>
    /// The class names are literals written into the file, so renaming a C# type does not change
    /// them. The "+" separates a nested class from the type around it.
    /// </summary>
    internal const string DataDictClass = "Packs.DataManager.BaseDataStorage.DataDict";
    internal const string SessionDataClass = "Packs.NotificationManager.NotificationDailySchedule+SessionData";
    internal const string SerializedColorClass = "Packs.DataManager.SerializedColor";

    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string SetLibrary = "System.Core, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    /// <summary>
    /// The argument names bring their own brackets, so inserting them in a generic name gives the
    /// nested form "Dictionary`2[[System.String, mscorlib, ...],[System.Object, mscorlib, ...]]".
    /// </summary>
    private const string StringType = "[System.String, " + CoreLibrary + "]";
    private const string ObjectType = "[System.Object, " + CoreLibrary + "]";
    private const string DictionaryClass = "System.Collections.Generic.Dictionary`2[" + StringType + "," + ObjectType + "]";
    private const string ComparerClass = "System.Collections.Generic.GenericEqualityComparer`1[" + StringType + "]";
    private const string PairClass = "System.Collections.Generic.KeyValuePair`2[" + StringType + "," + ObjectType + "]";
    private const string HashSetClass = "System.Collections.Generic.HashSet`1[" + StringType + "]";

    /// <summary>
    /// Libraries and fixed objects share the numbers 1 to 6 without overlap. Fixed ids let a record
    /// refer to the dictionary, comparer or pair array before that record is written. 3 stays
    /// reserved even when no set is saved.
    /// </summary>
    private const int GameLibraryId = 2;
    private const int SetLibraryId = 3;
    private const int RootId = 1;
    private const int DictionaryId = 4;
    private const int ComparerId = 5;
    private const int PairArrayId = 6;

    /// <summary>
    /// The tag byte that opens each record. These numbers belong to the file format and are written
    /// as they stand, so they cannot be renumbered.
    /// </summary>
    private enum Record : byte
    {
        Header = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberPrimitiveTyped = 8,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ArraySingleString = 17,
    }

    /// <summary>
    /// Declares a member's type in a class header and decides what extra information follows: a
    /// primitive code for Primitive, a class name for SystemClass, a class name and library id for
    /// Class, nothing for the others.
    /// </summary>
    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Object = 2,
        SystemClass = 3,
        Class = 4,
        StringArray = 6,
    }

    private enum Primitive : byte
    {
        Boolean = 1,
        Double = 6,
        Int32 = 8,
        Single = 11,
        TimeSpan = 12,
        DateTime = 13,
    }

    /// <summary>The file content for <paramref name="data"/>.</summary>
    /// <exception cref="NotSupportedException">A value is of a kind outside <see cref="SavedValueKinds"/>.</exception>
    public static byte[] Write(DataDict data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The size is only a starting guess of 48 bytes per entry; the stream grows when long
        // strings or session lists need more.
        var buffer = new MemoryStream(256 + data.Count * 48);
        // Disposing the writer flushes it before the bytes are copied out, and leaveOpen keeps the
        // stream itself open past that point. If a value is refused midway, the exception leaves
        // with the partial buffer and the caller gets no bytes.
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
            new GraphWriter(writer).WriteMessage(data);
        return buffer.ToArray();
    }

    /// <summary>
    /// Holds the numbering and queue of a single message, so an instance serves one WriteMessage
    /// call; a second would continue with used ids and point at class definitions from the first.
    /// </summary>
    private sealed class GraphWriter(BinaryWriter output)
    {
        /// <summary>
        /// Compares by reference, so one object stored under two keys is written once and shared,
        /// while two separate objects with equal content each keep their own record.
        /// </summary>
        private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        private readonly Queue<object> _pending = new();
        /// <summary>
        /// Maps a type to the id of the first object written with its full class definition; later
        /// objects of that type name this id instead of repeating the members.
        /// </summary>
        private readonly Dictionary<Type, int> _metadata = [];
        /// <summary>
        /// Starts at 7, just after the reserved ids. Inline strings and queued objects draw from
        /// this same counter.
        /// </summary>
        private int _nextId = PairArrayId + 1;
        private int _nextValueTypeId = -1;

        public void WriteMessage(DataDict data)
        {
            // The header names the root object, then the header id -1 and format version 1.0.
            output.Write((byte)Record.Header);
            output.Write(RootId);
            output.Write(-1);
            output.Write(1);
            output.Write(0);
            WriteLibrary(GameLibraryId, typeof(DataDict).Assembly.FullName!);
            // Only a set's class header refers to this library. Looking at the top-level values is
            // enough, because sets are accepted only there. The record has to come before the
            // class that uses it.
            if (data.Entries.Values.Any(v => v is HashSet<string>))
                WriteLibrary(SetLibraryId, SetLibrary);

            WriteClassHeader(Record.ClassWithMembersAndTypes, RootId, DataDictClass, [("_dict", BinaryType.SystemClass, DictionaryClass)], GameLibraryId);
            // The value of "_dict", pointing forward to the dictionary record that comes next.
            WriteReference(DictionaryId);
            WriteDictionary(data);
            // The comparer has no members, so its header is the whole object. The dictionary and
            // every set refer to this one record.
            WriteClassHeader(Record.SystemClassWithMembersAndTypes, ComparerId, ComparerClass, [], null);
            // Must use the same condition as the "KeyValuePairs" member in WriteDictionary, or the
            // file would hold a reference to a missing array or an array nobody refers to.
            if (data.Count > 0)
                WritePairs(data);
            // Writing an object can queue others: a list queues its item array, and the array
            // queues its sessions. The loop therefore runs until nothing new appears.
            while (_pending.Count > 0)
                WriteObject(_pending.Dequeue());
            output.Write((byte)Record.MessageEnd);
        }

        private void WriteLibrary(int id, string name)
        {
            output.Write((byte)Record.BinaryLibrary);
            output.Write(id);
            output.Write(name);
        }

        private void WriteDictionary(DataDict data)
        {
            var members = new List<(string, BinaryType, object?)>
            {
                ("Version", BinaryType.Primitive, Primitive.Int32),
                ("Comparer", BinaryType.SystemClass, ComparerClass),
                ("HashSize", BinaryType.Primitive, Primitive.Int32),
            };
            if (data.Count > 0)
                members.Add(("KeyValuePairs", BinaryType.SystemClass, PairClass + "[]"));
            WriteClassHeader(Record.SystemClassWithMembersAndTypes, DictionaryId, DictionaryClass, members, null);
            // Values in member order. With 10 entries: version 10, a reference to id 5, hash size
            // 11, a reference to id 6. With none: version 0, the comparer reference and hash size
            // 0.
            output.Write(data.Count);
            WriteReference(ComparerId);
            output.Write(data.Count == 0 ? 0 : PrimeAtLeast(data.Count));
            if (data.Count > 0)
                WriteReference(PairArrayId);
        }

        private void WritePairs(DataDict data)
        {
            output.Write((byte)Record.BinaryArray);
            output.Write(PairArrayId);
            // Array shape 0 is a plain single-dimension array, followed by its rank of 1, its
            // length and its element type.
            output.Write((byte)0);
            output.Write(1);
            output.Write(data.Count);
            output.Write((byte)BinaryType.SystemClass);
            output.Write(PairClass);
            var first = 0;
            foreach (var (key, value) in data.Entries)
            {
                // Pairs are structs written inside the array, so they take negative ids counting
                // down. The first is -1 and carries the member list; the next is written as -2
                // pointing back to -1. No id is ever 0, which lets "first" use 0 for "none yet".
                var id = _nextValueTypeId--;
                if (first == 0)
                {
                    first = id;
                    WriteClassHeader(Record.SystemClassWithMembersAndTypes, id, PairClass,
                        [("key", BinaryType.String, null), ("value", BinaryType.Object, null)], null);
                }
                else
                {
                    WriteClassWithId(id, first);
                }
                WriteString(key);
                WriteUntyped(key, value);
            }
        }

        /// <summary>
        /// Writes a value whose member is declared as Object, so each form must state its own type.
        /// The key serves only the error message.
        /// </summary>
        private void WriteUntyped(string key, object? value)
        {
            switch (value)
            {
                case null:
                    output.Write((byte)Record.ObjectNull);
                    break;
                case int i:
                    WritePrimitiveTyped(Primitive.Int32);
                    output.Write(i);
                    break;
                case bool b:
                    WritePrimitiveTyped(Primitive.Boolean);
                    output.Write(b);
                    break;
                case float f:
                    WritePrimitiveTyped(Primitive.Single);
                    output.Write(f);
                    break;
                case double d:
                    WritePrimitiveTyped(Primitive.Double);
                    output.Write(d);
                    break;
                case string s:
                    WriteString(s);
                    break;
                case HashSet<string> or List<SessionData> or SessionData or SerializedColor:
                    WriteReferenceTo(value);
                    break;
                default:
                    throw new NotSupportedException($"Saved value \"{key}\" is {SavedValueKinds.Describe(value)}, which the save file cannot hold.");
            }
        }

        private void WritePrimitiveTyped(Primitive type)
        {
            output.Write((byte)Record.MemberPrimitiveTyped);
            output.Write((byte)type);
        }

        /// <summary>
        /// Each call takes a new id, so equal strings are written again rather than shared.
        /// BinaryWriter puts the UTF-8 byte length before the text, which is the string form the
        /// format expects.
        /// </summary>
        private void WriteString(string? text)
        {
            if (text is null)
            {
                output.Write((byte)Record.ObjectNull);
                return;
            }
            output.Write((byte)Record.BinaryObjectString);
            output.Write(_nextId++);
            output.Write(text);
        }

        /// <summary>
        /// The id is given at first reference, before the object has a record. Registering and
        /// queueing happen together, so an object enters the queue once however often it is
        /// referenced.
        /// </summary>
        private void WriteReferenceTo(object value)
        {
            if (!_ids.TryGetValue(value, out var id))
            {
                id = _nextId++;
                _ids.Add(value, id);
                _pending.Enqueue(value);
            }
            WriteReference(id);
        }

        private void WriteReference(int id)
        {
            output.Write((byte)Record.MemberReference);
            output.Write(id);
        }

        private void WriteObject(object value)
        {
            // Always found, because WriteReferenceTo is the only place that queues objects and it
            // registers the id first.
            var id = _ids[value];
            switch (value)
            {
                case HashSet<string> set:
                    WriteSet(id, set);
                    break;
                case List<SessionData> list:
                    WriteSessionList(id, list);
                    break;
                case SessionData session:
                    if (StartClass(id, typeof(SessionData)))
                    {
                        WriteClassHeader(Record.ClassWithMembersAndTypes, id, SessionDataClass,
                            [("time", BinaryType.Primitive, Primitive.DateTime), ("length", BinaryType.Primitive, Primitive.TimeSpan)], GameLibraryId);
                    }
                    // Ticks stay below 2^62, leaving the top two bits free for the kind. A UTC
                    // time (kind 1) sets bit 62, a local one (kind 2) sets bit 63, and an
                    // unspecified one leaves both clear.
                    output.Write(session.time.Ticks | ((long)session.time.Kind << 62));
                    output.Write(session.length.Ticks);
                    break;
                // The class is declared without members, so a colour's record ends with its header
                // or back-pointer and no values follow.
                case SerializedColor:
                    if (StartClass(id, typeof(SerializedColor)))
                        WriteClassHeader(Record.ClassWithMembersAndTypes, id, SerializedColorClass, [], GameLibraryId);
                    break;
                case SetElements elements:
                    output.Write((byte)Record.ArraySingleString);
                    output.Write(id);
                    output.Write(elements.Items.Length);
                    foreach (var item in elements.Items)
                        WriteString(item);
                    break;
                case SessionItems items:
                    WriteSessionItems(id, items.Items);
                    break;
            }
        }

        private void WriteSet(int id, HashSet<string> set)
        {
            if (StartClass(id, typeof(HashSet<string>)))
            {
                var members = new List<(string, BinaryType, object?)>
                {
                    ("Version", BinaryType.Primitive, Primitive.Int32),
                    ("Comparer", BinaryType.SystemClass, ComparerClass),
                    ("Capacity", BinaryType.Primitive, Primitive.Int32),
                    ("Elements", BinaryType.StringArray, null),
                };
                WriteClassHeader(Record.ClassWithMembersAndTypes, id, HashSetClass, members, SetLibraryId);
            }
            // Count serves as both version and capacity. An empty set writes a null record in
            // place of its element array, so no array is queued for it.
            output.Write(set.Count);
            WriteReference(ComparerId);
            output.Write(set.Count);
            if (set.Count == 0)
                output.Write((byte)Record.ObjectNull);
            else
                WriteReferenceTo(new SetElements([.. set]));
        }

        private void WriteSessionList(int id, List<SessionData> list)
        {
            if (StartClass(id, typeof(List<SessionData>)))
            {
                // The generic argument needs the full assembly name inside the class name, whereas
                // the "_items" member can point to the library record by its id.
                var listClass = $"System.Collections.Generic.List`1[[{SessionDataClass}, {typeof(SessionData).Assembly.FullName}]]";
                var members = new List<(string, BinaryType, object?)>
                {
                    ("_items", BinaryType.Class, (SessionDataClass + "[]", GameLibraryId)),
                    ("_size", BinaryType.Primitive, Primitive.Int32),
                    ("_version", BinaryType.Primitive, Primitive.Int32),
                };
                WriteClassHeader(Record.SystemClassWithMembersAndTypes, id, listClass, members, null);
            }
            // The array is copied at exactly Count items, so spare list capacity never reaches the
            // file and "_size" equals the array's length.
            WriteReferenceTo(new SessionItems([.. list]));
            output.Write(list.Count);
            output.Write(0);
        }

        private void WriteSessionItems(int id, SessionData?[] items)
        {
            output.Write((byte)Record.BinaryArray);
            output.Write(id);
            output.Write((byte)0);
            output.Write(1);
            output.Write(items.Length);
            output.Write((byte)BinaryType.Class);
            output.Write(SessionDataClass);
            output.Write(GameLibraryId);
            // Sessions are referenced rather than written inline. A list of a, null, a gives a
            // reference, a null record and the same reference again, with a queued once.
            foreach (var item in items)
            {
                if (item is null)
                    output.Write((byte)Record.ObjectNull);
                else
                    WriteReferenceTo(item);
            }
        }

        /// <summary>True for the first object of its class, whose record carries the member list; later ones point back to it.</summary>
        private bool StartClass(int id, Type type)
        {
            // When this returns false the record's opening is already written and the caller adds
            // only the values. When it returns true the caller must write the full class header
            // under this same id next, since later objects will point to it.
            if (_metadata.TryGetValue(type, out var metadataId))
            {
                WriteClassWithId(id, metadataId);
                return false;
            }
            _metadata.Add(type, id);
            return true;
        }

        private void WriteClassWithId(int id, int metadataId)
        {
            output.Write((byte)Record.ClassWithId);
            output.Write(id);
            output.Write(metadataId);
        }

        /// <summary>
        /// A library id belongs with ClassWithMembersAndTypes; the system class record takes null,
        /// as its classes come from the core library.
        /// </summary>
        private void WriteClassHeader(Record record, int id, string className, IReadOnlyList<(string Name, BinaryType Type, object? Info)> members, int? libraryId)
        {
            output.Write((byte)record);
            output.Write(id);
            output.Write(className);
            output.Write(members.Count);
            foreach (var member in members)
                output.Write(member.Name);
            foreach (var member in members)
                output.Write((byte)member.Type);
            // The format wants all names, then all types, then all extra information, hence three
            // passes. Members with null info match no case and add nothing.
            foreach (var member in members)
            {
                switch (member.Info)
                {
                    case Primitive primitive:
                        output.Write((byte)primitive);
                        break;
                    case string systemClass:
                        output.Write(systemClass);
                        break;
                    case (string name, int classLibrary):
                        output.Write(name);
                        output.Write(classLibrary);
                        break;
                }
            }
            if (libraryId is { } library)
                output.Write(library);
        }
    }

    /// <summary>
    /// Finds the smallest odd prime not below count by trial division. For 8, it starts at 9,
    /// rejects it as divisible by 3, and returns 11; for 1 or 2 it returns 3.
    /// </summary>
    private static int PrimeAtLeast(int count)
    {
        for (var candidate = Math.Max(3, count | 1); ; candidate += 2)
        {
            var prime = true;
            // The long cast keeps the square from overflowing when the candidate is close to the
            // largest int.
            for (var divisor = 3; (long)divisor * divisor <= candidate; divisor += 2)
            {
                if (candidate % divisor == 0)
                {
                    prime = false;
                    break;
                }
            }
            if (prime)
                return candidate;
        }
    }

    /// <summary>
    /// Wraps the copied array so that WriteObject can recognise it by type. Each wrapper is a new
    /// object and so gets its own id.
    /// </summary>
    private sealed record SetElements(string?[] Items);

    /// <summary>
    /// Does the same for a list's sessions; its elements may be null, which WriteSessionItems
    /// writes as null records.
    /// </summary>
    private sealed record SessionItems(SessionData?[] Items);
}
