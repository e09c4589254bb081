using Crease.Engine;
using Packs.DataManager;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.SaveCrashChild;

/// <summary>
/// Loads the save in the given data directory, then saves it again and again with a growing counter and a
/// payload whose size follows the counter, printing "saved N" after each save, until it is killed.
/// </summary>
public static class Program
{
    public const string FileName = "crash.dat";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Crease.SaveCrashChild DATA_DIRECTORY");
            return 2;
        }
        _ = new EngineRuntime(new EngineOptions { DataDirectory = args[0] });
        var storage = SharedAsset.Create<BinaryDataStorage>("Crash", s => s.fileName = FileName);
        var counter = storage.GetData("Counter", 0);
        while (true)
        {
            counter++;
            Fill(storage, counter);
            storage.SaveData(true);
            Console.Out.WriteLine($"saved {counter}");
            Console.Out.Flush();
        }
    }

    /// <summary>What the save holds for <paramref name="counter"/>; the test checks a load against it.</summary>
    public static void Fill(IDataStorage storage, int counter)
    {
        var sessions = new List<SessionData>();
        for (var i = 0; i < 500 + counter % 700; i++)
            sessions.Add(new SessionData(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local).AddMinutes(counter + i), TimeSpan.FromSeconds(i)));
        storage.SetData("Sessions", sessions);
        storage.SetData("Check", $"counter {counter}, {sessions.Count} sessions");
        storage.SetData("Counter", counter);
    }
}
