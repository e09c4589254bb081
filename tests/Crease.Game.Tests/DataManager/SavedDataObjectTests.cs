/*
 * Checks the saved-value assets against an in-memory RecordingStorage: what they return, what they
 * store and whom they tell. Saved creates an asset bound to the shared _storage; a test then works
 * through the asset and looks at Calls for the order of storage calls, at Data for the stored
 * value and at _run.Logs for messages. Writing to _storage.Data directly plays the part of a file
 * that already holds a value.
 */
using Crease.Engine;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.Game.Tests.DataManager;

public sealed class SavedDataObjectTests : IDisposable
{
    private readonly EngineRun _run = new();
    private readonly RecordingStorage _storage = SharedAsset.Create<RecordingStorage>("Storage");

    public void Dispose() => _run.Dispose();

    private T Saved<T>(string name, string key = "", Action<T>? configure = null) where T : SharedAsset, new()
        => SharedAsset.Create<T>(name, asset =>
        {
            // T is known only as a SharedAsset, so the two members are bound at run time; a type
            // that lacks them fails here and not in the compiler. configure comes last and can
            // override both.
            dynamic saved = asset;
            saved.sourceData = new InterfaceObject<IDataStorage>(_storage);
            saved.dataKey = key;
            configure?.Invoke(asset);
        });

    /// <summary>
    /// No SetData shows in Calls: the default is stored by GetData itself, which is why the direct
    /// read finds 7 and not its own default of -1.
    /// </summary>
    [Fact]
    public void Reading_a_key_never_written_returns_the_default_and_stores_it()
    {
        var level = Saved<SavedDataIntObject>("Level", "LevelIndex", o => o.defaultValue = 7);

        Assert.Equal(7, level.Value);
        Assert.Equal(7, _storage.Data.GetData("LevelIndex", -1));
        Assert.Equal(["GetData(LevelIndex)"], _storage.Calls);
    }

    [Fact]
    public void An_empty_key_stores_under_the_asset_name_and_assets_of_one_name_share_it()
    {
        var first = Saved<SavedDataBoolObject>("Sound");
        var second = Saved<SavedDataBoolObject>("Sound");

        first.Value = true;

        Assert.Equal("Sound", first.DataKey);
        // The second asset asks the storage at the time of the call, so it sees the first one's
        // write.
        Assert.True(second.Value);
        Assert.Equal(["SetData(Sound)", "GetData(Sound)"], _storage.Calls);
    }

    [Fact]
    public void A_write_stores_then_tells_OnDataChanged_then_OnDataObjectChanged_even_when_unchanged()
    {
        var music = Saved<SavedDataBoolObject>("Music");
        var heard = new List<string>();
        // Subscribed in the reverse of the expected order, so the result can't come from the order
        // of subscribing. Calls[^1] shows that the value was already stored when the event came.
        music.OnDataObjectChanged += () => heard.Add($"object after {_storage.Calls[^1]}");
        music.OnDataChanged += v => heard.Add($"value {v}");

        music.Value = false;
        music.Value = false;

        Assert.Equal(["value False", "object after SetData(Music)", "value False", "object after SetData(Music)"], heard);
    }

