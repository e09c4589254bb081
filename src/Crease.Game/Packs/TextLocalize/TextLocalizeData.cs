namespace Packs.TextLocalize;

/// <summary>One localized text: the same words in several languages.</summary>
public sealed class TextLocalizeData : SharedAsset
{
    public TextInLanguage[] data = [];
    public Language defaultLanguage = Language.English;

    /// <summary>The languages of <see cref="data"/> in order, duplicates kept.</summary>
    public Language[] AllLanguages => Array.ConvertAll(data, d => d.language);

    /// <summary>The text in <paramref name="language"/>, else in the default language, else the first text; null when there is none.</summary>
    public string? GetText(Language language)
    {
        foreach (var entry in data)
        {
            if (entry.language == language)
                return entry.text;
        }
        foreach (var entry in data)
        {
            if (entry.language == defaultLanguage)
                return entry.text;
        }
        return data.Length > 0 ? data[0].text : null;
    }

    /// <summary>The text in the selected language.</summary>
    public string? GetText() => GetText(CurrentLanguage.SelectedLanguage);
}
