using Crease.Engine;
using Packs.TextLocalize;

namespace Crease.App.Scene;

/// <summary>The game's localized texts, one asset per file in content/texts, found by file name.</summary>
internal sealed class GameTexts
{
    private readonly Dictionary<string, TextLocalizeData> _texts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);

    /// <summary>The names of the texts the scene has asked for so far: a text file no one asks for is a text no one sees.</summary>
    public IReadOnlyCollection<string> Asked => _asked;

    /// <summary>The names of the text files loaded.</summary>
    public IReadOnlyCollection<string> Names => _texts.Keys;

    public static GameTexts Load(string directory)
    {
        var texts = new GameTexts();
        if (!Directory.Exists(directory))
        {
            Log.Error($"No texts folder at {directory}; labels stay empty.");
            return texts;
        }
        foreach (var path in Directory.GetFiles(directory, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            string text;
            try
            {
                text = SafeFiles.ReadAllText(path, SafeFiles.MaxSettingsLength);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Text \"{name}\" could not be read: {ex.Message}");
                continue;
            }
            var data = TextLocalizeFile.Load(name, text);
            if (data is not null)
                texts._texts[name] = data;
        }
        return texts;
    }

    /// <summary>The text named <paramref name="name"/> in the selected language, or null when there is no such asset: the lookup the services' words go through.</summary>
    public string? InSelectedLanguage(string name)
    {
        _asked.Add(name);
        return _texts.TryGetValue(name, out var data) ? data.GetText() : null;
    }

    /// <summary>The text of <paramref name="text"/> in the selected language, with "{0}" replaced by <paramref name="value"/>.</summary>
    public static string Format(TextLocalizeData text, string value)
    {
        ArgumentNullException.ThrowIfNull(text);
        return (text.GetText() ?? "").Replace("{0}", value, StringComparison.Ordinal);
    }

    /// <summary>The text asset named <paramref name="name"/>; an empty one, with an error line, when there is none.</summary>
    public TextLocalizeData this[string name]
    {
        get
        {
            _asked.Add(name);
            if (_texts.TryGetValue(name, out var data))
                return data;
            Log.Error($"No text named '{name}' in the texts folder.");
            var empty = SharedAsset.Create<TextLocalizeData>(name);
            _texts[name] = empty;
            return empty;
        }
    }
}
