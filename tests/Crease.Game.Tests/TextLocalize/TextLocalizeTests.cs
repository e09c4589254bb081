/*
 * Tests how the language is chosen, stored and announced, and how text assets and labels follow
 * it. The host reports French as the device language while the sample asset holds only English and
 * Vietnamese, so a device-language result can be told from a text fallback. CurrentLanguage keeps
 * the choice in Preferences under "CurrentLanguage", and the tests check both sides. Hello builds
 * the sample asset, and Label builds a label that records each text it is told to show.
 */
using Crease.Engine;
using Crease.Engine.Headless;
using Packs.TextLocalize;

namespace Crease.Game.Tests.TextLocalize;

public sealed class TextLocalizeTests : IDisposable
{
    // Each test is a game run of its own: its log lines and engine objects belong to it.
    private readonly RunContext.Scope _run = RunContext.Enter(new RunContext());

    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Not readonly, because the restart test swaps in a second host; Dispose then acts on
    /// whichever host is current.
    /// </summary>
    private HeadlessHost _host;

    public TextLocalizeTests()
    {
        Log.AddSink(_log);
        _host = new HeadlessHost(new HeadlessOptions { Language = Language.French });
    }

    public void Dispose()
    {
        // After the restart test the host has already been disposed once, so HeadlessHost.Dispose
        // has to bear a second call.
        _host.Dispose();
        Log.RemoveSink(_log);
    }

    private static TextLocalizeData Hello(Language defaultLanguage = Language.English) => SharedAsset.Create<TextLocalizeData>("Hello", d =>
    {
        d.defaultLanguage = defaultLanguage;
        // The order matters: English stands first, so it is the answer when neither the requested
        // nor the default language has an entry.
        d.data =
        [
            new TextInLanguage { language = Language.English, text = "Hello" },
            new TextInLanguage { language = Language.Vietnamese, text = "Xin chào" },
        ];
    });

    private static (Packs.TextLocalize.TextLocalize Label, List<string> Shown) Label(TextLocalizeData data, bool active = true)
    {
        var shown = new List<string>();
        var obj = new SceneObject("Label");
        // The active state is set before the component is added, so an inactive label shows
        // nothing at creation. The listener is attached in the setup callback, early enough to
        // hear the first text of an active one.
        obj.SetActive(active);
        var label = obj.AddComponent<Packs.TextLocalize.TextLocalize>(l =>
        {
            l.data = data;
            l.actionSetText.AddListener(shown.Add);
        });
        return (label, shown);
    }

    [Fact]
    public void On_first_start_the_device_language_is_selected_and_a_missing_text_falls_back_to_the_default()
    {
        Assert.Equal(Language.French, CurrentLanguage.SelectedLanguage);
        // The left name is the device language and the right one the selected language; compare
        // "French==Vietnamese" after a selection below.
        Assert.Contains("French==French", _log.Messages);
        Assert.False(Preferences.HasKey("CurrentLanguage")); // a plain read writes nothing
        Assert.Equal("Hello", Hello().GetText());
    }

    /// <summary>
    /// "10" is in the list because Enum.TryParse accepts numbers, so parsing alone would not be
    /// enough to refuse it; "english" differs from a member name only in case.
    /// </summary>
    [Theory]
    [InlineData("english")]
    [InlineData("10")]
    [InlineData("Klingon")]
    [InlineData("")]
    public void A_stored_text_that_is_not_an_exact_member_name_gives_the_device_language(string stored)
    {
        Preferences.SetString("CurrentLanguage", stored);
        Assert.Equal(Language.French, CurrentLanguage.SelectedLanguage);
    }

    [Fact]
    public void Selecting_a_language_stores_its_name_and_refreshes_enabled_labels_at_once_and_disabled_ones_when_enabled()
    {
        var data = Hello();
        var (_, enabledShown) = Label(data);
        var (disabled, disabledShown) = Label(data, active: false);
        Assert.Equal(["Hello"], enabledShown);

        SharedAsset.Create<CurrentLanguageObject>("Language").SetVietnamese();

        Assert.Equal("Vietnamese", Preferences.GetString("CurrentLanguage"));
        Assert.Equal(["Hello", "Xin chào"], enabledShown);
        Assert.Empty(disabledShown);
        disabled.SceneObject.SetActive(true);
        // One entry only: the label reads its text on being enabled, so it goes straight to
        // Vietnamese and never shows "Hello".
        Assert.Equal(["Xin chào"], disabledShown);
        Assert.Contains("French==Vietnamese", _log.Messages);
    }

    [Fact]
    public void The_choice_survives_a_restart()
    {
        CurrentLanguage.SelectedLanguage = Language.Vietnamese;
        _host.Pause(); // the store reaches its file when the app pauses
        var keep = Directory.CreateTempSubdirectory("crease-lang-").FullName;
        try
        {
            File.Copy(Path.Combine(_host.DataDirectory, "preferences.json"), Path.Combine(keep, "preferences.json"));
            // The preferences file is copied out first, so the second run depends only on the copy
            // in its own data folder.
            _host.Dispose();
            _host = new HeadlessHost(new HeadlessOptions { Language = Language.French, DataDirectory = keep });
            Assert.Equal(Language.Vietnamese, CurrentLanguage.SelectedLanguage);
        }
        finally
        {
            // The host using the folder is disposed before the folder is deleted.
            _host.Dispose();
            Directory.Delete(keep, recursive: true);
        }
    }

    [Fact]
    public void A_write_raises_the_event_even_when_the_value_is_unchanged()
    {
        var raised = new List<Language>();
        CurrentLanguage.OnChangedLanguage += raised.Add;
        try
        {
            CurrentLanguage.SelectedLanguage = Language.English;
            CurrentLanguage.SelectedLanguage = Language.English;
        }
        finally
        {
            // Each mention of raised.Add makes a new delegate, but delegates with the same target
            // and method are equal, so this removes the one added above.
            CurrentLanguage.OnChangedLanguage -= raised.Add;
        }
        Assert.Equal([Language.English, Language.English], raised);
    }

    [Fact]
    public void Fallback_goes_requested_then_default_then_first_then_nothing()
    {
        var noDefault = Hello(defaultLanguage: Language.German);
        var empty = SharedAsset.Create<TextLocalizeData>("Empty");
        // An entry with empty text counts as found: French gives "" and does not fall back.
        var blank = SharedAsset.Create<TextLocalizeData>("Blank", d => d.data = [new TextInLanguage { language = Language.French, text = "" }]);

        Assert.Equal("Xin chào", noDefault.GetText(Language.Vietnamese));
        Assert.Equal("Hello", noDefault.GetText(Language.Japanese)); // no German entry: the first one
        Assert.Null(empty.GetText(Language.English));
        Assert.Equal("", blank.GetText(Language.French));
        Assert.Equal([Language.English, Language.Vietnamese], noDefault.AllLanguages);
        var (_, shown) = Label(empty);
        // GetText gives null for an asset without entries, yet the label hands on an empty string.
        Assert.Equal([""], shown);
    }
}
