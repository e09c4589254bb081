using System.Collections;
using Packs.InterfaceObject;

namespace Packs.DataManager;

/// <summary>Loads the listed storages when created, saves all of them every <see cref="deltaMinutesSaveData"/> minutes of game time and whenever the app is paused.</summary>
/// <remarks>
/// A storage that fails to save is logged and the pass goes on with the next one; the autosave keeps running.
/// The game clock stands still while the app is paused, so time in the background does not count.
/// </remarks>
public class DataManager : Component
{
    public bool loadDataOnAwake;
    public float deltaMinutesSaveData;
    public EditorEvent callBackBeforeSaveData = new();
    public InterfaceObject<IDataStorage>[] dataSources = [];

    private float _lastSavedTime;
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
        foreach (var source in dataSources ?? [])
        {
            var storage = source?.Value;
            try
            {
                storage?.SaveData(true);
            }
            catch (Exception ex)
            {
                Log.Error($"Saving {storage} failed: {ex}");
            }
        }
        _lastSavedTime = GetTime();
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

    private IEnumerator IeAutoSave()
    {
        while (true)
        {
            if (GetTime() - _lastSavedTime > deltaMinutesSaveData * 60)
                ForceSaveData();
            yield return null;
        }
    }
}
