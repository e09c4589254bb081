/*
 * Validates the shipped text files and the loader that turns them into TextLocalizeData. Files
 * lists the JSON files in the texts folder, and LoadFile names each asset after its file and
 * throws when the loader returns null. The loader reports bad input through the log, so the sink
 * added in the constructor is part of what the tests check: shipped files must log no warning,
 * while broken samples must log an error or a known number of warnings.
 */
using System.Text.RegularExpressions;
using Crease.Engine;
using Crease.Engine.Headless;
using Crease.Game.Tests.UiKit;
using Packs.TextLocalize;

namespace Crease.Game.Tests.Texts;

/// <summary>The texts the game ships: every file loads, speaks every shipped language and keeps its placeholders.</summary>
public sealed partial class GameTextsTests : IDisposable
{
    /// <summary>
    /// Compared as a sequence with each file's languages, so the files must list them in this very
    /// order. A language added here must be added to every text file too.
    /// </summary>
    private static readonly Language[] _shipped = [Language.English, Language.Vietnamese, Language.French, Language.German, Language.Spanish, Language.Portuguese];
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();

    public GameTextsTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    /// <summary>
    /// Ordinal sorting gives the same order of files on every system, as the enumeration itself
    /// promises none.
    /// </summary>
    private static IEnumerable<string> Files() => Directory.EnumerateFiles(ContentFolder.Path("texts"), "*.json").Order(StringComparer.Ordinal);

    private static TextLocalizeData LoadFile(string path)
        => TextLocalizeFile.Load(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path))
           ?? throw new InvalidDataException(path + " did not load");

    /// <summary>
    /// Matches plain numbered placeholders such as {0} or {12}; a form like {0:N0} or {name} is not
    /// seen by the comparison.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void Every_text_file_has_each_shipped_language_once_with_a_text_and_the_placeholders_of_its_English()
    {
        var files = Files().ToList();
        // Without this an empty folder would pass, since the loop would have nothing to check.
        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            var data = LoadFile(path);
            var name = data.Name;
            // Being a sequence comparison, this catches a missing, repeated or misplaced language.
            // It also ensures that GetText below returns each language's own text and not a
            // fallback.
            Assert.Equal(_shipped, data.AllLanguages);
            var english = Placeholders(data.GetText(Language.English)!);
            foreach (var language in _shipped)
            {
                var text = data.GetText(language)!;
                Assert.False(string.IsNullOrWhiteSpace(text), $"{name}: no {language} text");
                // Sets are compared, so a translation may reorder or repeat placeholders: "{1} of
                // {0}" matches "{0}: {1}", but dropping {1} fails.
                Assert.True(english.SetEquals(Placeholders(text)), $"{name}: the {language} text has other placeholders than the English one");
                Assert.Equal(text.Trim(), text);
            }
        }
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("level", Language.English, "Level {0}")]
    [InlineData("level", Language.Vietnamese, "Màn {0}")]
    [InlineData("toast-unlock-at-level", Language.German, "Erreiche Level {0} und sieh dir dann ein kurzes Video an, um dieses Thema freizuschalten.")]
    [InlineData("level-complete", Language.French, "Bravo\u00a0!")] // French punctuation keeps to its word
    [InlineData("cancel", Language.Japanese, "Cancel")] // a language the game does not ship falls back to English
    public void Texts_read_as_written(string file, Language language, string expected)
        => Assert.Equal(expected, LoadFile(ContentFolder.Path("texts", file + ".json")).GetText(language));

    [Fact]
    public void Every_label_the_game_shows_has_a_text()
    {
        // Kept by hand: a label that needs a new text file gets its name added here. Files not
        // named here do not fail the test.
        string[] needed =
        [
            "level", "level-complete", "wrong-order",
            "help-fold", "help-unfold", "help-goal", "settings", "sound", "music", "vibration", "on", "off", "language",
            "share", "share-copy-link", "share-save-picture", "rate", "privacy-note",
            "shop", "theme-unlock", "theme-in-use", "theme-use",
            "toast-unlock-at-level", "toast-video-not-ready", "toast-theme-unlocked", "toast-link-copied",
            "theme-offer-title", "theme-offer-body", "theme-offer-accept", "no-thanks",
            "notification-invite-title", "notification-invite-body", "notification-invite-accept", "not-now",
            "rate-title", "rate-body", "rate-now", "later", "cancel", "close",
        ];
        var present = Files().Select(Path.GetFileNameWithoutExtension).ToHashSet();
        // All missing names are gathered first, so that one failure lists them together.
        var missing = needed.Where(n => !present.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "no text for: " + string.Join(", ", missing));
    }

    /// <summary>
    /// The samples are an array, a bare string, a truncated object and empty text. The loader must
    /// return null and log an error naming the asset, not throw.
    /// </summary>
    [Theory]
    [InlineData("[\"English\"]")]
    [InlineData("\"Level\"")]
    [InlineData("{ \"English\": ")]
    [InlineData("")]
    public void A_file_that_is_not_an_object_of_texts_gives_no_asset_and_an_error(string json)
    {
        Assert.Null(TextLocalizeFile.Load("broken", json));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"broken\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_that_are_not_exact_language_names_and_values_that_are_not_texts_are_skipped_with_a_warning()
    {
        // Four entries are skipped: the lower-case name, the number, the list and the German value
        // that is not a string. "10" and "Afrikaans, English" are forms Enum.TryParse would
        // accept. With five warnings expected, one is left for the repeated Vietnamese key, whose
        // entry is still kept. The JSON comment and the trailing comma are tolerated.
        var data = TextLocalizeFile.Load("mixed", """
            {
              // the order of the file is kept
              "Vietnamese": "Cài đặt",
              "english": "lower case",
              "10": "a number",
              "Afrikaans, English": "a list",
              "German": 7,
              "English": "Settings",
              "Vietnamese": "again",
            }
            """)!;

        Assert.Equal("mixed", data.Name);
        Assert.Equal([Language.Vietnamese, Language.English, Language.Vietnamese], data.AllLanguages);
        Assert.Equal(Language.English, data.defaultLanguage);
        // The first of the two Vietnamese entries wins, so "again" is never returned.
        Assert.Equal("Cài đặt", data.GetText(Language.Vietnamese));
        // German was skipped, so the default language answers, although Vietnamese comes first in
        // the file.
        Assert.Equal("Settings", data.GetText(Language.German));
        Assert.Equal(5, _log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    private static HashSet<string> Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Value)];
}
