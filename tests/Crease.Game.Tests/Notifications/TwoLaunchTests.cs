using System.Globalization;
using Crease.Engine;
using Packs.DataManager;
using Packs.NotificationManager;
using Packs.Popup;

namespace Crease.Game.Tests.Notifications;

/// <summary>A stand-in for the data manager's pause: the before-save event, then every storage written.</summary>
public sealed class SavePassOnPause : Component
{
    public EditorEvent callBackBeforeSaveData = new();
    public IDataStorage? storage;

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            return;
        callBackBeforeSaveData.Invoke();
        storage?.SaveData(true);
    }
}

public sealed class TwoLaunchTests : IDisposable
{
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "crease-two-launches-" + Guid.NewGuid().ToString("N"));
    private readonly SessionSaveFile _saveFile = new();

    public void Dispose()
    {
        if (Directory.Exists(_dataDirectory))
            Directory.Delete(_dataDirectory, recursive: true);
    }

    /// <summary>One launch built as the scene is: the saving component first, so it hears a pause before the schedule does.</summary>
    private NotificationRig Launch(DateTime start)
    {
        var rig = new NotificationRig(start: start, dataDirectory: _dataDirectory, file: _saveFile);
        var saving = new SceneObject("DataManager").AddComponent<SavePassOnPause>(d => d.storage = rig.Storage);
        rig.AddController(SharedAsset.Create<PopupEvent>("PopupEvent"));
        var schedule = rig.AddSchedule();
        saving.callBackBeforeSaveData.Bind(schedule, s => s.AddSessionData());
        return rig;
    }

    private static DateTime At(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture);

    [Fact]
    public void The_second_launch_schedules_at_the_time_of_day_the_first_launch_was_played()
    {
        using (var first = Launch(new DateTime(2026, 3, 2, 21, 15, 0, DateTimeKind.Utc)))
        {
            first.Jump(TimeSpan.FromMinutes(40));
            first.Host.Close();

            // The session of the closing pause is in the save pass of that same pause.
            var saved = Assert.IsType<List<NotificationDailySchedule.SessionData>>(_saveFile.Sessions);
            Assert.Equal(At("2026-03-02 21:15"), saved[^1].time);
            Assert.Equal(40, saved[^1].length.TotalMinutes, 0.01);
            Assert.Equal([At("2026-03-03 21:15"), At("2026-03-03 12:30")], first.FireTimes);
        }

        using var second = Launch(new DateTime(2026, 3, 3, 8, 0, 0, DateTimeKind.Utc));
        Assert.Empty(second.Service.Pending); // the start with permission cleared the first launch's reminders
        Assert.Single(second.Service.Channels);

        second.Jump(TimeSpan.FromMinutes(5));
        second.Host.Pause();

        Assert.Equal(4, _saveFile.Sessions!.Count);
        Assert.Equal([At("2026-03-03 21:15"), At("2026-03-04 08:00")], second.FireTimes);

        second.Jump(At("2026-03-03 21:15") - second.Now);

        Assert.Equal(DailyReminderSettings.PushId, Assert.Single(second.Presenter.Shown).Id);
        Assert.Equal([At("2026-03-04 21:15"), At("2026-03-04 08:00")], second.FireTimes);
    }
}
