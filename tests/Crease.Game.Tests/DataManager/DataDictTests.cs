/*
 * Checks the rules of DataDict, the key-to-value store behind the saved data, by calling it
 * directly inside a headless run. Values are set, read and deleted through typed calls, and
 * Entries is read where a test must see what is really stored without a typed read in between.
 * Refusals show up as lines in the log of _run rather than as exceptions, so many tests assert on
 * both the returned value and the log.
 */
using Crease.Engine;
using Packs.DataManager.BaseDataStorage;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.Game.Tests.DataManager;

public sealed class DataDictTests : IDisposable
{
    private readonly EngineRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_miss_stores_the_default_and_a_hit_returns_the_stored_value()
    {
        var data = new DataDict();

        Assert.Equal(5, data.GetData("X", 5));
        // The second read passes 9 but expects 5, which proves the earlier miss stored its default
        // and did not merely return it.
        Assert.Equal(5, data.GetData("X", 9));
        data.SetData("X", 1);
        Assert.Equal(1, data.GetData("X", 9));
        data.DeleteData("X");
        data.DeleteData("never there");
        Assert.False(data.ContainsKey("X"));
    }

    /// <summary>
    /// Each stored value is paired with the name the log line must give it; generic kinds appear as
    /// "HashSet&lt;String&gt;", not in the runtime's backtick form.
    /// </summary>
    public static TheoryData<object, string> OtherKinds => new()
    {
        { 1, "Int32" },
        { 1.0, "Double" },
        { true, "Boolean" },
        { "1", "String" },
        { new HashSet<string>(), "HashSet<String>" },
        { new List<SessionData>(), "List<SessionData>" },
    };

    [Theory]
    [MemberData(nameof(OtherKinds))]
    public void A_value_of_another_kind_is_not_converted(object stored, string kind)
    {
        var data = new DataDict();
        data.SetData("X", stored);

        // The read asks for a float while another kind is stored. Even int 1 and double 1.0 must
        // give the default 2.5 instead of being converted.
        Assert.Equal(2.5f, data.GetData("X", 2.5f));
        Assert.Same(stored, data.Entries["X"]);
        Assert.Equal([$"Saved value \"X\" is {kind}, not Single; the default is used and the stored value kept."], _run.Logs.Messages);
        Assert.Equal(LogLevel.Error, Assert.Single(_run.Logs.Entries).Level);
    }

    [Fact]
    public void An_empty_reference_under_a_key_reads_as_empty_for_reference_kinds_only()
    {
        var data = new DataDict();
        data.SetData("X", null);

        // The key exists with null in it, so a reference kind gets null back and not its default,
        // and nothing is logged.
        Assert.Null(data.GetData<string>("X", "default"));
        Assert.Null(data.GetData<HashSet<string>>("X", ["a"]));
        Assert.Empty(_run.Logs.Entries);
        // An int can't be null, so the same entry counts as a kind mismatch here: default 3 and
        // one log line.
        Assert.Equal(3, data.GetData("X", 3));
        Assert.Single(_run.Logs.Entries);
    }

    [Fact]
    public void Kinds_that_cannot_be_saved_are_refused_without_touching_the_stored_value()
    {
        var data = new DataDict();
        data.SetData("X", 1);

        data.SetData("X", 5L);
        // A miss normally stores its default, but a long isn't a saved kind, so 7 is returned and
        // "Y" stays absent.
        Assert.Equal(7L, data.GetData("Y", 7L));

        Assert.Equal(1, data.Entries["X"]);
        Assert.False(data.ContainsKey("Y"));
        Assert.Equal(
        [
            "Saved value \"X\" cannot be kept: Int64 is not a saved kind.",
            "Saved value \"Y\" cannot be kept: Int64 is not a saved kind.",
        ], _run.Logs.Messages);
    }

    [Fact]
    public void Missing_keys_are_errors_not_exceptions()
    {
        var data = new DataDict();

        Assert.Equal(4, data.GetData(null!, 4));
        data.SetData(null!, 1);
        data.DeleteData(null!);

        Assert.Equal(0, data.Count);
        // Three calls use a null key, yet two error lines are expected, so one of them stays quiet
        // at error level.
        Assert.Equal(2, _run.Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_plain_value_written_again_and_again_reuses_its_box_and_never_changes_a_box_someone_else_holds()
    {
        var data = new DataDict();
        // Two writes come before the measurement so that one-time costs, such as adding the key,
        // stay out of it.
        data.SetData("Seconds", 1f);
        data.SetData("Seconds", 2f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 3; i <= 100; i++)
            data.SetData("Seconds", (float)i);
        // The loop makes 98 writes, from 3 to 100. Boxing even one of those floats would make this
        // difference non-zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100f, data.GetData("Seconds", 0f));

        // A box the caller made, or was handed, is theirs: the next write puts a new one in its place.
        object given = 5f;
        data.SetData("Given", given);
        data.SetData("Given", 6f);
        // Reading as object hands out the stored box itself. The write of 101 must therefore use a
        // new box, or handedOut would change from 100 under its holder.
        var handedOut = data.GetData<object?>("Seconds", null);
        data.SetData("Seconds", 101f);
        Assert.Equal((5f, 100f), ((float)given, (float)handedOut!));
        Assert.Equal((6f, 101f), (data.GetData("Given", 0f), data.GetData("Seconds", 0f)));

        // Another kind, a delete or an untyped write under the key ends the reuse without a mix-up.
        data.SetData("Seconds", 7);
        // An int now sits where a float box was being reused; a stale float box would make this
        // read a mismatch and return 0.
        Assert.Equal(7, data.GetData("Seconds", 0));
        data.DeleteData("Seconds");
        data.SetData("Seconds", 8f);
        data.SetData("Seconds", 9f);
        Assert.Equal(9f, data.GetData("Seconds", 0f));
        Assert.Equal(9f, (float)data.Entries["Seconds"]!);
    }
}
