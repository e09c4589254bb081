/*
 * Starts the game over damaged files in three ways: inside the test process, as a headless child
 * process, and in a window on a private display. Seeds derived from a name and a case index drive
 * the damage, so a failing case can be replayed from its message. Work happens in a temporary
 * directory holding copies, and each case begins from intact bytes kept in memory. For the
 * in-process cases, Damage alters one kind of file and hands back an undo action for content
 * files, while RestoreDataFiles resets the data directory before the next case.
 */
using Crease.App.Tests.GameWindow;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Crease.App.Tests.Rendering;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.Reliability;
using Packs.DataManager;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.App.Tests.Reliability;

/// <summary>
/// The whole game started over a damaged file (save, preferences, reminder schedule, a level, a text): it must
/// start, show a level that takes taps, and throw nothing, whatever the file says.
/// </summary>
public sealed class DamagedFilesInGameTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The case index modulo the length picks the kind, so the kinds take turns: 40 cases over
    /// these nine give the first four kinds five cases and the rest four. Each string must have a
    /// branch in Damage, whose default branch treats anything other than "level" as a text.
    /// </summary>
    private static readonly string[] _kinds = ["save bytes", "save values", "preferences", "schedule", "level", "text", "settings", "themes", "picture"];

    /// <summary>
    /// xUnit builds a new instance for each test, so tests do not share this directory.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("crease-damaged-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_game_starts_and_plays_over_any_damaged_file()
    {
        // Content is damaged in place later, so the cases work on a copy under the temporary root.
        var content = CopyContent();
        var data = Path.Combine(_root, "data");
        var good = GoodDataFiles(data);
        var cases = ProofRun.Cases(40, 300);
        var failures = new List<string>();
        var tally = new Dictionary<string, int>(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        // Stops early once five failures are listed, to keep the message readable. One case can
        // add more than one entry, so the list may end slightly longer.
        for (var index = 0; index < cases && failures.Count < 5; index++)
        {
            var seed = ProofRun.Seed("game", index);
            // This one generator feeds both the damage and the tap positions. Adding or reordering
            // draws changes what an already reported seed reproduces.
            var random = new System.Random(seed);
            var kind = _kinds[index % _kinds.Length];
            // Also discards whatever the previous case's game wrote, so damage does not pile up
            // from case to case.
            RestoreDataFiles(data, good);
            // The result is null for data files, because RestoreDataFiles puts those back; only
            // content files need their own undo.
            var restore = Damage(kind, random, content, data, good, out var how);
            var name = $"case {index} (seed {seed}), {kind}: {how}";
            try
            {
                using var game = GameInProcess.Start(data, content, seed: seed);
                var playing = game.Host.StepUntil(() => game.PlayingPaper is not null, 120);
                for (var tap = 0; tap < 4 && playing; tap++)
                {
                    // Positions cover x from 0 to 539 and y from 0 to 959, wherever that lands on
                    // the screen.
                    game.Host.Tap(new Vector2(random.Next(540), random.Next(960)));
                    game.Host.StepSeconds(0.4);
                }
                // Pausing and stepping once more comes before the checks, so that exceptions
                // recorded while pausing count too.
                game.Host.Pause();
                game.Host.Step();
                if (!playing)
                    failures.Add($"{name}: no level took taps; errors: {string.Join(" | ", game.Problems.Errors.Take(3))}");
                // Checked even when a level was reached, since a recorded exception fails the case
                // by itself. Logged errors only add detail to the message above.
                if (game.Problems.Exceptions.Count > 0)
                    failures.Add($"{name}: {game.Problems.Exceptions[0]}");
                // Counts cases that ran to this point, including those with a recorded failure; a
                // case that threw earlier is missing from the tally.
                tally[kind] = tally.GetValueOrDefault(kind) + 1;
            }
            catch (Exception ex)
            {
                failures.Add($"{name}: threw {ex}");
            }
            finally
            {
                // Runs after the game has been disposed, because its using scope lies inside the
                // try block, and also when the case threw.
                restore?.Invoke();
            }
        }
        // Written before the assertion so that the tally is there for a failing run as well.
        output.WriteLine($"{cases} starts over damaged files in {clock.Elapsed.TotalSeconds:F1} s: {string.Join(", ", tally.Select(t => $"{t.Key} {t.Value}"))}");
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    [Fact]
    public void The_game_process_starts_over_damaged_data_files_and_exits_cleanly()
    {
        var data = Path.Combine(_root, "data");
        var good = GoodDataFiles(data);
        var cases = ProofRun.Cases(3, 12);
        for (var index = 0; index < cases; index++)
        {
            var seed = ProofRun.Seed("process", index);
            var random = new System.Random(seed);
            RestoreDataFiles(data, good);
            var how = new List<string>();
            foreach (var (file, bytes) in good)
            {
                // Unlike the in-process test, every data file is damaged at once here.
                File.WriteAllBytes(Path.Combine(data, file), Mutator.Bytes(bytes, random, out var what));
                how.Add($"{file}: {what}");
            }
            var run = AppProcess.Run(["--headless", "--frames", "240", "--data-dir", data], window: false, TimeSpan.FromSeconds(60));
            var name = $"case {index} (seed {seed}), {string.Join("; ", how)}";
            Assert.True(run.ExitCode == 0, $"{name}: exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
            // Exit code 0 alone would also pass a process that quit before showing anything, so
            // the output must report an interactive frame.
            Assert.Contains("First interactive frame after", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", run.Output + run.Error, StringComparison.Ordinal);
        }
    }

    [WindowFact]
    public void The_game_window_draws_over_damaged_pictures()
    {
        using var display = PrivateDisplay.Start();
        // A copy of the built game, whose content beside it can be damaged without touching the repository's.
        var game = Path.Combine(_root, "game");
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(game, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Directory listings have no guaranteed order; sorting lets the same seed pick the same
        // pictures.
        var pictures = Directory.GetFiles(Path.Combine(game, "content"), "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        var originals = pictures.ToDictionary(p => p, File.ReadAllBytes, StringComparer.Ordinal);
        var cases = ProofRun.Cases(2, 8);
        for (var index = 0; index < cases; index++)
        {
            var seed = ProofRun.Seed("window pictures", index);
            var random = new System.Random(seed);
            var damaged = new List<string>();
            // Each picture has a one in three chance, so a case may damage none. The filter runs
            // lazily, its draws mixed with the byte draws in the loop; collecting the list first
            // would change what each seed does.
            foreach (var picture in pictures.Where(_ => random.Next(3) == 0))
            {
                // Past the header, so that the picture gets as far as the decoder.
                var bytes = (byte[])originals[picture].Clone();
                // The bound is drawn again before each pass, giving at least one write and at most
                // 64. Offsets start at 33, after the 8-byte PNG signature and the 25-byte header
                // chunk, so the file must be longer than that.
                for (var i = 0; i < 1 + random.Next(64); i++)
                    bytes[33 + random.Next(bytes.Length - 33)] = (byte)random.Next(256);
                File.WriteAllBytes(picture, bytes);
                damaged.Add(Path.GetFileName(picture));
            }
            // A data directory per case keeps one run's save from reaching the next.
            var run = RunWindow(Path.Combine(game, "Crease.dll"), ["--autoplay", "--seconds", "6", "--data-dir", Path.Combine(_root, "window-data-" + index)]);
            var name = $"case {index} (seed {seed}), {damaged.Count} pictures damaged";
            Assert.True(run.ExitCode == 0, $"{name}: exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
            Assert.Contains("First interactive frame after", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", run.Output, StringComparison.Ordinal);
            // Writes back all pictures, damaged or not. A failed assertion skips this, which does
            // no harm as the copy is deleted with the root.
            foreach (var (picture, bytes) in originals)
                File.WriteAllBytes(picture, bytes);
        }
    }

    private static AppProcess.Result RunWindow(string game, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        PrivateDisplay.Apply(start);
        start.ArgumentList.Add(game);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; waiting first could deadlock once the
        // child fills a pipe nobody empties.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // Takes child processes down too, so none outlives the test holding files in the
            // directory.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit within a minute.");
        }
        return new AppProcess.Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The data files after a real session: save, preferences and reminder schedule.</summary>
    private static Dictionary<string, byte[]> GoodDataFiles(string data)
    {
        Directory.CreateDirectory(data);
        // The block disposes the game before its files are read below.
        using (var game = GameInProcess.Start(data))
        {
            game.Scene.Saved.LevelIndex.Value = 7;
            game.Scene.Saved.SoundOn.Value = false;
            Packs.TextLocalize.CurrentLanguage.SelectedLanguage = Crease.Engine.Language.Vietnamese;
            game.Host.StepSeconds(2);
            game.Host.Pause();
            game.Host.Step();
        }
        // Files the session did not write are left out. Damage allows for a missing
        // notifications.json but indexes the other two directly, so without them it throws and
        // ends the test.
        return new[] { "save.dat", "preferences.json", "notifications.json" }
            .Where(f => File.Exists(Path.Combine(data, f)))
            .ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(data, f)), StringComparer.Ordinal);
    }

    private static void RestoreDataFiles(string data, Dictionary<string, byte[]> good)
    {
        // Deleting first matters for files outside the good set, which overwriting alone would
        // leave behind.
        foreach (var file in Directory.GetFiles(data))
            File.Delete(file);
        foreach (var (file, bytes) in good)
            File.WriteAllBytes(Path.Combine(data, file), bytes);
    }

    /// <summary>Damages one file of <paramref name="kind"/>; returns what puts a content file back.</summary>
    private static Action? Damage(string kind, System.Random random, string content, string data, Dictionary<string, byte[]> good, out string how)
    {
        switch (kind)
        {
            case "save bytes":
                File.WriteAllBytes(Path.Combine(data, "save.dat"), Mutator.Bytes(good["save.dat"], random, out how));
                return null;
            case "save values":
                how = WriteOddSave(data, random);
                return null;
            case "preferences":
                File.WriteAllText(Path.Combine(data, "preferences.json"), Mutator.Text(Encoding.UTF8.GetString(good["preferences.json"]), random, out how));
                return null;
            case "schedule":
                if (!good.TryGetValue("notifications.json", out var schedule))
                {
                    // The case still runs, over intact files.
                    how = "no schedule file to damage";
                    return null;
                }
                File.WriteAllText(Path.Combine(data, "notifications.json"), Mutator.Text(Encoding.UTF8.GetString(schedule), random, out how));
                return null;
            case "settings":
                return DamageFile(Path.Combine(content, "settings.json"), random, text: true, out how);
            case "themes":
                return DamageFile(Path.Combine(content, "themes", "themes.json"), random, text: true, out how);
            case "picture":
                var pictures = Directory.GetFiles(Path.Combine(content, "themes"), "*.png").Concat(Directory.GetFiles(Path.Combine(content, "icons"), "*.png")).Order(StringComparer.Ordinal).ToArray();
                return DamageFile(pictures[random.Next(pictures.Length)], random, text: false, out how);
            default:
                var files = Directory.GetFiles(Path.Combine(content, kind == "level" ? "levels" : "texts"), "*.json").Order(StringComparer.Ordinal).ToArray();
                // Mostly the first levels, which a fresh save opens on; any text.
                var path = files[kind == "level" ? random.Next(Math.Min(files.Length, 10)) : random.Next(files.Length)];
                var original = File.ReadAllBytes(path);
                File.WriteAllText(path, Mutator.Text(Encoding.UTF8.GetString(original), random, out var what));
                how = $"{Path.GetFileName(path)}: {what}";
                if (kind == "level")
                    File.Delete(Path.Combine(data, "save.dat")); // start on the first level, among the damaged ones
                // The save deleted above needs no undo here, since RestoreDataFiles rewrites it
                // before the next case.
                return () => File.WriteAllBytes(path, original);
        }
    }

    private static Action DamageFile(string path, System.Random random, bool text, out string how)
    {
        var original = File.ReadAllBytes(path);
        string what;
        if (text)
            File.WriteAllText(path, Mutator.Text(Encoding.UTF8.GetString(original), random, out what));
        else
            File.WriteAllBytes(path, Mutator.Bytes(original, random, out what));
        how = $"{Path.GetFileName(path)}: {what}";
        // Keeps the raw bytes rather than the decoded text, so the file comes back exactly as it
        // was.
        return () => File.WriteAllBytes(path, original);
    }

    /// <summary>A well-formed save whose values are of other kinds or out of range.</summary>
    private static string WriteOddSave(string data, System.Random random)
    {
        // Values are drawn without regard to the key, so some fit its type and others do not. Null
        // is listed twice and comes up in 2 of 14 draws. The session pairs sit at the edges of
        // their types: DateTime.MinValue plus TimeSpan.MaxValue, for one, overflows DateTime.
        object?[] odd =
        [
            null, -1, int.MinValue, int.MaxValue, 1_000_000, true, 0.5f, double.NaN, "7", "",
            new HashSet<string> { "x" },
            new List<SessionData> { new(DateTime.MinValue, TimeSpan.MaxValue), new(DateTime.MaxValue, TimeSpan.FromTicks(-1)) },
            new List<SessionData>(),
            null,
        ];
        string[] keys = ["LevelIndex", "SoundOn", "MusicOn", "VibrateOn", "SessionIndex", "Sessions", "CanRequestNotification", "Rated", "CurrentThemeId", "ListOwnedThemeId"];
        var changed = new List<string>();
        // Carries the data directory, as the storage below is given only a file name, and stays
        // open until the save is written.
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = data });
        var storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
        // Each of the ten keys has a one in three chance. All are passed over in about 1.7% of
        // cases, (2/3)^10, and then LevelIndex is used so that at least one value is set.
        foreach (var key in keys.Where(_ => random.Next(3) == 0).DefaultIfEmpty("LevelIndex"))
        {
            var value = odd[random.Next(odd.Length)];
            storage.SetData(key, value);
            changed.Add($"{key}={Describe(value)}");
        }
        storage.SaveData(true);
        return string.Join(", ", changed);
    }

    /// <summary>
    /// Collections are summed up by size, as their default text would show only a type name. The
    /// invariant culture makes 0.5 read the same on every machine.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        List<SessionData> list => $"{list.Count} sessions",
        HashSet<string> set => $"a set of {set.Count}",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "?",
    };

    private string CopyContent()
    {
        var source = ProofRun.ContentDirectory();
        var target = Path.Combine(_root, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            // Leaves out package folders at any depth and paths beginning with levels/src, so
            // neither is copied or damaged.
            if (relative.Contains("node_modules", StringComparison.Ordinal) || relative.StartsWith("levels" + Path.DirectorySeparatorChar + "src", StringComparison.Ordinal))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(target, relative))!);
            File.Copy(file, Path.Combine(target, relative));
        }
        return target;
    }
}
