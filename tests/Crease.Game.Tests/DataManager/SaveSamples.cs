/*
 * Builds the data that the save tests write and compares what they read back. EveryKind gives a
 * small dictionary with edge cases of the value types, Sessions one of a chosen size, and
 * NestedArrays raw bytes of the binary form nested to a chosen depth. AssertSame walks two
 * dictionaries key by key and picks the comparison by the expected value's type.
 */
using Packs.DataManager;
using Packs.DataManager.BaseDataStorage;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.Game.Tests.DataManager;

/// <summary>Save data holding every kind of value, and a comparison that knows each kind.</summary>
public static class SaveSamples
{
    public static DataDict EveryKind()
    {
        // One instance goes both into the list and under LastSession, so the data has two
        // references to the same object.
        var shared = new SessionData(new DateTime(2026, 3, 4, 20, 30, 0, DateTimeKind.Local), TimeSpan.FromMinutes(3));
        var data = new DataDict();
        data.SetData("LevelIndex", 41);
        data.SetData("Negative", int.MinValue);
        data.SetData("Sound", true);
        data.SetData("Music", false);
        data.SetData("PlayedSeconds", 1234.5f);
        data.SetData("FloatNaN", float.NaN);
        data.SetData("FloatInfinity", float.NegativeInfinity);
        data.SetData("Money", 1000250.125);
        data.SetData("DoubleInfinity", double.PositiveInfinity);
        data.SetData("CurrentThemeId", "paper_blue");
        data.SetData("Empty text", "");
        data.SetData("Unicode ✂ Tiếng Việt", "纸 \"quoted\" \\ \n");
        data.SetData("Nothing", null);
        data.SetData("ListOwnedThemeId", new HashSet<string> { "paper_white", "paper_blue", "" });
        data.SetData("EmptySet", new HashSet<string>());
        // The list covers the three DateTime kinds, a length of 12.3456789 seconds that whole
        // milliseconds could not hold, a zero length and a null element.
        data.SetData("Sessions", new List<SessionData>
        {
            new(new DateTime(2026, 1, 1, 12, 30, 0, DateTimeKind.Local), TimeSpan.FromMinutes(3)),
            shared,
            new(new DateTime(2026, 1, 2, 8, 0, 0, DateTimeKind.Utc), TimeSpan.FromTicks(123456789)),
            new(new DateTime(2026, 1, 3, 8, 0, 0, DateTimeKind.Unspecified), TimeSpan.Zero),
            null!,
        });
        data.SetData("NoSessions", new List<SessionData>());
        data.SetData("LastSession", shared);
        data.SetData("Colour", new SerializedColor());
        return data;
    }

    public static DataDict Sessions(int count, int otherKeys)
    {
        var data = new DataDict();
        var start = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Local);
        var sessions = new List<SessionData>(count);
        // Starts are 97 minutes apart and lengths cycle through 60 to 959 seconds: session 899
        // lasts 959 and session 900 is back at 60.
        for (var i = 0; i < count; i++)
            sessions.Add(new SessionData(start.AddMinutes(i * 97), TimeSpan.FromSeconds(60 + i % 900)));
        data.SetData("Sessions", sessions);
        for (var i = 0; i < otherKeys; i++)
        {
            // The cast on the last arm makes the switch an object, so each value is boxed as its
            // own type: Key0 is int 0, Key1 false, Key2 float 1, Key3 double 0.75 and Key4 a
            // string.
            data.SetData($"Key{i}", (i % 5) switch
            {
                0 => i,
                1 => i % 2 == 0,
                2 => i * 0.5f,
                3 => i * 0.25,
                _ => (object)$"value {i}",
            });
        }
        return data;
    }

    public static void AssertSame(DataDict expected, DataDict actual)
    {
        // Equal key sets, in any order, also ensure that the lookup in the loop finds each key.
        Assert.Equal(expected.Entries.Keys.Order(StringComparer.Ordinal), actual.Entries.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, value) in expected.Entries)
            AssertSameValue(key, value, actual.Entries[key]);
    }

    private static void AssertSameValue(string key, object? expected, object? actual)
    {
        switch (expected)
        {
            case null:
                Assert.Null(actual);
                break;
            case HashSet<string> set:
                Assert.True(set.SetEquals(Assert.IsType<HashSet<string>>(actual)), key);
                break;
            case List<SessionData> list:
                var other = Assert.IsType<List<SessionData>>(actual);
                Assert.Equal(list.Count, other.Count);
                for (var i = 0; i < list.Count; i++)
                    AssertSameSession(list[i], other[i]);
                break;
            case SessionData session:
                AssertSameSession(session, Assert.IsType<SessionData>(actual));
                break;
            case SerializedColor:
                Assert.IsType<SerializedColor>(actual);
                break;
            // Equals treats NaN as equal to NaN, so the NaN entry passes here, where == would
            // fail.
            default:
                Assert.IsType(expected.GetType(), actual);
                Assert.Equal(expected, actual);
                break;
        }
    }

    private static void AssertSameSession(SessionData? expected, SessionData? actual)
    {
        if (expected is null)
        {
            Assert.Null(actual);
            return;
        }
        Assert.NotNull(actual);
        Assert.Equal(expected.time.Ticks, actual.time.Ticks);
        // DateTime equality looks only at ticks, so the kind needs its own check.
        Assert.Equal(expected.time.Kind, actual.time.Kind);
        Assert.Equal(expected.length, actual.length);
    }

    /// <summary>A save in the binary form whose dictionary's "_dict" is an object array holding an object array holding ... down to <paramref name="depth"/>.</summary>
    public static byte[] NestedArrays(int depth)
    {
        // The casts decide the layout: a (byte) writes one byte, a plain number four.
        var writer = new BinaryWriter(new MemoryStream());
        writer.Write((byte)0);
        writer.Write(1);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);
        writer.Write((byte)12);
        writer.Write(2);
        writer.Write("Game");
        writer.Write((byte)5);
        writer.Write(1);
        writer.Write("Packs.DataManager.BaseDataStorage.DataDict");
        writer.Write(1);
        writer.Write("_dict");
        writer.Write((byte)2);
        writer.Write(2);
        // Each pass opens an array of one item with its own id, 10 + i, clear of the ids 1 and 2
        // used above; the next array is that item, and the null after the loop ends the innermost.
        // Depth 3 gives ids 10, 11 and 12, and depth 0 makes "_dict" itself null.
        for (var i = 0; i < depth; i++)
        {
            writer.Write((byte)0x10);
            writer.Write(10 + i);
            writer.Write(1);
        }
        writer.Write((byte)0x0A);
        writer.Write((byte)0x0B);
        return ((MemoryStream)writer.BaseStream).ToArray();
    }
}