    [Fact]
    public void Removed_callbacks_are_not_told_and_removing_an_unknown_one_does_nothing()
    {
        var level = Saved<SavedDataIntObject>("Level");
        var count = 0;
        void Counter() => count++;
        level.OnDataObjectChanged += Counter;
        level.OnDataObjectChanged -= Counter;
        level.OnDataObjectChanged -= Counter;

        level.Value = 1;

        Assert.Equal(0, count);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_and_the_others_still_hear_the_write()
    {
        var level = Saved<SavedDataIntObject>("Level");
        var heard = 0;
        // OnDataChanged is told first, so the exception comes before the other event has had its
        // turn.
        level.OnDataChanged += _ => throw new InvalidOperationException("boom");
        level.OnDataObjectChanged += () => heard++;

        level.Value = 3;

        Assert.Equal(1, heard);
        Assert.Equal(3, level.Value);
        Assert.Contains(_run.Logs.Messages, m => m.StartsWith("A subscriber of saved value \"Level\" failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Operations_read_modify_write_and_notify_once()
    {
        var level = Saved<SavedDataIntObject>("Level");
        var sound = Saved<SavedDataBoolObject>("Sound", configure: o => o.defaultValue = true);
        var speed = Saved<SavedDataFloatObject>("Speed", configure: o => o.defaultValue = 1.5f);
        var writes = 0;
        level.OnDataObjectChanged += () => writes++;
        sound.OnDataObjectChanged += () => writes++;
        speed.OnDataObjectChanged += () => writes++;

        level.Value = 4;
        level.AddInt(3);
        sound.InvertValue();
        speed.AddFloat(0.25f);
        speed.SetFloat(speed.Value * 2);

        Assert.Equal(7, level.Value);
        Assert.False(sound.Value);
        Assert.Equal(3.5f, speed.Value);
        // Two writes to level, one to sound and two to speed, whose 1.5 becomes 1.75 and then 3.5.
        Assert.Equal(5, writes);
    }

    [Fact]
    public void Money_operations_go_through_the_value_and_its_callbacks()
    {
        var money = Saved<MoneyStoreObject>("Money");
        var told = 0;
        money.OnMoneyChanged += () => told++;

        money.Money = 250;
        money.MaxMoney();
        Assert.Equal(1000250, money.Value);
        money.AddMoney(-50);
        Assert.Equal(1000200, money.Money);
        money.ResetMoney();

        Assert.Equal(0, money.Value);
        // One notice each for the assignment, MaxMoney, AddMoney and ResetMoney.
        Assert.Equal(4, told);
        Assert.IsType<double>(_storage.Data.Entries["Money"]);
    }

    /// <summary>
    /// int.MaxValue shows as 2147483648, which no int holds, so the one has to be added in a wider
    /// type.
    /// </summary>
    [Theory]
    [InlineData(4, "5")]
    [InlineData(0, "1")]
    [InlineData(int.MaxValue, "2147483648")]
    public void The_int_value_string_counts_from_one(int stored, string expected)
    {
        var level = Saved<SavedDataIntObject>("Level");
        level.Value = stored;

        Assert.Equal(expected, level.GetValueString());
    }

    /// <summary>
    /// Each row adds to a stored value and expects the sum held between minValue and int.MaxValue
    /// without wrapping: int.MaxValue - 1 plus 5 stops at int.MaxValue. With -5 stored and 0 added
    /// the result is 0, so a stored value below the minimum is lifted too. The text shown is one
    /// more than the value.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 0, 0, "1")]
    [InlineData(0, -3, 0, 0, "1")]
    [InlineData(int.MaxValue, 1, 0, int.MaxValue, "2147483648")]
    [InlineData(int.MaxValue - 1, 5, 0, int.MaxValue, "2147483648")]
    [InlineData(int.MinValue, -1, int.MinValue, int.MinValue, "-2147483647")]
    [InlineData(6, 1, 0, 7, "8")]
    public void Counters_stop_at_their_bounds_whatever_the_file_holds(int stored, int added, int minValue, int expected, string shown)
    {
        var level = Saved<SavedDataIntObject>("Level", "LevelIndex", o => o.minValue = minValue);
        // Set past the asset, as a file could hold it, so no bound has been applied yet.
        _storage.Data.SetData("LevelIndex", stored);

        level.AddInt(added);

        Assert.Equal(expected, level.Value);
        Assert.Equal(expected, _storage.Data.GetData("LevelIndex", 0));
        Assert.Equal(shown, level.GetValueString());
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_reported_once_until_it_is_set_again()
    {
        var level = Saved<SavedDataIntObject>("Level", "LevelIndex", o => o.defaultValue = 3);
        _storage.Data.SetData("LevelIndex", "six");
        _run.Logs.Clear();

        for (var frame = 0; frame < 600; frame++)
            Assert.Equal(3, level.Value);
        _storage.Data.SetData("LevelIndex", 2.5f);
        for (var frame = 0; frame < 600; frame++)
            Assert.Equal(3, level.Value);

        // 1,200 reads give two errors, one for the text "six" and one for the float that replaced
        // it; reading the same wrong value again stays quiet.
        Assert.Equal(2, _run.Logs.Count(LogLevel.Error));
        Assert.Equal(2.5f, _storage.Data.Entries["LevelIndex"]);
    }

    [Fact]
    public void Value_strings_and_untyped_values_of_the_other_kinds()
    {
        var sound = Saved<SavedDataBoolObject>("Sound", configure: o => o.defaultValue = true);
        var ratio = Saved<SavedDataFloatObject>("Ratio", configure: o => o.defaultValue = 0.1f);
        var total = Saved<SavedDataDoubleObject>("Total", configure: o => o.defaultValue = 2.5);
        var name = Saved<SavedDataStringObject>("Name", configure: o => o.defaultValue = "Paper");
        var unset = Saved<SavedDataStringObject>("Unset", configure: o => o.defaultValue = null!);
        var colour = Saved<SavedDataColorObject>("Colour", configure: o => o.defaultValue = new SerializedColor());

        Assert.Equal("True", sound.GetValueString());
        Assert.Equal("0.1", ratio.GetValueString());
        Assert.Equal("2.5", total.GetValueString());
        Assert.Equal("Paper", name.GetValueString());
        Assert.Equal("", unset.GetValueString());
        // The full type name is what ToString gives for a class that does not override it.
        Assert.Equal(typeof(SerializedColor).FullName, colour.GetValueString());
        Assert.Equal(true, sound.GetObjectValue());
        Assert.Same(colour.Value, colour.GetObjectValue());
    }

    [Fact]
    public void Without_a_storage_reads_give_the_default_and_writes_are_dropped_with_the_error_line()
    {
        // Created without Saved, so no sourceData is set.
        var level = SharedAsset.Create<SavedDataIntObject>("Level", o => o.defaultValue = 2);
        var told = 0;
        level.OnDataObjectChanged += () => told++;

        level.Value = 5;

        Assert.Equal(2, level.Value);
        Assert.Equal(0, told);
        // One line for the dropped write and one for the read.
        Assert.Equal(["IDataStorage cannot be null!", "IDataStorage cannot be null!"], _run.Logs.Messages);
    }

    [Fact]
    public void A_stored_value_of_another_kind_reads_as_the_default_and_stays()
    {
        _storage.Data.SetData("Level", 1.5f);
        var level = Saved<SavedDataIntObject>("Level", configure: o => o.defaultValue = 9);

        Assert.Equal(9, level.Value);
        // Unlike a missing key, a value of the wrong kind is not replaced by the default, so a
        // mere read can't destroy it.
        Assert.Equal(1.5f, _storage.Data.Entries["Level"]);
        Assert.Equal(["Saved value \"Level\" is Single, not Int32; the default is used and the stored value kept."], _run.Logs.Messages);
    }
}
