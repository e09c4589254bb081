using Crease.Engine;
using Packs.DataManager;
using Packs.InterfaceObject;

namespace Crease.App.Scene;

/// <summary>The save file, the saved values kept in it, and the data manager that loads and saves it.</summary>
internal static class SavedDataScene
{
    public static SavedDataArea Build(SceneOptions options)
    {
        var storage = SharedAsset.Create<BinaryDataStorage>("Save Storage", s => s.fileName = "save.dat");
        var levelIndex = Saved<SavedDataIntObject, int>(storage, "LevelIndex", 0);
        levelIndex.minValue = 0;
        var soundOn = Saved<SavedDataBoolObject, bool>(storage, "SoundOn", true);
        var musicOn = Saved<SavedDataBoolObject, bool>(storage, "MusicOn", true);
        var vibrateOn = Saved<SavedDataBoolObject, bool>(storage, "VibrateOn", true);
        var rated = Saved<SavedDataBoolObject, bool>(storage, "Rated", false);
        var canRequestNotification = Saved<SavedDataBoolObject, bool>(storage, "CanRequestNotification", false);
        var sessionIndex = Saved<SavedDataIntObject, int>(storage, "SessionIndex", 0);
        sessionIndex.minValue = 0;
        var largerText = Saved<SavedDataBoolObject, bool>(storage, "LargerText", false);
        var dailyStreak = Saved<SavedDataIntObject, int>(storage, "DailyStreak", 0);
        dailyStreak.minValue = 0;
        var dailyBestStreak = Saved<SavedDataIntObject, int>(storage, "DailyBestStreak", 0);
        dailyBestStreak.minValue = 0;
        var dailyLastWon = Saved<SavedDataStringObject, string>(storage, "DailyLastWon", "");
        // Off unless asked for: four samples a pixel are most of a frame's cost on a software GL.
        var smoothEdges = Saved<SavedDataBoolObject, bool>(storage, "SmoothEdges", false);
        var analyticsOn = Saved<SavedDataBoolObject, bool>(storage, "AnalyticsOn", true);
        var dataManager = new SceneObject("Data Manager").AddComponent<DataManager>(m =>
        {
            m.loadDataOnAwake = true;
            m.deltaMinutesSaveData = 1;
            m.dataSources = [new InterfaceObject<IDataStorage>(storage)];
        });
        var saved = new SavedDataArea(storage, dataManager, levelIndex, sessionIndex, soundOn, musicOn, vibrateOn, largerText, smoothEdges, rated, canRequestNotification, analyticsOn)
        {
            DailyStreak = dailyStreak,
            DailyBestStreak = dailyBestStreak,
            DailyLastWon = dailyLastWon,
        };

        saved.SessionIndex.AddInt(1);
        if (options.StartLevel is { } level)
            saved.LevelIndex.Value = level;
        return saved;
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

/// <summary>What the saved-data area made: the save file's storage, its data manager and the values kept in it.</summary>
/// <remarks>
/// <c>SessionIndex</c>: The launch counter, already counting this launch.
/// <c>LargerText</c>: The accessibility switch that scales every label up.
/// <c>SmoothEdges</c>: Multisampled drawing in the window, from the next start.
/// <c>Rated</c>: Set once the player opened the rating page; the rating request never comes again.
/// <c>CanRequestNotification</c>: Set once the player may be invited to daily reminders.
/// <c>AnalyticsOn</c>: The player's privacy switch: play statistics are recorded only while it is on.
/// <c>DailyStreak</c>, <c>DailyBestStreak</c>, <c>DailyLastWon</c>: The daily puzzle's days in a row, its best run and the date of its last win (yyyy-MM-dd).
/// </remarks>
internal sealed record SavedDataArea(
    BinaryDataStorage Storage,
    DataManager DataManager,
    SavedDataIntObject LevelIndex,
    SavedDataIntObject SessionIndex,
    SavedDataBoolObject SoundOn,
    SavedDataBoolObject MusicOn,
    SavedDataBoolObject VibrateOn,
    SavedDataBoolObject LargerText,
    SavedDataBoolObject SmoothEdges,
    SavedDataBoolObject Rated,
    SavedDataBoolObject CanRequestNotification,
    SavedDataBoolObject AnalyticsOn)
{
    public required SavedDataIntObject DailyStreak { get; init; }

    public required SavedDataIntObject DailyBestStreak { get; init; }

    public required SavedDataStringObject DailyLastWon { get; init; }
}
