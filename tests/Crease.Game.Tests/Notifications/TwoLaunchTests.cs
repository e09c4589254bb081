using System.Globalization;
using Crease.Engine;
using Packs.DataManager;
using Packs.NotificationManager;
using Packs.Popup;

namespace Crease.Game.Tests.Notifications;

public sealed class TwoLaunchTests : IDisposable
{
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "crease-two-launches-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDirectory))
            Directory.Delete(_dataDirectory, recursive: true);
    }

    /// <summary>
    /// One launch of the schedule with a save file, the data manager created first so that it hears a pause
    /// before the schedule does; its before-save event records the session, so the pause's save pass holds it.
    /// The app's tests check the same across two launches of the scene itself.
    /// </summary>
    private (NotificationRig Rig, BinaryDataStorage Save) Launch(DateTime start)
    {
        var rig = new NotificationRig(start: start, dataDirectory: _dataDirectory);
        var save = SharedAsset.Create<BinaryDataStorage>("SaveData", s => s.fileName = "save.dat");
        var dataManager = new SceneObject("DataManager").AddComponent<Packs.DataManager.DataManager>(d =>
        {
            d.loadDataOnAwake = true;
            d.deltaMinutesSaveData = 5;
            d.dataSources = [new(save)];
        });
        rig.AddController(SharedAsset.Create<PopupEvent>("PopupEvent"));
        var schedule = rig.AddSchedule(s => s.dataStore = new(save));
        dataManager.callBackBeforeSaveData.Bind(schedule, s => s.AddSessionData());
        return (rig, save);
    }

    private static DateTime At(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture);

    private static List<NotificationDailySchedule.SessionData> Sessions(IDataStorage save)
        => save.GetData<List<NotificationDailySchedule.SessionData>?>(NotificationDailySchedule.SessionsKey, null) ?? [];

    [Fact]
    public void The_second_launch_schedules_at_the_time_of_day_the_first_launch_was_played()
    {
        var (first, _) = Launch(new DateTime(2026, 3, 2, 21, 15, 0, DateTimeKind.Utc));
        using (first)
        {
            first.Jump(TimeSpan.FromMinutes(40));
            first.Host.Close();
            Assert.Equal([At("2026-03-03 21:15"), At("2026-03-03 12:30")], first.FireTimes);
        }

        var (second, save) = Launch(new DateTime(2026, 3, 3, 8, 0, 0, DateTimeKind.Utc));
        using var _ = second;

        // The session recorded at the closing pause reached the file in that pause's save pass.
        var loaded = Sessions(save);
        Assert.Equal(3, loaded.Count);
        Assert.Equal((At("2026-03-02 21:15"), 40.0), (loaded[^1].time, Math.Round(loaded[^1].length.TotalMinutes, 2)));
        Assert.Empty(second.Service.Pending); // the start with permission cleared the first launch's reminders
        Assert.Single(second.Service.Channels);

        second.Jump(TimeSpan.FromMinutes(5));
        second.Host.Pause();

        Assert.Equal(4, Sessions(save).Count);
        Assert.Equal([At("2026-03-03 21:15"), At("2026-03-04 08:00")], second.FireTimes);

        second.Jump(At("2026-03-03 21:15") - second.Now);

        Assert.Equal(DailyReminderSettings.PushId, Assert.Single(second.Presenter.Shown).Id);
        Assert.Equal([At("2026-03-04 21:15"), At("2026-03-04 08:00")], second.FireTimes);
    }
}
