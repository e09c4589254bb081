/*
 * Sets up a headless host on a temporary directory and a storage asset holding 200 sessions and a
 * few keys, then times changing one key and forcing a save. The host has to exist before the
 * storage is used, since it is given the data folder.
 */
using BenchmarkDotNet.Attributes;
using Crease.Engine;
using Crease.Engine.Headless;
using Packs.DataManager;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.Benchmarks;

/// <summary>One save of a played game's binary save file to the data folder on disk, as an autosave or a pause writes it.</summary>
[MemoryDiagnoser]
public class SavePassBenchmark
{
    private string _directory = null!;
    private HeadlessHost _host = null!;
    private BinaryDataStorage _storage = null!;
    private int _level;

    [GlobalSetup]
    public void Setup()
    {
        _directory = Directory.CreateTempSubdirectory("crease-save-bench-").FullName;
        _host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory });
        _storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
        var start = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Local);
        _storage.SetData("Sessions", Enumerable.Range(0, 200).Select(i => new SessionData(start.AddMinutes(i * 97), TimeSpan.FromSeconds(60 + i))).ToList());
        _storage.SetData("ListOwnedThemeId", new HashSet<string> { "paper_white", "paper_blue" });
        // Saves once here, so the first save falls outside the measured method.
        _storage.SaveData(true);
    }

    [Benchmark]
    public void SaveToDisk()
    {
        // The level goes up by one at each call, so no two measured saves hold the same data.
        _storage.SetData("LevelIndex", ++_level);
        _storage.SaveData(true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, then the folder it was given.
        _host.Dispose();
        Directory.Delete(_directory, recursive: true);
    }
}
