using System.Collections;
using Packs.InterfaceObject;

namespace Packs.DataManager;

/// <summary>Loads the listed storages when created, saves all of them every <see cref="deltaMinutesSaveData"/> minutes of game time and whenever the app is paused.</summary>
/// <remarks>
/// A storage that fails to save is logged and the pass goes on with the next one; the autosave keeps running,
/// and the storage, still marked changed, is written by the first pass after writing works again. The player
/// hears of trouble through <see cref="onNotice"/>, which carries one of the <see cref="DataNotices"/> text names: once for each load notice (progress from a backup, a save
/// that cannot be used), raised before the first frame, and once when saving starts to fail, not again until
/// a pass has written everything. The game clock stands still while the app is paused, so time in the
/// background does not count.
/// </remarks>
public class DataManager : Component
{
    public bool loadDataOnAwake;
    public float deltaMinutesSaveData;
    public EditorEvent callBackBeforeSaveData = new();
    public InterfaceObject<IDataStorage>[] dataSources = [];
    public EditorEvent<string> onNotice = new();

    private readonly HashSet<AbstractDataStorage> _noticesTold = [];
    private float _lastSavedTime;
    private bool _failureTold;
    private FrameTask? _autoSave;

    /// <summary>One save pass: the callback, then every storage in order, written whether changed or not.</summary>
    public void ForceSaveData()
    {
        try
        {
            callBackBeforeSaveData?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"A callback before saving data failed: {ex}");
        }
        string? failure = null;
        foreach (var source in dataSources ?? [])
        {
            var storage = source?.Value;
            try
            {
                storage?.SaveData(true);
                if (storage is AbstractDataStorage { SaveError: { } error })
                    failure ??= error;
            }
            catch (Exception ex)
            {
                Log.Error($"Saving {storage} failed: {ex}");
                failure ??= ex.Message;
            }
        }
        _lastSavedTime = GetTime();
        if (failure is null)
        {
            _failureTold = false;
        }
        else if (!_failureTold)
        {
            _failureTold = true;
            Log.Warning($"Progress could not be saved ({failure}); it is kept and saved as soon as that works again.");
            Tell(DataNotices.SaveFailed);
        }
    }

    /// <summary>The game clock in seconds.</summary>
    public float GetTime() => (float)Time.GameTime;

    protected override void Awake()
    {
        if (!loadDataOnAwake)
            return;
        foreach (var source in dataSources ?? [])
        {
            var storage = source?.Value;
            try
            {
                storage?.LoadData();
            }
            catch (Exception ex)
            {
                Log.Error($"Loading {storage} failed: {ex}");
            }
        }
    }

    protected override void Start() => TellLoadNotices();

    protected override void OnEnable()
    {
        StopTask(_autoSave);
        _autoSave = StartTask(IeAutoSave());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            ForceSaveData();
    }

    private void TellLoadNotices()
    {
        foreach (var source in dataSources ?? [])
        {
            if (source?.Value is AbstractDataStorage { Notice: { } notice } storage && _noticesTold.Add(storage))
                Tell(notice);
        }
    }

    private void Tell(string notice)
    {
        Log.Warning("Notice to the player: " + notice);
        try
        {
            onNotice?.Invoke(notice);
        }
        catch (Exception ex)
        {
            Log.Error($"A notice listener failed: {ex}");
        }
    }

    private IEnumerator IeAutoSave()
    {
        while (true)
        {
            if (GetTime() - _lastSavedTime > deltaMinutesSaveData * 60)
                ForceSaveData();
            // Sleeps until the next save is due rather than asking every frame, so a still window can wait for input.
            var left = (deltaMinutesSaveData * 60) - (GetTime() - _lastSavedTime);
            yield return left > 0 ? Wait.Seconds(left + 0.001) : null;
        }
    }
}
