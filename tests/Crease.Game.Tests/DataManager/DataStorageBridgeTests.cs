/*
 * Checks that DataStorageBridge passes storage calls on to its target, and what it does when the
 * target is missing or is the bridge itself. A RecordingStorage stands at the far end, so both the
 * order of calls and their effect on its Data can be compared.
 */
using Crease.Engine;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.Game.Tests.DataManager;

public sealed class DataStorageBridgeTests
{
    [Fact]
    public void Every_operation_is_forwarded_with_its_arguments_and_result()
    {
        using var run = new EngineRun();
        var target = SharedAsset.Create<RecordingStorage>("Target");
        var bridge = SharedAsset.Create<DataStorageBridge>("Bridge", b => b.target = new InterfaceObject<IDataStorage>(target));
        // Written straight into Data, so this preparation leaves no entry in Calls.
        target.Data.SetData("Level", 3);

        // Passing false shows that the flag is forwarded as given rather than replaced by true.
        bridge.SaveData(false);
        bridge.LoadData();
        bridge.SetData("Sound", true);
        var level = bridge.GetData("Level", 0);
        bridge.DeleteData("Sound");
        bridge.DeleteAllData();

        Assert.Equal(3, level);
        Assert.Equal(["SaveData(False)", "LoadData", "SetData(Sound)", "GetData(Level)", "DeleteData(Sound)", "DeleteAllData"], target.Calls);
        Assert.False(target.Data.ContainsKey("Sound"));
    }

    [Fact]
    public void A_bridge_without_a_target_gives_defaults_and_one_leading_back_to_itself_drops_the_call()
    {
        using var run = new EngineRun();
        var lonely = SharedAsset.Create<DataStorageBridge>("Lonely");
        var loop = SharedAsset.Create<DataStorageBridge>("Loop");
        // Following this target would recurse without end, so the bridge has to notice the loop. A
        // read then returns the caller's default and a save does nothing, each with one log line.
        loop.target = new InterfaceObject<IDataStorage>(loop);

        Assert.Equal(4, lonely.GetData("X", 4));
        Assert.Equal(6, loop.GetData("X", 6));
        loop.SaveData(true);

        Assert.Equal(
        [
            "IDataStorage cannot be null!",
            "Data storage bridge 'Loop' leads back to itself; the call is dropped.",
            "Data storage bridge 'Loop' leads back to itself; the call is dropped.",
        ], run.Logs.Messages);
    }
}
