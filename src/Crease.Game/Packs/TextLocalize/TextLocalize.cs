namespace Packs.TextLocalize;

/// <summary>Fills a label with a text in the selected language, and again whenever the language changes.</summary>
public sealed class TextLocalize : Component
{
    public EditorEvent<string> actionSetText = new();
    public TextLocalizeData? data;

    protected override void OnEnable()
    {
        CurrentLanguage.OnChangedLanguage += OnLanguageChanged;
        Refresh();
    }

    protected override void OnDisable() => CurrentLanguage.OnChangedLanguage -= OnLanguageChanged;

    /// <summary>Shows another text from now on, in the selected language and in every language chosen later.</summary>
    public void SetData(TextLocalizeData? text)
    {
        data = text;
        if (IsActiveAndEnabled)
            Refresh();
    }

    private void OnLanguageChanged(Language language) => Refresh();

    private void Refresh()
    {
        if (actionSetText is null)
            return;
        actionSetText.Invoke(EngineObject.Exists(data) ? data.GetText(CurrentLanguage.SelectedLanguage) ?? "" : "");
    }
}
