using Crease.Engine;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.App.Scene;

/// <summary>The save file, the saved values kept in it, and the data manager that loads and saves it.</summary>
internal static class SavedDataScene
{
    public static void Build(SceneContext scene)
    {
        var storage = SharedAsset.Create<BinaryDataStorage>("Save Storage", s => s.fileName = "save.dat");
        scene.SaveStorage = storage;
        scene.LevelIndex = Saved<SavedDataIntObject, int>(storage, "LevelIndex", 0);
        scene.LevelIndex.minValue = 0;
        scene.SoundOn = Saved<SavedDataBoolObject, bool>(storage, "SoundOn", true);
        scene.MusicOn = Saved<SavedDataBoolObject, bool>(storage, "MusicOn", true);
        scene.VibrateOn = Saved<SavedDataBoolObject, bool>(storage, "VibrateOn", true);
        scene.Rated = Saved<SavedDataBoolObject, bool>(storage, "Rated", false);
        scene.CanRequestNotification = Saved<SavedDataBoolObject, bool>(storage, "CanRequestNotification", false);
        scene.SessionIndex = Saved<SavedDataIntObject, int>(storage, "SessionIndex", 0);
        scene.SessionIndex.minValue = 0;
        scene.LargerText = Saved<SavedDataBoolObject, bool>(storage, "LargerText", false);

        scene.DataManager = new SceneObject("Data Manager").AddComponent<DataManager>(m =>
        {
            m.loadDataOnAwake = true;
            m.deltaMinutesSaveData = 1;
            m.dataSources = [new InterfaceObject<IDataStorage>(storage)];
        });

        scene.SessionIndex.AddInt(1);
        if (scene.Options.StartLevel is { } level)
            scene.LevelIndex.Value = level;
    }

    private static TSaved Saved<TSaved, TValue>(IDataStorage storage, string key, TValue defaultValue)
        where TSaved : AbstractSavedDataObject<TValue>, new()
        => SharedAsset.Create<TSaved>(key, s =>
        {
            s.sourceData = new InterfaceObject<IDataStorage>((EngineObject)storage);
            s.dataKey = key;
            s.defaultValue = defaultValue;
        });
}
