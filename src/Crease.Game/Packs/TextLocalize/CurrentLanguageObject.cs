/*
 * Forwards to the static CurrentLanguage and keeps no language itself, so separate handles share
 * one choice.
 */
namespace Packs.TextLocalize;

/// <summary>A handle through which buttons select a language.</summary>
public sealed class CurrentLanguageObject : SharedAsset
{
    /// <summary>
    /// The setter saves before it notifies, so listeners re-reading the selection get the new
    /// language.
    /// </summary>
    public void SetLanguage(Language language) => CurrentLanguage.SelectedLanguage = language;

    public Language GetSelectedLanguage() => CurrentLanguage.SelectedLanguage;

    public void SetEnglish() => SetLanguage(Language.English);

    public void SetVietnamese() => SetLanguage(Language.Vietnamese);
}
