namespace Packs.TextLocalize;

/// <summary>Tells a language button whether its language is the selected one, when enabled and at every change of language.</summary>
/// <remarks>Reads <see cref="CurrentLanguage.SelectedLanguage"/> afresh at each refresh, as the labels do.</remarks>
public class SelectedLanguageView : Component
{
    public Language language;
    public EditorEvent<bool> actionSetSelected = new();

    protected override void OnEnable()
    {
        CurrentLanguage.OnChangedLanguage += OnChanged;
        Refresh();
    }

    protected override void OnDisable() => CurrentLanguage.OnChangedLanguage -= OnChanged;

    /// <summary>Raises the event with true when <see cref="language"/> is selected, else false.</summary>
    public void Refresh() => actionSetSelected?.Invoke(CurrentLanguage.SelectedLanguage == language);

    private void OnChanged(Language selected) => Refresh();
}
