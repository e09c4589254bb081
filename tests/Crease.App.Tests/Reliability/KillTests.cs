/*
 * Kills the game at random moments and checks that its save survives. Each round writes random
 * switches and themes, starts the game on autoplay, reads the level on disk while it runs, kills
 * it and reads the save again. All rounds share one data directory, so progress builds up, and the
 * level found after one kill is the least the next run may resume at. Saves are read and written
 * through the game's own storage class in a headless host, so loading takes the same path as in
 * play.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.Reliability;
using Packs.DataManager;

namespace Crease.App.Tests.Reliability;

/// <summary>The real game process, killed without warning while it plays and saves, again and again.</summary>
public sealed partial class KillTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Save keys of on/off values; a round gives each a random value and expects it back after the
    /// kill.
    /// </summary>
    private static readonly string[] _switches = ["SoundOn", "MusicOn", "VibrateOn"];
    private static readonly string[] _themes = ["cream", "kraft", "graph", "washi-waves", "washi-blossom", "night", "garden", "candy"];

    /// <summary>
    /// Kept for the whole test: each round continues from the save the killed run left behind.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("crease-kill-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// Matched against one line at a time. "Level 6 '" captures 6, the number as shown, which is
    /// one more than the saved index.
    /// </summary>
    [GeneratedRegex(@"^Level (\d+) '")]
    private static partial Regex LevelLine();

    [Fact]
    public void Every_restart_after_a_kill_resumes_at_the_last_saved_level_or_later_with_the_switches_as_saved()
    {
        var kills = ProofRun.Cases(20, 200);
        // A fixed seed repeats the same patterns and delays from run to run; where in a save a
        // kill lands still depends on the machine's timing.
        var random = new System.Random(ProofRun.BaseSeed);
        var savedBefore = 0;
        var midSave = 0;
        var resumedChecks = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            // Between runs the player's switches and themes take a new pattern, which no autoplay run touches.
            var pattern = _switches.ToDictionary(s => s, _ => random.Next(2) == 0, StringComparer.Ordinal);
            // The first theme is always owned, so the set is never empty and picking from it below
            // cannot fail. Each other theme is owned with a chance of one in three.
            var owned = _themes.Where((_, i) => i == 0 || random.Next(3) == 0).ToHashSet(StringComparer.Ordinal);
            var theme = owned.ElementAt(random.Next(owned.Count));
            WriteSave(save =>
            {
                foreach (var (key, on) in pattern)
                    save.SetData(key, on);
                save.SetData("CurrentThemeId", theme);
                save.SetData("ListOwnedThemeId", new HashSet<string>(owned, StringComparer.Ordinal));
            });
            // Read back after the write, so the floor for this round is what the storage really
            // returns from disk.
            savedBefore = ReadSave().Level;

            var lines = new List<string>();
            using (var game = StartGame(kill))
            {
                game.OutputDataReceived += (_, e) =>
                {
                    // A null line marks the end of the stream. The handler runs on another thread
                    // than the test, so the list is locked on both sides.
                    if (e.Data is not null)
                    {
                        lock (lines)
                            lines.Add(e.Data);
                    }
                };
                game.BeginOutputReadLine();
                // The error output is not looked at, but it must be drained: a full pipe would
                // stall the game before the kill.
                game.BeginErrorReadLine();
                // Waits 150 to 1499 ms, so that kills can land during the start as well as during
                // play and saving.
                Thread.Sleep(random.Next(150, 1500));
                // Read before the kill, while the game may be saving: whatever level is on disk
                // now must still be there afterwards.
                var onDisk = ReadSave(quiet: true).Level;
                game.Kill(entireProcessTree: true);
                // Without a time limit this also waits until the redirected output has been
                // delivered, so the list is complete when it is copied below.
                game.WaitForExit();
                // The higher value counts. With 3 on disk before the start and 4 seen during play,
                // a save holding 3 after the kill is a loss.
                savedBefore = Math.Max(savedBefore, onDisk);
            }
            // A temporary file left behind shows that the kill came before the save was finished.
            // It is counted for the report only.
            if (File.Exists(Path.Combine(_directory, ".save.dat.tmp")))
                midSave++;

            string[] seen;
            lock (lines)
                seen = [.. lines];
            // A run killed before it printed a level gives null here, and the round goes on
            // without the resume check.
            if (seen.Select(l => LevelLine().Match(l)).FirstOrDefault(m => m.Success) is { } first)
            {
                // The run resumed where the run before it was killed.
                resumedChecks++;
                // "Level 6 '" becomes index 5, the form in which the save holds it.
                var resumed = int.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture) - 1;
                Assert.True(resumed >= _lastResumeFloor, $"kill {kill}: the game resumed at level index {resumed}, but {_lastResumeFloor} was saved before");
            }

            var after = ReadSave();
            // Checked before the values: a save replaced by defaults could still match a pattern
            // in which the switches are all on.
            Assert.False(after.Defaulted, $"kill {kill}: the save fell back to default data");
            Assert.True(after.Level >= savedBefore, $"kill {kill}: saved level index {after.Level} after the kill, but {savedBefore} was on disk before it");
            foreach (var (key, on) in pattern)
                Assert.True(after.Switches[key] == on, $"kill {kill}: {key} is {after.Switches[key]} after the kill, {on} before");
            Assert.Equal(theme, after.Theme);
            Assert.True(owned.SetEquals(after.Owned), $"kill {kill}: owned themes {string.Join(",", after.Owned)} after the kill, {string.Join(",", owned)} before");
            _lastResumeFloor = after.Level;
        }
        output.WriteLine($"{kills} kills; {resumedChecks} restarts showed their first level before being killed; {midSave} kills left a half-written save behind; reached level index {_lastResumeFloor}");
        // Guards against an empty success: had no run ever won a level, every comparison above
        // would hold at 0.
        Assert.True(_lastResumeFloor > 0, "no level was ever won and saved");
    }

    /// <summary>
    /// The level index found after the previous kill, 0 before the first. It is raised only after
    /// the round's checks, so a restart is measured against the round before it.
    /// </summary>
    private int _lastResumeFloor;

    /// <summary>
    /// The round number is the seed, so runs play differently from each other. No frame or level
    /// limit is passed, so the game is left running until the kill.
    /// </summary>
    private Process StartGame(int seed)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Crease.dll"), "--headless", "--autoplay", "--autoplay-leave-rate", "0.5",
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", _directory,
        })
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start)!;
    }

    /// <summary>
    /// Returns what the game itself would load. The fallbacks matter: a missing switch reads as on,
    /// so losing one that was off shows up as a mismatch.
    /// </summary>
    private (int Level, Dictionary<string, bool> Switches, string Theme, HashSet<string> Owned, bool Defaulted) ReadSave(bool quiet = false)
    {
        var logs = new MemoryLogSink();
        // Added before the storage is created, so that a message logged while loading is caught.
        Log.AddSink(logs);
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory });
            var storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
            var level = storage.GetData("LevelIndex", 0);
            var switches = _switches.ToDictionary(s => s, s => storage.GetData(s, true), StringComparer.Ordinal);
            var theme = storage.GetData("CurrentThemeId", "");
            var owned = storage.GetData<HashSet<string>>("ListOwnedThemeId", []) ?? [];
            // Defaults count as a loss only when a save file exists; with no file they are the
            // right result. A quiet read never reports them.
            var defaulted = !quiet && File.Exists(Path.Combine(_directory, "save.dat")) && logs.Contains("Loaded Default Data!");
            return (level, switches, theme, owned, defaulted);
        }
        finally
        {
            Log.RemoveSink(logs);
        }
    }

    /// <summary>
    /// Changes only the keys the callback sets, so the level reached so far stays in the save. It
    /// must run while no game process uses the directory.
    /// </summary>
    private void WriteSave(Action<BinaryDataStorage> change)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory });
        var storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
        change(storage);
        storage.SaveData(true);
    }
}
