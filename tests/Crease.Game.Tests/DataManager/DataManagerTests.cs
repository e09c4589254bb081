/*
 * Drives the DataManager component through a headless host and checks when it loads, when it
 * autosaves and in which order. Create attaches a manager to a new scene object and points it at
 * recording storages; the tests then step, pause, resume or close the host and count the forced
 * saves that reached _first. The closing test uses a real binary storage on disk instead, to show
 * that the data survives into a second run.
 */
using Crease.Engine;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.Game.Tests.DataManager;

public sealed class DataManagerTests : IDisposable
{
    private readonly EngineRun _run = new();
    private readonly RecordingStorage _first = SharedAsset.Create<RecordingStorage>("First");
    private readonly RecordingStorage _second = SharedAsset.Create<RecordingStorage>("Second");
    private readonly List<string> _passes = [];

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The settings are assigned in the AddComponent callback because loading happens during
    /// creation: callers expect LoadData to have been called by the time this returns. With no
    /// storages given, _first and _second are used in that order.
    /// </summary>
    private Packs.DataManager.DataManager Create(float minutes, bool load = true, params IDataStorage[] storages)
    {
        var holder = new SceneObject("Data");
        return holder.AddComponent<Packs.DataManager.DataManager>(m =>
        {
            m.loadDataOnAwake = load;
            m.deltaMinutesSaveData = minutes;
            m.dataSources = [.. (storages.Length == 0 ? [_first, _second] : storages).Select(s => new InterfaceObject<IDataStorage>((EngineObject)s))];
            // Records how many saves _first had when the callback ran, which reveals whether it
            // came before or after that pass.
            m.callBackBeforeSaveData.AddListener(() => _passes.Add($"before, first saved {_first.Calls.Count(c => c == "SaveData(True)")}"));
        });
    }

    /// <summary>
    /// Counts forced saves alone; an unforced one would be recorded as "SaveData(False)".
    /// </summary>
    private int Saves => _first.Calls.Count(c => c == "SaveData(True)");

    [Fact]
    public void Creation_loads_every_storage_in_order_when_asked()
    {
        Create(2);
        Assert.Equal(["LoadData"], _first.Calls);
        Assert.Equal(["LoadData"], _second.Calls);

        Create(2, load: false);
        // The second manager shares the same storages, so a count still at one means it loaded
        // nothing.
        Assert.Single(_first.Calls);
    }

    [Fact]
    public void Autosave_waits_for_the_interval_and_a_pause_moves_the_next_one()
    {
        Create(2);
        _run.Host.StepSeconds(100);
        Assert.Equal(0, Saves);

        // Two minutes are 120 s and 100 have passed, so this save comes from the pause and not
        // from the interval.
        _run.Host.Pause();
        Assert.Equal(1, Saves);
        _run.Host.StepSeconds(30);
        _run.Host.Resume();
        Assert.Equal(1, Saves);

        // The interval restarts at the pause and paused time doesn't count. With the old schedule
        // a save would come 20 s after resuming, yet 119 s bring none; 119 + 1.1 = 120.1 s passes
        // the limit.
        _run.Host.StepSeconds(119);
        Assert.Equal(1, Saves);
        _run.Host.StepSeconds(1.1);
        Assert.Equal(2, Saves);
        // The skipped first call is the LoadData from creation.
        Assert.Equal(["SaveData(True)", "SaveData(True)"], _second.Calls.Skip(1));
    }

    [Fact]
    public void The_first_autosave_comes_once_the_game_clock_passes_the_interval()
    {
        Create(2);
        _run.Host.StepSeconds(120);
        // Exactly 120 s is not enough; the clock has to go past the interval, which the extra
        // frames achieve.
        Assert.Equal(0, Saves);
        _run.Host.Step(2);
        Assert.Equal(1, Saves);
    }

    [Fact]
    public void A_zero_interval_saves_on_every_frame_and_the_callback_runs_before_each_pass()
    {
        Create(0);
        _run.Host.Step(3);

        Assert.Equal(3, Saves);
        // Counts of 0, 1 and 2 over three frames show the callback running ahead of the save in
        // each pass.
        Assert.Equal(["before, first saved 0", "before, first saved 1", "before, first saved 2"], _passes);
    }

    [Fact]
    public void A_storage_that_throws_does_not_stop_the_pass_or_the_autosave()
    {
        var broken = SharedAsset.Create<ThrowingStorage>("Broken");
        // The broken storage goes first, so _first is reached only if the exception is caught per
        // storage. Two frames then prove that the autosave outlives a failed pass.
        Create(0, true, broken, _first);
        _run.Host.Step(2);

        Assert.Equal(2, Saves);
        Assert.Equal(2, _run.Logs.Messages.Count(m => m.StartsWith("Saving Broken (ThrowingStorage) failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Re_enabling_keeps_a_single_autosave_task()
    {
        var manager = Create(0);
        manager.Enabled = false;
        manager.Enabled = true;
        _run.Host.Step(2);

        // A leftover task from before the toggle would save a second time per frame and push this
        // above two.
        Assert.Equal(2, Saves);
    }

    [Fact]
    public void Closing_the_app_saves_through_the_pause_before_it()
    {
        using var saves = new SaveDirectory();
        using var run = new EngineRun(saves.Path);
        var storage = SharedAsset.Create<BinaryDataStorage>("Main", s => s.fileName = "main.dat");
        // The asset's name serves as its key, which is why the value is read back under "Level"
        // below.
        var level = SharedAsset.Create<SavedDataIntObject>("Level", o => o.sourceData = new InterfaceObject<IDataStorage>(storage));
        new SceneObject("Data").AddComponent<Packs.DataManager.DataManager>(m =>
        {
            m.loadDataOnAwake = true;
            m.deltaMinutesSaveData = 5;
            m.dataSources = [new InterfaceObject<IDataStorage>(storage)];
        });
        level.AddInt(3);
        // Nothing saves explicitly and the five-minute interval hasn't passed, so closing is what
        // has to write the file.
        run.Host.Close();

        using var again = new EngineRun(saves.Path);
        // A new instance with the same file name and directory holds nothing in memory, so the 3
        // must come from disk.
        var reloaded = SharedAsset.Create<BinaryDataStorage>("Main", s => s.fileName = "main.dat");
        Assert.Equal(3, reloaded.GetData("Level", 0));
    }

    /// <summary>
    /// Fails on saving alone; loading does nothing, so creating a manager with this storage still
    /// succeeds.
    /// </summary>
    private sealed class ThrowingStorage : SharedAsset, IDataStorage
    {
        public void SaveData(bool forceSave) => throw new IOException("disk full");

        public void LoadData()
        {
        }

        public void DeleteAllData()
        {
        }

        public void DeleteData(string key)
        {
        }

        public T GetData<T>(string dataKey, T defaultValue) => defaultValue;

        public void SetData(string key, object? data)
        {
        }
    }
}
