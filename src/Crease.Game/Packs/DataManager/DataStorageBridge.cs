using Packs.InterfaceObject;

namespace Packs.DataManager;

/// <summary>A storage that keeps nothing itself and forwards every operation to <see cref="target"/>.</summary>
/// <remarks>A chain of bridges that leads back to itself is a configuration error: the looping call is dropped with an error line.</remarks>
public class DataStorageBridge : SharedAsset, IDataStorage
{
    public InterfaceObject<IDataStorage> target = new();

    private bool _forwarding;

    public void SaveData(bool forceSave) => Forward(s => s.SaveData(forceSave));

    public void LoadData() => Forward(s => s.LoadData());

    public void DeleteAllData() => Forward(s => s.DeleteAllData());

    public void DeleteData(string key) => Forward(s => s.DeleteData(key));

    public T GetData<T>(string dataKey, T defaultValue) => Forward(defaultValue, s => s.GetData(dataKey, defaultValue));

    public void SetData(string key, object? data) => Forward(s => s.SetData(key, data));

    public void SetData<T>(string key, T data)
        where T : struct
        => Forward(s => s.SetData(key, data));

    private TResult Forward<TResult>(TResult fallback, Func<IDataStorage, TResult> call)
    {
        if (_forwarding)
        {
            Log.Error($"Data storage bridge '{Name}' leads back to itself; the call is dropped.");
            return fallback;
        }
        var storage = target?.Value;
        if (storage is null)
            return fallback;
        _forwarding = true;
        try
        {
            return call(storage);
        }
        finally
        {
            _forwarding = false;
        }
    }

    private void Forward(Action<IDataStorage> call) => Forward(0, s =>
    {
        call(s);
        return 0;
    });
}
