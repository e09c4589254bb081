/*
 * Each test takes a good file, damages it in many seeded ways and hands every copy to the loader.
 * ForEachCase runs the cases: it derives a seed, clears the shared log, names the case and turns
 * an exception into a recorded failure. Inside a case, Expect records broken rules without
 * stopping and Tally counts how the load ended. Since neither of them throws, a test has to finish
 * with AssertNoFailures, or its failures would go unseen.
 */
using System.Text;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.DataManager;
using Crease.Services.Ads;
using GameComponents.LevelView;
using GameComponents.PaperView;
using Packs.DataManager;
using Packs.TextLocalize;
using static Packs.NotificationManager.NotificationDailySchedule;

namespace Crease.Game.Tests.Reliability;

/// <summary>
/// Damaged copies of every kind of file the game reads, each loaded through the game's own loader: none may
/// throw, each must say in the log what it did, and each must end in its documented fallback.
/// </summary>
/// <remarks>Small counts by default; <c>CREASE_FULL_PROOF=1</c> runs the full ones. A failure names the case's seed.</remarks>
public sealed class MutatedInputTests : IDisposable
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly RunContext.Scope _run = RunContext.Enter(new RunContext());

    private readonly SaveDirectory _directory = new();
    /// <summary>
    /// Cleared before each case, so what a check finds here was logged by that case alone.
    /// </summary>
    private readonly MemoryLogSink _logs = new();
    /// <summary>
    /// Gathered over all cases of a test and reported together. ForEachCase starts no new case once
    /// it holds ten.
    /// </summary>
    private readonly List<string> _failures = [];
    /// <summary>
    /// How many cases ended in each way, printed at the end to show which paths the damage reached.
    /// </summary>
    private readonly Dictionary<string, int> _outcomes = new(StringComparer.Ordinal);
    private readonly ITestOutputHelper _output;

    public MutatedInputTests(ITestOutputHelper output)
    {
        _output = output;
        // The field initialisers have already run, so the sink joins the log of the run entered
        // above.
        Log.AddSink(_logs);
    }

    public void Dispose()
    {
        Log.RemoveSink(_logs);
        _directory.Dispose();
    }

    [Fact]
    public void Damaged_save_files_load_their_content_or_default_data_and_the_next_save_repairs_them()
    {
        byte[] good;
        using (new HeadlessHost(new HeadlessOptions { DataDirectory = _directory.Path }))
            good = BinarySaveWriter.Write(GameLikeSave());
        var path = _directory.File("save.dat");
        HeadlessHost? host = null;
        try
        {
            ForEachCase("save", ProofRun.Cases(300, 3200), (index, random) =>
            {
                // Index 0 meets this too, so there is a host from the first case on. Later the old
                // host is disposed before the next one opens the same data folder; 300 cases use
                // two hosts.
                if (index % 200 == 0)
                {
                    host?.Dispose();
                    host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory.Path });
                }
                // The mutation is drawn from the case's own random numbers, and how describes it
                // for the failure text.
                var content = Mutator.Bytes(good, random, out var how);
                File.WriteAllBytes(path, content);
                // Without checksums, as a save from elsewhere: the decoder alone must judge the damage.
                File.Delete(path + DataFiles.ChecksumSuffix);
                // With the older copy gone as well, the last good copy is the only fallback, and
                // only when the lines below write one.
                File.Delete(path + DataFiles.OlderGoodSuffix);
                // Every eighth case has an intact copy to recover from. The others must manage
                // with the damaged file alone.
                var keepGoodCopy = index % 8 == 0;
                if (keepGoodCopy)
                    File.WriteAllBytes(path + DataFiles.LastGoodSuffix, good);
                else
                    File.Delete(path + DataFiles.LastGoodSuffix);

                var storage = SharedAsset.Create<BinaryDataStorage>("Save", s => s.fileName = "save.dat");
                storage.LoadData();
                // True when either the main file or the last good copy was read. The log is the
                // evidence, because the storage holds data after a fallback as well.
                var loaded = _logs.Contains("Loaded Data:" + path) || _logs.Contains("Loaded Data:" + path + DataFiles.LastGoodSuffix);
                var keys = storage.CurrentData!.Count;
                // Reading every saved value the game reads, as the kind it reads it, never throws.
                _ = storage.GetData("LevelIndex", 0);
                _ = storage.GetData("SoundOn", true);
                _ = storage.GetData("MusicOn", true);
                _ = storage.GetData("VibrateOn", true);
                _ = storage.GetData("SessionIndex", 0);
                _ = storage.GetData<List<SessionData>>("Sessions", []);
                _ = storage.GetData("CurrentThemeId", "");
                _ = storage.GetData<HashSet<string>>("ListOwnedThemeId", []);

                Tally(!loaded ? "default data" : _logs.Messages.Any(m => m.StartsWith("Recovered", StringComparison.Ordinal)) ? "recovered from the last good copy" : "loaded");
                if (!loaded)
                {
                    Expect(_logs.Contains("Loaded Default Data!"), how, "neither loaded nor fell back to default data");
                    Expect(keys == 0, how, $"fell back to default data but holds {keys} keys");
                    // An empty file is exempt: it may fall back without being called damaged.
                    Expect(content.Length == 0 || _logs.Messages.Any(m => m.Contains("is damaged", StringComparison.Ordinal)), how, "fell back without saying the file is damaged");
                }
                // With an intact copy beside the damaged file, ending in default data is a failure
                // whatever the damage was.
                if (keepGoodCopy && !loaded)
                    Expect(false, how, "a good last copy was there but not used");

                // Every tenth case also saves over the damage and reads the file back through a
                // second storage.
                if (index % 10 == 0)
                {
                    storage.SetData("LevelIndex", 7);
                    storage.SaveData(true);
                    // Cleared so that the "Loaded Data:" line checked below can only come from the
                    // second storage.
                    _logs.Clear();
                    var again = SharedAsset.Create<BinaryDataStorage>("Save again", s => s.fileName = "save.dat");
                    // The second storage is not told to load, so the read itself has to bring the
                    // data in. The default of -1 cannot be mistaken for the saved 7.
                    Expect(again.GetData("LevelIndex", -1) == 7 && _logs.Contains("Loaded Data:" + path), how, "the save after a damaged load did not read back");
                }
            });
        }
        finally
        {
            host?.Dispose();
        }
        AssertNoFailures();
    }

    [Fact]
    public void Damaged_preferences_files_fall_back_to_empty_preferences_and_the_device_language()
    {
        var path = _directory.File("preferences.json");
        byte[] good;
        // The good file is written by the game's own preferences code, so the mutations start from
        // its real form.
        using (new HeadlessHost(new HeadlessOptions { DataDirectory = _directory.Path }))
        {
            Preferences.SetString("CurrentLanguage", "Vietnamese");
            Preferences.SetInt("IsFirstOpen", 1);
            Preferences.SetInt("CreatedAndroidChannelNotification", 1);
            Preferences.SetInt("Showed_Rate_Ask", 0);
            Preferences.SetFloat("Volume", 0.5f);
            Preferences.Save();
        }
        good = File.ReadAllBytes(path);
        var goodText = Encoding.UTF8.GetString(good);

        ForEachCase("preferences", ProofRun.Cases(150, 1500), (index, random) =>
        {
            string how;
            // Half the cases damage raw bytes, which can break the encoding. The other half go
            // through the JSON mutator, working on the decoded text.
            var content = random.Next(2) == 0 ? Mutator.Bytes(good, random, out how) : Encoding.UTF8.GetBytes(Mutator.Json(goodText, random, out how));
            File.WriteAllBytes(path, content);
            // The device language differs from the stored Vietnamese, so the selected language
            // shows which of the two was used. A new host per case makes the damaged file be read
            // afresh.
            using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory.Path, Language = Language.French });
            var unreadable = _logs.Messages.Any(m => m.StartsWith("Preferences file " + path + " is unreadable", StringComparison.Ordinal));
            var stored = Preferences.GetString("CurrentLanguage", "(none)");
            var language = CurrentLanguage.SelectedLanguage;
            _ = Preferences.GetInt("IsFirstOpen", 0);
            _ = Preferences.GetInt("Showed_Rate_Ask", 0);
            _ = Preferences.GetFloat("Volume", 1);

            // The stored text must be the exact name of a language. Enum.Parse alone would also
            // take a number such as "3", but that is no name, so the device language is expected.
            var expected = Enum.GetNames<Language>().Contains(stored) ? Enum.Parse<Language>(stored) : Language.French;
            Expect(language == expected, how, $"language {language} from stored text '{Shorten(stored)}', expected {expected}");
            Expect(_logs.Contains($"French=={expected}"), how, "no device==selected line");
            Tally(unreadable ? "unreadable, empty preferences" : language == Language.French ? "read, device language" : "read, stored language");
            // A file reported as unreadable must count as empty as a whole. Keeping a few of its
            // values would be a half-read state.
            if (unreadable)
                Expect(!Preferences.HasKey("CurrentLanguage") && !Preferences.HasKey("IsFirstOpen"), how, "an unreadable file still gave values");

            if (index % 10 == 0)
            {
                // German is neither the stored nor the device language, so reading it back proves
                // that the new file was written and used.
                CurrentLanguage.SelectedLanguage = Language.German;
                Preferences.Save();
                // Closed early so that the next host has the folder to itself. The using statement
                // disposes it once more at the end of the case.
                host.Dispose();
                using var next = new HeadlessHost(new HeadlessOptions { DataDirectory = _directory.Path, Language = Language.French });
                Expect(CurrentLanguage.SelectedLanguage == Language.German, how, "the preferences written after a damaged file did not read back");
            }
        });
        AssertNoFailures();
    }

    [Fact]
    public void Damaged_level_files_are_refused_with_a_line_naming_the_file_or_pass_the_paper_check()
    {
        // Sorted so that a seed picks the same file on every machine, as directory order is not
        // fixed.
        var levels = Directory.GetFiles(Path.Combine(ProofRun.ContentDirectory(), "levels"), "*.json").Order(StringComparer.Ordinal).ToArray();
        var texts = levels.Select(File.ReadAllText).ToArray();
        var refused = 0;
        using var host = new HeadlessHost();
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 3;
        });
        ForEachCase("level", ProofRun.Cases(250, 2500), (index, random) =>
        {
            var which = random.Next(levels.Length);
            var name = Path.GetFileName(levels[which]);
            var content = Encoding.UTF8.GetBytes(Mutator.Text(texts[which], random, out var how));
            // Only one file goes in, so an empty result means that this file was refused.
            var loaded = LevelFile.LoadAll([new(name, content)]);
            if (loaded.Count == 0)
            {
                Tally("refused by the loader");
                refused++;
                // The line must be an error and begin with the file's name, so that whoever reads
                // the log can tell which level is bad.
                Expect(_logs.Entries.Any(e => e.Level == LogLevel.Error && e.Message.StartsWith("Cannot load level file " + name + ": ", StringComparison.Ordinal)), how, "refused without a line naming the file");
                return;
            }
            // A level that loads goes on to the paper, which checks it once more and then plays it.
            var level = loaded[0];
            var mesh = level.CreateMesh();
            var paperObject = new SceneObject("Paper");
            var paper = paperObject.AddComponent<PaperView>(p =>
            {
                p.meshFilter = paperObject.AddComponent<MeshFilter>();
                p.targetRender = paperObject.AddComponent<MeshRenderer>();
                p.renderingCamera = camera;
            });
            paper.Setup(mesh, null, level.GetTilingAndOffset(), level.ToFoldLineData());
            Tally(paper.IsPlaying ? "played" : "refused by the paper");
            // Passing the loader does not guarantee play. The paper may still refuse the level,
            // but it has to say so.
            if (!paper.IsPlaying)
                Expect(_logs.Messages.Any(m => m.Contains("cannot be played", StringComparison.Ordinal)), how, "the paper refused the level without a line");
            // Up to three taps at random pixels of the 540 x 960 screen, each followed by enough
            // time for a fold to end, run the fold code on geometry that may be odd.
            for (var tap = 0; tap < 3 && paper.IsPlaying; tap++)
            {
                host.Tap(new System.Numerics.Vector2(random.Next(540), random.Next(960)));
                host.StepSeconds(PaperView.FoldDuration + 0.05);
            }
            // All cases share one host, so each takes its paper and mesh away again. Otherwise old
            // papers would stay in the scene and receive the next case's taps.
            paper.Clean();
            EngineObject.DestroyImmediate(paperObject);
            EngineObject.DestroyImmediate(mesh);
            // Catches exceptions that were written to the log and so never reached the catch in
            // ForEachCase.
            Expect(!_logs.Messages.Any(m => m.Contains("Exception", StringComparison.Ordinal)), how, "playing the level threw: " + _logs.Messages.FirstOrDefault(m => m.Contains("Exception", StringComparison.Ordinal)));
        });
        AssertNoFailures();
        // Without this the test could pass with every damaged file accepted, which would say
        // nothing about the checks.
        Assert.True(refused > 0, "no damaged level was refused; the mutations do not reach the checks");
    }

    [Fact]
    public void Damaged_text_files_are_refused_with_an_error_or_give_a_text_for_every_language()
    {
        var files = Directory.GetFiles(Path.Combine(ProofRun.ContentDirectory(), "texts"), "*.json").Order(StringComparer.Ordinal).ToArray();
        var texts = files.Select(File.ReadAllText).ToArray();
        using var host = new HeadlessHost();
        ForEachCase("text", ProofRun.Cases(150, 1500), (index, random) =>
        {
            var which = random.Next(files.Length);
            var name = Path.GetFileNameWithoutExtension(files[which]);
            var data = TextLocalizeFile.Load(name, Mutator.Text(texts[which], random, out var how));
            Tally(data is null ? "refused" : _logs.Count(LogLevel.Warning) > 0 ? "read with warnings" : "read");
            if (data is null)
            {
                Expect(_logs.Entries.Any(e => e.Level == LogLevel.Error && e.Message.StartsWith($"Text \"{name}\"", StringComparison.Ordinal)), how, "refused without an error line naming the text");
                return;
            }
            // The texts are thrown away: the rule is only that asking for any language, even one
            // the damage removed, does not throw.
            foreach (var language in Enum.GetValues<Language>())
                _ = data.GetText(language);
            _ = data.AllLanguages;
        });
        AssertNoFailures();
    }

    [Fact]
    public void Damaged_theme_descriptions_give_only_whole_themes_with_plain_picture_names()
    {
        var directory = Path.Combine(ProofRun.ContentDirectory(), "themes");
        var good = File.ReadAllText(Path.Combine(directory, "themes.json"));
        using var host = new HeadlessHost();
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        // Kept across the cases, so each picture name gets one small texture instead of a new one
        // per case.
        var pictures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        ForEachCase("themes", ProofRun.Cases(100, 800), (index, random) =>
        {
            // Every name the loader asks for is noted before it is judged, so a bad request is
            // seen even though it gets no picture.
            var asked = new List<string>();
            Texture2D? Load(string name)
            {
                asked.Add(name);
                // A name with a folder part or without a file gives null, and the theme that asked
                // for it must then not come out without its paper textures.
                if (Path.GetFileName(name) != name || !File.Exists(Path.Combine(directory, name)))
                    return null;
                if (!pictures.TryGetValue(name, out var texture))
                    pictures[name] = texture = Texture2D.Solid(name, Color.White, 2);
                return texture;
            }
            var themes = GameComponents.ThemeManager.ThemeLibrary.Load(Mutator.Text(good, random, out var how), Load, null, templates.Transform);
            Tally(themes.Length == 0 ? "no theme" : _logs.Count(LogLevel.Error) + _logs.Count(LogLevel.Warning) > 0 ? "some themes, with lines about the others" : "all themes");
            Expect(themes.All(t => t.frontTexture is not null && t.backTexture is not null && !string.IsNullOrEmpty(t.Id)), how, "a theme without its paper textures or id");
            // Damage can copy one theme's id onto another, and an id has to lead to a single
            // theme.
            Expect(themes.Select(t => t.Id).Distinct(StringComparer.Ordinal).Count() == themes.Length, how, "two themes share an id");
            Expect(asked.All(IsPlainName), how, "asked for a picture that is not a plain name: " + asked.FirstOrDefault(n => !IsPlainName(n)));
            // Losing every theme is allowed, but not in silence.
            if (themes.Length == 0)
                Expect(_logs.Count(LogLevel.Error) > 0, how, "no theme and no error line");
        });
        AssertNoFailures();
    }

    [Fact]
    public void Damaged_settings_give_analytics_and_store_settings_that_stay_in_the_data_folder()
    {
        var good = File.ReadAllText(Path.Combine(ProofRun.ContentDirectory(), "settings.json"));
        ForEachCase("other settings", ProofRun.Cases(100, 1000), (index, random) =>
        {
            var text = Mutator.Text(good, random, out var how);
            var analytics = Crease.Services.Analytics.AnalyticsSettings.FromJson(text);
            var store = Crease.Services.Store.StoreSettings.FromJson(text);
            Tally(_logs.Count(LogLevel.Warning) > 0 ? "defaults with a warning" : "read");
            Expect(IsPlainName(analytics.FileName), how, $"analytics file name '{analytics.FileName}' leaves the data folder");
            // The batch size and file size must be above zero, while zero is allowed for the
            // rotated files and the flush time. The finite check is needed because infinity would
            // pass a plain >= 0.
            Expect(analytics.BatchSize > 0 && analytics.RotatedFiles >= 0 && analytics.MaxFileBytes > 0 && double.IsFinite(analytics.FlushSeconds) && analytics.FlushSeconds >= 0, how, $"analytics settings out of range: {analytics}");
            // Build gives null for a host it cannot use, so any host the settings let through must
            // be good enough for a link.
            Expect(Crease.Services.Store.StoreLink.Build(store.Host, "com.example.crease") is not null, how, $"store host '{Shorten(store.Host)}' makes no store link");
        });
        // The names below are tried outside ForEachCase, so the label for the failure text is set
        // by hand.
        _case = "analytics file names";
        // Random damage seldom makes a valid path, so names that climb, are absolute or hold a
        // folder are tried directly.
        foreach (var name in new[] { "..", ".", "../escape.jsonl", "/tmp/escape.jsonl", "sub/analytics.jsonl", "" })
        {
            // Serialising the name quotes and escapes it, so the JSON stays valid and only the
            // name is on trial.
            var analytics = Crease.Services.Analytics.AnalyticsSettings.FromJson("{ \"analytics\": { \"fileName\": " + System.Text.Json.JsonSerializer.Serialize(name) + " } }");
            Expect(IsPlainName(analytics.FileName), name, $"kept as '{analytics.FileName}'");
        }
        AssertNoFailures();
    }

    [Fact]
    public void Damaged_settings_give_ad_settings_within_their_ranges()
    {
        var good = File.ReadAllText(Path.Combine(ProofRun.ContentDirectory(), "settings.json"));
        ForEachCase("settings", ProofRun.Cases(100, 1000), (index, random) =>
        {
            var text = Mutator.Text(good, random, out var how);
            var settings = AdsSettings.FromJson(text);
            Tally(_logs.Count(LogLevel.Warning) > 0 ? "defaults with a warning" : "read");
            // The range patterns also reject NaN, because every comparison with it is false.
            Expect(settings.FillRate is >= 0 and <= 1 && settings.FailureRate is >= 0 and <= 1, how, $"rates out of range: {settings.FillRate}, {settings.FailureRate}");
            Expect(double.IsFinite(settings.LoadSeconds) && settings.LoadSeconds >= 0 && double.IsFinite(settings.InitializeSeconds) && settings.InitializeSeconds >= 0
                && double.IsFinite(settings.CloseButtonSeconds) && settings.CloseButtonSeconds >= 0 && double.IsFinite(settings.RewardedSeconds) && settings.RewardedSeconds >= 0,
                how, "a duration out of range");
            Expect(settings.UnitIds is not null && Enum.IsDefined(settings.BannerPosition), how, "unit ids or banner position missing");
            // Damage may leave the text valid, and then no warning is due. Only text that cannot
            // be parsed at all must bring one.
            if (!IsJson(text))
                Expect(_logs.Count(LogLevel.Warning) > 0, how, "text that is not JSON gave settings without a warning");
        });
        AssertNoFailures();
    }

    /// <summary>A save as the game writes it after some weeks: progress, switches, sessions, themes.</summary>
    private static Packs.DataManager.BaseDataStorage.DataDict GameLikeSave()
    {
        var data = new Packs.DataManager.BaseDataStorage.DataDict();
        // Several values differ from the defaults the test reads with, such as 23 against 0 here
        // and false against true for the sound.
        data.SetData("LevelIndex", 23);
        data.SetData("SoundOn", false);
        data.SetData("MusicOn", true);
        data.SetData("VibrateOn", false);
        data.SetData("Rated", false);
        data.SetData("CanRequestNotification", true);
        data.SetData("SessionIndex", 41);
        data.SetData("CurrentThemeId", "meadow");
        data.SetData("ListOwnedThemeId", new HashSet<string> { "classic", "meadow" });
        data.SetData("PlayedSeconds", 5400);
        // A fixed start instead of the current time, so the save does not change with the day the
        // test runs.
        var start = new DateTime(2026, 11, 1, 8, 30, 0, DateTimeKind.Local);
        // Forty sessions of varied start and length: number 6 begins six days and 42 minutes after
        // the first and lasts 3 + 6 % 5 = 4 minutes.
        data.SetData("Sessions", Enumerable.Range(0, 40).Select(i => new SessionData(start.AddDays(i).AddMinutes(i * 7), TimeSpan.FromMinutes(3 + i % 5))).ToList());
        return data;
    }

    private void ForEachCase(string kind, int count, Action<int, System.Random> check)
    {
        // Stops starting cases at ten failures to keep the report readable. One case can add
        // several, so the list may end a little longer.
        for (var index = 0; index < count && _failures.Count < 10; index++)
        {
            var seed = ProofRun.Seed(kind, index);
            _logs.Clear();
            _case = $"{kind} case {index} (seed {seed})";
            try
            {
                // A new generator per case makes it independent of the cases before it, so the
                // seed in the message is enough to repeat its random choices.
                check(index, new System.Random(seed));
            }
            catch (Exception ex)
            {
                // The exception is kept as text and the loop goes on, so one throwing case does
                // not hide the later ones.
                _failures.Add($"{_case}: threw {ex}");
            }
        }
    }

    /// <summary>
    /// Label of the running case with its seed, put in front of each failure.
    /// </summary>
    private string _case = "";

    /// <summary>
    /// Records the problem and returns, so the remaining checks of the case still run.
    /// </summary>
    private void Expect(bool condition, string how, string problem)
    {
        if (!condition)
            _failures.Add($"{_case}, {how}: {problem}");
    }

    /// <summary>
    /// An outcome not seen before counts from 0, so its first case stores 1.
    /// </summary>
    private void Tally(string outcome) => _outcomes[outcome] = _outcomes.GetValueOrDefault(outcome) + 1;

    private void AssertNoFailures()
    {
        // Written before the assertion, so the counts are there for a failed test too.
        _output.WriteLine(string.Join(", ", _outcomes.OrderBy(o => o.Key, StringComparer.Ordinal).Select(o => $"{o.Key}: {o.Value}")));
        Assert.True(_failures.Count == 0, string.Join(Environment.NewLine, _failures));
    }

    private static bool IsJson(string text)
    {
        try
        {
            // Comments and trailing commas are allowed here, so text that differs from strict JSON
            // only in these does not call for a warning.
            using var _ = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// "sub/a.jsonl" fails because its file name part is "a.jsonl". The names "." and ".." are
    /// their own file name part, so they need a test of their own.
    /// </summary>
    private static bool IsPlainName(string name) => !string.IsNullOrWhiteSpace(name) && Path.GetFileName(name) == name && name is not "." and not "..";

    /// <summary>
    /// Keeps failure lines short: a text of 41 characters or more becomes its first 40 and three
    /// dots.
    /// </summary>
    private static string Shorten(string text) => text.Length > 40 ? text[..40] + "..." : text;
}
