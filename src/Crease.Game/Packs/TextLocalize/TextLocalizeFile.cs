using System.Text.Json;

namespace Packs.TextLocalize;

/// <summary>Reads a localized text asset from its file: a JSON object with language member names as keys and the texts as values.</summary>
/// <remarks>
/// <c>{ "English": "Level {0}", "Vietnamese": "Màn {0}" }</c> gives an asset named after its file, with the
/// entries in file order and English as its default language. The caller reads the file; this only parses.
/// </remarks>
public static class TextLocalizeFile
{
    private static readonly string[] _names = Enum.GetNames<Language>();
    private static readonly JsonDocumentOptions _options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The asset the text of file <paramref name="name"/> describes, or null (and an error logged) when the text is not such an object.</summary>
    /// <remarks>Keys that are not exact language member names, and values that are not strings, are skipped with a warning.</remarks>
    public static TextLocalizeData? Load(string name, string json)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(json);
        List<TextInLanguage> entries;
        try
        {
            using var document = JsonDocument.Parse(json, _options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Text \"{name}\" is not a JSON object of language names and texts.");
                return null;
            }
            entries = Entries(name, document.RootElement);
        }
        catch (JsonException ex)
        {
            Log.Error($"Text \"{name}\" could not be read: {ex.Message}");
            return null;
        }
        return SharedAsset.Create<TextLocalizeData>(name, data =>
        {
            data.data = [.. entries];
            data.defaultLanguage = Language.English;
        });
    }

    private static List<TextInLanguage> Entries(string name, JsonElement root)
    {
        var entries = new List<TextInLanguage>();
        var seen = new HashSet<Language>();
        foreach (var property in root.EnumerateObject())
        {
            if (!TryParseLanguage(property.Name, out var language))
            {
                Log.Warning($"Text \"{name}\": \"{property.Name}\" is not a language name; skipped.");
                continue;
            }
            if (property.Value.ValueKind != JsonValueKind.String)
            {
                Log.Warning($"Text \"{name}\": the {property.Name} text is not a string; skipped.");
                continue;
            }
            if (!seen.Add(language))
                Log.Warning($"Text \"{name}\": {property.Name} is given twice; the first one is shown.");
            entries.Add(new TextInLanguage { language = language, text = property.Value.GetString() ?? "" });
        }
        return entries;
    }

    // Exact member names only: "english", "10" or "English, French" are not languages here.
    private static bool TryParseLanguage(string text, out Language language)
    {
        language = default;
        return Array.IndexOf(_names, text) >= 0 && Enum.TryParse(text, ignoreCase: false, out language);
    }
}
