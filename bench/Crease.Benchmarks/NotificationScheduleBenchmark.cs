using BenchmarkDotNet.Attributes;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Services.Notifications;
using Packs.DataManager;
using Packs.DataManager.BaseDataStorage;
using Packs.NotificationManager;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.Benchmarks;

/// <summary>The daily reminders' share of the main thread: the per-frame look for due notifications, and the pass that runs at each pause.</summary>
[MemoryDiagnoser]
public class NotificationScheduleBenchmark
{
    private HeadlessHost _host = null!;
    private DesktopNotificationService _service = null!;
    private NotificationDailySchedule _schedule = null!;

    /// <summary>Stored sessions: one per launch, never trimmed (a year of two launches a day is about 730).</summary>
    [Params(10, 730, 3000)]
    public int Sessions { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _service = DesktopNotificationService.ForRun(_host.Runtime, new RecordingNotificationPresenter());
        // The player said yes: only then does a pause schedule.
        _service.RequestAccess();
        var storage = SharedAsset.Create<BenchStorage>("Storage");
        var start = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Local);
        var random = new System.Random(7);
        storage.SetData(SessionsKey, Enumerable.Range(0, Sessions)
            .Select(i => new SessionData(start.AddDays(i / 2).AddMinutes(random.Next(7 * 60, 23 * 60)), TimeSpan.FromMinutes(random.Next(1, 40))))
            .ToList());
        var channel = DailyReminderSettings.CreateChannel();
        var setting = DailyReminderSettings.CreateNotificationSetting();
        var manager = DailyReminderSettings.CreateManager(channel, _service);
        _schedule = new SceneObject("Schedule").AddComponent<NotificationDailySchedule>(s =>
        {
            s.dataStore = new(storage);
            s.notificationManager = manager;
            s.notificationSetting = setting;
        });
        _schedule.ScheduleNotice();
        if (_service.Pending.Count == 0)
            throw new InvalidOperationException("The pause pass scheduled nothing.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
    }

    /// <summary>What every frame pays: looking through the waiting reminders for due ones.</summary>
    [Benchmark]
    public int LookForDue() => _service.DeliverDue();

    /// <summary>What a pause pays: merge, choose, cancel the old reminders and schedule the new ones (the file written at each change).</summary>
    [Benchmark]
    public void PausePass() => _schedule.ScheduleNotice();

    /// <summary>A storage kept in memory.</summary>
    public sealed class BenchStorage : SharedAsset, IDataStorage
    {
        private readonly DataDict _data = new();

        public void SaveData(bool forceSave)
        {
        }

        public void LoadData()
        {
        }

        public void DeleteAllData()
        {
        }

        public void DeleteData(string key) => _data.DeleteData(key);

        public T GetData<T>(string dataKey, T defaultValue) => _data.GetData(dataKey, defaultValue);

        public void SetData(string key, object? data) => _data.SetData(key, data);
    }
}
