namespace Packs.TextLocalize;

/// <summary>One text in one language, stored with its text asset.</summary>
[Serializable]
public sealed class TextInLanguage
{
    public Language language;
    public string text = "";
}
