/*
 * Kills a child process in the middle of its save loop, again and again on one directory, and
 * loads what is left each time. Each round starts the child, waits for a "saved" line, kills it
 * after a short random delay and opens the save through a fresh engine run. The loaded counter
 * must have grown since the last round, and the rest of the data must belong to that same counter.
 */
using System.Diagnostics;
using Crease.Engine;
using Packs.DataManager;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.Game.Tests.DataManager;

public sealed class SaveCrashTests
{
    [Fact]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_complete_save()
    {
        using var saves = new SaveDirectory();
        var kills = Reliability.ProofRun.Cases(20, 200);
        var random = new System.Random(20260101);
        var lastCounter = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            using (var child = StartChild(saves.Path))
            {
                // Waits for a save of this child, without which the counter could not have grown;
                // a null line means its output ended and stops the wait too.
                while (child.StandardOutput.ReadLine() is { } line && !line.StartsWith("saved", StringComparison.Ordinal))
                {
                }
                // 0 to 24 ms, so that kills fall at different points of the loop.
                Thread.Sleep(random.Next(0, 25));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            using var run = new EngineRun(saves.Path);
            var storage = SharedAsset.Create<BinaryDataStorage>("Crash", s => s.fileName = SaveCrashChild.Program.FileName);
            var counter = storage.GetData("Counter", 0);

            Assert.DoesNotContain("Loaded Default Data!", run.Logs.Messages);
            // With the checksums in place a kill at any step leaves copies that all check: nothing reads as damaged.
            Assert.DoesNotContain(run.Logs.Entries, e => e.Level != LogLevel.Information);
            Assert.Null(storage.Notice);
            Assert.True(counter > lastCounter, $"kill {kill}: loaded counter {counter} after {lastCounter}");
            // Fill rebuilds in memory what belongs to this counter, so a mix of two saves would
            // show as a different Check.
            var expected = SharedAsset.Create<RecordingStorage>("Expected");
            SaveCrashChild.Program.Fill(expected, counter);
            Assert.Equal(expected.Data.GetData("Check", ""), storage.GetData("Check", ""));
            Assert.Equal(expected.Data.GetData<List<SessionData>>("Sessions", null!).Count, storage.GetData<List<SessionData>>("Sessions", null!).Count);
            lastCounter = counter;
        }
    }

    private static Process StartChild(string dataDirectory)
    {
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Crease.SaveCrashChild.exe" : "Crease.SaveCrashChild");
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Crease.SaveCrashChild.dll") } };
        // Follows the dll path in the dotnet case, so the directory is the program's first
        // argument either way.
        start.ArgumentList.Add(dataDirectory);
        start.RedirectStandardOutput = true;
        start.UseShellExecute = false;
        return Process.Start(start) ?? throw new InvalidOperationException("The save loop could not be started.");
    }
}
