using System.Collections;

namespace Packs.TextLocalize;

/// <summary>A checking aid: shows every language found in sample texts in turn, one per tap. The game never starts it.</summary>
public sealed class TestLanguageHelper : Component
{
    public TextLocalizeData[] samples = [];

    /// <summary>Walks the languages of the samples, selecting each and waiting for a tap before the next.</summary>
    public IEnumerator IeShowAllLanguages()
    {
        var languages = new List<Language>();
        foreach (var sample in samples)
        {
            if (!EngineObject.Exists(sample))
                continue;
            foreach (var language in sample.AllLanguages)
            {
                if (!languages.Contains(language))
                    languages.Add(language);
            }
        }
        foreach (var language in languages)
        {
            Log.Info($"Showing Language: {language}");
            CurrentLanguage.SelectedLanguage = language;
            yield return null;
            yield return Wait.Until(() => Input.PointerDown);
        }
    }
}
